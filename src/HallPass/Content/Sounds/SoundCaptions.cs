using System.Collections.Frozen;
using static HallPass.Content.Sounds.SoundNames;

namespace HallPass.Content.Sounds;

/// <summary>How one sound is captioned.</summary>
/// <param name="text">What the caption says.</param>
/// <param name="nearRadius">Metres within which it is captioned; 0 for anywhere it can be heard.</param>
/// <param name="outOfSightOnly">Only when its source is out of the player's sight (a door the player is looking at needs no caption).</param>
/// <param name="once">A loop captioned when it starts only, not again while it plays on.</param>
public readonly record struct CaptionCue(string text, float nearRadius = 0f, bool outOfSightOnly = false, bool once = false);

/// <summary>
/// The captions of the sound cues that matter, by the cue's name in the <see cref="SoundBank"/>. A sound
/// with a line here is captioned wherever it is played within hearing; a new sound gets a caption by adding
/// its line.
/// </summary>
public static class SoundCaptions
{
    private static readonly FrozenDictionary<string, CaptionCue> Table = new Dictionary<string, CaptionCue>(StringComparer.Ordinal)
    {
        // The chaser.
        [TarvelStepMove] = new("Heavy footsteps"),
        [TarvelIdle] = new("The teacher wakes, growling", once: true),
        [FirstWrong] = new("A low sting: someone is awake"),
        [OpenDoor] = new("Teacher: \"Who opened that door?\""),

        // Doors and notebooks.
        [DoorOpen] = new("A door creaks open", outOfSightOnly: true),
        [DoorClose] = new("A door slams", outOfSightOnly: true),
        [NotebookLoop] = new("A notebook hums", nearRadius: 8f),
        [NotebookScream] = new("A notebook screams"),

        // The staff and the others.
        [PrincipalNoRunning] = new("Principal: \"No running in the halls!\""),
        [PrincipalNoEnter] = new("Principal: \"You can't go in there!\""),
        [PrincipalNoEat] = new("Principal: \"No eating in school!\""),
        [PrincipalCatched] = new("Principal: \"Detention. For you.\""),
        [PlaytimePlay] = new("Playtime: \"Let's play jump rope!\""),
        [PlaytimeSad] = new("Playtime: \"Oh... you missed.\""),
        [FirstPrizeSee] = new("First Prize: \"Hi! New friend!\""),
        [FirstPrizeCum] = new("First Prize: \"Come here!\""),
        [FirstPrizeHug] = new("First Prize: \"Hug!\""),
        [CrafterGiggle] = new("Giggling"),
        [BullyTaunt] = new("Bully: \"Ha ha! Loser!\""),
        [BeanSpit] = new("Spitting"),
        [NerdEh] = new("Nerd: \"Eh heh.\""),
        [NerdLaugh] = new("Nerd laughs"),
        [GrannyRingRing] = new("Granny's phone rings"),
        [GrannyGood] = new("Granny: \"Good, deary.\""),
        [GrannyBad] = new("Granny: \"Bad! Bad child!\""),
        [CameraManDontRunning] = new("Camera man: \"Don't run.\""),
        [CameraManCatched] = new("Camera man: \"Got you.\""),
        [CameraManWhirr] = new("A camera whirs", nearRadius: 10f),
        [SpeakerManMusic] = new("Loud music from a speaker"),
        [SpeakerManScreaming] = new("The speaker screams"),
        [ToiletManIdle] = new("Gurgling", nearRadius: 8f),
        [ToiletManInteract] = new("A toilet flushes"),
        [BabyYell] = new("A baby yells"),
        [PetHappy] = new("A dog barks happily"),
        [SweeperMotor] = new("A sweeper motor hums", nearRadius: 12f),

        // Props and items.
        [PhoneRing] = new("A phone rings"),
        [AlarmRing] = new("An alarm clock rings"),
        [CassetteMusic] = new("A tape plays music"),
        [ItemUse("MediumSpeaker")] = new("A speaker blares"),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The caption of the cue named <paramref name="name"/>; false for sounds that go uncaptioned.</summary>
    public static bool TryGet(string name, out CaptionCue cue) => Table.TryGetValue(name, out cue);

    public static IEnumerable<string> CaptionedNames => Table.Keys;
}
