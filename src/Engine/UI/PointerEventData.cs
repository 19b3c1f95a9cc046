using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;

namespace Forecourt.Engine.UI;

/// <summary>
/// One pointer as the event system sees it: the mouse (ids -1, -2 and -3 for the left, right and
/// middle buttons) or a finger (its finger id). The same instance is reused for every event of
/// that pointer, so a handler that wants to keep a value copies it. Code that drives a widget's
/// handlers directly (tests, scripted input) may make its own.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId, MouseButton button = MouseButton.Left)
    {
        PointerId = pointerId;
        Button = button;
    }

    public const int LeftMouseId = -1;
    public const int RightMouseId = -2;
    public const int MiddleMouseId = -3;

    public int PointerId { get; internal set; }

    /// <summary>Touches count as the left button.</summary>
    public MouseButton Button { get; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the pointer's previous update, in pixels.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>The topmost object under the pointer that takes events (null over nothing or a non-interactable group).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that received the press (its down handler, else its click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object under the pointer when it went down, whatever handlers it has.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The graphic the pointer is over now, interactable or not.</summary>
    public Graphic? Hovered { get; internal set; }

    /// <summary>
    /// Whether dragging waits for the pointer to move past the event system's threshold. Reset
    /// to true at each press; a down handler that wants every movement (a slider, a stick) sets it false.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsPressed { get; internal set; }
    public bool IsDragging { get; internal set; }

    /// <summary>True when the pointer is over a graphic that catches pointers.</summary>
    public bool IsOverUi { get; internal set; }

    internal SceneObject? ClickTarget;
    internal bool EligibleForClick;
    internal bool HasPosition;
    internal bool SeenThisFrame;
    internal bool Lifted;

    internal void Reset(int pointerId)
    {
        PointerId = pointerId;
        Position = Delta = PressPosition = Vector2.Zero;
        PointerEnter = PointerPress = RawPointerPress = PointerDrag = ClickTarget = null;
        Hovered = null;
        IsPressed = IsDragging = IsOverUi = EligibleForClick = HasPosition = SeenThisFrame = Lifted = false;
        UseDragThreshold = true;
    }

    public override string ToString() => $"pointer {PointerId} at {Position}";
}
