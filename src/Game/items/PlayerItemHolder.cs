using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using TorvexGame.Controls;
using TorvexGame.Player;

namespace TorvexGame.Items;

/// <summary>
/// The player's hand: owns the hold point in front of the camera, holds at most one item and
/// turns the Use and Drop actions (desktop keys here, touch buttons in
/// <see cref="MobileHeldItemButton"/>) into calls on it. Use goes to the item kind on the held
/// object when there is one, else to the plain item.
/// </summary>
public sealed class PlayerItemHolder : Component, IUpdatable
{
    public const string HoldPointName = "ItemHoldPoint";

    public GasPlayerController? player;
    public Transform? holdPoint;
    /// <summary>Keys of this holder's own; unset, the player's bindings (and the gamepad's buttons) count.</summary>
    public InputKey? useKey;
    public InputKey? dropKey;
    public bool enableDesktopHotkeys = true;
    public Vector3 defaultHoldLocalPosition = new(0.28f, -0.24f, 0.72f);
    public Vector3 defaultHoldLocalEulerAngles;
    public float dropForwardForce = 2.25f;
    public float dropUpForce = 0.35f;
    public bool dropCurrentItemBeforePickup = true;
    public HoldableItem? heldItem;

    public HoldableItem? HeldItem => heldItem.Exists() ? heldItem : null;
    public Transform? HoldPoint => holdPoint.Exists() ? holdPoint : null;
    public GasPlayerController? Player => player.Exists() ? player : null;
    public bool HasItem => heldItem.Exists();

    public override void Validate()
    {
        if (dropForwardForce < 0f) dropForwardForce = 0f;
        if (dropUpForce < 0f) dropUpForce = 0f;
    }

    protected override void OnCreated()
    {
        ResolveReferences();
        EnsureHoldPoint();
    }

    public void Update()
    {
        if (!enableDesktopHotkeys || !player.Exists() || player!.UseMobileInput || !HasItem) return;
        if (World.Time.StandsStill) return; // under the pause menu the keys are not the game's
        // Drop wins when both go down in the same frame.
        var input = World.Input;
        var bindings = ControlBindings.For(World);
        if (bindings.Pressed(GameAction.Drop, input, dropKey)) DropHeldItem();
        else if (bindings.Pressed(GameAction.Use, input, useKey) && !IsCursorClick(useKey ?? bindings.KeyOf(GameAction.Use), input)) UseHeldItem();
    }

    /// <summary>
    /// A left click that frees or locks the cursor is not a Use: it would switch the nozzle's flow.
    /// The gamepad's trigger is never such a click.
    /// </summary>
    private bool IsCursorClick(InputKey key, InputState input) =>
        key.MouseButton == MouseButton.Left && input.GetMouseButtonDown(MouseButton.Left) && player!.LeftClickTakenByCursor;

    public bool TryPickup(HoldableItem? item)
    {
        if (!item.Exists() || item == heldItem) return false;
        ResolveReferences();
        EnsureHoldPoint();
        if (HasItem)
        {
            if (!dropCurrentItemBeforePickup) return false;
            DropHeldItem();
        }
        heldItem = item;
        item!.PickUp(this);
        return true;
    }

    /// <summary>Lets go of the held item with the drop velocity; false when nothing is held.</summary>
    public bool DropHeldItem()
    {
        if (!HasItem) return false;
        // Forgotten first, so that drop listeners already see an empty hand.
        var item = heldItem!;
        heldItem = null;
        item.Drop(GetDropVelocity());
        return true;
    }

    /// <summary>Called by the item as it is dropped.</summary>
    public void ClearHeldItem(HoldableItem? item)
    {
        if (item is not null && item == heldItem) heldItem = null;
    }

    public bool UseHeldItem()
    {
        if (!HasItem) return false;
        var usable = GetBestUsableItem(heldItem);
        if (usable is null || !usable.CanUse(this)) return false;
        usable.Use(this);
        return true;
    }

    public bool CanUseHeldItem() => HasItem && GetBestUsableItem(heldItem) is { } usable && usable.CanUse(this);

    /// <summary>
    /// The first usable component on the item's own object other than the item itself, so an item
    /// kind always takes the Use action; the plain item when there is none.
    /// </summary>
    public static IUsableItem? GetBestUsableItem(HoldableItem? item)
    {
        if (!item.Exists()) return null;
        var components = item!.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is IUsableItem usable && c != item && !c.IsDestroyed) return usable;
        }
        return item;
    }

    public void AssignPlayer(GasPlayerController? targetPlayer) => player = targetPlayer;

    public void AssignHoldPoint(Transform? targetHoldPoint) => holdPoint = targetHoldPoint;

    internal void ResolveReferences()
    {
        if (!player.Exists()) player = GetComponent<GasPlayerController>();
    }

    /// <summary>Keeps the hold point under the camera, so a held item follows the view, pitch included.</summary>
    internal void EnsureHoldPoint()
    {
        var parent = GetHoldPointParent();
        if (holdPoint.Exists())
        {
            // IsChildOf counts the parent itself, which therefore also stays where it is.
            if (holdPoint!.IsChildOf(parent)) return;
            if (parent.IsChildOf(holdPoint))
            {
                World.Log.Warning($"Hold point '{holdPoint.Name}' is above the camera of '{Name}'; it stays where it is.");
                return;
            }
            holdPoint.SetParent(parent, keepWorldPose: false);
            holdPoint.LocalPosition = defaultHoldLocalPosition;
            holdPoint.LocalRotation = Mathx.Euler(defaultHoldLocalEulerAngles);
            return;
        }
        holdPoint = parent.Find(HoldPointName);
        if (holdPoint is not null) return;
        holdPoint = new SceneObject(HoldPointName, parent).Transform;
        holdPoint.LocalPosition = defaultHoldLocalPosition;
        holdPoint.LocalRotation = Mathx.Euler(defaultHoldLocalEulerAngles);
    }

    internal Transform GetHoldPointParent() =>
        player.Exists() && player!.PlayerCamera.Exists() ? player.PlayerCamera!.Transform : Transform;

    /// <summary>Applied as the item's velocity, not as a force.</summary>
    internal Vector3 GetDropVelocity()
    {
        var forward = player.Exists() && player!.PlayerCamera.Exists() ? player.PlayerCamera!.Transform.Forward : Transform.Forward;
        return forward * dropForwardForce + Vector3.UnitY * dropUpForce;
    }
}
