using System.Collections;

namespace Forecourt.Engine.Routines;

/// <summary>
/// A routine body made of steps, for a routine that a component runs again and again: unlike an
/// iterator method it is built once and restarted with <see cref="Begin"/>, so together with a
/// reused <see cref="Routine"/> a restart allocates nothing. Each step runs when the routine
/// reaches it and returns what to wait for before the next one (anything a routine may yield);
/// the routine ends as soon as the last step has run, and what that step returns is ignored.
/// </summary>
public sealed class RoutineSteps : IEnumerator
{
    private readonly Func<object?>[] steps;
    private int next;

    public RoutineSteps(params Func<object?>[] steps)
    {
        if (steps.Length == 0) throw new ArgumentException("A routine needs at least one step.", nameof(steps));
        this.steps = steps;
    }

    public object? Current { get; private set; }

    /// <summary>Rewinds to the first step and hands itself over to be started.</summary>
    public IEnumerator Begin()
    {
        next = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        if (next >= steps.Length) return false;
        var wait = steps[next++]();
        if (next >= steps.Length)
        {
            Current = null;
            return false;
        }
        Current = wait;
        return true;
    }

    public void Reset() => Begin();
}
