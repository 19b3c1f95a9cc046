namespace Forecourt.Sdk.Ads;

/// <summary>What an AdMob impression paid: micros of the currency (1 000 000 micros = one unit).</summary>
public sealed record AdValue(long Value, AdValuePrecision Precision, string CurrencyCode);
