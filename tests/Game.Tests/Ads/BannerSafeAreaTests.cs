using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.UI;
using Forecourt.Sdk;
using Forecourt.Sdk.Ads;
using TavCode.AdsManager;
using TorvexGame.Ads;
using TorvexGame.Scenes;
using TorvexGame.Scenes.Gameplay;

namespace Forecourt.Game.Tests.Ads;

/// <summary>
/// The UI along the screen's edges gives way to a banner shown there, by the banner's drawn
/// height, and comes back when it hides; without the outside services nothing moves.
/// </summary>
[Collection(Frontend.FrontendCollection.Name)]
public sealed class BannerSafeAreaTests
{
    private const string BannerUnit = "ca-app-pub-1234567890123456/4444444444";

    /// <summary>
    /// Any name other than the first two gives the medium rectangle; the theory's "rect" takes that
    /// branch.
    /// </summary>
    private static AdSize SizeOf(string kind) => kind switch
    {
        "adaptive" => AdSize.LandscapeAnchoredAdaptive(AdSize.FullWidth),
        "banner" => AdSize.Banner,
        _ => AdSize.MediumRectangle,
    };

    private static Rect Screen(SceneObject o) => o.RectTransform!.GetScreenRect();

    /// <summary>The objects of the loaded scenes with one of the names (objects with at least one component).</summary>
    private static SceneObject[] Named(World world, params string[] names)
    {
        // The search returns components, so an object turns up once for each component it has;
        // Distinct reduces that to one entry. Inactive objects are included, which is why callers
        // that need visible parts check for that themselves.
        var all = new List<Component>();
        world.Scenes.FindAll(all, includeInactive: true);
        return all.Select(c => c.SceneObject).Distinct().Where(o => names.Contains(o.Name)).ToArray();
    }

    /// <summary>
    /// Reads the banner as the overlay really drew it, not the size that was asked for. The overlay
    /// and its Banner0 object must exist, so call this only once a banner has come up.
    /// </summary>
    private static Rect DrawnBanner(AdsHost ads) => Screen(ads.Sdk.Overlay!.SceneObject.Transform.FindDeep("Banner0")!.SceneObject);

    /// <summary>A canvas laid out on a reference other than the overlay's, with a bar along each edge of its safe root.</summary>
    private static (Canvas Canvas, BannerSafeArea Safe, SceneObject Top, SceneObject Bottom) BuildHud(AdsHost ads, bool fit = false)
    {
        (Canvas, BannerSafeArea, SceneObject, SceneObject) built = default;
        // The scene callback returns nothing, so the parts leave it through the captured tuple,
        // which holds only nulls until the callback has run.
        ads.Host.LoadScene(_ =>
        {
            var canvas = SceneObject.CreateUi("Hud").AddComponent<Canvas>();
            canvas.ReferenceResolution = new Vector2(1280f, 720f);
            canvas.MatchWidthOrHeight = 1f;
            var safe = BannerSafeArea.AddRoot(canvas.Transform, scaleToFit: fit);
            SceneObject Bar(string name, float y)
            {
                var bar = SceneObject.CreateUi(name, safe.Transform);
                var rt = bar.RectTransform!;
                // Anchors and pivot share the same y, so a bar touches its edge exactly: y = 1
                // hangs it from the top of the safe root and y = 0 stands it on the bottom. It
                // spans the full width and is 40 units high.
                rt.AnchorMin = new Vector2(0f, y);
                rt.AnchorMax = new Vector2(1f, y);
                rt.Pivot = new Vector2(0.5f, y);
                rt.SizeDelta = new Vector2(0f, 40f);
                return bar;
            }
            built = (canvas, safe, Bar("TopBar", 1f), Bar("BottomBar", 0f));
        });
        return built;
    }

    [Theory]
    [InlineData(1280, 720, "adaptive", AdPosition.Top, true, false, false)]
    [InlineData(800, 600, "adaptive", AdPosition.Top, true, false, false)]
    [InlineData(1280, 720, "banner", AdPosition.Top, true, false, false)] // the MAX banner's size, centred
    [InlineData(800, 600, "banner", AdPosition.TopRight, true, false, false)]
    [InlineData(800, 600, "adaptive", AdPosition.Bottom, false, true, false)]
    [InlineData(1280, 720, "rect", AdPosition.BottomLeft, false, false, false)] // a medium rectangle claims no edge
    [InlineData(1280, 720, "adaptive", AdPosition.Top, true, false, true)] // scaled to fit instead
    [InlineData(800, 600, "adaptive", AdPosition.Bottom, false, true, true)]
    public void The_edge_gives_way_to_a_shown_banner_by_its_drawn_height_and_comes_back_when_it_hides(
        int width, int height, string size, AdPosition position, bool top, bool bottom, bool fit)
    {
        using var ads = new AdsHost();
        ads.World.ScreenWidth = width;
        ads.World.ScreenHeight = height;
        var (canvas, safe, topBar, bottomBar) = BuildHud(ads, fit);
        var view = ads.Sdk.AdMob.CreateBanner(BannerUnit, SizeOf(size), position);
        view.LoadAd(new AdRequest());
        ads.Run(1f);
        Assert.True(view.IsLoaded && view.IsVisible);

        var drawn = DrawnBanner(ads);
        var units = drawn.Height / canvas.ScaleFactor;
        Assert.Equal(top ? units : 0f, safe.TopInset, 2);
        Assert.Equal(bottom ? units : 0f, safe.BottomInset, 2);
        if (top) Assert.Equal(drawn.YMin, Screen(topBar).YMax, 1);       // right under the banner
        else Assert.Equal(height, Screen(topBar).YMax, 1);
        if (bottom) Assert.Equal(drawn.YMax, Screen(bottomBar).YMin, 1); // right over it
        else Assert.Equal(0f, Screen(bottomBar).YMin, 1);

        var settle = fit ? BannerSafeArea.EaseSeconds + AdsHost.Frame : AdsHost.Frame; // a scaled root eases
        view.Hide();
        ads.Run(settle);
        Assert.Equal((0f, 0f), (safe.TopInset, safe.BottomInset));
        Assert.Equal((height, 0f), (Screen(topBar).YMax, Screen(bottomBar).YMin));

        view.Show();
        ads.Run(settle);
        Assert.Equal(top ? units : 0f, safe.TopInset, 2);
        Assert.Equal(bottom ? units : 0f, safe.BottomInset, 2);
    }

    /// <summary>A scaled root (the menu) eases to its new size when the banner comes or goes, rather than jumping in one frame.</summary>
    [Theory]
    [InlineData(AdPosition.Top)]
    [InlineData(AdPosition.Bottom)]
    public void A_scaled_root_eases_to_its_new_size_without_a_jump(AdPosition position)
    {
        using var ads = new AdsHost();
        var (_, safe, _, _) = BuildHud(ads, fit: true);
        var view = ads.Sdk.AdMob.CreateBanner(BannerUnit, SizeOf("adaptive"), position);
        view.LoadAd(new AdRequest());
        ads.Run(1f);
        var fitted = safe.Transform.LocalScale.X;
        Assert.True(fitted < 1f);

        foreach (var (change, target) in new (Action, float)[] { (view.Hide, 1f), (view.Show, fitted) })
        {
            var from = safe.Transform.LocalScale.X;
            change();
            var scales = new List<float>();
            for (var t = 0f; t < BannerSafeArea.EaseSeconds + 2 * AdsHost.Frame; t += AdsHost.Frame)
            {
                ads.Run(AdsHost.Frame);
                scales.Add(safe.Transform.LocalScale.X);
            }
            Assert.InRange(scales[0], MathF.Min(from, target) + 0.001f, MathF.Max(from, target) - 0.001f); // under way, not there yet
            Assert.Equal(scales.OrderBy(x => target > from ? x : -x), scales); // one way only
            Assert.Equal(target, scales[^1], 4);
        }
    }

    [Fact]
    public void Following_the_banner_allocates_nothing()
    {
        using var ads = new AdsHost();
        var (_, safe, _, _) = BuildHud(ads);
        var view = ads.Sdk.AdMob.CreateBanner(BannerUnit, SizeOf("adaptive"), AdPosition.Top);
        view.LoadAd(new AdRequest());
        ads.Run(1f);
        // A call before the measurement keeps first-use allocations out of the count.
        safe.LateUpdate();

        long bytes = 0;
        for (var i = 0; i < 40; i++)
        {
            // Calls 0, 4, 8 and so on follow a hide, calls 2, 6, 10 and so on follow a show, and
            // the odd ones see no change. The 40 calls thus cover 10 hides, 10 shows and 20 idle
            // frames. Hide and Show run before the counter is read, so their own allocations do
            // not count.
            if (i % 4 == 0) view.Hide();
            if (i % 4 == 2) view.Show();
            var before = GC.GetAllocatedBytesForCurrentThread();
            safe.LateUpdate();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Without_the_outside_services_nothing_moves_and_none_are_started()
    {
        // A plain HeadlessHost takes the place of AdsHost here, so nothing in the test installs
        // the services; the check on SdkServices below confirms that the scene does not do it
        // either.
        var host = new HeadlessHost(new WorldOptions { Seed = 9 });
        host.World.MakeCurrent();
        host.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        host.Step(5);

        var roots = new List<BannerSafeArea>();
        host.World.Scenes.FindAll(roots, includeInactive: true);
        // Assert.All passes on an empty list, so the scene must first be shown to contain safe
        // areas.
        Assert.NotEmpty(roots);
        Assert.All(roots, r => Assert.Equal((0f, 0f), (r.TopInset, r.BottomInset)));
        Assert.False(SdkServices.IsInstalled(host.World));
        host.World.Shutdown();
    }

    /// <summary>The real forecourt: once the facade puts the small banner up, the order, the cash and the pause button sit below it.</summary>
    [Theory]
    [InlineData(1280, 720, 1.0)]
    [InlineData(800, 600, 0.0)] // no AdMob banner: the MAX banner takes its place
    public void The_forecourt_hud_sits_below_the_small_banner(int width, int height, double admobFill)
    {
        using var ads = new AdsHost(s => s.AdMob.For(AdFormat.Banner).FillRate = admobFill);
        ads.World.ScreenWidth = width;
        ads.World.ScreenHeight = height;
        // Shift 1 of the hand-fuelling mode, so that its goal line is on the HUD too.
        ads.World.Prefs.SetInt(GameConstants.SelectedMode, 0);
        ads.World.Prefs.SetInt(PlayerPrefsHolder.SelectedLvlKey(0), 0);
        ads.Host.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        Assert.True(ads.RunUntil(() => ads.Sdk.Presenter.Banners.Any(b => b.IsShowing && b.Format == AdFormat.Banner), 20f), "no banner came up");
        ads.Run(AdsHost.Frame);

        var banner = DrawnBanner(ads);
        Assert.Equal(admobFill > 0 ? AdMobStandIn.NetworkName : MaxStandIn.NetworkName, ads.Sdk.Presenter.Banners.Single(b => b.IsShowing).Network);
        var parts = Named(ads.World, "OrderPanel", "CashPanel", PauseMenu.PauseButtonName, "ShiftGoalHud", "PumpStockPanel");
        Assert.Equal(5, parts.Length);
        Assert.All(parts, p => Assert.True(Screen(p).YMax <= banner.YMin + 0.01f, $"{p.Name} reaches {Screen(p).YMax}, the banner starts at {banner.YMin}"));
        // The pump panel stays under the order panel, whose last line (the status) it must not cover.
        var order = Screen(parts.Single(p => p.Name == "OrderPanel"));
        Assert.True(Screen(parts.Single(p => p.Name == "PumpStockPanel")).YMax <= order.YMin + 0.01f);
    }

    /// <summary>
    /// The menu fits below the banner as a whole: the balances, the titles and the Back buttons share
    /// the top band, so they all move by one and the same scaling and keep clear of each other as designed.
    /// </summary>
    [Fact]
    public void The_menu_fits_below_the_small_banner()
    {
        using var ads = new AdsHost();
        GameScenes.Register(ads.World);
        ads.World.Scenes.LoadNow(MainMenuScene.Name);
        Assert.True(ads.RunUntil(() => ads.Sdk.Presenter.Banners.Any(b => b.IsShowing && b.Format == AdFormat.Banner), 20f), "no banner came up");

        foreach (var panel in new[] { PanelName.ModeSelection, PanelName.VehicleSelection, PanelName.LvlSelection, PanelName.CashShop })
        {
            MainMenuManagerScript.SwitchUiPanel(panel);
            ads.Run(1.5f); // the screen's parts have come in
            var canvas = MainMenuManagerScript.Instance!.uiPanels.First(p => p?.panelName == panel)!.uiCanvas!.Transform;
            var top = Named(ads.World, "CashChip", "GoldChip", "DiamondChip")
                .Append(canvas.FindDeep("Title")!.SceneObject).Append(canvas.FindDeep("Back")!.SceneObject).ToArray();
            AdCallController.HideBanner();
            ads.Run(BannerSafeArea.EaseSeconds + AdsHost.Frame);
            var designed = top.Select(Screen).ToArray();
            AdCallController.ShowBanner();
            ads.Run(BannerSafeArea.EaseSeconds + AdsHost.Frame);
            var banner = DrawnBanner(ads);
            var shown = top.Select(Screen).ToArray();

            var scale = shown[0].Height / designed[0].Height;
            var shift = shown[0].Min - designed[0].Min * scale;
            Assert.True(scale < 1f, $"{panel}: the menu was not fitted below the banner");
            for (var i = 0; i < top.Length; i++)
            {
                Assert.True(top[i].ActiveInHierarchy && shown[i].YMax <= banner.YMin + 0.01f, $"{panel}: {top[i].Name} reaches {shown[i].YMax}, the banner starts at {banner.YMin}");
                Assert.True(Vector2.Distance(shown[i].Min, designed[i].Min * scale + shift) < 0.05f && MathF.Abs(shown[i].Width - designed[i].Width * scale) < 0.05f,
                    $"{panel}: {top[i].Name} moved apart from the rest: {designed[i]} became {shown[i]}");
            }
        }
    }
}
