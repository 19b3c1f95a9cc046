/*
 * Enabling runs onShow and, with hideOnEnable, schedules ManualHide; deactivating the object leads
 * to OnDisabled, which runs onHide and cancels what is pending.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Events;

/// <summary>Hides its own object a while (game time) after it was shown.</summary>
public sealed class DisableWithDelay : Component
{
    public float hideDelay = 2f;
    public CallbackList? onShow;
    public CallbackList? onHide;
    public bool hideOnEnable = true;

    private Action? hide;

    public override void Validate()
    {
        // Negated so that NaN, which fails every comparison, becomes 0 just as -1 does.
        if (!(hideDelay >= 0f)) hideDelay = 0f;
    }

    protected override void OnEnabled()
    {
        onShow?.Invoke();
        if (hideOnEnable) Invoke(hide ??= ManualHide, hideDelay);
    }

    protected override void OnDisabled()
    {
        onHide?.Invoke();
        // After an early hide, a leftover timer could cut the next showing short.
        CancelInvokes();
    }

    public void ManualHide() => SceneObject.SetActive(false);

    public void ShowAgain() => SceneObject.SetActive(true);

    public void HideWithCustomDelay(float customDelay) => Invoke(hide ??= ManualHide, customDelay);
}
