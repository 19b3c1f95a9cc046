/*
 * Drives a CharacterController through small scenes and checks where it ends up, which collision
 * flags it reported and whether it stayed grounded. Each walking test loads a scene with Build and
 * Player, steps the host for some seconds and reads the Walker, whose Update calls Move once a
 * frame and records what happened. The records build up from the first frame, so an assertion on
 * them covers the whole run and not just its end. The last test calls Move directly on a disabled
 * controller.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;

namespace Forecourt.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>Moves its controller each frame the way a first-person player does: walk, gravity, stick, jump.</summary>
    private sealed class Walker : Component, IUpdatable
    {
        public Vector3 Walk;
        public float Gravity = 20f;
        public float VerticalSpeed;
        public bool JumpNow;
        /// <summary>
        /// Starts at negative infinity so that the first frame sets it, even for feet below zero.
        /// </summary>
        public float HighestFeet = float.NegativeInfinity;
        /// <summary>
        /// Union of the flags from each Move so far. It is not reset, so one brief side contact
        /// stays visible at the end.
        /// </summary>
        public CollisionFlags SeenFlags;
        /// <summary>
        /// Stays -1 until the first grounded frame, then counts later frames off the ground. Zero
        /// therefore means landed and not lifted since.
        /// </summary>
        public int AirborneFramesAfterLanding = -1;

        public CharacterController Controller => GetComponent<CharacterController>()!;

        /// <summary>
        /// IsGrounded is read before Move, so it tells how the previous move ended. Gravity adds up
        /// only in the air; on the ground a falling speed is held at -3, which keeps each move
        /// pressing down onto the floor.
        /// </summary>
        public void Update()
        {
            var dt = World.Time.Delta;
            var cc = Controller;
            if (cc.IsGrounded)
            {
                if (VerticalSpeed < 0f) VerticalSpeed = -3f;
                // Comes after the reset to -3 so that the jump speed wins. A request made in the
                // air waits here until the walker is grounded.
                if (JumpNow) { VerticalSpeed = 7f; JumpNow = false; }
            }
            else VerticalSpeed -= Gravity * dt;
            var flags = cc.Move((Walk + Vector3.UnitY * VerticalSpeed) * dt);
            // Without this the walker would hang under the ceiling until gravity had used up the
            // remaining upward speed.
            if ((flags & CollisionFlags.Above) != 0 && VerticalSpeed > 0f) VerticalSpeed = 0f;
            SeenFlags |= flags;
            HighestFeet = MathF.Max(HighestFeet, Transform.Position.Y);
            if (AirborneFramesAfterLanding >= 0 && !cc.IsGrounded) AirborneFramesAfterLanding++;
            if (AirborneFramesAfterLanding < 0 && cc.IsGrounded) AirborneFramesAfterLanding = 0;
        }
    }

    /// <summary>
    /// The transform's position is the feet, so a start at Y 0 stands on the default floor. The
    /// controller is added before the Walker that looks it up.
    /// </summary>
    private static Walker Player(Vector3 feet, float radius = 0.5f, float stepOffset = 0.3f)
    {
        var o = new SceneObject("player");
        o.Transform.LocalPosition = feet;
        var cc = o.AddComponent<CharacterController>();
        cc.Radius = radius;
        cc.StepOffset = stepOffset;
        return o.AddComponent<Walker>();
    }

    [Fact]
    public void WalksOnFlatGroundStayingGroundedAndIgnoresTriggersAndItsOwnColliders()
    {
        var host = new HeadlessHost();
        Walker w = null!;
        host.LoadScene(_ =>
        {
            Build.Floor();
            // Starts 0.3 m up, so it has to fall and land before the grounded checks mean
            // anything.
            w = Player(new Vector3(0f, 0.3f, 0f));
            // Neither its own child's collider nor a trigger in the way may stop it.
            Build.Box("held", new Vector3(0f, 1f, 0.8f), new Vector3(0.4f), parent: w.Transform);
            Build.Box("zone", new Vector3(0f, 1f, 2f), new Vector3(3f, 2f, 0.5f)).IsTrigger = true;
        });
        host.StepSeconds(0.5f);
        Assert.True(w.Controller.IsGrounded);
        Assert.Equal(0f, w.Transform.Position.Y, 0.01f);
        Assert.Equal(0, w.AirborneFramesAfterLanding);

        w.Walk = new Vector3(0f, 0f, 2f);
        host.StepSeconds(1.5f);
        // 2 m/s for 1.5 s gives 3 m, which takes the walker right through the trigger zone around
        // z = 2.
        Assert.Equal(3f, w.Transform.Position.Z, 0.05f);
        Assert.Equal(0f, w.Transform.Position.Y, 0.01f);
        Assert.Equal(0, w.AirborneFramesAfterLanding);
        // Equality, not a bit test: a single side contact with the held box or the zone would fail
        // here.
        Assert.Equal(CollisionFlags.Below, w.SeenFlags);
        Assert.Equal(2f, w.Controller.Velocity.Z, 0.01f);

        // Standing still with no vertical motion at all still counts as standing on the ground.
        w.Enabled = false;
        // The Walker is switched off first so that this move is the one being judged.
        Assert.Equal(CollisionFlags.Below, w.Controller.Move(Vector3.Zero));
        Assert.True(w.Controller.IsGrounded);
    }

    [Fact]
    public void SlidesAlongAWallItWalksIntoDiagonally()
    {
        var host = new HeadlessHost();
        Walker w = null!;
        host.LoadScene(_ =>
        {
            Build.Floor();
            Build.Box("wall", new Vector3(1.5f, 1.5f, 0f), new Vector3(1f, 3f, 20f));
            w = Player(Vector3.Zero);
            w.Walk = new Vector3(2f, 0f, 2f);
        });
        host.StepSeconds(1f);
        var p = w.Transform.Position;
        Assert.Equal(0.5f, p.X, 0.01f);        // touching the wall face at x = 1
        Assert.Equal(2f, p.Z, 0.06f);          // the along-wall part of the walk is kept
        Assert.True((w.SeenFlags & CollisionFlags.Sides) != 0);
        Assert.True(w.Controller.IsGrounded);
    }

    // A step whose near face is at z = 1, walked into along +Z.
    [Theory]
    [InlineData(0.5f, 0.3f, 0.15f, true)]
    [InlineData(0.5f, 0.3f, 0.29f, true)]
    [InlineData(0.5f, 0.3f, 0.35f, false)]
    [InlineData(0.5f, 0.3f, 0.6f, false)]
    [InlineData(0.3f, 0.45f, 0.4f, true)]    // a step above the rounded bottom: climbed by stepping over
    [InlineData(0.3f, 0.45f, 0.5f, false)]
    public void ClimbsStepsUpToItsStepOffset(float radius, float stepOffset, float stepHeight, bool climbs)
    {
        var host = new HeadlessHost();
        Walker w = null!;
        host.LoadScene(_ =>
        {
            Build.Floor();
            // Half the height as centre puts the underside on the floor and the top at stepHeight.
            // The box reaches from z = 1 to z = 5, so a 3 m walk ends on top of it.
            Build.Box("step", new Vector3(0f, stepHeight * 0.5f, 3f), new Vector3(4f, stepHeight, 4f));
            w = Player(Vector3.Zero, radius, stepOffset);
            w.Walk = new Vector3(0f, 0f, 1.5f);
        });
        host.StepSeconds(2f);
        var p = w.Transform.Position;
        if (climbs)
        {
            Assert.Equal(stepHeight, p.Y, 0.01f);
            Assert.True(p.Z > 2f, $"z {p.Z}");
            Assert.True(w.Controller.IsGrounded);
        }
        else
        {
            Assert.Equal(0f, p.Y, 0.01f);
            // Stopped in front of it (a ledge under the rounded bottom lets it lean in a little).
            Assert.True(p.Z < 1f - 0.9f * radius, $"z {p.Z}");
            // Catches a climb that was started and then undone, which the final height would not
            // show.
            Assert.True(w.HighestFeet < 0.02f, $"rose to {w.HighestFeet}");
            Assert.True((w.SeenFlags & CollisionFlags.Sides) != 0);
        }
    }

    // A ramp rising along +Z from z = 1, walked into for two seconds at 2 m/s.
    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    [InlineData(65f, false)]
    public void WalksUpSlopesWithinTheSlopeLimitOnly(float degrees, bool walksUp)
    {
        var host = new HeadlessHost();
        Walker w = null!;
        host.LoadScene(_ =>
        {
            Build.Floor();
            // Box turned by -degrees about X so its top face rises forward; its top front edge at (y 0, z 1).
            var rot = Mathx.Euler(-degrees, 0f, 0f);
            // The point (0, 0.5, -5) is the middle of the box's top front edge. Taking its turned
            // offset away from (0, 0, 1) leaves that edge at the same place for any angle.
            var center = new Vector3(0f, 0f, 1f) - Vector3.Transform(new Vector3(0f, 0.5f, -5f), rot);
            Build.Box("ramp", center, new Vector3(6f, 1f, 10f), new Vector3(-degrees, 0f, 0f));
            w = Player(Vector3.Zero);
            w.Walk = new Vector3(0f, 0f, 2f);
        });
        host.StepSeconds(2f);
        var p = w.Transform.Position;
        if (walksUp)
        {
            // At least 2.5 m of the walk went up the ramp.
            Assert.True(p.Z > 3.5f, $"z {p.Z}");
            // Passing z = 3.5 means 2.5 m beyond the foot of the ramp, so at 20 degrees the feet
            // must be above about 0.91 m and at 40 degrees above about 2.1 m.
            Assert.True(p.Y > 2.5f * MathF.Tan(degrees * Mathx.Deg2Rad), $"y {p.Y}");
            Assert.True(w.Controller.IsGrounded);
        }
        else
        {
            Assert.True(p.Z < 1f, $"z {p.Z}");
            Assert.True(p.Y < 0.35f, $"y {p.Y}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AJumpStopsAtACeilingAndReportsIt(bool ceiling)
    {
        var host = new HeadlessHost();
        Walker w = null!;
        host.LoadScene(_ =>
        {
            Build.Floor();
            if (ceiling) Build.Box("ceiling", new Vector3(0f, 3f, 0f), new Vector3(4f, 1f, 4f)); // underside at 2.5
            w = Player(Vector3.Zero);
        });
        host.StepSeconds(0.2f);
        w.JumpNow = true;
        host.StepSeconds(1.5f);
        Assert.True(w.Controller.IsGrounded);
        Assert.Equal(0f, w.Transform.Position.Y, 0.01f);
        if (ceiling)
        {
            Assert.True((w.SeenFlags & CollisionFlags.Above) != 0);
            // Feet at 0.5 under an underside at 2.5 means the controller is 2 m tall. The lower
            // bound shows that it really reached the ceiling.
            Assert.True(w.HighestFeet <= 0.5f + 1e-3f && w.HighestFeet > 0.45f, $"rose to {w.HighestFeet}");
        }
        else
        {
            Assert.Equal(CollisionFlags.Below, w.SeenFlags);
            // A jump at 7 m/s against gravity 20 peaks near 49 / 40 = 1.225 m; the bound leaves
            // room for frame steps.
            Assert.True(w.HighestFeet > 1.1f, $"rose to {w.HighestFeet}");
        }
    }

    [Fact]
    public void AMoveOnADisabledControllerIsIgnoredWithAWarning()
    {
        var host = new HeadlessHost();
        CharacterController cc = null!;
        host.LoadScene(_ => cc = new SceneObject("p").AddComponent<CharacterController>());
        cc.Enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1f, 0f, 0f)));
        Assert.Equal(Vector3.Zero, cc.Transform.Position);
        // The warning is found by part of its text, so rewording that message breaks this check.
        Assert.True(host.LogSink.Contains("character controller", LogLevel.Warning));
    }
}
