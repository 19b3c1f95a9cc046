using System.Globalization;
using Forecourt.Engine.Core;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Station;

namespace TorvexGame.Shift;

/// <summary>
/// The shift's book: every customer's result, once, as the station settles it, with the paid and
/// unpaid counts. Goals and the reports read it; it hears the station's
/// <see cref="CustomerServiceStation.CustomerSettled"/> and passes each result on.
/// </summary>
public sealed class ShiftLedger : Component
{
    public CustomerServiceStation? station;
    public int paidCustomers;
    public int unpaidCustomers;
    /// <summary>What the paid customers paid, before anything was spent.</summary>
    public float takings;

    // Room for a long shift up front, so recording a customer does not grow the list.
    private readonly List<CustomerResult> results = new(256);
    private readonly Action<CustomerResult> onSettled;
    private CustomerServiceStation? listeningTo;

    /// <summary>Raised once per customer, in the frame the result is recorded, after the counts.</summary>
    public event Action<CustomerResult>? CustomerRecorded;

    public ShiftLedger() => onSettled = Record;

    public IReadOnlyList<CustomerResult> Results => results;
    public int FinishedCustomers => paidCustomers + unpaidCustomers;

    private GasPump? pump;

    protected override void OnCreated()
    {
        ResolveReferences();
        pump = World.Scenes.FindFirst<GasPump>(includeInactive: true);
    }

    protected override void OnEnabled()
    {
        ResolveReferences();
        listeningTo = station.Exists() ? station : null;
        if (listeningTo is not null) listeningTo.CustomerSettled += onSettled;
    }

    protected override void OnDisabled()
    {
        if (listeningTo is not null) listeningTo.CustomerSettled -= onSettled;
        listeningTo = null;
    }

    private void Record(CustomerResult result)
    {
        results.Add(result);
        if (result.Paid)
        {
            paidCustomers++;
            takings += result.Reward;
        }
        else unpaidCustomers++;
        // "Customer {0} paid ${1:0.00}|left unpaid for {2:0.00} L ordered, {3:0.000} L delivered, at {4:0.000} s."
        var invariant = CultureInfo.InvariantCulture;
        if (result.Paid)
            World.Log.Info(invariant, $"Customer {result.Number} paid ${result.Reward:0.00} for {result.OrderedLiters:0.00} L ordered, {result.DeliveredLiters:0.000} L delivered, at {result.GameSeconds:0.000} s.");
        else
            World.Log.Info(invariant, $"Customer {result.Number} left unpaid for {result.OrderedLiters:0.00} L ordered, {result.DeliveredLiters:0.000} L delivered, at {result.GameSeconds:0.000} s.");
        CustomerRecorded?.Invoke(result);
    }

    /// <summary>The shift's end in the log: what a replay of the same game must come to.</summary>
    protected override void OnDestroyed()
    {
        // The scene may be ending around it: the station and pump are read as they were left.
        if (station is null) return;
        World.Log.Info(string.Format(CultureInfo.InvariantCulture, "Shift summary: {0} customers, {1} paid, {2} unpaid, cash ${3:0.00}, pump {4:0.000} L.",
            station.servedCustomers, paidCustomers, unpaidCustomers, station.Cash, pump?.LitersAvailable ?? 0f));
    }

    internal void ResolveReferences()
    {
        if (!station.Exists()) station = World.Scenes.FindFirst<CustomerServiceStation>();
    }
}
