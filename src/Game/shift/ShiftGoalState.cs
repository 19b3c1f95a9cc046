namespace TorvexGame.Shift;

/// <summary>Where a shift with a goal stands.</summary>
public enum ShiftGoalState
{
    Playing = 0,
    /// <summary>The goal was reached: enough customers paid.</summary>
    Complete = 1,
    /// <summary>Too many customers left unpaid first.</summary>
    Failed = 2,
}
