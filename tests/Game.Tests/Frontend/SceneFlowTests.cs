/*
 * Drives the front end's scene changes on a stepped clock, from splash to menu, and from the
 * loading panel through the loading screen into gameplay. Tests either load the registered game
 * scenes or build a small scene inside f.Host.LoadScene, then advance the host by frames or
 * seconds and check the active scene, the loaded scenes and what the widgets show. The constructor
 * records each SceneLoaded event in loads, so a scene that opens twice shows up as two entries.
 * xUnit makes a new instance for each test, so the host and the list start fresh, and Dispose ends
 * the host.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.UI;
using TorvexGame.Scenes;

namespace Forecourt.Game.Tests.Frontend;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. The tests need that,
/// because they reach components through static members such as PlayerPrefsHolder.Instance and
/// LoadingPanel.OnLoading.
/// </summary>
[Collection(FrontendCollection.Name)]
public class SceneFlowTests : IDisposable
{
    private readonly FrontendHost f = new();
    private readonly List<string> loads = new();

    /// <summary>
    /// Subscribes before a test loads anything, so the first scene is recorded too.
    /// </summary>
    public SceneFlowTests() => f.World.Scenes.SceneLoaded += (s, _) => loads.Add(s.Name);

    public void Dispose() => f.Dispose();

    private string Active => f.World.Scenes.ActiveScene.Name;

    [Fact]
    public void TheSplashFillsItsSliderAndOpensTheMenuOnce()
    {
        GameScenes.Register(f.World);
        f.World.Scenes.LoadNow(GameScenes.FirstScene);
        var splash = f.World.Scenes.FindFirst<SplashLoading>()!;
        f.Host.StepSeconds(1.5f);
        Assert.Equal(SplashScene.Name, Active);
        // The slider has to be about half full after 1.5 s, and the menu is open by 3.5 s.
        Assert.InRange((int)splash.loadingSlider!.Value, 40, 60);
        // The label drops the fraction instead of rounding, hence the cast to int; 98.9 reads
        // "98%" in the next test.
        Assert.Equal((int)splash.loadingSlider.Value + "%", splash.percentageTxt!.Content);
        f.Host.StepSeconds(2f);
        Assert.Equal(MainMenuScene.Name, Active);
        // One more second gives a repeated load time to appear in the list compared below.
        f.Host.StepSeconds(1f);
        Assert.Equal([SplashScene.Name, MainMenuScene.Name], loads);
        // The managers made by the splash survive into the menu.
        Assert.False(PlayerPrefsHolder.Instance.IsDestroyed);
        Assert.Equal("KeptAcrossLoads", PlayerPrefsHolder.Instance.SceneObject.Scene.Name);
    }

    [Fact]
    public void ASliderThatJumpsPast99LoadsOnceAndASecondLoadCallDoesNothing()
    {
        f.RegisterStub("next", 5);
        SplashLoading splash = null!;
        f.Host.LoadScene(_ =>
        {
            splash = new SceneObject("Splash").AddComponent<SplashLoading>();
            splash.loadingSlider = new SceneObject("Slider").AddComponent<Slider>();
            splash.loadingSlider.MaxValue = 100f;
            splash.percentageTxt = new SceneObject("Text").AddComponent<Text>();
            // A very long loading time keeps the splash's own progress near zero in the few steps
            // taken here, so the values assigned below decide the outcome.
            splash.loadingTime = 1000f;
            splash.loadingSceneIndex = 5;
        });
        f.Host.Step(2);
        splash.loadingSlider!.Value = 98.9f;
        Assert.Equal("98%", splash.percentageTxt!.Content);
        Assert.False(splash.isSceneLoading);
        // Goes from 98.9 to 100 without ever being 99, so a check for exactly 99 would miss it.
        // The flag is already set on the next line, with no step in between, so the load starts
        // from the slider's change itself.
        splash.loadingSlider.Value = 100f;
        Assert.True(splash.isSceneLoading);
        // Called while the first load is under way; loads must still hold "next" exactly once.
        splash.LoadScene();
        f.Host.Step(3);
        Assert.Equal("next", Active);
        Assert.Single(loads, "next");
    }

    /// <summary>A panel that preloads "_main_menu" (the name of its scene member), with its fill and text.</summary>
    private LoadingPanel LoadingPanelScene(bool isSplash)
    {
        // The scene's name has to equal the enum member's text, and it is registered before the
        // panel's scene is built so that the preload can find it.
        f.RegisterStub(SceneToLoad._main_menu.ToString(), 1);
        LoadingPanel p = null!;
        f.Host.LoadScene(_ =>
        {
            p = new SceneObject("Loader").AddComponent<LoadingPanel>();
            p.isSplashScene = isSplash;
            p.panel = new SceneObject("Panel");
            p.fillImage = new SceneObject("Fill").AddComponent<Image>();
            p.percentageTxt = new SceneObject("Percent").AddComponent<Text>();
            p.loadingTime = 1f;
        }, "LoadingPanelScene");
        return p;
    }

    [Fact]
    public void ALoadingPanelCountsUpOnRealTimeWhilePausedAndSwitchesOnlyWhenItsFillEnds()
    {
        var p = LoadingPanelScene(isSplash: false);
        Assert.False(p.panel!.ActiveSelf);
        f.Host.Step();
        // With game time stopped, progress can only come from real time.
        f.World.Time.TimeScale = 0f;
        LoadingPanel.OnLoading.Invoke(SceneToLoad._main_menu);
        Assert.True(p.panel.ActiveSelf);

        var seen = new List<int>();
        // Stops one step short of the 1 s loading time, so that the last reading is taken while
        // the fill is still running.
        for (var i = 0; i < 19; i++) // 0.95 s
        {
            f.Host.Step(1, 0.05f);
            seen.Add(int.Parse(p.percentageTxt!.Content.TrimEnd('%')));
        }
        Assert.Equal("LoadingPanelScene", Active); // preloaded long ago, held back
        // Comparing with a sorted copy proves that the number never falls; equal neighbours are
        // allowed.
        Assert.Equal(seen.OrderBy(x => x), seen);
        // Index 9 is the tenth step, 10 × 0.05 = 0.5 s. A quadratic ease-out gives 1 − 0.5² = 0.75
        // there, while a linear fill would show 50 and fail.
        Assert.InRange(seen[9], 70, 80); // half way on the default ease-out, after 0.5 s of real time
        Assert.True(seen[^1] >= 99);
        // Two more steps reach 1.05 s, just past the loading time.
        f.Host.Step(2, 0.05f);
        Assert.Equal("_main_menu", Active);
        Assert.Single(loads, "_main_menu");
    }

    [Fact]
    public void ASplashLoadingPanelLoadsTheMenuByItself()
    {
        LoadingPanelScene(isSplash: true);
        // OnLoading is not invoked here: isSplashScene alone must start the fill, which ends after
        // 1 s.
        f.Host.StepSeconds(1.2f);
        Assert.Equal("_main_menu", Active);
    }

    [Fact]
    public void TheLoadingPanelHandsOverToTheLoadingScreenWhichOpensTheGameplaySceneFourSecondsOfRealTimeLater()
    {
        GameScenes.Register(f.World);
        f.RegisterStub(GameConstants.GamePlayScene, 2);
        f.World.Scenes.LoadNow(MainMenuScene.Name);
        f.Host.Step();
        var loading = LoadingScript.Instance!;
        Assert.False(loading.loadPanel!.ActiveSelf);

        MainMenuManagerScript.Instance!.LoadGamePlay();
        // The steps add up to a timeline: at 2.9 s the loading screen is still hidden, at 3.1 s it
        // is shown, at 6.8 s the menu is still active and at 7.2 s gameplay is open. That is about
        // 3 s for the loading panel and then 4 s for the loading screen.
        f.Host.StepSeconds(2.9f);
        Assert.False(loading.loadPanel.ActiveSelf);
        f.Host.StepSeconds(0.2f);
        Assert.True(loading.loadPanel.ActiveSelf);
        Assert.True(f.Host.LogSink.Contains("Loading Scene Name :> _GamePlayFinal"));
        f.Host.StepSeconds(2f);
        Assert.InRange(loading.loadingSlider!.Value, 40f, 55f);
        // This label rounds to a whole number with F0, unlike the splash's, which cuts the
        // fraction off.
        Assert.Equal($"{loading.loadingSlider.Value:F0}%", loading.percentageTxt!.Content);
        f.Host.StepSeconds(1.7f);
        Assert.Equal(MainMenuScene.Name, Active);
        f.Host.StepSeconds(0.4f);
        Assert.Equal(GameConstants.GamePlayScene, Active);
    }

    [Fact]
    public void LoadingWithoutAGameplaySceneShowsANoteAndReturnsToTheMenu()
    {
        // Registers the menu alone, so the gameplay scene's name is unknown when the panel is
        // done.
        f.World.Scenes.Register(MainMenuScene.Name, MainMenuScene.BuildIndex, MainMenuScene.Build);
        f.World.Scenes.LoadNow(MainMenuScene.Name);
        f.Host.Step();
        MainMenuManagerScript.Instance!.LoadGamePlay();
        // Just past the 3 s at which the loading screen would otherwise take over; its panel must
        // stay closed.
        f.Host.StepSeconds(3.1f);
        var popup = NotePopupAlert.Instance!;
        Assert.True(popup.uiPopupPanel!.ActiveSelf);
        Assert.Equal(MainMenuManagerScript.NotOpenYetNote, popup.txtNoteDisplay!.Content);
        Assert.Equal(PanelName.MainMenu, MainMenuManagerScript.Instance.OpenPanel!.panelName);
        Assert.False(LoadingScript.Instance!.loadPanel!.ActiveSelf);
    }

    private LoadingScript LoadingScriptScene()
    {
        f.RegisterStub("AdditiveA", 20);
        f.RegisterStub("AdditiveB", 21);
        LoadingScript s = null!;
        f.Host.LoadScene(_ =>
        {
            s = new SceneObject("Loading").AddComponent<LoadingScript>();
            s.loadPanel = new SceneObject("Panel");
            s.loadingSlider = new SceneObject("Slider").AddComponent<Slider>();
            s.percentageTxt = new SceneObject("Percent").AddComponent<Text>();
        }, "Base");
        // One step lets the script start before a test calls LoadScene on it.
        f.Host.Step();
        return s;
    }

    /// <summary>
    /// Reads the world anew on each call, in the order in which the scenes are listed.
    /// </summary>
    private string[] Loaded => f.World.Scenes.LoadedScenes.Select(s => s.Name).ToArray();

    [Fact]
    public void TwoAdditiveLoadsLeaveOnlyTheSecondLoaded()
    {
        var s = LoadingScriptScene();
        var completed = 0;
        s.LoadScene("AdditiveA", true, () => completed++);
        Assert.True(s.loadPanel!.ActiveSelf);
        f.Host.Step(10);
        // An additive load keeps Base, so both scenes are listed.
        Assert.Equal(["Base", "AdditiveA"], Loaded);
        Assert.Equal("AdditiveA", s.CurrentAdditiveSceneName);
        Assert.False(s.loadPanel.ActiveSelf);
        Assert.Equal(1, completed);

        s.LoadScene("AdditiveB", true, null);
        // The second additive scene takes the place of the first, while Base stays loaded.
        f.Host.Step(10);
        Assert.Equal(["Base", "AdditiveB"], Loaded);
        Assert.Equal("AdditiveB", s.CurrentAdditiveSceneName);
        Assert.Equal(2, completed); // the callback is kept for later loads
    }

    [Fact]
    public void AnAsyncLoadThatCannotStartIsLoggedAndLeavesThePanelShown()
    {
        var s = LoadingScriptScene();
        // The name is registered nowhere in this test, so the load fails at its start and Base
        // remains the only scene.
        s.LoadScene("NoSuchScene", true, null);
        f.Host.Step();
        Assert.True(f.Host.LogSink.Contains("Failed to load scene: NoSuchScene", LogLevel.Error));
        Assert.True(s.loadPanel!.ActiveSelf);
        Assert.Equal(["Base"], Loaded);
    }

    [Fact]
    public void ALoadByIndexWaitsTheLoadingDurationOfRealTime()
    {
        var s = LoadingScriptScene();
        f.World.Time.TimeScale = 0f;
        s.LoadScene(21, false);
        Assert.True(f.Host.LogSink.Contains("Loading Scene Index :> 21"));
        // Still on Base at 3.9 s and switched at 4.1 s, so the wait is about 4 s, and it runs
        // although the time scale is zero.
        f.Host.StepSeconds(3.9f);
        Assert.Equal("Base", Active);
        f.Host.StepSeconds(0.2f);
        Assert.Equal("AdditiveB", Active);
        // Index 21 is the stub AdditiveB. The load is not additive, so Base is gone.
        Assert.Equal(["AdditiveB"], Loaded);
    }
}
