using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Input of the current frame as a plain object: the desktop backend fills it from the window,
/// tests fill it by script. Call <see cref="BeginFrame"/> before filling a new frame so the
/// pressed/released edges are computed against the previous one.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.F12 + 1;
    private const int ButtonCount = 3;

    // Mouse axes report pixels scaled to the conventional "units" game settings are tuned in.
    public const float MouseAxisPerPixel = 0.1f;

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] heldBefore = new bool[KeyCount];
    private readonly bool[] buttons = new bool[ButtonCount];
    private readonly bool[] buttonsBefore = new bool[ButtonCount];
    private readonly List<Touch> touches = new(10);

    /// <summary>Mouse position in screen pixels, origin bottom-left.</summary>
    public Vector2 MousePosition { get; set; }
    /// <summary>Mouse movement this frame in pixels (+X right, +Y up).</summary>
    public Vector2 MouseDelta { get; set; }
    public float ScrollDelta { get; set; }

    /// <summary>Requested cursor lock; the backend hides and captures the cursor while set.</summary>
    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;

    /// <summary>Set by the host when the window takes touches (real ones or the mouse as a finger).</summary>
    public bool TouchSupported { get; set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText { get; set; } = "";

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;

    public void BeginFrame()
    {
        Array.Copy(held, heldBefore, KeyCount);
        Array.Copy(buttons, buttonsBefore, ButtonCount);
        MouseDelta = Vector2.Zero;
        ScrollDelta = 0f;
        TypedText = "";
        touches.Clear();
    }

    public void SetKey(KeyCode key, bool down) { if (key != KeyCode.None) held[(int)key] = down; }
    public void SetMouseButton(MouseButton button, bool down) => buttons[(int)button] = down;
    public void AddTouch(Touch touch) => touches.Add(touch);

    public bool GetKey(KeyCode key) => held[(int)key];
    public bool GetKeyDown(KeyCode key) => held[(int)key] && !heldBefore[(int)key];
    public bool GetKeyUp(KeyCode key) => !held[(int)key] && heldBefore[(int)key];

    public bool GetMouseButton(MouseButton b) => buttons[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => buttons[(int)b] && !buttonsBefore[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !buttons[(int)b] && buttonsBefore[(int)b];

    public bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < KeyCount; i++) if (held[i] && !heldBefore[i]) return true;
            for (var i = 0; i < ButtonCount; i++) if (buttons[i] && !buttonsBefore[i]) return true;
            return false;
        }
    }

    /// <summary>
    /// Unsmoothed axes: "Horizontal" and "Vertical" (WASD and arrows, -1..1), "Mouse X" and
    /// "Mouse Y" (mouse movement this frame). Unknown names read 0.
    /// </summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => KeyAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
        "Vertical" => KeyAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow),
        "Mouse X" => MouseDelta.X * MouseAxisPerPixel,
        "Mouse Y" => MouseDelta.Y * MouseAxisPerPixel,
        "Mouse ScrollWheel" => ScrollDelta,
        _ => 0f,
    };

    public Vector2 MovementAxes => new(GetAxisRaw("Horizontal"), GetAxisRaw("Vertical"));

    private float KeyAxis(KeyCode pos, KeyCode pos2, KeyCode neg, KeyCode neg2)
    {
        var v = 0f;
        if (held[(int)pos] || held[(int)pos2]) v += 1f;
        if (held[(int)neg] || held[(int)neg2]) v -= 1f;
        return v;
    }

    /// <summary>Releases everything, e.g. when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(held);
        Array.Clear(buttons);
        touches.Clear();
    }
}
