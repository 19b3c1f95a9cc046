using Forecourt.Engine;
using TorvexGame.Customers;

/// <summary>
/// The shift being played in the level-based mode: it gives the station's customers the shift's
/// patience and, once enough customers have paid in this shift, opens the next one for the
/// level screen.
/// </summary>
public sealed class ShiftProgress : Component, ILateUpdatable
{
    public CustomerServiceStation? station;
    /// <summary>The shift (level index) being played.</summary>
    public int level;
    public int paidToOpenNext;
    public int paidCustomers;

    private float lastCash;

    /// <summary>Sets the station up for the selected shift when the selected mode is level-based; otherwise leaves it alone.</summary>
    public static ShiftProgress? Attach(CustomerServiceStation station)
    {
        if (GameModeCatalogue.ModeAt(PlayerPrefsHolder.SelectedMode) is not { IsLevelBased: true }) return null;
        var level = Math.Clamp(PlayerPrefsHolder.SelectedLvl, 0, GameModeCatalogue.Shifts.Length - 1);
        var shift = GameModeCatalogue.Shifts[level];
        station.waitSeconds = shift.PatienceSeconds;
        station.Validate();
        var progress = station.SceneObject.AddComponent<ShiftProgress>();
        progress.station = station;
        progress.level = level;
        progress.paidToOpenNext = shift.PaidToOpenNext;
        return progress;
    }

    protected override void OnStarted() => lastCash = station?.Cash ?? 0f;

    /// <summary>Each rise of the station's takings is one customer who paid.</summary>
    public void LateUpdate()
    {
        if (station is null) return;
        var cash = station.Cash;
        if (cash <= lastCash)
        {
            lastCash = cash;
            return;
        }
        lastCash = cash;
        paidCustomers++;
        var next = level + 1;
        if (paidCustomers < paidToOpenNext || next >= GameModeCatalogue.Shifts.Length || next < PlayerPrefsHolder.UnlockedLvls) return;
        PlayerPrefsHolder.SetLvlUnLocked(next);
        World.Log.Info($"{GameModeCatalogue.Shifts[next].Title} is open: {paidCustomers} customers paid in {GameModeCatalogue.Shifts[level].Title}.");
    }
}
