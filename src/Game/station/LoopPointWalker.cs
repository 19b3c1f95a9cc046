using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;

namespace TorvexGame.Customers;

/// <summary>
/// Walks an object around a loop of three points: from where it stood at creation to the middle
/// point, on to the end point and back. Each leg heads for a copy of the point's position taken
/// when the leg starts; a missing point ends the walk there.
/// </summary>
public sealed class LoopPointWalker : Component, IUpdatable
{
    public Transform? middlePoint;
    public Transform? endPoint;
    public float moveSpeed = 1.8f;
    public float stopDistance = 0.05f;
    public float turnSpeed = 540f;
    public bool startOnAwake = true;
    public Vector3 startPosition;
    public Quaternion startRotation = Quaternion.Identity;
    public Vector3 currentTargetPosition;
    public bool isMoving;
    public int routeIndex;

    public override void Validate()
    {
        if (moveSpeed < 0.01f) moveSpeed = 0.01f;
        if (stopDistance < 0.01f) stopDistance = 0.01f;
        if (turnSpeed < 1f) turnSpeed = 1f;
    }

    protected override void OnCreated()
    {
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
        if (!startOnAwake) return;
        routeIndex = 0;
        TrySetCurrentTarget();
    }

    public void Update()
    {
        if (!isMoving) return;
        var dt = World.Time.Delta;
        var position = Mathx.MoveTowards(Transform.Position, currentTargetPosition, moveSpeed * dt);
        Transform.Position = position;

        var flat = currentTargetPosition - position;
        flat.Y = 0f;
        if (flat.LengthSquared() > 0.001f)
            Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, Mathx.LookRotation(flat, Vector3.UnitY), turnSpeed * dt);

        if (Vector3.Distance(position, currentTargetPosition) > stopDistance) return;
        Transform.Position = currentTargetPosition;
        AdvanceTarget();
    }

    public void BeginLoop()
    {
        routeIndex = 0;
        TrySetCurrentTarget();
    }

    /// <summary>The walker stays where it is.</summary>
    public void StopLoop() => isMoving = false;

    public void ResetToStart()
    {
        Transform.SetPositionAndRotation(startPosition, startRotation);
        routeIndex = 0;
        TrySetCurrentTarget();
    }

    internal void AdvanceTarget()
    {
        routeIndex = (routeIndex + 1) % 3;
        TrySetCurrentTarget();
    }

    /// <summary>Index 0 heads for the middle point, 1 for the end point, 2 back to the start.</summary>
    internal bool TrySetCurrentTarget()
    {
        var point = routeIndex == 0 ? middlePoint : endPoint;
        if (routeIndex == 2) currentTargetPosition = startPosition;
        else if (point.Exists()) currentTargetPosition = point!.Position;
        else
        {
            isMoving = false;
            return false;
        }
        isMoving = true;
        return true;
    }
}
