namespace Forecourt.Sdk.Consent;

/// <summary>A loaded consent form. Showing it while consent is required opens a card; the user's choice settles the status.</summary>
public sealed class ConsentForm
{
    private readonly ConsentService service;

    internal ConsentForm(ConsentService service) => this.service = service;

    /// <summary>Shows the form; <paramref name="onDismissed"/> runs on the main thread when it is closed (at once when consent is not required).</summary>
    public void Show(Action<FormError?> onDismissed) => service.ShowForm(onDismissed);
}
