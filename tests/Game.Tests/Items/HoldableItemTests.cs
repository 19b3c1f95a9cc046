/*
 * Checks the life of an item that can be carried: picking up, holding, using and dropping, with
 * its physics, colliders, parent and scale restored afterwards. Most tests create the item in the
 * ItemRig callback and go through the holder's TryPickup and DropHeldItem; others call the item's
 * own Interact, PickUp or Use to prove that the item refuses bad calls itself. A pickup saves the
 * item's state and a drop puts it back, so tests set unusual values first and compare them after
 * the drop. The private Listener records the order of notifications.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using TorvexGame.Items;
using TorvexGame.Player;

namespace Forecourt.Game.Tests.Items;

public class HoldableItemTests
{
    [Fact]
    public void PickingUpParentsTheItemToTheHoldPointInItsHeldPoseWithPhysicsOff()
    {
        HoldableItem item = null!;
        var parent = (Transform)null!;
        var rig = new ItemRig(_ =>
        {
            parent = new SceneObject("Shelf").Transform;
            parent.Position = new Vector3(0f, 0.5f, 1.5f);
            item = ItemRig.Item("Can", new Vector3(0f, 0.8f, 1.5f), rigidbody: true);
            item.Transform.SetParent(parent);
            // Differs from the held scale of 0.5, so the check after the drop can tell whether the
            // old scale came back.
            item.Transform.LocalScale = new Vector3(2f);
            item.heldLocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
            item.heldLocalEulerAngles = new Vector3(0f, 90f, 0f);
            item.heldLocalScale = new Vector3(0.5f);
        });
        var pickedUp = 0;
        item.onPickedUp.Add(() => pickedUp++);

        Assert.True(rig.Holder.TryPickup(item));

        Assert.True(item.IsHeld);
        Assert.Same(rig.Holder, item.CurrentHolder);
        Assert.Same(rig.Holder.HoldPoint, item.Transform.Parent);
        // The hold point hangs below the camera, so the item follows the player's view.
        Assert.True(rig.Holder.HoldPoint!.IsChildOf(rig.Camera.Transform));
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), item.Transform.LocalPosition);
        // Rotations are compared by the angle between them with a small tolerance, as converting
        // Euler angles to a quaternion may round.
        Assert.True(Mathx.Angle(Mathx.Euler(0f, 90f, 0f), item.Transform.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(0.5f), item.Transform.LocalScale);
        var rb = item.GetComponent<Rigidbody>()!;
        // Kinematic and without gravity, the body cannot fall or be pushed out of the hand.
        Assert.True(rb.IsKinematic);
        Assert.False(rb.UseGravity);
        Assert.False(item.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, pickedUp);
        // A held item refuses further interaction and pickup until it is let go.
        Assert.False(item.CanInteract(rig.Player));
        Assert.False(item.CanPickup);

        Assert.True(rig.Holder.DropHeldItem());
        // The item returns to the shelf it hung from, not to the scene's root.
        Assert.Same(parent, item.Transform.Parent);
        Assert.Equal(new Vector3(2f), item.Transform.LocalScale);
        Assert.False(item.IsHeld);
        Assert.False(rig.Holder.HasItem);
    }

    [Fact]
    public void ADynamicItemIsThrownWithTheDropVelocityAndFallsWhileAKinematicOneStaysWhereItWasLetGo()
    {
        HoldableItem thrown = null!, pinned = null!;
        var rig = new ItemRig(_ =>
        {
            thrown = ItemRig.Item("Ball", new Vector3(0f, 0.1f, 1f), rigidbody: true);
            pinned = ItemRig.Item("Sign", new Vector3(1f, 0.1f, 1f), rigidbody: true, kinematic: true, gravity: false);
        });
        // Looks level and straight ahead, so the forward part of the throw lies along Z.
        rig.Look(0f, 0f);

        rig.Holder.TryPickup(thrown);
        // Read after the pickup, so this is the position in the hand and not the one on the floor.
        var releasedAt = thrown.Transform.Position;
        rig.Holder.DropHeldItem();
        var rb = thrown.GetComponent<Rigidbody>()!;
        Assert.False(rb.IsKinematic);
        Assert.True(rb.UseGravity);
        // With this view the drop velocity is 2.25 forward and 0.35 up; a small tolerance allows
        // for rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(0f, 0.35f, 2.25f), rb.Velocity) < 1e-4f, $"velocity {rb.Velocity}");
        Assert.Equal(releasedAt, thrown.Transform.Position); // released where the hand was
        rig.Host.StepSeconds(2f);
        Assert.True(thrown.Transform.Position.Z > releasedAt.Z + 0.5f, "thrown forward");
        Assert.True(thrown.Transform.Position.Y < 0.25f, $"fell to the floor, at {thrown.Transform.Position}");

        rig.Holder.TryPickup(pinned);
        var pinnedAt = pinned.Transform.Position;
        rig.Holder.DropHeldItem();
        rig.Host.StepSeconds(1f);
        // The drop restores the body's own settings and does not simply switch physics on, so a
        // body that was kinematic before stays so and is not thrown.
        Assert.True(pinned.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(pinned.GetComponent<Rigidbody>()!.UseGravity);
        Assert.True(Vector3.Distance(pinnedAt, pinned.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void CollidersComeBackAsTheyWereBeforeThePickupSoADisabledOneStaysOff()
    {
        HoldableItem item = null!;
        BoxCollider on = null!, off = null!, inactiveChild = null!;
        var rig = new ItemRig(_ =>
        {
            item = ItemRig.Item("Crate", new Vector3(0f, 0.1f, 1f));
            on = item.GetComponent<BoxCollider>()!;
            off = item.SceneObject.AddComponent<BoxCollider>();
            // Switched off before the pickup, so a drop that enabled every collider would be
            // caught.
            off.Enabled = false;
            var child = new SceneObject("Handle", item.Transform);
            inactiveChild = child.AddComponent<BoxCollider>();
            child.SetActive(false); // colliders of inactive children are not the item's
        });
        // Counts the enabled and the disabled collider on the item itself; the one on the inactive
        // child is left out.
        Assert.Equal(2, item.itemColliders!.Length);

        rig.Holder.TryPickup(item);
        Assert.False(on.Enabled);
        Assert.False(off.Enabled);
        rig.Holder.DropHeldItem();
        Assert.True(on.Enabled);
        Assert.False(off.Enabled);
        // Pickup and drop do not touch this collider, as it is not in the item's list.
        Assert.True(inactiveChild.Enabled);

        // The state is captured again at each pickup: one switched off meanwhile stays off.
        on.Enabled = false;
        off.Enabled = true;
        rig.Holder.TryPickup(item);
        rig.Holder.DropHeldItem();
        Assert.False(on.Enabled);
        Assert.True(off.Enabled);
    }

    [Fact]
    public void AnItemThatCannotBePickedUpIsNeitherTargetedNorPickedUpByInteract()
    {
        HoldableItem item = null!;
        PlayerInteractionRaycaster ray = null!;
        var rig = new ItemRig(r =>
        {
            ray = r.Player.SceneObject.AddComponent<PlayerInteractionRaycaster>();
            // Takes the player's layer out of the mask, so the ray from the eye cannot stop at the
            // player's own body.
            ray.interactableMask = LayerMask.All & ~(1 << ItemRig.PlayerLayer);
            // Placed at eye height, 1.5 ahead, so that a level look hits it.
            item = ItemRig.Item("Nozzle", new Vector3(0f, GasPlayerController.DefaultEyeHeight, 1.5f));
        });
        rig.Look(0f, 0f);
        rig.Host.Step();
        Assert.Same(item, ray.CurrentInteractable);
        Assert.Equal("Pick up Nozzle", item.InteractionPrompt);

        item.SetPickupEnabled(false);
        rig.Host.Step();
        // The raycaster drops its target on the next step, although the view has not moved.
        Assert.False(ray.HasTarget);
        // Calls the item directly, past the raycaster, to show that Interact makes the same check
        // itself.
        item.Interact(rig.Player);
        Assert.False(item.IsHeld);

        item.SetPickupEnabled(true);
        // Now the whole path is used: the key, the raycaster's target and the item's Interact.
        rig.Host.Tap(KeyCode.E);
        rig.Host.Step();
        Assert.True(item.IsHeld);
        // Turning pickup off does not drop an item in hand.
        item.SetPickupEnabled(false);
        rig.Host.Step();
        Assert.True(item.IsHeld);
    }

    [Fact]
    public void APlayerWithoutAHolderGetsOneOnTheFirstPickup()
    {
        HoldableItem item = null!;
        var rig = new ItemRig(_ => item = ItemRig.Item("Cone", new Vector3(0f, 0.2f, 1f)), withHolder: false);
        Assert.Null(rig.Player.GetComponent<PlayerItemHolder>());

        // The item adds the missing holder to the player, and that holder has its player and a
        // hold point under the camera before the item is attached.
        item.Interact(rig.Player);

        var holder = rig.Player.GetComponent<PlayerItemHolder>();
        Assert.NotNull(holder);
        Assert.Same(rig.Player, holder!.Player);
        Assert.Same(item, holder.HeldItem);
        Assert.True(holder.HoldPoint!.IsChildOf(rig.Camera.Transform));
        item.Interact(rig.Player); // already held: nothing
        // The second Interact must not add another holder.
        Assert.Single(ComponentsOf<PlayerItemHolder>(rig.Player.SceneObject));
        // Without a player the call has to return quietly; an exception would fail the test.
        item.Interact(null);
    }

    [Fact]
    public void UseFiresOnlyForTheCurrentHolderAndOnlyWhileUseIsAllowed()
    {
        HoldableItem item = null!;
        PlayerItemHolder other = null!;
        var rig = new ItemRig(_ =>
        {
            item = ItemRig.Item("Horn", new Vector3(0f, 0.2f, 1f));
            // A real holder that does not hold the item, to prove that Use compares the holder and
            // does not only check for null.
            other = new SceneObject("OtherHand").AddComponent<PlayerItemHolder>();
        });
        var used = 0;
        item.onUsed.Add(() => used++);

        item.Use(rig.Holder); // not held yet
        rig.Holder.TryPickup(item);
        item.Use(other);
        item.Use(null);
        // None of the three calls counts: the first came before the pickup, the second from
        // another holder, the third with null.
        Assert.Equal(0, used);
        item.Use(rig.Holder);
        Assert.Equal(1, used);
        // Blocks use while the item stays in hand, so the count remains at 1.
        item.canUse = false;
        Assert.False(item.CanUse(rig.Holder));
        item.Use(rig.Holder);
        Assert.Equal(1, used);
    }

    [Fact]
    public void PickUpOnAHolderWithoutAHoldPointLeavesTheItemUntouched()
    {
        HoldableItem item = null!;
        var rig = new ItemRig(_ => item = ItemRig.Item("Cup", new Vector3(0f, 0.2f, 1f)));
        rig.Holder.HoldPoint!.SceneObject.Destroy();
        // The step lets the destruction take effect before the hold point is read.
        rig.Host.Step();
        Assert.Null(rig.Holder.HoldPoint);
        var picked = 0;
        item.onPickedUp.Add(() => picked++);

        // Calls the item's own PickUp, because the holder's TryPickup would first make a new hold
        // point. Both calls must give up before they change the parent, the colliders or the
        // event.
        item.PickUp(rig.Holder);
        item.PickUp(null);

        Assert.False(item.IsHeld);
        Assert.Null(item.Transform.Parent);
        Assert.True(item.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(0, picked);
        // The holder itself makes a new hold point before its next pickup.
        Assert.True(rig.Holder.TryPickup(item));
        Assert.True(item.IsHeld);
    }

    [Fact]
    public void ListenersOnTheItemsOwnObjectHearPickupAndDropInOrderAfterTheItemIsLoose()
    {
        HoldableItem item = null!;
        Listener first = null!, second = null!, child = null!;
        var rig = new ItemRig(_ =>
        {
            item = ItemRig.Item("Gun", new Vector3(0f, 0.2f, 1f));
            first = item.SceneObject.AddComponent<Listener>();
            second = item.SceneObject.AddComponent<Listener>();
            child = new SceneObject("Part", item.Transform).AddComponent<Listener>();
        });
        var log = new List<string>();
        // All listeners write to one list, so the order between them can be seen.
        first.Log = second.Log = child.Log = log;
        first.Tag = "first";
        second.Tag = "second";
        child.Tag = "child";
        // A drop tells the listeners on the object first and raises this event last.
        item.onDropped.Add(() => log.Add("onDropped"));

        rig.Holder.TryPickup(item);
        rig.Holder.DropHeldItem();

        // The child's tag is absent, as only components on the item's own object are told. Even
        // the first listener finds the item loose and the hand empty, so both sides are cleared
        // before anyone is told.
        Assert.Equal(["first up", "second up", "first down (loose, hand empty)", "second down (loose, hand empty)", "onDropped"], log);
    }

    /// <summary>
    /// Blank means empty or only spaces, for the name and the format alike. A scale of zero becomes
    /// 1, while 0.4 is kept. In the last row "{1}" has no value to take its place, so it stays in
    /// the prompt as text and one warning is logged.
    /// </summary>
    [Theory]
    [InlineData("", "Pick up {0}", 0f, "Pick up Item", 1f)]
    [InlineData("  ", "  ", 0f, "Pick up Item", 1f)]
    [InlineData("Bat", "Grab the {0}!", 0.4f, "Grab the Bat!", 0.4f)]
    [InlineData("Bat", "Take {0} {1}", 1f, "Take Bat {1}", 1f)]
    public void ValidationFillsBlankNamesAndAZeroScaleAndTheFormatNamesTheItem(string name, string format, float scale, string prompt, float heldScale)
    {
        HoldableItem item = null!;
        var rig = new ItemRig(_ =>
        {
            // The fields are set while the scene is being built, so that validation sees them when
            // the item starts.
            item = ItemRig.Item("x", Vector3.One);
            item.itemName = name;
            item.pickupPromptFormat = format;
            item.heldLocalScale = new Vector3(scale);
        });
        Assert.Equal(prompt, item.InteractionPrompt);
        Assert.Equal(new Vector3(heldScale), item.heldLocalScale);
        Assert.Equal(format.Contains("{1}") ? 1 : 0, rig.Host.LogSink.Count(LogLevel.Warning));
    }

    /// <summary>
    /// GetComponents fills a list that the caller supplies; this wrapper returns it, so that
    /// Assert.Single can count.
    /// </summary>
    private static List<T> ComponentsOf<T>(SceneObject o) where T : class
    {
        var list = new List<T>();
        o.GetComponents(list);
        return list;
    }

    /// <summary>
    /// Writes down each notification together with the state at that moment, which shows what a
    /// listener may rely on.
    /// </summary>
    private sealed class Listener : Component, IHoldablePickupListener, IHoldableDropListener
    {
        public List<string> Log = null!;
        public string Tag = "";

        public void OnHeldItemPickedUp() => Log.Add($"{Tag} up");

        public void OnHeldItemDropped()
        {
            var item = GetComponent<HoldableItem>()!;
            // Finds the holder through the scene, not through the item, whose CurrentHolder may
            // already be cleared during a drop. This works because the test has a single holder.
            var holder = World.Scenes.FindFirst<PlayerItemHolder>()!;
            Log.Add($"{Tag} down ({(item.IsHeld ? "held" : "loose")}, hand {(holder.HasItem ? "full" : "empty")})");
        }
    }
}
