/*
 * Runs iterators as cooperative routines. Start and the three resume passes lead to Advance, which
 * steps the innermost iterator until Park records a wait or the stack runs empty. Each pass then
 * picks the routines whose recorded wait is over. Routines that end stay in the list, marked by
 * the dirty flag, until Compact removes them after a pass, so that no index shifts while a pass is
 * looping.
 */
using System.Collections;
using Forecourt.Engine.Core;

namespace Forecourt.Engine.Routines;

/// <summary>Resumes a world's routines at their phases of the frame, in the order they started.</summary>
public sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<Routine> routines = new();
    private bool dirty;

    internal RoutineScheduler(World world) => this.world = world;

    public int Count => routines.Count;

    internal void MarkDirty() => dirty = true;

    /// <summary>Starts a routine. It runs at once up to its first wait.</summary>
    public Routine Start(Component? owner, IEnumerator body) => Start(owner, body, reuse: null);

    /// <summary>
    /// Starts a routine on <paramref name="reuse"/> when that one has finished and belongs to the
    /// same owner, else on a new one, so a component that runs the same routine over and over
    /// allocates nothing. Pass only a routine you started yourself and that nothing waits on.
    /// </summary>
    public Routine Start(Component? owner, IEnumerator body, Routine? reuse)
    {
        // A routine object is tied to its scheduler and owner for life, so reuse needs both to
        // match.
        var r = reuse is not null && !reuse.IsRunning && reuse.Owner == owner && reuse.Scheduler == this ? reuse : new Routine(this, owner);
        if (owner is not null && !owner.IsActiveAndEnabled)
        {
            world.Log.Warning($"Routine not started: {owner.GetType().Name} on '{owner.SceneObject?.Name}' is inactive or disabled.");
            // The caller still gets a routine, but one that is not running and not listed, so
            // waiting on it ends at once.
            return r;
        }
        r.IsRunning = true;
        r.Stack.Push(body);
        // A stopped routine stays listed until the next compaction; listing it twice would resume it twice.
        if (!r.Listed)
        {
            r.Listed = true;
            routines.Add(r);
        }
        Advance(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        // Stop only marks a routine as ended and leaves the list alone, so the loop can go on by
        // index.
        for (var i = 0; i < routines.Count; i++)
            if (routines[i].Owner == owner) routines[i].Stop();
    }

    /// <summary>Phase 5: frame, game-time, real-time, condition and routine waits.</summary>
    internal void ResumeFrameWaits()
    {
        var frame = world.Time.FrameCount;
        // Routines started during this pass have already run to their first wait and are not
        // visited until a later one.
        var n = routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = routines[i];
            // Park sets ReadyFrame to the next frame, so even a wait of zero seconds made in frame
            // 10 is first tested in frame 11.
            if (!r.IsRunning || r.ReadyFrame > frame) continue;
            bool go;
            switch (r.Kind)
            {
                case Routine.WaitKind.Frame: go = true; break;
                case Routine.WaitKind.GameTime: go = world.Time.Time >= r.Deadline; break;
                case Routine.WaitKind.RealTime: go = world.Time.RealTime >= r.Deadline; break;
                case Routine.WaitKind.Until: go = Check(r, true); break;
                case Routine.WaitKind.While: go = !Check(r, false); break;
                // Ending by Stop counts like finishing. If the awaited routine stands later in the
                // list and ends in this pass at frame 20, the waiting one has already been checked
                // and goes on in frame 21.
                case Routine.WaitKind.Other: go = r.Awaited is null || !r.Awaited.IsRunning; break;
                default: go = false; break;
            }
            // The condition may have thrown or stopped its own routine, so IsRunning is tested
            // again.
            if (go && r.IsRunning) Advance(r);
        }
        Compact();
    }

    internal void ResumePhysicsWaits(long step)
    {
        var n = routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = routines[i];
            // A routine parked at step count 7 resumes only when the step passed in is 8 or more.
            if (r.IsRunning && r.Kind == Routine.WaitKind.Physics && r.PhysicsStep < step) Advance(r);
        }
        Compact();
    }

    internal void ResumeEndOfFrame()
    {
        var frame = world.Time.FrameCount;
        var n = routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.Kind == Routine.WaitKind.EndOfFrame && r.ReadyFrame <= frame) Advance(r);
        }
        Compact();
    }

    /// <summary>
    /// On an exception the routine is stopped and whenStuck returned. Both callers end up with go =
    /// true, and their IsRunning test then prevents the resume.
    /// </summary>
    private bool Check(Routine r, bool whenStuck)
    {
        try { return r.Condition!(); }
        catch (Exception ex)
        {
            Fail(r, ex);
            return whenStuck;
        }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Fail(r, ex);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside its own body
            if (!moved)
            {
                // The outer iterator continues in the same call, so the end of a nested one costs
                // no extra frame.
                r.Stack.Pop();
                continue;
            }
            if (Park(r, top.Current)) return;
        }
        if (r.IsRunning && r.Stack.Count == 0) Finish(r);
    }

    /// <summary>Records what the routine waits for. False when it should continue at once.</summary>
    private bool Park(Routine r, object? wait)
    {
        // Clears the previous wait first, so no old condition or awaited routine is kept alive.
        // The kinds below override only what differs.
        var frame = world.Time.FrameCount;
        r.Condition = null;
        r.Awaited = null;
        r.ReadyFrame = frame + 1;
        switch (wait)
        {
            case null:
                r.Kind = Routine.WaitKind.Frame;
                return true;
            case WaitSeconds s:
                r.Kind = Routine.WaitKind.GameTime;
                r.Deadline = world.Time.Time + s.Seconds;
                return true;
            case WaitRealSeconds s:
                r.Kind = Routine.WaitKind.RealTime;
                r.Deadline = world.Time.RealTime + s.Seconds;
                return true;
            case WaitEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                // Asked for in an earlier phase of frame 10, the wait ends in frame 10; asked for
                // during the end-of-frame phase, it ends in frame 11.
                r.ReadyFrame = world.Phase < FramePhase.EndOfFrame ? frame : frame + 1;
                return true;
            case WaitPhysicsStep:
                r.Kind = Routine.WaitKind.Physics;
                r.PhysicsStep = world.PhysicsStepCount;
                return true;
            case WaitUntil u:
                r.Kind = Routine.WaitKind.Until;
                r.Condition = u.Condition;
                return true;
            case WaitWhile w:
                r.Kind = Routine.WaitKind.While;
                r.Condition = w.Condition;
                return true;
            case IEnumerator nested:
                // Returning false makes Advance take the nested iterator's first step at once.
                r.Stack.Push(nested);
                return false;
            case Routine other:
                if (!other.IsRunning) return false;
                r.Kind = Routine.WaitKind.Other;
                r.Awaited = other;
                return true;
            default:
                // A yielded value of any other type waits one frame, as null does.
                r.Kind = Routine.WaitKind.Frame;
                return true;
        }
    }

    private void Finish(Routine r)
    {
        r.IsRunning = false;
        r.Condition = null;
        r.Awaited = null;
        dirty = true;
    }

    /// <summary>
    /// An exception in a nested iterator ends the whole routine: the outer iterators are disposed
    /// by Stop and get no chance to catch it.
    /// </summary>
    private void Fail(Routine r, Exception ex)
    {
        var owner = r.Owner is null ? "a world routine" : $"a routine of {r.Owner.GetType().Name} on '{r.Owner.SceneObject?.Name}'";
        world.Log.Error($"Exception in {owner}: {ex}");
        r.Stop();
    }

    private void Compact()
    {
        if (!dirty) return;
        dirty = false;
        routines.RemoveAll(static r =>
        {
            if (r.IsRunning) return false;
            // Lets Start list this object again when it is reused.
            r.Listed = false;
            return true;
        });
    }
}
