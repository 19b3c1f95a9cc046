namespace TorvexGame.Ads;

/// <summary>One connectivity probe: true when the request came back in time with a success status.</summary>
public interface IConnectivityProber
{
    Task<bool> ProbeAsync(TimeSpan timeout);
}
