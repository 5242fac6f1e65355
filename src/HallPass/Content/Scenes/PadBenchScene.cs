using HallPass.Core;
using HallPass.Core.Interactings;
using HallPass.Core.UI;
using Slate.UI;
using HallPass.Content.Hud;

namespace HallPass.Content.Scenes;

/// <summary>
/// The school with the notebook pad open on its first notebook, the handle still and left of the band, for
/// trying the drag by hand or with real pointer events. Once frames come steadily (the first ones compile
/// and upload, and a press shorter than such a frame goes unseen) the log says the pad is ready and where
/// the handle stands, then where it stands after each drag. A developer's scene; the notebook is
/// collected if the handle is left in the band long enough.
/// </summary>
public static class PadBenchScene
{
    public const string SceneName = "Notebook pad bench";
    public const string OpenLine = "Pad bench: ready, handle at x ";
    /// <summary>Where the handle waits: left of the band, so the bar drains until the player drags it in.</summary>
    public const float StartX = -250f;
    private const int SteadyFrames = 10;
    private const float SteadyFrameSeconds = 0.1f;
    public const string DragLine = "Pad bench: handle at x ";

    public static void Register(SceneRegistry scenes, int buildIndex) => scenes.Register(buildIndex, SceneName, Build);

    public static void Build()
    {
        Scenes.SchoolScene.Build(Scenes.SchoolScene.StoryLevel);
        new GameObject("Pad bench").AddComponent<BenchDriver>();
    }

    private sealed class BenchDriver : Behaviour, IUpdate
    {
        private YouCanThinkPad? pad;
        private Action<Vector2>? onDropped;
        private int steady = -1;
        private bool reportedCover;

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
            if (pad.dragComponentTransform.IsAlive()) pad.dragComponentTransform!.anchoredPosition = new Vector2(StartX, 0f);
            if (pad.dragComponent.IsAlive())
            {
                onDropped ??= _ => Log.Info(DragLine + Format(HandleX));
                pad.dragComponent!.onDropped.AddListener(onDropped);
            }
            steady = 0;
        }

        public void Update()
        {
            if (steady < 0 || steady >= SteadyFrames) return;
            steady = Time.unscaledDeltaTime < SteadyFrameSeconds && PadTakesThePointer() ? steady + 1 : 0;
            if (steady == SteadyFrames) Log.Info(OpenLine + Format(HandleX));
        }

        // A cover over the view at the run's start (its fade) takes the pointer until it goes.
        private bool PadTakesThePointer()
        {
            if (!pad.IsAlive() || !pad!.dragComponent.IsAlive() || UiEventSystem.current is not { } ui) return false;
            Canvas.ForceUpdateCanvases();
            GameObject? hit = ui.Raycast(pad.dragComponent!.GetComponent<RectTransform>()!.screenRect.center);
            if (hit is not null && hit.transform.IsChildOf(pad.dragComponent.transform)) return true;
            if (!reportedCover && hit is not null) Log.Info("Pad bench: the pad waits under " + hit.name);
            reportedCover = hit is not null;
            return false;
        }

        private float HandleX => pad.IsAlive() && pad!.dragComponentTransform.IsAlive() ? pad.dragComponentTransform!.anchoredPosition.x : 0f;

        private static string Format(float x) => x.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
