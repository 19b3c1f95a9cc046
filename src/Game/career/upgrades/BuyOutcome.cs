namespace TorvexGame.Career.Upgrades;

public enum BuyOutcome
{
    Bought = 0,
    NotEnoughCash = 1,
    /// <summary>The upgrade is at its top level already.</summary>
    AtTopLevel = 2,
    /// <summary>It waits for another upgrade.</summary>
    Locked = 3,
}
