namespace HallPass.Configs;

/// <summary>The rules' tuning values, published by the global data. Defaults are those of a new asset.</summary>
public sealed class GameDesign
{
    /// <summary>The asset in use; set by the global data at start-up.</summary>
    public static GameDesign? Instance;

    /// <summary>Length of the player's movement probe, and the clearance kept from static obstacles.</summary>
    public float ObstacleDistance = 1f;
    /// <summary>Radius of the player's static-obstacle overlap test.</summary>
    public float SubObstacleDistance = 1f;
    /// <summary>Reach of the interact ray; the item-interactor ray reaches five times as far.</summary>
    public float InteractDistance = 2f;
    /// <summary>Walking speed factor, units per second.</summary>
    public float MoveSpeed = 5f;
    /// <summary>Running speed factor, units per second.</summary>
    public float RunSpeed = 10f;
    /// <summary>A full stamina bar; running drains 1 per second.</summary>
    public float MaxStamina = 100f;
    /// <summary>Pickup reach as a squared distance.</summary>
    public float SqrLootDistance = 2f;
    /// <summary>Seconds the player stands still after opening a door.</summary>
    public float DoorOpenDelay = 0.1f;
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
