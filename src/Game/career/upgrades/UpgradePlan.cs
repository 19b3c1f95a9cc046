using Forecourt.Engine.Storage;

namespace TorvexGame.Career.Upgrades;

/// <summary>
/// The order in which the simulation's bot buys upgrades between days: each as soon as the
/// banked cash covers it with <see cref="Reserve"/> to spare, never skipping ahead to a cheaper one, so a run shows what the
/// table's prices make of a steady player. The attendant is hired as soon as there is a
/// second island for them.
/// </summary>
public static class UpgradePlan
{
    /// <summary>Cash the bot keeps back after a purchase: enough for the smallest delivery of Regular, which always sells.</summary>
    public const int Reserve = 100;

    public static readonly UpgradeKind[] Order =
    [
        UpgradeKind.Premium, UpgradeKind.Diesel, UpgradeKind.FasterPump, UpgradeKind.CanopyComfort,
        UpgradeKind.SecondIsland, UpgradeKind.Attendant, UpgradeKind.BiggerTanks, UpgradeKind.FasterPump,
        UpgradeKind.CanopyComfort, UpgradeKind.FasterPump, UpgradeKind.BiggerTanks,
    ];

    /// <summary>Buys what the plan has next while the cash covers it; adds each purchase to <paramref name="bought"/>.</summary>
    public static void BuyAffordable(CareerProgress progress, PreferencesStore prefs, List<UpgradePurchase> bought)
    {
        Span<int> planned = stackalloc int[Enum.GetValues<UpgradeKind>().Length];
        foreach (var kind in Order)
        {
            // This entry stands for the next level of its kind; a level bought already is passed over.
            if (progress.Upgrades[kind] > planned[(int)kind]++) continue;
            var price = UpgradeShop.NextPrice(progress.Upgrades, kind) ?? 0;
            if (PlayerPrefsHolder.Cash - price < Reserve) return;
            if (UpgradeShop.BuyWithBankedCash(progress, kind, prefs, out _) != BuyOutcome.Bought) return;
            bought.Add(new UpgradePurchase(progress.Day, kind, progress.Upgrades[kind], price));
        }
    }
}
