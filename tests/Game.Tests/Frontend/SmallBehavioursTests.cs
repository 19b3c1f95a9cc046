/*
 * Checks small front-end components one at a time: the random loading picture, the delayed hide,
 * the button click sound, the pointer actions and the debug-log switch. Each test builds only the
 * objects it needs inside f.Host.LoadScene and keeps a reference to the component through a
 * captured variable. It then steps the clock or calls the component directly and looks at the
 * public state, the raised events or the log. Each test has its own FrontendHost, which Dispose
 * ends.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Events;
using Forecourt.Engine.UI;
using TorvexGame.Frontend;
using TorvexGame.Scenes.Frontend;

namespace Forecourt.Game.Tests.Frontend;

[Collection(FrontendCollection.Name)]
public class SmallBehavioursTests : IDisposable
{
    private readonly FrontendHost f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void ARandomLoadingImageFadesInShowsAndFadesOutARandomPicture()
    {
        RandomLoadingImage r = null!;
        var sprites = new[] { new Sprite("a"), new Sprite("b"), new Sprite("c") };
        f.Host.LoadScene(_ =>
        {
            var o = SceneObject.CreateUi("Picture");
            o.AddComponent<Image>();
            o.AddComponent<CanvasGroup>();
            r = o.AddComponent<RandomLoadingImage>();
            r.loadingSprites = sprites;
        });
        var group = r.GetComponent<CanvasGroup>()!;
        var image = r.GetComponent<Image>()!;
        // Alpha is about 0.1 after 0.1 s and 0.6 after 0.6 s, so the fade in takes about one
        // second.
        f.Host.Step(1, 0.1f);
        Assert.Contains(image.Sprite, sprites);
        Assert.InRange(group.Alpha, 0.05f, 0.15f);
        f.Host.StepSeconds(0.5f, 0.1f);
        Assert.InRange(group.Alpha, 0.55f, 0.65f);
        f.Host.StepSeconds(1.5f, 0.1f); // faded in and showing
        Assert.Equal(1f, group.Alpha);
        // The total is now 3.6 s. With 1 s of fading in and about 2 s of display, the picture is
        // partway through its fade out.
        f.Host.StepSeconds(1.5f, 0.1f);
        Assert.InRange(group.Alpha, 0.3f, 0.7f); // fading out after the display time
        var picks = new HashSet<Sprite?>();
        for (var i = 0; i < 40; i++)
        {
            // Slightly longer than one cycle of about 4 s, so the samples come from successive
            // pictures.
            f.Host.StepSeconds(4.1f, 0.1f);
            picks.Add(image.Sprite);
        }
        // If the three pictures are equally likely, 40 independent picks miss one of them with a
        // chance of about 3 × (2/3)^40, less than one in a million.
        Assert.Equal(3, picks.Count);
        f.World.Time.TimeScale = 0f; // the fade runs on game time
        var frozen = group.Alpha;
        f.Host.StepSeconds(1f, 0.1f);
        Assert.Equal(frozen, group.Alpha);
    }

    [Fact]
    public void ADelayedHideWaitsForGameTimeAndRaisesItsEvents()
    {
        DisableWithDelay d = null!;
        var events = new List<string>();
        f.Host.LoadScene(_ =>
        {
            d = new SceneObject("Toast").AddComponent<DisableWithDelay>();
            d.onShow = new CallbackList();
            d.onShow.Add(() => events.Add("show"));
            d.onHide = new CallbackList();
            d.onHide.Add(() => events.Add("hide"));
            // Switched off so that ShowAgain has something to show. The expected event list starts
            // with "show", so this switch-off must not raise the hide event.
            d.SceneObject.SetActive(false);
        });
        f.World.Time.TimeScale = 0f;
        d.ShowAgain();
        f.Host.StepSeconds(5f);
        Assert.True(d.SceneObject.ActiveSelf); // shown while time stands still
        f.World.Time.TimeScale = 1f;
        // The 5 s spent at time scale zero do not count: after 1.9 s of game time the object is
        // still shown and after 2.1 s it is hidden, which puts the default delay at about 2 s.
        f.Host.StepSeconds(1.9f);
        Assert.True(d.SceneObject.ActiveSelf);
        f.Host.StepSeconds(0.2f);
        Assert.False(d.SceneObject.ActiveSelf);
        Assert.Equal(["show", "hide"], events);

        // Hiding cancels a pending timer: shown again, hidden by hand, shown again: the full delay applies.
        d.ShowAgain();
        f.Host.StepSeconds(1.5f);
        d.ManualHide();
        d.ShowAgain();
        // 1.5 s + 1 s is more than the 2 s delay, so the first timer would have hidden the object
        // by now had it survived ManualHide. The new timer has run for only 1 s.
        f.Host.StepSeconds(1f);
        Assert.True(d.SceneObject.ActiveSelf);
        // The shorter delay takes over from the running timer, which still had about a second to
        // go.
        d.HideWithCustomDelay(0.2f);
        f.Host.StepSeconds(0.3f);
        Assert.False(d.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AButtonClickSoundPlaysItsClipAndStopsListeningWhenDisabled()
    {
        OnButtonClickSound s = null!;
        SoundManager m = null!;
        var clip = FrontendHost.Tone("ding", 0.5f);
        f.Host.LoadScene(_ =>
        {
            // The click sound is played by the scene's sound manager, so one has to exist beside
            // the button.
            m = SoundManagerPrefab.Create();
            var o = SceneObject.CreateUi("Button");
            o.AddComponent<Image>();
            o.AddComponent<Button>();
            s = o.AddComponent<OnButtonClickSound>();
            s.audioClip = clip;
        });
        f.Host.Step();
        var button = s.GetComponent<Button>()!;
        // The test never sets the button field; the component finds the Button on its own object.
        Assert.Same(button, s.button);
        Assert.Equal(1, button.OnClick.ListenerCount);
        button.OnClick.Invoke();
        Assert.Equal(["ding"], f.PlayingOn(m.sfxSoundSource!));
        s.Enabled = false;
        Assert.Equal(0, button.OnClick.ListenerCount);
        s.Enabled = true;
        Assert.Equal(1, button.OnClick.ListenerCount); // enabling again does not register twice
    }

    [Fact]
    public void PointerActionsRaiseTheirEventsAndOpenOnlyWebAddresses()
    {
        var opened = new List<string>();
        // Collects the addresses in a list instead of opening them, so it has to be replaced
        // before the first call.
        f.World.App.UrlOpener = opened.Add;
        OnPointerUpDown p = null!;
        var events = new List<string>();
        f.Host.LoadScene(_ =>
        {
            p = SceneObject.CreateUi("Link").AddComponent<OnPointerUpDown>();
            p.onPointerUp = new CallbackList();
            p.onPointerUp.Add(() => events.Add("up"));
        });
        // The argument is named because a bare null would fit both the pointer-event overload and
        // the string one.
        p.OnPointerDown(eventData: null!); // no down event set: nothing happens
        p.OnPointerUp(eventData: null!);
        Assert.Equal(["up"], events);
        p.OnPointerDown("https://example.com/privacy");
        // Passed in like the address above, but its scheme is not a web one, so it must not appear
        // in the list.
        p.OnPointerUp("file:///etc/passwd");
        Assert.Equal(["https://example.com/privacy"], opened);
    }

    [Fact]
    public void TheDebugSwitchIsMadeOnDemandWithLoggingOffAndLetsOnlyErrorsThrough()
    {
        f.Host.LoadScene(_ => { });
        // The scene is empty, so reading Instance is what creates the switch; this has to come
        // before the log calls, which depend on it.
        var sw = EnableDisableDebugsLogs.Instance;
        Assert.Equal("EnableDisableDebugsLogs", sw.SceneObject.Name);
        Assert.False(EnableDisableDebugsLogs.EnableDebugLogs);
        f.World.Log.Warning("quiet warning");
        f.World.Log.Error("loud error");
        Assert.False(f.Host.LogSink.Contains("quiet warning"));
        Assert.True(f.Host.LogSink.Contains("loud error"));
    }

    [Fact]
    public void TheDebugSwitchOnAttachesStacksOfTheGamesOwnCodeOnly()
    {
        // The flag is set while the scene is being built, before the switch has lived through a
        // frame.
        f.Host.LoadScene(_ => new SceneObject("switch").AddComponent<EnableDisableDebugsLogs>().enableGameDebugLogs = true);
        f.World.Prefs.SetString("when", "not a date");
        StoredDate.Read("when"); // game code that logs a warning
        // Single also proves that the warning was logged just once.
        var entry = f.Host.LogSink.Entries.Single(e => e.Message.Contains("is not a date")).Message;
        Assert.Matches(@"\n  at ([\w]+\.)*StoredDate\.Read", entry); // with or without a namespace
        Assert.DoesNotContain("Forecourt.Game.Tests", entry); // the test's frames are not the game's code
        Assert.DoesNotContain("Forecourt.Engine", entry);

        // A new scene with a new switch whose flag is left at its default: errors still get
        // through, but without a stack.
        f.Host.LoadScene(_ => new SceneObject("switch").AddComponent<EnableDisableDebugsLogs>());
        f.World.Log.Error("plain error");
        Assert.DoesNotContain("\n  at", f.Host.LogSink.Entries.Single(e => e.Message.StartsWith("plain error")).Message);
    }
}
