using HallPass.Configs;
using HallPass.Content.Levels;

namespace HallPass.Core.Managers;

/// <summary>
/// The persistent global object: survives scene loads, publishes the design assets and starts the
/// services. A later scene's copy removes itself.
/// </summary>
public class GlobalData : Behaviour
{
    public GameDesign gameDesign = new();
    public ServiceManager? serviceManager;

    /// <summary>Walls and furniture that stop walking, closed doors included.</summary>
    public LayerMask obstacleLayer = Layers.obstacleLayer;
    /// <summary>What the interact ray can hit.</summary>
    public LayerMask interactLayer = Layers.interactLayer;
    /// <summary>What blocks a character's line of sight to the player.</summary>
    public LayerMask npcVisionObstacleLayer = Layers.npcVisionObstacleLayer;
    /// <summary>Closed doors, which the movement probe opens.</summary>
    public LayerMask doorLayer = Layers.doorLayer;
    /// <summary>Surfaces that bound the hall.</summary>
    public LayerMask notTheHallLayer = Layers.notTheHallLayer;
    /// <summary>What hides an interactable, a lamp or a notebook from the player's eye.</summary>
    public LayerMask blockSightLayer = Layers.blockSightLayer;
    /// <summary>Fixed obstacles the player's body is pushed out of.</summary>
    public LayerMask staticObstacleLayer = Layers.staticObstacleLayer;
    /// <summary>Characters and objects that accept items.</summary>
    public LayerMask itemInteractorLayer = Layers.itemInteractorLayer;

    public static GlobalData? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            Object.Destroy(gameObject);
            return;
        }
        Object.DontDestroyOnLoad(gameObject);
        Instance = this;
        GameDesign.Instance = gameDesign;
        serviceManager?.Init();
    }
}
