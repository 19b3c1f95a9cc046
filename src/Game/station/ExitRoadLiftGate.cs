using System.Collections;
using System.Numerics;
using Forecourt.Engine;

namespace TorvexGame.Customers;

/// <summary>
/// The barrier arm at the exit. Each collected result lifts it, keeps it open for
/// <see cref="closeDelay"/> seconds of game time and lowers it again; a new lift during the
/// sequence restarts it from the current angle, so the arm never drops in between.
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
        liftRoutine = StartRoutine(LiftSequence());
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

    private IEnumerator LiftSequence()
    {
        yield return TurnTo(openLocalRotation, openSpeedDegrees);
        if (closeDelay > 0f) yield return new WaitSeconds(closeDelay);
        yield return TurnTo(closedLocalRotation, closeSpeedDegrees);
        liftRoutine = null;
    }

    private IEnumerator TurnTo(Quaternion target, float speed)
    {
        while (Mathx.Angle(Transform.LocalRotation, target) > ArrivalDegrees)
        {
            Transform.LocalRotation = Mathx.RotateTowards(Transform.LocalRotation, target, speed * World.Time.Delta);
            yield return null;
        }
        Transform.LocalRotation = target;
    }
}
