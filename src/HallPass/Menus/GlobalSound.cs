using HallPass.Core;
using HallPass.Core.Managers;

namespace HallPass.Menus;

/// <summary>
/// The scene's shared one-shot sound source and its clips: pickups, item uses, the scare, the
/// first-wrong sting and the door remark (at most once every 360 s of game time, and only once a wrong
/// answer has woken the school).
/// </summary>
public class GlobalSound : Behaviour
{
    /// <summary>Game seconds the door remark stays silent after it played.</summary>
    public const float SpeechInterval = 360f;

    public static GlobalSound? Instance { get; private set; }

    /// <summary>Forgets the face, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    public AudioSource? audioSource;
    public AudioClip? openDoor;
    public AudioClip? jumpScare;
    public AudioClip? firstWrong;
    public AudioClip? itemCollected;
    /// <summary>Game time before which the door remark stays silent.</summary>
    public float nextTimeSpeech;

    // Set at creation, before any Start, so pickups and the HUD find the source from the first frame.
    protected override void Awake()
    {
        Instance = this;
        SignalHub.OnDoorOpenByPlayer.AddListener(OnDoorOpen);
        SignalHub.OnFirstWrong.AddListener(OnFirstWrong);
    }

    protected override void OnDestroy()
    {
        SignalHub.OnDoorOpenByPlayer.RemoveListener(OnDoorOpen);
        SignalHub.OnFirstWrong.RemoveListener(OnFirstWrong);
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Plays <paramref name="clip"/> once on the scene's shared source; nothing in a scene without one.</summary>
    public static void PlayOneShot(AudioClip? clip)
    {
        if (clip is null || !Instance.IsAlive() || !Instance!.audioSource.IsAlive()) return;
        Instance.audioSource!.PlayOneShot(clip);
    }

    /// <summary>The pickup sound; nothing in a scene without the shared source.</summary>
    public static void PlayItemCollected()
    {
        if (Instance.IsAlive()) PlayOneShot(Instance!.itemCollected);
    }

    public void OnDoorOpen()
    {
        if (GameplayCore.WrongCount == 0) return;
        if (Time.time < nextTimeSpeech) return;
        PlayOneShot(openDoor);
        nextTimeSpeech = Time.time + SpeechInterval;
    }

    public void OnFirstWrong() => PlayOneShot(firstWrong);
}
