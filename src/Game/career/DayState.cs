namespace TorvexGame.Career;

public enum DayState
{
    NotOpen = 0,
    /// <summary>06:00 to 22:00: customers arrive.</summary>
    Open = 1,
    /// <summary>After 22:00: nobody new, the last customer is finished.</summary>
    Closing = 2,
    /// <summary>The result is in and banked.</summary>
    Over = 3,
}
