using HallPass.Content.Levels;
using HallPass.Content.Sounds;
using HallPass.Core.Managers;
using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>One line of the captions: its fading group, text, direction arrow and near-or-far word.</summary>
public sealed class CaptionRow : Behaviour
{
    public RectTransform? line;
    public CanvasGroup? group;
    public Label? text;
    public RectTransform? arrow;
    public Label? range;
}

/// <summary>
/// Captions of the sound cues, when the player has them on: every clip a sound source starts is looked up
/// in <see cref="SoundCaptions"/> by its name and, when heard, shown at the bottom with an arrow towards it
/// (relative to the view) and whether it is near or far. Loops are looked at again every
/// <see cref="LoopCheckSeconds"/> while they play, so a notebook's hum is captioned when the player comes
/// near. Runs on real time. With captions off it never listens; with nothing to show or watch it sleeps
/// (disabled), so an idle frame costs nothing; a steady frame allocates nothing.
/// </summary>
public class CaptionDisplay : Behaviour, IUpdate
{
    public const float LoopCheckSeconds = 0.25f;
    /// <summary>Degrees either side of the view within which an unblocked source counts as in sight.</summary>
    public const float SightHalfAngle = 55f;
    public const string NearWord = "near";
    public const string FarWord = "far";
    private const int MaxLoops = 48;
    private const int SightMask = 1 << Layers.Wall;
    private const float SightMargin = 0.6f;

    public List<CaptionRow> rows = new();
    /// <summary>Where the bottom line sits and how far apart the lines are (reference pixels): the stack grows upwards from there.</summary>
    public float bottomY;
    public float lineStep;

    private readonly CaptionBoard board = new();
    private readonly AudioSource[] loops = new AudioSource[MaxLoops];
    private readonly CaptionCue[] loopCues = new CaptionCue[MaxLoops];
    private readonly AudioClip[] loopClips = new AudioClip[MaxLoops];
    private int loopCount;
    private double nextLoopCheck;
    private AudioRegistry? registry;
    private Action<AudioSource, AudioClip>? onPlayed;

    public CaptionBoard Board => board;

    /// <summary>True while captions are on for this run (read when the HUD starts).</summary>
    public bool IsListening => registry is not null;

    protected override void Start()
    {
        Show();
        if (!ComfortSettings.Captions)
        {
            enabled = false;
            return;
        }
        registry = AudioRegistry.Of(Engine.Current);
        onPlayed = OnPlayed;
        registry.Played += onPlayed;
        // Sources that started before the HUD did (the notebooks' hum at the level's start).
        for (int i = 0; i < registry.Count; i++)
        {
            AudioSource source = registry[i];
            if (source.isPlaying && source.loop && source.clip is { } clip) OnPlayed(source, clip);
        }
        enabled = loopCount > 0 || board.Count > 0;
    }

    protected override void OnDestroy()
    {
        if (registry is not null && onPlayed is not null) registry.Played -= onPlayed;
        registry = null;
    }

    private void OnPlayed(AudioSource source, AudioClip clip)
    {
        if (!SoundCaptions.TryGet(clip.name, out CaptionCue cue)) return;
        bool ownLoop = source.loop && ReferenceEquals(clip, source.clip);
        if (ownLoop && !cue.once) Watch(source, clip, cue);
        Consider(source, cue, Now);
        if (!enabled && (board.Count > 0 || loopCount > 0)) enabled = true;
    }

    private void Watch(AudioSource source, AudioClip clip, CaptionCue cue)
    {
        int at = 0;
        while (at < loopCount && !ReferenceEquals(loops[at], source)) at++;
        if (at == MaxLoops) return;
        if (at == loopCount) loopCount++;
        loops[at] = source;
        loopClips[at] = clip;
        loopCues[at] = cue;
    }

    /// <summary>Captions the cue if the player hears it from where they stand.</summary>
    private void Consider(AudioSource source, CaptionCue cue, double now)
    {
        ListenerPose ear = registry!.GetListenerPose();
        bool positioned = source.spatialBlend > 0f;
        Vector3 at = source.transform.position;
        if (!positioned)
        {
            board.Raise(source, cue.text, false, at, 0f, 0f, now);
            return;
        }
        if (!AudioSpatial.IsAudible(ear, source)) return;
        float distance = Vector3.Distance(ear.position, at);
        if (cue.nearRadius > 0f && distance > cue.nearRadius) return;
        if (cue.outOfSightOnly && InSight(ear, at)) return;
        board.Raise(source, cue.text, true, at, distance, NearDistance(source, cue.nearRadius), now);
    }

    public void Update()
    {
        double now = Now;
        if (loopCount > 0 && now >= nextLoopCheck)
        {
            nextLoopCheck = now + LoopCheckSeconds;
            CheckLoops(now);
        }
        if (board.Count > 0)
        {
            ListenerPose ear = registry!.GetListenerPose();
            for (int i = 0; i < board.Count; i++)
            {
                ref readonly Caption c = ref board[i];
                if (!c.positioned || c.key is not AudioSource source || !source.IsAlive()) continue;
                Vector3 at = source.transform.position;
                board.Move(i, at, Vector3.Distance(ear.position, at));
            }
            board.Sort();
            board.Expire(now);
        }
        Show();
        if (board.Count == 0 && loopCount == 0) enabled = false;
    }

    private void CheckLoops(double now)
    {
        for (int i = loopCount - 1; i >= 0; i--)
        {
            AudioSource source = loops[i];
            if (!source.IsAlive() || !source.isPlaying || !ReferenceEquals(source.clip, loopClips[i]))
            {
                loopCount--;
                loops[i] = loops[loopCount];
                loopClips[i] = loopClips[loopCount];
                loopCues[i] = loopCues[loopCount];
                loops[loopCount] = null!;
                loopClips[loopCount] = null!;
                continue;
            }
            Consider(source, loopCues[i], now);
        }
    }

    /// <summary>Lays the board on the rows: text, arrow, near or far, fade.</summary>
    private void Show()
    {
        ListenerPose ear = registry?.GetListenerPose() ?? ListenerPose.Origin;
        double now = Now;
        for (int i = 0; i < rows.Count; i++)
        {
            CaptionRow row = rows[i];
            if (!row.IsAlive()) continue;
            bool shown = i < board.Count;
            if (row.gameObject.activeSelf != shown) row.gameObject.SetActive(shown);
            if (!shown) continue;
            ref readonly Caption c = ref board[i];
            if (row.line is { } rt)
            {
                float y = bottomY + (board.Count - 1 - i) * lineStep;
                if (rt.anchoredPosition.y != y) rt.anchoredPosition = new Vector2(rt.anchoredPosition.x, y);
            }
            if (row.text.IsAlive() && !ReferenceEquals(row.text!.text, c.text)) row.text.text = c.text;
            if (row.group.IsAlive()) row.group!.alpha = board.Alpha(i, now);
            if (row.arrow.IsAlive())
            {
                if (row.arrow!.gameObject.activeSelf != c.positioned) row.arrow.gameObject.SetActive(c.positioned);
                if (c.positioned) row.arrow.transform.localRotation = Quaternion.Euler(0f, 0f, -BearingOf(ear, c.position));
            }
            if (row.range.IsAlive())
            {
                string word = !c.positioned ? "" : c.near ? NearWord : FarWord;
                if (!ReferenceEquals(row.range!.text, word)) row.range.text = word;
            }
        }
    }

    /// <summary>Degrees from the view's forward to <paramref name="at"/>, on the ground: 0 ahead, 90 to the right, ±180 behind.</summary>
    public static float BearingOf(ListenerPose ear, Vector3 at)
    {
        Vector3 right = new(ear.right.x, 0f, ear.right.z);
        if (right.sqrMagnitude <= 1e-10f) right = Vector3.right;
        right = right.normalized;
        Vector3 forward = new(-right.z, 0f, right.x);
        Vector3 offset = at - ear.position;
        float x = offset.x * right.x + offset.z * right.z;
        float z = offset.x * forward.x + offset.z * forward.z;
        if (x * x + z * z <= 1e-10f) return 0f;
        return MathF.Atan2(x, z) * (180f / MathF.PI);
    }

    // The line stops short of the source, so the wall a door stands in does not hide the door itself.
    private static bool InSight(ListenerPose ear, Vector3 at)
    {
        if (MathF.Abs(BearingOf(ear, at)) > SightHalfAngle) return false;
        Vector3 offset = at - ear.position;
        float length = offset.magnitude;
        return length <= SightMargin || !Physics.Linecast(ear.position, ear.position + offset * ((length - SightMargin) / length), SightMask);
    }

    /// <summary>Near is the closer third of where the sound is heard (at least 3 m).</summary>
    private static float NearDistance(AudioSource source, float nearRadius) =>
        MathF.Max(3f, (nearRadius > 0f ? nearRadius : source.maxDistance) / 3f);

    private static double Now => Engine.Current.Clock.UnscaledTimeExact;
}
