using Forecourt.Engine;
using TorvexGame.Customers;

namespace TorvexGame.Shift;

/// <summary>
/// The shift's book: every customer's result, once, as soon as the station has collected it
/// (the car is on its way out and its result is taken), with the paid and unpaid counts. Goals,
/// the bank and the reports read it; it only reads the station.
/// </summary>
public sealed class ShiftLedger : Component, ILateUpdatable
{
    public CustomerServiceStation? station;
    public int paidCustomers;
    public int unpaidCustomers;
    /// <summary>What the paid customers paid, before anything was spent.</summary>
    public float takings;

    private readonly List<CustomerResult> results = new();
    private int lastRecorded;

    /// <summary>Raised once per customer, in the frame the result is recorded.</summary>
    public event Action<CustomerResult>? CustomerRecorded;

    public IReadOnlyList<CustomerResult> Results => results;
    public int FinishedCustomers => paidCustomers + unpaidCustomers;

    protected override void OnCreated() => ResolveReferences();

    public void LateUpdate()
    {
        ResolveReferences();
        var car = station.Exists() ? station!.ActiveVehicle : null;
        if (car is null || car.CustomerNumber <= lastRecorded || car.resultAvailable) return;
        if (car.State is not (CustomerVehicleState.Leaving or CustomerVehicleState.Finished)) return;
        lastRecorded = car.CustomerNumber;
        var result = new CustomerResult(car.CustomerNumber, car.resultSuccess, car.resultReward, car.RequiredLiters, car.DeliveredLiters, World.Time.Time);
        results.Add(result);
        if (result.Paid)
        {
            paidCustomers++;
            takings += result.Reward;
        }
        else unpaidCustomers++;
        CustomerRecorded?.Invoke(result);
    }

    internal void ResolveReferences()
    {
        if (!station.Exists()) station = World.Scenes.FindFirst<CustomerServiceStation>();
    }
}
