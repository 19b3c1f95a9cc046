/*
 * Asks the consent service for the current status, shows a form where one is required and then
 * starts AdmobManager. Control runs through callbacks: InitUmp, OnConsentInfoUpdated,
 * LoadConsentForm, OnConsentFormLoaded and, after a shown form, OnConsentFormDismissed, which
 * loads again. Each callback on a live component either calls StartAdmob or moves on to the next
 * load or show step, and the cycle repeats while the status stays Required.
 */
using Forecourt.Engine.Core;
using Forecourt.Sdk.Consent;
using TorvexGame.Ads;
using TorvexGame.Frontend;

namespace TavCode.AdsManager;

/// <summary>
/// Runs the consent flow of the AdMob network's user-messaging platform and starts the AdMob
/// manager once consent is settled. Any error of the flow is logged and the SDK is started anyway.
/// </summary>
public sealed class UmpManager : Component
{
    public const string ObjectName = "UmpManager";

    public ConsentForm? _consentForm;

    private static UmpManager? instance;

    public static UmpManager Instance => SceneInstance.FindOrCreate(ref instance, ObjectName);

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    protected override void OnStarted() => Init();

    /// <summary>
    /// Goes through Instance, so a call from elsewhere finds or creates the component first; each
    /// call, the one from OnStarted included, begins a new consent request.
    /// </summary>
    public static void Init() => Instance.InitUmp();

    private static ConsentService Consent => AdServices.Consent;

    private void InitUmp()
    {
        var debugSettings = new ConsentDebugSettings
        {
            DebugGeography = DebugGeography.EEA,
            TestDeviceHashedIds = [.. AdsIds.ConsentTestDeviceHashedIds],
        };
        var request = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = false,
            ConsentDebugSettings = debugSettings,
        };
        Consent.Update(request, OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(FormError? error)
    {
        // The answer can arrive after this component is destroyed; it is then dropped and the SDK
        // is not started from here.
        if (!this.Exists()) return;
        if (error is not null)
        {
            World.Log.Error(error.ToString());
            StartAdmob();
            return;
        }
        // A form is loaded only when one is available and consent is not yet obtained; for
        // example, Required with a form goes on to LoadConsentForm.
        if (!Consent.IsConsentFormAvailable() || Consent.ConsentStatus == ConsentStatus.Obtained)
        {
            StartAdmob();
            return;
        }
        LoadConsentForm();
    }

    private void LoadConsentForm() => Consent.LoadForm(OnConsentFormLoaded);

    private void OnConsentFormLoaded(ConsentForm? form, FormError? error)
    {
        if (!this.Exists()) return;
        if (error is not null || form is null)
        {
            World.Log.Error(error?.ToString() ?? "The consent form did not load.");
            StartAdmob();
            return;
        }
        _consentForm = form;
        if (Consent.ConsentStatus == ConsentStatus.Required) form.Show(OnConsentFormDismissed);
        else StartAdmob();
    }

    private void OnConsentFormDismissed(FormError? error)
    {
        if (!this.Exists()) return;
        if (error is not null)
        {
            World.Log.Error(error.ToString());
            StartAdmob();
            return;
        }
        // The reloaded form finds the status settled and starts the SDK.
        LoadConsentForm();
    }

    private static void StartAdmob() => AdmobManager.Instance.Initializer();
}
