using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;

namespace HallPass.Core.Others;

/// <summary>
/// A see-through doorway showing, live, what lies behind its partner, and moving the player there on
/// contact. Hidden from load until a detention starts; usable once that detention is over; closes
/// behind the player after one use until the next detention.
/// </summary>
public class Portal : Behaviour, IUpdate
{
    /// <summary>Signed distance from the surface below which the eye counts as having stepped through.</summary>
    public const float PassDistance = 0.1f;
    public const int ViewDepthBits = 16;

    private static readonly Quaternion HalfTurn = Quaternion.Euler(0f, 180f, 0f);

    /// <summary>True from the start of a detention until a portal is used.</summary>
    public static bool IsCanTeleport;

    /// <summary>The destination, and the owner of the camera whose picture this portal shows.</summary>
    public Portal? connectedPortal;
    /// <summary>The visible surface; its forward is the plane normal, the side the player comes from.</summary>
    public MeshRenderer? portalSurface;
    private Material? portalMaterial;
    /// <summary>Renders for whichever portal connects to this one.</summary>
    public Camera? portalCam;
    private RenderTexture? viewTexture;
    private float portalRadius;
    /// <summary>Seconds after a teleport during which no portal teleports.</summary>
    public float teleportDelay = 0.5f;
    /// <summary>Scaled time before which no portal teleports; shared by all portals.</summary>
    private static float nextTeleportTime;

    public bool IsConnected => connectedPortal.IsAlive();

    /// <summary>The texture this portal shows (the partner's camera draws into it); none before the first frame.</summary>
    public RenderTexture? ViewTexture => viewTexture;

    public float PortalRadius => portalRadius;

    /// <summary>Makes <paramref name="portal"/> the destination and points its camera at this portal's picture.</summary>
    public void ConnectTo(Portal portal)
    {
        connectedPortal = portal;
        if (portal.portalCam.IsAlive()) portal.portalCam!.targetTexture = viewTexture;
    }

    protected override void Start()
    {
        if (portalSurface.IsAlive())
        {
            portalMaterial = portalSurface!.material;
            viewTexture = new RenderTexture(Screen.width, Screen.height, ViewDepthBits, gameObject.name + " view");
            if (portalMaterial is not null) portalMaterial.mainTexture = viewTexture;
            if (IsConnected) ConnectTo(connectedPortal!);
            portalRadius = portalSurface.bounds.extents.magnitude;
        }
        else
        {
            Log.Error(gameObject.name + ": a portal without a surface shows nothing and never teleports");
        }
        SignalHub.OnDetentionTimeChange.AddListener(OnDetentionTimeChange);
        // Stays subscribed while hidden: the next detention shows it again.
        gameObject.SetActive(false);
    }

    protected override void OnDestroy() => SignalHub.OnDetentionTimeChange.RemoveListener(OnDetentionTimeChange);

    private void OnDetentionTimeChange()
    {
        if (!GameplayCore.IsInDetentionTime) return;
        gameObject.SetActive(true);
        IsCanTeleport = true;
    }

    /// <summary>The player's eye: the camera rig's own transform.</summary>
    private static Transform? Eye => CameraController.Instance.IsAlive() ? CameraController.Instance!.transform : null;

    public virtual void Update()
    {
        Transform? eye = Eye;
        if (!eye.IsAlive() || !portalSurface.IsAlive()) return;
        Vector3 eyePosition = eye!.position;
        float sqrDistance = CommonMath.SqrDistance(eyePosition, transform.position);
        float side = CommonMath.DistanceToPlane(eyePosition, transform.position, portalSurface!.transform.forward);
        if (!GameplayCore.IsInDetentionTime && side < PassDistance && sqrDistance < portalRadius * portalRadius)
        {
            Teleport();
            return;
        }
        Camera? partnerCam = IsConnected ? connectedPortal!.portalCam : null;
        if (!partnerCam.IsAlive()) return;
        if (!portalSurface.isVisible)
        {
            partnerCam!.enabled = false;
            return;
        }
        partnerCam!.enabled = true;
        partnerCam.transform.position = ThroughPortal(eyePosition);
        partnerCam.transform.rotation = ThroughPortal(eye.rotation);
    }

    /// <summary>Where a point in front of this portal lies as seen from behind the partner.</summary>
    public Vector3 ThroughPortal(Vector3 point)
    {
        Vector3 local = transform.InverseTransformPoint(point);
        return connectedPortal!.transform.TransformPoint(new Vector3(-local.x, local.y, -local.z));
    }

    /// <summary>An orientation carried through the portal pair the same way.</summary>
    public Quaternion ThroughPortal(Quaternion rotation) =>
        connectedPortal!.transform.rotation * HalfTurn * Quaternion.Inverse(transform.rotation) * rotation;

    private void Teleport()
    {
        if (!IsConnected) return;
        if (Time.time < nextTeleportTime) return;
        nextTeleportTime = Time.time + teleportDelay;
        Transform? eye = Eye;
        Transform? body = PlayerController.Transform;
        if (eye.IsAlive() && body.IsAlive())
        {
            Vector3 arrival = ThroughPortal(eye!.position);
            // Only x and z travel: the body keeps its own height.
            body!.position = new Vector3(arrival.x, body.position.y, arrival.z);
        }
        // The rig turns its pivot, then takes the new heading as the one the look controls continue from.
        CameraController? rig = CameraController.Instance.IsAlive() ? CameraController.Instance : null;
        if (rig is not null)
        {
            Transform pivot = rig.Target;
            pivot.rotation = ThroughPortal(pivot.rotation);
            rig.ResetRotateDelta();
        }
        gameObject.SetActive(false);
        IsCanTeleport = false;
    }

    /// <summary>
    /// Forgets the open flag and the shared lock-out when a level starts: a portal left unused by the
    /// last run's detention must not stay open in the next.
    /// </summary>
    internal static void ResetRun()
    {
        IsCanTeleport = false;
        nextTeleportTime = 0f;
    }
}
