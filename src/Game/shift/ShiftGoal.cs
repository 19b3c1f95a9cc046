using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Sdk;
using TavCode.Analytics;
using TorvexGame.Analytics;
using TorvexGame.Station;

namespace TorvexGame.Shift;

/// <summary>
/// The goal of a shift of the level-based mode: serve <see cref="paidGoal"/> paying customers
/// before <see cref="unpaidLimit"/> have left unpaid. It counts the results the ledger records; at
/// the customer that decides it, the shift ends: a completed shift opens the next one in the
/// persisted level store (once), the result goes to the analytics services (level complete or
/// fail), the earnings are banked and the result panel comes up over the frozen forecourt.
/// The level's start is reported when the forecourt opens, by <see cref="GameplayAnalyticsReporter"/>.
/// </summary>
public sealed class ShiftGoal : Component
{
    private const int LevelComplete = 2;
    private const int LevelFail = 3;
    private const int LevelRetry = 5;

    public ShiftLedger? ledger;
    public ShiftBank? bank;
    public ShiftResultPanel? resultPanel;
    /// <summary>The shift's level index in its mode (0 for the first).</summary>
    public int level;
    /// <summary>How many levels the mode has: the last one opens nothing.</summary>
    public int levelCount = 1;
    public string title = "SHIFT 1";
    public string subtitle = "";
    public int paidGoal = 3;
    public int unpaidLimit = 3;
    public ShiftGoalState state;
    /// <summary>Dollars banked when the shift ended.</summary>
    public int banked;
    /// <summary>The shift's end opened the next level (it was not open before).</summary>
    public bool openedNext;

    private readonly Action<CustomerResult> onCustomer;

    public ShiftGoal() => onCustomer = OnCustomer;

    public int LevelNumber => level + 1;
    public bool HasNextLevel => level + 1 < levelCount;
    public bool IsOver => state != ShiftGoalState.Playing;

    public override void Validate()
    {
        if (paidGoal < 1) paidGoal = 1;
        if (unpaidLimit < 1) unpaidLimit = 1;
        if (level < 0) level = 0;
        if (levelCount < level + 1) levelCount = level + 1;
    }

    protected override void OnEnabled()
    {
        ResolveReferences();
        if (!ledger.Exists()) return;
        ledger!.CustomerRecorded -= onCustomer;
        ledger.CustomerRecorded += onCustomer;
    }

    protected override void OnDisabled()
    {
        if (ledger.Exists()) ledger!.CustomerRecorded -= onCustomer;
    }

    private void OnCustomer(CustomerResult result)
    {
        if (IsOver || !ledger.Exists()) return;
        if (ledger!.paidCustomers >= paidGoal) Finish(ShiftGoalState.Complete, result);
        else if (ledger.unpaidCustomers >= unpaidLimit) Finish(ShiftGoalState.Failed, result);
    }

    private void Finish(ShiftGoalState end, CustomerResult decidedBy)
    {
        state = end;
        World.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1} at customer {2}: {3} paid, {4} left unpaid.",
            title, end == ShiftGoalState.Complete ? "complete" : "failed", decidedBy.Number, ledger!.paidCustomers, ledger.unpaidCustomers));
        if (end == ShiftGoalState.Complete) OpenNextLevel();
        Report(end == ShiftGoalState.Complete ? LevelComplete : LevelFail);
        banked = bank.Exists() ? bank!.Bank() : 0;
        if (resultPanel.Exists()) resultPanel!.Show(this);
    }

    /// <summary>Opens the next level of the mode, unless it is open already or there is none.</summary>
    private void OpenNextLevel()
    {
        var next = level + 1;
        if (next >= levelCount || next < PlayerPrefsHolder.UnlockedLvls) return;
        PlayerPrefsHolder.SetLvlUnLocked(next);
        openedNext = true;
        World.Log.Info($"Level {next + 1} of mode {PlayerPrefsHolder.SelectedMode} is open.");
    }

    /// <summary>Numbered as the level start was reported, so start, result and retry pair up.</summary>
    private void Report(int progression)
    {
        TavAnalyticsEventManager.Instance?.ProgressionEvent(progression, PlayerPrefsHolder.SelectedLvl);
        if (!SdkServices.IsInstalled(World)) return;
        var levels = GameAnalyticsEvents.Instance;
        if (progression == LevelComplete) levels.OnLevelComplete();
        else if (progression == LevelFail) levels.OnLevelFail();
        else levels.OnLevelRestart();
    }

    /// <summary>The same shift again, from the start.</summary>
    public void Retry()
    {
        Report(LevelRetry);
        Reload();
    }

    /// <summary>The next shift of the mode, when this one opened it (or it was open).</summary>
    public void NextLevel()
    {
        if (!HasNextLevel) return;
        PlayerPrefsHolder.SelectedLvl = level + 1;
        Reload();
    }

    public void Menu()
    {
        World.Time.TimeScale = 1f;
        World.Log.Info($"Going home to '{GameConstants.MenuScene}'.");
        World.Scenes.Load(GameConstants.MenuScene);
    }

    private void Reload()
    {
        World.Time.TimeScale = 1f;
        var scene = World.Scenes.ActiveScene;
        if (scene.BuildIndex >= 0) World.Scenes.Load(scene.BuildIndex);
        else World.Scenes.Load(scene.Name);
    }

    private void ResolveReferences()
    {
        if (!ledger.Exists()) ledger = GetComponent<ShiftLedger>() ?? World.Scenes.FindFirst<ShiftLedger>();
        if (!bank.Exists()) bank = GetComponent<ShiftBank>() ?? World.Scenes.FindFirst<ShiftBank>();
    }
}
