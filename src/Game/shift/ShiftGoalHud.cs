/*
 * Rebuilds two text lines from the goal's targets and its ledger's counts on every late update,
 * keeping no copy of its own, so a change shows without any event.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Station;

namespace TorvexGame.Shift;

/// <summary>The goal on the HUD: what the shift asks for, and how far it has come. Read-only, refreshed late in the frame.</summary>
public sealed class ShiftGoalHud : Component, ILateUpdatable
{
    public ShiftGoal? goal;
    public CanvasGroup? canvasGroup;
    public Text? goalText;
    public Text? progressText;

    /// <summary>
    /// Fills the texts at creation, ahead of the first regular late update.
    /// </summary>
    protected override void OnCreated() => LateUpdate();

    public void LateUpdate()
    {
        var visible = goal.Exists();
        // Runs before the early return so that a missing goal also hides the group.
        HudText.ShowReadOnly(canvasGroup, visible);
        if (!visible) return;
        var g = goal!;

        var line = HudText.Line();
        line.Add(g.title);
        line.Add(" GOAL: SERVE ");
        line.Add(g.paidGoal);
        line.Add(" PAYING CUSTOMERS");
        line.WriteTo(goalText);

        // Without a ledger both counts read 0, as in "Paid 0/3".
        var ledger = g.ledger;
        var progress = HudText.Line();
        progress.Add("Paid ");
        progress.Add(ledger.Exists() ? ledger!.paidCustomers : 0);
        progress.Add("/");
        progress.Add(g.paidGoal);
        progress.Add("   Left unpaid ");
        progress.Add(ledger.Exists() ? ledger!.unpaidCustomers : 0);
        progress.Add("/");
        progress.Add(g.unpaidLimit);
        progress.WriteTo(progressText);
    }
}
