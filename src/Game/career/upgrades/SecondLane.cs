using Forecourt.Engine.Core;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Station;

namespace TorvexGame.Career.Upgrades;

/// <summary>
/// The second pump island on its own lane, built with the forecourt and shown once the career
/// has bought it: a station of its own (cars, order, patience, gate) on a pump that draws on the
/// first pump's tanks, its nozzle and grade buttons, its order line on the HUD and the attendant.
/// </summary>
public sealed class SecondLane : Component, IUpdatable
{
    /// <summary>The first lane's barrier, which the second lane's cars pass under on the shared way out.</summary>
    public ExitRoadLiftGate? firstGate;
    public float sharedGateDelay = 1.2f;

    public SceneObject? root;
    public CustomerServiceStation? station;
    public GasPump? pump;
    public FuelNozzle? nozzle;
    public Attendant? attendant;
    public SceneObject? hudLine;

    public bool IsOpen { get; private set; }

    private float liftFirstGateIn = -1f;
    private CustomerServiceStation? listeningTo;
    private readonly Action<CustomerResult> onSettled;

    public SecondLane() => onSettled = _ => liftFirstGateIn = sharedGateDelay;

    protected override void OnEnabled()
    {
        listeningTo = station.Exists() ? station : null;
        if (listeningTo is not null) listeningTo.CustomerSettled += onSettled;
    }

    protected override void OnDisabled()
    {
        if (listeningTo is not null) listeningTo.CustomerSettled -= onSettled;
        listeningTo = null;
        liftFirstGateIn = -1f;
    }

    public void Update()
    {
        if (liftFirstGateIn < 0f) return;
        liftFirstGateIn -= World.Time.Delta;
        if (liftFirstGateIn < 0f && firstGate.Exists()) firstGate!.OpenTemporarily();
    }

    /// <summary>Shows or hides the island for the day's plan and puts the day's prices and flow on its pump.</summary>
    public void Apply(StationPlan plan, Func<FuelType, float> priceOf)
    {
        IsOpen = plan.Lanes > 1;
        if (root.Exists()) root!.SetActive(IsOpen);
        if (hudLine.Exists()) hudLine!.SetActive(IsOpen);
        if (attendant.Exists())
        {
            attendant!.hired = IsOpen && plan.AttendantHired;
            attendant.SceneObject.SetActive(attendant.hired);
        }
        if (nozzle.Exists()) nozzle!.litersPerSecond = plan.FlowLitresPerSecond;
        if (pump.Exists()) PumpFitting.Fit(pump!, plan, priceOf);
    }

    /// <summary>The lane can take a customer now.</summary>
    public bool IsFree => IsOpen && station.Exists() && !station!.HasActiveCustomer && station.nextCustomerTimer <= 0f;
}
