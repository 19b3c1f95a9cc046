using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Physics;
using TorvexGame.Audio;
using TorvexGame.Customers;
using TorvexGame.Items;

namespace TorvexGame.Automation;

/// <summary>
/// A holdable token for the station's automatic mode: used, it accepts the current customer
/// (the nozzle then fuels the car by itself) or rejects them, and goes straight back to its
/// place. Whenever it leaves the hand it returns to that place, so it never lies around. By hand
/// Accept does nothing and Reject waves on only a car the pump cannot serve.
/// </summary>
public sealed class AutoFuelDecisionItem : Component, IUsableItem, IHoldableDropListener
{
    public enum Decision
    {
        Accept = 0,
        Reject = 1,
    }

    public CustomerServiceStation? station;
    public Decision decision = Decision.Accept;
    public string acceptPrompt = "Accept";
    public string rejectPrompt = "Reject";
    public Transform? originalParent;
    public Vector3 originalLocalPosition;
    public Quaternion originalLocalRotation = Quaternion.Identity;
    public Vector3 originalLocalScale = Vector3.One;
    public Rigidbody? itemRigidbody;

    public string UsePrompt => decision == Decision.Reject ? rejectPrompt : acceptPrompt;

    protected override void OnCreated()
    {
        originalParent = Transform.Parent;
        originalLocalPosition = Transform.LocalPosition;
        originalLocalRotation = Transform.LocalRotation;
        originalLocalScale = Transform.LocalScale;
        itemRigidbody = GetComponent<Rigidbody>();
        if (!station.Exists()) station = World.Scenes.FindFirst<CustomerServiceStation>();
    }

    public bool CanUse(PlayerItemHolder? holder) =>
        holder.Exists() && holder!.HeldItem is { } item && item.SceneObject == SceneObject;

    public void Use(PlayerItemHolder? holder)
    {
        if (!CanUse(holder)) return;
        if (!station.Exists()) station = World.Scenes.FindFirst<CustomerServiceStation>();
        var target = station.Exists() ? station : null;
        if (target is null) World.Log.Warning($"Decision item '{Name}' found no station; nothing is decided.");
        if (decision == Decision.Reject)
        {
            target?.RejectAutomaticFuel();
            GasGameAudio.PlayDrop();
        }
        else
        {
            target?.AcceptAutomaticFuel();
            GasGameAudio.PlayUse();
        }
        holder!.DropHeldItem();
        ResetToOriginalPose();
    }

    public void OnHeldItemDropped() => ResetToOriginalPose();

    public void Configure(CustomerServiceStation? targetStation, Decision targetDecision)
    {
        station = targetStation;
        decision = targetDecision;
    }

    internal void ResetToOriginalPose()
    {
        Transform.SetParent(originalParent.Exists() ? originalParent : null, keepWorldPose: false);
        Transform.LocalPosition = originalLocalPosition;
        Transform.LocalRotation = originalLocalRotation;
        Transform.LocalScale = originalLocalScale;
        ItemPhysics.Halt(itemRigidbody);
    }
}
