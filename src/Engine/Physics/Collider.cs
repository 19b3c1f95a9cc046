using System.Numerics;
using Forecourt.Engine.Core;

namespace Forecourt.Engine.Physics;

/// <summary>
/// A solid or trigger volume on an object, shaped in the object's space and placed in the world
/// by its transform (position, rotation and scale). It takes part in queries and contacts while
/// it is enabled on an active object; the object's layer decides which masks see it.
/// </summary>
public abstract class Collider : Component, IPhysicsListed, ITransformWatcher
{
    private bool isTrigger;
    private Collider? nextWatcher;

    int IPhysicsListed.PhysicsIndex { get; set; } = -1;

    /// <summary>True while the physics world lists this collider (enabled on an active object).</summary>
    internal bool IsListed => ((IPhysicsListed)this).PhysicsIndex >= 0;

    /// <summary>Queued in the physics world for a new world shape.</summary>
    internal bool Stale;

    /// <summary>Triggers are seen by queries that ask for them and never block movement.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (IsListed) World.Physics.TriggerChanged(this, wasTrigger: !value);
        }
    }

    /// <summary>The rigid body on this object or its nearest parent that has one.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject?.GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>World axis-aligned bounds of the shape as the transform places it now.</summary>
    public Bounds Bounds => BuildShape().Bounds;

    /// <summary>The shape in world space right now.</summary>
    internal abstract Shape BuildShape();

    /// <summary>Subclasses call this when a setting that shapes the collider changes.</summary>
    private protected void ShapeChanged()
    {
        if (IsListed) World.Physics.MarkStale(this);
    }

    void ITransformWatcher.TransformChanged()
    {
        for (var c = this; c is not null; c = c.nextWatcher) c.World.Physics.MarkStale(c);
    }

    /// <summary>Starts or stops hearing when the transform moves (colliders on one object share the transform's one slot as a chain).</summary>
    internal void Watch(bool on)
    {
        var t = Transform;
        if (on)
        {
            nextWatcher = t.Watcher as Collider;
            t.Watcher = this;
            return;
        }
        if (t.Watcher == this)
        {
            t.Watcher = nextWatcher;
        }
        else
        {
            for (var c = t.Watcher as Collider; c is not null; c = c.nextWatcher)
                if (c.nextWatcher == this) { c.nextWatcher = nextWatcher; break; }
        }
        nextWatcher = null;
    }

    // Registration follows the enabled-and-active state exactly, so queries never have to
    // check it; objects built in a batch register when the batch closes.
    protected internal sealed override void OnEnabled() => World.Physics.Add(this);

    protected internal sealed override void OnDisabled() => World.Physics.Remove(this);

    /// <summary>
    /// World centre of a local point, the object's orientation, and the scale along each of
    /// its own axes (lengths of the transform's axis rows, which stay right under rotated parents).
    /// </summary>
    private protected void Placement(Vector3 localCenter, out Vector3 center, out Quaternion rotation, out Vector3 scale)
    {
        var m = Transform.LocalToWorld;
        center = Vector3.Transform(localCenter, m);
        rotation = Transform.Rotation;
        scale = new Vector3(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            new Vector3(m.M21, m.M22, m.M23).Length(),
            new Vector3(m.M31, m.M32, m.M33).Length());
    }

    /// <summary>Sizes are magnitudes: negative values count as positive, NaN and infinities as zero.</summary>
    private protected static float Magnitude(float value) => float.IsFinite(value) ? MathF.Abs(value) : 0f;

    private protected static Vector3 Magnitude(Vector3 value) => new(Magnitude(value.X), Magnitude(value.Y), Magnitude(value.Z));

    private protected static Vector3 Finite(Vector3 value) =>
        new(float.IsFinite(value.X) ? value.X : 0f, float.IsFinite(value.Y) ? value.Y : 0f, float.IsFinite(value.Z) ? value.Z : 0f);

    /// <summary>A capsule along a world direction, its straight part shortened by the radius at each end.</summary>
    private protected static Shape Capsule(Vector3 center, Vector3 axis, float height, float radius)
    {
        var half = MathF.Max(0f, height * 0.5f - radius);
        return Shape.Round(center - axis * half, center + axis * half, radius);
    }
}
