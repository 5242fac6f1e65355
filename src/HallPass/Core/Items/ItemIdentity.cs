namespace HallPass.Core.Items;

/// <summary>Item kinds. An item has exactly one bit; interactors accept masks of them.</summary>
[Flags]
public enum ItemIdentity
{
    Nothing = 0,
    Coin = 1,
    Scissors = 2,
    Soda = 4,
    CassetteTape = 8,
    AlarmClock = 16,
    Food = 32,
    Key = 64,
    Spray = 128,
    Bone = 256,
    MediumSpeaker = 512,
    Anything = -1,
}
