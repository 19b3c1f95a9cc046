using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.UI;

/// <summary>
/// Base of widgets the pointer works: it tracks hover and press, and tints its target graphic
/// by state (the tint multiplies the graphic's colour when drawn). A selectable is interactable
/// only while its own flag and every canvas group above it allow it.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? targetGraphic;
    private int pressingPointer = int.MinValue;
    private bool hovered;

    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (targetGraphic is null && SceneObject is not null) Bind(SceneObject.GetComponent<Graphic>());
            return targetGraphic;
        }
        set => Bind(value);
    }

    public bool IsPressed => pressingPointer != int.MinValue;
    public bool IsHovered => hovered;

    /// <summary>The own flag and every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        CanvasGroup.GetEffective(Transform, out _, out var groups, out _);
        return groups;
    }

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled : IsPressed ? SelectionState.Pressed : hovered ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>The tint for the current state, given the groups' verdict the caller already has.</summary>
    internal Color TintFor(bool groupsInteractable) =>
        !Interactable || !groupsInteractable ? DisabledColor : IsPressed ? PressedColor : hovered ? HighlightedColor : NormalColor;

    public virtual void OnPointerEnter(PointerEventData eventData) => hovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => hovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left && !IsPressed && IsInteractable()) pressingPointer = eventData.PointerId;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == pressingPointer) pressingPointer = int.MinValue;
    }

    protected internal override void OnEnabled() => _ = TargetGraphic;

    protected internal override void OnDisabled()
    {
        pressingPointer = int.MinValue;
        hovered = false;
    }

    protected internal override void OnDestroyed()
    {
        if (targetGraphic?.Tinter == this) targetGraphic.Tinter = null;
    }

    private void Bind(Graphic? graphic)
    {
        if (targetGraphic == graphic) return;
        if (targetGraphic?.Tinter == this) targetGraphic.Tinter = null;
        targetGraphic = graphic;
        if (graphic is not null) graphic.Tinter = this;
    }
}
