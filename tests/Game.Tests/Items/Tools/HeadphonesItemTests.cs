/*
 * Checks headphones that a player picks up, puts on a character in reach and gets back on the
 * shelf once the wearer's car has driven off. The tests build a scene in the callback given to
 * ToolRig, pick the item up, use or drop it through rig.Holder, and step rig.Host wherever time
 * has to pass. They then read the item's parent, local pose, colliders and body, the character's
 * animation state and the sounds played. The pending rewarded video and the clips are static, so
 * they are cleared around each test, and AssertAtHome holds the shelf pose that several tests
 * share.
 */
using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using TavCode.AdsManager;
using TorvexGame.Audio;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Items;

namespace Forecourt.Game.Tests.Items.Tools;

/// <summary>
/// xUnit runs classes of one collection one after another. These tests change static state, so
/// running beside another class that uses it could make either fail.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class HeadphonesItemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one. A callback
    /// left pending from elsewhere would break the check that nothing is pending when there is no
    /// ad controller.
    /// </summary>
    public HeadphonesItemTests() => AdCallController.CustomActionVideo = null;

    public void Dispose()
    {
        ClipsContainer.ClearClips();
        AdCallController.CustomActionVideo = null;
    }

    /// <summary>
    /// Builds the item on the shelf at x = 0.2 and makes sure it has a body, adding one where the
    /// tool comes without. Gravity off and kinematic on are the settings the homecoming test
    /// expects to find again, so change them together with its last body checks.
    /// </summary>
    private static HeadphonesItem Headphones(ToolRig rig, bool withSparkle = false)
    {
        var headphones = rig.Tool<HeadphonesItem>("Headphones", new Vector3(0.2f, 0f, 0f));
        var body = headphones.GetComponent<Rigidbody>() ?? headphones.SceneObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        if (withSparkle) new SceneObject("Sparkle", headphones.Transform).AddComponent<ParticleEffect>().EmissionRate = 40f;
        return headphones;
    }

    /// <summary>
    /// Compares the item with its whole shelf pose. The position repeats the one given in
    /// Headphones(); the 30 degree turn and the scale of 1.5 are set nowhere in this class, so they
    /// have to agree with the pose the item starts with. Position and scale must match exactly,
    /// while the rotation is compared by angle to leave room for rounding.
    /// </summary>
    private static void AssertAtHome(HeadphonesItem headphones, Transform shelf)
    {
        Assert.Same(shelf, headphones.Transform.Parent);
        Assert.Equal(new Vector3(0.2f, 0f, 0f), headphones.Transform.LocalPosition);
        Assert.True(Mathx.Angle(Mathx.Euler(0f, 30f, 0f), headphones.Transform.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(1.5f), headphones.Transform.LocalScale);
        Assert.False(headphones.isApplied);
    }

    [Fact]
    public void PuttingThemOnADriverDropsThemFromTheHandOntoTheHeadAnchorAndTheDriverGroovesWithoutTouchingTheCustomer()
    {
        // These locals are filled inside the rig's callback, which has run by the time the
        // constructor returns; null! merely quiets the compiler until then.
        HeadphonesItem headphones = null!;
        CustomerVehicle car = null!;
        AnimationController driver = null!;
        var rig = new ToolRig(r =>
        {
            headphones = Headphones(r);
            (car, driver) = ToolRig.CarWithDriver("Car", 1.6f);
        });
        var anchor = driver.Transform.FindDeep(DriverFigure.HeadphonesAnchorName);
        // The anchor must hang from the head bone, otherwise headphones parented to it would not
        // follow the head when the driver moves.
        Assert.Same(driver.Skeleton!.GetBone(HumanBone.Head), anchor!.Parent);
        car.BeginService(3, null, null, null, new CustomerFuelOrder(FuelType.Diesel, 12f, 2f), 45f, 5f, false);
        rig.Pick(headphones);
        // Read before the use, so that the last check can show the customer's time still running
        // down while the headphones are worn.
        var timeLeft = car.TimeRemaining;

        // One call does everything checked down to the next step of the host: it empties the hand,
        // reparents the item, starts the driver's motion and plays both sounds, with no frame in
        // between.
        Assert.True(rig.Holder.UseHeldItem());

        Assert.False(rig.Holder.HasItem);
        Assert.True(headphones.isApplied);
        Assert.Same(car, headphones.appliedVehicle);
        Assert.Same(anchor, headphones.Transform.Parent);
        // The offset and unit scale replace the shelf's own values, which shows that the worn pose
        // is set afresh and that the 1.5 scale is not carried over to the head.
        Assert.Equal(new Vector3(0f, 0.08f, 0f), headphones.Transform.LocalPosition);
        Assert.Equal(Vector3.One, headphones.Transform.LocalScale);
        Assert.Equal(DriverMotions.Headphones, driver.CurrentState());
        Assert.All(headphones.itemColliders, c => Assert.False(c!.Enabled));
        Assert.True(headphones.GetComponent<Rigidbody>()!.IsKinematic);
        // The drop's sound, then the use sound; no hurt.
        Assert.Equal(1, rig.Played("drop"));
        Assert.Equal("use", rig.LastSound);
        Assert.Equal(0, rig.Played("hurt"));
        // Once applied, the item refuses another use even when asked directly, although the holder
        // has already let go of it.
        Assert.False(headphones.CanUse(rig.Holder));

        // Five frames give any delayed effect time to show. The car still waits, its order is
        // still 12 litres and it has no result to collect, so wearing the headphones has not
        // touched the visit.
        rig.Host.Step(5);
        Assert.Same(anchor, headphones.Transform.Parent); // worn until their car has left
        Assert.Equal(CustomerVehicleState.Waiting, car.State);
        Assert.Equal(12f, car.RequiredLiters);
        Assert.False(car.TryConsumeResult(out _, out _));
        Assert.True(car.TimeRemaining < timeLeft); // patience runs on as usual
    }

    [Fact]
    public void TheyComeHomeInTheFrameTheirWearersCarFinishesLeavingAndOnlyThen()
    {
        HeadphonesItem headphones = null!;
        CustomerVehicle car = null!, other = null!, stays = null!;
        BoxCollider offInScene = null!;
        Transform exit = null!;
        // Three cars stand side by side at x = 0, 6 and -6, so the use straight ahead meets the
        // middle one. The other two serve the cases where the wrong car leaves and where a car has
        // no exit.
        var rig = new ToolRig(r =>
        {
            headphones = Headphones(r);
            // A collider switched off in the scene data stays off after coming home.
            offInScene = new SceneObject("Strap", headphones.Transform).AddComponent<BoxCollider>();
            offInScene.Enabled = false;
            (car, _) = ToolRig.CarWithDriver("Car", 1.6f);
            (other, _) = ToolRig.CarWithDriver("Other", 1.6f, sideways: new Vector3(6f, 0f, 0f));
            (stays, _) = ToolRig.CarWithDriver("NoExit", 1.6f, sideways: new Vector3(-6f, 0f, 0f));
            exit = Station.StationRig.Point("Exit", new Vector3(3f, 0f, 1.6f));
        });
        var order = new CustomerFuelOrder(FuelType.Regular, 10f, 1f);
        car.BeginService(1, null, null, exit, order, 45f, 5f, false);
        other.BeginService(2, null, null, exit, order, 45f, 5f, false);
        rig.Pick(headphones);
        rig.Holder.UseHeldItem();
        Assert.Same(car, headphones.appliedVehicle);

        // The bystander leaves first, while the headphones are on the first car's driver. An item
        // that came home for whichever car finished would already fail here.
        other.RejectAndLeave();
        // StepUntil gives up after 600 frames and its result is asserted, so a car that never
        // arrives fails the test and does not hang it.
        Assert.True(rig.Host.StepUntil(() => other.IsFinished, maxFrames: 600));
        Assert.True(headphones.isApplied); // another car leaving moves nothing

        car.RejectAndLeave();
        // No frame has the number -1, so if the event does not come for this car the comparison of
        // frame numbers below fails.
        var finishedAt = -1L;
        Action<CustomerVehicle> onFinished = v => { if (v == car) finishedAt = rig.World.Time.FrameCount; };
        // The event is static and would keep this handler alive after the test, so it is taken off
        // in the finally block even when the assertion inside throws.
        CustomerVehicle.VehicleFinishedLeaving += onFinished;
        try
        {
            Assert.True(rig.Host.StepUntil(() => car.IsFinished, maxFrames: 600));
        }
        finally { CustomerVehicle.VehicleFinishedLeaving -= onFinished; }
        // Equal frame numbers mean that no further frame ran after the event. The pose checked
        // next was therefore reached in the very frame in which the car finished.
        Assert.Equal(rig.World.Time.FrameCount, finishedAt);
        AssertAtHome(headphones, rig.Shelf);
        Assert.False(offInScene.Enabled);
        // Together with the line above this shows that each collider gets back the state it had
        // before: switching all of them on would wake the strap, and leaving all of them off would
        // lose the main one.
        Assert.True(headphones.GetComponent<BoxCollider>()!.Enabled);
        var body = headphones.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);

        // A car that ends its visit without driving out reports nothing: its headphones stay on.
        stays.Transform.Position = new Vector3(0f, 0f, 1.6f); // drives up where the first car stood
        stays.BeginService(4, null, null, null, order, 45f, 5f, false);
        rig.Pick(headphones);
        Assert.True(rig.Holder.UseHeldItem());
        Assert.Same(stays, headphones.appliedVehicle);
        // This car was given no exit point, so it counts as finished without a drive. The checks
        // below hold the two facts side by side: the car is finished, yet the headphones are still
        // applied.
        stays.RejectAndLeave();
        rig.Host.Step(3);
        Assert.True(stays.IsFinished);
        Assert.True(headphones.isApplied);
    }

    [Theory]
    [InlineData("nothing hit")]
    [InlineData("no character")]
    [InlineData("out of reach")]
    [InlineData("no camera")]
    public void WithoutACharacterInReachTheUseDoesNothingAndTheyStayInHand(string situation)
    {
        HeadphonesItem headphones = null!;
        var rig = new ToolRig(r =>
        {
            headphones = Headphones(r);
            // "nothing hit" has no case of its own and leaves the space in front empty. The
            // crate's near face is at 1.5 - 0.25 = 1.25, well inside reach, so it is turned down
            // for not being a character. The far person at 3.2 is too distant, while 1.5 and 1.6
            // are near enough in the other tests.
            switch (situation)
            {
                case "no character":
                    var crate = new SceneObject("Crate");
                    crate.Transform.Position = new Vector3(0f, 1f, 1.5f);
                    crate.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.5f);
                    break;
                case "out of reach":
                    ToolRig.Person("Far", 3.2f);
                    break;
                case "no camera":
                    ToolRig.Person("Near", 1.5f);
                    break;
            }
        });
        rig.Pick(headphones);
        // Taken away after the pickup, so that the use is the step that has to cope without a
        // camera. The person at 1.5 would otherwise be in reach.
        if (situation == "no camera") rig.Player.playerCamera = null;
        // Counted after the pickup, so its sounds do not matter; an equal total at the end proves
        // that the failed use made none.
        var sounds = rig.World.Audio.TotalPlayed;

        rig.Holder.UseHeldItem();

        Assert.True(rig.Holder.HasItem);
        Assert.False(headphones.isApplied);
        Assert.Same(rig.Holder.HoldPoint, headphones.Transform.Parent);
        Assert.Equal(sounds, rig.World.Audio.TotalPlayed);
    }

    /// <summary>
    /// The first four rows walk down the fallback order, each removing what the row before relied
    /// on or hiding it. The last row has a blank state name: the headphones still go on the anchor,
    /// but the person stays in the idle motion.
    /// </summary>
    [Theory]
    [InlineData("anchor", "manheadphone")]
    [InlineData("hidden anchor", "manheadphone")]
    [InlineData("head bone", "manheadphone")]
    [InlineData("character", "manheadphone")]
    [InlineData("anchor", " ")]
    public void TheyGoOnTheNamedAnchorElseTheHeadBoneElseTheCharacterItself(string expected, string state)
    {
        HeadphonesItem headphones = null!;
        AnimationController person = null!;
        Transform? hiddenAnchor = null;
        var rig = new ToolRig(r =>
        {
            headphones = Headphones(r);
            headphones.passengerHeadphonesStateName = state;
            person = ToolRig.Person("Person", 1.5f);
            var figureAnchor = person.Transform.FindDeep(DriverFigure.HeadphonesAnchorName)!;
            if (expected == "hidden anchor")
            {
                // Inactive and deep below the head: still found by name.
                headphones.passengerHeadAnchorName = "EarClip";
                var hat = new SceneObject("Hat", figureAnchor.Parent);
                hat.SetActive(false);
                hiddenAnchor = new SceneObject("EarClip", hat.Transform).Transform;
            }
            // Renaming the figure's anchor makes the search by name fail, which leaves the head
            // bone as the next choice. The "character" row also destroys the skeleton below, so
            // that no bone can be found and the character's own transform remains.
            if (expected is "head bone" or "character") figureAnchor.SceneObject.Name = "Unused";
            if (expected == "character") person.GetComponent<HumanoidSkeleton>()!.Destroy();
        });
        rig.Pick(headphones);
        rig.Holder.UseHeldItem();

        // Looked up after the use, with the names and skeleton as the callback left them, so each
        // row names the one transform that should now be the parent.
        var target = expected switch
        {
            "anchor" => person.Transform.FindDeep(DriverFigure.HeadphonesAnchorName)!,
            "hidden anchor" => hiddenAnchor!,
            "head bone" => person.Skeleton!.GetBone(HumanBone.Head)!,
            _ => person.Transform,
        };
        Assert.Same(target, headphones.Transform.Parent);
        Assert.Null(headphones.appliedVehicle); // a person without a car: never sent home by one
        Assert.Equal(state == " " ? DriverMotions.Idle : DriverMotions.Headphones, person.CurrentState());
    }

    [Fact]
    public void WithoutARigidBodyTheyGoOnAndComeHomeAllTheSame()
    {
        HeadphonesItem headphones = null!;
        CustomerVehicle car = null!;
        var rig = new ToolRig(r =>
        {
            // Made straight from the rig, because Headphones() would add a body. The null check
            // after the setup guards that premise.
            headphones = r.Tool<HeadphonesItem>("Headphones", new Vector3(0.2f, 0f, 0f));
            (car, _) = ToolRig.CarWithDriver("Car", 1.6f);
        });
        Assert.Null(headphones.itemRigidbody);
        car.BeginService(1, null, null, null, new CustomerFuelOrder(FuelType.Regular, 9f, 1f), 45f, 5f, false);
        rig.Pick(headphones);
        Assert.True(rig.Holder.UseHeldItem());
        Assert.True(headphones.isApplied);
        // Calls the handler directly with the wearer's car. That car has no exit to drive to, so
        // this takes the place of a full departure and keeps the test to the homecoming without a
        // body.
        headphones.HandleVehicleFinishedLeaving(car);
        AssertAtHome(headphones, rig.Shelf);
    }

    [Fact]
    public void DroppedWithoutBeingAppliedTheyGoStraightHome()
    {
        HeadphonesItem headphones = null!;
        var rig = new ToolRig(r => headphones = Headphones(r));
        rig.Pick(headphones);
        // No frame is stepped between the drop and the checks, so the return to the shelf has to
        // happen within the drop call itself.
        rig.Holder.DropHeldItem();
        AssertAtHome(headphones, rig.Shelf);
        Assert.True(headphones.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void EveryPickupSwitchesTheSparkleOffForGoodAndAsksForARewardedVideoThatDoesNotHoldItUp()
    {
        HeadphonesItem headphones = null!;
        var rig = new ToolRig(r =>
        {
            headphones = Headphones(r, withSparkle: true);
            // With a controller in the scene the pickup's request is kept in CustomActionVideo;
            // without one it is logged as skipped, as the next test shows.
            new SceneObject("AdCallController").AddComponent<AdCallController>();
        });
        var sparkle = headphones.GetComponentInChildren<ParticleEffect>(includeInactive: true)!;
        // Lets some particles come alive first, since a count of zero after the pickup would
        // otherwise prove nothing.
        rig.Host.Step(10);
        Assert.True(sparkle.AliveCount > 0);

        rig.Pick(headphones);
        Assert.True(headphones.GetComponent<HoldableItem>()!.IsHeld); // held at once, the ad still pending
        Assert.False(sparkle.SceneObject.ActiveSelf);
        Assert.Equal(0, sparkle.AliveCount);
        Assert.False(sparkle.IsPlaying);
        Assert.NotNull(AdCallController.CustomActionVideo);

        rig.Holder.DropHeldItem();
        rig.Pick(headphones); // asked again on the second pickup
        Assert.False(sparkle.SceneObject.ActiveSelf);
        // Answers the request. Two pickups were made without an answer in between, yet one log
        // line is expected, so the second request must take the place of the first and not queue
        // behind it.
        AdCallController.ActionVideo(true);
        AdCallController.ActionVideo(true); // nothing pending any more: no second line
        Assert.Equal(1, rig.Host.LogSink.Entries.Count(e => e.Message == HeadphonesItem.AdCompletedMessage));
        Assert.DoesNotContain(rig.Host.LogSink.Entries, e => e.Message == HeadphonesItem.AdSkippedMessage);
    }

    [Fact]
    public void WithoutAnAdControllerThePickupLogsTheSkipAndGoesOn()
    {
        HeadphonesItem headphones = null!;
        var rig = new ToolRig(r => headphones = Headphones(r));
        rig.Pick(headphones);
        Assert.True(rig.Host.LogSink.Contains(HeadphonesItem.AdSkippedMessage, LogLevel.Warning));
        // The skipped request must leave nothing behind, or a later video would complete a pickup
        // that had already moved on.
        Assert.Null(AdCallController.CustomActionVideo);
        Assert.True(rig.Holder.HasItem);
    }

    [Fact]
    public void SettingsBelowTheirMinimaAreRaised()
    {
        // Validate works on a bare item without a rig or scene. A range of 0 becomes 0.1, layer -2
        // becomes 0, and a zero scale, which would make the worn item vanish, becomes one.
        var headphones = new HeadphonesItem();
        headphones.applyRange = 0f;
        headphones.animatorLayer = -2;
        headphones.appliedLocalScale = Vector3.Zero;
        headphones.Validate();
        Assert.Equal((0.1f, 0, Vector3.One), (headphones.applyRange, headphones.animatorLayer, headphones.appliedLocalScale));
    }
}
