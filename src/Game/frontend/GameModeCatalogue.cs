namespace TorvexGame.Frontend;

/// <summary>
/// The game's modes and the shifts (levels) of the level-based one: what the mode and level
/// screens offer and what the forecourt reads back. A mode's position is its mode index; mode 1
/// is automatic fueling, mode 2 the station run day after day.
/// </summary>
public static class GameModeCatalogue
{
    /// <param name="Title">The mode's name on its card.</param>
    /// <param name="Description">The line under the name.</param>
    /// <param name="Feature">What the mode adds, as the card shows it.</param>
    /// <param name="Route">How the mode is unlocked.</param>
    /// <param name="Currency">What the price is paid in.</param>
    /// <param name="Price">What unlocking costs.</param>
    /// <param name="IsLevelBased">Played shift by shift from the level screen.</param>
    /// <param name="OpensAfterShifts">When above 0, the mode is also open once that many shifts of Fuel by hand are complete.</param>
    public sealed record Mode(string Title, string Description, string Feature, PurchaseType Route,
        DigitalCurrencyType Currency, int Price, bool IsLevelBased, int OpensAfterShifts = 0);

    /// <summary>
    /// A shift of the level-based mode: how patient its customers are, and its goal: serve
    /// <see cref="PaidGoal"/> paying customers before <see cref="UnpaidLimit"/> have left unpaid.
    /// Reaching the goal completes the shift and opens the next one.
    /// </summary>
    public sealed record Shift(string Title, string Subtitle, float PatienceSeconds, int PaidGoal, int UnpaidLimit);

    public const int ManualMode = 0;
    public const int AutomaticMode = 1;
    public const int CareerMode = 2;

    public static readonly Mode[] Modes =
    [
        new("FUEL BY HAND", "PICK UP THE NOZZLE, AIM AT THE FUEL FLAP AND FILL EACH ORDER YOURSELF.", "3 SHIFTS",
            PurchaseType.Free, DigitalCurrencyType.Cash, 0, IsLevelBased: true),
        new("AUTOMATIC PUMP", "ACCEPT OR REJECT EACH CUSTOMER; THE NOZZLE FILLS THE CAR BY ITSELF.", "ENDLESS DAY",
            PurchaseType.InGameDigitalCurrency, DigitalCurrencyType.Cash, 250, IsLevelBased: false),
        new("RUN THE STATION", "WORKING DAYS FROM 6 TO 22: THREE GRADES, YOUR OWN PRICES, RUSH HOURS AND TIPS.", "CAREER",
            PurchaseType.InGameDigitalCurrency, DigitalCurrencyType.Gold, 50, IsLevelBased: false, OpensAfterShifts: 1),
    ];

    /// <summary>A mode that opens by play is open once enough shifts of Fuel by hand are complete.</summary>
    public static bool OpenedByPlay(int index) =>
        ModeAt(index) is { OpensAfterShifts: > 0 } mode && PlayerPrefsHolder.UnlockedLvlsOf(ManualMode) > mode.OpensAfterShifts;

    /// <summary>The goal grows with the shift's number: 3 + 2 paying customers a shift, and the night allows one unpaid fewer.</summary>
    public static readonly Shift[] Shifts =
    [
        new("SHIFT 1", "QUIET MORNING", 45f, PaidGoal: 3, UnpaidLimit: 3),
        new("SHIFT 2", "LUNCH RUSH", 35f, PaidGoal: 5, UnpaidLimit: 3),
        new("SHIFT 3", "NIGHT SHIFT", 25f, PaidGoal: 7, UnpaidLimit: 2),
    ];

    public static Mode? ModeAt(int index) => index >= 0 && index < Modes.Length ? Modes[index] : null;

    public static Shift? ShiftAt(int index) => index >= 0 && index < Shifts.Length ? Shifts[index] : null;
}
