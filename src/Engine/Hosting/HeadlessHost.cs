using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Input;
using Forecourt.Engine.Scenes;

namespace Forecourt.Engine.Hosting;

/// <summary>
/// Runs a world without a window: build a scene, script input, step frames, read state.
/// Everything the world logs is kept in <see cref="LogSink"/>.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultDelta = 1f / 60f;

    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();
    private static readonly MouseButton[] AllButtons = Enum.GetValues<MouseButton>();
    private readonly HashSet<KeyCode> heldKeys = new();
    private readonly HashSet<KeyCode> tapKeys = new();
    private readonly HashSet<MouseButton> heldButtons = new();
    private readonly HashSet<MouseButton> tapButtons = new();
    private static readonly GamepadButton[] AllPadButtons = Enum.GetValues<GamepadButton>();
    private readonly HashSet<GamepadButton> heldPad = new();
    private readonly HashSet<GamepadButton> tapPad = new();
    private readonly float[] padAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly List<Touch> nextTouches = new();
    private Vector2 nextMouseDelta;
    private int sceneCounter;

    public HeadlessHost(WorldOptions? options = null)
    {
        World = new World(options);
        LogSink = new MemoryLogSink();
        World.Log.AddSink(LogSink);
        Recorder = new RecorderBackend(this);
        World.Backend = Recorder;
    }

    public World World { get; }
    public MemoryLogSink LogSink { get; }
    public RecorderBackend Recorder { get; }
    public InputState Input => World.Input;

    /// <summary>Mouse position used for the coming frames (screen pixels, origin bottom-left).</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Called after the scripted input is applied each frame, for anything else a test sets.</summary>
    public Action<InputState>? OnInput { get; set; }

    /// <summary>Registers and loads a scene at once; the lifecycle of its objects runs as in a real load.</summary>
    public Scene LoadScene(Action<Scene> build, string? name = null, LoadSceneMode mode = LoadSceneMode.Single)
    {
        World.MakeCurrent();
        name ??= $"Test{++sceneCounter}";
        if (!World.Scenes.IsRegistered(name)) World.Scenes.Register(name, 1000 + sceneCounter, build);
        return World.Scenes.LoadNow(name, mode)!;
    }

    public void Step(int frames = 1, float delta = DefaultDelta)
    {
        for (var i = 0; i < frames; i++) World.Step(delta);
    }

    /// <summary>Steps whole frames of <paramref name="delta"/> until at least <paramref name="seconds"/> of real time passed.</summary>
    public void StepSeconds(float seconds, float delta = DefaultDelta)
    {
        var frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        Step(Math.Max(1, frames), delta);
    }

    /// <summary>Steps until the condition holds or the frame limit is reached; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float delta = DefaultDelta)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step(delta);
        }
        return condition();
    }

    public void Hold(KeyCode key) => heldKeys.Add(key);
    public void Release(KeyCode key) => heldKeys.Remove(key);
    /// <summary>The key goes down for the next frame only.</summary>
    public void Tap(KeyCode key) => tapKeys.Add(key);

    public void Hold(MouseButton button) => heldButtons.Add(button);
    public void Release(MouseButton button) => heldButtons.Remove(button);
    public void Tap(MouseButton button) => tapButtons.Add(button);

    /// <summary>A plugged-in gamepad for the coming frames; unplugging lets go of its buttons and sticks.</summary>
    public bool GamepadConnected
    {
        get => gamepadConnected;
        set
        {
            gamepadConnected = value;
            if (value) return;
            heldPad.Clear();
            tapPad.Clear();
            Array.Clear(padAxes);
        }
    }

    private bool gamepadConnected;

    // Pressing a gamepad button plugs the gamepad in, as a player would have done first.
    public void Hold(GamepadButton button) { GamepadConnected = true; heldPad.Add(button); }
    public void Release(GamepadButton button) => heldPad.Remove(button);
    public void Tap(GamepadButton button) { GamepadConnected = true; tapPad.Add(button); }

    /// <summary>A stick or trigger axis held at <paramref name="value"/> until set again.</summary>
    public void SetAxis(GamepadAxis axis, float value)
    {
        GamepadConnected = true;
        padAxes[(int)axis] = value;
    }

    /// <summary>Mouse movement (pixels) delivered with the next frame.</summary>
    public void MoveMouse(Vector2 pixels) => nextMouseDelta += pixels;

    /// <summary>A touch delivered with the next frame.</summary>
    public void AddTouch(int fingerId, Vector2 position, TouchPhase phase, Vector2 delta = default) =>
        nextTouches.Add(new Touch(fingerId, position, delta, phase));

    public void ReleaseAll()
    {
        heldKeys.Clear();
        heldButtons.Clear();
        heldPad.Clear();
        Array.Clear(padAxes);
    }

    internal void ApplyInput(InputState input)
    {
        foreach (var k in AllKeys) input.SetKey(k, heldKeys.Contains(k) || tapKeys.Contains(k));
        foreach (var b in AllButtons) input.SetMouseButton(b, heldButtons.Contains(b) || tapButtons.Contains(b));
        input.GamepadConnected = gamepadConnected;
        foreach (var b in AllPadButtons) input.SetGamepadButton(b, heldPad.Contains(b) || tapPad.Contains(b));
        for (var i = 0; i < padAxes.Length; i++) input.SetGamepadAxis((GamepadAxis)i, padAxes[i]);
        tapKeys.Clear();
        tapButtons.Clear();
        tapPad.Clear();
        input.MousePosition = MousePosition;
        input.MouseDelta = nextMouseDelta;
        nextMouseDelta = Vector2.Zero;
        foreach (var t in nextTouches) input.AddTouch(t);
        nextTouches.Clear();
        OnInput?.Invoke(input);
    }
}
