namespace HallPass.Configs;

/// <summary>The rules' tuning values, published by the global data. Defaults are those of a new asset.</summary>
public sealed class GameDesign
{
    /// <summary>The asset in use; set by the global data at start-up.</summary>
    public static GameDesign? Instance;

    /// <summary>Seconds of the first detention.</summary>
    public int BaseDetentionTime = 15;
    /// <summary>Seconds added per earlier detention of the run.</summary>
    public int AdditionalDetentionTime = 5;
    /// <summary>Longest detention, in seconds.</summary>
    public int MaxDetentionTime = 99;
    /// <summary>Jumps owed per jump-rope catch.</summary>
    public int PlaytimeTimes = 5;
    /// <summary>Seconds one jump lasts.</summary>
    public float PlaytimeJumpDelay = 1f;
}
