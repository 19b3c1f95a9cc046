using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Station;

namespace TorvexGame.Customers;

/// <summary>
/// Shows the current customer, the order with what has been filled and what the customer will
/// pay for it, the patience left and the station's cash; between customers, the countdown to
/// the next one and the last result. It only
/// reads the station, refreshes late in the frame after the simulation, and never takes pointer input.
/// </summary>
public sealed class CustomerOrderHud : Component, ILateUpdatable
{
    public const string TitleTextName = "Customer Title Text";
    public const string OrderTextName = "Customer Order Text";
    public const string TimerTextName = "Customer Timer Text";
    public const string CashTextName = "Cash Text";
    public const string PayTextName = "Customer Pay Text";
    public const string PayLead = "Pays $";
    public const string AfterDeliveryText = "Next customer after the fuel delivery";

    public CustomerServiceStation? station;
    public CanvasGroup? canvasGroup;
    public Text? titleText;
    public Text? orderText;
    public Text? timerText;
    public Text? cashText;
    public bool autoFindReferences = true;
    /// <summary>Beside the order line: what the customer pays for the order; empty between customers.</summary>
    public Text? payText;
    /// <summary>When set, the title between customers instead of the countdown: for a station whose customers come when they will.</summary>
    public string? idleTitle;

    private readonly List<Text> textSearch = new();

    protected override void OnCreated() => Refresh();

    public void LateUpdate() => Refresh();

    public void AssignStation(CustomerServiceStation? targetStation) => station = targetStation;

    private TorvexGame.Station.FuelDelivery? delivery;

    private bool TankerHoldsLane()
    {
        if (!delivery.Exists()) delivery = World.Scenes.FindFirst<TorvexGame.Station.FuelDelivery>();
        return delivery.Exists() && (delivery!.HoldsLane || delivery.State == TorvexGame.Station.FuelDeliveryState.WaitingForLane);
    }

    internal void Refresh()
    {
        if (autoFindReferences) ResolveReferences();
        var hasStation = station.Exists();
        HudText.ShowReadOnly(canvasGroup, hasStation);
        if (!hasStation) return;

        var s = station!;
        var car = s.ActiveVehicle;
        var shown = car is not null && car.IsActive;
        if (shown)
        {
            Title(car!.CustomerNumber, car.State).WriteTo(titleText);
            Order(car).WriteTo(orderText);
            Pay(car).WriteTo(payText);
            if (car.State == CustomerVehicleState.Waiting) Seconds("Time: ", car.TimeRemaining).WriteTo(timerText);
            else HudText.Apply(timerText, s.LastResultChars);
        }
        else
        {
            // While the tanker has the lane no customer is sent, so the count-down would stand
            // still: the title says why instead. The last result is shown once.
            if (idleTitle is not null) HudText.Set(titleText, idleTitle);
            else if (TankerHoldsLane()) HudText.Set(titleText, AfterDeliveryText);
            else Seconds("Next customer in ", s.NextCustomerTimer).WriteTo(titleText);
            HudText.Apply(orderText, s.LastResultChars);
            HudText.Set(timerText, "");
            HudText.Set(payText, "");
        }
        var cash = HudText.Line();
        cash.Add("$");
        cash.Add(s.Cash, "0.00");
        cash.WriteTo(cashText);
    }

    /// <summary>"Customer #{0} - {1}": the customer's number and the name of the car's state.</summary>
    private static HudLine Title(int customer, CustomerVehicleState state)
    {
        var line = HudText.Line();
        line.Add("Customer #");
        line.Add(customer);
        line.Add(" - ");
        line.Add(state);
        return line;
    }

    /// <summary>"Order: {0:0.0}L {1}  |  Filled: {2:0.0}L", two spaces on each side of the bar.</summary>
    private static HudLine Order(CustomerVehicle car)
    {
        var line = HudText.Line();
        line.Add("Order: ");
        line.Add(car.RequiredLiters, "0.0");
        line.Add("L ");
        line.Add(car.CurrentOrder.FuelType);
        line.Add("  |  Filled: ");
        line.Add(car.DeliveredLiters, "0.0");
        line.Add("L");
        return line;
    }

    /// <summary>"Pays $29.40": the order's reward, the price the customer agreed to.</summary>
    private static HudLine Pay(CustomerVehicle car)
    {
        var line = HudText.Line();
        line.Add(PayLead);
        line.Add(car.CurrentOrder.Reward, "0.00");
        return line;
    }

    /// <summary>"Time: {0:0}s" and "Next customer in {0:0}s": whole seconds.</summary>
    private static HudLine Seconds(string lead, float seconds)
    {
        var line = HudText.Line();
        line.Add(lead);
        line.Add(seconds, "0");
        line.Add("s");
        return line;
    }

    internal void ResolveReferences()
    {
        if (!station.Exists()) station = World.Scenes.FindFirst<CustomerServiceStation>();
        if (!canvasGroup.Exists()) canvasGroup = GetComponentInChildren<CanvasGroup>(includeInactive: true);
        if (titleText.Exists() && orderText.Exists() && timerText.Exists() && cashText.Exists() && payText.Exists()) return;
        textSearch.Clear();
        SceneObject.GetComponentsInChildren(textSearch, includeInactive: true);
        foreach (var t in textSearch)
        {
            switch (t.SceneObject.Name)
            {
                case TitleTextName when !titleText.Exists(): titleText = t; break;
                case OrderTextName when !orderText.Exists(): orderText = t; break;
                case TimerTextName when !timerText.Exists(): timerText = t; break;
                case CashTextName when !cashText.Exists(): cashText = t; break;
                case PayTextName when !payText.Exists(): payText = t; break;
            }
        }
        textSearch.Clear();
    }
}
