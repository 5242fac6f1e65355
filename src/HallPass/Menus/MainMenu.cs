using System.Globalization;
using HallPass.Core;
using HallPass.Core.DataStorages;
using HallPass.Core.Managers;
using Slate.Storage;
using Slate.Tweening;
using Slate.UI;

namespace HallPass.Menus;

/// <summary>
/// The main menu: mode choice with its description, the start of a game, and the shop's detail panel
/// (buy with coins, or get an entry free by watching a rewarded advert while none is owned).
/// </summary>
public class MainMenu : Behaviour
{
    public const string EndlessModeDescription =
        "The notebooks keep coming back and the teacher never stops hunting; the staff still get in your way and your allies still help. " +
        "How many notebooks can you take before you are caught?";

    public const string StoryModeDescription =
        "- Find all 7 notebooks hidden in the school, then reach the exit\r\n" +
        "- Do not let the teacher catch you\r\n" +
        "- Every notebook you take wakes the teacher further and makes the hunt faster. Opening a door makes a noise that gives you away.\r\n" +
        "- The other staff will not catch you, but they hold you up: detention, jump rope, hugs and gum\r\n" +
        "- You have allies, take advantage of what they can do";

    /// <summary>Real seconds the loading cover takes to fade in before the level loads.</summary>
    public const float LoadingFadeSeconds = 0.25f;
    /// <summary>Alpha of a buy or advert button that cannot be used now.</summary>
    public const float DisabledButtonAlpha = 0.7f;

    public RectTransform? storePanel;
    public ItemInStore? defaultItem;
    public Label? itemDes;
    public Label? priceText;
    public Label? itemName;

    /// <summary>
    /// Leaves the game from the menu (the desktop has no home button): the preferences and the record are
    /// written out first, so nothing a last failed write kept in memory is lost, and the window closes after
    /// this frame.
    /// </summary>
    public static void Quit()
    {
        if (!Preferences.Save()) Log.Error("Some preferences could not be written before quitting");
        if (PlayerData._data is not null) PlayerData.Save();
        Log.Info("Quit from the main menu");
        Engine.Current.RequestQuit();
    }
    public Button? buyBtn;
    public Button? adsBtn;
    public GameObject? cannotBuyPanel;
    public CanvasGroup? buyCanvasGroup;
    public CanvasGroup? adsCanvasGroup;
    public Image? itemIcon;
    public ItemInStore? selectingItem;
    public CanvasGroup? loadingPanel;
    public Label? txtGamemodeDes;
    public GameObject? gameStartPopup;

    private bool starting;

    protected override void OnEnable()
    {
        Time.timeScale = 1f;
        starting = false;
        OnSelectItem(defaultItem);
        if (loadingPanel.IsAlive()) loadingPanel!.gameObject.SetActive(false);
    }

    protected override void Start() => SignalHub.OnCoinChanged.AddListener(UpdateBuyInfo);

    protected override void OnDestroy() => SignalHub.OnCoinChanged.RemoveListener(UpdateBuyInfo);

    public void OpenStore()
    {
        if (storePanel.IsAlive()) storePanel!.gameObject.SetActive(true);
    }

    public void CloseStore()
    {
        if (storePanel.IsAlive()) storePanel!.gameObject.SetActive(false);
    }

    public void OnSelectItem(ItemInStore? itemInStore)
    {
        if (selectingItem.IsAlive()) selectingItem!.SetSelectState(false);
        selectingItem = itemInStore;
        if (selectingItem.IsAlive()) selectingItem!.SetSelectState(true);
        UpdateBuyInfo(0);
    }

    /// <summary>Redraws the detail panel; <paramref name="x"/> is the coin signal's amount and is not used.</summary>
    public void UpdateBuyInfo(int x)
    {
        SetActive(cannotBuyPanel, false);
        ItemInStore? entry = selectingItem.IsAlive() ? selectingItem : null;
        if (entry is null)
        {
            SetText(itemName, "");
            SetText(itemDes, "");
            SetText(priceText, "");
            if (itemIcon.IsAlive()) itemIcon!.color = new Color(0f, 0f, 0f, 0f);
            SetActive(buyBtn, false);
            SetActive(adsBtn, false);
            return;
        }

        if (itemIcon.IsAlive())
        {
            itemIcon!.color = Color.white;
            itemIcon.sprite = entry.ItemIcon;
        }
        SetText(itemName, entry.ItemName);
        SetText(itemDes, entry.itemDesscription);
        SetText(priceText, entry.price.ToString(CultureInfo.InvariantCulture));

        SetInteractable(buyBtn, buyCanvasGroup, PlayerData.Data.coin >= entry.price);
        // Free by advert only while none is owned: for the plunger that is its key at 0.
        SetInteractable(adsBtn, adsCanvasGroup, entry.item is null ? entry.Left == 0 : !entry.HaveAnyLeft);
        SetActive(buyBtn, true);
        SetActive(adsBtn, true);
        if (entry.item is not null && entry.IsCannotBuy)
        {
            SetActive(buyBtn, false);
            SetActive(adsBtn, false);
            SetActive(cannotBuyPanel, true);
        }
    }

    public void Buy()
    {
        ItemInStore? entry = selectingItem.IsAlive() ? selectingItem : null;
        // The buttons of a not-for-sale entry are hidden; a stray call must not sell it either.
        if (entry is null || entry.IsCannotBuy || !PlayerData.SpendCoin(entry.price)) return;
        if (entry.item is null)
        {
            Preferences.SetInt(Expulsion.ExpulsionKey, entry.Left + 1);
            UpdateBuyInfo(0);
            SignalHub.OnItemChange.Invoke();
            ServiceManager.TryLog("buy_expulsion");
            return;
        }
        PlayerData.GainItem(entry.item, 1);
        UpdateBuyInfo(0);
        ServiceManager.TryLog("buy_" + entry.item.itemName);
    }

    /// <summary>
    /// Asks for a rewarded advert for the selected entry. The entry is the one selected when the advert was
    /// asked for: that is what the player watched it for.
    /// </summary>
    public void BuyByAds()
    {
        ItemInStore? entry = selectingItem.IsAlive() ? selectingItem : null;
        if (entry is null || entry.IsCannotBuy) return;
        ServiceManager.ShowReward(isSuccess => OnBuyByAdsResult(entry, isSuccess));
    }

    private void OnBuyByAdsResult(ItemInStore entry, bool isSuccess)
    {
        if (!isSuccess) return;
        if (entry.item is null)
        {
            Preferences.SetInt(Expulsion.ExpulsionKey, 1);
            UpdateBuyInfo(0);
            SignalHub.OnItemChange.Invoke();
            ServiceManager.TryLog("buy_by_ads_expulsion");
            return;
        }
        PlayerData.GainItem(entry.item, 1);
        UpdateBuyInfo(0);
        ServiceManager.TryLog("buy_by_ads_" + entry.item.itemName);
    }

    public void GameModeClick(int gameMode)
    {
        Log.Info($"Game mode chosen: {gameMode}");
        if (gameMode == 1) SetText(txtGamemodeDes, EndlessModeDescription);
        else if (gameMode == 0) SetText(txtGamemodeDes, StoryModeDescription);
        // Set before the popup shows, so a mode label inside it reads the new choice when it is enabled.
        GameplayCore.GameMode = gameMode;
        SetActive(gameStartPopup, true);
    }

    public void CloseGameStartPopup() => SetActive(gameStartPopup, false);

    /// <summary>
    /// Fades the loading cover in over <see cref="LoadingFadeSeconds"/> of real time, then pauses the game,
    /// loads the level and asks for an interstitial whose close resumes time. A second press while a start
    /// is under way does nothing.
    /// </summary>
    public void StartGame(int sceneIndex)
    {
        if (starting) return;
        if (!Engine.Current.Scenes.IsRegistered(sceneIndex))
        {
            Log.Error("There is no level at build index " + sceneIndex.ToString(CultureInfo.InvariantCulture) + "; the game does not start.");
            return;
        }
        starting = true;
        if (!loadingPanel.IsAlive())
        {
            LoadLevel(sceneIndex);
            return;
        }
        CanvasGroup cover = loadingPanel!;
        cover.gameObject.SetActive(true);
        cover.alpha = 0f;
        Tweens.To(() => cover.alpha, v => cover.alpha = v, 1f, LoadingFadeSeconds).SetTarget(cover, "alpha")
            .SetUpdate(true).OnComplete(() => LoadLevel(sceneIndex));
    }

    private static void LoadLevel(int sceneIndex)
    {
        Time.timeScale = 0f;
        SceneManager.LoadSceneAsync(sceneIndex);
        ServiceManager.ShowInter(() => Time.timeScale = 1f);
    }

    private static void SetText(Label? label, string value)
    {
        if (label.IsAlive()) label!.text = value;
    }

    private static void SetActive(Component? c, bool active)
    {
        if (c.IsAlive()) c!.gameObject.SetActive(active);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go.IsAlive()) go!.SetActive(active);
    }

    private static void SetInteractable(Button? button, CanvasGroup? group, bool interactable)
    {
        if (button.IsAlive()) button!.interactable = interactable;
        if (group.IsAlive()) group!.alpha = interactable ? 1f : DisabledButtonAlpha;
    }
}
