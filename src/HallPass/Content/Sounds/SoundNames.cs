namespace HallPass.Content.Sounds;

/// <summary>
/// The names of the game's sounds in the <see cref="SoundBank"/>. Clips that belong to one kind of
/// object are named "Owner.field" after the component field that plays them.
/// </summary>
public static class SoundNames
{
    // Shared: the global source and the music.
    public const string OpenDoor = "openDoor";
    public const string JumpScare = "jumpScare";
    public const string FirstWrong = "firstWrong";
    public const string ItemCollected = "itemCollected";
    public const string MenuMusic = "menuMusic";
    public const string LevelMusic = "levelMusic";

    // Doors and notebooks.
    public const string DoorOpen = "Door.openClip";
    public const string DoorClose = "Door.closeClip";
    public const string NotebookLoop = "Notebook.loop";
    public const string NotebookDisappear = "Notebook.disappearSound";
    public const string NotebookScream = "Notebook.screamSound";

    /// <summary>The use sound of an item kind, by its identity name ("Coin", "Scissors", ...).</summary>
    public static string ItemUse(string identity) => "Item." + identity;

    public static readonly string[] ItemIdentities =
        { "Coin", "Scissors", "Soda", "CassetteTape", "AlarmClock", "Food", "Key", "Spray", "Bone", "MediumSpeaker" };

    // Props.
    public const string CassetteMusic = "Cassette.music";
    public const string PhoneRing = "Phone.ring";
    public const string AlarmRing = "AlarmClock.ringClip";
    public const string LampBuzz = "AutoLight.buzz";

    // Characters.
    public const string TarvelIdle = "Tarvel.idle";
    public const string TarvelStepMove = "Tarvel.stepMove";
    public const string PrincipalNoRunning = "Principal.noRunning";
    public const string PrincipalNoEnter = "Principal.noEnter";
    public const string PrincipalNoEat = "Principal.noEat";
    public const string PrincipalCatched = "Principal.catched";
    public const string PlaytimePlay = "Playtime.play";
    public const string PlaytimeSad = "Playtime.sad";

    /// <summary>The count voices of the jump rope, 1 to 5.</summary>
    public static string PlaytimeJumpTime(int count) => "Playtime.jumpTime" + count;

    public const string FirstPrizeSee = "FirstPrize.see";
    public const string FirstPrizeCum = "FirstPrize.cum";
    public const string FirstPrizeHug = "FirstPrize.hug";
    public const string CrafterGiggle = "CrafterClone.giggle";
    public const string BullyTaunt = "Bully.taunt";
    public const string BeanSpit = "Bean.spit";
    public const string NerdEh = "Nerd.eh";
    public const string NerdLaugh = "Nerd.laugh";
    public const string GrannyRingRing = "Granny.ringring";
    public const string GrannyGood = "Granny.good";
    public const string GrannyBad = "Granny.bad";
    public const string CameraManWhirr = "CameraMan.whirr";
    public const string CameraManDie = "CameraMan.die";
    public const string SpeakerManMusic = "SpeakerMan.music";
    public const string SpeakerManScreaming = "SpeakerMan.screaming";
    public const string SpeakerManDie = "SpeakerMan.die";
    public const string SpeakerManSummon = "SpeakerMan.summonSound";
    public const string ToiletManIdle = "ToiletMan.idle";
    public const string ToiletManInteract = "ToiletMan.interactClip";
    public const string ToiletManQuit = "ToiletMan.quitClip";
    public const string BabyYell = "YellingBaby.yell";
    public const string PetHappy = "Pet.happySound";

    // Extras: carried by components but not required by any rule.
    public const string UiClick = "UI.click";
    public const string SweeperMotor = "Sweeper.motor";
    public const string CameraManDontRunning = "CameraMan.dontRunning";
    public const string CameraManCatched = "CameraMan.catched";
}
