/*
 * Keeps a list of actions with due times, each measured on either the game clock or the real
 * clock. Fire runs those that are due, in the order they were added. Finished and cancelled
 * entries are only marked while Fire loops and are removed afterwards, so its indices stay valid.
 */
using Forecourt.Engine.Core;

namespace Forecourt.Engine.Routines;

/// <summary>Actions due after a span of game or real time; fired in phase 5.</summary>
public sealed class DelayedCalls
{
    private struct Entry
    {
        public Component? Owner;
        public Action Action;
        public double Due;
        public bool Real;
        public bool Canceled;
    }

    private readonly World world;
    private readonly List<Entry> entries = new();
    private bool firing;

    internal DelayedCalls(World world) => this.world = world;

    public int Count => entries.Count;

    public void Add(Component? owner, Action action, float delaySeconds, bool realTime)
    {
        var now = realTime ? world.Time.RealTime : world.Time.Time;
        // A negative delay counts as zero.
        entries.Add(new Entry { Owner = owner, Action = action, Due = now + Math.Max(0f, delaySeconds), Real = realTime });
    }

    public void CancelAll(Component owner)
    {
        // Entry is a struct, so the flag is set through a span on the list's own storage rather
        // than on a copy.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (var i = 0; i < span.Length; i++)
            if (span[i].Owner == owner) span[i].Canceled = true;
        if (!firing) entries.RemoveAll(static e => e.Canceled);
    }

    internal void Fire()
    {
        firing = true;
        // Calls added by a running action lie beyond n and wait for the next Fire, even with no
        // delay.
        var n = entries.Count;
        var any = false;
        for (var i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Canceled) { any = true; continue; }
            var now = e.Real ? world.Time.RealTime : world.Time.Time;
            if (now < e.Due) continue;
            // Marked and written back before the action runs, so a throwing action is not
            // repeated.
            e.Canceled = true;
            entries[i] = e;
            any = true;
            try { e.Action(); }
            catch (Exception ex) { world.Log.Error($"Delayed call failed: {ex}"); }
        }
        firing = false;
        if (any) entries.RemoveAll(static e => e.Canceled);
    }
}
