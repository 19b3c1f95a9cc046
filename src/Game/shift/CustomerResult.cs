namespace TorvexGame.Shift;

/// <summary>One customer's result as the station collected it.</summary>
/// <param name="Number">The station's customer number (1 for the first).</param>
/// <param name="GameSeconds">Game time when the result was collected.</param>
public readonly record struct CustomerResult(int Number, bool Paid, float Reward, float OrderedLiters, float DeliveredLiters, double GameSeconds);
