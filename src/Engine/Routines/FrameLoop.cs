using System.Collections;

namespace Forecourt.Engine.Routines;

/// <summary>
/// A routine body that calls a function once a frame for as long as it returns true, waiting a
/// frame after each call. Built once and started again and again, it allocates nothing per run;
/// yield it from a <see cref="RoutineSteps"/> step to run it nested.
/// </summary>
public sealed class FrameLoop(Func<bool> frame) : IEnumerator
{
    public object? Current => null;

    public bool MoveNext() => frame();

    public void Reset() { }
}
