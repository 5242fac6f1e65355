using HallPass.Configs;
using HallPass.Content.Hud;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.DataStorages;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Npc.ItemInteractors;
using HallPass.Core.Others;
using HallPass.Core.UI;
using HallPass.Core.Visualizes;
using HallPass.Menus;

namespace HallPass.Core;

/// <summary>
/// Every static of the game that changes while it runs, put back in one place. <see cref="ResetRun"/>
/// runs when a level starts and clears what belongs to one run; <see cref="ResetAll"/> runs when the
/// program starts (before its options are applied) and between tests, and puts everything back to the
/// values of a fresh launch. A new static goes into one of the two lists; a test fails on any mutable
/// static that neither list puts back, unless it is a process-wide cache named there.
/// </summary>
public static class ProcessState
{
    // Statics of one run that the run core's Clear does not cover.
    private static readonly Action[] RunResets =
    [
        Portal.ResetRun,
        static () => BabyInYell.isYelling = false,
        AlarmClock.ResetRun,
        Cassette.ResetRun,
        static () => Playtime.lastPlayTime = 0f,
    ];

    // Statics that outlive a level: the chosen mode, the record, settings, services, the faces of the
    // components (cleared here so a fresh start never sees a destroyed one), the links and the signals.
    private static readonly Action[] ProcessResets =
    [
        GameplayCore.ResetProcessState,
        PlayerController.ResetProcessState,
        CameraController.ResetInstance,
        UIManager.ResetInstance,
        Tarvel.ResetProcessState,
        CameraMan.ResetInstance,
        SpeakerMan.ResetInstance,
        FirstPrize.ResetInstance,
        Playtime.ResetInstance,
        Nerd.ResetInstance,
        static () => Cassette.Instance = null,
        NpcPatrol.ResetFindPlayer,
        static () => MovingObject.signedEntities.Clear(),
        RadarSubjects.ResetProcessState,
        IntroducePopup.ResetInstance,
        AdvertScreen.ResetInstance,
        StateStream.ResetInstance,
        GrannyClock.ResetInstance,
        YouCanThinkPad.ResetInstance,
        GlobalSound.ResetInstance,
        GlobalData.ResetInstance,
        static () => GameDesign.Instance = null,
        static () => UIDefine.Instance = null,
        ItemDefine.ResetInstance,
        static () => PlayerData._data = null,
        DataManager.ResetProcessState,
        UserConfig.ResetProcessState,
        CheckedPreferences.ResetProcessState,
        DesktopControls.ResetProcessState,
        HudLayout.ResetInstance,
        ControlsSettings.ResetProcessState,
        static () => DesktopWindow.KeepLaunchSize = false,
        MasterMute.ResetProcessState,
        ServiceManager.ResetProcessState,
        LaunchRules.ResetProcessState,
        static () => LoadingScene.IsLoaded = false,
        static () => HudBuilder.ShowFps = false,
        AutoLight.ResetProcessState,
        SignalHub.RemoveAllListeners,
    ];

    /// <summary>Clears the statics that belong to one run; called when a level starts.</summary>
    public static void ResetRun()
    {
        foreach (Action reset in RunResets) reset();
    }

    /// <summary>Back to the state of a fresh launch, signal registrations included.</summary>
    public static void ResetAll()
    {
        ResetRun();
        foreach (Action reset in ProcessResets) reset();
    }
}
