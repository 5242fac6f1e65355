using HallPass.Core.Managers;

namespace HallPass.Configs;

/// <summary>The rules' tuning values, published by the global data. Defaults are those of a new asset.</summary>
public sealed class GameDesign
{
    /// <summary>The asset in use; set by the global data at start-up.</summary>
    public static GameDesign? Instance;

    /// <summary>Length of the player's movement probe and the clearance kept from static obstacles.</summary>
    public float ObstacleDistance = 1f;
    /// <summary>Radius of the player's static-obstacle overlap test.</summary>
    public float SubObstacleDistance = 1f;
    /// <summary>Reach of the interact ray; the item-interactor ray reaches five times as far.</summary>
    public float InteractDistance = 2f;
    public float MoveSpeed = 5f;
    public float RunSpeed = 10f;
    /// <summary>Running drains one point a second.</summary>
    public float MaxStamina = 100f;
    /// <summary>Seconds between the chaser's steps.</summary>
    public float MaxTarvelDelay = 2f;
    public float SqrLootDistance = 2f;
    /// <summary>Seconds before an opened door closes by itself.</summary>
    public float AutoCloseDoorDelay = 5f;
    /// <summary>Seconds the player stands still after opening a door.</summary>
    public float DoorOpenDelay = 0.1f;
    /// <summary>Seconds of the first detention.</summary>
    public int BaseDetentionTime = 15;
    /// <summary>Seconds added per earlier detention of the run.</summary>
    public int AdditionalDetentionTime = 5;
    /// <summary>Longest detention, in seconds.</summary>
    public int MaxDetentionTime = 99;
    /// <summary>Jump-rope catch distance when the player is not straight ahead.</summary>
    public float SqrPlaytimeCollisionDistance = 15.5f;
    /// <summary>Jump-rope catch distance when the player is straight ahead.</summary>
    public float SqrPlaytimeFrontCollisionDistance = 1f;
    /// <summary>Jumps owed per jump-rope catch.</summary>
    public int PlaytimeTimes = 5;
    /// <summary>Seconds one jump lasts.</summary>
    public float PlaytimeJumpDelay = 1f;
    public float PlaytimeCooldown = 60f;
    public float SqrFirstPrizeKabedonDistance = 2f;
    public float FirstPrizeKabedonCooldown = 60f;
    public float MinSweeperTravelLength = 200f;
    public float SweeperBaseMoveSpeed = 6f;
    public float SweeperDelay = 0.2f;
    public float SqrBeanSpitRange = 25f;

    /// <summary>Notebooks a run counts up to: 7 in story mode, 999 in any other. Read from the mode every time.</summary>
    public int TotalNotebookCount => GameplayCore.GameMode == 0 ? 7 : 999;
}
