using System.Collections;
using Forecourt.Engine.Core;

namespace Forecourt.Engine.Routines;

/// <summary>A running iterator owned by a component (or by the world). Stop it through <see cref="Stop"/>.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, GameTime, RealTime, EndOfFrame, Physics, Until, While, Other }

    internal readonly Stack<IEnumerator> Stack = new(2);
    internal WaitKind Kind;
    internal long ReadyFrame;
    internal double Deadline;
    internal long PhysicsStep;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal bool Listed;
    private readonly RoutineScheduler scheduler;

    internal Routine(RoutineScheduler scheduler, Component? owner)
    {
        this.scheduler = scheduler;
        Owner = owner;
    }

    public Component? Owner { get; }
    internal RoutineScheduler Scheduler => scheduler;
    public bool IsRunning { get; internal set; }

    /// <summary>Stops this routine, anything nested in it and any routine it is waiting for.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        while (Stack.Count > 0)
        {
            // Lets finally blocks in the iterators run.
            try { (Stack.Pop() as IDisposable)?.Dispose(); }
            catch { /* a body that throws while unwinding is already over */ }
        }
        Condition = null;
        var awaited = Awaited;
        Awaited = null;
        awaited?.Stop();
        scheduler.MarkDirty();
    }
}
