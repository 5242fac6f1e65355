/*
 * Ties three volume sliders and three switches to SoundVolumes and ComfortSettings, which hold the
 * values; this component keeps no copy of its own. OnEnable copies the stored values into the
 * controls, Start subscribes the handlers, and each handler passes the control's new value
 * straight on. There is no save step on closing, so OnDestroy only has to unsubscribe.
 */
using HallPass.Core.Managers;
using Slate.UI;

namespace HallPass.Menus;

/// <summary>
/// The settings popup's volume sliders and comfort switches. Opening shows the stored values without
/// writing them; every change a player makes is stored and applied at once (a volume is heard while the
/// slider moves).
/// </summary>
public class SoundAndComfortSettings : Behaviour
{
    public Slider? masterVolume;
    public Slider? musicVolume;
    public Slider? effectsVolume;
    public Toggle? captions;
    public Toggle? reduceFlashing;
    public Toggle? cameraShake;

    /// <summary>
    /// Subscribing here and not in OnEnable keeps a reopened popup from adding each handler again.
    /// A control left unassigned is skipped.
    /// </summary>
    protected override void Start()
    {
        masterVolume?.onValueChanged.AddListener(OnMasterVolume);
        musicVolume?.onValueChanged.AddListener(OnMusicVolume);
        effectsVolume?.onValueChanged.AddListener(OnEffectsVolume);
        captions?.onValueChanged.AddListener(OnCaptions);
        reduceFlashing?.onValueChanged.AddListener(OnReduceFlashing);
        cameraShake?.onValueChanged.AddListener(OnCameraShake);
    }

    /// <summary>
    /// A control may be destroyed before this component is, so each is checked for being alive
    /// before it is touched.
    /// </summary>
    protected override void OnDestroy()
    {
        if (masterVolume.IsAlive()) masterVolume!.onValueChanged.RemoveListener(OnMasterVolume);
        if (musicVolume.IsAlive()) musicVolume!.onValueChanged.RemoveListener(OnMusicVolume);
        if (effectsVolume.IsAlive()) effectsVolume!.onValueChanged.RemoveListener(OnEffectsVolume);
        if (captions.IsAlive()) captions!.onValueChanged.RemoveListener(OnCaptions);
        if (reduceFlashing.IsAlive()) reduceFlashing!.onValueChanged.RemoveListener(OnReduceFlashing);
        if (cameraShake.IsAlive()) cameraShake!.onValueChanged.RemoveListener(OnCameraShake);
    }

    /// <summary>
    /// The setters that do not notify keep the handlers below from running, so showing a value does
    /// not store it again.
    /// </summary>
    protected override void OnEnable()
    {
        Show(masterVolume, VolumeKind.Master);
        Show(musicVolume, VolumeKind.Music);
        Show(effectsVolume, VolumeKind.Effects);
        if (captions.IsAlive()) captions!.SetIsOnWithoutNotify(ComfortSettings.Captions);
        if (reduceFlashing.IsAlive()) reduceFlashing!.SetIsOnWithoutNotify(ComfortSettings.ReduceFlashing);
        if (cameraShake.IsAlive()) cameraShake!.SetIsOnWithoutNotify(ComfortSettings.CameraShake);
    }

    /// <summary>
    /// The volume goes to the slider unscaled, as the handlers store it unscaled, so the slider's
    /// range has to match the range SoundVolumes works in.
    /// </summary>
    private static void Show(Slider? slider, VolumeKind kind)
    {
        if (slider.IsAlive()) slider!.SetValueWithoutNotify(SoundVolumes.Get(kind));
    }

    public void OnMasterVolume(float value) => SoundVolumes.Set(VolumeKind.Master, value);
    public void OnMusicVolume(float value) => SoundVolumes.Set(VolumeKind.Music, value);
    public void OnEffectsVolume(float value) => SoundVolumes.Set(VolumeKind.Effects, value);
    public void OnCaptions(bool value) => ComfortSettings.Captions = value;
    public void OnReduceFlashing(bool value) => ComfortSettings.ReduceFlashing = value;
    public void OnCameraShake(bool value) => ComfortSettings.CameraShake = value;
}
