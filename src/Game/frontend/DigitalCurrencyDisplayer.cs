/*
 * Keeps a text equal to one currency's balance: it listens to the change event while enabled, and
 * OnStarted fills in the first figure.
 */
using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Frontend;

/// <summary>Shows one currency's balance and follows every change of it.</summary>
public sealed class DigitalCurrencyDisplayer : Component
{
    public Text? displayTxt;
    /// <summary>
    /// Must not change while enabled, since OnDisabled uses it to pick the event to leave.
    /// </summary>
    public DigitalCurrencyType currencyType;

    private Action<int>? onUpdate;

    protected override void OnEnabled()
    {
        onUpdate ??= OnCurrencyUpdate;
        DigitalCurrencyBalance.Subscribe(currencyType, onUpdate);
    }

    protected override void OnDisabled()
    {
        if (onUpdate is not null) DigitalCurrencyBalance.Unsubscribe(currencyType, onUpdate);
    }

    protected override void OnStarted()
    {
        displayTxt ??= GetComponent<Text>();
        // The event brings only later changes, so the current balance is read here.
        OnCurrencyUpdate(DigitalCurrencyBalance.Get(currencyType));
    }

    public void OnCurrencyUpdate(int v)
    {
        if (displayTxt is not null) displayTxt.Content = v.ToString(CultureInfo.InvariantCulture);
    }
}
