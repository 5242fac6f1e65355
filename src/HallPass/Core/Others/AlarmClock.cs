using HallPass.Core.Managers;

namespace HallPass.Core.Others;

/// <summary>
/// A thrown alarm clock. It lies silent for a while, then rings and becomes the one ringing alarm that
/// the chaser walks to; a newer clock that starts ringing takes the older one's place and the older goes.
/// </summary>
public class AlarmClock : Behaviour
{
    public const float RingHearingDistance = 180f;

    /// <summary>The alarm clock that rings now; at most one at a time. Read and cleared by the chaser.</summary>
    public static AlarmClock? RingingAlarm;

    /// <summary>Seconds from the clock's first frame to its ring.</summary>
    public float delay = 30f;
    public AudioSource? audioSource;
    public AudioClip? ringClip;

    private Action? ring;

    protected override void Awake()
    {
        // Clocks come into the world after the run's mute sweep, so they check the switch themselves.
        if (audioSource.IsAlive()) GameplayCore.ApplySettingTo(audioSource!);
    }

    protected override void Start()
    {
        ring ??= Ring;
        Commons.SetTimeout(this, ring, delay);
    }

    public void Ring()
    {
        if (audioSource.IsAlive())
        {
            audioSource!.Stop();
            audioSource.maxDistance = RingHearingDistance;
            audioSource.clip = ringClip;
            audioSource.loop = true;
            audioSource.Play();
        }
        AlarmClock? older = RingingAlarm;
        if (older.IsAlive() && !ReferenceEquals(older, this)) Object.Destroy(older!.gameObject);
        RingingAlarm = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(RingingAlarm, this)) RingingAlarm = null;
    }

    /// <summary>A new run has no ringing clock, whatever the last level left behind.</summary>
    public static void ResetRun() => RingingAlarm = null;
}
