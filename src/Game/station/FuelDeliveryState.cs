namespace TorvexGame.Station;

/// <summary>Where a fuel delivery stands, from the order to the tanker's departure.</summary>
public enum FuelDeliveryState
{
    /// <summary>Nothing ordered.</summary>
    None = 0,
    /// <summary>Ordered and paid; the tanker is on the road.</summary>
    Travelling = 1,
    /// <summary>At the entrance, waiting for the customer on the lane to leave.</summary>
    WaitingForLane = 2,
    /// <summary>Driving along the lane to the pump.</summary>
    Arriving = 3,
    /// <summary>Stopped at the pump, filling it.</summary>
    Refilling = 4,
    /// <summary>Driving out through the exit.</summary>
    Leaving = 5,
}
