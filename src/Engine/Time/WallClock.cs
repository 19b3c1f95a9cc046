namespace Forecourt.Engine.Time;

/// <summary>
/// The local date and time of day. Game code asks this clock instead of the system so that
/// daily rewards, expiries and count-downs can be tried on any date: tests pin it and move it;
/// left alone it reads the machine's local time.
/// </summary>
public sealed class WallClock
{
    private DateTime? pinned;

    /// <summary>Local date and time: the pinned value when set, else the machine's.</summary>
    public DateTime Now => pinned ?? DateTime.Now;

    /// <summary>Whether the clock is pinned (by a test or a host option) rather than following the machine.</summary>
    public bool IsPinned => pinned.HasValue;

    /// <summary>Pins the clock to a local date and time; it stays there until moved or released.</summary>
    public void Set(DateTime localNow) => pinned = DateTime.SpecifyKind(localNow, DateTimeKind.Local);

    /// <summary>Moves a pinned clock (forwards or backwards); pins it at the machine's time first when it was free.</summary>
    public void Advance(TimeSpan by) => pinned = Now + by;

    /// <summary>Follows the machine's clock again.</summary>
    public void Release() => pinned = null;
}
