using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.UI;
using TorvexGame.Controls;
using TorvexGame.Player;

namespace TorvexGame.UI;

/// <summary>
/// The gameplay scene's pause menu. Pausing stops game time (movement, customers, fueling and
/// timers) and shows the panel with Resume, Restart and Home; on desktop it also frees the
/// cursor for the buttons, and the pause key (the player's binding, Escape at first; Start on a
/// gamepad) opens and closes it. It opens by itself when the window loses focus during play and
/// when the gamepad the player was using is unplugged. Restart reloads the scene and Home loads
/// the main menu, both straight away and with time running again.
/// </summary>
public sealed class PauseMenuController : Component, ILateUpdatable
{
    public const string DefaultHomeSceneName = GameConstants.MenuScene;

    public SceneObject? pausePanel;
    public CanvasGroup? pausePanelCanvasGroup;
    public Button? pauseButton;
    public Button? resumeButton;
    public Button? restartButton;
    public Button? homeButton;
    public string homeSceneName = DefaultHomeSceneName;
    public bool hidePanelOnStart = true;
    public bool isPaused;
    public float previousTimeScale = 1f;
    /// <summary>The player whose cursor is freed while paused; found in the scene when unset.</summary>
    public GasPlayerController? player;
    /// <summary>A key of this menu's own that opens and closes it on desktop input; unset, the player's binding counts.</summary>
    public KeyCode? pauseKey;
    /// <summary>Whether losing the window's focus or the gamepad in use opens the menu.</summary>
    public bool pauseWhenInputLost = true;

    private bool gamepadWasIn;

    // One delegate instance each, so removing a listener removes exactly what was added.
    private readonly Action pauseListener, resumeListener, restartListener, homeListener;
    private readonly Action<bool> focusListener;

    public PauseMenuController()
    {
        focusListener = OnFocusChanged;
        pauseListener = Pause;
        resumeListener = Resume;
        restartListener = Restart;
        homeListener = Home;
    }

    public bool IsPaused => isPaused;

    protected override void OnCreated()
    {
        ResolveReferences();
        RegisterButtons();
        if (!hidePanelOnStart) return;
        World.Time.TimeScale = 1f;
        isPaused = false;
        SetPanelVisible(false);
    }

    protected override void OnEnabled()
    {
        RegisterButtons();
        World.App.FocusChanged -= focusListener;
        World.App.FocusChanged += focusListener;
        gamepadWasIn = World.Input.GamepadConnected;
    }

    protected override void OnDisabled()
    {
        UnregisterButtons();
        World.App.FocusChanged -= focusListener;
        if (!isPaused) return;
        World.Time.TimeScale = previousTimeScale;
        isPaused = false;
    }

    /// <summary>
    /// Late, after the player's own Escape handling has freed the cursor, so that closing the
    /// menu with the key leaves the cursor locked.
    /// </summary>
    public void LateUpdate()
    {
        var input = World.Input;
        WatchGamepad(input);
        if (!ControlBindings.For(World).Pressed(GameAction.Pause, input, pauseKey)) return;
        if (!player.Exists()) ResolveReferences();
        if (player.Exists() && player!.UseMobileInput) return;
        if (isPaused) Resume();
        else Pause();
    }

    public void Pause() => SetPaused(true, rememberTimeScale: true);

    /// <summary>A window that loses its focus in play is a player who looked away: the game waits for them.</summary>
    private void OnFocusChanged(bool focused)
    {
        if (focused || isPaused || !pauseWhenInputLost || World.Time.TimeScale <= 0f) return;
        World.Log.Info("The window lost focus: pausing.");
        Pause();
    }

    /// <summary>The gamepad in use going away mid-play pauses; a pad unplugged while the keyboard is in use changes nothing.</summary>
    private void WatchGamepad(InputState input)
    {
        var wasIn = gamepadWasIn;
        gamepadWasIn = input.GamepadConnected;
        if (!wasIn || input.GamepadConnected || !pauseWhenInputLost) return;
        if (isPaused || input.LastDevice != InputDevice.Gamepad || World.Time.TimeScale <= 0f) return;
        World.Log.Info("The gamepad was unplugged: pausing.");
        Pause();
    }

    public void Resume()
    {
        if (isPaused) World.Log.Info("Game resumed.");
        World.Time.TimeScale = previousTimeScale;
        isPaused = false;
        SetPanelVisible(false);
        SetCursorForPlay(true);
    }

    public void Restart()
    {
        World.Time.TimeScale = 1f;
        var scene = World.Scenes.ActiveScene;
        World.Log.Info($"Restarting '{scene.Name}'.");
        if (scene.BuildIndex >= 0) World.Scenes.Load(scene.BuildIndex);
        else World.Scenes.Load(scene.Name);
    }

    public void Home()
    {
        World.Time.TimeScale = 1f;
        var home = string.IsNullOrWhiteSpace(homeSceneName) ? DefaultHomeSceneName : homeSceneName;
        World.Log.Info($"Going home to '{home}'.");
        World.Scenes.Load(home);
    }

    internal void SetPaused(bool paused, bool rememberTimeScale)
    {
        var time = World.Time;
        if (paused && !isPaused) World.Log.Info("Game paused.");
        if (paused)
        {
            if (rememberTimeScale) previousTimeScale = time.TimeScale > 0f ? time.TimeScale : 1f;
            time.TimeScale = 0f;
        }
        else
        {
            time.TimeScale = rememberTimeScale ? previousTimeScale : 1f;
        }
        isPaused = paused;
        SetPanelVisible(paused);
        SetCursorForPlay(!paused);
    }

    internal void SetPanelVisible(bool visible)
    {
        if (pausePanel.Exists()) pausePanel!.SetActive(visible);
        if (pausePanelCanvasGroup.Exists()) pausePanelCanvasGroup!.SetVisible(visible);
    }

    /// <summary>Removes first, so no listener is ever attached twice; a missing button is skipped.</summary>
    internal void RegisterButtons()
    {
        UnregisterButtons();
        if (pauseButton.Exists()) pauseButton!.OnClick.AddListener(pauseListener);
        if (resumeButton.Exists()) resumeButton!.OnClick.AddListener(resumeListener);
        if (restartButton.Exists()) restartButton!.OnClick.AddListener(restartListener);
        if (homeButton.Exists()) homeButton!.OnClick.AddListener(homeListener);
    }

    internal void UnregisterButtons()
    {
        if (pauseButton.Exists()) pauseButton!.OnClick.RemoveListener(pauseListener);
        if (resumeButton.Exists()) resumeButton!.OnClick.RemoveListener(resumeListener);
        if (restartButton.Exists()) restartButton!.OnClick.RemoveListener(restartListener);
        if (homeButton.Exists()) homeButton!.OnClick.RemoveListener(homeListener);
    }

    internal void ResolveReferences()
    {
        if (!pausePanelCanvasGroup.Exists() && pausePanel.Exists()) pausePanelCanvasGroup = pausePanel!.GetComponent<CanvasGroup>();
        if (!pausePanel.Exists() && pausePanelCanvasGroup.Exists()) pausePanel = pausePanelCanvasGroup!.SceneObject;
        if (!player.Exists()) player = World.Scenes.FindFirst<GasPlayerController>();
    }

    /// <summary>Desktop play keeps the cursor locked; the menu needs it free. Touch input has no cursor to manage.</summary>
    private void SetCursorForPlay(bool playing)
    {
        if (!player.Exists()) ResolveReferences();
        if (!player.Exists() || player!.UseMobileInput) return;
        if (!playing) player.SetCursorLocked(false);
        else if (player.lockCursorOnDesktop) player.SetCursorLocked(true);
    }
}
