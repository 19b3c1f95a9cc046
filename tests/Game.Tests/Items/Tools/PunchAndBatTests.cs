/*
 * Checks two hand-held tools that hit a character in front of the player: a hand that jabs forward
 * and back, and a bat that swings and returns. Each test builds its scene in the ToolRig callback,
 * picks the tool up, notes the held pose, uses it and then steps the host by a fixed frame time,
 * so that the pose at a given moment can be worked out and compared. The hit, its sound and the
 * effect are checked straight after the use, the movement over the frames that follow. Clips are
 * static and are cleared after each test.
 */
using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Templates;
using TorvexGame.Audio;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Items;

namespace Forecourt.Game.Tests.Items.Tools;

[Collection(StaticStateCollection.Name)]
public sealed class PunchAndBatTests : IDisposable
{
    /// <summary>
    /// Frames of 0.01 s divide the timings evenly: half a jab or half a swing is 0.11 s, or eleven
    /// frames.
    /// </summary>
    private const float Dt = 0.01f;

    public void Dispose() => ClipsContainer.ClearClips();

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    /// <summary>
    /// Compares by angle, because a quaternion and its negative stand for the same rotation and a
    /// comparison by component could fail on equal poses.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(Mathx.Angle(expected, actual) < 0.05f, $"{Mathx.ToEuler(actual)} is not {Mathx.ToEuler(expected)}");

    [Fact]
    public void AJabGoesOutAndBackEndingExactlyWhereItStartedAndTheCharacterInReachReels()
    {
        PunchHandItem hand = null!;
        CustomerVehicle car = null!;
        AnimationController driver = null!;
        var rig = new ToolRig(r =>
        {
            hand = r.Tool<PunchHandItem>("PunchHand", Vector3.Zero);
            (car, driver) = ToolRig.CarWithDriver("Car", 1.5f);
        });
        car.BeginService(1, null, null, null, new CustomerFuelOrder(FuelType.Regular, 8f, 1f), 45f, 5f, false);
        rig.Pick(hand);
        // Taken after the pickup, as the jab moves relative to the pose in the hand and not to the
        // one on the shelf.
        var p0 = hand.Transform.LocalPosition;
        var q0 = hand.Transform.LocalRotation;

        Assert.True(rig.Holder.UseHeldItem());
        // No frame has been stepped yet: the hit lands in the use call, not when the hand reaches
        // its furthest point.
        Assert.Equal(DriverMotions.PunchKickUp, driver.CurrentState());
        Assert.Equal(1, rig.Played("hurt"));
        Assert.Equal("punch", rig.LastSound);
        Assert.True(hand.isPunching);

        var sounds = rig.World.Audio.TotalPlayed;
        // The hand still reports that it can be used during a jab and swallows the second use
        // itself. The bat differs here: its CanUse turns false while it swings.
        Assert.True(hand.CanUse(rig.Holder));
        rig.Holder.UseHeldItem(); // a use during the jab is ignored, silently
        Assert.Equal(sounds, rig.World.Audio.TotalPlayed);

        rig.Host.Step(10, Dt); // with the first drawing in the use frame: 0.11 s out
        AssertNear(p0 + new Vector3(0f, 0f, 0.38f), hand.Transform.LocalPosition);
        // The tilt is multiplied on the right of the starting rotation, so it is applied about the
        // hand's own axes.
        AssertNear(q0 * Mathx.Euler(-8f, 0f, 0f), hand.Transform.LocalRotation);
        rig.Host.Step(14, Dt); // back over 0.11 s, then the exact snap
        // Exact equality, unlike the tolerance used at the far point: a hand left where
        // interpolation ended could be off by a rounding error that grows from jab to jab.
        Assert.Equal(p0, hand.Transform.LocalPosition);
        Assert.Equal(q0, hand.Transform.LocalRotation);
        Assert.False(hand.isPunching);
        Assert.Equal(1, rig.Played("hurt"));
        Assert.Equal(CustomerVehicleState.Waiting, car.State);
        Assert.False(car.TryConsumeResult(out _, out _));
    }

    [Theory]
    [InlineData("out of reach")]
    [InlineData("no camera")]
    public void AJabThatReachesNoCharacterStillMovesAndSoundsButHitsNothing(string situation)
    {
        PunchHandItem hand = null!;
        AnimationController person = null!;
        var rig = new ToolRig(r =>
        {
            hand = r.Tool<PunchHandItem>("PunchHand", Vector3.Zero);
            // In the "no camera" row the person stands at 1, nearer than the driver who was hit at
            // 1.5, so the lost camera is what makes the jab miss.
            person = ToolRig.Person("Person", situation == "out of reach" ? 3f : 1f);
        });
        rig.Pick(hand);
        if (situation == "no camera") rig.Player.playerCamera = null;
        var p0 = hand.Transform.LocalPosition;
        rig.Holder.UseHeldItem();
        // Three frames fall inside the outward half of 0.11 s, so the hand must be away from its
        // start.
        rig.Host.Step(3, Dt);
        Assert.NotEqual(p0, hand.Transform.LocalPosition);
        Assert.Equal(1, rig.Played("punch"));
        Assert.Equal(0, rig.Played("hurt"));
        Assert.Equal(DriverMotions.Idle, person.CurrentState());
    }

    [Fact]
    public void ALongFrameEndsTheHalfJabAtItsTargetAndADropStopsTheJabAndSendsTheHandHome()
    {
        PunchHandItem hand = null!;
        var rig = new ToolRig(r => hand = r.Tool<PunchHandItem>("PunchHand", Vector3.Zero));
        rig.Pick(hand);
        var p0 = hand.Transform.LocalPosition;
        rig.Host.Step(1, 0.3f); // a long frame: the next use's first drawing covers the whole half
        rig.Holder.UseHeldItem();
        // 0.3 s is nearly three times the half jab of 0.11 s, so without a limit the hand would
        // shoot past its target; it has to stop at the full offset.
        AssertNear(p0 + hand.punchLocalOffset, hand.Transform.LocalPosition);

        rig.Holder.DropHeldItem();
        // Checked without a step: a drop ends the jab at once, whereas the bat is given one frame
        // to notice.
        Assert.False(hand.isPunching);
        Assert.Same(rig.Shelf, hand.Transform.Parent);
        Assert.Equal(Vector3.Zero, hand.Transform.LocalPosition);
        // Twenty frames cover 0.2 s, nearly the whole 0.22 s of a jab, so one that was still
        // running would have pulled the hand off the shelf.
        rig.Host.Step(20, Dt);
        Assert.Equal(Vector3.Zero, hand.Transform.LocalPosition); // the stopped jab moves it no more
    }

    [Fact]
    public void ASwingPeaksAtHalfItsTimeReturnsExactlyAndMakesTheCharacterWinceWithoutAnEffect()
    {
        BatHitItem bat = null!;
        AnimationController person = null!;
        var effects = 0;
        var rig = new ToolRig(r =>
        {
            bat = r.Tool<BatHitItem>("Bat", Vector3.Zero);
            // The builder counts each time an effect is made, so the check for zero covers effects
            // that might be created and removed again.
            bat.nonPassengerHitEffectPrefab = ObjectTemplate.FromBuilder("Puff", p => { effects++; return new SceneObject("Puff", p); });
            person = ToolRig.Person("Person", 1.5f);
        });
        rig.Pick(bat);
        rig.Host.Step(1, Dt);
        var start = bat.Transform.LocalRotation;
        var position = bat.Transform.LocalPosition;

        rig.Holder.UseHeldItem();
        Assert.Equal(DriverMotions.Pain, person.CurrentState());
        Assert.Equal(1, rig.Played("hurt"));
        Assert.Equal("punch", rig.LastSound);
        Assert.Equal(0, effects);
        Assert.False(bat.CanUse(rig.Holder));

        rig.Host.Step(11, Dt); // 0.11 s: the middle of the swing
        // The peak is the starting rotation turned by 65 and -35 degrees. It is reached after
        // eleven frames, 0.11 of 0.22 s, and the next eleven bring the bat back exactly to its
        // start.
        AssertNear(start * Mathx.Euler(65f, -35f, 0f), bat.Transform.LocalRotation);
        Assert.Equal(position, bat.Transform.LocalPosition);
        rig.Host.Step(11, Dt);
        Assert.Equal(start, bat.Transform.LocalRotation);
        Assert.False(bat.isSwinging);
        Assert.True(bat.CanUse(rig.Holder));
    }

    [Theory]
    [InlineData("empty air")]
    [InlineData("no character")]
    [InlineData("blank state")]
    [InlineData("no spawn point")]
    public void ASwingThatMeetsNoCharacterPuffsOneEffectAtTheBatThatGoesAfterItsLifetime(string situation)
    {
        BatHitItem bat = null!;
        Transform tip = null!;
        var rig = new ToolRig(r =>
        {
            bat = r.Tool<BatHitItem>("Bat", Vector3.Zero);
            tip = new SceneObject("Tip", bat.Transform).Transform;
            tip.LocalPosition = new Vector3(0f, 0.7f, 0f);
            // With hitEffectSpawnPoint left unset the effect should appear at the bat itself, so
            // the expected point is switched to the bat's own transform.
            if (situation == "no spawn point") tip = bat.Transform; // the bat itself
            else bat.hitEffectSpawnPoint = tip;
            bat.nonPassengerHitEffectPrefab = ObjectTemplate.FromBuilder("Puff", p => new SceneObject("Puff", p));
            if (situation == "no character")
            {
                var crate = new SceneObject("Crate");
                crate.Transform.Position = new Vector3(0f, 0.5f, 1.5f);
                crate.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.4f);
            }
            if (situation == "blank state")
            {
                ToolRig.Person("Person", 1.5f);
                // A person is in reach here, but with a blank state name the swing counts as
                // meeting no character: it puffs and nobody is hurt.
                bat.customerHitStateName = " ";
            }
        });
        rig.Pick(bat);
        rig.Host.Step();
        rig.Holder.UseHeldItem();

        var puff = rig.World.Scenes.FindByName("Puff")!;
        Assert.Null(puff.Transform.Parent);
        // Compared before another frame runs, because the tip moves with the swinging bat while
        // the puff has no parent and stays where it was made.
        AssertNear(tip.Position, puff.Transform.Position);
        Assert.Equal(0, rig.Played("hurt"));
        // The puff is there at 1.9 s and gone at 2.1 s, which places its lifetime at about two
        // seconds without depending on the exact frame.
        rig.Host.StepSeconds(1.9f);
        Assert.False(puff.IsDestroyed);
        rig.Host.StepSeconds(0.2f);
        Assert.True(puff.IsDestroyed);

        rig.Holder.UseHeldItem(); // one puff per swing
        rig.Host.Step();
        Assert.NotNull(rig.World.Scenes.FindByName("Puff"));
    }

    [Theory]
    [InlineData("no camera")]
    [InlineData("no effect")]
    public void WithoutACameraOrAnEffectTheBatStillSwingsButLeavesNothing(string situation)
    {
        BatHitItem bat = null!;
        var built = 0;
        var rig = new ToolRig(r =>
        {
            bat = r.Tool<BatHitItem>("Bat", Vector3.Zero);
            // The two rows fail differently. Without a camera the template is set and a person is
            // in reach, yet nothing may be built. In the other row no template is set and the
            // player turns away from the person, so the swing wants an effect it does not have.
            if (situation == "no camera") bat.nonPassengerHitEffectPrefab = ObjectTemplate.FromBuilder("Puff", p => { built++; return new SceneObject("Puff", p); });
            ToolRig.Person("Person", 1.5f);
        });
        rig.Pick(bat);
        rig.Host.Step();
        if (situation == "no camera") rig.Player.playerCamera = null;
        else rig.Items.Look(180f, 0f);
        rig.Holder.UseHeldItem();
        Assert.True(bat.isSwinging);
        Assert.Equal(0, built);
        Assert.Equal(0, rig.Played("hurt"));
        Assert.Equal(1, rig.Played("punch"));
        // Having no template must not be logged as a problem. Messages naming AdCallController are
        // let through, since this scene has no such controller.
        Assert.DoesNotContain(rig.Host.LogSink.Entries, e => e.Level >= LogLevel.Warning && !e.Message.Contains("AdCallController"));
    }

    [Fact]
    public void DroppingMidSwingEndsItInTheNextFrameAndTheBatGoesHomeWithItsStartingRotation()
    {
        BatHitItem bat = null!;
        var rig = new ToolRig(r => bat = r.Tool<BatHitItem>("Bat", Vector3.Zero));
        rig.Pick(bat);
        rig.Host.Step();
        rig.Holder.UseHeldItem();
        // 0.05 s is well inside the 0.22 s swing, so the bat is turned away from its start when it
        // is dropped.
        rig.Host.Step(5, Dt);
        rig.Holder.DropHeldItem();
        rig.Host.Step(1, Dt);
        Assert.False(bat.isSwinging);
        Assert.Same(rig.Shelf, bat.Transform.Parent);
        // The 30 degree turn is the shelf rotation. A swing that wrote its own starting rotation
        // after the drop would leave the held one here.
        AssertNear(Mathx.Euler(0f, 30f, 0f), bat.Transform.LocalRotation);
    }

    [Fact]
    public void SettingsBelowTheirMinimaAreRaised()
    {
        // Each value starts below its limit: ranges rise to 0.1, durations to 0.05 and the layer
        // to 0.
        var hand = new PunchHandItem { punchRange = 0f, punchDuration = 0f, animatorLayer = -3 };
        hand.Validate();
        Assert.Equal((0.1f, 0.05f, 0), (hand.punchRange, hand.punchDuration, hand.animatorLayer));
        var bat = new BatHitItem { hitRange = 0f, swingDuration = 0f, animatorLayer = -3 };
        bat.Validate();
        Assert.Equal((0.1f, 0.05f, 0), (bat.hitRange, bat.swingDuration, bat.animatorLayer));
    }
}
