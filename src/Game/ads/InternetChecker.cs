using System.Collections;
using Forecourt.Engine.Core;
using Forecourt.Engine.Services;
using Forecourt.Engine.UI;
using TorvexGame.Ads;

/// <summary>
/// Probes connectivity every few seconds and shows the no-internet panel while probes fail. The
/// player can dismiss the panel; it then comes back only when the device reports no network at
/// all, and any successful probe hides it and forgets the dismissal.
/// </summary>
public sealed class InternetChecker : Component
{
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(5);

    /// <summary>How probes are made; tests and the host's probe option replace it.</summary>
    public static IConnectivityProber Prober { get; set; } = new HttpHeadProber();

    public SceneObject? noInternetPanel;
    public Button? retryButton;
    public float checkInterval = 5f;
    public float recheckDelayAfterClose = 10f;
    public bool isChecking;
    public bool panelManuallyClosed;

    /// <summary>What the last probe found; null before the first has answered.</summary>
    public bool? ProbeOnline { get; private set; }

    private bool active;

    protected override void OnStarted()
    {
        if (!AdsStaticVariable.InternetCheckPopup) return;
        active = true;
        BindRetry();
        StartRoutine(CheckLoop());
    }

    // Routines stop while the component is disabled; the loop picks up again when it comes back.
    protected override void OnEnabled()
    {
        if (!active) return;
        BindRetry();
        isChecking = false;
        StartRoutine(CheckLoop());
    }

    protected override void OnDisabled() => retryButton?.OnClick.RemoveListener(OnRetryButtonClicked);

    private void BindRetry()
    {
        if (!retryButton.Exists()) return;
        retryButton!.OnClick.RemoveListener(OnRetryButtonClicked);
        retryButton.OnClick.AddListener(OnRetryButtonClicked);
    }

    private IEnumerator CheckLoop()
    {
        while (true)
        {
            if (!isChecking)
            {
                isChecking = true;
                yield return Probe();
                isChecking = false;
            }
            yield return TavCode.MethodDispatcher.MainThreadDispatcher.GetWaitForSeconds(checkInterval);
        }
    }

    private IEnumerator Probe()
    {
        Task<bool> probe;
        try { probe = Prober.ProbeAsync(ProbeTimeout); }
        catch (Exception ex)
        {
            World.Log.Warning($"Connectivity probe could not start: {ex.Message}");
            probe = Task.FromResult(false);
        }
        while (!probe.IsCompleted) yield return null;
        var ok = probe.Status == TaskStatus.RanToCompletion && probe.Result;
        if (ok != ProbeOnline)
        {
            // Analytics hears the state the panel shows, each time it changes.
            ProbeOnline = ok;
            if (TavCode.AdsManager.AdCallController.FirebaseInitialized) TavCode.AdsManager.AdCallController.Registered?.CheckInterNet();
        }

        if (ok)
        {
            SetPanel(false);
            panelManuallyClosed = false;
        }
        else if (!panelManuallyClosed)
        {
            if (!IsPanelShown) SetPanel(true);
        }
        else
        {
            yield return TavCode.MethodDispatcher.MainThreadDispatcher.GetWaitForSeconds(recheckDelayAfterClose);
            if (World.App.InternetReachability == NetworkReachability.NotReachable)
            {
                panelManuallyClosed = false;
                SetPanel(true);
            }
        }
    }

    public void OnRetryButtonClicked()
    {
        panelManuallyClosed = true;
        SetPanel(false);
    }

    public bool IsPanelShown => noInternetPanel.Exists() && noInternetPanel!.ActiveSelf;

    private void SetPanel(bool shown)
    {
        if (noInternetPanel.Exists()) noInternetPanel!.SetActive(shown);
    }
}
