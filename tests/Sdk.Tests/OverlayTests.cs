using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Sdk.Tests;

public class OverlayTests
{
    private static void Click(HeadlessHost host, Vector2 at)
    {
        host.MousePosition = at;
        host.Hold(MouseButton.Left);
        host.Step();
        host.Release(MouseButton.Left);
        host.Step();
    }

    /// <summary>Scripted services following the frames, a scene loaded, and the overlay's object.</summary>
    private static Rig Start(out SceneObject overlay)
    {
        var rig = new Rig(followFrames: true);
        rig.Host.LoadScene(_ => new SceneObject("Game"));
        overlay = rig.World.Scenes.FindFirst<ServiceOverlay>()!.SceneObject;
        return rig;
    }

    private static SceneObject Find(SceneObject root, string name) =>
        root.Transform.Children.Select(c => c.SceneObject).Select(c => c.Name == name ? c : FindOrNull(c, name)).First(c => c is not null)!;

    private static SceneObject? FindOrNull(SceneObject root, string name)
    {
        foreach (var c in root.Transform.Children)
        {
            if (c.SceneObject.Name == name) return c.SceneObject;
            if (FindOrNull(c.SceneObject, name) is { } found) return found;
        }
        return null;
    }

    [Fact]
    public void TheCardTakesThePointerAndItsCloseButtonWorksOnRealTimeWhileTheGameIsPaused()
    {
        using var rig = Start(out var root);
        var host = rig.Host;
        AdMobFullScreenAd? ad = null;
        var closed = 0;
        rig.Sdk.AdMob.RaiseAdEventsOnMainThread = true;
        rig.Sdk.AdMob.Load(AdFormat.Interstitial, "ca-app-pub-1234567890123456/2222222222", new AdRequest(), (a, _) => ad = a);
        host.StepSeconds(1.6f);
        ad!.Closed += () => closed++;
        rig.World.Time.TimeScale = 0; // the game pauses while the ad is up
        rig.World.Input.CursorLocked = true;

        ad.Show();
        host.Step();
        var screenCentre = new Vector2(rig.World.ScreenWidth / 2f, rig.World.ScreenHeight / 2f);
        var hit = rig.World.Ui.Raycast(screenCentre);
        Assert.NotNull(hit);
        Assert.True(hit!.Transform.IsChildOf(root.Transform), "the card does not take the pointer");
        Assert.False(rig.World.Input.CursorLocked);
        var close = Find(root, "Close");
        Assert.False(close.ActiveInHierarchy); // no close button during the countdown
        Assert.Equal("AdMob · Interstitial", Find(root, "Title").GetComponent<Text>()!.Content);
        Assert.Equal("ad unit ca-a…", Find(root, "Unit").GetComponent<Text>()!.Content);

        host.StepSeconds(2f);
        Assert.True(close.ActiveInHierarchy);
        Click(host, close.RectTransform!.GetScreenRect().Center);

        Assert.Equal(1, closed);
        Assert.Null(rig.Sdk.Presenter.Current);
        Assert.False(Find(root, "AdCard").ActiveSelf);
        Assert.Null(rig.World.Ui.Raycast(screenCentre));
    }

    [Fact]
    public void ARewardedCardSaysWhenTheRewardIsEarnedAndSkippingEarlyEarnsNothing()
    {
        using var rig = Start(out var root);
        var host = rig.Host;
        var rewards = 0;
        var ads = new List<AdMobFullScreenAd>();
        rig.Sdk.AdMob.RaiseAdEventsOnMainThread = true;
        for (var i = 0; i < 2; i++)
            rig.Sdk.AdMob.Load(AdFormat.Rewarded, "ca-app-pub-1234567890123456/1111111111", new AdRequest(), (a, _) => ads.Add(a!));
        host.StepSeconds(2.1f);
        var status = Find(root, "Status").GetComponent<Text>()!;
        var caption = Find(Find(root, "Close"), "Caption").GetComponent<Text>()!;

        ads[0].Show(_ => rewards++);
        host.StepSeconds(1.2f);
        Assert.Equal("Reward in 3 s", status.Content);
        Assert.Equal("Skip (no reward)", caption.Content);
        Click(host, Find(root, "Close").RectTransform!.GetScreenRect().Center);
        Assert.Equal(0, rewards);

        ads[1].Show(_ => rewards++);
        host.StepSeconds(4.1f);
        Assert.Equal("Reward earned", status.Content);
        Assert.Equal("Close", caption.Content);
        Click(host, Find(root, "Close").RectTransform!.GetScreenRect().Center);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void BannersAreDrawnAtTheirPositionsAndTakeNoPointer()
    {
        using var rig = Start(out var root);
        var host = rig.Host;
        var small = rig.Sdk.AdMob.CreateBanner("ca-app-pub-1234567890123456/4444444444", AdSize.LandscapeAnchoredAdaptive(AdSize.FullWidth), AdPosition.Top);
        var rect = rig.Sdk.AdMob.CreateBanner("ca-app-pub-1234567890123456/5555555555", AdSize.MediumRectangle, AdPosition.BottomLeft);
        small.LoadAd(new AdRequest());
        rect.LoadAd(new AdRequest());
        host.StepSeconds(1.5f);

        var strip = Find(root, "Banner0").RectTransform!.GetScreenRect();
        var box = Find(root, "Banner1").RectTransform!.GetScreenRect();
        Assert.Equal(0, strip.XMin, 1);
        Assert.Equal(rig.World.ScreenWidth, strip.XMax, 1);
        Assert.Equal(rig.World.ScreenHeight, strip.YMax, 1); // across the top
        Assert.Equal((0f, 0f), (box.XMin, box.YMin)); // bottom-left corner
        Assert.True(box.Width / box.Height is > 1.1f and < 1.3f);
        Assert.Null(rig.World.Ui.Raycast(strip.Center));
        Assert.StartsWith("Ad · AdMob banner · ca-a…", Find(Find(root, "Banner0"), "Label").GetComponent<Text>()!.Content);

        small.Hide();
        host.Step();
        Assert.False(Find(root, "Banner1").ActiveSelf); // one banner left, drawn by the first view
        Assert.Equal(box, Find(root, "Banner0").RectTransform!.GetScreenRect());
    }

    [Fact]
    public void TheServicesSurviveASceneLoad()
    {
        using var rig = new Rig(followFrames: true);
        rig.Host.LoadScene(_ => new SceneObject("First"));
        rig.Host.Step();
        rig.Host.LoadScene(_ => new SceneObject("Second"));
        var posted = false;
        rig.Sdk.MainThread.Post(() => posted = true);
        rig.Host.Step();

        Assert.True(posted);
        Assert.NotNull(rig.World.Scenes.FindFirst<ServiceOverlay>());
    }
}
