using Forecourt.Engine.Core;
using Forecourt.Engine.UI;

/// <summary>One offer of the cash shop; its video progress is kept under "adCount" + "shop" + <see cref="offerPackId"/>.</summary>
public sealed class ShopPack
{
    public string offerPackId = "";
    public DigitalCurrencyType digitalCurrencyType;
    public int rewardAmount;
    public Text? rewardAmountDisplayTxt;
    /// <summary>The pack is earned by watching videos.</summary>
    public bool isOnRewardVideo;
    /// <summary>Videos needed for the reward.</summary>
    public int noOfAds;
    /// <summary>Optional: the videos watched so far, as "watched/needed".</summary>
    public Text? adCounterDisplayTxt;
    /// <summary>A part of the pack's layout (the video tag); nothing drives it.</summary>
    public SceneObject? adTagText;

    /// <summary>The name its video count is kept under (after the "adCount" prefix).</summary>
    public string AdCounterName => "shop" + offerPackId;
}
