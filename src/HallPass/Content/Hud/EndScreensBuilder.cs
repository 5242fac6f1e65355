using HallPass.Content.Characters;
using HallPass.Content.Ui;
using HallPass.Core.Managers;
using Slate.UI;
using static HallPass.Content.Hud.HudBuilder;

namespace HallPass.Content.Hud;

/// <summary>
/// Builds the end-of-run screens on the HUD and wires them to its manager: the full-screen scare
/// picture, the lose panel (title, countdown or failure count, the first-loss view with the revive
/// offer and the later main-menu button, the final view) and the win panel with the times. All start
/// hidden. Units of the 1920×1080 canvas.
/// </summary>
public static class EndScreensBuilder
{
    public const string ReviveCaption = "Revive";
    public const string RetryCaption = "Retry";
    public const string MainMenuCaption = "Main Menu";
    public const string WinTitle = "YOU ESCAPED!";

    private static readonly Color Danger = new(0.93f, 0.18f, 0.14f);
    private static readonly Color Victory = new(0.69f, 0.95f, 0f);
    private static readonly Color ViewColor = new(0.09f, 0.08f, 0.1f, 0.96f);
    private static readonly Lazy<Sprite> scare = new(PaintScare);

    /// <summary>The chaser's face on a screen-shaped picture, so that it fills the screen undistorted.</summary>
    public static Sprite Scare => scare.Value;

    public static void Build(UIManager hud, Transform top)
    {
        // Larger than the screen by the shake's reach, so its edges never show.
        RectTransform face = UiKit.Fill("JumpScare", top, -30f);
        hud.jumpScareImage = UiKit.Paint(face, Color.white, Scare);
        face.gameObject.SetActive(false);

        BuildLosePanel(hud, top);
        BuildWinPanel(hud, top);
    }

    private static void BuildLosePanel(UIManager hud, Transform top)
    {
        RectTransform panel = UiKit.Fill("LosePanel", top);
        UiKit.Paint(panel, new Color(0.03f, 0f, 0f, 0.8f));
        hud.losePanel = panel.gameObject.AddComponent<CanvasGroup>();

        RectTransform view = View("LoseView", panel, new Vector2(900f, 600f), Danger);
        hud.confirmLosePanel = view.gameObject;
        Label title = UiKit.Label(UiKit.Place("Title", view, Anchor.Top, at: new(0f, -95f), size: new(820f, 120f), pivot: Anchor.Centre),
            UIManager.ReviveTitle, 100f, Danger);
        title.bold = true;
        hud.loseText = title;
        Label count = UiKit.Label(UiKit.Place("DeathCount", view, Anchor.Centre, at: new(0f, 30f), size: new(820f, 210f)), "", 84f, Paper);
        count.bold = true;
        hud.txtDeathCount = count;

        RectTransform first = Layer("FirstDeadView", view);
        UiKit.Button(UiKit.Place("Revive", first, Anchor.Bottom, at: new(-195f, 95f), size: new(350f, 110f), pivot: Anchor.Centre), ReviveCaption,
            hud.Revive, HudBuilder.Look, HudSprites.Advert);
        UiKit.Button(UiKit.Place("Retry", first, Anchor.Bottom, at: new(195f, 95f), size: new(350f, 110f), pivot: Anchor.Centre), RetryCaption,
            hud.Retry, HudBuilder.Look);
        // Under the view, faded in a while after it shows.
        RectTransform later = UiKit.Place("MainMenu", first, Anchor.Bottom, at: new(0f, -80f), size: new(350f, 96f), pivot: Anchor.Centre);
        UiKit.Button(later, MainMenuCaption, hud.ConfirmBackToMenu, HudBuilder.Look);
        CanvasGroup group = later.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        hud.MainMenuText = group;
        hud.firstDeadView = first.gameObject;

        RectTransform second = Layer("SecondDeadView", view);
        UiKit.Button(UiKit.Place("Retry", second, Anchor.Bottom, at: new(-195f, 95f), size: new(350f, 110f), pivot: Anchor.Centre), RetryCaption,
            hud.Retry, HudBuilder.Look);
        UiKit.Button(UiKit.Place("MainMenu", second, Anchor.Bottom, at: new(195f, 95f), size: new(350f, 110f), pivot: Anchor.Centre),
            MainMenuCaption, hud.ConfirmBackToMenu, HudBuilder.Look);
        second.gameObject.SetActive(false);
        hud.secondDeadView = second.gameObject;

        panel.gameObject.SetActive(false);
    }

    private static void BuildWinPanel(UIManager hud, Transform top)
    {
        RectTransform panel = UiKit.Fill("WinPanel", top);
        UiKit.Paint(panel, new Color(0f, 0.02f, 0.03f, 0.82f));

        RectTransform view = View("WinView", panel, new Vector2(980f, 600f), Victory);
        Label title = UiKit.Label(UiKit.Place("Title", view, Anchor.Top, at: new(0f, -95f), size: new(900f, 120f), pivot: Anchor.Centre), WinTitle,
            96f, Victory);
        title.bold = true;
        // Right-aligned on one column and never wrapped: the struck-through old record, led by its run of
        // spaces, lands right under the new best time whatever the width of a space.
        Label playTime = UiKit.Label(UiKit.Place("PlayTime", view, Anchor.Centre, at: new(0f, 85f), size: new(640f, 70f)), "", 52f, Paper,
            TextAnchor.MiddleRight);
        playTime.enableWordWrapping = false;
        hud.txtPlayTime = playTime;
        Label bestRecord = UiKit.Label(UiKit.Place("BestRecord", view, Anchor.Centre, at: new(0f, -35f), size: new(640f, 140f)), "", 52f, Paper,
            TextAnchor.UpperRight);
        bestRecord.enableWordWrapping = false;
        hud.txtBestRecord = bestRecord;
        UiKit.Button(UiKit.Place("Retry", view, Anchor.Bottom, at: new(-205f, 95f), size: new(360f, 110f), pivot: Anchor.Centre), RetryCaption,
            hud.Retry, HudBuilder.Look);
        UiKit.Button(UiKit.Place("MainMenu", view, Anchor.Bottom, at: new(205f, 95f), size: new(360f, 110f), pivot: Anchor.Centre), MainMenuCaption,
            hud.ConfirmBackToMenu, HudBuilder.Look);

        panel.gameObject.SetActive(false);
        hud.winPanel = panel.gameObject;
    }

    /// <summary>A dark rounded panel in the centre with a thin frame in the screen's colour.</summary>
    private static RectTransform View(string name, RectTransform parent, Vector2 size, Color frameColor)
    {
        RectTransform view = UiKit.Place(name, parent, Anchor.Centre, at: new(0f, 30f), size: size);
        Image back = UiKit.Paint(view, ViewColor, HudSprites.Panel);
        RectTransform frameRect = UiKit.Fill("Frame", view);
        Image frame = UiKit.Paint(frameRect, new Color(frameColor.r, frameColor.g, frameColor.b, 0.7f), HudSprites.Frame);
        frame.raycastTarget = false;
        return view;
    }

    /// <summary>A child covering its parent, to switch a group of controls as one.</summary>
    private static RectTransform Layer(string name, RectTransform parent)
    {
        RectTransform layer = UiKit.Fill(name, parent);
        return layer;
    }

    // The chaser's own figure close up, 16:9, darkening towards the edges.
    private static Sprite PaintScare()
    {
        const int width = 640, height = 360;
        Color[] portrait = ChaserBuilder.ScarePortrait(width, height);
        var image = new SpriteImage(width, height, "Scare");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float dx = (x + 0.5f) / width - 0.5f, dy = (y + 0.5f) / height - 0.5f;
                float dim = 1f - Mathf.Clamp01((MathF.Sqrt(dx * dx * 1.2f + dy * dy * 2.2f) - 0.3f) * 1.6f);
                Color c = portrait[y * width + x];
                image.SetPixel(x, y, new Color(c.r * dim, c.g * dim, c.b * dim, 1f));
            }
        image.Apply();
        return Sprite.Create(image, "Scare");
    }
}
