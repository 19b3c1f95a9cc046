namespace Forecourt.Sdk.Ads;

/// <summary>One ad request; a new one is made for every load.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
}
