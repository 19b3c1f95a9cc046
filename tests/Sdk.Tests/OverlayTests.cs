/*
 * Runs the service overlay in a headless host and checks what a player would see and could press:
 * ad cards, the debugger's card and banners. The rigs are built with followFrames, so stepping the
 * host also moves the services' time and delivers their events. Tests look up the overlay's
 * objects by name below its root, compare their screen rectangles and send mouse, touch or key
 * input through the host. While a card is up it must hold the pointer, the cursor and the game's
 * time, and give them back when it closes.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Input;
using Forecourt.Engine.UI;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Presentation;
using Forecourt.Sdk.Settings;

namespace Forecourt.Sdk.Tests;

public class OverlayTests
{
    /// <summary>
    /// The order matters: the layout test filters this list and compares the remaining names in
    /// sequence.
    /// </summary>
    private static readonly string[] CardParts = ["Title", "Unit", "Artwork", "Body", "Source", "Progress", "Status", "Close"];

    /// <summary>
    /// Press and release each get a frame of their own, because a press and release within one
    /// frame might not be seen as a click.
    /// </summary>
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
        rig.Host.LoadScene(scene => _ = new SceneObject("Game"));
        // Looked up after the scene load; the object that carries the overlay is the root for all
        // later searches by name.
        overlay = rig.World.Scenes.FindFirst<ServiceOverlay>()!.SceneObject;
        return rig;
    }

    /// <summary>
    /// Searches depth first below the root, never matching the root itself, and throws when the
    /// name is missing. Inactive objects are found too, which lets tests check that a part is
    /// hidden.
    /// </summary>
    private static SceneObject Find(SceneObject root, string name) =>
        root.Transform.Children.Select(c => c.SceneObject).Select(c => c.Name == name ? c : FindOrNull(c, name)).First(c => c is not null)!;

    private static SceneObject? FindOrNull(SceneObject root, string name)
    {
        foreach (var c in root.Transform.Children)
        {
            if (c.SceneObject.Name == name) return c.SceneObject;
            // A match inside an earlier child wins over a later sibling of the same name.
            if (FindOrNull(c.SceneObject, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// The game sets its time scale to 0 here, yet the card's countdown must still run out after 2
    /// seconds of real time.
    /// </summary>
    [Fact]
    public void TheCardTakesThePointerAndItsCloseButtonWorksOnRealTimeWhileTheGameIsPaused()
    {
        using var rig = Start(out var root);
        var host = rig.Host;
        AdMobFullScreenAd? ad = null;
        var closed = 0;
        // With events raised on the main thread they arrive during host steps, so a plain counter
        // is enough.
        rig.Sdk.AdMob.RaiseAdEventsOnMainThread = true;
        rig.Sdk.AdMob.Load(AdFormat.Interstitial, "ca-app-pub-1234567890123456/2222222222", new AdRequest(), (a, _) => ad = a);
        // Slightly more than the 1.5 seconds the load may take, to leave room for whole frames.
        host.StepSeconds(1.6f);
        ad!.Closed += () => closed++;
        rig.World.Time.TimeScale = 0; // the game pauses while the ad is up
        rig.World.Input.CursorLocked = true;

        ad.Show();
        host.Step();
        var screenCentre = new Vector2(rig.World.ScreenWidth / 2f, rig.World.ScreenHeight / 2f);
        // A hit on the card or anything below the overlay's root means that the game's own UI
        // cannot get the click.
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
        // The card is switched off rather than removed, so it can still be found by name, and the
        // same point on the screen hits nothing again.
        Assert.False(Find(root, "AdCard").ActiveSelf);
        Assert.Null(rig.World.Ui.Raycast(screenCentre));
    }

    /// <summary>Counts the Escape presses and the game time the game beneath the card sees.</summary>
    private sealed class GameProbe : Component, IUpdatable
    {
        public int escapes;
        public void Update()
        {
            // Enter is counted along with Escape, since both keys can close a card.
            if (World.Input.GetKeyDown(KeyCode.Escape) || World.Input.GetKeyDown(KeyCode.Enter)) escapes++;
        }
    }

    /// <summary>
    /// Each row closes the card in a different way, and one starts with a free cursor, so that
    /// restoring is tested in both directions.
    /// </summary>
    [Theory]
    [InlineData("mouse", true)]
    [InlineData("enter", true)]
    [InlineData("escape", false)]
    [InlineData("touch", true)]
    public void WhileACardIsUpTheGameStandsStillAndTheCursorIsFreeAndAfterwardsBothComeBack(string closeWith, bool lockedBefore)
    {
        using var rig = Start(out var root);
        var host = rig.Host;
        var probe = new SceneObject("Probe").AddComponent<GameProbe>();
        AdMobFullScreenAd? ad = null;
        rig.Sdk.AdMob.RaiseAdEventsOnMainThread = true;
        rig.Sdk.AdMob.Load(AdFormat.Interstitial, "ca-app-pub-1234567890123456/2222222222", new AdRequest(), (a, _) => ad = a);
        host.StepSeconds(1.6f);
        rig.World.Input.CursorLocked = lockedBefore;
        rig.World.Input.CursorVisible = !lockedBefore;

        ad!.Show();
        host.Step();
        var time = rig.World.Time;
        // Kept to show later that the game's clock did not move at all while the card was up.
        var gameTime = time.Time;
        Assert.True(time.StandsStill);
        Assert.Equal(1f, time.TimeScale); // the game's own scale is left as it was
        // Whatever the game locks meanwhile (a scene start, a click, Resume), the card keeps the cursor free.
        rig.World.Input.CursorLocked = true;
        host.Tap(KeyCode.Escape); // too early to close: the countdown runs
        // The 2.1 seconds pass the 2-second countdown, yet the card is still open below: the early
        // Escape was ignored, not saved for later.
        host.StepSeconds(2.1f);
        Assert.Equal(gameTime, time.Time);
        Assert.False(rig.World.Input.CursorLocked);
        Assert.True(rig.World.Input.CursorVisible);
        Assert.NotNull(rig.Sdk.Presenter.Current);
        // The card gives back the cursor state the game asked for last, so the lock set above is
        // undone here to match the one from before.
        rig.World.Input.CursorLocked = lockedBefore;

        var close = Find(root, "Close");
        Assert.True(close.ActiveInHierarchy);
        var at = close.RectTransform!.GetScreenRect().Center;
        switch (closeWith)
        {
            case "mouse": Click(host, at); break;
            case "enter": host.Tap(KeyCode.Enter); host.Step(); break;
            case "escape": host.Tap(KeyCode.Escape); host.Step(); break;
            case "touch":
                // The touch begins and ends in separate frames at the same point, which the UI
                // takes as a press of the button.
                host.AddTouch(0, at, TouchPhase.Began);
                host.Step();
                host.AddTouch(0, at, TouchPhase.Ended);
                host.Step();
                break;
        }
        Assert.Null(rig.Sdk.Presenter.Current);
        Assert.Equal(0, probe.escapes); // the keys were the card's
        // The clock is checked one frame after closing, so that the game has had a frame in which
        // its time can move again.
        host.Step();
        Assert.False(time.StandsStill);
        Assert.True(time.Time > gameTime);
        Assert.Equal(lockedBefore, rig.World.Input.CursorLocked);
        Assert.Equal(!lockedBefore, rig.World.Input.CursorVisible);
    }

    /// <summary>
    /// Uses two ads, one skipped and one watched long enough, to show that the reward follows the
    /// time watched and not the closing.
    /// </summary>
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
        // Searched below Close, so that a Caption belonging to some other part cannot be picked
        // up.
        var caption = Find(Find(root, "Close"), "Caption").GetComponent<Text>()!;

        ads[0].Show(_ => rewards++);
        host.StepSeconds(1.2f);
        // With 1.2 seconds gone the card still announces 3 s, and the close button is usable but
        // warns of the loss.
        Assert.Equal("Reward in 3 s", status.Content);
        Assert.Equal("Skip (no reward)", caption.Content);
        Click(host, Find(root, "Close").RectTransform!.GetScreenRect().Center);
        Assert.Equal(0, rewards);

        ads[1].Show(_ => rewards++);
        // After 4.1 seconds the reward is earned and the button's text changes; the reward count
        // is checked once the card has been closed.
        host.StepSeconds(4.1f);
        Assert.Equal("Reward earned", status.Content);
        Assert.Equal("Close", caption.Content);
        Click(host, Find(root, "Close").RectTransform!.GetScreenRect().Center);
        Assert.Equal(1, rewards);
    }

    /// <summary>
    /// The comparisons are strict, so parts that only touch do not overlap: spans 0 to 10 and 10 to
    /// 20 fail on 10 &lt; 10. Both axes must intersect.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private const string LongNetwork = "AppLovin Exchange by way of a mediated partner with a very long name indeed";

    /// <summary>
    /// A MAX interstitial (whose card says which network served it) and the debugger's text card:
    /// every part that shows lies inside the card, which fits the screen, and no two of them overlap.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(800, 600, false)]
    [InlineData(1280, 720, true)]
    [InlineData(800, 600, true)]
    public void TheCardsPartsFitAndDoNotOverlapAtCommonWindowSizes(int width, int height, bool debugger)
    {
        var settings = Rig.Settings();
        settings.Max.For(AdFormat.Interstitial).NetworkName = LongNetwork;
        settings.Presentation.Viewer = AdViewer.Click;
        using var rig = new Rig(settings, followFrames: true);
        rig.Host.LoadScene(scene => _ = new SceneObject("Game"));
        var root = rig.World.Scenes.FindFirst<ServiceOverlay>()!.SceneObject;
        // The size changes after the overlay exists, so the card has to lay itself out for the
        // current window and not for the one at start-up.
        rig.World.ScreenWidth = width;
        rig.World.ScreenHeight = height;
        rig.Sdk.Max.SetSdkKey(new string('k', 86));
        rig.Sdk.Max.InitializeSdk();
        rig.Host.StepSeconds(1f);
        if (debugger)
        {
            rig.Sdk.Max.ShowMediationDebugger();
        }
        else
        {
            rig.Sdk.Max.Interstitials.Load("fedcba9876543210");
            rig.Host.StepSeconds(2f);
            rig.Sdk.Max.Interstitials.Show("fedcba9876543210");
        }
        rig.Host.StepSeconds(2.5f); // an interstitial's Close button shows once its countdown is over
        Assert.NotNull(rig.Sdk.Presenter.Current);

        // Keeps the parts that can be seen: active ones, minus texts with empty content. A part
        // without a Text component, such as a picture, passes the second test because null does
        // not match the pattern.
        var parts = CardParts
            .Select(n => (Name: n, Object: Find(root, n)))
            .Where(p => p.Object.ActiveInHierarchy && p.Object.GetComponent<Text>() is not { Content: "" })
            .Select(p => (p.Name, Rect: p.Object.RectTransform!.GetScreenRect()))
            .ToArray();
        // Pins down which parts each card uses, so that the checks below cannot pass merely
        // because a part went missing.
        Assert.Equal(debugger ? ["Title", "Body", "Close"] : ["Title", "Unit", "Artwork", "Source", "Progress", "Status", "Close"],
            parts.Select(p => p.Name).ToArray());
        var card = Find(root, "Card").RectTransform!.GetScreenRect();
        Assert.True(card.XMin >= 0 && card.YMin >= 0 && card.XMax <= width && card.YMax <= height, $"the card {card} leaves the screen");
        foreach (var (name, rect) in parts)
            Assert.True(rect.XMin >= card.XMin && rect.XMax <= card.XMax && rect.YMin >= card.YMin && rect.YMax <= card.YMax, $"{name} {rect} leaves the card {card}");
        // Starting j at i + 1 compares each pair once and no part with itself: 21 pairs for the
        // seven parts of the interstitial, 3 for the debugger.
        for (var i = 0; i < parts.Length; i++)
            for (var j = i + 1; j < parts.Length; j++)
                Assert.False(Overlap(parts[i].Rect, parts[j].Rect), $"{parts[i].Name} {parts[i].Rect} overlaps {parts[j].Name} {parts[j].Rect}");

        if (!debugger)
        {
            // The network's name comes from outside: it stays on its line, cut where it does not fit.
            var source = Find(root, "Source").GetComponent<Text>()!;
            // The text keeps the full name; only the drawing is cut, since wrapping is off and
            // truncation on.
            Assert.Equal("served by " + LongNetwork, source.Content);
            Assert.True(!source.Wrap && source.Truncate);
        }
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
        // The last argument is a precision of one decimal place, which allows for rounding in the
        // layout. The y axis points up, so the top of the screen is YMax.
        Assert.Equal(0, strip.XMin, 1);
        Assert.Equal(rig.World.ScreenWidth, strip.XMax, 1);
        Assert.Equal(rig.World.ScreenHeight, strip.YMax, 1); // across the top
        Assert.Equal((0f, 0f), (box.XMin, box.YMin)); // bottom-left corner
        // A medium rectangle is 300 by 250, a ratio of 1.2, which must hold whatever the scale of
        // the UI.
        Assert.True(box.Width / box.Height is > 1.1f and < 1.3f);
        // Unlike a card, a banner lets the pointer through to the game.
        Assert.Null(rig.World.Ui.Raycast(strip.Center));
        Assert.StartsWith("Ad · AdMob banner · ca-a…", Find(Find(root, "Banner0"), "Label").GetComponent<Text>()!.Content);

        small.Hide();
        host.Step();
        Assert.False(Find(root, "Banner1").ActiveSelf); // one banner left, drawn by the first view
        // The names belong to drawing positions and not to ads: Banner0 now shows the rectangle
        // that Banner1 drew, in the same place.
        Assert.Equal(box, Find(root, "Banner0").RectTransform!.GetScreenRect());
    }

    /// <summary>
    /// Loads a second scene over the first and then posts work to the main thread; it runs only if
    /// the overlay that serves the queue is still alive and updated.
    /// </summary>
    [Fact]
    public void TheServicesSurviveASceneLoad()
    {
        using var rig = new Rig(followFrames: true);
        rig.Host.LoadScene(scene => _ = new SceneObject("First"));
        rig.Host.Step();
        rig.Host.LoadScene(scene => _ = new SceneObject("Second"));
        var posted = false;
        rig.Sdk.MainThread.Post(() => posted = true);
        rig.Host.Step();

        Assert.True(posted);
        Assert.NotNull(rig.World.Scenes.FindFirst<ServiceOverlay>());
    }
}
