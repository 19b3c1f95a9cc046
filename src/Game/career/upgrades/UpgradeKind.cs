namespace TorvexGame.Career.Upgrades;

/// <summary>The ways the station can grow between working days; the values index the saved levels.</summary>
public enum UpgradeKind
{
    FasterPump = 0,
    BiggerTanks = 1,
    Premium = 2,
    Diesel = 3,
    SecondIsland = 4,
    CanopyComfort = 5,
    Attendant = 6,
}
