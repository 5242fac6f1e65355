using HallPass.Core;
using HallPass.Core.Interactings;
using HallPass.Core.UI;

namespace HallPass.Content.Hud;

/// <summary>
/// The school with the notebook pad open on its first notebook and the handle's drift stilled, for trying
/// the drag by hand or with real pointer events: the log says where the handle stands after each drag.
/// A developer's scene; the notebook is collected if the handle is left in the band long enough.
/// </summary>
public static class PadBenchScene
{
    public const string SceneName = "Notebook pad bench";
    public const string OpenLine = "Pad bench: pad open, handle at x ";
    public const string DragLine = "Pad bench: handle at x ";

    public static void Register(SceneRegistry scenes, int buildIndex) => scenes.Register(buildIndex, SceneName, Build);

    public static void Build()
    {
        Scenes.SchoolScene.Build(hard: false);
        new GameObject("Pad bench").AddComponent<BenchDriver>();
    }

    private sealed class BenchDriver : Behaviour
    {
        private YouCanThinkPad? pad;
        private Action<Vector2>? onDropped;

        protected override void Start() => SignalHub.OnGameInited.AddListener(Open);

        protected override void OnDestroy()
        {
            SignalHub.OnGameInited.RemoveListener(Open);
            if (onDropped is not null && pad.IsAlive() && pad!.dragComponent.IsAlive()) pad.dragComponent!.onDropped.RemoveListener(onDropped);
        }

        private void Open()
        {
            pad = YouCanThinkPad.Instance;
            NoteBook? note = Object.FindFirstObjectByType<NoteBook>();
            if (!pad.IsAlive() || note is null)
            {
                Log.Error("Pad bench: the scene has no notebook pad or no notebook.");
                return;
            }
            note.canbeInteract = false;
            pad!.Show(note);
            pad.chaosSpeed = 0f;
            pad.autoVelocity = 0f;
            if (pad.dragComponent.IsAlive())
            {
                onDropped ??= _ => Log.Info(DragLine + Format(pad.dragComponentTransform!.anchoredPosition.x));
                pad.dragComponent!.onDropped.AddListener(onDropped);
            }
            Log.Info(OpenLine + Format(pad.dragComponentTransform.IsAlive() ? pad.dragComponentTransform!.anchoredPosition.x : 0f));
        }

        private static string Format(float x) => x.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
