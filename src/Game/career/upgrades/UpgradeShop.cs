using System.Globalization;
using Forecourt.Engine.Storage;
using TorvexGame.Fuel;

namespace TorvexGame.Career.Upgrades;

/// <summary>
/// The rules of buying from the upgrades table: the next level's price, what a locked upgrade
/// waits for, and a purchase, which changes the levels and the cash together or, refused,
/// neither; every answer comes with the line the screen shows.
/// </summary>
public static class UpgradeShop
{
    /// <summary>The price of the next level; null at the top level.</summary>
    public static int? NextPrice(UpgradeLevels levels, UpgradeKind kind)
    {
        var row = UpgradeCatalogue.Row(kind);
        var level = levels[kind];
        return level < row.MaxLevel ? row.Prices[level] : null;
    }

    /// <summary>The upgrade it waits for, or null when it can be bought.</summary>
    public static UpgradeKind? WaitsFor(UpgradeLevels levels, UpgradeKind kind) =>
        UpgradeCatalogue.Row(kind).Requires is { } needed && !levels.Has(needed) ? needed : null;

    public static BuyOutcome Check(UpgradeLevels levels, UpgradeKind kind, int cash)
    {
        if (NextPrice(levels, kind) is not { } price) return BuyOutcome.AtTopLevel;
        if (WaitsFor(levels, kind) is not null) return BuyOutcome.Locked;
        return cash >= price ? BuyOutcome.Bought : BuyOutcome.NotEnoughCash;
    }

    /// <summary>Buys the next level when the cash covers it: the price comes off <paramref name="cash"/> and the level goes up.</summary>
    public static BuyOutcome TryBuy(UpgradeLevels levels, UpgradeKind kind, ref int cash, out string message)
    {
        var outcome = Check(levels, kind, cash);
        var row = UpgradeCatalogue.Row(kind);
        var inv = CultureInfo.InvariantCulture;
        switch (outcome)
        {
            case BuyOutcome.Bought:
                var price = NextPrice(levels, kind)!.Value;
                cash -= price;
                levels[kind] = levels[kind] + 1;
                message = string.Format(inv, "{0}: {1}", row.Name, row.Effects[levels[kind]]);
                break;
            case BuyOutcome.NotEnoughCash:
                message = string.Format(inv, "NOT ENOUGH CASH: {0} COSTS ${1}, YOU HAVE ${2}", row.Name, NextPrice(levels, kind), cash);
                break;
            case BuyOutcome.Locked:
                message = string.Format(inv, "{0} WAITS FOR THE {1}", row.Name, UpgradeCatalogue.Row(WaitsFor(levels, kind)!.Value).Name);
                break;
            default:
                message = string.Format(inv, "{0} IS AT ITS TOP LEVEL", row.Name);
                break;
        }
        return outcome;
    }

    /// <summary>
    /// Buys the next level with the player's banked cash; a purchase takes the cash and saves the
    /// levels in the same frame, so the store writes both or neither.
    /// </summary>
    public static BuyOutcome BuyWithBankedCash(CareerProgress progress, UpgradeKind kind, PreferencesStore prefs, out string message)
    {
        var cash = PlayerPrefsHolder.Cash;
        var outcome = TryBuy(progress.Upgrades, kind, ref cash, out message);
        if (outcome != BuyOutcome.Bought) return outcome;
        PlayerPrefsHolder.Cash = cash;
        // A grade's new tank goes in empty: its first fuel is bought like any other.
        if (GradeOf(kind) is { } grade) progress.Stocks[(int)grade] = 0f;
        progress.Save(prefs);
        return outcome;
    }

    /// <summary>The grade an upgrade brings to the pumps, if it brings one.</summary>
    public static FuelType? GradeOf(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Premium => FuelType.Premium,
        UpgradeKind.Diesel => FuelType.Diesel,
        _ => null,
    };

    /// <summary>Lets the attendant go: no refund, and no wage from the next day on.</summary>
    public static bool Dismiss(UpgradeLevels levels)
    {
        if (!levels.Has(UpgradeKind.Attendant)) return false;
        levels[UpgradeKind.Attendant] = 0;
        return true;
    }
}
