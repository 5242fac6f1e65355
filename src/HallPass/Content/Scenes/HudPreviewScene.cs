using HallPass.Configs;
using HallPass.Core;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.UI;
using HallPass.Content.Hud;

namespace HallPass.Content.Scenes;

/// <summary>
/// The school with its HUD in a busy moment, for looking at the layout: items in the row with one
/// focused, a notice, a hint, a coin change, a shortened stamina bar. Nothing of it is saved.
/// </summary>
public static class HudPreviewScene
{
    public const string SceneName = "HUD preview";

    public static void Register(SceneRegistry scenes, int buildIndex) => scenes.Register(buildIndex, SceneName, Build);

    public static void Build()
    {
        Scenes.SchoolScene.Build(Scenes.SchoolScene.StoryLevel);
        new GameObject("HUD preview").AddComponent<PreviewDriver>();
    }

    /// <summary>Fills the HUD once the run has started.</summary>
    private sealed class PreviewDriver : Behaviour
    {
        protected override void Start() => SignalHub.OnGameInited.AddListener(Fill);

        protected override void OnDestroy() => SignalHub.OnGameInited.RemoveListener(Fill);

        private void Fill()
        {
            if (ItemDefine.Instance is not { } table || !UIManager.Instance.IsAlive()) return;
            UIManager hud = UIManager.Instance!;
            foreach (ItemIdentity id in new[] { ItemIdentity.Soda, ItemIdentity.AlarmClock, ItemIdentity.Spray, ItemIdentity.Key, ItemIdentity.Bone })
                if (table.GetItem(id) is { } item) GameplayCore.LootItem(item);
            hud.ChooseItem(hud.holdingItems[1]);
            hud.Notice("Go to exit point", -1f);
            StateStream.Instance?.SetState("This door is locked. You need a key", this);
            // A coin change shown without touching the saved balance.
            SignalHub.OnCoinChanged.Invoke(5);
            hud.IsRunning = true;
        }
    }
}
