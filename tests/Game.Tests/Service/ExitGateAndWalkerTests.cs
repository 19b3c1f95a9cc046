/*
 * Checks the timed motion of the exit gate and of the looping walker, each alone in a small
 * headless scene. The Gate and Walker helpers build the scene and return the objects; the tests
 * then step the host at 60 frames a second. Gate checks measure the angle from the closed pose and
 * expect 120 degrees a second up to 70 degrees, a wait, then the way back. Walker checks follow
 * the route index and the target position through a lap, a stop and a missing point.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using TorvexGame.Customers;

namespace Forecourt.Game.Tests.Service;

public class ExitGateAndWalkerTests
{
    private const float Dt = 1f / 60f;

    private static (HeadlessHost Host, ExitRoadLiftGate Gate) Gate(float closeDelay, Quaternion? closed = null)
    {
        var host = new HeadlessHost();
        ExitRoadLiftGate gate = null!;
        host.LoadScene(_ =>
        {
            var o = new SceneObject("Gate");
            // The closed pose is in place before the gate is added. Lift measures from it, and the
            // gate must come back to it.
            o.Transform.LocalRotation = closed ?? Quaternion.Identity;
            gate = o.AddComponent<ExitRoadLiftGate>();
            gate.closeDelay = closeDelay;
        });
        return (host, gate);
    }

    /// <summary>
    /// Zero when closed and 70 when fully open. The angle has no sign, so the direction of the lift
    /// needs its own check.
    /// </summary>
    private static float Lift(ExitRoadLiftGate gate) => Mathx.Angle(gate.closedLocalRotation, gate.Transform.LocalRotation);

    [Fact]
    public void TheGateLiftsByTheOffsetInItsOwnFrameStaysOpenForTheDelayAndCloses()
    {
        var closed = Mathx.Euler(0f, 90f, 0f);
        var (host, gate) = Gate(2f, closed);
        var armTip = Vector3.Transform(Vector3.UnitZ, closed);
        host.Step(1, Dt);
        var t0 = (float)host.World.Time.Time;

        gate.OpenTemporarily(); // as the station calls it, during a frame of Dt
        // At 120 degrees a second a frame of 1/60 second turns 2 degrees, so the lift is 2 now and
        // 4 after the next step.
        Assert.InRange(Lift(gate), 120f * Dt - 0.01f, 120f * Dt + 0.01f); // the first turn comes at once
        host.Step(1, Dt);
        Assert.InRange(Lift(gate), 2f * 120f * Dt - 0.01f, 2f * 120f * Dt + 0.01f);
        Assert.True(host.StepUntil(() => Lift(gate) >= 70f - 1e-3f, 120, Dt));
        // 70 degrees take 70 / 120, about 0.58 seconds or 35 frames. The lower bound allows for
        // the first turn having been made without a step.
        Assert.InRange((float)host.World.Time.Time - t0, 70f / 120f - 2 * Dt, 70f / 120f + Dt);
        // Lifted about its own X axis: the arm points up, still in its vertical plane.
        var tip = gate.Transform.Forward;
        // At 70 degrees the tip's height is sin 70, about 0.94. The dot product below then shows
        // that the arm has not swung over to the other side.
        Assert.True(tip.Y > 0.9f, $"tip {tip}");
        Assert.True(Vector3.Dot(new Vector3(tip.X, 0f, tip.Z), armTip) > 0f);

        // Still inside the 2 second delay, so the gate must be fully open.
        host.StepSeconds(1.9f, Dt);
        Assert.Equal(70f, Lift(gate), 2);
        Assert.True(host.StepUntil(() => gate.liftRoutine is null, 300, Dt));
        Assert.True(Mathx.Angle(closed, gate.Transform.LocalRotation) < 1e-3f);
        // Up, wait and down add up to 0.58 + 2 + 0.58, about 3.17 seconds, with three frames of
        // slack either way.
        Assert.InRange((float)host.World.Time.Time - t0, 2f * 70f / 120f + 2f - 3 * Dt, 2f * 70f / 120f + 2f + 3 * Dt);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void TheGateStaysFullyOpenForExactlyTheDelay(float delay, float expectedOpenSeconds)
    {
        var (host, gate) = Gate(delay);
        gate.OpenTemporarily();
        var openFrames = 0;
        var opened = false;
        // The frame limit ends the loop even if the sequence does not finish.
        while (gate.liftRoutine is not null && host.World.Time.FrameCount < 1000)
        {
            host.Step(1, Dt);
            // Counts frames at full lift. A delay of 0 may give 0 to 2 of them, and a delay of 1
            // second 60 to 62.
            if (Lift(gate) >= 70f - 1e-3f) { openFrames++; opened = true; }
        }
        Assert.True(opened);
        Assert.InRange(openFrames * Dt, expectedOpenSeconds, expectedOpenSeconds + 2 * Dt);
    }

    [Fact]
    public void ASecondLiftDuringTheSequenceRestartsItAndTheGateDoesNotCloseInBetween()
    {
        var (host, gate) = Gate(2f);
        gate.OpenTemporarily();
        // The first sequence would start closing at about 2.58 seconds, so the second call falls
        // in the last part of its wait.
        host.StepSeconds(2.3f, Dt); // open, waiting
        gate.OpenTemporarily();
        var minLift = float.MaxValue;
        // Runs just short of a new 2 second delay and well past the end of the old one. Had the
        // first sequence gone on, the lowest lift would drop below 70.
        for (var t = 0f; t < 2f - 2 * Dt; t += Dt)
        {
            host.Step(1, Dt);
            minLift = MathF.Min(minLift, Lift(gate));
        }
        Assert.True(minLift >= 70f - 1e-3f, $"dropped to {minLift}");

        // Restarting while it closes lifts it again from where it is.
        host.StepSeconds(0.3f, Dt);
        var midway = Lift(gate);
        Assert.InRange(midway, 10f, 60f);
        gate.OpenTemporarily();
        host.Step(1, Dt);
        Assert.True(Lift(gate) > midway);

        gate.CloseNow();
        Assert.Null(gate.liftRoutine);
        Assert.Equal(0f, Lift(gate), 3);
        // A further second shows that no leftover sequence lifts the gate again.
        host.StepSeconds(1f, Dt);
        Assert.Equal(0f, Lift(gate), 3);
    }

    /// <summary>
    /// Both points are created and returned in any case; the flags decide whether the walker is
    /// given them. A lap from the origin runs 3, 4 and 5 units, which at speed 2 takes 6 seconds.
    /// </summary>
    private static (HeadlessHost Host, LoopPointWalker Walker, Transform Middle, Transform End) Walker(bool middle = true, bool end = true, bool startOnAwake = true)
    {
        var host = new HeadlessHost();
        LoopPointWalker walker = null!;
        Transform m = null!, e = null!;
        host.LoadScene(_ =>
        {
            m = ServiceRig.Point("Middle", new Vector3(3f, 0f, 0f));
            e = ServiceRig.Point("End", new Vector3(3f, 0f, 4f));
            var o = new SceneObject("Walker");
            walker = o.AddComponent<LoopPointWalker>();
            walker.middlePoint = middle ? m : null;
            walker.endPoint = end ? e : null;
            walker.moveSpeed = 2f;
            walker.startOnAwake = startOnAwake;
        });
        return (host, walker, m, e);
    }

    [Fact]
    public void AWalkerLoopsFromItsStartThroughTheMiddleAndEndPointsAndBackFacingWhereItGoes()
    {
        var (host, walker, middle, end) = Walker();
        Assert.True(walker.isMoving);
        Assert.Equal(middle.Position, walker.currentTargetPosition);

        // One second at speed 2 covers 2 of the 3 units to the middle point, so the walker is
        // still on its first leg.
        host.StepSeconds(1f, Dt);
        Assert.InRange(walker.Transform.Position.X, 2f - 0.05f, 2f + 0.05f);
        Assert.True(walker.Transform.Forward.X > 0.99f, "turned toward the middle point");

        // The index names the leg under way: 0 to the middle, 1 to the end, 2 back to the start. A
        // change of index therefore marks an arrival.
        Assert.True(host.StepUntil(() => walker.routeIndex == 1, 300, Dt));
        Assert.Equal(middle.Position, walker.Transform.Position); // snapped on arrival
        middle.Position = new Vector3(-50f, 0f, 0f); // the target of a leg is a copy taken as the leg starts
        Assert.True(host.StepUntil(() => walker.routeIndex == 2, 300, Dt));
        Assert.Equal(end.Position, walker.Transform.Position);
        Assert.True(host.StepUntil(() => walker.routeIndex == 0, 300, Dt));
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
        // The next lap reads the middle point anew, so the target is now the moved position.
        Assert.Equal(middle.Position, walker.currentTargetPosition);

        walker.StopLoop();
        var at = walker.Transform.Position;
        host.StepSeconds(0.5f, Dt);
        Assert.Equal(at, walker.Transform.Position);
        // Resetting also starts the walk again, so the stop made above does not last.
        walker.ResetToStart();
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
        Assert.True(walker.isMoving);
    }

    [Theory]
    [InlineData(false, true, 0f, 0f)] // no middle point: no target at creation, stays at its start
    [InlineData(true, false, 3f, 0f)] // no end point: walks to the middle and stops there
    public void AWalkerWithAMissingPointStopsWhereTheLoopBreaks(bool middle, bool end, float x, float z)
    {
        var (host, walker, _, _) = Walker(middle, end);
        // Long enough for a full lap, while the middle point is reached after 1.5 seconds, so a
        // walker that went on would be somewhere else or still moving.
        host.StepSeconds(6f, Dt);
        Assert.False(walker.isMoving);
        Assert.Equal(new Vector3(x, 0f, z), walker.Transform.Position);
    }

    [Fact]
    public void AWalkerThatDoesNotStartOnAwakeWaitsForBeginLoop()
    {
        var (host, walker, middle, _) = Walker(startOnAwake: false);
        host.StepSeconds(1f, Dt);
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
        walker.BeginLoop();
        Assert.Equal(middle.Position, walker.currentTargetPosition);
        host.StepSeconds(1f, Dt);
        // At speed 2 about 2 units are expected; 1.5 leaves room for the start of the motion.
        Assert.True(walker.Transform.Position.X > 1.5f);
    }
}
