using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Routines;

namespace TorvexGame.Customers;

/// <summary>
/// The barrier arm at the exit. Each collected result lifts it, keeps it open for
/// <see cref="closeDelay"/> seconds of game time and lowers it again; a new lift during the
/// sequence restarts it from the current angle, so the arm never drops in between. The sequence
/// is built once and its routine reused, so a lift allocates nothing.
/// </summary>
public sealed class ExitRoadLiftGate : Component
{
    /// <summary>Below this angle a turn snaps to its target and ends.</summary>
    public const float ArrivalDegrees = 0.1f;

    public Vector3 openLocalEulerOffset = new(-70f, 0f, 0f);
    public float openSpeedDegrees = 120f;
    public float closeSpeedDegrees = 120f;
    public float closeDelay = 2f;
    public Quaternion closedLocalRotation = Quaternion.Identity;
    public Quaternion openLocalRotation = Quaternion.Identity;
    public Routine? liftRoutine;

    private readonly RoutineSteps lift;
    private readonly FrameLoop turnOpen;
    private readonly FrameLoop turnClosed;
    private WaitSeconds? closeWait;
    private Routine? lastLift;

    public ExitRoadLiftGate()
    {
        turnOpen = new FrameLoop(() => TurnStep(openLocalRotation, openSpeedDegrees));
        turnClosed = new FrameLoop(() => TurnStep(closedLocalRotation, closeSpeedDegrees));
        // Without a delay the arm turns back in the same frame it arrived, as before the wait
        // existed; the last turn then starts at its target and ends at once.
        lift = new RoutineSteps(() => turnOpen, () => closeDelay > 0f ? CloseWait() : turnClosed, () => turnClosed, EndLift);
    }

    public override void Validate()
    {
        if (openSpeedDegrees < 1f) openSpeedDegrees = 1f;
        if (closeSpeedDegrees < 1f) closeSpeedDegrees = 1f;
        if (closeDelay < 0f) closeDelay = 0f;
    }

    protected override void OnCreated()
    {
        closedLocalRotation = Transform.LocalRotation;
        // The offset is turned in the arm's own frame: the default lifts it about its own X axis.
        openLocalRotation = closedLocalRotation * Mathx.Euler(openLocalEulerOffset);
    }

    public void OpenTemporarily()
    {
        StopLift();
        if (!IsActiveAndEnabled)
        {
            World.Log.Warning($"Gate '{Name}' is inactive and cannot lift.");
            return;
        }
        liftRoutine = lastLift = StartRoutine(lift.Begin(), lastLift);
    }

    public void CloseNow()
    {
        StopLift();
        Transform.LocalRotation = closedLocalRotation;
    }

    private void StopLift()
    {
        if (liftRoutine is not null) StopRoutine(liftRoutine);
        liftRoutine = null;
    }

    private WaitSeconds CloseWait()
    {
        if (closeWait is null || closeWait.Seconds != closeDelay) closeWait = new WaitSeconds(closeDelay);
        return closeWait;
    }

    private object? EndLift()
    {
        liftRoutine = null;
        return null;
    }

    /// <summary>One frame of a turn: true while the arm is still on its way, false once it has snapped to the target.</summary>
    private bool TurnStep(Quaternion target, float speed)
    {
        if (Mathx.Angle(Transform.LocalRotation, target) > ArrivalDegrees)
        {
            Transform.LocalRotation = Mathx.RotateTowards(Transform.LocalRotation, target, speed * World.Time.Delta);
            return true;
        }
        Transform.LocalRotation = target;
        return false;
    }
}
