namespace TorvexGame.Station;

/// <summary>How the pump's stock looks to the player.</summary>
public enum PumpStockLevel
{
    Ok = 0,
    Low = 1,
    Empty = 2,
}
