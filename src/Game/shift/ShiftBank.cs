using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.Storage;
using TorvexGame.Customers;

namespace TorvexGame.Shift;

/// <summary>
/// Puts the shift's earnings in the bank: the player's persisted Cash, which the garage and the
/// shop spend. While the shift runs, what it has earned and not yet banked is journalled in the
/// preferences store whenever the station's cash changes (it hears
/// <see cref="CustomerServiceStation.CashChanged"/>: payments and deliveries), so it reaches the
/// disk with that frame. When the shift ends (the result panel, Home, Restart, quitting) it is added to Cash
/// in whole dollars and the journal entry is removed in the same write, so it is banked once. A
/// journal left by a game that was killed is banked at the next start, or when the next shift
/// begins.
/// </summary>
public sealed class ShiftBank : Component
{
    /// <summary>The journal: the unbanked earnings of the shift being played (float).</summary>
    public const string UnbankedKey = "shiftUnbankedCash";

    public CustomerServiceStation? station;
    /// <summary>Whole dollars of this shift already added to Cash.</summary>
    public int bankedSoFar;

    private float journalled;
    private readonly Action<float> onCashChanged;
    private CustomerServiceStation? listeningTo;

    public ShiftBank() => onCashChanged = _ => Journal();

    /// <summary>What the shift has earned and not yet banked.</summary>
    public float Unbanked => (station is null ? 0f : station.Cash) - bankedSoFar;

    protected override void OnCreated()
    {
        if (!station.Exists()) station = World.Scenes.FindFirst<CustomerServiceStation>();
        BankUnfinishedShift(World);
        journalled = 0f;
    }

    protected override void OnEnabled()
    {
        if (!station.Exists()) station = World.Scenes.FindFirst<CustomerServiceStation>();
        listeningTo = station.Exists() ? station : null;
        if (listeningTo is null) return;
        listeningTo.CashChanged += onCashChanged;
        Journal();
    }

    protected override void OnDisabled()
    {
        if (listeningTo is not null) listeningTo.CashChanged -= onCashChanged;
        listeningTo = null;
    }

    private void Journal()
    {
        var unbanked = Unbanked;
        if (unbanked == journalled) return;
        journalled = unbanked;
        World.Prefs.SetFloat(UnbankedKey, unbanked);
    }

    /// <summary>Adds what the shift has earned since the last banking to Cash; returns the dollars added.</summary>
    public int Bank()
    {
        var amount = AddToCash(Dollars(Unbanked));
        if (amount != 0)
        {
            bankedSoFar += amount;
            World.Log.Info($"Banked ${amount} of the shift's earnings; cash is now {PlayerPrefsHolder.Cash}.");
        }
        journalled = Unbanked;
        // A remainder under half a dollar stays behind: it is not worth a dollar.
        World.Prefs.DeleteKey(UnbankedKey);
        return amount;
    }

    /// <summary>The end of the scene is the end of the shift.</summary>
    protected override void OnDestroyed() => Bank();

    /// <summary>
    /// Banks the earnings journalled by a shift that never ended (the game was killed), once;
    /// returns the dollars added. Hosts call it at start-up.
    /// </summary>
    public static int BankUnfinishedShift(World world)
    {
        var prefs = world.Prefs;
        if (!prefs.HasKey(UnbankedKey)) return 0;
        var journal = prefs.TypeOf(UnbankedKey) == PreferenceType.Float ? prefs.GetFloat(UnbankedKey, 0f) : 0f;
        var previous = World.CurrentOrNull;
        world.MakeCurrent();
        int amount;
        try
        {
            amount = AddToCash(Dollars(journal));
            prefs.DeleteKey(UnbankedKey);
        }
        finally { previous?.MakeCurrent(); }
        world.Log.Info(string.Format(CultureInfo.InvariantCulture, "Banked ${0} left by a shift that did not end.", amount));
        return amount;
    }

    /// <summary>Whole dollars, to the nearest; a journal that is not a sum of money (negative, not a number) is nothing.</summary>
    private static long Dollars(float cash) => float.IsFinite(cash) && cash > 0f ? (long)MathF.Round(cash, MidpointRounding.AwayFromZero) : 0;

    /// <summary>Adds to the persisted Cash as far as it can hold; returns what was added.</summary>
    private static int AddToCash(long dollars)
    {
        if (dollars <= 0) return 0;
        var cash = PlayerPrefsHolder.Cash;
        var added = (int)Math.Min(dollars, (long)int.MaxValue - Math.Max(0, cash));
        if (added > 0) PlayerPrefsHolder.Cash = cash + added;
        return added;
    }
}
