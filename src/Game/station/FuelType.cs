namespace TorvexGame.Fuel;

/// <summary>The grades of fuel sold at the station; shown to the player by member name.</summary>
public enum FuelType
{
    Regular = 0,
    Premium = 1,
    Diesel = 2,
}
