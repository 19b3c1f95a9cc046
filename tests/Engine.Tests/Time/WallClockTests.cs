/*
 * Checks the clock a new World carries: it follows the machine's local time until Set pins it,
 * Advance then shifts the pinned time either way, and Release hands it back to the machine.
 */
using Forecourt.Engine.Core;

namespace Forecourt.Engine.Tests.Time;

public class WallClockTests
{
    [Fact]
    public void APinnedClockStaysPutMovesBothWaysAndFollowsTheMachineWhenReleased()
    {
        var clock = new World().Clock;
        Assert.False(clock.IsPinned);
        Assert.InRange((clock.Now - DateTime.Now).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(5));

        // A minute before midnight, so two minutes forward crosses into 2 March and three days
        // back crosses into February.
        var day = new DateTime(2026, 3, 1, 23, 59, 0);
        clock.Set(day);
        Assert.Equal(day, clock.Now);
        Assert.Equal(DateTimeKind.Local, clock.Now.Kind);

        clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(new DateTime(2026, 3, 2, 0, 1, 0), clock.Now);
        clock.Advance(TimeSpan.FromDays(-3));
        Assert.Equal(new DateTime(2026, 2, 27, 0, 1, 0), clock.Now);

        clock.Release();
        Assert.False(clock.IsPinned);
        Assert.InRange((clock.Now - DateTime.Now).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(5));
    }
}
