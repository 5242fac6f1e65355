using HallPass.Core;
using HallPass.Core.DataStorages;
using HallPass.Core.Managers;
using Slate.Storage;
using Slate.UI;

namespace HallPass.Menus;

/// <summary>
/// The settings popup: sound effects and music switches (on = sound plays), the camera sensitivity, the
/// desktop's look and touch-control settings and the 3-D view's resolution. Opening it only shows the stored
/// values; a switch or the resolution button writes its key when the player uses it, and closing stores the
/// sliders.
/// </summary>
public class SettingPopup : Behaviour
{
    public const string MuteSFXKey = PreferenceKeys.MuteSFX;
    /// <summary>Sensitivity at the slider's 0; the slider's 0…1 spans <see cref="SensitivityRange"/> above it.</summary>
    public const float MinSensitivity = 0.05f;
    public const float SensitivityRange = 0.3f;

    public static readonly string[] TouchModeNames = ["Auto", "Always", "Never"];

    public Toggle? sfxTgl;
    public Toggle? bgmTgl;
    public Slider? cameraSpeed;
    /// <summary>"Look up and down" with the mouse and the right stick.</summary>
    public Toggle? lookUpDownTgl;
    public Toggle? invertLookTgl;
    /// <summary>Gamepad look sensitivity, 0…1 over <see cref="UserConfig.MinPadLookSensitivity"/>…<see cref="UserConfig.MaxPadLookSensitivity"/>.</summary>
    public Slider? padSpeed;
    /// <summary>Shows the touch-controls mode; its button cycles it.</summary>
    public Label? touchModeText;
    public Button? renderScaleButton;
    public Button? uiScaleButton;

    /// <summary>How the resolution choice reads on its button.</summary>
    public static string RenderScaleText(int percent) => $"{percent} %";

    protected override void Start()
    {
        sfxTgl?.onValueChanged.AddListener(OnToggleSFX);
        bgmTgl?.onValueChanged.AddListener(OnToggleBGM);
        lookUpDownTgl?.onValueChanged.AddListener(OnToggleLookUpDown);
        invertLookTgl?.onValueChanged.AddListener(OnToggleInvertLook);
        renderScaleButton?.onClick.AddListener(OnStepRenderScale);
        uiScaleButton?.onClick.AddListener(OnStepUiScale);
    }

    protected override void OnDestroy()
    {
        if (sfxTgl.IsAlive()) sfxTgl!.onValueChanged.RemoveListener(OnToggleSFX);
        if (bgmTgl.IsAlive()) bgmTgl!.onValueChanged.RemoveListener(OnToggleBGM);
        if (renderScaleButton.IsAlive()) renderScaleButton!.onClick.RemoveListener(OnStepRenderScale);
        if (uiScaleButton.IsAlive()) uiScaleButton!.onClick.RemoveListener(OnStepUiScale);
    }

    protected override void OnEnable()
    {
        if (sfxTgl.IsAlive()) sfxTgl!.SetIsOnWithoutNotify(CheckedPreferences.Switch(MuteSFXKey) == 0);
        if (bgmTgl.IsAlive()) bgmTgl!.SetIsOnWithoutNotify(CheckedPreferences.Switch(BGMControl.MuteBGMKey) == 0);
        if (cameraSpeed.IsAlive()) cameraSpeed!.SetValueWithoutNotify((UserConfig.CameraSensitive - MinSensitivity) / SensitivityRange);
        if (lookUpDownTgl.IsAlive()) lookUpDownTgl!.SetIsOnWithoutNotify(UserConfig.LookUpDown);
        if (invertLookTgl.IsAlive()) invertLookTgl!.SetIsOnWithoutNotify(UserConfig.InvertLook);
        if (padSpeed.IsAlive())
            padSpeed!.SetValueWithoutNotify((UserConfig.PadLookSensitivity - UserConfig.MinPadLookSensitivity)
                / (UserConfig.MaxPadLookSensitivity - UserConfig.MinPadLookSensitivity));
        ShowTouchMode();
        ShowRenderScale();
        ShowUiScale();
    }

    /// <summary>The UI scale button: 100 %, 90 %, 75 % and round again, saved and applied at once.</summary>
    public void OnStepUiScale()
    {
        UserConfig.StepUiScale();
        ShowUiScale();
    }

    private void ShowUiScale()
    {
        if (uiScaleButton.IsAlive() && uiScaleButton!.transform.Find("Caption")?.gameObject.GetComponent<Label>() is { } caption)
            caption.text = RenderScaleText(UserConfig.UiScalePercent);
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
        if (padSpeed.IsAlive())
            UserConfig.PadLookSensitivity = UserConfig.MinPadLookSensitivity
                + padSpeed!.value * (UserConfig.MaxPadLookSensitivity - UserConfig.MinPadLookSensitivity);
        UserConfig.Save();
    }

    public void OnToggleLookUpDown(bool value)
    {
        UserConfig.LookUpDown = value;
        UserConfig.Save();
    }

    public void OnToggleInvertLook(bool value)
    {
        UserConfig.InvertLook = value;
        UserConfig.Save();
    }

    /// <summary>Auto, then always, then never, then auto again; stored at once.</summary>
    public void CycleTouchMode()
    {
        UserConfig.TouchControls = (TouchControlsMode)(((int)UserConfig.TouchControls + 1) % TouchModeNames.Length);
        UserConfig.Save();
        ShowTouchMode();
    }

    private void ShowTouchMode()
    {
        if (touchModeText.IsAlive()) touchModeText!.text = TouchModeNames[(int)UserConfig.TouchControls];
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
