using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.DataStorages;
using HallPass.Core.Managers;
using HallPass.Core.Others;
using Slate.Storage;
using Slate.Tweening;
using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>
/// The round HUD map: a coloured dot for every tracked character, notebook and coin stack around the
/// player, a sweeping ray, and the player's marker in the middle. Heading-up turns the map with the view;
/// fixed north turns the marker instead. Dots move on the physics step; the groups come from
/// <see cref="RadarSubjects"/>, coloured by <see cref="groupColors"/>.
/// </summary>
public sealed class Radar : Behaviour, IFixedUpdate
{
    /// <summary>World distance that maps to the rim.</summary>
    public float maxDistance = 50f;
    /// <summary>Radius of the drawn map in HUD units.</summary>
    public float renderRadarRadius = 150f;
    /// <summary>The tracked groups: each colour with the transforms drawn in it.</summary>
    public List<ValueKeyPair<Color, List<Transform>>> trackingList = new();
    /// <summary>The dot pool, one dot per tracked entry; taken from the front, put back at the end.</summary>
    public Queue<Image> trackingDotQueue = new();
    public Image? trackingDotTemplate;
    public Image? radarRay;
    /// <summary>Degrees per second of the sweeping ray.</summary>
    public float radarRotationSpeed = 1f;
    public Transform? playerDot;
    /// <summary>Parent of the dots and the ray; turned in heading-up mode.</summary>
    public Transform? container;
    public bool isRotate;
    public Button? rotateOn;
    public Button? rotateOff;
    public CanvasGroup? canvasGroup;

    /// <summary>Colours of the registry's groups; a group not listed takes <see cref="otherColor"/>.</summary>
    public List<ValueKeyPair<string, Color>> groupColors = new();
    public Color otherColor = new(1f, 0.55f, 0.1f);

    private int syncedVersion = -1;
    private Sequence? blink;

    protected override void Start()
    {
        SyncSubjects();
        if (radarRay.IsAlive()) radarRay!.transform.SetAsLastSibling();
        isRotate = Preferences.GetInt(PreferenceKeys.RadarRotate, 1) == 1;
        SetRotate(isRotate);
    }

    protected override void OnEnable()
    {
        blink?.Kill();
        blink = null;
        if (canvasGroup.IsAlive()) canvasGroup!.alpha = 1f;
    }

    public void SetRotate(bool isRotate)
    {
        this.isRotate = isRotate;
        Preferences.SetInt(PreferenceKeys.RadarRotate, isRotate ? 1 : 0);
        if (rotateOn.IsAlive()) rotateOn!.gameObject.SetActive(!isRotate);
        if (rotateOff.IsAlive()) rotateOff!.gameObject.SetActive(isRotate);
    }

    /// <summary>Shows the radar's introduction; its help control. Nothing opens over a loss, a win or the pause panel.</summary>
    public void Introduce()
    {
        UIManager? hud = UIManager.Instance;
        if (GameplayCore.IsLose || (hud.IsAlive() && (hud!.IsPaused || (hud.winPanel.IsAlive() && hud.winPanel!.activeSelf)))) return;
        IntroducePopup.Instance?.JustShow(Things.Radar);
    }

    /// <summary>Blinks, fades out over 3 s of game time, switches the radar off, then calls <paramref name="callback"/>.</summary>
    public void BlinkThenDie(Action? callback)
    {
        if (!canvasGroup.IsAlive())
        {
            gameObject.SetActive(false);
            callback?.Invoke();
            return;
        }
        CanvasGroup group = canvasGroup!;
        blink?.Kill();
        Sequence s = Tweens.Sequence().Append(group.FadeAlpha(0.3f, 0.5f)).Append(group.FadeAlpha(1f, 0.3f));
        for (int i = 0; i < 4; i++) s.Append(group.FadeAlpha(0.5f, 0.2f)).Append(group.FadeAlpha(1f, 0.1f));
        s.Append(group.FadeAlpha(0f, 1f)).AppendCallback(() =>
        {
            blink = null;
            gameObject.SetActive(false);
            callback?.Invoke();
        });
        blink = s;
    }

    public void FixedUpdate()
    {
        if (syncedVersion != RadarSubjects.Version) SyncSubjects();
        Transform? player = PlayerController.Transform;
        CameraController? rig = CameraController.Instance;
        float yaw = rig.IsAlive() ? rig!.Target.eulerAngles.y : 0f;
        if (isRotate)
        {
            if (container.IsAlive()) container!.localRotation = Quaternion.Euler(0f, 0f, yaw);
            if (playerDot.IsAlive()) playerDot!.localRotation = Quaternion.identity;
        }
        else
        {
            if (container.IsAlive()) container!.localRotation = Quaternion.identity;
            if (playerDot.IsAlive()) playerDot!.localRotation = Quaternion.Euler(0f, 0f, -yaw);
        }

        if (player.IsAlive()) PlaceDots(player!.position);
        if (radarRay.IsAlive()) radarRay!.transform.localRotation = Quaternion.Euler(0f, 0f, Time.time * radarRotationSpeed);
    }

    private void PlaceDots(Vector3 centre)
    {
        float sqrMax = maxDistance * maxDistance;
        float scale = renderRadarRadius / maxDistance;
        for (int g = 0; g < trackingList.Count; g++)
        {
            ValueKeyPair<Color, List<Transform>> group = trackingList[g];
            List<Transform> members = group.Value;
            for (int i = 0; i < members.Count; i++)
            {
                Transform t = members[i];
                // Gone, or parked far away while out of play: no dot, and the pool's order moves on without it.
                if (!t.IsAlive()) continue;
                Vector3 at = t.position;
                if (at.x > 999f) continue;
                float dx = at.x - centre.x, dy = at.y - centre.y, dz = at.z - centre.z;
                float sqr = dx * dx + dy * dy + dz * dz;
                if (sqr > sqrMax)
                {
                    float k = maxDistance / MathF.Sqrt(sqr);
                    dx *= k;
                    dz *= k;
                }
                if (trackingDotQueue.Count == 0) return;
                Image dot = trackingDotQueue.Dequeue();
                dot.transform.localPosition = new Vector3(dx * scale, dz * scale, 0f);
                Color color = group.Key;
                if (!t.gameObject.activeInHierarchy) color.a = 0f;
                dot.color = color;
                trackingDotQueue.Enqueue(dot);
            }
        }
    }

    /// <summary>Takes the registry's subjects into the groups, with one pooled dot for each; runs only when the registry changed.</summary>
    private void SyncSubjects()
    {
        syncedVersion = RadarSubjects.Version;
        foreach (ValueKeyPair<Color, List<Transform>> group in trackingList) group.Value.Clear();
        int tracked = 0;
        for (int i = 0; i < RadarSubjects.Count; i++)
        {
            (string name, Transform subject) = RadarSubjects.At(i);
            if (!subject.IsAlive()) continue;
            GroupOf(ColorOf(name)).Add(subject);
            tracked++;
        }
        if (!trackingDotTemplate.IsAlive() || !container.IsAlive()) return;
        while (trackingDotQueue.Count < tracked)
        {
            Image dot = Object.Instantiate(trackingDotTemplate!, container);
            dot.gameObject.SetActive(true);
            dot.color = new Color(0f, 0f, 0f, 0f);
            trackingDotQueue.Enqueue(dot);
        }
        if (radarRay.IsAlive()) radarRay!.transform.SetAsLastSibling();
    }

    private Color ColorOf(string group)
    {
        foreach (ValueKeyPair<string, Color> entry in groupColors)
            if (string.Equals(entry.Key, group, StringComparison.Ordinal)) return entry.Value;
        return otherColor;
    }

    private List<Transform> GroupOf(Color color)
    {
        foreach (ValueKeyPair<Color, List<Transform>> group in trackingList)
            if (group.Key == color) return group.Value;
        var members = new List<Transform>();
        trackingList.Add(new ValueKeyPair<Color, List<Transform>>(color, members));
        return members;
    }
}
