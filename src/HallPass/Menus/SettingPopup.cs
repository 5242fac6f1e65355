using HallPass.Core;
using HallPass.Core.Managers;
using Slate.Storage;
using Slate.UI;

namespace HallPass.Menus;

/// <summary>
/// The settings popup: sound effects and music switches (on = sound plays), the camera sensitivity and the
/// 3-D view's resolution. Opening it only shows the stored values; a switch or the resolution button writes
/// its key when the player uses it, and closing stores the sensitivity.
/// </summary>
public class SettingPopup : Behaviour
{
    public const string MuteSFXKey = "MuteSFX";
    /// <summary>Sensitivity at the slider's 0; the slider's 0…1 spans <see cref="SensitivityRange"/> above it.</summary>
    public const float MinSensitivity = 0.05f;
    public const float SensitivityRange = 0.3f;

    public Toggle? sfxTgl;
    public Toggle? bgmTgl;
    public Slider? cameraSpeed;
    public Button? renderScaleButton;

    /// <summary>How the resolution choice reads on its button.</summary>
    public static string RenderScaleText(int percent) => $"{percent} %";

    protected override void Start()
    {
        sfxTgl?.onValueChanged.AddListener(OnToggleSFX);
        bgmTgl?.onValueChanged.AddListener(OnToggleBGM);
        renderScaleButton?.onClick.AddListener(OnStepRenderScale);
    }

    protected override void OnDestroy()
    {
        if (sfxTgl.IsAlive()) sfxTgl!.onValueChanged.RemoveListener(OnToggleSFX);
        if (bgmTgl.IsAlive()) bgmTgl!.onValueChanged.RemoveListener(OnToggleBGM);
        if (renderScaleButton.IsAlive()) renderScaleButton!.onClick.RemoveListener(OnStepRenderScale);
    }

    protected override void OnEnable()
    {
        if (sfxTgl.IsAlive()) sfxTgl!.SetIsOnWithoutNotify(Preferences.GetInt(MuteSFXKey, 0) == 0);
        if (bgmTgl.IsAlive()) bgmTgl!.SetIsOnWithoutNotify(Preferences.GetInt(BGMControl.MuteBGMKey, 0) == 0);
        if (cameraSpeed.IsAlive()) cameraSpeed!.SetValueWithoutNotify((UserConfig.CameraSensitive - MinSensitivity) / SensitivityRange);
        ShowRenderScale();
    }

    /// <summary>The 3-D resolution button: 100 %, 75 %, 50 % and round again, saved at once.</summary>
    public void OnStepRenderScale()
    {
        UserConfig.StepRenderScale();
        ShowRenderScale();
    }

    private void ShowRenderScale()
    {
        if (renderScaleButton.IsAlive() && renderScaleButton!.transform.childCount > 0 &&
            renderScaleButton.transform.GetChild(0).gameObject.GetComponent<Label>() is { } caption)
            caption.text = RenderScaleText(UserConfig.RenderScalePercent);
    }

    protected override void OnDisable()
    {
        if (!cameraSpeed.IsAlive()) return;
        UserConfig.CameraSensitive = cameraSpeed!.value * SensitivityRange + MinSensitivity;
        UserConfig.Save();
    }

    // Switching either sound back on gives back at once the volume a mute of both took away.
    public void OnToggleSFX(bool value)
    {
        Preferences.SetInt(MuteSFXKey, value ? 0 : 1);
        MasterMute.OnSwitchChanged();
    }

    public void OnToggleBGM(bool value)
    {
        Preferences.SetInt(BGMControl.MuteBGMKey, value ? 0 : 1);
        MasterMute.OnSwitchChanged();
        SignalHub.OnBGMSwitch.Invoke();
    }
}
