namespace TorvexGame.Items;

/// <summary>What the temperature gun reads of a character.</summary>
public readonly record struct TemperatureProfile(float Celsius, bool HasFever);
