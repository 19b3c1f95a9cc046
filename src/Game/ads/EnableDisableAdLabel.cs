using Forecourt.Engine.Core;

namespace TavCode.AdsManager;

/// <summary>An ad label ("AD" badge) that removes itself whenever its panel opens while ads are switched off remotely.</summary>
public sealed class EnableDisableAdLabel : Component
{
    protected override void OnEnabled() => SceneObject.SetActive(AdsStaticVariable.IsAdsEnabled);
}
