/*
 * Keeps a boolean and the check mark's enabled flag in step, with clicks going through the IsOn
 * setter so that they notify listeners as an assignment from code does.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;

namespace Forecourt.Engine.UI;

/// <summary>An on/off switch flipped by a click; its check mark graphic is shown only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private Graphic? checkmark;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            ShowCheckmark();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set
        {
            // Assigning the current state stops here, so listeners run only on a real change,
            // after the check mark is updated.
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowCheckmark();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    private void ShowCheckmark()
    {
        // A missing check mark is skipped; assigning one later applies the current state.
        if (checkmark.Exists()) checkmark!.Enabled = isOn;
    }
}
