using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Templates;
using Forecourt.Sdk;
using TavCode.AdBreak;
using TavCode.AdsManager;
using TavCode.Analytics;
using TavCode.SolarEnginAnalytic;
using TorvexGame.Ads;
using TorvexGame.Scenes.Frontend;

namespace TorvexGame.Scenes.Ads;

/// <summary>
/// The objects of the ad and analytics layers: the ad facade with its templates (the two network
/// managers, the loading-ad screen and the attribution object), the analytics facade, the
/// ad-break manager with its count-down, and the publisher's inspector. They live in the first
/// scene and survive scene loads; a game started in a later scene makes them there, once.
/// </summary>
public static class AdLayerPrefabs
{
    public const int AdBreakSortOrder = 60;
    public const int LoadingAdSortOrder = 70;

    /// <summary>
    /// Builds the ad layer in the scene being built unless it already runs (kept from an earlier
    /// scene). It needs the outside services: the host installs them before the first scene, a
    /// test installs scripted ones; a world without them (a headless test of something else) gets
    /// no ad layer.
    /// </summary>
    public static void Ensure()
    {
        var world = World.Current;
        if (AdCallController.Registered is not null || !SdkServices.IsInstalled(world)) return;
        if (!AdIdsFile.Load(AdIdsFile.Locate(), world.Log) && !AdIdsFile.UsingTestIds)
            world.Log.Warning("Ad identifiers: some ids could not be read; the ads that need them will not load.");

        new SceneObject(TavAnalyticsEventManager.ObjectName).AddComponent<TavAnalyticsEventManager>();
        new SceneObject(GameAnalyticsEvents.ObjectName).AddComponent<GameAnalyticsEvents>();
        BuildAdBreakManager();
        BuildAdCallController();
        new SceneObject(AdDashboard.ObjectName).AddComponent<AdDashboard>().SceneObject.KeepAcrossLoads();
    }

    /// <summary>
    /// A <see cref="ShowHideSmallBanner"/> under <paramref name="parent"/> (or at the scene root):
    /// when it is enabled the small banner is shown and/or hidden. None is made in a world without
    /// the outside services, whose screens have no ads.
    /// </summary>
    public static void SmallBannerWidget(Transform? parent, bool show, bool hide)
    {
        if (!SdkServices.IsInstalled(World.Current)) return;
        var widget = new SceneObject("SmallBannerWidget", parent).AddComponent<ShowHideSmallBanner>();
        widget.isShowBanner = show;
        widget.isHideBanner = hide;
    }

    /// <summary>A <see cref="ShowHideRectBanner"/> on <paramref name="panel"/>: the medium rectangle is up while the panel is open.</summary>
    public static void RectBannerWidget(SceneObject panel)
    {
        if (!SdkServices.IsInstalled(World.Current)) return;
        new SceneObject("RectBannerWidget", panel.Transform).AddComponent<ShowHideRectBanner>();
    }

    private static AdCallController BuildAdCallController()
    {
        var controller = new SceneObject(AdCallController.ObjectName).AddComponent<AdCallController>();
        controller.isAdsBlocked = TorvexGame.Scenes.GameOptions.For(World.Current).AdsBlocked;
        controller.admobManagerPrefab = ObjectTemplate.FromBuilder(AdmobManager.ObjectName, _ => BuildAdmobManager());
        controller.maxManagerPrefab = ObjectTemplate.FromBuilder(MaxAdsManager.ObjectName, _ => BuildMaxManager());
        controller.adLoadingPrefab = ObjectTemplate.FromBuilder(LoadingAdScreen.ObjectName, _ => BuildLoadingAdScreen());
        controller.solarEngineObject = ObjectTemplate.FromBuilder(SolarScript.ObjectName, _ => BuildSolarObject());
        return controller;
    }

    private static SceneObject BuildAdmobManager()
    {
        var o = new SceneObject(AdmobManager.ObjectName);
        o.AddComponent<AdmobManager>();
        o.AddComponent<UmpManager>();
        o.AddComponent<AppOpenAfterInter>();
        return o;
    }

    private static SceneObject BuildMaxManager()
    {
        var o = new SceneObject(MaxAdsManager.ObjectName);
        o.AddComponent<MaxAdsManager>();
        return o;
    }

    private static SceneObject BuildSolarObject()
    {
        var o = new SceneObject(SolarScript.ObjectName);
        o.AddComponent<SolarScript>();
        o.AddComponent<IDFA_Handler>();
        return o;
    }

    /// <summary>The loading panel, the "ad not available" notice, the no-internet popup and the mediation-debugger button.</summary>
    public static SceneObject BuildLoadingAdScreen()
    {
        var canvas = FrontendUi.NewCanvas(LoadingAdScreen.ObjectName, LoadingAdSortOrder);
        canvas.SceneObject.Name = LoadingAdScreen.ObjectName;
        var root = canvas.Transform;
        var screen = canvas.SceneObject.AddComponent<LoadingAdScreen>();

        var panel = FrontendUi.Stretched(root, "BeforeShowAdPanel");
        FrontendUi.Fill(panel, new Color(0.03f, 0.04f, 0.08f, 0.86f), catchesPointer: true);
        var box = FrontendUi.Panel(panel.Transform, "Box", new Vector2(0f, 120f), new Vector2(760f, 220f));
        screen.showTxt = FrontendUi.Label(box.Transform, "ShowTxt", LoadingAdScreen.LoadingText, 72, new Vector2(0f, 20f), new Vector2(740f, 110f), FrontendUi.Accent, bold: true);
        FrontendUi.Label(box.Transform, "Hint", "AN AD IS ON ITS WAY", 30, new Vector2(0f, -62f), new Vector2(740f, 44f), FrontendUi.SubtleText);
        screen.beforeShowAdPanel = panel;

        screen.noInternetOnRewardClick = Notice(root, "AdNotAvailable", " NO AD AVAILABLE RIGHT NOW, TRY AGAIN LATER!", new Vector2(0f, -250f));
        screen.noInternetPopup = Notice(root, "NoInternetPopup", " NO INTERNET CONNECTION!", new Vector2(0f, -380f));

        var debugger = FrontendUi.NewButton(root, "MaxDebugger", "MAX DEBUGGER", new Vector2(800f, -500f), new Vector2(280f, 64f), FrontendUi.Muted,
            () => LoadingAdScreen.Instance.ApplovineMax_EnableDebugger(), fontSize: 26);
        screen.maxTestEnableBtn = debugger.SceneObject;
        return canvas.SceneObject;
    }

    private static SceneObject Notice(Transform root, string name, string text, Vector2 position)
    {
        var bar = FrontendUi.Node(root, name, position, new Vector2(1100f, 110f));
        FrontendUi.Fill(bar, FrontendUi.PanelEdge);
        FrontendUi.Fill(FrontendUi.Node(bar.Transform, "Inner", Vector2.Zero, new Vector2(1092f, 102f)), new Color(0.08f, 0.1f, 0.18f, 0.98f));
        FrontendUi.Label(bar.Transform, "Text", text, 40, Vector2.Zero, new Vector2(1060f, 96f), bold: true);
        bar.SetActive(false);
        return bar;
    }

    /// <summary>The ad-break manager: a count-down popup at the top, and a full-screen notice for the stopping variant.</summary>
    public static AdBreakManager BuildAdBreakManager()
    {
        var canvas = FrontendUi.NewCanvas("AdBreakManager", AdBreakSortOrder);
        var manager = canvas.SceneObject.AddComponent<AdBreakManager>();
        var root = canvas.Transform;

        var main = FrontendUi.Stretched(root, "MainPanel");
        var popup = FrontendUi.Node(main.Transform, "TimerUiPopup", new Vector2(0f, 330f), new Vector2(900f, 120f));
        FrontendUi.Fill(popup, FrontendUi.PanelEdge);
        FrontendUi.Fill(FrontendUi.Node(popup.Transform, "Inner", Vector2.Zero, new Vector2(892f, 112f)), new Color(0.08f, 0.1f, 0.18f, 0.97f));
        manager.countDownText = FrontendUi.Label(popup.Transform, "CountDownText", "", 46, Vector2.Zero, new Vector2(860f, 100f), bold: true);

        var full = FrontendUi.Stretched(main.Transform, "FullScreenUI");
        FrontendUi.Fill(full, new Color(0.03f, 0.04f, 0.08f, 0.94f), catchesPointer: true);
        FrontendUi.Label(full.Transform, "Title", "AD BREAK", 110, new Vector2(0f, 200f), new Vector2(1400f, 140f), FrontendUi.Accent, bold: true);
        manager.timeCounterText = FrontendUi.Label(full.Transform, "TimeCounterText", "", 160, new Vector2(0f, 0f), new Vector2(600f, 200f), bold: true);
        FrontendUi.NewButton(full.Transform, "TapToContinue", "TAP TO CONTINUE", new Vector2(0f, -260f), new Vector2(620f, 110f), FrontendUi.Go,
            () => AdBreakManager.Instance?.TapToContinue());

        manager.mainPanel = main;
        manager.timerUiPopup = popup;
        manager.fullScreenUI = full;
        // A short count-down, then the interstitial; the game is not stopped.
        manager.isUseFullScreen = false;
        manager.isCountDownShow = true;
        main.SetActive(false);
        popup.SetActive(false);
        full.SetActive(false);
        return manager;
    }
}
