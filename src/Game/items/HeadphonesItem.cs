using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using TavCode.AdsManager;
using TorvexGame.Audio;
using TorvexGame.Customers;
using TorvexGame.Player;

namespace TorvexGame.Items;

/// <summary>
/// Headphones the player puts on a character's head: used while aimed at a character, they leave
/// the hand, sit on the character's head anchor and the character plays its headphone groove.
/// They come home when the wearer's car has finished leaving. Every pickup switches their
/// sparkle off for good and asks for a rewarded video, which the pickup does not wait for.
/// </summary>
public sealed class HeadphonesItem : ItemKindCompanion, IHoldablePickupListener, IHoldableDropListener
{
    public const string DefaultAnchorName = "HeadphonesAnchor";
    public const string AdSkippedMessage = "Headphones pickup rewarded ad skipped because AdCallController was not found.";
    public const string AdCompletedMessage = "Headphones pickup rewarded ad completed.";

    public float applyRange = 2.5f;
    public int passengerMask = LayerMask.All;
    public string passengerHeadAnchorName = DefaultAnchorName;
    public string passengerHeadphonesStateName = "manheadphone";
    public int animatorLayer;
    public Vector3 appliedLocalPosition = new(0f, 0.08f, 0f);
    public Vector3 appliedLocalEulerAngles;
    public Vector3 appliedLocalScale = Vector3.One;

    public Rigidbody? itemRigidbody;
    public bool originalRigidbodyKinematic;
    public bool originalRigidbodyUseGravity;
    public Collider?[] itemColliders = [];
    public bool[] originalColliderEnabledStates = [];
    public CustomerVehicle? appliedVehicle;
    public bool isApplied;

    private Action<CustomerVehicle>? finishedLeavingHandler;

    public HeadphonesItem() : base("Apply") { }

    public bool IsApplied => isApplied;

    public override void Validate()
    {
        if (applyRange < 0.1f) applyRange = 0.1f;
        if (animatorLayer < 0) animatorLayer = 0;
        if (appliedLocalScale.LengthSquared() < 1e-10f) appliedLocalScale = Vector3.One;
    }

    protected override void OnCreated()
    {
        itemRigidbody = GetComponent<Rigidbody>();
        CaptureOriginalPhysicsState();
        base.OnCreated();
    }

    protected override void OnEnabled()
    {
        finishedLeavingHandler ??= HandleVehicleFinishedLeaving;
        CustomerVehicle.VehicleFinishedLeaving += finishedLeavingHandler;
    }

    protected override void OnDisabled()
    {
        if (finishedLeavingHandler is not null) CustomerVehicle.VehicleFinishedLeaving -= finishedLeavingHandler;
    }

    public override bool CanUse(PlayerItemHolder? holder) => IsHeldItemOf(holder) && !isApplied;

    public override void Use(PlayerItemHolder? holder)
    {
        if (!CanUse(holder)) return;
        if (!TryFindPassenger(holder!.Player, out var passengerAnimator, out var attachTarget)) return;
        ApplyToPassenger(holder, passengerAnimator!, attachTarget!);
        GasGameAudio.PlayUse();
    }

    public void OnHeldItemPickedUp()
    {
        StopChildParticles();
        ShowPickupRewardedAd();
    }

    public void OnHeldItemDropped()
    {
        if (!isApplied) ResetToOriginalPose();
    }

    protected override void StopUseAndReturnHome() => ResetToOriginalPose();

    /// <summary>The character under the crosshair within reach, and where on it the headphones go.</summary>
    public bool TryFindPassenger(GasPlayerController? player, out AnimationController? passengerAnimator, out Transform? attachTarget)
    {
        passengerAnimator = null;
        attachTarget = null;
        if (!CastCrosshairRay(player, applyRange, passengerMask, out var hit)) return false;
        passengerAnimator = FindAnimator(hit.Collider);
        if (passengerAnimator is null) return false;
        attachTarget = FindNamedChild(passengerAnimator.Transform, passengerHeadAnchorName)
            ?? (passengerAnimator.Skeleton ?? passengerAnimator.GetComponent<HumanoidSkeleton>())?.GetBone(HumanBone.Head)
            ?? passengerAnimator.Transform;
        return true;
    }

    /// <summary>Depth first from <paramref name="root"/> itself, inactive objects included; a blank name finds nothing.</summary>
    public static Transform? FindNamedChild(Transform root, string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        return root.Name == name ? root : root.FindDeep(name);
    }

    public void ApplyToPassenger(PlayerItemHolder holder, AnimationController passengerAnimator, Transform attachTarget)
    {
        // The ordinary drop first (sound and notice included); not applied yet, so it also sends them home.
        holder.DropHeldItem();
        isApplied = true;
        appliedVehicle = passengerAnimator.GetComponentInParent<CustomerVehicle>();
        StopChildParticles();
        ItemPhysics.Freeze(itemRigidbody);
        ItemPhysics.SetEnabled(itemColliders, false);

        Transform.SetParent(attachTarget, keepWorldPose: false);
        Transform.LocalPosition = appliedLocalPosition;
        Transform.LocalRotation = Mathx.Euler(appliedLocalEulerAngles);
        Transform.LocalScale = appliedLocalScale;

        if (!string.IsNullOrWhiteSpace(passengerHeadphonesStateName))
            passengerAnimator.Play(passengerHeadphonesStateName, animatorLayer, 0f);
    }

    /// <summary>Home again with the physics they started with.</summary>
    public override void ResetToOriginalPose()
    {
        if (itemRigidbody.Exists())
        {
            ItemPhysics.Halt(itemRigidbody);
            itemRigidbody!.IsKinematic = originalRigidbodyKinematic;
            itemRigidbody.UseGravity = originalRigidbodyUseGravity;
        }
        RestoreColliderStates();
        RestoreOriginalTransform();
        appliedVehicle = null;
        isApplied = false;
    }

    internal void HandleVehicleFinishedLeaving(CustomerVehicle? vehicle)
    {
        if (isApplied && vehicle is not null && vehicle == appliedVehicle) ResetToOriginalPose();
    }

    internal void CaptureOriginalPhysicsState()
    {
        if (itemRigidbody.Exists())
        {
            originalRigidbodyKinematic = itemRigidbody!.IsKinematic;
            originalRigidbodyUseGravity = itemRigidbody.UseGravity;
        }
        var found = new List<Collider>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        itemColliders = found.ToArray();
        originalColliderEnabledStates = ItemPhysics.CaptureEnabled(itemColliders, null);
    }

    internal void RestoreColliderStates() => ItemPhysics.RestoreEnabled(itemColliders, originalColliderEnabledStates);

    /// <summary>
    /// Switches the sparkle off for good: every effect is stopped, cleared and its object hidden.
    /// An effect on the headphones' own object is only stopped, since hiding it would hide them.
    /// </summary>
    internal void StopChildParticles()
    {
        var effects = new List<ParticleEffect>();
        SceneObject.GetComponentsInChildren(effects, includeInactive: true);
        foreach (var effect in effects)
        {
            effect.Stop(withChildren: true, clear: true);
            if (effect.SceneObject != SceneObject) effect.SceneObject.SetActive(false);
        }
    }

    internal void ShowPickupRewardedAd()
    {
        if (World.Scenes.FindFirst<AdCallController>(includeInactive: true) is null)
        {
            World.Log.Warning(AdSkippedMessage);
            return;
        }
        AdCallController.ShowRewardedVideo(OnPickupRewardedAdCompleted);
    }

    internal void OnPickupRewardedAdCompleted() => World.Log.Info(AdCompletedMessage);
}
