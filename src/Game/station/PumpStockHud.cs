/*
 * Shows the state of a FuelDelivery and its pump on the HUD, and turns a press of the order button
 * into an order. Each late update looks up a missing delivery or player, then works out the stock
 * text, bar, warning and button afresh from the delivery's current state. The button handler
 * changes no widget itself: the next refresh shows what came of the order. The listener is
 * attached when the component is enabled and taken off when it is disabled.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TorvexGame.Fuel;
using TorvexGame.Player;

namespace TorvexGame.Station;

/// <summary>
/// The HUD's pump panel: the stock in litres with a bar coloured by how low it is, a warning line
/// (running low, empty, or where the ordered tanker is) and the button that orders a delivery.
/// It refreshes late in the frame; only the button takes pointer input.
/// </summary>
public sealed class PumpStockHud : Component, ILateUpdatable
{
    /// <summary>
    /// PumpStockGauge takes its column and lamp colours from these three, so a change here also
    /// recolours the gauge on the pump.
    /// </summary>
    public static readonly Color OkColor = Color.FromBytes(70, 200, 90);
    public static readonly Color LowColor = Color.FromBytes(240, 170, 40);
    public static readonly Color EmptyColor = Color.FromBytes(230, 60, 50);

    public FuelDelivery? delivery;
    public Text? stockText;
    public Slider? stockBar;
    public Image? stockBarFill;
    public Text? warningText;
    public Button? orderButton;
    public Text? orderButtonText;
    /// <summary>Decides whether the button names the order key (desktop) or not (touch).</summary>
    public GasPlayerController? player;

    /// <summary>
    /// Kept in a field so that adding and removing the listener pass the same delegate.
    /// </summary>
    private readonly Action orderListener;

    public PumpStockHud() => orderListener = OrderFromButton;

    protected override void OnCreated()
    {
        ResolveReferences();
        Refresh();
    }

    private const string StockLead = "Pump stock: ";
    private const string TravelLead = "Tanker on its way: ";
    private const string RefillLead = "Tanker filling the pump: ";

    private static HudLine StockLine(float litres) => Line(StockLead, litres, " L");
    private static HudLine TravelLine(float seconds) => Line(TravelLead, seconds, "s");
    private static HudLine RefillLine(float percent) => Line(RefillLead, percent, "%");

    /// <summary>A lead, a whole number and its unit.</summary>
    private static HudLine Line(string lead, float value, string unit)
    {
        var line = HudText.Line();
        line.Add(lead);
        line.Add(value, "0");
        line.Add(unit);
        return line;
    }

    protected override void OnEnabled()
    {
        // Removing before adding leaves one registration even if this runs twice, so one press
        // cannot place two orders.
        if (!orderButton.Exists()) return;
        orderButton!.OnClick.RemoveListener(orderListener);
        orderButton.OnClick.AddListener(orderListener);
    }

    protected override void OnDisabled()
    {
        if (orderButton.Exists()) orderButton!.OnClick.RemoveListener(orderListener);
    }

    public void LateUpdate() => Refresh();

    private void OrderFromButton()
    {
        if (World.Time.StandsStill) return; // not from under the pause menu
        if (delivery.Exists()) delivery!.TryOrder();
    }

    internal void Refresh()
    {
        ResolveReferences();
        // Without a delivery the whole panel keeps what it last showed.
        if (!delivery.Exists()) return;
        var d = delivery!;
        var pump = d.pump;
        var level = d.StockLevel;
        var color = level switch { PumpStockLevel.Empty => EmptyColor, PumpStockLevel.Low => LowColor, _ => OkColor };

        // A missing pump reads as 0 L; an unlimited one gets a word instead of a number.
        if (pump.Exists() && pump!.unlimitedFuel) HudText.Set(stockText, StockLead + "unlimited");
        else StockLine(pump.Exists() ? pump!.LitersAvailable : 0f).WriteTo(stockText);

        if (stockBar.Exists())
        {
            // The bar's value is a fraction of the capacity for the pump's current grade: 150 L of
            // 600 gives 0.25. A missing pump counts as empty and an unlimited one as full, and
            // stock above capacity stops at 1.
            var fraction = !pump.Exists() ? 0f : pump!.unlimitedFuel ? 1f : Mathx.Clamp01(pump.LitersAvailable / d.CapacityOf(pump.FuelType));
            if (stockBar!.Value != fraction) stockBar.SetValueWithoutNotify(fraction);
        }
        if (stockBarFill.Exists() && stockBarFill!.Color != color) stockBarFill.Color = color;

        WriteWarning(d, level);
        if (warningText.Exists())
        {
            // Once a tanker is ordered the line reports its progress, so it is white rather than
            // the stock level's colour.
            var warningColor = d.IsOrdered ? Color.White : color;
            if (warningText!.Color != warningColor) warningText.Color = warningColor;
        }

        var label = HudText.Line();
        if (d.IsOrdered) label.Add("TANKER ORDERED");
        else
        {
            // With no player found the label is the desktop one, key name included.
            if (!player.Exists() || !player!.UseMobileInput)
            {
                label.Add(d.OrderKeyName);
                label.Add(": ");
            }
            // A pump of several grades orders the one at the nozzle, and says which; a full tank needs none.
            var grade = pump.Exists() ? pump!.FuelType : d.grade;
            var several = pump.Exists() && SellsOthers(pump!);
            // Only a pump with several grades can show the full label. A pump with a single grade
            // keeps its order label and cost even when full.
            if (several && pump!.StockOf(grade) >= d.CapacityOf(grade)) label.Add(FullLabels[(int)grade % FullLabels.Length]);
            else
            {
                label.Add(several ? OrderLeads[(int)grade % OrderLeads.Length] : "ORDER FUEL $");
                label.Add(d.CostOf(grade), "0");
            }
        }
        label.WriteTo(orderButtonText);
        // The two flags should be opposites, so finding them equal means the button is out of
        // date. Only an order under way disables it; the full label leaves it enabled.
        if (orderButton.Exists() && orderButton!.Interactable == d.IsOrdered) orderButton.Interactable = !d.IsOrdered;
    }

    /// <summary>
    /// Both tables are indexed by the grade's numeric value, so their entries must stay in FuelType
    /// order. The modulo keeps a higher value inside the table: 3 reads the first entry again.
    /// </summary>
    private static readonly string[] OrderLeads = ["ORDER REGULAR $", "ORDER PREMIUM $", "ORDER DIESEL $"];
    private static readonly string[] FullLabels = ["REGULAR IS FULL", "PREMIUM IS FULL", "DIESEL IS FULL"];

    private static bool SellsOthers(GasPump pump)
    {
        // Stops at the first grade, other than the one now selected, that the pump sells.
        foreach (var g in Grades)
            if (g != pump.FuelType && pump.Sells(g)) return true;
        return false;
    }

    private static readonly FuelType[] Grades = Enum.GetValues<FuelType>();

    private void WriteWarning(FuelDelivery d, PumpStockLevel level)
    {
        var line = HudText.Line();
        switch (d.State)
        {
            case FuelDeliveryState.Travelling:
                // Rounded up, so 0.3 seconds still reads 1s and the countdown does not show 0
                // before the time is up.
                TravelLine(MathF.Ceiling(d.SecondsToArrival)).WriteTo(warningText);
                return;
            case FuelDeliveryState.WaitingForLane:
                line.Add("Tanker at the entrance, waiting for the lane");
                break;
            case FuelDeliveryState.Arriving:
                line.Add("Tanker driving in");
                break;
            case FuelDeliveryState.Refilling:
                // Progress is a fraction, shown as a whole percentage: 0.426 becomes 43%.
                RefillLine(MathF.Round(d.RefillProgress * 100f)).WriteTo(warningText);
                return;
            case FuelDeliveryState.Leaving:
                line.Add("Pump refilled");
                break;
            default:
                // No tanker is on its way here. A car the pump cannot serve comes before the stock
                // warnings, but only for keyboard players, because the hint names a key; touch
                // players fall through to the warnings below.
                if (d.station.Exists() && d.station!.PumpCannotServe && (!player.Exists() || !player!.UseMobileInput))
                {
                    line.Add(level == PumpStockLevel.Empty ? "PUMP EMPTY! " : "Not enough fuel for this car! ");
                    line.Add(TorvexGame.Controls.ControlBindings.For(World).PromptName(TorvexGame.Controls.GameAction.WaveOn, World.Input));
                    line.Add(": wave it on");
                }
                else if (level == PumpStockLevel.Empty) line.Add("PUMP EMPTY! Order a fuel delivery");
                else if (level == PumpStockLevel.Low) line.Add("Fuel running low: order a delivery");
                break;
        }
        // When the stock is fine nothing was added, so an empty line replaces the previous
        // warning.
        line.WriteTo(warningText);
    }

    internal void ResolveReferences()
    {
        // Called on every refresh, so a delivery or player that appears later is picked up, while
        // a reference that still exists is kept.
        if (!delivery.Exists()) delivery = World.Scenes.FindFirst<FuelDelivery>();
        if (!player.Exists()) player = World.Scenes.FindFirst<GasPlayerController>();
    }
}
