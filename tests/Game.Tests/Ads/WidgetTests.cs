/*
 * Tests the small components that sit on menu panels and react when their panel opens or closes:
 * the ad label, the rewarded button and the two banner widgets. PanelWith builds a closed panel
 * holding one widget in a scene added beside the ad layer. A test then opens or closes the panel
 * with SetActive and reads the widget's own active flag, the presenter's banners or the journal.
 */
using System.Text.Json.Nodes;
using Forecourt.Engine.Core;
using Forecourt.Engine.Scenes;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Settings;
using TavCode.AdsManager;

namespace Forecourt.Game.Tests.Ads;

[Collection(Frontend.FrontendCollection.Name)]
public sealed class WidgetTests
{
    /// <summary>
    /// Returns with the panel inactive, so that the test's own SetActive(true) is the opening it
    /// examines. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (AdsHost Ads, SceneObject Panel) PanelWith<T>(JsonObject? remote = null, Action<T>? configure = null) where T : Component, new()
    {
        var ads = AdChoiceRig.Start(Loaded.None, remote, configure: s => s.Presentation.Viewer = AdViewer.WatchToEnd);
        ads.Sdk.Settings.AdMob.For(AdFormat.MediumRectangle).FillRate = 1;
        SceneObject? panel = null;
        ads.Host.LoadScene(_ =>
        {
            panel = new SceneObject("Panel");
            var widget = new SceneObject("Widget", panel.Transform).AddComponent<T>();
            configure?.Invoke(widget);
            panel.SetActive(false);
        }, mode: LoadSceneMode.Additive);
        return (ads, panel!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ad_label_takes_itself_away_when_ads_are_off(bool adsOn)
    {
        var (ads, panel) = PanelWith<EnableDisableAdLabel>(new JsonObject { ["IsAdsEnabled"] = adsOn });
        using (ads)
        {
            panel.SetActive(true);
            // ActiveSelf is the widget's own flag. The open parent does not affect it, so false
            // here means that the widget switched itself off.
            Assert.Equal(adsOn, panel.Transform.Children[0].SceneObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_button_follows_its_remote_switch(bool enabled)
    {
        var (ads, panel) = PanelWith<EnableDisableRewardedBtn>(new JsonObject { ["EnableRewardBtn"] = enabled });
        using (ads)
        {
            panel.SetActive(true);
            Assert.Equal(enabled, panel.Transform.Children[0].SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_small_banner_widget_with_both_flags_shows_and_at_once_hides()
    {
        var (ads, panel) = PanelWith<ShowHideSmallBanner>(configure: w => w.isShowBanner = w.isHideBanner = true);
        using (ads)
        {
            ads.Run(6f); // the banners have loaded meanwhile
            // Starts from a hidden banner and an empty journal, so what is read below comes from
            // opening the panel.
            AdCallController.HideBanner();
            ads.Sdk.Journal.Clear();
            panel.SetActive(true);
            Assert.DoesNotContain(ads.Sdk.Presenter.Banners, b => b.IsShowing && b.Format == AdFormat.Banner);
            var names = ads.Sdk.Journal.Entries.Select(e => e.Name).ToArray();
            // LastIndexOf gives -1 for a missing name, so this needs a hideBanner entry, and one
            // that comes after the last showBanner.
            Assert.True(Array.LastIndexOf(names, "showBanner") < Array.LastIndexOf(names, "hideBanner"));
        }
    }

    [Fact]
    public void A_rect_banner_panel_hides_the_rectangle_when_closed_and_shows_it_again_when_reopened()
    {
        var (ads, panel) = PanelWith<ShowHideRectBanner>();
        using (ads)
        {
            bool RectShowing() => ads.Sdk.Presenter.Banners.Any(b => b.IsShowing && b.Format == AdFormat.MediumRectangle);
            panel.SetActive(true);
            // Time for the rectangle to load. The reopening below gets none, so the loaded
            // rectangle must reappear at once.
            ads.Run(2f);
            Assert.True(RectShowing());
            panel.SetActive(false);
            Assert.False(RectShowing());
            Assert.True(AdmobManager.IsBigRectBannerHideCall);
            panel.SetActive(true);
            Assert.True(RectShowing());
        }
    }
}
