using TorvexGame.Fuel;

namespace TorvexGame.Customers;

/// <summary>
/// What a customer wants. A value: copied, never shared. The figures of a sale are rounded here
/// and nowhere else: the order is a whole number of tenths of a litre (as the HUD shows it, and
/// as the nozzle fills it, to the drop) and its price whole cents, so the HUD, the pump's screen,
/// the payment and the log all tell the same numbers.
/// </summary>
public struct CustomerFuelOrder
{
    public FuelType FuelType;
    public float RequiredLiters;
    public float RewardPerLiter;

    public CustomerFuelOrder(FuelType fuelType, float requiredLiters, float rewardPerLiter)
    {
        FuelType = fuelType;
        RequiredLiters = RoundLiters(requiredLiters);
        RewardPerLiter = rewardPerLiter;
    }

    /// <summary>The full price of the order in whole cents, whatever was actually put in.</summary>
    public readonly float Reward => RoundMoney(RequiredLiters * RewardPerLiter);

    /// <summary>To the tenth of a litre.</summary>
    public static float RoundLiters(float liters) => MathF.Round(liters * 10f, MidpointRounding.AwayFromZero) / 10f;

    /// <summary>To the cent.</summary>
    public static float RoundMoney(float amount) => MathF.Round(amount * 100f, MidpointRounding.AwayFromZero) / 100f;
}
