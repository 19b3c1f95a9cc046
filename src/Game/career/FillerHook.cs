using Forecourt.Engine.Core;
using TorvexGame.Fuel;
using TorvexGame.Items;
using TorvexGame.Player;

namespace TorvexGame.Career;

/// <summary>
/// A car's filler as something to interact with: while the held nozzle fills this car, interact
/// hangs it there to fill on its own; while it hangs there, interact takes it out (back onto the
/// pump).
/// </summary>
public sealed class FillerHook : Component, IPlayerInteractable, IConditionalPlayerInteractable
{
    public const string HangPrompt = "Hang nozzle";
    public const string TakeOutPrompt = "Take out nozzle";

    public FuelNozzle? nozzle;
    public VehicleFuelTank? tank;

    public string InteractionPrompt => nozzle.Exists() && nozzle!.IsHungIn(tank) ? TakeOutPrompt : HangPrompt;

    public bool CanInteract(GasPlayerController? player)
    {
        if (!nozzle.Exists()) return false;
        return nozzle!.IsHungIn(tank) || nozzle.CanHangIn(tank, HolderOf(player));
    }

    public void Interact(GasPlayerController? player)
    {
        if (!nozzle.Exists()) return;
        if (nozzle!.IsHungIn(tank)) nozzle.TakeOutOfFiller();
        else nozzle.HangInFiller(HolderOf(player));
    }

    private static PlayerItemHolder? HolderOf(GasPlayerController? player) => player.Exists() ? player!.GetComponent<PlayerItemHolder>() : null;
}
