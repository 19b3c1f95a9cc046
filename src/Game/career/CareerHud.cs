using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Station;

namespace TorvexGame.Career;

/// <summary>
/// The working day's panel at the top: the day and its clock, the grade at the nozzle with each
/// grade's stock and the tanks' size, and for a few seconds after a tip its own line ("+ $1.20 tip"); a wrong grade
/// shows the station's "WRONG FUEL!" there too. Texts change only when what they show changes.
/// </summary>
public sealed class CareerHud : Component, ILateUpdatable
{
    public const float TipLineSeconds = 4f;

    public CareerDay? day;
    public DayLedger? ledger;
    public GasPump? pump;
    public CustomerServiceStation? station;
    public Text? clockText;
    public Text? gradeText;
    public Text? noteText;

    private int shownMinute = -1;
    private int shownDay = -1;
    private DayState shownState = (DayState)(-1);
    private FuelType shownGrade = (FuelType)(-1);
    private readonly int[] shownStock = [-1, -1, -1];
    private float shownCapacity = -1f;

    public void LateUpdate()
    {
        if (!day.Exists()) return;
        var d = day!;
        var minute = (int)MathF.Floor(d.Hour * 60f + 0.0001f);
        if (minute != shownMinute || d.day != shownDay || d.state != shownState)
        {
            shownMinute = minute;
            shownDay = d.day;
            shownState = d.state;
            // "DAY {0}   {1}   {2}": the day, its clock and whether it is open.
            var line = HudText.Line();
            line.Add("DAY ");
            line.Add(d.day, null, CultureInfo.InvariantCulture);
            line.Add("   ");
            CareerDay.AddClock(ref line, d.Hour);
            line.Add(d.state == DayState.Open ? "   OPEN" : "   CLOSED");
            line.WriteTo(clockText);
        }
        RefreshGrade();
        RefreshNote();
    }

    private void RefreshGrade()
    {
        if (!pump.Exists()) return;
        var p = pump!;
        var capacity = day.Exists() ? day!.Plan.CapacityOf(FuelType.Regular) : 0f;
        var changed = p.FuelType != shownGrade || capacity != shownCapacity;
        shownCapacity = capacity;
        foreach (var g in CareerCatalogue.Grades)
        {
            var litres = (int)MathF.Floor(p.StockOf(g));
            if (litres == shownStock[(int)g]) continue;
            shownStock[(int)g] = litres;
            changed = true;
        }
        if (!changed) return;
        shownGrade = p.FuelType;
        // The tanks' size beside the stocks, so a bigger tank shows; a grade not sold yet shows a dash.
        // "NOZZLE: {0}   R {1} P {2} D {3} /{4}": the grade at the nozzle, each grade's whole litres, the tanks' size.
        var line = HudText.Line();
        line.Add("NOZZLE: ");
        line.Add(CareerCatalogue.GradeName(p.FuelType));
        line.Add("   R ");
        AddStock(ref line, p, FuelType.Regular);
        line.Add(" P ");
        AddStock(ref line, p, FuelType.Premium);
        line.Add(" D ");
        AddStock(ref line, p, FuelType.Diesel);
        line.Add(" /");
        line.Add(capacity, null, CultureInfo.InvariantCulture);
        line.WriteTo(gradeText);
    }

    private void AddStock(ref HudLine line, GasPump p, FuelType g)
    {
        if (p.Sells(g)) line.Add(shownStock[(int)g], null, CultureInfo.InvariantCulture);
        else line.Add("-");
    }

    private void RefreshNote()
    {
        if (ledger.Exists() && World.Time.Time - ledger!.lastTipAt < TipLineSeconds)
        {
            // "+ ${0:0.00} tip", written into the label's own characters (no change while the same).
            var line = HudText.Line();
            line.Add("+ $");
            line.Add(ledger.lastTip, "0.00", CultureInfo.InvariantCulture);
            line.Add(" tip");
            line.WriteTo(noteText);
        }
        else if (station.Exists() && station!.LastResultChars.SequenceEqual(CustomerServiceStation.WrongFuelText)) HudText.Set(noteText, CustomerServiceStation.WrongFuelText);
        else HudText.Set(noteText, "");
    }
}
