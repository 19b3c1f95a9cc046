/*
 * Drives AdScheduling.RunLater on a headless host with a small component as the owner, counting
 * how often its load runs. Start resets the ad layer's static state first, so pooled calls from
 * another test don't carry over, and time then moves only through the host's steps. The tests
 * cover the delay, rescheduling from inside a run, a disabled owner and reuse without allocation.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using TavCode.MethodDispatcher;
using TorvexGame.Ads;

namespace Forecourt.Game.Tests.Ads;

[Collection(Frontend.FrontendCollection.Name)]
public class AdSchedulingTests
{
    private sealed class Manager : Component
    {
        public int Loads;
        public readonly Action Load;

        /// <summary>
        /// Keeps one delegate for the owner's life, so passing it to RunLater repeatedly adds no
        /// allocation of the test's own.
        /// </summary>
        public Manager() => Load = () => Loads++;
    }

    private static (HeadlessHost Host, Manager Manager) Start()
    {
        AdLayerState.Reset();
        var host = new HeadlessHost();
        Manager? manager = null;
        host.LoadScene(_ => manager = new SceneObject("Manager").AddComponent<Manager>());
        _ = MainThreadDispatcher.Instance;
        host.Step();
        return (host, manager!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReloadRunsOnceAfterItsDelayAndAgainWhenItIsScheduledFromItsOwnRun(bool realTime)
    {
        var (host, manager) = Start();
        var again = true;
        void LoadThenRetry()
        {
            manager.Loads++;
            // Reschedules from inside the first run only. With 0.5 s delays the count is 0 at 0.4
            // s, 1 at 0.6 s, 2 at 1.6 s and still 2 at 3.6 s.
            if (again) AdScheduling.RunLater(manager, LoadThenRetry, 0.5f, realTime);
            again = false;
        }

        AdScheduling.RunLater(manager, LoadThenRetry, 0.5f, realTime);
        host.StepSeconds(0.4f);
        Assert.Equal(0, manager.Loads);
        host.StepSeconds(0.2f);
        Assert.Equal(1, manager.Loads);
        host.StepSeconds(1f);
        Assert.Equal(2, manager.Loads);
        host.StepSeconds(2f);
        Assert.Equal(2, manager.Loads);
    }

    [Fact]
    public void AReloadForADisabledOwnerNeverRuns()
    {
        var (host, manager) = Start();
        AdScheduling.RunLater(manager, manager.Load, 0.1f, realTime: true);
        manager.Enabled = false;
        host.StepSeconds(1f);
        Assert.Equal(0, manager.Loads);

        // The dropped reload must not come back on enabling: the count ends at 1, where a merely
        // postponed one would make it 2.
        manager.Enabled = true;
        AdScheduling.RunLater(manager, manager.Load, 0.1f, realTime: true);
        host.StepSeconds(1f);
        Assert.Equal(1, manager.Loads);
    }

    [Fact]
    public void RepeatedReloadsAllocateNothing()
    {
        var (host, manager) = Start();
        void Reload()
        {
            AdScheduling.RunLater(manager, manager.Load, 0.05f, realTime: false);
            host.StepSeconds(0.2f);
        }

        // The first two make the pooled call, its routine and the queue's room.
        Reload();
        Reload();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Reload();
        var used = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two warm-up reloads plus the twenty measured ones, which proves that the measured calls
        // really ran.
        Assert.Equal(22, manager.Loads);
        Assert.Equal(0, used);
    }
}
