namespace TorvexGame.Items;

/// <summary>What the scanner reads of a character.</summary>
public readonly record struct ScanProfile(string Name, int Age, bool Wanted);
