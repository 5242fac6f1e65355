using HallPass.Content.Characters;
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
        RectTransform face = RectTransform.Create("JumpScare", top);
        face.Stretch();
        face.sizeDelta = new Vector2(60f, 60f);
        hud.jumpScareImage = Picture(face, Scare, Color.white);
        face.gameObject.SetActive(false);

        BuildLosePanel(hud, top);
        BuildWinPanel(hud, top);
    }

    private static void BuildLosePanel(UIManager hud, Transform top)
    {
        RectTransform panel = RectTransform.Create("LosePanel", top);
        panel.Stretch();
        panel.gameObject.AddComponent<Image>().color = new Color(0.03f, 0f, 0f, 0.8f);
        hud.losePanel = panel.gameObject.AddComponent<CanvasGroup>();

        RectTransform view = View("LoseView", panel, new Vector2(900f, 600f), Danger);
        hud.confirmLosePanel = view.gameObject;
        Label title = Text(Element("Title", view, new Vector2(0.5f, 1f), new Vector2(0f, -95f), new Vector2(820f, 120f)), UIManager.ReviveTitle, 100f,
            TextAnchor.MiddleCenter, Danger);
        title.bold = true;
        hud.loseText = title;
        Label count = Text(Element("DeathCount", view, Centre, new Vector2(0f, 30f), new Vector2(820f, 210f)), "", 84f, TextAnchor.MiddleCenter, Paper);
        count.bold = true;
        hud.txtDeathCount = count;

        RectTransform first = Layer("FirstDeadView", view);
        TextButton(Element("Revive", first, new Vector2(0.5f, 0f), new Vector2(-195f, 95f), new Vector2(350f, 110f)), ReviveCaption,
            HudSprites.Advert, hud.Revive);
        TextButton(Element("Retry", first, new Vector2(0.5f, 0f), new Vector2(195f, 95f), new Vector2(350f, 110f)), RetryCaption, null, hud.Retry);
        // Under the view, faded in a while after it shows.
        RectTransform later = Element("MainMenu", first, new Vector2(0.5f, 0f), new Vector2(0f, -80f), new Vector2(350f, 96f));
        TextButton(later, MainMenuCaption, null, hud.ConfirmBackToMenu);
        CanvasGroup group = later.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        hud.MainMenuText = group;
        hud.firstDeadView = first.gameObject;

        RectTransform second = Layer("SecondDeadView", view);
        TextButton(Element("Retry", second, new Vector2(0.5f, 0f), new Vector2(-195f, 95f), new Vector2(350f, 110f)), RetryCaption, null, hud.Retry);
        TextButton(Element("MainMenu", second, new Vector2(0.5f, 0f), new Vector2(195f, 95f), new Vector2(350f, 110f)), MainMenuCaption, null,
            hud.ConfirmBackToMenu);
        second.gameObject.SetActive(false);
        hud.secondDeadView = second.gameObject;

        panel.gameObject.SetActive(false);
    }

    private static void BuildWinPanel(UIManager hud, Transform top)
    {
        RectTransform panel = RectTransform.Create("WinPanel", top);
        panel.Stretch();
        panel.gameObject.AddComponent<Image>().color = new Color(0f, 0.02f, 0.03f, 0.82f);

        RectTransform view = View("WinView", panel, new Vector2(980f, 600f), Victory);
        Label title = Text(Element("Title", view, new Vector2(0.5f, 1f), new Vector2(0f, -95f), new Vector2(900f, 120f)), WinTitle, 96f,
            TextAnchor.MiddleCenter, Victory);
        title.bold = true;
        // Right-aligned on one column and never wrapped: the struck-through old record, led by its run of
        // spaces, lands right under the new best time whatever the width of a space.
        Label playTime = Text(Element("PlayTime", view, Centre, new Vector2(0f, 85f), new Vector2(640f, 70f)), "", 52f, TextAnchor.MiddleRight, Paper);
        playTime.enableWordWrapping = false;
        hud.txtPlayTime = playTime;
        Label bestRecord = Text(Element("BestRecord", view, Centre, new Vector2(0f, -35f), new Vector2(640f, 140f)), "", 52f, TextAnchor.UpperRight,
            Paper);
        bestRecord.enableWordWrapping = false;
        hud.txtBestRecord = bestRecord;
        TextButton(Element("Retry", view, new Vector2(0.5f, 0f), new Vector2(-205f, 95f), new Vector2(360f, 110f)), RetryCaption, null, hud.Retry);
        TextButton(Element("MainMenu", view, new Vector2(0.5f, 0f), new Vector2(205f, 95f), new Vector2(360f, 110f)), MainMenuCaption, null,
            hud.ConfirmBackToMenu);

        panel.gameObject.SetActive(false);
        hud.winPanel = panel.gameObject;
    }

    /// <summary>A dark rounded panel in the centre with a thin frame in the screen's colour.</summary>
    private static RectTransform View(string name, RectTransform parent, Vector2 size, Color frameColor)
    {
        RectTransform view = Element(name, parent, Centre, new Vector2(0f, 30f), size);
        Image back = Picture(view, HudSprites.Panel, ViewColor);
        back.type = ImageType.Sliced;
        RectTransform frameRect = RectTransform.Create("Frame", view.transform);
        frameRect.Stretch();
        Image frame = Picture(frameRect, HudSprites.Frame, new Color(frameColor.r, frameColor.g, frameColor.b, 0.7f));
        frame.type = ImageType.Sliced;
        frame.raycastTarget = false;
        return view;
    }

    /// <summary>A child covering its parent, to switch a group of controls as one.</summary>
    private static RectTransform Layer(string name, RectTransform parent)
    {
        RectTransform layer = RectTransform.Create(name, parent.transform);
        layer.Stretch();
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
