namespace TorvexGame.Station;

/// <summary>What became of an order for a fuel delivery.</summary>
public enum DeliveryOrderResult
{
    Ordered = 0,
    NotEnoughCash = 1,
    AlreadyOrdered = 2,
    PumpFull = 3,
    /// <summary>No station or pump to deliver to.</summary>
    Unavailable = 4,
}
