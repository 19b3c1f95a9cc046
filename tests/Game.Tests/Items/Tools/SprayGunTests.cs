/*
 * Drives the water, flame and drunken spray guns through a ToolRig: a gun is built, picked up,
 * used, and then its streaks, sounds and target are read back. The small helpers turn a kind
 * string into a gun, its line array, its busy flag and its expected numbers, so one theory body
 * can serve guns whose fields have different names. Scene set-up goes in the callback handed to
 * ToolRig, because the guns prepare their streaks after it has run. Later steps follow the order
 * pick, use, step frames. The last tests call the drawing and validating methods directly, without
 * a use.
 */
using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using TorvexGame.Audio;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Items;

namespace Forecourt.Game.Tests.Items.Tools;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the clips cleared in Dispose are static and shared.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class SprayGunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so one case's
    /// clips do not reach the next.
    /// </summary>
    public void Dispose() => ClipsContainer.ClearClips();

    public static TheoryData<string> Kinds => ["water", "flame", "drunk"];

    /// <summary>
    /// The last arm takes any string that is not water or flame, so a misspelt kind would quietly
    /// test the drunken gun.
    /// </summary>
    private static SprayGun Make(ToolRig rig, string kind) => kind switch
    {
        "water" => rig.Tool<WaterGunItem>("WaterGun", Vector3.Zero),
        "flame" => rig.Tool<FlameGunItem>("FlameGun", Vector3.Zero),
        _ => rig.Tool<DrunkenGunItem>("DrunkSpray", Vector3.Zero),
    };

    /// <summary>
    /// Hands back the array the gun holds at that moment. After the gun rebuilds its streaks, fetch
    /// it again rather than keep the old one.
    /// </summary>
    private static LineRenderer?[] Lines(SprayGun gun) => gun switch
    {
        WaterGunItem w => w.waterLines!,
        FlameGunItem f => f.flameLines!,
        DrunkenGunItem d => d.sprayLines!,
        _ => throw new ArgumentException(gun.GetType().Name),
    };

    private static bool Busy(SprayGun gun) => gun switch
    {
        WaterGunItem w => w.isSpraying,
        FlameGunItem f => f.isFiring,
        DrunkenGunItem d => d.isSpraying,
        _ => throw new ArgumentException(gun.GetType().Name),
    };

    /// <summary>
    /// Points are counted per streak, so the far end sits at index Points - 1, which is 6 for water
    /// and 5 for drunk. Seconds is how long a burst lasts, and the tests wait slightly longer than
    /// that.
    /// </summary>
    private static (string State, int Lines, int Points, float Seconds, string FirstLineName) Expected(string kind) => kind switch
    {
        "water" => (DriverMotions.Pain, 5, 7, 0.5f, "WaterLine_1"),
        "flame" => (DriverMotions.Pain, 5, 7, 0.65f, "FlameLine_1"),
        _ => (DriverMotions.Drunk, 4, 6, 0.45f, "DrunkSprayLine_1"),
    };

    /// <summary>
    /// Call this inside the ToolRig callback. The streaks are parented to the muzzle when they are
    /// made, so a muzzle added later would come too late for them.
    /// </summary>
    private static Transform AddMuzzle(SprayGun gun)
    {
        var muzzle = new SceneObject("Muzzle", gun.Transform).Transform;
        muzzle.LocalPosition = new Vector3(0f, 0.03f, 0.2f);
        gun.muzzlePoint = muzzle;
        return muzzle;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ABurstAtADriverPlaysTheReactionAndHurtThenTheUseSoundDrawsStreaksAndLeavesTheCustomerAlone(string kind)
    {
        SprayGun gun = null!;
        CustomerVehicle car = null!;
        AnimationController driver = null!;
        Transform muzzle = null!;
        var rig = new ToolRig(r =>
        {
            gun = Make(r, kind);
            muzzle = AddMuzzle(gun);
            (car, driver) = ToolRig.CarWithDriver("Car", 2.5f);
        });
        var expected = Expected(kind);
        // Read from the gun's own setting, so the tolerance below follows the setting if it is
        // tuned.
        var spread = gun switch { WaterGunItem w => w.waterSpread, FlameGunItem f => f.flameSpread, _ => ((DrunkenGunItem)gun).spraySpread };
        car.BeginService(1, null, null, null, new CustomerFuelOrder(FuelType.Premium, 14f, 2f), 45f, 5f, false);
        rig.Pick(gun);
        rig.Host.Step(30);
        // Idle is forced just before the use, so the reaction state and its zero time seen below
        // can only come from this shot.
        driver.Play(DriverMotions.Idle);
        var liters = car.FuelTank!.CurrentLiters;

        Assert.True(rig.Holder.UseHeldItem());

        Assert.Equal(expected.State, driver.CurrentState());
        // Exactly zero holds only because no frame has run since the use. Stepping the host before
        // this line would break it.
        Assert.Equal(0f, driver.StateTime());
        Assert.Equal(1, rig.Played("hurt"));
        Assert.Equal("use", rig.LastSound); // the hurt sound is asked for first
        Assert.True(Busy(gun));
        var lines = Lines(gun);
        Assert.Equal(expected.Lines, lines.Length);
        Assert.Equal(expected.FirstLineName, lines[0]!.Name);
        // The car stands at 2.5 and the ray meets it at 2, at eye height. The muzzle sits
        // elsewhere, so an end near this point shows that the view does the aiming.
        var aimed = new Vector3(0f, rig.Eye.Y, 2f); // where the crosshair meets the car's near side
        Assert.All(lines, line =>
        {
            Assert.True(line!.Enabled);
            Assert.Same(muzzle, line.Transform.Parent);
            Assert.Equal(expected.Points, line.PositionCount);
            Assert.Equal(muzzle.Position, line.GetPosition(0)); // exactly the muzzle
            var end = line.GetPosition(expected.Points - 1);
            // An end may stray by up to the spread on each of two axes across the shot, so the
            // furthest corner is spread times the square root of two. The small extra absorbs
            // rounding.
            Assert.True(Vector3.Distance(aimed, end) <= spread * MathF.Sqrt(2f) + 1e-4f, $"{end} is not near {aimed}");
        });

        // Another use during the burst does nothing and makes no sound.
        var sounds = rig.World.Audio.TotalPlayed;
        // CanUse stays true during a burst, so the refusal happens inside the use itself. The
        // unchanged sound total is what proves that it was refused.
        Assert.True(gun.CanUse(rig.Holder));
        rig.Holder.UseHeldItem();
        Assert.Equal(sounds, rig.World.Audio.TotalPlayed);

        // Redrawn every frame while it lasts (the start following the gun), then hidden.
        var firstEnd = lines[0]!.GetPosition(expected.Points - 1);
        // Turning the view also carries the held gun round. That is why the start is compared with
        // the muzzle's new position and not with a remembered one.
        rig.Items.Look(10f, 0f);
        rig.Host.Step();
        Assert.NotEqual(firstEnd, lines[0]!.GetPosition(expected.Points - 1));
        Assert.Equal(muzzle.Position, lines[0]!.GetPosition(0));
        // The extra 0.05 seconds carries the clock past the end of the burst: for water, 0.55
        // seconds against a length of 0.5.
        rig.Host.StepSeconds(expected.Seconds + 0.05f);
        Assert.False(Busy(gun));
        Assert.All(lines, line => Assert.False(line!.Enabled));
        Assert.All(lines, line => Assert.Equal(0, line!.PositionCount));
        Assert.Equal(1, rig.Played("hurt")); // one reaction per burst

        // Being sprayed must not count as service: the car still waits, its order is still 14
        // litres, its tank level is as recorded before the shot, and there is no result to
        // collect.
        Assert.Equal(CustomerVehicleState.Waiting, car.State);
        Assert.Equal(14f, car.RequiredLiters);
        Assert.Equal(liters, car.FuelTank.CurrentLiters);
        Assert.False(car.TryConsumeResult(out _, out _));

        Assert.True(rig.Holder.UseHeldItem()); // ready for the next burst
        Assert.Equal(2, rig.Played("hurt"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AMissReactsNothingAndRunsTheStreaksToFullRangeAlongTheGunNotTheView(string kind)
    {
        SprayGun gun = null!;
        Transform muzzle = null!;
        var rig = new ToolRig(r =>
        {
            gun = Make(r, kind);
            muzzle = AddMuzzle(gun);
            // A 25 degree turn parts the gun's line from the view's by about 0.43 of the range
            // (twice the sine of 12.5 degrees), so streaks that followed the view would end well
            // away from the expected point.
            gun.GetComponent<HoldableItem>()!.heldLocalEulerAngles = new Vector3(0f, 25f, 0f); // the gun points off the crosshair
            ToolRig.Person("Aside", 1.5f).Transform.Parent!.Position = new Vector3(-3f, 0f, 1.5f); // off the line of sight
        });
        rig.Pick(gun);
        rig.Holder.UseHeldItem();

        Assert.Equal(0, rig.Played("hurt"));
        // The flame gun keeps its range in a field of its own name, while the other two both call
        // it shotRange.
        var range = gun is FlameGunItem f ? f.flameRange : gun is WaterGunItem w ? w.shotRange : ((DrunkenGunItem)gun).shotRange;
        var expectedEnd = muzzle.Position + muzzle.Forward * range;
        // Written as numbers and not read from the guns, so raising a default spread can fail this
        // test. For flame the limit is 0.35 times 1.414, about 0.495.
        var spread = gun is FlameGunItem ? 0.35f : gun is WaterGunItem ? 0.18f : 0.22f;
        foreach (var line in Lines(gun))
        {
            var end = line!.GetPosition(line.PositionCount - 1);
            Assert.True(Vector3.Distance(expectedEnd, end) <= spread * MathF.Sqrt(2f) + 1e-3f, $"{end} is not near {expectedEnd}");
        }
    }

    [Fact]
    public void WithoutAPlayerCameraTheShotGoesOutOfTheMuzzleAndStillHitsWhatIsThere()
    {
        WaterGunItem gun = null!;
        AnimationController person = null!;
        var rig = new ToolRig(r =>
        {
            gun = r.Tool<WaterGunItem>("WaterGun", Vector3.Zero);
            person = ToolRig.Person("Person", 2f);
        });
        rig.Pick(gun);
        // Removed only after the pick, so picking up still works as usual and the use alone has to
        // manage without a view.
        rig.Player.playerCamera = null;
        // The hand hangs off to the side without the camera; put the muzzle in front of the person.
        gun.Transform.SetPositionAndRotation(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        rig.Holder.UseHeldItem();
        Assert.Equal(DriverMotions.Pain, person.CurrentState());
        // Index 6 is the last of seven points. The shot runs along Z and the spread lies across
        // it, so Z tells which surface was hit: the front of the person standing at 2, and not the
        // end of the range.
        Assert.InRange(gun.waterLines![0]!.GetPosition(6).Z, 1.6f, 1.9f);
    }

    /// <summary>
    /// The water gun must be idle as soon as the drop returns, with no frame run. The other two are
    /// allowed one frame to notice that they are no longer held.
    /// </summary>
    [Theory]
    [InlineData("water", 0)]
    [InlineData("flame", 1)]
    [InlineData("drunk", 1)]
    public void DroppingMidBurstStopsItHidesTheStreaksAndSendsTheGunHome(string kind, int framesToNotice)
    {
        SprayGun gun = null!;
        var rig = new ToolRig(r =>
        {
            gun = Make(r, kind);
            ToolRig.Person("Person", 2f);
        });
        rig.Pick(gun);
        rig.Holder.UseHeldItem();
        // Three frames are far shorter than the shortest burst of 0.45 seconds, so the gun is
        // still busy when it is dropped. The next line makes sure of that.
        rig.Host.Step(3);
        Assert.True(Busy(gun));

        rig.Holder.DropHeldItem();
        rig.Host.Step(framesToNotice);

        Assert.False(Busy(gun));
        Assert.All(Lines(gun), line => Assert.False(line!.Enabled));
        Assert.Same(rig.Shelf, gun.Transform.Parent);
        Assert.Equal(Vector3.Zero, gun.Transform.LocalPosition);
        // Compared by angle because two quaternions can differ in sign or rounding and still
        // describe the same turn.
        Assert.True(Mathx.Angle(Mathx.Euler(0f, 30f, 0f), gun.Transform.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(1.5f), gun.Transform.LocalScale);
        rig.Host.Step(60); // the stopped burst never draws again
        // A count of zero shows that the points were cleared as well as hidden. A burst that was
        // still running would have filled them again during the 60 frames.
        Assert.All(Lines(gun), line => Assert.Equal(0, line!.PositionCount));
        Assert.False(gun.CanUse(rig.Holder));
    }

    /// <summary>
    /// Leaves alpha out, since the fade is checked separately. Channels are compared to four
    /// decimals.
    /// </summary>
    private static void AssertRgb(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
    }

    [Fact]
    public void StreaksFadeOneAfterAnotherFromCoreToOuterToTheTail()
    {
        WaterGunItem gun = null!;
        var rig = new ToolRig(r => gun = r.Tool<WaterGunItem>("WaterGun", Vector3.Zero));
        var lines = gun.waterLines!;
        Assert.All(lines, l => Assert.False(l!.Enabled)); // made and hidden at creation
        var first = lines[0]!.Gradient!;
        var last = lines[^1]!.Gradient!;
        Assert.Equal(1f, first.Evaluate(0f).A, 4);
        Assert.Equal(0.6f, last.Evaluate(0f).A, 4);           // 1 - 0.4 for the last of five
        Assert.Equal(0.85f, first.Evaluate(0.75f).A, 4);      // the middle factor at the outer key
        Assert.Equal(0f, first.Evaluate(1f).A, 4);
        // The samples are taken at 0, 0.75 and 1, where the colour keys lie, so no blending
        // between keys enters the expected numbers.
        AssertRgb(new Color(0.75f, 1f, 1f), first.Evaluate(0f));
        AssertRgb(new Color(0.05f, 0.55f, 1f), first.Evaluate(0.75f));
        AssertRgb(new Color(0.03f, 0.15f, 0.55f), first.Evaluate(1f));
        Assert.NotNull(lines[0]!.Material);
        Assert.Equal((3, 3), (lines[0]!.CapVertices, lines[0]!.CornerVertices));

        // A single streak is fully opaque.
        gun.waterLineCount = 1;
        // Changing the count does nothing to the existing array until this call. The local
        // variable still holds the old array of five, which lets the last check compare the
        // renderers from before and after.
        gun.EnsureWaterLines();
        Assert.Single(gun.waterLines!);
        Assert.Equal(1f, gun.waterLines![0]!.Gradient!.Evaluate(0f).A, 4);
        Assert.Same(lines[0], gun.waterLines[0]); // found again by name, not made anew
    }

    [Fact]
    public void PremadeStreaksAreFoundByNameAndKeepTheirMaterialAMissingOneIsMade()
    {
        FlameGunItem gun = null!;
        LineRenderer premade = null!;
        var glow = new Material(Color.White, Material.Unlit) { Name = "Glow" };
        var rig = new ToolRig(r =>
        {
            gun = r.Tool<FlameGunItem>("FlameGun", Vector3.Zero);
            // The number in the name decides the slot. Names count from one and the array from
            // zero, so FlameLine_2 must turn up at index 1.
            premade = new SceneObject("FlameLine_2", gun.Transform).AddComponent<LineRenderer>();
            premade.Material = glow;
            gun.flameLines = new LineRenderer?[2]; // the wrong length: rebuilt
        });
        Assert.Equal(5, gun.flameLines!.Length);
        Assert.Same(premade, gun.flameLines[1]);
        Assert.Same(glow, premade.Material);
        // Five children in all means that four were made around the premade one. Six would mean it
        // had been passed over and duplicated.
        Assert.Equal(5, gun.Transform.Children.Count(c => c.Name.StartsWith("FlameLine_")));
        Assert.All(gun.flameLines, l => Assert.NotNull(l!.Material));
    }

    [Fact]
    public void TheFlameEffectStopsAndClearsWithTheStreaksAndAGunWithoutAHoldableItemIsNeverUsed()
    {
        FlameGunItem gun = null!, loose = null!;
        ParticleEffect flame = null!;
        var rig = new ToolRig(r =>
        {
            gun = r.Tool<FlameGunItem>("FlameGun", Vector3.Zero);
            flame = new SceneObject("Flame", gun.Transform).AddComponent<ParticleEffect>();
            flame.EmissionRate = 50f;
            // Kept from starting by itself, so the particles counted below come from the explicit
            // Play call.
            flame.PlayOnCreated = false;
            gun.flameEffect = flame;
            loose = new SceneObject("LooseGun").AddComponent<FlameGunItem>();
        });
        flame.Play();
        rig.Host.Step(10);
        // Without live particles here, the later count of zero would prove nothing about clearing.
        Assert.True(flame.AliveCount > 0);
        rig.Pick(gun);
        rig.Holder.UseHeldItem();
        // Longer than the flame burst of 0.65 seconds, so the burst ends by running out and not by
        // a drop.
        rig.Host.StepSeconds(0.8f);
        Assert.False(flame.IsPlaying);
        Assert.Equal(0, flame.AliveCount);

        Assert.Null(loose.holdableItem);
        Assert.False(loose.CanUse(rig.Holder));
        rig.Host.Step(3); // its drop watch has nothing to watch
        Assert.DoesNotContain(rig.Host.LogSink.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The three numbers are the offset from the start to the end of the shot, not a position in
    /// the world.
    /// </summary>
    [Theory]
    [InlineData("two points", 0f, 0f, 3f)]
    [InlineData("too close", 0f, 0f, 0.02f)]
    [InlineData("straight up", 0f, 3f, 0f)]
    public void StreakShapes(string situation, float x, float y, float z)
    {
        DrunkenGunItem gun = null!;
        var rig = new ToolRig(r => gun = r.Tool<DrunkenGunItem>("DrunkSpray", Vector3.Zero));
        var start = new Vector3(0f, 1f, 0f);
        var end = start + new Vector3(x, y, z);
        // Despite its name the setting counts points, so 2 leaves only the two ends of each
        // streak.
        if (situation == "two points") gun.sprayLineSegments = 2;
        gun.DrawSprayLines(start, end);
        // An end only 0.02 away gives no usable direction, so the gun is expected to shoot along
        // its fire point to full range instead.
        var forwardEnd = start + gun.FirePoint.Forward * gun.shotRange;
        foreach (var line in gun.sprayLines!)
        {
            var last = line!.GetPosition(line.PositionCount - 1);
            Assert.Equal(start, line.GetPosition(0));
            switch (situation)
            {
                case "two points":
                    Assert.Equal(2, line.PositionCount);
                    break;
                case "too close":
                    // The factor 1.5 is a little above 1.414, the diagonal of a spread on two
                    // axes, which leaves room for rounding.
                    Assert.True(Vector3.Distance(forwardEnd, last) <= gun.spraySpread * 1.5f, $"{last}");
                    break;
                case "straight up":
                    // For a vertical shot, across means X and Z. A sideways direction worked out
                    // from world up alone would vanish here and leave the streaks without spread.
                    Assert.True(new Vector2(last.X - end.X, last.Z - end.Z).Length() > 1e-4f, "spread across the shot");
                    Assert.Equal(end.Y, last.Y, 3);
                    break;
            }
        }
        _ = rig;
    }

    [Fact]
    public void SettingsBelowTheirMinimaAreRaised()
    {
        // Built without a rig, so Validate has to work on a gun that belongs to no scene.
        var gun = new FlameGunItem
        {
            flameRange = 0f,
            flameDuration = 0f,
            flameLineCount = 0,
            flameLineSegments = 1,
            flameStartWidth = 0f,
            flameEndWidth = -1f,
            flameSpread = -1f,
            flameJitter = -1f,
            animatorLayer = -1,
        };
        gun.Validate();
        // Each setting has its own floor. A streak needs two points and a gun one streak, widths
        // stay above zero, while spread, jitter and layer may be zero but not negative.
        Assert.Equal((0.1f, 0.05f, 1, 2, 0.001f, 0.001f, 0f, 0f, 0),
            (gun.flameRange, gun.flameDuration, gun.flameLineCount, gun.flameLineSegments, gun.flameStartWidth,
             gun.flameEndWidth, gun.flameSpread, gun.flameJitter, gun.animatorLayer));
    }
}
