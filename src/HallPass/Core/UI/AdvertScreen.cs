using HallPass.Content.Ui;
using System.Globalization;
using HallPass.Content.Menus;
using Slate.Services;
using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>
/// Draws the ad network's full-screen advert over everything, in every scene: the house product, its
/// headline and pitch, a call to action in the product's colour, a countdown and the close button. Runs
/// on the real clock, so it counts down and closes while the game is paused at time scale 0.
/// </summary>
public sealed class AdvertScreen : Behaviour, IUpdate
{
    /// <summary>Above every game canvas.</summary>
    public const int SortingOrder = 1000;

    public GameObject? page;
    public Image? accentBar;
    public Label? formatText;
    public Label? product;
    public Label? headline;
    public Label? body;
    public Label? countdown;
    public Label? hint;
    public Button? callToAction;
    public Button? closeButton;

    private AdNetwork? network;
    private Engine? engine;
    private ActiveAdvert? shown;

    /// <summary>The screen of the running engine, once the services started.</summary>
    public static AdvertScreen? Instance { get; private set; }

    /// <summary>Forgets the face, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    /// <summary>The advert on screen now, or none.</summary>
    public ActiveAdvert? Shown => shown;

    /// <summary>Makes the screen for <paramref name="adNetwork"/> (once per engine); it survives scene loads.</summary>
    public static AdvertScreen Attach(AdNetwork adNetwork)
    {
        ArgumentNullException.ThrowIfNull(adNetwork);
        if (Instance.IsAlive() && ReferenceEquals(Instance!.engine, Engine.Current))
        {
            Instance.network = adNetwork;
            return Instance;
        }
        AdvertScreen screen = Build();
        screen.network = adNetwork;
        screen.engine = Engine.Current;
        Instance = screen;
        return screen;
    }

    /// <summary>"Reward in N s" while a rewarded advert is unearned, "Close in N s" while an advert cannot be closed yet.</summary>
    public static string CountdownText(ActiveAdvert advert)
    {
        string seconds = ((int)Math.Ceiling(advert.SecondsLeft - Clock.WaitEpsilon)).ToString(CultureInfo.InvariantCulture);
        if (advert.Format == AdFormat.Rewarded) return advert.ForfeitsRewardIfClosed ? "Reward in " + seconds + " s" : "Reward earned!";
        return advert.CanClose ? "You can close the advert" : "Close in " + seconds + " s";
    }

    public void Update()
    {
        ActiveAdvert? advert = network?.Showing;
        if (advert is null || !advert.IsOpen)
        {
            shown = null;
            if (page.IsAlive() && page!.activeSelf) page.SetActive(false);
            return;
        }
        if (!ReferenceEquals(advert, shown)) Present(advert);
        if (countdown.IsAlive()) countdown!.text = CountdownText(advert);
        if (closeButton.IsAlive())
        {
            closeButton!.interactable = advert.CanClose;
            UiKit.Caption(closeButton).alpha = advert.CanClose ? 1f : 0.3f;
        }
        if (hint.IsAlive()) hint!.gameObject.SetActive(advert.ForfeitsRewardIfClosed);
    }

    /// <summary>The close button: closes the advert when it may be closed.</summary>
    public void OnClose() => shown?.Close();

    private void Present(ActiveAdvert advert)
    {
        shown = advert;
        HouseAdvert c = advert.Creative;
        if (formatText.IsAlive()) formatText!.text = advert.Format == AdFormat.Rewarded ? "REWARDED ADVERT" : "ADVERTISEMENT";
        if (product.IsAlive())
        {
            product!.text = c.Product;
            product.color = c.Accent;
        }
        if (headline.IsAlive()) headline!.text = c.Headline;
        if (body.IsAlive()) body!.text = c.Body;
        if (accentBar.IsAlive()) accentBar!.color = c.Accent;
        if (callToAction.IsAlive())
        {
            if (callToAction!.targetGraphic is { } face) face.color = c.Accent;
            UiKit.Caption(callToAction).text = c.CallToAction;
        }
        if (page.IsAlive()) page!.SetActive(true);
    }

    private void OnCallToAction() => shown?.Click();

    private static AdvertScreen Build()
    {
        var root = new GameObject("AdvertScreen");
        Object.DontDestroyOnLoad(root);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        AdvertScreen screen = root.AddComponent<AdvertScreen>();

        RectTransform page = UiKit.Fill("Page", root.transform);
        // The backdrop takes every pointer, so nothing under the advert can be pressed.
        UiKit.Paint(page, new Color(0.025f, 0.027f, 0.04f));
        screen.page = page.gameObject;

        screen.formatText = UiKit.Text(UiKit.Place("Format", page, Anchor.TopLeft, at: new(60f, -40f), size: new(700f, 60f)), "Text", "ADVERTISEMENT",
            30f, new Color(0.55f, 0.56f, 0.62f), TextAnchor.MiddleLeft, bold: true);

        RectTransform pill = UiKit.Place("Countdown", page, Anchor.TopRight, at: new(-190f, -36f), size: new(470f, 80f));
        UiKit.Panel(pill, new Color(1f, 1f, 1f, 0.1f));
        screen.countdown = UiKit.Text(pill.transform, "Text", "", 36f, new Color(0.92f, 0.92f, 0.95f), TextAnchor.MiddleCenter, bold: true);

        RectTransform close = UiKit.Place("Close", page, Anchor.TopRight, at: new(-50f, -30f), size: new(100f, 100f));
        screen.closeButton = UiKit.Button(close, "\u00d7", screen.OnClose, new ButtonLook(new Color(0.2f, 0.21f, 0.26f), Color.white, 72f));

        RectTransform card = UiKit.Place("Card", page, Anchor.Centre, at: new(0f, 10f), size: new(1180f, 660f));
        UiKit.Panel(card, new Color(0.11f, 0.115f, 0.15f));
        RectTransform bar = UiKit.Place("Accent", card, Anchor.Top, at: new(0f, -26f), size: new(1060f, 14f));
        screen.accentBar = UiKit.Panel(bar, Color.white, 0.3f);

        screen.product = UiKit.Text(UiKit.Place("Product", card, Anchor.Top, at: new(0f, -70f), size: new(1060f, 110f)), "Text", "", 80f,
            Color.white, TextAnchor.MiddleCenter, bold: true);
        screen.headline = UiKit.Text(UiKit.Place("Headline", card, Anchor.Top, at: new(0f, -190f), size: new(1060f, 80f)), "Text", "", 54f,
            new Color(0.96f, 0.95f, 0.9f), TextAnchor.MiddleCenter);
        screen.body = UiKit.Text(UiKit.Place("Body", card, Anchor.Top, at: new(0f, -290f), size: new(980f, 150f)), "Text", "", 38f,
            new Color(0.72f, 0.73f, 0.78f), TextAnchor.UpperCenter);

        RectTransform cta = UiKit.Place("CallToAction", card, Anchor.Bottom, at: new(0f, 60f), size: new(560f, 120f));
        screen.callToAction = UiKit.Button(cta, "", screen.OnCallToAction, new ButtonLook(Color.white, new Color(0.06f, 0.06f, 0.08f), 48f));

        screen.hint = UiKit.Text(UiKit.Place("Hint", page, Anchor.Bottom, at: new(0f, 60f), size: new(1400f, 60f)), "Text",
            "Closing now gives no reward", 34f, new Color(0.95f, 0.6f, 0.45f), TextAnchor.MiddleCenter);
        page.gameObject.SetActive(false);
        return screen;
    }
}
