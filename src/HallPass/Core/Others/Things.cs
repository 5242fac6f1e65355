namespace HallPass.Core.Others;

/// <summary>The subjects of the once-only introductions, one bit each.</summary>
[Flags]
public enum Things
{
    None = 0,
    Playtime = 1,
    Bully = 2,
    FirstPrize = 4,
    Crafters = 8,
    Sweeper = 16,
    Principal = 32,
    Granny = 64,
    ToiletMan = 128,
    BaeInYell = 256,
    SecondFloor = 512,
    ToiletDoor = 1024,
    SpeakerMan = 2048,
    Radar = 4096,
    MiniGame = 8192,
    /// <summary>The gum spitter, when its gum first hits the player.</summary>
    Bean = 16384,
}
