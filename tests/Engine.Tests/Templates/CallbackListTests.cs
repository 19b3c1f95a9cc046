/*
 * Pins down how a CallbackList runs what was added to it, with a HeadlessHost supplying the log
 * that failures land in and the scene that targets live in. The tests fill a list, invoke it, edit
 * it and invoke it again, comparing a plain record of the calls. Targeted entries act on a Door,
 * whose counter shows which callbacks reached it.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Events;
using Forecourt.Engine.Hosting;

namespace Forecourt.Engine.Tests.Templates;

public class CallbackListTests
{
    private sealed class Door : Component
    {
        public int Opened;
        public void Open() => Opened++;
    }

    [Fact]
    public void CallbacksRunInOrderAndAFailureIsLoggedWithoutStoppingTheRest()
    {
        var host = new HeadlessHost();
        var calls = new List<int>();
        var list = new CallbackList();
        list.Add(() => calls.Add(1));
        list.Add(() => throw new InvalidOperationException("broken reaction"));
        list.Add(() => calls.Add(3));

        list.Invoke();
        list.Invoke();

        Assert.Equal([1, 3, 1, 3], calls);
        // One throwing callback over two invokes gives two errors, and the count of 3 below shows
        // that it stays registered after failing.
        Assert.Equal(2, host.LogSink.Count(LogLevel.Error));
        Assert.True(host.LogSink.Contains("broken reaction"));
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void EditsDuringInvokeTakeEffectSafely()
    {
        var calls = new List<string>();
        var list = new CallbackList();
        Action second = () => calls.Add("second");
        // This runs on both invokes, so the second invoke adds another callback as well; that one
        // waits too, which is why "added" appears only once.
        list.Add(() =>
        {
            calls.Add("first");
            list.Remove(second);
            list.Add(() => calls.Add("added"));
        });
        list.Add(second);

        list.Invoke();
        Assert.Equal(["first"], calls); // removed at once, the new one waits for the next call
        calls.Clear();
        list.Invoke();
        Assert.Equal(["first", "added"], calls);
    }

    [Fact]
    public void TargetedCallbacksSkipDestroyedTargetsAndCanBeRemoved()
    {
        var host = new HeadlessHost();
        Door a = null!, b = null!;
        host.LoadScene(_ =>
        {
            a = new SceneObject("a").AddComponent<Door>();
            b = new SceneObject("b").AddComponent<Door>();
        });
        var list = new CallbackList();
        Action<Door> open = d => d.Open();
        list.Add(a, open);
        list.Add(b, open);
        list.Add(b, d => d.Opened += 10);
        list.Invoke();
        Assert.Equal((1, 11), (a.Opened, b.Opened));

        a.SceneObject.Destroy();
        host.Step();
        list.Remove(b, open);
        list.Invoke();
        // Only the +10 entry still runs, taking b from 11 to 21.
        Assert.Equal((1, 21), (a.Opened, b.Opened));
        // The +10 entry is still registered for b, so this succeeds and leaves nothing for the
        // next Remove to find.
        Assert.True(list.RemoveTarget(b));
        Assert.False(list.Remove(b, open));
        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }
}
