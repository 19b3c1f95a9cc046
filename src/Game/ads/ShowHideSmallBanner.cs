using Forecourt.Engine.Core;

namespace TavCode.AdsManager;

/// <summary>A panel that shows and/or hides the small banner when it opens.</summary>
public sealed class ShowHideSmallBanner : Component
{
    public bool isShowBanner;
    public bool isHideBanner;

    protected override void OnEnabled()
    {
        if (isShowBanner) AdCallController.ShowBanner();
        if (isHideBanner) AdCallController.HideBanner();
    }
}
