using Forecourt.Engine.Core;

namespace TorvexGame.Customers;

/// <summary>Who sits in a car: read by the scanner, which sends wanted customers away.</summary>
public sealed class CustomerIdentity : Component
{
    public const string UnknownName = "Unknown";

    public string customerName = UnknownName;
    public int age = 30;
    public bool wanted;
    public CustomerVehicle? vehicle;

    public string CustomerName => string.IsNullOrWhiteSpace(customerName) ? UnknownName : customerName;
    public int Age => age;
    public bool Wanted => wanted;

    // Include hidden objects: a parked-away car is still this person's car.
    public CustomerVehicle? Vehicle => vehicle.Exists() ? vehicle : GetComponentInParent<CustomerVehicle>(includeInactive: true);

    public override void Validate()
    {
        if (string.IsNullOrWhiteSpace(customerName)) customerName = UnknownName;
        age = Math.Clamp(age, 18, 90);
    }
}
