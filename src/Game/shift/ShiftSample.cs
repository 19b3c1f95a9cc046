namespace TorvexGame.Shift;

/// <summary>The shift's running totals at one moment of game time.</summary>
/// <param name="Seconds">Game time of the sample.</param>
/// <param name="Customers">Customers sent so far (the one being served included).</param>
/// <param name="Paid">Customers who paid, so far.</param>
/// <param name="Unpaid">Customers who left without paying so far.</param>
/// <param name="Litres">Fuel dispensed by the pump so far.</param>
/// <param name="Cash">The station's cash: takings less what deliveries cost.</param>
/// <param name="Deliveries">Fuel deliveries completed so far.</param>
/// <param name="PumpStock">Litres left in the pump's tank.</param>
public readonly record struct ShiftSample(double Seconds, int Customers, int Paid, int Unpaid, float Litres, float Cash, int Deliveries, float PumpStock);
