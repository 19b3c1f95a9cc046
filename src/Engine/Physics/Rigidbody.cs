using System.Numerics;
using Forecourt.Engine.Core;

namespace Forecourt.Engine.Physics;

/// <summary>
/// Moves its object by physics: each physics step a dynamic body takes gravity, forces and drag,
/// moves, and is pushed out of the colliders it runs into (its own colliders and those of its
/// children give it its shape). Contacts do not spin a body; they damp its spin and turn it onto
/// the face it lands on. A body that stays slow while touching something falls asleep until
/// something wakes it. A kinematic body is moved only by code. A disabled body is not simulated.
/// </summary>
public sealed class Rigidbody : Component, IPhysicsListed
{
    int IPhysicsListed.PhysicsIndex { get; set; } = -1;

    /// <summary>True while the physics world simulates this body.</summary>
    internal bool IsListed => ((IPhysicsListed)this).PhysicsIndex >= 0;
    /// <summary>Indices of this body's solid colliders in the physics step's table.</summary>
    internal readonly List<int> Slots = new(2);
    internal Bounds LastBounds;
    internal float SlowTime;
    internal Vector3 PendingAcceleration;
    internal Vector3 MotionVelocity;
    internal bool HasTargetPosition;
    internal Vector3 TargetPosition;
    internal bool HasTargetRotation;
    internal Quaternion TargetRotation = Quaternion.Identity;

    private float mass = 1f;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private bool isKinematic;
    private float drag;
    private float angularDrag = 0.05f;

    /// <summary>Kilograms; kept above a small minimum.</summary>
    public float Mass { get => mass; set => mass = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : 1f; }

    /// <summary>Metres per second in world space. A non-zero value wakes the body.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = Finite(value);
            if (velocity != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Radians per second about a world axis. A non-zero value wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set
        {
            angularVelocity = Finite(value);
            if (angularVelocity != Vector3.Zero) WakeUp();
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            WakeUp();
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag { get => drag; set => drag = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f; }

    /// <summary>Spin damping per second (0: none).</summary>
    public float AngularDrag { get => angularDrag; set => angularDrag = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f; }

    public bool IsSleeping { get; private set; }

    /// <summary>Stops the body until something wakes it.</summary>
    public void Sleep()
    {
        IsSleeping = true;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        PendingAcceleration = Vector3.Zero;
        SlowTime = 0f;
    }

    public void WakeUp()
    {
        IsSleeping = false;
        SlowTime = 0f;
    }

    /// <summary>Adds a force; kinematic bodies ignore it. See <see cref="ForceMode"/> for the units.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        force = Finite(force);
        if (isKinematic || force == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / mass; break;
            default: velocity += force; break;
        }
        WakeUp();
    }

    /// <summary>
    /// Puts the body at a world position on the next physics step. A kinematic body carries the
    /// bodies resting on it with the speed of that move; a dynamic body is simply moved there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        TargetPosition = Finite(position);
        HasTargetPosition = true;
        WakeUp();
    }

    /// <summary>Turns the body to a world rotation on the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f) return;
        TargetRotation = Quaternion.Normalize(rotation);
        HasTargetRotation = true;
        WakeUp();
    }

    /// <summary>Used by the step: velocities without the wake-up side effect.</summary>
    internal void SetMotion(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    protected internal override void OnEnabled() => World.Physics.Add(this);

    protected internal override void OnDisabled() => World.Physics.Remove(this);

    private static Vector3 Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;
}
