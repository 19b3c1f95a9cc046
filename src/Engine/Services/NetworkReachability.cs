namespace Forecourt.Engine.Services;

/// <summary>What the device reports about its network: no route at all, a mobile network, or a local network.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrier = 1,
    ReachableViaLocalArea = 2,
}
