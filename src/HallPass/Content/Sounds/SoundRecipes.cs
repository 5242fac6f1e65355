/*
 * Maps each sound name to the recipe that makes it. SoundBank calls Build once for its static
 * table, then runs a recipe's builder when that sound is first asked for, passing a seed derived
 * from the name, and hands the samples to Mix.Finish with the recipe's peak. Filling the table
 * synthesises nothing: the lambdas only refer to the methods of SoundVoices and to the speakers
 * declared at the end. The loop and spoken flags steer SoundBank, which tries a voice file first
 * for spoken lines and finishes loops with a different setting.
 */
using static HallPass.Content.Sounds.SoundNames;
using static HallPass.Content.Sounds.SoundVoices;

namespace HallPass.Content.Sounds;

/// <summary>How one sound is made: its builder (given the sound's seed), its peak level, and whether it loops or is a spoken line.</summary>
internal readonly record struct SoundRecipe(Func<uint, float[]> build, float peak, bool loop, bool spoken);

/// <summary>The table of every sound of the game by name, and the speakers its spoken lines use.</summary>
internal static class SoundRecipes
{
    /// <summary>Every sound by name, in a fixed order.</summary>
    public static Dictionary<string, SoundRecipe> Build()
    {
        // Ordinal comparison makes names case-sensitive, as in SoundBank's cache and the caption
        // table. The three helpers below use Dictionary.Add, so registering a name twice throws
        // while SoundBank's static fields are being set up, rather than replacing the first sound.
        var r = new Dictionary<string, SoundRecipe>(StringComparer.Ordinal);
        void Add(string name, float peak, Func<uint, float[]> build) => r.Add(name, new SoundRecipe(build, peak, false, false));
        // A loop gets 0.003 instead of 0.006 as the last argument of Mix.Finish, and its builder
        // must return samples whose end runs on into their start.
        void Loop(string name, float peak, Func<uint, float[]> build) => r.Add(name, new SoundRecipe(build, peak, true, false));
        // Marks the name as spoken, so SoundBank runs this builder only when there is no voice
        // folder, no file of that name, or a file that cannot be read.
        void Line(string name, float peak, Func<uint, float[]> build) => r.Add(name, new SoundRecipe(build, peak, false, true));

        // Shared.
        Line(OpenDoor, 0.8f, s => Room(Speech.Say("hmm. WHO opened THAT door", Teacher, s), 0.4f));
        Add(JumpScare, 0.9f, JumpScareScreech);
        Add(FirstWrong, 0.85f, FirstWrongSting);
        Add(ItemCollected, 0.7f, _ => Chime());
        Loop(MenuMusic, 0.6f, _ => MenuTheme());
        Loop(LevelMusic, 0.6f, s => LevelTheme(s));

        // Doors and notebooks.
        Add(DoorOpen, 0.7f, s => Creak(s, 0.9f, rising: true));
        Add(DoorClose, 0.8f, s => Thud(s));
        Loop(NotebookLoop, 0.4f, _ => NotebookShimmer());
        Add(NotebookDisappear, 0.75f, s => Disappear(s));
        Add(NotebookScream, 0.85f, s => Scream(s, 620f, 1.3f));

        // Item use sounds.
        Add(ItemUse("Coin"), 0.6f, _ => Mix.Concat(Blip(Waveform.Square, 988f, 0.07f), Blip(Waveform.Square, 1319f, 0.3f)));
        // The second snip starts 0.13 s after the first, while the first still has its padding to
        // run; seed s + 1 gives it different noise, so the two blades don't sound like an exact
        // repeat.
        Add(ItemUse("Scissors"), 0.7f, s => Mix.Layer(Snip(s), Mix.Concat(Mix.Silence(0.13f), Snip(s + 1))));
        Add(ItemUse("Soda"), 0.6f, s => Fizz(s));
        Add(ItemUse("CassetteTape"), 0.7f, s => CassetteClick(s));
        Add(ItemUse("AlarmClock"), 0.6f, s => Ratchet(s, 1f));
        Add(ItemUse("Food"), 0.7f, s => Munch(s));
        Add(ItemUse("Key"), 0.7f, s => KeyTurn(s));
        Add(ItemUse("Spray"), 0.5f, s => SprayHiss(s));
        Add(ItemUse("Bone"), 0.6f, _ => Squeak());
        // SoundCaptions builds its key from the same identity string, so a rename here has to be
        // made there and in ItemIdentities too.
        Add(ItemUse("MediumSpeaker"), 0.85f, s => Blare(s));

        // Props.
        Loop(CassetteMusic, 0.6f, s => CassetteTune(s));
        // The bell strikes are over after 1.15 s, so the length mainly sets the pause: about 1.85
        // s of it here before the loop rings again.
        Loop(PhoneRing, 0.6f, s => PhoneBell(s, 3f));
        Loop(AlarmRing, 0.65f, s => AlarmBell(s));
        Loop(LampBuzz, 0.3f, s => Buzz(s));

        // Characters.
        Loop(TarvelIdle, 0.5f, s => Snore(s));
        Add(TarvelStepMove, 0.8f, s => Stomp(s));
        Line(PrincipalNoRunning, 0.8f, s => Room(Speech.Say("NO RUNning in the HALLS!", Principal, s), 0.35f));
        Line(PrincipalNoEnter, 0.8f, s => Room(Speech.Say("you CANT go in THERE!", Principal, s), 0.35f));
        Line(PrincipalNoEat, 0.8f, s => Room(Speech.Say("NO EATing in SCHOOL!", Principal, s), 0.35f));
        // The with expression makes a changed copy for this line alone; the other Principal lines
        // keep the speaker's own inflection.
        Line(PrincipalCatched, 0.8f, s => Room(Speech.Say("deTENtion. for YOU.", Principal with { inflection = -0.35f }, s), 0.5f));
        Line(PlaytimePlay, 0.75f, s => Room(Speech.Say("LETS play JUMP rope!", Child with { inflection = 0.25f }, s), 0.3f));
        Line(PlaytimeSad, 0.7f, s => Room(Speech.Say("ohh... you MISSED", Child with { rate = 0.8f, inflection = -0.4f }, s), 0.3f));
        string[] counts = { "WUN", "TOO", "THREE", "FOR", "FIVE" };
        for (int i = 0; i < counts.Length; i++)
        {
            // The builder runs long after this loop has ended, so it must capture a variable of
            // its own for each pass. Capturing i instead would leave all five builders reading
            // counts[5], which is out of range. The name is computed at once, so i + 1 is fine
            // there.
            string word = counts[i];
            Line(PlaytimeJumpTime(i + 1), 0.75f, s => Room(Speech.Say(word + "!", Child with { inflection = 0.15f }, s), 0.3f));
        }
        Line(FirstPrizeSee, 0.75f, s => Room(Speech.Say("HI! new FRIEND!", Friendly with { inflection = 0.3f }, s), 0.3f));
        Line(FirstPrizeCum, 0.75f, s => Room(Speech.Say("come HEERE. come HEERE!", Friendly, s), 0.3f));
        Line(FirstPrizeHug, 0.75f, s => Room(Speech.Say("HUUUG!", Friendly with { inflection = 0.4f }, s), 0.3f));
        Line(CrafterGiggle, 0.65f, s => Room(Speech.Say("hi hi hi HEE", Giggler, s), 0.3f));
        Line(BullyTaunt, 0.8f, s => Room(Speech.Say("HA HA! LOOser!", Bully, s), 0.25f));
        Add(BeanSpit, 0.75f, s => Spit(s));
        Line(NerdEh, 0.65f, s => Room(Speech.Say("eh heh", Nerd, s), 0.25f));
        Line(NerdLaugh, 0.7f, s => Room(Speech.Say("ah HA HA HA ha", Nerd with { rate = 1.4f }, s), 0.25f));
        Add(GrannyRingRing, 0.7f, s => PhoneBell(s, 2.2f));
        Line(GrannyGood, 0.7f, s => Room(Fx.Tremolo(Speech.Say("GOOD, deary.", Granny, s), 6f, 0.25f), 0.3f));
        Line(GrannyBad, 0.8f, s => Room(Fx.Tremolo(Speech.Say("BAD! BAD child!", Granny with { rasp = 0.4f }, s), 6f, 0.25f), 0.3f));
        Loop(CameraManWhirr, 0.35f, s => Whirr(s, 2f, 180f));
        Add(CameraManDie, 0.8f, s => RobotDeath(s));
        Loop(SpeakerManMusic, 0.7f, _ => SpeakerTune());
        // Scream already drives its own signal; this second, stronger drive is applied over the
        // finished scream, room tail included.
        Add(SpeakerManScreaming, 0.9f, s => Fx.Drive(Scream(s, 420f, 1.6f), 3f));
        Add(SpeakerManDie, 0.8f, s => Garble(s));
        Add(SpeakerManSummon, 0.75f, _ => Summon());
        Loop(ToiletManIdle, 0.4f, s => Gurgle(s, 3f));
        Add(ToiletManInteract, 0.75f, s => Flush(s, 2f));
        Add(ToiletManQuit, 0.7f, s => Mix.Concat(Bloop(), Flush(s, 1f)));
        Loop(BabyYell, 0.75f, s => BabyCry(s));
        // Made with Speech but registered through Add, so IsSpoken is false and a voice file is
        // not looked for.
        Add(PetHappy, 0.75f, s => Room(Speech.Say("ARF ARF!", Dog, s), 0.2f));

        // Extras.
        Add(UiClick, 0.5f, s => Click(s, 0.05f, 2500f));
        Loop(SweeperMotor, 0.35f, s => Whirr(s, 2f, 95f));
        Line(CameraManDontRunning, 0.75f, s => Room(Fx.Ring(Speech.Say("DONT RUN.", Robot, s), 70f), 0.2f));
        Line(CameraManCatched, 0.75f, s => Room(Fx.Ring(Speech.Say("GOT you.", Robot, s), 70f), 0.2f));
        return r;
    }

    // ---- speakers --------------------------------------------------------------------------------

    private static readonly Speech.Voice Teacher = new(95f, 0.9f, 0.9f, 0.25f, -0.25f);
    private static readonly Speech.Voice Principal = new(110f, 1.05f, 0.95f, 0.15f, -0.2f);
    /// <summary>
    /// Leaves the last value to the constructor's default; Playtime's lines each set their own
    /// inflection through a with expression.
    /// </summary>
    private static readonly Speech.Voice Child = new(270f, 1.1f, 1.25f, 0.1f);
    private static readonly Speech.Voice Friendly = new(190f, 0.9f, 1.1f, 0.12f, 0.1f);
    private static readonly Speech.Voice Giggler = new(340f, 1.7f, 1.3f, 0.2f, 0.3f);
    private static readonly Speech.Voice Bully = new(150f, 1.1f, 1.05f, 0.3f, -0.15f);
    private static readonly Speech.Voice Nerd = new(185f, 1.2f, 1.15f, 0.1f, 0.2f);
    private static readonly Speech.Voice Granny = new(215f, 0.85f, 1.05f, 0.35f, -0.2f);
    private static readonly Speech.Voice Robot = new(120f, 0.9f, 1f, 0f, 0f);
    private static readonly Speech.Voice Dog = new(330f, 1.5f, 0.8f, 0.45f, -0.3f);
}
