/*
 * Checks how Rigidbody behaves in whole scenes that a HeadlessHost steps without a display. Each
 * test makes its own host, builds the scene inside the LoadScene callback, steps for a set time
 * and then compares positions, velocities and sleep state with values worked out by hand. The
 * callback fills locals declared as null!, so the asserts rely on LoadScene having run it before
 * it returns. Body supplies the moving props, and their sizes together with a floor whose top is
 * at y 0 give the expected heights.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Physics;

namespace Forecourt.Engine.Tests.Physics;

public class RigidbodyTests
{
    public enum Prop { Crate, TiltedCrate, Ball, LyingCapsule, TiltedCapsule }

    /// <summary>
    /// Crates are 0.5 m cubes, so a crate resting on a surface has its centre 0.25 above it; the
    /// expected heights in the tests below depend on that size. The collider is attached before the
    /// Rigidbody.
    /// </summary>
    private static Rigidbody Body(string name, Vector3 position, Prop prop = Prop.Crate, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        switch (prop)
        {
            case Prop.Crate: o.AddComponent<BoxCollider>().Size = new Vector3(0.5f); break;
            case Prop.TiltedCrate:
                o.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
                o.Transform.LocalEulerAngles = new Vector3(20f, 10f, 35f);
                break;
            case Prop.Ball: o.AddComponent<SphereCollider>().Radius = 0.25f; break;
            // Serves both capsule props. With Direction 0 the unrotated capsule already lies
            // level, so only the tilted one needs a rotation. Lying down it is 0.2 m high, against
            // 0.8 m standing on end.
            default:
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.1f;
                c.Height = 0.8f;
                c.Direction = 0;
                if (prop == Prop.TiltedCapsule) o.Transform.LocalEulerAngles = new Vector3(0f, 30f, 40f);
                break;
        }
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>Half the height of each prop once it lies flat.</summary>
    private static float RestHalfHeight(Prop prop) => prop switch
    {
        Prop.Crate or Prop.TiltedCrate => 0.25f,
        Prop.Ball => 0.25f,
        _ => 0.1f,
    };

    // Dropped over a thin tabletop (0.1 m, top at y 1): falls, lands, stops and sleeps.
    [Theory]
    [InlineData(Prop.Crate, 0f, 0f)]
    [InlineData(Prop.TiltedCrate, 0f, 0f)]       // lands on a corner and tips onto a face
    [InlineData(Prop.Ball, 0f, 0f)]
    [InlineData(Prop.LyingCapsule, 0f, 0f)]
    [InlineData(Prop.TiltedCapsule, 0f, 0f)]     // lands on one end and lies down
    [InlineData(Prop.Crate, 0f, -40f)]           // thrown down hard: one step is longer than crate and table
    [InlineData(Prop.Ball, 0f, -40f)]
    [InlineData(Prop.Crate, 1.5f, 0f)]           // thrown sideways: friction stops it on top
    public void ADroppedBodyComesToRestOnTopOfABoxAndSleeps(Prop prop, float sideways, float down)
    {
        // The throw at -40 covers 0.8 m in a 0.02 s step, while crate and tabletop together are
        // only 0.6 m thick, so a test of end positions alone could miss the table.
        var host = new HeadlessHost();
        Rigidbody rb = null!;
        host.LoadScene(_ =>
        {
            Build.Floor();
            Build.Box("table", new Vector3(0f, 0.95f, 0f), new Vector3(2f, 0.1f, 2f));
            // The start at x -0.6 leaves room for the sideways throw. Falling from a centre height
            // of 3 to 1.25 takes about 0.6 s, in which 1.5 m/s carries the crate some 0.9 m to x
            // 0.3, still 0.7 m short of the table's edge at x 1.
            rb = Body("prop", new Vector3(-0.6f, 3f, 0f), prop);
            rb.Velocity = new Vector3(sideways, down, 0f);
        });
        host.StepSeconds(4f);

        var bounds = rb.GetComponent<Collider>()!.Bounds;
        Assert.True(rb.IsSleeping, $"still moving at {rb.Velocity}");
        // Compared without a tolerance: a sleeping body must have its velocity set to zero, not
        // merely to something small.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(1f, bounds.Min.Y, 0.01f);
        // A flat crate tops out at 1.5 and a lying capsule at 1.2; a capsule left standing would
        // reach 1.8 and fail.
        Assert.Equal(1f + 2f * RestHalfHeight(prop), bounds.Max.Y, 0.02f); // lying flat, not on an edge or end
        Assert.InRange(rb.Transform.Position.X, -1f, 1f);

        // At rest it stays exactly where it is.
        var rest = rb.Transform.Position;
        host.StepSeconds(1f);
        Assert.Equal(rest, rb.Transform.Position);
    }

    [Fact]
    public void ACrateDroppedOnARestingCrateStacksOnIt()
    {
        var host = new HeadlessHost();
        Rigidbody lower = null!, upper = null!;
        host.LoadScene(_ =>
        {
            Build.Floor();
            lower = Body("lower", new Vector3(0f, 0.25f, 0f), mass: 5f);
            // The 0.1 offset makes the landing uneven, yet the upper centre stays well within the
            // lower crate's half width of 0.25, so the stack can hold.
            upper = Body("upper", new Vector3(0.1f, 2f, 0f));
        });
        host.StepSeconds(4f);
        Assert.True(upper.IsSleeping && lower.IsSleeping);
        Assert.Equal(0.25f, lower.Transform.Position.Y, 0.02f);
        // One full crate below plus half a crate: 0.5 + 0.25.
        Assert.Equal(0.75f, upper.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void ACrateHittingAFreeCrateSharesItsMomentum()
    {
        var host = new HeadlessHost();
        Rigidbody a = null!, b = null!;
        host.LoadScene(_ =>
        {
            // The faces start 0.5 m apart and close at 2 m/s, so they meet after about 0.25 s of
            // the one-second run. There is no floor and no gravity, which leaves the contact as
            // the only thing that changes the velocities.
            a = Body("a", new Vector3(-1f, 0f, 0f), mass: 1f);
            b = Body("b", new Vector3(0f, 0f, 0f), mass: 3f);
            a.UseGravity = b.UseGravity = false;
            a.Velocity = new Vector3(2f, 0f, 0f);
        });
        host.StepSeconds(1f);
        // Moving on together, both would have 2 / (1 + 3) = 0.5 m/s, so 0.4 is a floor a little
        // below that. The next check is strict: b must pull away from a, and equal speeds fail.
        Assert.True(b.Velocity.X > 0.4f, $"b {b.Velocity}");
        Assert.True(b.Velocity.X > a.Velocity.X, $"a {a.Velocity} b {b.Velocity}");
        // Mass times velocity summed over both crates must still be the 1 kg x 2 m/s that went in.
        Assert.Equal(2f, a.Velocity.X * 1f + b.Velocity.X * 3f, 0.05f);
        Assert.True(b.Transform.Position.X - a.Transform.Position.X >= 0.5f - 1e-3f); // not overlapping
    }

    [Fact]
    public void ASleepingBodyFallsWhenItsSupportIsSwitchedOff()
    {
        var host = new HeadlessHost();
        Rigidbody rb = null!;
        BoxCollider shelf = null!;
        host.LoadScene(_ =>
        {
            Build.Floor();
            shelf = Build.Box("shelf", new Vector3(0f, 1.5f, 0f), new Vector3(1f, 0.1f, 1f));
            rb = Body("prop", new Vector3(0f, 2f, 0f));
        });
        host.StepSeconds(2f);
        Assert.True(rb.IsSleeping);
        // Shelf top at 1.5 + 0.05 = 1.55, plus half a crate.
        Assert.Equal(1.8f, rb.Transform.Position.Y, 0.01f);

        // Nothing touches the body itself here, so it falls only if the loss of its support wakes
        // it.
        shelf.Enabled = false;
        host.StepSeconds(2f);
        Assert.Equal(0.25f, rb.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void BodiesWithoutEnabledCollidersFallFreelyThroughTheFloor()
    {
        var host = new HeadlessHost();
        Rigidbody rb = null!;
        host.LoadScene(_ =>
        {
            Build.Floor();
            rb = Body("ghost", new Vector3(0f, 1f, 0f));
            rb.GetComponent<BoxCollider>()!.Enabled = false;
        });
        // The sum drops the body about 7.18 m, to y -6.18. The continuous formula g t^2 / 2 would
        // give 7.06, which is outside the 0.01 tolerance, so this also pins the order in which
        // velocity and position are updated.
        host.Step(60, 1f / 50f); // 60 physics steps of 0.02 s
        // Semi-implicit Euler: y drop = g dt^2 n(n+1)/2.
        Assert.Equal(1f - 9.81f * 0.0004f * 60f * 61f / 2f, rb.Transform.Position.Y, 0.01f);
        Assert.Equal(-9.81f * 1.2f, rb.Velocity.Y, 0.01f);
        Assert.False(rb.IsSleeping);
    }

    [Fact]
    public void KinematicBodiesIgnoreGravityForcesAndContactsButFollowMovePosition()
    {
        var host = new HeadlessHost();
        Rigidbody gate = null!, crate = null!;
        host.LoadScene(_ =>
        {
            Build.Floor();
            gate = Body("gate", new Vector3(0f, 2f, 0f));
            gate.IsKinematic = true;
            // The gate's top is at 2.25 and the crate's bottom at 2.05, so they start 0.2 m into
            // each other and only the crate may give way.
            crate = Body("crate", new Vector3(0f, 2.3f, 0f)); // overlapping the gate from above
        });
        gate.Velocity = new Vector3(3f, 0f, 0f);
        gate.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        host.StepSeconds(1f);
        // Exact equality: neither the velocity, the impulse, gravity nor the overlapping crate may
        // shift the gate at all.
        Assert.Equal(new Vector3(0f, 2f, 0f), gate.Transform.Position);
        Assert.Equal(2.5f, crate.Transform.Position.Y, 0.01f); // pushed out onto it, resting there

        gate.MovePosition(new Vector3(0f, 1f, 0f));
        host.Step(3, 1f / 50f);
        Assert.Equal(new Vector3(0f, 1f, 0f), gate.Transform.Position);
        // Leaves time for the crate to drop the 1 m the gate moved and settle again.
        host.StepSeconds(2f);
        Assert.Equal(1.5f, crate.Transform.Position.Y, 0.01f); // the sleeper woke and followed it down
    }

    /// <summary>
    /// The 2 kg mass tells the modes apart: at 1 kg Impulse and VelocityChange would both give 4,
    /// and Force and Acceleration would both give 0.08.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]          // 4 N s on 2 kg
    [InlineData(ForceMode.VelocityChange, 4f)]
    [InlineData(ForceMode.Force, 0.04f)]         // 4 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.08f)]  // 4 m/s^2 for one step
    public void AddForceChangesVelocityByItsMode(ForceMode mode, float expectedSpeed)
    {
        var host = new HeadlessHost();
        Rigidbody rb = null!;
        host.LoadScene(_ =>
        {
            rb = Body("b", Vector3.Zero, mass: 2f);
            rb.UseGravity = false;
        });
        rb.AddForce(new Vector3(4f, 0f, 0f), mode);
        host.Step(1, 1f / 50f);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 1e-4f);
        host.Step(1, 1f / 50f);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 1e-4f); // applied once, not every step
    }

    /// <summary>
    /// Logs the calls in order, so a test can check their sequence and spot repeats.
    /// </summary>
    private sealed class Zone : Component, ITriggerListener
    {
        public readonly List<string> Calls = new();
        public void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.Name);
        public void OnTriggerExit(Collider other) => Calls.Add("exit " + other.Name);
    }

    [Fact]
    public void BodiesAndControllersEnteringAndLeavingATriggerTellItOnceEachWay()
    {
        var host = new HeadlessHost();
        Zone zone = null!;
        Rigidbody rb = null!;
        CharacterController player = null!;
        host.LoadScene(_ =>
        {
            Build.Floor();
            // The zone spans y 1.75 to 2.25 and x -3 to 3. The prop falls right through it, while
            // the player stands in it from the start.
            var trigger = Build.Box("zone", new Vector3(0f, 2f, 0f), new Vector3(6f, 0.5f, 2f));
            trigger.IsTrigger = true;
            zone = trigger.SceneObject.AddComponent<Zone>();
            rb = Body("prop", new Vector3(0f, 4f, 0f));
            player = new SceneObject("player").AddComponent<CharacterController>();
            player.Transform.LocalPosition = new Vector3(2f, 1f, 0f); // already inside
        });
        host.StepSeconds(3f);
        // The player comes first because it is inside at once; the prop needs about half a second
        // to fall the 1.5 m to the zone's upper face.
        Assert.Equal(["enter player", "enter prop", "exit prop"], zone.Calls);
        Assert.Equal(0.25f, rb.Transform.Position.Y, 0.01f);

        // Moves the player from x 2 towards x 7, well past the zone's side at x 3.
        player.Move(new Vector3(5f, 0f, 0f));
        host.Step(3, 1f / 50f);
        Assert.Equal("exit player", zone.Calls[^1]);
        // Two enters and two exits in all: the seconds the player spent inside added no further
        // calls.
        Assert.Equal(4, zone.Calls.Count);
    }
}
