using TorvexGame.Fuel;

namespace TorvexGame.Customers;

/// <summary>What a customer wants. A value: copied, never shared.</summary>
public struct CustomerFuelOrder
{
    public FuelType FuelType;
    public float RequiredLiters;
    public float RewardPerLiter;

    public CustomerFuelOrder(FuelType fuelType, float requiredLiters, float rewardPerLiter)
    {
        FuelType = fuelType;
        RequiredLiters = requiredLiters;
        RewardPerLiter = rewardPerLiter;
    }

    /// <summary>The full price of the order, whatever was actually put in.</summary>
    public readonly float Reward => RequiredLiters * RewardPerLiter;
}
