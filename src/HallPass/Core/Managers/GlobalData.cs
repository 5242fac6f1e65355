using HallPass.Configs;
using HallPass.Content.Levels;

namespace HallPass.Core.Managers;

/// <summary>
/// The persistent global object: survives scene loads, publishes the design assets, carries the
/// physics layer masks and starts the services. A later scene's copy removes itself.
/// </summary>
public class GlobalData : Behaviour
{
    public GameDesign gameDesign = new();
    public UIDefine uiDefine = new();
    public ItemDefine itemDefine = new();
    public ServiceManager? serviceManager;

    public int obstacleLayer = Layers.obstacleLayer;
    public int interactLayer = Layers.interactLayer;
    public int npcVisionObstacleLayer = Layers.npcVisionObstacleLayer;
    public int doorLayer = Layers.doorLayer;
    public int notTheHallLayer = Layers.notTheHallLayer;
    public int blockSightLayer = Layers.blockSightLayer;
    public int staticObstacleLayer = Layers.staticObstacleLayer;
    public int itemInteractorLayer = Layers.itemInteractorLayer;

    public static GlobalData? Instance { get; private set; }

    // Runs once per copy, after the scene builder has set the fields.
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
        UIDefine.Instance = uiDefine;
        itemDefine.Init();
        UserConfig.Load();
        SoundVolumes.Apply();
        if (serviceManager is null) Log.Error(gameObject.name + ": no service manager to start");
        else serviceManager.Init();
    }

    /// <summary>Forgets the published object, for tests that share the process.</summary>
    internal static void ResetInstance() => Instance = null;
}
