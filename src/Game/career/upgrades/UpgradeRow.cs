namespace TorvexGame.Career.Upgrades;

/// <summary>
/// One line of the upgrades table: its name, the price of each level in turn (its length is the
/// top level), what each level does in plain words, and the upgrade it waits for, if any.
/// </summary>
/// <param name="Kind">The upgrade this line is for.</param>
/// <param name="Name">The upgrade's name as the shop shows it.</param>
/// <param name="Prices">The price of each level in turn.</param>
/// <param name="Effects">What the station has at each level, from level 0 (as built) up.</param>
/// <param name="Requires">Must be at level 1 or more before this one can be bought.</param>
public sealed record UpgradeRow(UpgradeKind Kind, string Name, int[] Prices, string[] Effects, UpgradeKind? Requires = null)
{
    public int MaxLevel => Prices.Length;
}
