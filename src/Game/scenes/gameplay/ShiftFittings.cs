using Forecourt.Engine;
using TorvexGame.Customers;
using TorvexGame.Shift;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// What makes the forecourt a shift: the ledger of the customers' results, the bank that adds the
/// earnings to the player's cash, and the bot when asked for.
/// </summary>
public static class ShiftFittings
{
    /// <summary>The shift bot works the station; the desktop's --bot option sets it before the scene is built.</summary>
    public static bool WithBot { get; set; }

    public static ShiftLedger Build(CustomerServiceStation station)
    {
        var root = new SceneObject("Shift");
        var ledger = root.AddComponent<ShiftLedger>();
        ledger.station = station;
        root.AddComponent<ShiftBank>().station = station;
        if (WithBot) root.AddComponent<ShiftBot>().station = station;
        return ledger;
    }
}
