namespace TavCode.Analytics;

/// <summary>Outcomes of a level; the progression operations take plain integer ids instead.</summary>
public enum Level_Status
{
    Start = 0,
    Fail = 1,
    Complete = 2,
    NextLevelbtn = 3,
    Restart = 4,
}
