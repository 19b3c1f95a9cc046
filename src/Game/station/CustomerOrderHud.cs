using System.Text;
using Forecourt.Engine;
using TorvexGame.UI;

namespace TorvexGame.Customers;

/// <summary>
/// Shows the current customer, the order with what has been filled, the patience left and the
/// station's cash; between customers, the countdown to the next one and the last result. It only
/// reads the station, refreshes late in the frame after the simulation, and never takes pointer input.
/// </summary>
public sealed class CustomerOrderHud : Component, ILateUpdatable
{
    public const string TitleTextName = "Customer Title Text";
    public const string OrderTextName = "Customer Order Text";
    public const string TimerTextName = "Customer Timer Text";
    public const string CashTextName = "Cash Text";

    public static readonly CompositeFormat TitleFormat = CompositeFormat.Parse("Customer #{0} - {1}");
    public static readonly CompositeFormat NextCustomerFormat = CompositeFormat.Parse("Next customer in {0:0}s");
    public static readonly CompositeFormat OrderFormat = CompositeFormat.Parse("Order: {0:0.0}L {1}  |  Filled: {2:0.0}L");
    public static readonly CompositeFormat TimerFormat = CompositeFormat.Parse("Time: {0:0}s");
    public static readonly CompositeFormat CashFormat = CompositeFormat.Parse("${0:0.00}");

    public CustomerServiceStation? station;
    public CanvasGroup? canvasGroup;
    public Text? titleText;
    public Text? orderText;
    public Text? timerText;
    public Text? cashText;
    public bool autoFindReferences = true;

    private readonly List<Text> textSearch = new();

    protected override void OnCreated() => Refresh();

    public void LateUpdate() => Refresh();

    public void AssignStation(CustomerServiceStation? targetStation) => station = targetStation;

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
            HudText.Set(titleText, TitleFormat, car!.CustomerNumber, car.State);
            HudText.Set(orderText, OrderFormat, car.RequiredLiters, car.CurrentOrder.FuelType, car.DeliveredLiters);
            if (car.State == CustomerVehicleState.Waiting) HudText.Set(timerText, TimerFormat, car.TimeRemaining);
            else HudText.Set(timerText, s.LastResult);
        }
        else
        {
            HudText.Set(titleText, NextCustomerFormat, s.NextCustomerTimer);
            HudText.Set(orderText, s.LastResult);
            HudText.Set(timerText, s.LastResult);
        }
        HudText.Set(cashText, CashFormat, s.Cash);
    }

    internal void ResolveReferences()
    {
        if (!station.Exists()) station = World.Scenes.FindFirst<CustomerServiceStation>();
        if (!canvasGroup.Exists()) canvasGroup = GetComponentInChildren<CanvasGroup>(includeInactive: true);
        if (titleText.Exists() && orderText.Exists() && timerText.Exists() && cashText.Exists()) return;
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
            }
        }
        textSearch.Clear();
    }
}
