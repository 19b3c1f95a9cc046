/*
 * Checks the stun gun, which draws a single jagged arc to what it hits and keeps that shape until
 * the arc is hidden. Each scene is built in the ToolRig callback, after which the gun is picked up
 * and used, and the arc's points, the sounds and the target's animation are read. Most expected
 * positions are computed from the eye, the muzzle or the gun, so they must be read before anything
 * moves. Some tests skip the use and call the drawing or validating method directly.
 */
using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Rendering;
using TorvexGame.Audio;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Items;

namespace Forecourt.Game.Tests.Items.Tools;

[Collection(StaticStateCollection.Name)]
public sealed class StunGunItemTests : IDisposable
{
    /// <summary>
    /// Runs after each test case and empties the static clip store that the tests share.
    /// </summary>
    public void Dispose() => ClipsContainer.ClearClips();

    /// <summary>
    /// The muzzle is set before the rig goes on to prepare the gun, so call this from the callback.
    /// Both parts are returned because the tests compare arc points with the muzzle's position.
    /// </summary>
    private static (StunGunItem Gun, Transform Muzzle) Gun(ToolRig rig)
    {
        var gun = rig.Tool<StunGunItem>("StunGun", Vector3.Zero);
        var muzzle = new SceneObject("Muzzle", gun.Transform).Transform;
        muzzle.LocalPosition = new Vector3(0f, 0.02f, 0.17f);
        gun.muzzlePoint = muzzle;
        return (gun, muzzle);
    }

    [Fact]
    public void AShockDrawsOneStillJaggedArcToTheHitAndTheDriverWincesWithTheHurtAndElectricSounds()
    {
        StunGunItem gun = null!;
        Transform muzzle = null!;
        CustomerVehicle car = null!;
        AnimationController driver = null!;
        var rig = new ToolRig(r =>
        {
            (gun, muzzle) = Gun(r);
            (car, driver) = ToolRig.CarWithDriver("Car", 2.5f);
        });
        car.BeginService(1, null, null, null, new CustomerFuelOrder(FuelType.Regular, 9f, 1f), 45f, 5f, false);
        rig.Pick(gun);

        Assert.True(rig.Holder.UseHeldItem());

        Assert.Equal(DriverMotions.Pain, driver.CurrentState());
        Assert.Equal(1, rig.Played("hurt"));
        Assert.Equal("electric", rig.LastSound);
        // The electric sound replaces the usual use sound and is not added to it.
        Assert.Equal(0, rig.Played("use"));
        var arc = gun.electricLine!;
        Assert.Equal(StunGunItem.ArcObjectName, arc.Name);
        Assert.True(arc.Enabled);
        Assert.Equal(8, arc.PositionCount);
        var start = arc.GetPosition(0);
        var end = arc.GetPosition(7);
        Assert.Equal(muzzle.Position, start);
        // The end is compared exactly: the arc lands on the hit point itself, and only the points
        // between the ends are moved.
        Assert.Equal(new Vector3(0f, rig.Eye.Y, 2f), end);
        var along = Vector3.Normalize(end - start);
        // Visits the six inner points. With eight points there are seven equal gaps, so point 3
        // belongs three sevenths of the way along before it is pushed aside.
        for (var k = 1; k < 7; k++)
        {
            var onLine = start + (end - start) * (k / 7f);
            var off = arc.GetPosition(k) - onLine;
            Assert.True(MathF.Abs(Vector3.Dot(off, along)) < 1e-4f, "offsets are across the shot");
            // Each of two sideways axes may add up to 0.08, so the diagonal limit is about 0.113.
            Assert.True(off.Length() <= 0.08f * MathF.Sqrt(2f) + 1e-4f);
        }
        // A perfectly straight arc would pass the loop above, so at least one inner point must be
        // visibly off the line.
        Assert.True(Enumerable.Range(1, 6).Any(k => Vector3.Distance(arc.GetPosition(k), start + (end - start) * (k / 7f)) > 1e-3f), "jagged");
        Assert.False(gun.CanUse(rig.Holder)); // no second shot while the arc shows

        // ToArray takes a copy, so the later comparison is with the old points and not with the
        // same live list.
        var drawn = arc.Positions.ToArray();
        rig.Host.Step(5);
        Assert.Equal(drawn, arc.Positions); // drawn once: it does not flicker
        rig.Host.StepSeconds(0.15f);
        Assert.False(arc.Enabled);
        Assert.False(gun.isShocking);
        Assert.True(gun.CanUse(rig.Holder));
        Assert.Equal(CustomerVehicleState.Waiting, car.State);
        Assert.Equal(9f, car.RequiredLiters);
        Assert.False(car.TryConsumeResult(out _, out _));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMissRunsTheArcToFullRangeAlongTheViewOrWithoutACameraAlongTheGun(bool withCamera)
    {
        StunGunItem gun = null!;
        Transform muzzle = null!;
        var rig = new ToolRig(r =>
        {
            (gun, muzzle) = Gun(r);
            // Turns the gun 20 degrees away from the view, so the two expected directions cannot
            // be mistaken for each other.
            gun.GetComponent<HoldableItem>()!.heldLocalEulerAngles = new Vector3(0f, 20f, 0f);
        });
        rig.Pick(gun);
        // These are taken before the camera is removed and before the shot, so the expected end
        // rests on the pose at the moment of use.
        var eye = rig.Eye;
        var from = muzzle.Position;
        var gunForward = muzzle.Forward;
        if (!withCamera) rig.Player.playerCamera = null;

        rig.Holder.UseHeldItem();

        var arc = gun.electricLine!;
        Assert.Equal(from, arc.GetPosition(0));
        // With a camera the range is measured from the eye and not from the muzzle, although the
        // arc still starts at the muzzle. Without one, both the start and the direction come from
        // the muzzle.
        var expected = withCamera ? eye + Vector3.UnitZ * gun.shockRange : from + gunForward * gun.shockRange;
        Assert.True(Vector3.Distance(expected, arc.GetPosition(arc.PositionCount - 1)) < 1e-4f);
        Assert.Equal(0, rig.Played("hurt"));
        Assert.Equal(1, rig.Played("electric"));
    }

    [Fact]
    public void WithoutAMuzzleTheArcStartsAtTheGunItself()
    {
        StunGunItem gun = null!;
        // Uses the rig directly and not the Gun helper, because the helper would add a muzzle.
        var rig = new ToolRig(r => gun = r.Tool<StunGunItem>("StunGun", Vector3.Zero));
        rig.Pick(gun);
        rig.Holder.UseHeldItem();
        Assert.Equal(gun.Transform.Position, gun.electricLine!.GetPosition(0));
        Assert.Same(gun.Transform, gun.electricLine.Transform.Parent);
    }

    [Fact]
    public void TwoPointsMakeAStraightArc()
    {
        StunGunItem gun = null!;
        _ = new ToolRig(r => (gun, _) = Gun(r));
        // Two points leave no inner point to push aside, so the result can be compared exactly.
        gun.lineSegments = 2;
        gun.DrawElectricLine(Vector3.Zero, new Vector3(0f, 5f, 0f)); // straight up: still a side direction
        Assert.Equal([Vector3.Zero, new Vector3(0f, 5f, 0f)], gun.electricLine!.Positions);
        gun.lineSegments = 8;
        gun.DrawElectricLine(Vector3.Zero, new Vector3(0f, 5f, 0f));
        // The shot is vertical, so any distance in X or Z must come from the sideways offsets.
        Assert.Contains(gun.electricLine.Positions, p => new Vector2(p.X, p.Z).Length() > 1e-4f);
    }

    [Fact]
    public void DroppingWhileTheArcShowsHidesItWithinAFrameAndSendsTheGunHome()
    {
        StunGunItem gun = null!;
        var rig = new ToolRig(r => (gun, _) = Gun(r));
        rig.Pick(gun);
        rig.Host.Step(); // the watch has seen it held
        rig.Holder.UseHeldItem();
        rig.Holder.DropHeldItem();
        rig.Host.Step();
        Assert.False(gun.electricLine!.Enabled);
        Assert.False(gun.isShocking);
        Assert.Same(rig.Shelf, gun.Transform.Parent);
        Assert.Equal(Vector3.Zero, gun.Transform.LocalPosition);
    }

    [Fact]
    public void APremadeArcOnTheGunIsUsedAndSettingsBelowTheirMinimaAreRaised()
    {
        StunGunItem gun = null!;
        LineRenderer premade = null!;
        _ = new ToolRig(r =>
        {
            (gun, _) = Gun(r);
            // Placed under the gun and not under the muzzle, and still taken as the arc. It is
            // also hidden and given a material, since it arrives with none set here.
            premade = new SceneObject("Spark", gun.Transform).AddComponent<LineRenderer>();
        });
        Assert.Same(premade, gun.electricLine);
        Assert.False(premade.Enabled);
        Assert.NotNull(premade.Material);

        gun.shockRange = 0f;
        gun.lineSegments = 0;
        gun.lineWidth = 0f;
        gun.shockVisibleSeconds = 0f;
        gun.jaggedAmount = -1f;
        gun.animatorLayer = -1;
        gun.Validate();
        // The floors differ: a line needs two points, range, width and time stay above zero, and
        // jaggedness and layer stop at zero.
        Assert.Equal((0.1f, 2, 0.001f, 0.01f, 0f, 0),
            (gun.shockRange, gun.lineSegments, gun.lineWidth, gun.shockVisibleSeconds, gun.jaggedAmount, gun.animatorLayer));
    }
}
