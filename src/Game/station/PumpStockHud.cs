using Forecourt.Engine;
using TorvexGame.Player;
using TorvexGame.UI;

namespace TorvexGame.Fuel;

/// <summary>
/// The HUD's pump panel: the stock in litres with a bar coloured by how low it is, a warning line
/// (running low, empty, or where the ordered tanker is) and the button that orders a delivery.
/// It refreshes late in the frame; only the button takes pointer input.
/// </summary>
public sealed class PumpStockHud : Component, ILateUpdatable
{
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

    private readonly Action orderListener;

    public PumpStockHud() => orderListener = OrderFromButton;

    protected override void OnCreated()
    {
        ResolveReferences();
        Refresh();
    }

    protected override void OnEnabled()
    {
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
        if (World.Time.TimeScale <= 0f) return; // not from under the pause menu
        if (delivery.Exists()) delivery!.TryOrder();
    }

    internal void Refresh()
    {
        ResolveReferences();
        if (!delivery.Exists()) return;
        var d = delivery!;
        var pump = d.pump;
        var level = d.StockLevel;
        var color = level switch { PumpStockLevel.Empty => EmptyColor, PumpStockLevel.Low => LowColor, _ => OkColor };

        var stock = HudText.Line();
        stock.Add("Pump stock: ");
        if (pump.Exists() && pump!.unlimitedFuel) stock.Add("unlimited");
        else
        {
            stock.Add(pump.Exists() ? pump!.LitersAvailable : 0f, "0");
            stock.Add(" L");
        }
        stock.WriteTo(stockText);

        if (stockBar.Exists())
        {
            var fraction = !pump.Exists() ? 0f : pump!.unlimitedFuel ? 1f : Mathx.Clamp01(pump.LitersAvailable / d.fillToLiters);
            if (stockBar!.Value != fraction) stockBar.SetValueWithoutNotify(fraction);
        }
        if (stockBarFill.Exists() && stockBarFill!.Color != color) stockBarFill.Color = color;

        WriteWarning(d, level);
        if (warningText.Exists())
        {
            var warningColor = d.IsOrdered ? Color.White : color;
            if (warningText!.Color != warningColor) warningText.Color = warningColor;
        }

        var label = HudText.Line();
        if (d.IsOrdered) label.Add("TANKER ORDERED");
        else
        {
            if (!player.Exists() || !player!.UseMobileInput)
            {
                label.Add(d.orderKey);
                label.Add(": ");
            }
            label.Add("ORDER FUEL $");
            label.Add(d.price, "0");
        }
        label.WriteTo(orderButtonText);
        if (orderButton.Exists() && orderButton!.Interactable == d.IsOrdered) orderButton.Interactable = !d.IsOrdered;
    }

    private void WriteWarning(FuelDelivery d, PumpStockLevel level)
    {
        var line = HudText.Line();
        switch (d.State)
        {
            case FuelDeliveryState.Travelling:
                line.Add("Tanker on its way: ");
                line.Add(MathF.Ceiling(d.SecondsToArrival), "0");
                line.Add("s");
                break;
            case FuelDeliveryState.WaitingForLane:
                line.Add("Tanker at the entrance, waiting for the lane");
                break;
            case FuelDeliveryState.Arriving:
                line.Add("Tanker driving in");
                break;
            case FuelDeliveryState.Refilling:
                line.Add("Tanker filling the pump: ");
                line.Add(MathF.Round(d.RefillProgress * 100f), "0");
                line.Add("%");
                break;
            case FuelDeliveryState.Leaving:
                line.Add("Pump refilled");
                break;
            default:
                if (level == PumpStockLevel.Empty) line.Add("PUMP EMPTY! Order a fuel delivery");
                else if (level == PumpStockLevel.Low) line.Add("Fuel running low: order a delivery");
                break;
        }
        line.WriteTo(warningText);
    }

    internal void ResolveReferences()
    {
        if (!delivery.Exists()) delivery = World.Scenes.FindFirst<FuelDelivery>();
        if (!player.Exists()) player = World.Scenes.FindFirst<GasPlayerController>();
    }
}
