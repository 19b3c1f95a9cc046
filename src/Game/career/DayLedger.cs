using Forecourt.Engine.Core;
using TorvexGame.Customers;
using TorvexGame.Station;

namespace TorvexGame.Career;

/// <summary>
/// The working day's book: customers served and lost, litres of each grade, takings, tips and
/// fuel bought. It hears each customer's result as the station settles it; a paying customer with
/// patience to spare adds a tip (<see cref="TipRule"/>) to the station's cash, shown on its own
/// line. Customers who drive on because the queue is full are counted lost by the day.
/// </summary>
public sealed class DayLedger : Component
{
    public CustomerServiceStation? station;
    /// <summary>The second island's station: its customers go in the same book, their tips into the first station's till.</summary>
    public CustomerServiceStation? secondStation;
    public FuelDelivery? delivery;

    public int served;
    public int lost;
    public readonly float[] litresByGrade = new float[3];
    public float takings;
    public float tips;
    /// <summary>What the deliveries had cost when the day opened, so only the day's own count.</summary>
    public float deliveriesBefore;
    /// <summary>The last tip, for its line on the HUD, and the game time it came.</summary>
    public float lastTip;
    public double lastTipAt = double.NegativeInfinity;

    private readonly Action<CustomerResult> onSettled;
    private CustomerServiceStation? listeningTo;
    private CustomerServiceStation? listeningToSecond;

    public DayLedger() => onSettled = Record;

    public float FuelBought => delivery.Exists() ? delivery!.cashSpent - deliveriesBefore : 0f;
    public float Profit => takings + tips - FuelBought;
    public int Finished => served + lost;

    protected override void OnEnabled()
    {
        listeningTo = station.Exists() ? station : null;
        if (listeningTo is not null) listeningTo.CustomerSettled += onSettled;
        listeningToSecond = secondStation.Exists() ? secondStation : null;
        if (listeningToSecond is not null) listeningToSecond.CustomerSettled += onSettled;
        if (delivery.Exists()) deliveriesBefore = delivery!.cashSpent;
    }

    protected override void OnDisabled()
    {
        if (listeningTo is not null) listeningTo.CustomerSettled -= onSettled;
        if (listeningToSecond is not null) listeningToSecond.CustomerSettled -= onSettled;
        listeningTo = listeningToSecond = null;
    }

    /// <summary>Clears the book for a new day.</summary>
    public void Reset()
    {
        served = lost = 0;
        Array.Clear(litresByGrade);
        takings = tips = 0f;
        lastTip = 0f;
        lastTipAt = double.NegativeInfinity;
        deliveriesBefore = delivery.Exists() ? delivery!.cashSpent : 0f;
    }

    /// <summary>A customer who drove on without reaching the pump.</summary>
    public void CountDriveOn() => lost++;

    public DaySummary Summarize(int day) => new(day, served, lost, (float[])litresByGrade.Clone(), takings, tips, FuelBought,
        CareerCatalogue.TargetProfit(day));

    private void Record(CustomerResult result)
    {
        if (!result.Paid)
        {
            lost++;
            return;
        }
        served++;
        takings += result.Reward;
        var grade = (int)result.Order.FuelType;
        if ((uint)grade < (uint)litresByGrade.Length) litresByGrade[grade] += result.DeliveredLiters;
        var tip = result.Vehicle.Exists() ? TipRule.Tip(result.Reward, result.Vehicle.resultPatienceLeft) : 0f;
        if (tip <= 0f) return;
        tips += tip;
        lastTip = tip;
        lastTipAt = World.Time.Time;
        if (station.Exists()) station!.Cash += tip;
        World.Log.Info($"Customer {result.Number} tipped ${tip:0.00}.");
    }
}
