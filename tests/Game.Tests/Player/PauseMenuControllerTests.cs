/*
 * Checks the pause menu in a headless host: what pausing does to the time scale, the panel and the
 * cursor, and which events besides the buttons open or close the menu. A test calls Build first,
 * which registers a menu scene, loads a gameplay scene and steps one frame; it then clicks
 * buttons, feeds input or notifies the app, and reads the state back. The scene callback assigns
 * the shared fields, so after a restart they refer to the newly built objects.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Input;
using Forecourt.Engine.Physics;
using Forecourt.Engine.UI;
using TorvexGame.Player;
using TorvexGame.UI;

namespace Forecourt.Game.Tests.Player;

/// <summary>The pause menu over a desktop player, in a scene that Restart can reload, with a main menu for Home.</summary>
[Collection(StaticStateCollection.Name)]
public class PauseMenuControllerTests
{
    private readonly HeadlessHost host = new();
    private PauseMenuController menu = null!;
    private GasPlayerController player = null!;
    private SceneObject panel = null!;
    private Button pause = null!, resume = null!, restart = null!, home = null!;
    private int builds;

    /// <summary>
    /// With buttons false the callback returns before any button is made, so the four button fields
    /// stay null and a test may call only the menu's own methods. With touch true the player is set
    /// to mobile input before its first frame.
    /// </summary>
    private void Build(bool buttons = true, bool touch = false)
    {
        // Home loads this scene by name, so it has to be registered before a test clicks that
        // button.
        host.World.Scenes.Register(GameConstants.MenuScene, 1, scene => _ = new SceneObject("Menu"));
        host.LoadScene(_ =>
        {
            // Reads 1 after Build and 2 once Restart has run the callback again, which tells a
            // real reload from a mere unpause.
            builds++;
            var floor = new SceneObject("Floor");
            // A box 1 high centred at -0.5 has its top at height 0, where the player is placed.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            var p = new SceneObject("Player");
            p.AddComponent<CharacterController>();
            player = p.AddComponent<GasPlayerController>();
            player.forceMobileInput = touch;

            var canvas = SceneObject.CreateUi("PauseCanvas");
            canvas.AddComponent<Canvas>();
            panel = SceneObject.CreateUi("PausePanel", canvas.Transform);
            // The group is not handed to the menu here; the first test relies on the menu finding
            // it on the panel by itself.
            panel.AddComponent<CanvasGroup>();
            menu = canvas.AddComponent<PauseMenuController>();
            menu.pausePanel = panel;
            if (!buttons) return;
            Button B(string name, Transform parent) => SceneObject.CreateUi(name, parent).AddComponent<Button>();
            menu.pauseButton = pause = B("Pause", canvas.Transform);
            menu.resumeButton = resume = B("Resume", panel.Transform);
            menu.restartButton = restart = B("Restart", panel.Transform);
            menu.homeButton = home = B("Home", panel.Transform);
        }, "Gameplay");
        // Tests read their starting state after this frame: the panel hidden and, on desktop
        // input, the cursor locked.
        host.Step();
    }

    private float TimeScale => host.World.Time.TimeScale;

    [Fact]
    public void PauseFreezesTimeAndShowsThePanelAndPausingTwiceStillResumesToOne()
    {
        Build();
        Assert.False(panel.ActiveSelf);
        Assert.Same(panel.GetComponent<CanvasGroup>(), menu.pausePanelCanvasGroup);
        pause.OnClick.Invoke();
        Assert.True(menu.IsPaused);
        Assert.Equal(0f, TimeScale);
        Assert.True(panel.ActiveSelf);
        Assert.True(menu.pausePanelCanvasGroup!.BlocksRaycasts);
        var at = host.World.Time.Time;
        host.Step(10);
        Assert.Equal(at, host.World.Time.Time); // game time stands still

        menu.Pause(); // a remembered scale of 0 becomes 1
        resume.OnClick.Invoke();
        Assert.Equal(1f, TimeScale);
        Assert.False(menu.IsPaused);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0f, menu.pausePanelCanvasGroup.Alpha);
        Assert.False(menu.pausePanelCanvasGroup.BlocksRaycasts);
    }

    [Fact]
    public void ASlowedGameResumesAtItsOwnScale()
    {
        Build();
        // Set before pausing, so that the menu has a scale other than 1 to remember: 0.5 goes to 0
        // and must come back as 0.5.
        host.World.Time.TimeScale = 0.5f;
        menu.Pause();
        menu.Resume();
        Assert.Equal(0.5f, TimeScale);
    }

    [Theory]
    [InlineData("restart", "Gameplay")]
    [InlineData("home", GameConstants.MenuScene)]
    [InlineData("blank home", GameConstants.MenuScene)]
    public void RestartAndHomeLoadTheirSceneWithTimeRunning(string which, string scene)
    {
        Build();
        pause.OnClick.Invoke();
        // A name holding only a space must fall back to the menu scene, just as the untouched
        // setting leads there.
        if (which == "blank home") menu.homeSceneName = " ";
        (which == "restart" ? restart : home).OnClick.Invoke();
        // Read before the next step, so the click itself has to restore time; the newly loaded
        // scene cannot have done it.
        Assert.Equal(1f, TimeScale);
        host.Step();
        Assert.Equal(scene, host.World.Scenes.ActiveScene.Name);
        Assert.Equal(which == "restart" ? 2 : 1, builds);
        if (which != "restart") return;
        Assert.Equal(1f, TimeScale); // the reloaded scene starts unpaused, panel hidden
        Assert.False(host.World.Scenes.FindByName("PausePanel")!.ActiveSelf);
    }

    [Fact]
    public void DisablingWhilePausedUnfreezesAndRemovesTheListeners()
    {
        Build();
        menu.Pause();
        menu.Enabled = false;
        Assert.Equal(1f, TimeScale);
        Assert.False(menu.IsPaused);
        // The test adds no listeners of its own, so zero means the menu took its handler off when
        // it was disabled.
        Assert.Equal(0, pause.OnClick.ListenerCount);
        menu.Enabled = true;
        // Called on top of enabling to show that registration can be repeated: a second handler
        // would make one click act twice.
        menu.RegisterButtons();
        Assert.Equal(1, pause.OnClick.ListenerCount); // never twice
    }

    [Fact]
    public void WithoutButtonsItStillPausesAndResumes()
    {
        Build(buttons: false);
        menu.Pause();
        Assert.Equal(0f, TimeScale);
        menu.Resume();
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void EscapeOpensTheMenuWithTheCursorFreeAndClosesItWithTheCursorLocked()
    {
        Build();
        Assert.True(host.Input.CursorLocked);
        host.Tap(KeyCode.Escape);
        host.Step();
        Assert.True(menu.IsPaused);
        Assert.False(host.Input.CursorLocked);
        Assert.True(host.Input.CursorVisible);

        host.Step();
        host.Tap(KeyCode.Escape);
        host.Step();
        Assert.False(menu.IsPaused);
        Assert.True(host.Input.CursorLocked); // the player's own Escape rule does not free it again

        // Closing by the button must lock the cursor just as closing by the key does.
        menu.Pause();
        resume.OnClick.Invoke();
        Assert.True(host.Input.CursorLocked);
    }

    [Fact]
    public void OnTouchInputTheKeyDoesNothingAndTheCursorIsLeftAlone()
    {
        // On touch input the cursor is not locked to begin with, so a Resume that locked it
        // regardless would fail at the end.
        Build(touch: true);
        host.Tap(KeyCode.Escape);
        host.Step();
        Assert.False(menu.IsPaused);
        pause.OnClick.Invoke();
        resume.OnClick.Invoke();
        Assert.False(host.Input.CursorLocked);
    }

    /// <summary>
    /// The menu opens by itself when the player looks away (the window loses focus) or loses the
    /// gamepad in their hands; nothing happens when time already stands still or when the pad
    /// that went away was not the one in use. Start opens and closes it like the pause key.
    /// </summary>
    [Theory]
    [InlineData("focus lost", true)]
    [InlineData("focus lost while paused", true)]
    [InlineData("focus lost with time stopped", false)]
    [InlineData("focus gained", false)]
    [InlineData("pad in use unplugged", true)]
    [InlineData("idle pad unplugged", false)]
    [InlineData("start", true)]
    [InlineData("start twice", false)]
    [InlineData("rebound pause key", true)]
    [InlineData("escape after rebinding", false)]
    public void LosingFocusOrTheGamepadInUsePausesAndStartToggles(string what, bool paused)
    {
        Build();
        host.Step();
        var app = host.World.App;
        switch (what)
        {
            case "focus lost":
                app.NotifyFocus(false);
                break;
            case "focus lost while paused":
                // Already paused, so losing focus must not act as a toggle and close the menu.
                menu.Pause();
                app.NotifyFocus(false);
                break;
            case "focus lost with time stopped": // the shift's result panel stops time and keeps the menu shut
                host.World.Time.TimeScale = 0f;
                app.NotifyFocus(false);
                break;
            case "focus gained":
                app.NotifyFocus(false);
                // The lost focus has paused the game by itself; after this resume, regaining focus
                // must neither pause again nor stop time.
                menu.Resume();
                app.NotifyFocus(true);
                break;
            case "pad in use unplugged":
                // Three frames of stick input make the gamepad the device in use, which is the
                // condition for unplugging it to pause.
                host.SetAxis(GamepadAxis.LeftY, 1f); // walking on the stick
                host.Step(3);
                host.GamepadConnected = false;
                break;
            case "idle pad unplugged":
                host.GamepadConnected = true;
                host.Step();
                host.Hold(KeyCode.W);              // the keyboard is in use
                host.Step(3);
                host.GamepadConnected = false;
                break;
            case "start":
                host.Tap(GamepadButton.Start);
                break;
            case "start twice":
                host.Tap(GamepadButton.Start);
                // The menu opens in these frames, so the second press finds it open and closes it.
                host.Step(2);
                host.Tap(GamepadButton.Start);
                break;
            case "rebound pause key":
                TorvexGame.Controls.ControlBindings.For(host.World).Rebind(TorvexGame.Controls.GameAction.Pause, KeyCode.P);
                host.Tap(KeyCode.P);
                break;
            case "escape after rebinding":
                // Rebinding replaces the key instead of adding one: P now pauses, and Escape must
                // leave the menu shut.
                TorvexGame.Controls.ControlBindings.For(host.World).Rebind(TorvexGame.Controls.GameAction.Pause, KeyCode.P);
                host.Tap(KeyCode.Escape);
                break;
        }
        host.Step(2);
        Assert.Equal(paused, menu.IsPaused);
        // Three outcomes: 0 when the menu paused; 0 as well when time was stopped beforehand, with
        // the menu shut and the scale left as found; otherwise 1.
        Assert.Equal(paused ? 0f : what == "focus lost with time stopped" ? 0f : 1f, TimeScale);
        Assert.Equal(paused, panel.ActiveSelf);
    }
}
