using Forecourt.Engine.Core;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Station;

namespace TorvexGame.Shift;

/// <summary>
/// Writes down the shift's totals every <see cref="sampleSeconds"/> of game time (and at
/// creation), late in the frame after the simulation, for the shift report.
/// </summary>
public sealed class ShiftSampler : Component, ILateUpdatable
{
    public CustomerServiceStation? station;
    public ShiftLedger? ledger;
    public FuelDelivery? delivery;
    public GasPump? pump;
    public float sampleSeconds = 60f;

    private readonly List<ShiftSample> samples = new();
    private double nextSampleAt;

    public IReadOnlyList<ShiftSample> Samples => samples;

    public override void Validate()
    {
        if (sampleSeconds < 0.1f) sampleSeconds = 0.1f;
    }

    protected override void OnCreated()
    {
        ResolveReferences();
        TakeSample();
        nextSampleAt = World.Time.Time + sampleSeconds;
    }

    public void LateUpdate()
    {
        if (World.Time.Time + 1e-6 < nextSampleAt) return;
        TakeSample();
        nextSampleAt += sampleSeconds;
    }

    /// <summary>Adds the totals of this moment; a second sample at the same time replaces the first.</summary>
    public void TakeSample()
    {
        ResolveReferences();
        var s = new ShiftSample(
            World.Time.Time,
            station.Exists() ? station!.servedCustomers : 0,
            ledger.Exists() ? ledger!.paidCustomers : 0,
            ledger.Exists() ? ledger!.unpaidCustomers : 0,
            pump.Exists() ? pump!.SessionLiters : 0f,
            station.Exists() ? station!.Cash : 0f,
            delivery.Exists() ? delivery!.deliveriesCompleted : 0,
            pump.Exists() ? pump!.LitersAvailable : 0f);
        if (samples.Count > 0 && samples[^1].Seconds == s.Seconds) samples[^1] = s;
        else samples.Add(s);
    }

    private void ResolveReferences()
    {
        var scenes = World.Scenes;
        if (!station.Exists()) station = scenes.FindFirst<CustomerServiceStation>();
        if (!ledger.Exists()) ledger = scenes.FindFirst<ShiftLedger>();
        if (!delivery.Exists()) delivery = scenes.FindFirst<FuelDelivery>();
        if (!pump.Exists()) pump = delivery.Exists() && delivery!.pump.Exists() ? delivery.pump : scenes.FindFirst<GasPump>();
    }
}
