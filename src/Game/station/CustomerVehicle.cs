using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using TorvexGame.Audio;
using TorvexGame.Fuel;

namespace TorvexGame.Customers;

/// <summary>
/// One customer's car, reused by the station for customer after customer: it drives in from the
/// spawn point, waits at the pump while its patience runs down, and drives out leaving a one-shot
/// result (paid or not, and the reward) for the station to collect.
/// </summary>
public sealed class CustomerVehicle : Component, IUpdatable
{
    /// <summary>How close delivered fuel must come to the order for it to count as filled.</summary>
    public const float CompletionTolerance = 0.01f;

    private const float TurnDegreesPerSecond = 360f;

    public VehicleFuelTank? fuelTank;
    public float moveSpeed = 3.5f;
    public float stopDistance = 0.08f;
    public Transform? parkingPoint;
    public Transform? exitPoint;
    /// <summary>Optional turns on the way: driven through before the parking point and after it.</summary>
    public Transform? approachPoint;
    public Transform? departPoint;
    public bool pastApproach;
    public bool pastDepart;
    public CustomerFuelOrder currentOrder;
    public CustomerVehicleState state = CustomerVehicleState.Idle;
    public float waitSeconds;
    public float timeRemaining;
    public float startingLiters;
    public bool resultAvailable;
    public bool resultSuccess;
    public float resultReward;
    /// <summary>The result is a refusal to pay because the wrong grade was put to the filler.</summary>
    public bool resultWrongFuel;
    /// <summary>The share of patience left when the result was made (0..1).</summary>
    public float resultPatienceLeft;
    public int customerNumber;
    public bool deactivateWhenFinished;

    /// <summary>Raised by every car when it reaches the exit point; shared by all cars.</summary>
    public static event Action<CustomerVehicle>? VehicleFinishedLeaving;

    public CustomerVehicleState State => state;
    public CustomerFuelOrder CurrentOrder => currentOrder;
    public VehicleFuelTank? FuelTank => fuelTank;
    public float TimeRemaining => timeRemaining;
    public int CustomerNumber => customerNumber;
    public float RequiredLiters => currentOrder.RequiredLiters;
    public float WaitSeconds => waitSeconds;
    /// <summary>The share of the patience still left, 1 on arrival and 0 when it has run out.</summary>
    public float PatienceLeft => waitSeconds <= 0f ? 0f : Mathx.Clamp01(timeRemaining / waitSeconds);
    public bool ResultWrongFuel => resultWrongFuel;

    public float DeliveredLiters => fuelTank.Exists() ? MathF.Max(0f, fuelTank!.CurrentLiters - startingLiters) : 0f;

    public float FillProgress => RequiredLiters <= 0f ? 1f : Mathx.Clamp01(DeliveredLiters / RequiredLiters);

    public bool IsActive => IsServiceState(state);

    /// <summary>The states of a car being served: from arriving to leaving.</summary>
    public static bool IsServiceState(CustomerVehicleState s) => s is not (CustomerVehicleState.Idle or CustomerVehicleState.Finished);

    public bool IsFinished => state == CustomerVehicleState.Finished;

    public bool HasCompletedFuelOrder => RequiredLiters > 0f && DeliveredLiters >= RequiredLiters - CompletionTolerance;

    /// <summary>The litres still to go into the order (0 once it is filled).</summary>
    public float LitersToGo => MathF.Max(0f, RequiredLiters - DeliveredLiters);

    public override void Validate()
    {
        if (moveSpeed < 0.1f) moveSpeed = 0.1f;
        if (stopDistance < 0.05f) stopDistance = 0.05f;
    }

    protected override void OnCreated() => ResolveReferences();

    public void BeginService(int customerIndex, Transform? spawn, Transform? parking, Transform? exit,
        CustomerFuelOrder order, float waitDuration, float startingFuelLiters, bool hideAfterExit)
    {
        ResolveReferences();
        parkingPoint = parking;
        exitPoint = exit;
        currentOrder = order;
        deactivateWhenFinished = hideAfterExit;
        resultAvailable = false;
        resultSuccess = false;
        resultWrongFuel = false;
        resultPatienceLeft = 0f;
        waitSeconds = timeRemaining = MathF.Max(waitDuration, 1f);
        startingLiters = MathF.Max(startingFuelLiters, 0f);
        resultReward = 0f;
        customerNumber = customerIndex;
        pastApproach = !approachPoint.Exists();
        pastDepart = !departPoint.Exists();

        if (spawn.Exists()) Transform.SetPositionAndRotation(spawn!.Position, spawn.Rotation);

        // The tank always has room for the whole order plus a liter, whatever its own size.
        if (fuelTank.Exists())
            fuelTank!.Configure(order.FuelType, MathF.Max(fuelTank.CapacityLiters, startingLiters + order.RequiredLiters + 1f), startingLiters);

        SceneObject.SetActive(true);
        state = parkingPoint.Exists() ? CustomerVehicleState.Arriving : CustomerVehicleState.Waiting;
    }

    /// <summary>Starts the paid departure when the car is waiting and its order is filled.</summary>
    public bool TryCompleteFuelOrder()
    {
        if (state != CustomerVehicleState.Waiting || !HasCompletedFuelOrder) return false;
        BeginLeaving(true);
        return true;
    }

    public void RejectAndLeave() => BeginLeaving(false);

    /// <summary>Always reports the last result; true only the first time a fresh result is taken.</summary>
    public bool TryConsumeResult(out bool success, out float reward)
    {
        success = resultSuccess;
        reward = resultReward;
        if (!resultAvailable) return false;
        resultAvailable = false;
        return true;
    }

    public void Update()
    {
        switch (state)
        {
            case CustomerVehicleState.Arriving:
                if (!pastApproach) pastApproach = MoveThrough(approachPoint);
                else MoveToward(parkingPoint, CustomerVehicleState.Waiting);
                break;
            case CustomerVehicleState.Waiting:
                timeRemaining = MathF.Max(0f, timeRemaining - World.Time.Delta);
                // Completion first, so an order filled in the last frame of patience still pays.
                if (HasCompletedFuelOrder) BeginLeaving(true);
                else if (fuelTank.Exists() && fuelTank!.WrongGradeOffered) LeaveOverWrongFuel();
                else if (timeRemaining <= 0f) BeginLeaving(false);
                break;
            case CustomerVehicleState.Leaving:
                if (!pastDepart)
                {
                    pastDepart = MoveThrough(departPoint);
                    break;
                }
                MoveToward(exitPoint, CustomerVehicleState.Finished);
                if (state == CustomerVehicleState.Finished)
                {
                    VehicleFinishedLeaving?.Invoke(this);
                    if (deactivateWhenFinished) SceneObject.SetActive(false);
                }
                break;
        }
    }

    /// <summary>The driver refuses to pay for a tank offered the wrong grade and drives off at once.</summary>
    internal void LeaveOverWrongFuel()
    {
        if (state is CustomerVehicleState.Leaving or CustomerVehicleState.Finished) return;
        BeginLeaving(false);
        resultWrongFuel = true;
    }

    internal void BeginLeaving(bool success)
    {
        if (state is CustomerVehicleState.Leaving or CustomerVehicleState.Finished) return; // the first result wins
        resultPatienceLeft = PatienceLeft;
        resultSuccess = success;
        resultReward = success ? currentOrder.Reward : 0f;
        resultAvailable = true;
        if (fuelTank.Exists()) fuelTank!.SetFuelInputEnabled(false);
        state = exitPoint.Exists() ? CustomerVehicleState.Leaving : CustomerVehicleState.Finished;
        if (success) GasGameAudio.PlaySuccess();
    }

    /// <summary>One frame toward a turn on the way; true once it is reached.</summary>
    private bool MoveThrough(Transform? point)
    {
        var before = state;
        MoveToward(point, CustomerVehicleState.Idle);
        var reached = state == CustomerVehicleState.Idle;
        state = before;
        return reached;
    }

    internal void MoveToward(Transform? target, CustomerVehicleState nextState)
    {
        if (!target.Exists())
        {
            state = nextState;
            return;
        }
        var dt = World.Time.Delta;
        var goal = target!.Position;
        var position = Mathx.MoveTowards(Transform.Position, goal, moveSpeed * dt);
        Transform.Position = position;

        var flat = goal - position;
        flat.Y = 0f;
        if (flat.LengthSquared() > 0.001f)
            Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, Mathx.LookRotation(flat, Vector3.UnitY), TurnDegreesPerSecond * dt);

        if (Vector3.Distance(position, goal) <= stopDistance)
        {
            Transform.Position = goal; // the heading is left as driven, not snapped
            state = nextState;
        }
    }

    internal void ResolveReferences()
    {
        if (!fuelTank.Exists()) fuelTank = GetComponentInChildren<VehicleFuelTank>(includeInactive: true);
    }
}
