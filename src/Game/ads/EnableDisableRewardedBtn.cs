using Forecourt.Engine.Core;

namespace TavCode.AdsManager;

/// <summary>A watch-an-ad button that shows only while the remote "EnableRewardBtn" switch is on.</summary>
public sealed class EnableDisableRewardedBtn : Component
{
    protected override void OnEnabled() => SceneObject.SetActive(AdsStaticVariable.IsEnableRewardBtn);
}
