using HallPass.Configs;

namespace HallPass.Core.Managers;

/// <summary>
/// The persistent global object: survives scene loads, publishes the design assets and starts the
/// services. A later scene's copy removes itself.
/// </summary>
public class GlobalData : Behaviour
{
    public GameDesign gameDesign = new();
    public ServiceManager? serviceManager;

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
