using Forecourt.Engine.Input;
using TavCode.AdsManager;

namespace Forecourt.Game.Tests.Ads;

/// <summary>A player on a gamepad has no pointer for an ad card's Close: A or B closes it, once it may be closed.</summary>
[Collection(Frontend.FrontendCollection.Name)]
public sealed class GamepadAdCardTests
{
    [Theory]
    [InlineData(GamepadButton.A, true)]
    [InlineData(GamepadButton.B, true)]
    [InlineData(GamepadButton.X, false)]
    public void TheGamepadClosesAClosableCard(GamepadButton button, bool closes)
    {
        using var ads = AdChoiceRig.Start(Loaded.MaxInter);
        ads.Run(10f);
        MaxAdsManager.ShowInterstitial();
        ads.Run(0.2f);
        var card = ads.Sdk.Presenter.Current;
        Assert.NotNull(card);
        Assert.False(card!.CanClose);               // still counting down: the pad cannot skip it
        ads.Host.Tap(button);
        ads.Run(0.1f);
        Assert.Same(card, ads.Sdk.Presenter.Current);

        Assert.True(ads.RunUntil(() => card.CanClose, 10f));
        ads.Host.Tap(button);
        ads.Run(0.1f);
        Assert.Equal(closes, ads.Sdk.Presenter.Current is null);
    }
}
