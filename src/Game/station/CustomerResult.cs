using TorvexGame.Customers;

namespace TorvexGame.Station;

/// <summary>One customer's result as the station settled it: what the shift's books hear.</summary>
/// <param name="Number">The station's customer number (1 for the first).</param>
/// <param name="Paid">The customer paid (the order was filled); otherwise they left unpaid.</param>
/// <param name="Reward">What the customer paid into the station's cash (0 when unpaid).</param>
/// <param name="Order">The order as the customer gave it.</param>
/// <param name="DeliveredLiters">What went into the car's tank during the visit.</param>
/// <param name="GameSeconds">Game time when the result was settled.</param>
/// <param name="Vehicle">The customer's car, for listeners that need more than the figures.</param>
public readonly record struct CustomerResult(int Number, bool Paid, float Reward, CustomerFuelOrder Order, float DeliveredLiters, double GameSeconds, CustomerVehicle Vehicle)
{
    public float OrderedLiters => Order.RequiredLiters;
}
