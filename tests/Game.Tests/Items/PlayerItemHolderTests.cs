/*
 * Drives the item holder through a full headless game: each test builds an ItemRig, creates its
 * items inside the scene-load callback, then acts and reads the results. Pickups, drops and some
 * uses are called directly on the holder and take effect at once, while key and mouse tests queue
 * a tap and need a host step before anything happens. The later tests check where the hold point
 * ends up under the camera. Counters attached to item events and the nested Kind component show
 * which item received a use.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using TorvexGame.Items;

namespace Forecourt.Game.Tests.Items;

public class PlayerItemHolderTests
{
    [Fact]
    public void PickingUpASecondItemDropsTheFirstWithTheDropVelocityThenHoldsTheSecond()
    {
        // Items can only be built while the scene loads, so these locals start as null and are
        // filled by the callback, which the rig constructor runs before it returns.
        HoldableItem first = null!, second = null!;
        var rig = new ItemRig(_ =>
        {
            // Only the first item gets a rigid body, because its velocity after the drop is what
            // the test reads.
            first = ItemRig.Item("First", new Vector3(0f, 0.1f, 1f), rigidbody: true);
            second = ItemRig.Item("Second", new Vector3(1f, 0.1f, 1f));
        });
        rig.Look(90f, 0f); // facing +X
        rig.Holder.TryPickup(first);

        Assert.True(rig.Holder.TryPickup(second));

        Assert.Same(second, rig.Holder.HeldItem);
        Assert.True(second.IsHeld);
        Assert.False(first.IsHeld);
        // Read with no host step after the drop, so gravity and the floor have not yet changed the
        // velocity. The forward part, 2.25, lies on X because the view was turned by 90 degrees,
        // with 0.35 upward. A throw that ignored the view would put the 2.25 on another axis.
        var v = first.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(Vector3.Distance(new Vector3(2.25f, 0.35f, 0f), v) < 1e-4f, $"velocity {v}");
        Assert.False(rig.Holder.TryPickup(second)); // already in hand
        Assert.False(rig.Holder.TryPickup(null));
    }

    [Fact]
    public void WithoutDropBeforePickupASecondPickupIsRefusedAndTheFirstStaysInHand()
    {
        HoldableItem first = null!, second = null!;
        var rig = new ItemRig(_ =>
        {
            first = ItemRig.Item("First", new Vector3(0f, 0.1f, 1f));
            // The setting is changed as soon as the holder is added, before the first step.
            second = ItemRig.Item("Second", new Vector3(1f, 0.1f, 1f));
        }, configureHolder: h => h.dropCurrentItemBeforePickup = false);
        rig.Holder.TryPickup(first);

        Assert.False(rig.Holder.TryPickup(second));
        // Interact is the other way into a pickup, starting from the item and the player. It must
        // end in the same refusal, or a second item could get into the hand that way.
        second.Interact(rig.Player);

        Assert.Same(first, rig.Holder.HeldItem);
        Assert.True(first.IsHeld);
        Assert.False(second.IsHeld);
    }

    [Fact]
    public void UseGoesToTheFirstItemKindOnTheObjectAndFallsBackToThePlainItem()
    {
        HoldableItem plain = null!, tool = null!;
        Kind kind = null!, later = null!;
        var rig = new ItemRig(_ =>
        {
            plain = ItemRig.Item("Plain", new Vector3(0f, 0.1f, 1f));
            tool = ItemRig.Item("Tool", new Vector3(1f, 0.1f, 1f));
            // Both kinds are added after the HoldableItem that ItemRig.Item creates, so the order
            // on the object is plain item, kind, later. The choice must skip the plain item and
            // stop at the first kind.
            kind = tool.SceneObject.AddComponent<Kind>();
            later = tool.SceneObject.AddComponent<Kind>();
        });
        var plainUses = 0;
        var toolPlainUses = 0;
        plain.onUsed.Add(() => plainUses++);
        tool.onUsed.Add(() => toolPlainUses++);

        Assert.False(rig.Holder.UseHeldItem()); // nothing held
        rig.Holder.TryPickup(plain);
        // With no other usable component on the object, the lookup returns the item it was given.
        Assert.Same(plain, PlayerItemHolder.GetBestUsableItem(plain));
        Assert.True(rig.Holder.UseHeldItem());
        Assert.Equal(1, plainUses);

        // The plain item is still in hand here, so this pickup drops it first.
        rig.Holder.TryPickup(tool);
        Assert.Same(kind, PlayerItemHolder.GetBestUsableItem(tool));
        Assert.True(rig.Holder.UseHeldItem());
        // One use in total reached the tool: the first kind has it, while the second kind and the
        // tool's own onUsed have none.
        Assert.Equal((1, 0, 0), (kind.Uses, later.Uses, toolPlainUses));
        Assert.Same(rig.Holder, kind.LastHolder);

        kind.Allowed = false; // the kind says no: nothing is used, not even the plain item
        Assert.False(rig.Holder.CanUseHeldItem());
        Assert.False(rig.Holder.UseHeldItem());
        Assert.Equal((1, 0, 0), (kind.Uses, later.Uses, toolPlainUses));
        Assert.Null(PlayerItemHolder.GetBestUsableItem(null));
    }

    /// <summary>
    /// Each row gives the keys tapped, whether touch input is forced, the expected number of uses
    /// and drops, and optionally whether time is stopped.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 1, 0)] // Use only
    [InlineData(false, true, false, 0, 1)] // Drop only
    [InlineData(true, true, false, 0, 1)] // both in one frame: drop wins
    [InlineData(true, false, true, 0, 0)] // touch input ignores the keys
    [InlineData(true, false, false, 0, 0, true)] // stopped time (the pause menu) ignores them too
    [InlineData(false, true, false, 0, 0, true)]
    public void DesktopKeysUseOrDropTheHeldItem(bool useKey, bool dropKey, bool touch, int uses, int drops, bool stopped = false)
    {
        HoldableItem item = null!;
        var rig = new ItemRig(_ => item = ItemRig.Item("Horn", new Vector3(0f, 0.1f, 1f)));
        var used = 0;
        var dropped = 0;
        item.onUsed.Add(() => used++);
        item.onDropped.Add(() => dropped++);
        rig.Player.forceMobileInput = touch;
        rig.Holder.TryPickup(item);
        // Time stops only after the pickup, so the item is in hand and the ignored keys are the
        // one thing the row tests.
        if (stopped) rig.Host.World.Time.TimeScale = 0f;

        if (useKey) rig.Host.Tap(MouseButton.Left);
        if (dropKey) rig.Host.Tap(KeyCode.Q);
        rig.Host.Step();
        rig.Host.Step(); // a key held on is not pressed again

        Assert.Equal(uses, used);
        Assert.Equal(drops, dropped);
        // The item must stay in hand exactly in the rows that expect no drop.
        Assert.Equal(drops == 0, item.IsHeld);
    }

    [Fact]
    public void TheClickThatLocksTheCursorAgainIsNotAUse()
    {
        HoldableItem item = null!;
        var rig = new ItemRig(_ => item = ItemRig.Item("Horn", new Vector3(0f, 0.1f, 1f)));
        var used = 0;
        item.onUsed.Add(() => used++);
        rig.Holder.TryPickup(item);

        rig.Host.Tap(KeyCode.Escape);
        rig.Host.Step();
        Assert.False(rig.Host.Input.CursorLocked);
        // This click finds the cursor free, so it is spent on locking it and the count stays at
        // zero.
        rig.Host.Tap(MouseButton.Left);
        rig.Host.Step();
        Assert.True(rig.Host.Input.CursorLocked);
        Assert.Equal(0, used);
        rig.Host.Step(); // the button is let go
        rig.Host.Tap(MouseButton.Left);
        rig.Host.Step();
        Assert.Equal(1, used); // the next click is a Use again

        // A cursor locked from code in the frame of the click (a Resume button) counts the same.
        rig.Host.Tap(KeyCode.Escape);
        rig.Host.Step();
        // The hook locks the cursor during the input of the same step that carries the click. By
        // the time the holder looks, the cursor is already locked, so checking the lock alone
        // would wrongly count a use.
        rig.Host.OnInput = _ => rig.Player.SetCursorLocked(true);
        rig.Host.Tap(MouseButton.Left);
        rig.Host.Step();
        // Cleared so that later steps do not lock the cursor again from code.
        rig.Host.OnInput = null;
        Assert.Equal(1, used);
        Assert.True(item.IsHeld);

        // The window loses the focus and gets it back; the host locks the cursor again by itself.
        rig.Host.Step();
        rig.Host.World.App.NotifyFocus(false);
        rig.Host.World.App.NotifyFocus(true);
        // Here the cursor is locked before any click arrives, so the holder has to remember that
        // the lock is fresh.
        Assert.True(rig.Host.Input.CursorLocked);
        rig.Host.Tap(MouseButton.Left);
        rig.Host.Step();
        Assert.Equal(1, used); // the first click back only takes the cursor
        rig.Host.Step();
        rig.Host.Tap(MouseButton.Left);
        rig.Host.Step();
        Assert.Equal(2, used);
    }

    [Fact]
    public void KeysDoNothingWithHotkeysOffOrWithoutAPlayerAndTheBindingsCanBeChanged()
    {
        HoldableItem item = null!;
        var rig = new ItemRig(_ => item = ItemRig.Item("Horn", new Vector3(0f, 0.1f, 1f)));
        var used = 0;
        item.onUsed.Add(() => used++);
        rig.Holder.TryPickup(item);

        rig.Holder.enableDesktopHotkeys = false;
        // Both inputs are tapped in one step. As a drop wins over a use, the item still being held
        // is the stronger check of the two.
        rig.Host.Tap(MouseButton.Left);
        rig.Host.Tap(KeyCode.Q);
        rig.Host.Step();
        Assert.Equal(0, used);
        Assert.True(item.IsHeld);

        rig.Holder.enableDesktopHotkeys = true;
        // A binding takes either a key or a mouse button, so use moves from the mouse to a key
        // while drop moves the other way.
        rig.Holder.useKey = KeyCode.F;
        rig.Holder.dropKey = MouseButton.Right;
        rig.Host.Tap(MouseButton.Left);
        rig.Host.Step();
        Assert.Equal(0, used);
        rig.Host.Tap(KeyCode.F);
        rig.Host.Step();
        Assert.Equal(1, used);
        rig.Host.Tap(MouseButton.Right);
        rig.Host.Step();
        Assert.False(item.IsHeld);
        Assert.Equal("Mouse Right", rig.Holder.dropKey.ToString());
    }

    [Fact]
    public void AHoldPointPlacedUnderAnotherParentIsMovedUnderTheCameraAndFollowsThePitch()
    {
        Transform placed = null!;
        var rig = new ItemRig(r =>
        {
            placed = new SceneObject("Elsewhere").Transform;
            placed.Position = new Vector3(5f, 5f, 5f);
            // The extras run after the holder component is added but still inside the scene load,
            // so the point is known before the holder sets itself up.
            r.Holder.AssignHoldPoint(placed); // set in scene data, before the holder is created
        });
        Assert.Same(placed, rig.Holder.HoldPoint);

        Assert.Same(rig.Camera.Transform, placed.Parent);
        Assert.Equal(rig.Holder.defaultHoldLocalPosition, placed.LocalPosition);
        rig.Look(0f, 40f);
        var offset = placed.Position - rig.Eye;
        // With the offset (0.28, -0.24, 0.72) and a pitch of 40 degrees, Y is about -0.24 * 0.766
        // - 0.72 * 0.643 = -0.65. Without following the pitch it would stay at -0.24 and fail.
        Assert.True(offset.Y < -0.5f, $"looking down carries the hand down: {offset}");
    }

    [Fact]
    public void AnExistingHoldPointChildOfTheCameraKeepsItsPoseAndOneIsMadeWhenMissing()
    {
        var rig = new ItemRig(r =>
        {
            // The controller builds its camera only at creation, so this child goes on an own camera.
            var pivot = new SceneObject("CameraPivot", r.Player.Transform);
            var cam = new SceneObject("PlayerCamera", pivot.Transform).AddComponent<Camera>();
            r.Player.playerCamera = cam;
            // The holder recognises an existing point by this name under the camera.
            var hp = new SceneObject(PlayerItemHolder.HoldPointName, cam.Transform);
            hp.Transform.LocalPosition = new Vector3(0.5f, 0f, 1f);
        });
        // A point already under the camera keeps its own pose, whereas one brought from another
        // parent is reset to the default.
        Assert.Equal(new Vector3(0.5f, 0f, 1f), rig.Holder.HoldPoint!.LocalPosition);
        Assert.Same(rig.Camera.Transform, rig.Holder.HoldPoint.Parent);

        var bare = new ItemRig();
        Assert.Equal(PlayerItemHolder.HoldPointName, bare.Holder.HoldPoint!.Name);
        Assert.Equal(new Vector3(0.28f, -0.24f, 0.72f), bare.Holder.HoldPoint.LocalPosition);
    }

    /// <summary>
    /// Use does not check CanUse itself, so a count that stays put while Allowed is false proves
    /// that the holder asked first.
    /// </summary>
    private sealed class Kind : Component, IUsableItem
    {
        public bool Allowed = true;
        public int Uses;
        public PlayerItemHolder? LastHolder;
        public string UsePrompt => "Honk";
        public bool CanUse(PlayerItemHolder? holder) => Allowed && holder is not null;
        public void Use(PlayerItemHolder? holder) { Uses++; LastHolder = holder; }
    }
}
