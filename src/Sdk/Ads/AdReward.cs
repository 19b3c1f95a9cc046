namespace Forecourt.Sdk.Ads;

/// <summary>The reward an AdMob rewarded ad grants.</summary>
public sealed record AdReward(string Type, double Amount);
