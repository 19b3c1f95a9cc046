using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TorvexGame.Customers;
using TorvexGame.Station;

namespace TorvexGame.Fuel;

/// <summary>
/// A progress bar and a percentage shown only while the nozzle fills a tank, by hand or by
/// itself. For the active car's tank the bar shows the order, otherwise the tank's own fill.
/// It only reads, refreshes late in the frame and never takes pointer input.
/// </summary>
public sealed class FuelProgressHud : Component, ILateUpdatable
{
    public FuelNozzle? nozzle;
    public CustomerServiceStation? station;
    public CanvasGroup? canvasGroup;
    public Slider? progressSlider;
    public Text? progressText;
    public bool autoFindNozzle = true;
    public bool autoFindStation = true;

    protected override void OnCreated() => Refresh();

    public void LateUpdate() => Refresh();

    public void AssignNozzle(FuelNozzle? targetNozzle) => nozzle = targetNozzle;

    /// <summary>The share of the active car's order that is in, else the tank's fill, 0..1.</summary>
    public float GetDisplayProgress(VehicleFuelTank? tank)
    {
        var car = station.Exists() ? station!.ActiveVehicle : null;
        if (car is not null && tank is not null && car.FuelTank == tank && car.RequiredLiters > 0f)
            return Mathx.Clamp01(car.DeliveredLiters / car.RequiredLiters);
        if (!tank.Exists() || tank!.CapacityLiters <= 0f) return 0f;
        return Mathx.Clamp01(tank.CurrentLiters / tank.CapacityLiters);
    }

    internal void Refresh()
    {
        if (autoFindNozzle && !nozzle.Exists()) nozzle = World.Scenes.FindFirst<FuelNozzle>();
        if (autoFindStation && !station.Exists()) station = World.Scenes.FindFirst<CustomerServiceStation>();

        var n = nozzle.Exists() ? nozzle : null;
        var tank = n?.ActiveTank;
        var showing = n is not null && (n.IsFueling || n.IsAutomaticFueling) && tank is not null;
        var progress = showing ? GetDisplayProgress(tank) : 0f;
        HudText.ShowReadOnly(canvasGroup, showing);
        if (progressSlider.Exists()) progressSlider!.Value = progress;
        if (showing) Percent((int)MathF.Round(progress * 100f, MidpointRounding.ToEven)).WriteTo(progressText);
        else HudText.Set(progressText, "");
    }

    /// <summary>"{0}%" with a whole number.</summary>
    private static HudLine Percent(int percent)
    {
        var line = HudText.Line();
        line.Add(percent);
        line.Add("%");
        return line;
    }
}
