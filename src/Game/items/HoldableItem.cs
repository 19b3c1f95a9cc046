using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Events;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using TorvexGame.Audio;
using TorvexGame.Player;

namespace TorvexGame.Items;

/// <summary>
/// Makes an object something the player can pick up, carry in front of the camera, use and drop.
/// It is what the interaction ray targets. Item kinds are separate components on the same object:
/// they take the Use action (<see cref="IUsableItem"/>) and hear pickup and drop through the
/// listener interfaces; this component does not know them.
/// </summary>
public sealed class HoldableItem : Component, IPlayerInteractable, IConditionalPlayerInteractable, IUsableItem
{
    public const string DefaultItemName = "Item";
    public const string DefaultPickupPromptFormat = "Pick up {0}";

    public string itemName = DefaultItemName;
    public string pickupPromptFormat = DefaultPickupPromptFormat;
    public string usePrompt = "Use";
    public bool canPickup = true;
    public bool canUse = true;
    public Vector3 heldLocalPosition;
    public Vector3 heldLocalEulerAngles;
    public Vector3 heldLocalScale = Vector3.One;
    public Rigidbody? itemRigidbody;
    public Collider?[]? itemColliders;
    public CallbackList onPickedUp = new();
    public CallbackList onDropped = new();
    public CallbackList onUsed = new();
    public PlayerItemHolder? currentHolder;
    public Transform? originalParent;
    public Vector3 originalScale = Vector3.One;
    public bool originalRigidbodyKinematic;
    public bool originalRigidbodyUseGravity;
    public bool[] originalColliderEnabledStates = [];

    // The prompt is read every frame by the prompt UI; it is formatted again only when its parts change.
    private string? promptFormatUsed;
    private string? promptNameUsed;
    private string promptText = "";

    public string ItemName => itemName;
    public PlayerItemHolder? CurrentHolder => currentHolder.Exists() ? currentHolder : null;
    public bool IsHeld => currentHolder.Exists();
    public string UsePrompt => usePrompt;
    public bool CanPickup => canPickup && !IsHeld;

    public string InteractionPrompt
    {
        get
        {
            if (!ReferenceEquals(promptFormatUsed, pickupPromptFormat) || !ReferenceEquals(promptNameUsed, itemName))
            {
                promptFormatUsed = pickupPromptFormat;
                promptNameUsed = itemName;
                promptText = FormatPrompt(pickupPromptFormat, itemName);
            }
            return promptText;
        }
    }

    public override void Validate()
    {
        if (string.IsNullOrWhiteSpace(itemName)) itemName = DefaultItemName;
        if (string.IsNullOrWhiteSpace(pickupPromptFormat)) pickupPromptFormat = DefaultPickupPromptFormat;
        if (heldLocalScale == Vector3.Zero) heldLocalScale = Vector3.One;
    }

    protected override void OnCreated()
    {
        ResolveReferences();
        CaptureOriginalPhysicsState();
    }

    public void Interact(GasPlayerController? player)
    {
        if (!player.Exists() || !canPickup || IsHeld) return;
        var holder = player!.GetComponent<PlayerItemHolder>();
        if (!holder.Exists())
        {
            holder = player.SceneObject.AddComponent<PlayerItemHolder>();
            holder.AssignPlayer(player);
        }
        holder!.TryPickup(this);
    }

    /// <summary>Whether the ray may target the item; the player is not consulted.</summary>
    public bool CanInteract(GasPlayerController? player) => canPickup && !IsHeld;

    public bool CanUse(PlayerItemHolder? holder) => canUse && IsHeld && holder.Exists() && holder == currentHolder;

    public void Use(PlayerItemHolder? holder)
    {
        if (CanUse(holder)) onUsed.Invoke();
    }

    /// <summary>Turning pickup off does not drop an item already in hand.</summary>
    public void SetPickupEnabled(bool enabled) => canPickup = enabled;

    /// <summary>Attaches the item to the holder's hold point. Called by the holder.</summary>
    public void PickUp(PlayerItemHolder? holder)
    {
        if (!holder.Exists() || holder!.HoldPoint is not { } holdPoint) return;

        // Captured again here so that a drop restores what the item was just before this pickup.
        ResolveReferences();
        CaptureOriginalPhysicsState();
        currentHolder = holder;
        originalParent = Transform.Parent;
        originalScale = Transform.LocalScale;

        ApplyHeldPhysicsState();
        Transform.SetParent(holdPoint, keepWorldPose: false);
        Transform.LocalPosition = heldLocalPosition;
        Transform.LocalRotation = Mathx.Euler(heldLocalEulerAngles);
        Transform.LocalScale = heldLocalScale;

        NotifyPickupListeners();
        GasGameAudio.PlayPickup();
        onPickedUp.Invoke();
    }

    /// <summary>Releases the item where the hand is, with the given velocity. Called by the holder.</summary>
    public void Drop(Vector3 velocity)
    {
        if (!IsHeld) return;
        var holder = currentHolder!;
        currentHolder = null;

        Transform.SetParent(originalParent.Exists() ? originalParent : null, keepWorldPose: true);
        Transform.LocalScale = originalScale;
        RestorePhysicsState();
        if (itemRigidbody.Exists())
        {
            itemRigidbody!.Velocity = velocity;
            itemRigidbody.AngularVelocity = Vector3.Zero;
        }

        holder.ClearHeldItem(this);
        NotifyDropListeners();
        GasGameAudio.PlayDrop();
        onDropped.Invoke();
    }

    internal void ResolveReferences()
    {
        if (!itemRigidbody.Exists()) itemRigidbody = GetComponent<Rigidbody>();
        if (itemColliders is null || itemColliders.Length == 0)
        {
            var found = new List<Collider>();
            SceneObject.GetComponentsInChildren(found, includeInactive: false);
            itemColliders = found.ToArray();
        }
    }

    internal void CaptureOriginalPhysicsState()
    {
        if (itemRigidbody.Exists())
        {
            originalRigidbodyKinematic = itemRigidbody!.IsKinematic;
            originalRigidbodyUseGravity = itemRigidbody.UseGravity;
        }
        itemColliders ??= [];
        originalColliderEnabledStates = ItemPhysics.CaptureEnabled(itemColliders, originalColliderEnabledStates);
    }

    internal void ApplyHeldPhysicsState()
    {
        ItemPhysics.Freeze(itemRigidbody);
        SetCollidersEnabled(false);
    }

    internal void RestorePhysicsState()
    {
        if (itemRigidbody.Exists())
        {
            itemRigidbody!.IsKinematic = originalRigidbodyKinematic;
            itemRigidbody.UseGravity = originalRigidbodyUseGravity;
        }
        ItemPhysics.RestoreEnabled(itemColliders, originalColliderEnabledStates);
    }

    internal void SetCollidersEnabled(bool enabledState) => ItemPhysics.SetEnabled(itemColliders, enabledState);

    // Own object only, in the order it holds them; an index loop because a listener may add components.
    internal void NotifyPickupListeners()
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IHoldablePickupListener listener && !components[i].IsDestroyed) listener.OnHeldItemPickedUp();
    }

    internal void NotifyDropListeners()
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IHoldableDropListener listener && !components[i].IsDestroyed) listener.OnHeldItemDropped();
    }

    private string FormatPrompt(string format, string name)
    {
        try
        {
            return string.Format(format, name);
        }
        catch (FormatException)
        {
            World.Log.Warning($"Pickup prompt format '{format}' of '{Name}' is not valid; showing it with the name put in for {{0}}.");
            return format.Replace("{0}", name);
        }
    }
}
