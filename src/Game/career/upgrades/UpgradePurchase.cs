namespace TorvexGame.Career.Upgrades;

/// <summary>An upgrade level bought before <paramref name="Day"/> opened, at <paramref name="Price"/>.</summary>
public readonly record struct UpgradePurchase(int Day, UpgradeKind Kind, int Level, int Price);
