using System.Collections;
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Routines;
using TorvexGame.Audio;
using TorvexGame.Customers;
using TorvexGame.Items;

namespace TorvexGame.Fuel;

/// <summary>
/// The pump's nozzle, beside a <see cref="HoldableItem"/> that does the holding. Manual mode:
/// held and used while aimed at a tank, it toggles a flow from the pump into that tank, which
/// then continues wherever the player looks until the order completes, nothing more moves, the
/// player uses it again or lets go. Automatic mode: on request it flies by itself to the active
/// car's tank, fills it and flies back. Whenever it leaves the hand it goes straight back onto
/// the pump instead of falling. Hands free (<see cref="hangsInFiller"/>): a flow under way can be
/// left hanging in the car's filler; the pump then fills exactly to the order on its own, and the
/// nozzle goes back onto the pump once it is done or taken out.
/// </summary>
public sealed class FuelNozzle : Component, IUsableItem, IHoldableDropListener, IUpdatable, ITransformParentListener
{
    public const float ArrivalDistance = 0.05f;
    public const float ReturnDistance = 0.03f;
    public const float AutomaticTurnDegreesPerSecond = 540f;

    public GasPump? pump;
    public CustomerServiceStation? station;
    public float fuelingRange = 3f;
    public float litersPerSecond = 1.5f;
    public int tankMask = LayerMask.All;
    public string usePrompt = "Toggle fuel";
    public bool stopWhenTankIsFull = true;
    public float automaticMoveSpeed = 5f;
    public Vector3 automaticNozzleOffset = new(0f, 0.15f, -0.35f);
    public bool isFueling;
    public PlayerItemHolder? activeHolder;
    public VehicleFuelTank? activeTank;
    public HoldableItem? holdableItem;
    public Transform? originalParent;
    public Vector3 originalLocalPosition;
    public Quaternion originalLocalRotation = Quaternion.Identity;
    public Vector3 originalLocalScale = Vector3.One;
    public bool wasHeld;
    public bool isAutomaticFueling;
    public CustomerVehicle? automaticVehicle;
    public VehicleFuelTank? automaticTank;
    public Transform? automaticOriginalParent;
    public Vector3 automaticOriginalPosition;
    public Quaternion automaticOriginalRotation = Quaternion.Identity;
    public Routine? dropResetRoutine;
    public Collider?[]? nozzleColliders;
    public bool[] nozzleColliderEnabledStates = [];
    public bool originalRigidbodyKinematic;
    public bool originalRigidbodyUseGravity;
    public bool automaticReturning;
    /// <summary>The nozzle may be hung in a car's filler to fill on its own.</summary>
    public bool hangsInFiller;
    public bool isHungInFiller;

    public string UsePrompt => usePrompt;
    public bool IsFueling => isFueling;
    public bool IsAutomaticFueling => isAutomaticFueling;
    public VehicleFuelTank? ActiveTank => activeTank.Exists() ? activeTank : null;
    public bool IsHungInFiller => isHungInFiller;

    /// <summary>The held nozzle's flow into <paramref name="tank"/>, the parked customer's, can be left to run on its own.</summary>
    public bool CanHangIn(VehicleFuelTank? tank, PlayerItemHolder? holder) =>
        hangsInFiller && !isAutomaticFueling && isFueling && tank.Exists() && activeTank == tank && holder.Exists() && holder!.HeldItem is { } item &&
        item.SceneObject == SceneObject && station.Exists() && station!.ActiveVehicle is { } car && car.FuelTank == tank;

    public bool IsHungIn(VehicleFuelTank? tank) => isHungInFiller && tank.Exists() && automaticTank == tank;

    /// <summary>Leaves the nozzle in the filler it is filling: out of the hand, the pump goes on to the order by itself.</summary>
    public bool HangInFiller(PlayerItemHolder? holder)
    {
        var tank = activeTank;
        if (!CanHangIn(tank, holder)) return false;
        var car = station!.ActiveVehicle!;
        if (!BeginAutomaticFuel(car)) return false;
        isHungInFiller = true;
        holder!.DropHeldItem();
        // Back to the holster afterwards, not to where the hand was.
        automaticOriginalParent = originalParent;
        var holster = originalParent.Exists() ? originalParent! : null;
        automaticOriginalPosition = holster is null ? originalLocalPosition : holster.TransformPoint(originalLocalPosition);
        automaticOriginalRotation = holster is null ? originalLocalRotation : holster.Rotation * originalLocalRotation;
        // The ray passes through to the filler, where the nozzle is taken out again.
        SetNozzleCollidersEnabled(false);
        World.Log.Info($"The nozzle hangs in the filler of customer {car.CustomerNumber}.");
        return true;
    }

    /// <summary>Ends a hands-free fill where it is: the nozzle goes back onto the pump.</summary>
    public void TakeOutOfFiller()
    {
        if (isHungInFiller) automaticReturning = true;
    }

    private Rigidbody? Body => GetComponent<Rigidbody>();

    public override void Validate()
    {
        if (fuelingRange < 0.1f) fuelingRange = 0.1f;
        if (litersPerSecond < 0.1f) litersPerSecond = 0.1f;
        if (automaticMoveSpeed < 0.1f) automaticMoveSpeed = 0.1f;
    }

    protected override void OnCreated()
    {
        ResolveReferences();
        CaptureOriginalPose();
        CaptureOriginalPhysicsState();
    }

    protected override void OnDisabled() => StopFueling();

    public bool CanUse(PlayerItemHolder? holder)
    {
        if (!holder.Exists() || holder!.HeldItem is not { } item || item.SceneObject != SceneObject) return false;
        // While the flow is on the player can always switch it off.
        if (isFueling) return true;
        return CanFuel(FindTargetTank(holder));
    }

    public void Use(PlayerItemHolder? holder)
    {
        if (!CanUse(holder)) return;
        if (isFueling)
        {
            StopFueling();
            return;
        }
        var tank = FindTargetTank(holder);
        if (!CanFuel(tank)) return;
        activeHolder = holder;
        activeTank = tank;
        isFueling = true;
        GasGameAudio.PlayUse();
    }

    public void StopFueling()
    {
        isFueling = false;
        activeHolder = null;
        activeTank = null;
    }

    /// <summary>Sends the nozzle to the vehicle's tank; false, with nothing changed, when it cannot go.</summary>
    public bool BeginAutomaticFuel(CustomerVehicle? vehicle)
    {
        ResolveReferences();
        if (!vehicle.Exists() || !vehicle!.FuelTank.Exists())
        {
            World.Log.Warning($"Nozzle '{Name}' cannot fuel automatically: no vehicle or the vehicle has no tank.");
            return false;
        }
        if (!pump.Exists())
        {
            World.Log.Warning($"Nozzle '{Name}' cannot fuel automatically: it has no pump.");
            return false;
        }
        if (!pump!.HasFuel)
        {
            World.Log.Info($"Nozzle '{Name}' stays on the pump: the pump is empty.");
            return false;
        }

        // A second request during a run retargets it but keeps the pose it will return to,
        // so the nozzle still ends up on the pump.
        var alreadyRunning = isAutomaticFueling;
        StopFueling();
        automaticVehicle = vehicle;
        automaticTank = vehicle.FuelTank;
        activeTank = automaticTank;
        isAutomaticFueling = true;
        automaticReturning = false;
        if (!alreadyRunning)
        {
            automaticOriginalParent = Transform.Parent;
            automaticOriginalPosition = Transform.Position;
            automaticOriginalRotation = Transform.Rotation;
        }
        ItemPhysics.Freeze(Body);
        return true;
    }

    public void AssignPump(GasPump? targetPump) => pump = targetPump;

    /// <summary>A nozzle taken out of the hand by any re-parenting goes back to the pump at once.</summary>
    public void OnTransformParentChanged()
    {
        if (!isAutomaticFueling) ResetToOriginalPoseAfterDrop();
    }

    public void OnHeldItemDropped()
    {
        if (isAutomaticFueling) return;
        StopFueling();
        ScheduleDropReset();
        wasHeld = false;
    }

    public void Update()
    {
        if (isAutomaticFueling)
        {
            UpdateAutomaticFueling();
            return;
        }
        ResetToOriginalPoseAfterDrop();
        if (!isFueling) return;
        if (!activeHolder.Exists() || !activeHolder!.HasItem || !activeTank.Exists())
        {
            StopFueling();
            return;
        }

        // While time stands still (the pause menu, a card) nothing can flow, and nothing having
        // flowed then is no reason to stop: the fill carries on where it was.
        if (World.Time.Delta <= 0f) return;
        var tank = activeTank!;
        if (!station.Exists()) ResolveReferences();
        var vehicle = station.Exists() ? station!.ActiveVehicle : null;
        var moved = pump.Exists() ? pump!.DispenseFuel(tank, FlowFor(vehicle, tank)) : 0f;
        if (vehicle is not null && vehicle.FuelTank == tank && vehicle.HasCompletedFuelOrder)
        {
            vehicle.TryCompleteFuelOrder();
            StopFueling();
            return;
        }
        if (!(moved > 0f && (!stopWhenTankIsFull || !tank.IsFull))) StopFueling();
    }

    /// <summary>
    /// This frame's flow. Into a customer's tank it ends on the order to the drop: never past it,
    /// and a step that would leave no more than the completion tolerance takes the rest with it,
    /// so the car never leaves on a sale a few drops short of what it pays for.
    /// </summary>
    private float FlowFor(CustomerVehicle? vehicle, VehicleFuelTank? tank)
    {
        var flow = litersPerSecond * World.Time.Delta;
        if (vehicle is null || vehicle.FuelTank != tank) return flow;
        var toGo = vehicle.LitersToGo;
        return toGo - flow <= CustomerVehicle.CompletionTolerance ? toGo : flow;
    }

    internal void ResolveReferences()
    {
        if (!holdableItem.Exists()) holdableItem = GetComponent<HoldableItem>();
        if (!pump.Exists()) pump = GetComponentInParent<GasPump>(includeInactive: true);
        if (!station.Exists()) station = World.Scenes.FindFirst<CustomerServiceStation>();
    }

    /// <summary>The tank straight ahead of the holder's camera within reach, triggers included.</summary>
    internal VehicleFuelTank? FindTargetTank(PlayerItemHolder? holder)
    {
        var camera = holder.Exists() && holder!.Player.Exists() ? holder.Player!.PlayerCamera : null;
        if (!camera.Exists()) return null;
        var t = camera!.Transform;
        if (!World.Physics.Raycast(t.Position, Vector3.Normalize(t.Forward), out var hit, fuelingRange, tankMask, QueryTriggers.Collide))
            return null;
        return hit.Collider?.SceneObject.GetComponentInParent<VehicleFuelTank>();
    }

    /// <summary>The drop check: a nozzle that was held at the last check and is loose now goes back to the pump.</summary>
    internal void ResetToOriginalPoseAfterDrop()
    {
        var held = holdableItem.Exists() && holdableItem!.IsHeld;
        if (!held && wasHeld)
        {
            wasHeld = false; // first, as the reset re-parents the nozzle and calls back here
            StopFueling();
            ScheduleDropReset();
        }
        wasHeld = held;
    }

    internal void UpdateAutomaticFueling()
    {
        if (!automaticVehicle.Exists() || !automaticTank.Exists())
        {
            FinishAutomaticFueling();
            return;
        }

        if (!automaticReturning)
        {
            var tank = automaticTank!.Transform;
            var target = tank.TransformPoint(automaticNozzleOffset);
            var look = tank.Position - Transform.Position;
            var rotation = look.LengthSquared() > 0.00001f * 0.00001f ? Mathx.LookRotation(look, Vector3.UnitY) : Mathx.LookRotation(Vector3.Zero);
            MoveAutomaticNozzleToward(target, rotation);
            if (Vector3.Distance(Transform.Position, target) > ArrivalDistance) return;
            if (World.Time.Delta <= 0f) return; // time stands still: the run waits at the tank

            var moved = pump.Exists() ? pump!.DispenseFuel(automaticTank, FlowFor(automaticVehicle, automaticTank)) : 0f;
            if (automaticVehicle!.HasCompletedFuelOrder)
            {
                automaticVehicle.TryCompleteFuelOrder();
                automaticReturning = true;
            }
            else if (!(moved > 0f && (!stopWhenTankIsFull || !automaticTank.IsFull)))
            {
                automaticReturning = true;
            }
            if (!automaticReturning) return;
        }

        MoveAutomaticNozzleToward(automaticOriginalPosition, automaticOriginalRotation);
        if (Vector3.Distance(Transform.Position, automaticOriginalPosition) > ReturnDistance) return;
        Transform.SetParent(automaticOriginalParent.Exists() ? automaticOriginalParent : null, keepWorldPose: true);
        Transform.SetPositionAndRotation(automaticOriginalPosition, automaticOriginalRotation);
        FinishAutomaticFueling();
    }

    internal void MoveAutomaticNozzleToward(Vector3 targetPosition, Quaternion targetRotation)
    {
        var dt = World.Time.Delta;
        Transform.Position = Mathx.MoveTowards(Transform.Position, targetPosition, automaticMoveSpeed * dt);
        Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, targetRotation, AutomaticTurnDegreesPerSecond * dt);
    }

    /// <summary>Ends the run where the nozzle is; the rigid body stays kinematic without gravity.</summary>
    internal void FinishAutomaticFueling()
    {
        if (isHungInFiller)
        {
            // Into the holster exactly, with its colliders back after a physics step.
            isHungInFiller = false;
            wasHeld = false;
            ScheduleDropReset();
        }
        isAutomaticFueling = false;
        automaticReturning = false;
        activeTank = null;
        automaticVehicle = null;
        automaticTank = null;
    }

    /// <summary>
    /// The resting pose goes on at once and again at the end of the frame; the captured physics
    /// come back only after one physics step spent in place, kinematic and without colliders.
    /// </summary>
    internal void ScheduleDropReset()
    {
        ResetToOriginalPose();
        if (dropResetRoutine is not null) StopRoutine(dropResetRoutine);
        dropResetRoutine = null;
        if (!IsActiveAndEnabled)
        {
            RestoreOriginalPhysicsState();
            return;
        }
        dropResetRoutine = StartRoutine(ResetToOriginalPoseAtEndOfFrame());
    }

    internal void ResetToOriginalPose()
    {
        ItemPhysics.Freeze(Body);
        SetNozzleCollidersEnabled(false);
        Transform.SetParent(originalParent.Exists() ? originalParent : null, keepWorldPose: false);
        Transform.LocalPosition = originalLocalPosition;
        Transform.LocalRotation = originalLocalRotation;
        Transform.LocalScale = originalLocalScale;
    }

    internal IEnumerator ResetToOriginalPoseAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        ResetToOriginalPose();
        yield return WaitPhysicsStep.Instance;
        RestoreOriginalPhysicsState();
        dropResetRoutine = null;
    }

    internal void CaptureOriginalPose()
    {
        originalParent = Transform.Parent;
        originalLocalPosition = Transform.LocalPosition;
        originalLocalRotation = Transform.LocalRotation;
        originalLocalScale = Transform.LocalScale;
    }

    internal void CaptureOriginalPhysicsState()
    {
        if (Body is { } body)
        {
            originalRigidbodyKinematic = body.IsKinematic;
            originalRigidbodyUseGravity = body.UseGravity;
        }
        nozzleColliders = CollectColliders();
        nozzleColliderEnabledStates = ItemPhysics.CaptureEnabled(nozzleColliders, null);
    }

    internal void RestoreOriginalPhysicsState()
    {
        if (Body is { } body)
        {
            ItemPhysics.Halt(body);
            body.IsKinematic = originalRigidbodyKinematic;
            body.UseGravity = originalRigidbodyUseGravity;
        }
        ItemPhysics.RestoreEnabled(nozzleColliders, nozzleColliderEnabledStates);
    }

    internal void SetNozzleCollidersEnabled(bool enabledState)
    {
        if (nozzleColliders is null || nozzleColliders.Length == 0) nozzleColliders = CollectColliders();
        ItemPhysics.SetEnabled(nozzleColliders, enabledState);
    }

    private bool CanFuel(VehicleFuelTank? tank) => tank is not null && pump.Exists() && pump!.HasFuel && tank.CanAcceptFuel(pump.FuelType);

    private Collider?[] CollectColliders()
    {
        var found = new List<Collider>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        return found.ToArray();
    }
}
