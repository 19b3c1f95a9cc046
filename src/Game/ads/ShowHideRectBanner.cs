/*
 * Shows the big rectangle banner when the component is enabled, switching the two optional logo
 * objects after it, and hides the banner when disabled; while ads are blocked, neither step runs.
 */
using Forecourt.Engine.Core;

namespace TavCode.AdsManager;

/// <summary>A panel that wants the medium-rectangle banner while it is open.</summary>
public sealed class ShowHideRectBanner : Component
{
    public SceneObject? androidLogo;
    public SceneObject? iosLogo;

    protected override void OnEnabled()
    {
        if (AdCallController.IsAdsBlocked) return;
        AdmobManager.ShowBigRectbanner();
        androidLogo?.SetActive(true);
        iosLogo?.SetActive(false);
    }

    protected override void OnDisabled()
    {
        if (AdCallController.IsAdsBlocked) return;
        AdmobManager.HideBigRectBanner();
    }
}
