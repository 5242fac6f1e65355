using HallPass.Core.Managers;

namespace HallPass.Core.Others;

/// <summary>The pay phone's bell: rings while the run's phone flag is set.</summary>
public class PhoneListener : Behaviour
{
    /// <summary>Holds the ringing sound.</summary>
    public AudioSource? audioSource;

    private Action? onPhoneRing;

    protected override void Awake()
    {
        onPhoneRing ??= OnPhoneRing;
        SignalHub.OnPhoneRing.AddListener(onPhoneRing);
    }

    protected override void OnDestroy()
    {
        if (onPhoneRing is not null) SignalHub.OnPhoneRing.RemoveListener(onPhoneRing);
    }

    private void OnPhoneRing()
    {
        if (!audioSource.IsAlive()) return;
        if (!GameplayCore.IsPhoneRinging) audioSource!.Stop();
        else if (!audioSource!.isPlaying) audioSource.Play();
    }
}
