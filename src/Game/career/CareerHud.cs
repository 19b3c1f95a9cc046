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
    private string shownNote = "";
    private float shownCapacity = -1f;
    private string tipLine = "";
    private double tipLineAt = double.NaN;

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
            HudText.Set(clockText, string.Format(CultureInfo.InvariantCulture, "DAY {0}   {1}   {2}", d.day, CareerDay.ClockText(d.Hour),
                d.state == DayState.Open ? "OPEN" : "CLOSED"));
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
        HudText.Set(gradeText, string.Format(CultureInfo.InvariantCulture, "NOZZLE: {0}   R {1} P {2} D {3} /{4}",
            CareerCatalogue.GradeName(p.FuelType), Stock(p, FuelType.Regular), Stock(p, FuelType.Premium), Stock(p, FuelType.Diesel),
            capacity));
    }

    private string Stock(GasPump p, FuelType g) => p.Sells(g) ? shownStock[(int)g].ToString(CultureInfo.InvariantCulture) : "-";

    private void RefreshNote()
    {
        var note = "";
        if (ledger.Exists() && World.Time.Time - ledger!.lastTipAt < TipLineSeconds)
        {
            // Made once per tip, not once a frame.
            if (ledger.lastTipAt != tipLineAt)
            {
                tipLineAt = ledger.lastTipAt;
                tipLine = string.Format(CultureInfo.InvariantCulture, "+ ${0:0.00} tip", ledger.lastTip);
            }
            note = tipLine;
        }
        else if (station.Exists() && station!.LastResultChars.SequenceEqual(CustomerServiceStation.WrongFuelText)) note = CustomerServiceStation.WrongFuelText;
        if (ReferenceEquals(note, shownNote) || note == shownNote) return;
        shownNote = note;
        HudText.Set(noteText, note);
    }
}
