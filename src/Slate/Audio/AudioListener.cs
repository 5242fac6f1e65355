namespace Slate;

/// <summary>
/// The ears of the scene, usually on the camera: spatial sources are heard from its position and
/// panned by its right vector. The static <see cref="volume"/> is the master volume of everything heard.
/// With no enabled listener, the active object tagged "MainCamera" stands in (see <see cref="AudioRegistry.GetListenerPose"/>).
/// </summary>
public sealed class AudioListener : Behaviour
{
    public static float volume
    {
        get => Engine.Current.MasterVolume;
        set => Engine.Current.MasterVolume = Mathf.Clamp01(value);
    }

    protected override void OnEnable() => AudioRegistry.Of(Engine.Current).AddListener(this);

    protected override void OnDisable() => AudioRegistry.Of(Engine.Current).RemoveListener(this);
}
