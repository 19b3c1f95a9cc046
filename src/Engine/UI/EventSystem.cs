using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.UI;

/// <summary>
/// Routes pointer input to UI widgets, once per frame right after input is sampled. Each
/// finger is its own pointer (its finger id); while any finger touches the screen the mouse is
/// ignored, and so it is while the cursor is locked. The pointer hits the topmost graphic that
/// catches pointers: canvases from the highest sort order down, later siblings over earlier
/// ones, children over parents; disabled canvases, inactive objects, disabled graphics, graphics
/// that are not raycast targets and groups that let the pointer through are skipped. A hit in
/// a non-interactable group catches the pointer but sends nothing. Events go to the first
/// object from the hit upward with a handler for them (enter and exit go to every object
/// entered or left): enter, down, begin drag, drag, up, click (when released over the object
/// that took the press, unless a drag of another object intervened), end drag, exit. A finger
/// that is lifted, cancelled or simply no longer reported is released without a click and leaves.
/// </summary>
public sealed class EventSystem
{
    private static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> DragMove = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);

    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<UiDrawItem> items = new();
    private readonly PointerEventData[] mouse =
    [
        new(PointerEventData.LeftMouseId, MouseButton.Left),
        new(PointerEventData.RightMouseId, MouseButton.Right),
        new(PointerEventData.MiddleMouseId, MouseButton.Middle),
    ];
    private readonly List<PointerEventData> fingers = new(10);
    private readonly Stack<PointerEventData> spareFingers = new(10);
    private long enableSequence;
    private bool canvasOrderDirty;
    private bool mouseRouted;
    private float dragThreshold = 5f;

    internal EventSystem(World world) => this.world = world;

    /// <summary>
    /// The player's UI scale on top of each canvas's fit to the screen: 1 keeps the designed
    /// layout fitted to the window; kept within 0.5..2, anything not a number reads 1.
    /// </summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    private float scale = 1f;

    /// <summary>How far (pixels) a pressed pointer moves before dragging begins.</summary>
    public float DragThreshold
    {
        get => dragThreshold;
        set => dragThreshold = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>Enabled canvases in drawing order: ascending sort order, ties by the time they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return canvases;
        }
    }

    /// <summary>
    /// Whether a pointer was over a graphic that catches pointers when input was last routed:
    /// -1 (the default) for the mouse, else a finger id. The mouse reads false while it is ignored.
    /// </summary>
    public bool IsPointerOverUI(int pointerId = PointerEventData.LeftMouseId)
    {
        if (pointerId < 0)
        {
            var i = -pointerId - 1;
            return mouseRouted && i < mouse.Length && mouse[i].IsOverUi;
        }
        var f = FindFinger(pointerId);
        return f is not null && f.IsOverUi;
    }

    /// <summary>The topmost graphic under a screen point that catches pointers, as the UI stands now.</summary>
    public Graphic? Raycast(Vector2 screenPosition)
    {
        CollectDrawItems(items);
        return FindHit(screenPosition, out _);
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every graphic to draw now, back to front.
    /// The renderer calls it each frame; the event system uses the same list for its hit tests.
    /// </summary>
    public void CollectDrawItems(List<UiDrawItem> into)
    {
        into.Clear();
        SortCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            if (canvas.Transform is not RectTransform root)
            {
                if (!canvas.WarnedNotRect) world.Log.Warning($"Canvas on '{canvas.Name}' needs a UI object (a rect transform); it is not drawn.");
                canvas.WarnedNotRect = true;
                continue;
            }
            root.PlaceAsRoot(out var rect, out var toScreen);
            Visit(root, canvas, rect, toScreen, 1f, true, true, into);
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.EnableSequence = ++enableSequence;
        canvases.Add(canvas);
        canvasOrderDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void MarkCanvasOrderDirty() => canvasOrderDirty = true;

    internal void Process()
    {
        CollectDrawItems(items);
        RecycleLiftedFingers();
        var input = world.Input;
        if (input.TouchCount > 0)
        {
            StopMouse();
            RouteTouches(input);
        }
        else
        {
            ReleaseFingersNotSeen();
            if (input.CursorLocked) StopMouse();
            else RouteMouse(input);
        }
    }

    private void RouteMouse(InputState input)
    {
        mouseRouted = true;
        var pos = input.MousePosition;
        for (var i = 0; i < mouse.Length; i++)
        {
            var b = (MouseButton)i;
            UpdatePointer(mouse[i], pos, input.GetMouseButtonDown(b), input.GetMouseButtonUp(b), canceled: false, trackHover: i == 0);
        }
    }

    /// <summary>Ends presses and hover of the mouse when it stops being routed.</summary>
    private void StopMouse()
    {
        if (!mouseRouted) return;
        mouseRouted = false;
        foreach (var p in mouse)
        {
            if (p.IsPressed) Release(p, null, canceled: true);
            SetHover(p, null);
            p.IsOverUi = false;
            p.Hovered = null;
            p.HasPosition = false;
        }
    }

    private void RouteTouches(InputState input)
    {
        for (var i = 0; i < fingers.Count; i++) fingers[i].SeenThisFrame = false;
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var p = FindFinger(t.FingerId) ?? TakeFinger(t.FingerId);
            p.Lifted = false;
            p.SeenThisFrame = true;
            var ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            UpdatePointer(p, t.Position, t.Phase == TouchPhase.Began, ended, t.Phase == TouchPhase.Canceled, trackHover: true);
            if (ended) Lift(p);
        }
        ReleaseFingersNotSeen();
    }

    private void ReleaseFingersNotSeen()
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            var p = fingers[i];
            if (p.Lifted || p.SeenThisFrame) { p.SeenThisFrame = false; continue; }
            if (p.IsPressed) Release(p, null, canceled: true);
            Lift(p);
        }
    }

    private void Lift(PointerEventData p)
    {
        SetHover(p, null);
        p.Lifted = true;
    }

    /// <summary>Fingers lifted last frame still answer <see cref="IsPointerOverUI"/> during that frame; now they go.</summary>
    private void RecycleLiftedFingers()
    {
        for (var i = fingers.Count - 1; i >= 0; i--)
        {
            if (!fingers[i].Lifted) continue;
            spareFingers.Push(fingers[i]);
            fingers.RemoveAt(i);
        }
    }

    private PointerEventData? FindFinger(int id)
    {
        for (var i = 0; i < fingers.Count; i++)
            if (fingers[i].PointerId == id) return fingers[i];
        return null;
    }

    private PointerEventData TakeFinger(int id)
    {
        var p = spareFingers.Count > 0 ? spareFingers.Pop() : new PointerEventData(id, MouseButton.Left);
        p.Reset(id);
        fingers.Add(p);
        return p;
    }

    private void UpdatePointer(PointerEventData p, Vector2 pos, bool pressed, bool released, bool canceled, bool trackHover)
    {
        p.Delta = p.HasPosition ? pos - p.Position : Vector2.Zero;
        p.Position = pos;
        p.HasPosition = true;
        var graphic = FindHit(pos, out var interactable);
        p.Hovered = graphic;
        p.IsOverUi = graphic is not null;
        var target = graphic is not null && interactable ? graphic.SceneObject : null;

        if (trackHover) SetHover(p, target);
        if (pressed)
        {
            if (p.IsPressed) Release(p, null, canceled: true); // a press we never saw end
            Press(p, target);
        }
        else if (p.IsPressed && p.Delta != Vector2.Zero)
        {
            Drag(p);
        }
        if (released && p.IsPressed) Release(p, target, canceled);
    }

    private void Press(PointerEventData p, SceneObject? target)
    {
        p.IsPressed = true;
        p.IsDragging = false;
        p.EligibleForClick = true;
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.RawPointerPress = target;
        p.ClickTarget = FindHandler<IPointerClickHandler>(target);
        p.PointerDrag = FindHandler<IDragHandler>(target);
        var down = FindHandler<IPointerDownHandler>(target);
        p.PointerPress = down ?? p.ClickTarget;
        if (down is not null) Send(down, p, Down);
    }

    private void Drag(PointerEventData p)
    {
        var d = p.PointerDrag;
        if (d is null || d.IsDestroyed) return;
        if (!p.IsDragging)
        {
            if (p.UseDragThreshold && Vector2.DistanceSquared(p.Position, p.PressPosition) < dragThreshold * dragThreshold) return;
            p.IsDragging = true;
            if (p.ClickTarget != d) p.EligibleForClick = false; // dragging something else is not a click
            Send(d, p, BeginDrag);
        }
        Send(d, p, DragMove);
    }

    private void Release(PointerEventData p, SceneObject? target, bool canceled)
    {
        var up = FindHandler<IPointerUpHandler>(p.RawPointerPress);
        if (up is not null) Send(up, p, Up);
        if (!canceled && p.EligibleForClick && p.ClickTarget is { } click && FindHandler<IPointerClickHandler>(target) == click)
            Send(click, p, Click);
        if (p.IsDragging && p.PointerDrag is { } drag) Send(drag, p, EndDrag);
        p.IsPressed = false;
        p.IsDragging = false;
        p.EligibleForClick = false;
        p.PointerPress = p.RawPointerPress = p.PointerDrag = p.ClickTarget = null;
    }

    /// <summary>Exits every object left and enters every object entered, below their common parent.</summary>
    private void SetHover(PointerEventData p, SceneObject? target)
    {
        var old = p.PointerEnter;
        if (old == target) return;
        var common = CommonAncestor(old, target);
        p.PointerEnter = target;
        for (var t = old?.Transform; t is not null && t.SceneObject != common; t = t.Parent) Send(t.SceneObject, p, Exit);
        for (var t = target?.Transform; t is not null && t.SceneObject != common; t = t.Parent) Send(t.SceneObject, p, Enter);
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.SceneObject;
        return null;
    }

    private Graphic? FindHit(Vector2 screen, out bool interactable)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (!item.Hit(screen)) continue;
            interactable = item.Interactable;
            return item.Graphic;
        }
        interactable = false;
        return null;
    }

    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        if (start is null || start.IsDestroyed) return null;
        for (Transform? t = start.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Calls every live handler of <typeparamref name="T"/> on the object; a throwing handler is logged.</summary>
    private void Send<T>(SceneObject obj, PointerEventData p, Action<T, PointerEventData> call) where T : class
    {
        if (obj.IsDestroyed) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, p); }
            catch (Exception ex) { world.Log.Error($"{typeof(T).Name} of {c.GetType().Name} on '{obj.Name}' failed: {ex}"); }
        }
    }

    private static bool IsNested(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    private static void Visit(RectTransform rt, Canvas canvas, in Rect rect, in Matrix3x2 toScreen, float alpha, bool interactable, bool blocks, List<UiDrawItem> into)
    {
        var obj = rt.SceneObject;
        if (obj.GetComponent<Canvas>() is { } inner && inner != canvas && !inner.Enabled) return;
        if (obj.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            if (group.IgnoreParentGroups) { alpha = group.Alpha; interactable = group.Interactable; blocks = group.BlocksRaycasts; }
            else { alpha *= group.Alpha; interactable &= group.Interactable; blocks &= group.BlocksRaycasts; }
        }
        if (obj.GetComponent<Graphic>() is { Enabled: true } graphic)
        {
            var invertible = Matrix3x2.Invert(toScreen, out var inverse);
            var tint = graphic.Tinter is { } s && s.IsActiveAndEnabled && s.TargetGraphic == graphic ? s.TintFor(interactable) : Color.White;
            var c = graphic.Color;
            into.Add(new UiDrawItem
            {
                Graphic = graphic,
                Canvas = canvas,
                Rect = rect,
                LocalToScreen = toScreen,
                ScreenRect = RectTransform.ScreenBounds(rect, toScreen),
                Scale = MathF.Sqrt(MathF.Abs(toScreen.GetDeterminant())),
                Color = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A * alpha),
                GroupAlpha = alpha,
                Interactable = interactable,
                BlocksRaycasts = blocks,
                ScreenToLocal = inverse,
                Invertible = invertible,
            });
        }
        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.SceneObject.ActiveSelf) continue;
            child.Place(rect, out var childRect, out var toParent);
            Visit(child, canvas, childRect, toParent * toScreen, alpha, interactable, blocks, into);
        }
    }

    private void SortCanvases()
    {
        if (!canvasOrderDirty) return;
        canvasOrderDirty = false;
        // Insertion sort: the list is short, nearly always sorted already, and this allocates nothing.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableSequence < b.EnableSequence);
}
