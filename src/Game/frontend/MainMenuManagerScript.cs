using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TavCode.AdsManager;
using TavCode.Analytics;
using TorvexGame.Frontend;

/// <summary>
/// The main menu's panel manager: shows one panel of <see cref="uiPanels"/> at a time, keeps the
/// stack of panels opened so far for the back buttons, shows the three balances, asks for
/// interstitials at panel changes and finally starts the gameplay through the loading screen.
/// Every front-end screen opens its panel through <see cref="SwitchUiPanel"/>.
/// </summary>
public sealed class MainMenuManagerScript : Component
{
    /// <summary>Seconds of game time between switching to the Loading panel and asking the loading screen for the gameplay scene.</summary>
    public const float LoadingPanelSeconds = 3f;

    public const string NotOpenYetNote = " THE FORECOURT IS NOT OPEN YET!";

    public Text? cashDisplaytxt;
    public Text? goldDisplaytxt;
    public Text? diamondDisplaytxt;

    /// <summary>The panels; an entry's position is the index <see cref="SwitchPanel"/> takes.</summary>
    public UiPanelAdapter?[] uiPanels = [];

    private readonly List<UiPanelAdapter> _uiPanelStack = new();

    private static MainMenuManagerScript? instance;

    /// <summary>The enabled manager, else the first one in the loaded scenes.</summary>
    public static MainMenuManagerScript? Instance => SceneInstance.Find(ref instance, includeInactive: true);

    /// <summary>The panel on top of the stack: the one the player sees.</summary>
    public UiPanelAdapter? OpenPanel => _uiPanelStack.Count > 0 ? _uiPanelStack[^1] : null;

    /// <summary>The stack from the bottom up.</summary>
    public IReadOnlyList<UiPanelAdapter> PanelStack => _uiPanelStack;

    protected override void OnEnabled()
    {
        instance = this;
        SwitchUiPanel(PanelName.MainMenu);
        OnCashUpdate(PlayerPrefsHolder.Cash);
        PlayerPrefsHolder.OnCashUpdate -= OnCashUpdate;
        PlayerPrefsHolder.OnCashUpdate += OnCashUpdate;
        PlayerPrefsHolder.OnGoldUpdate -= OnGoldUpdate;
        PlayerPrefsHolder.OnGoldUpdate += OnGoldUpdate;
        PlayerPrefsHolder.OnDiamondUpdate -= OnDiamondUpdate;
        PlayerPrefsHolder.OnDiamondUpdate += OnDiamondUpdate;
    }

    protected override void OnDisabled()
    {
        PlayerPrefsHolder.OnCashUpdate -= OnCashUpdate;
        PlayerPrefsHolder.OnGoldUpdate -= OnGoldUpdate;
        PlayerPrefsHolder.OnDiamondUpdate -= OnDiamondUpdate;
    }

    protected override void OnStarted() => AdCallController.ShowBanner();

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    // ---- panel changes ----

    /// <summary>The one way to change panels: hides every panel and shows the one named <paramref name="panel"/>.</summary>
    public static void SwitchUiPanel(PanelName panel)
    {
        var manager = Instance;
        if (manager is null)
        {
            World.Current.Log.Error("MainMenuManagerScript Instance is null!");
            return;
        }
        manager.Switch(panel);
    }

    private void Switch(PanelName panel)
    {
        if (uiPanels is null || uiPanels.Length == 0)
        {
            World.Log.Warning("uiPanels array is null or empty!");
            return;
        }
        GameConstants.CurrentOpen = panel;
        World.Log.Info(string.Format(CultureInfo.InvariantCulture, " {0} <<  Opening panel!  ", panel));
        foreach (var entry in uiPanels)
        {
            if (entry is null) continue;
            Hide(entry);
            if (entry.panelName != panel) continue;
            var at = _uiPanelStack.IndexOf(entry);
            if (at < 0)
            {
                _uiPanelStack.Add(entry);
                World.Log.Info(string.Format(CultureInfo.InvariantCulture, " <color=yellow> Panel Stack {0} >>> {1} </color> ", _uiPanelStack.Count, entry.panelName));
            }
            else
            {
                // Coming back to a panel further down closes what was opened on top of it, so
                // that Back from here returns below it rather than to a panel already closed.
                _uiPanelStack.RemoveRange(at + 1, _uiPanelStack.Count - at - 1);
            }
            Show(entry);
            if (panel == PanelName.Loading) Invoke(LoadGameScene, LoadingPanelSeconds);
        }
        ReportScreen(panel);
        SoundManager.PlayBtnClick();
    }

    /// <summary>For buttons wired by position: the interstitial of screen <paramref name="index"/> when switched on, then that panel.</summary>
    public void SwitchPanel(int index)
    {
        if (Instance is null)
        {
            World.Log.Error("MainMenuManagerScript Instance is null!");
            return;
        }
        if (uiPanels is null || index < 0 || index >= uiPanels.Length || uiPanels[index] is not { } entry)
        {
            World.Log.Warning($"SwitchPanel({index}): there is no panel at that position.");
            return;
        }
        World.Log.Info(string.Format(CultureInfo.InvariantCulture, " {0} <<  Opening panel! {1} ", entry.name, index));
        MenuAds.AskScreenInter(index);
        SwitchUiPanel(entry.panelName);
    }

    /// <summary>
    /// Runs a screen's own operation and, when it opened another panel, asks for that panel's
    /// interstitial under its screen switch, as <see cref="SwitchPanel"/> does for its index.
    /// The screens' buttons that lead along the menu are wired through this.
    /// </summary>
    public void WithPanelInter(Action change)
    {
        var before = OpenPanel;
        change();
        if (OpenPanel is { } now && now != before && Array.IndexOf(uiPanels, now) is var index and >= 0)
            MenuAds.AskScreenInter(index);
    }

    /// <summary>Returns to the panel below the top of the stack. The bottom panel stays: there is nothing to return to.</summary>
    public void BackClick()
    {
        if (_uiPanelStack.Count < 2) return;
        var top = _uiPanelStack[^1];
        _uiPanelStack.RemoveAt(_uiPanelStack.Count - 1);
        SetCanvas(top, false);
        World.Log.Info(string.Format(CultureInfo.InvariantCulture, " <color=yellow> Panel Stack POP >>> {0} </color> ", top.panelName));
        var next = _uiPanelStack[^1];
        SetCanvas(next, true);
        World.Log.Info(string.Format(CultureInfo.InvariantCulture, " <color=yellow> Panel Stack POP Active >>> {0} </color> ", next.panelName));
        ReportScreen(next.panelName);
    }

    public void HideAllPanels()
    {
        foreach (var entry in uiPanels)
            if (entry?.uiCanvas is { } canvas) canvas.SceneObject.SetActive(false);
    }

    private static void Hide(UiPanelAdapter entry)
    {
        SetCanvas(entry, false);
        entry.obj?.SetActive(false);
        entry.disableObj?.SetActive(true);
    }

    private static void Show(UiPanelAdapter entry)
    {
        SetCanvas(entry, true);
        entry.obj?.SetActive(true);
        entry.disableObj?.SetActive(false);
    }

    private static void SetCanvas(UiPanelAdapter entry, bool shown)
    {
        if (entry.uiCanvas is not { } canvas) return;
        canvas.Enabled = shown;
        canvas.SceneObject.SetActive(shown);
    }

    private static void ReportScreen(PanelName panel) => TavAnalyticsEventManager.Instance?.CustomScreenEvent(panel.ToString());

    // ---- the road to the gameplay ----

    public void LoadGamePlay() => SwitchUiPanel(PanelName.Loading);

    /// <summary>Hands the gameplay scene to the loading screen; without a gameplay scene in this build, says so and returns to the menu.</summary>
    public void LoadGameScene()
    {
        if (!World.Scenes.IsRegistered(GameConstants.GamePlayScene))
        {
            World.Log.Warning($"The scene {GameConstants.GamePlayScene} is not in this build.");
            NotePopupAlert.Instance?.AlertNote(NotOpenYetNote);
            SwitchUiPanel(PanelName.MainMenu);
            return;
        }
        LoadingScript.Instance?.LoadScene(GameConstants.GamePlayScene, false, false);
    }

    public void ShowInterstitial() => MenuAds.ShowInter();

    // ---- the main menu's own panels ----

    public void ExitGameInterface()
    {
        SwitchUiPanel(PanelName.Exit);
        SoundManager.PlayBtnClick();
        MenuAds.ShowInter();
    }

    public void ExitGameYes() => World.App.Quit();

    public void ExitGameNo()
    {
        BackClick();
        SoundManager.PlayBtnClick();
    }

    public void SettingSOpen()
    {
        RememberOpener(PanelName.Setting);
        SwitchUiPanel(PanelName.Setting);
        SoundManager.PlayBtnClick();
        MenuAds.ShowInter();
    }

    public void SettingSCloas()
    {
        BackClick();
        SoundManager.PlayBtnClick();
    }

    public void OpenShopInterface(bool isShowAd)
    {
        RememberOpener(PanelName.CashShop);
        SwitchUiPanel(PanelName.CashShop);
        ShopHandler.Instance?.ShopUiUpdate();
        SoundManager.PlayBtnClick();
        if (isShowAd) MenuAds.ShowInter();
    }

    public void CloseShopInterface()
    {
        BackClick();
        SoundManager.PlayBtnClick();
    }

    private static void RememberOpener(PanelName opening)
    {
        if (GameConstants.CurrentOpen != opening) GameConstants.LastOpened = GameConstants.CurrentOpen;
    }

    /// <summary>Adds <paramref name="value"/> cash once a rewarded video has been watched to the end.</summary>
    public void GetFreeCashOnVideo(int value)
    {
        AdCallController.ShowRewardedVideo(() => PlayerPrefsHolder.Cash += value);
        SoundManager.PlayBtnClick();
    }

    public void MoreGames(string url) => World.App.OpenUrl(url);

    public void PrivacyPolicy(string url) => World.App.OpenUrl(url);

    /// <summary>Opens the app's page on the store (build settings); the opener takes only http and https addresses.</summary>
    public void RateUs()
    {
        var page = StoreSettings.StorePage(out var problem);
        if (page is null)
        {
            World.Log.Warning($"Rate us: no store page to open ({problem}).");
            NotePopupAlert.Instance?.AlertNote(NoStorePageNote);
            return;
        }
        // The player hears of it on screen too when nothing could open the page.
        if (!World.App.OpenUrl(page) || World.App.UrlOpener is null) NotePopupAlert.Instance?.AlertNote(NoBrowserNote);
    }

    public const string NoBrowserNote = " NO BROWSER HERE TO OPEN THE STORE PAGE. ";
    public const string NoStorePageNote = " THE STORE PAGE IS NOT SET IN THIS BUILD. ";

    // ---- balances ----

    public void OnCashUpdate(int value) => Write(cashDisplaytxt, value);

    public void OnGoldUpdate(int value) => Write(goldDisplaytxt, value);

    public void OnDiamondUpdate(int value) => Write(diamondDisplaytxt, value);

    private static void Write(Text? text, int value)
    {
        if (text is not null) text.Content = value.ToString(CultureInfo.InvariantCulture);
    }
}
