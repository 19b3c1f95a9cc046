using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Colliders, bodies and queries of one world. Colliders are listed here exactly while they are
/// enabled on active objects, so queries see only those. Shapes are read from the transforms
/// when they are needed (nothing to keep in sync). Each fixed step (<see cref="Step"/>):
/// queued kinematic moves are applied, every awake dynamic body is integrated and pushed out of
/// what it touches, then trigger overlaps are compared with the last step's.
/// </summary>
public sealed class PhysicsWorld
{
    // Contacts. Bounce only above a speed, so resting contacts settle instead of trembling.
    private const float Restitution = 0.2f;
    private const float BounceSpeed = 1f;
    private const float Friction = 0.6f;
    private const float ContactSlop = 1e-5f;
    private const int ContactIterations = 4;
    // Substeps keep each move under half the body's thinnest extent, so it cannot pass through.
    private const int MaxSubsteps = 16;
    private const float MaxSubstepLength = 0.1f;
    private const float MaxSpeed = 100f;
    // Sleep after a short time slow in contact; wake a sleeper hit harder than WakeSpeed.
    private const float SleepSpeed = 0.06f;
    private const float SleepSpin = 0.1f;
    private const float SleepDelay = 0.4f;
    private const float WakeSpeed = 0.5f;
    // Spin on a supporting contact is pulled toward the turn that lays the body on a face.
    private const float SettleGain = 6f;
    private const float ContactSpinDamping = 10f;

    private static readonly HitOrder ByDistance = new();

    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();

    // The step's table of world shapes, parallel to the collider list.
    private Shape[] shapes = new Shape[64];
    private Bounds[] bounds = new Bounds[64];
    private Rigidbody?[] owners = new Rigidbody?[64];
    private bool[] solid = new bool[64];
    private int tableCount;

    // Sized for a busy lot up front, so the first contacts of a run do not grow them mid-play.
    private HashSet<(Collider Mover, Collider Trigger)> touching = new(16);
    private HashSet<(Collider Mover, Collider Trigger)> touchingNow = new(16);
    private readonly List<(Collider Mover, Collider Trigger, bool Enter)> triggerEvents = new(16);
    private readonly List<ITriggerListener> listeners = new();
    private readonly List<Collider> bodyColliders = new();

    private Vector3 gravity = new(0f, -9.81f, 0f);

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>Acceleration of bodies that use gravity, m/s². Changing it wakes every body.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            gravity = value;
            for (var i = 0; i < bodies.Count; i++) bodies[i].WakeUp();
        }
    }

    /// <summary>Colliders currently taking part (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Rigid bodies currently simulated.</summary>
    public int BodyCount => bodies.Count;

    // ------------------------------------------------------------------ queries

    /// <summary>
    /// The closest collider along a ray within <paramref name="maxDistance"/>, among those whose
    /// object's layer is in <paramref name="layerMask"/>; triggers only when asked. A collider
    /// that contains the origin is not hit. A zero or invalid direction hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!ValidRay(origin, ref direction, maxDistance)) return false;
        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Sees(c, layerMask, triggers)) continue;
            var s = c.BuildShape();
            if (ShapeQueries.Raycast(s, origin, direction, best, out var d, out var n))
            {
                best = d;
                bestCollider = c;
                bestNormal = n;
            }
        }
        if (bestCollider is null) return false;
        hit = new RaycastHit(origin + direction * best, bestNormal, best, bestCollider);
        return true;
    }

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        if (!ValidRay(origin, ref direction, maxDistance)) return 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Sees(c, layerMask, triggers)) continue;
            var s = c.BuildShape();
            if (ShapeQueries.Raycast(s, origin, direction, maxDistance, out var d, out var n))
                results.Add(new RaycastHit(origin + direction * d, n, d, c));
        }
        if (results.Count > 1) results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>Colliders that overlap a sphere, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.All,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        if (!float.IsFinite(center.X + center.Y + center.Z) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        var sphere = Shape.Round(center, center, radius);
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Sees(c, layerMask, triggers)) continue;
            var s = c.BuildShape();
            if (ShapeQueries.Penetration(sphere, s, out _, out var depth) && depth > 0f) results.Add(c);
        }
        return results.Count;
    }

    private static bool Sees(Collider c, int layerMask, QueryTriggers triggers) =>
        (!c.IsTrigger || triggers == QueryTriggers.Collide) && LayerMask.Contains(layerMask, c.SceneObject.Layer);

    private static bool ValidRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(direction.X + direction.Y + direction.Z)) return false;
        if (!(maxDistance >= 0f)) return false; // also rejects NaN
        var len2 = direction.LengthSquared();
        if (len2 < 1e-12f) return false;
        direction /= MathF.Sqrt(len2);
        return true;
    }

    /// <summary>Solid shapes near <paramref name="area"/>, leaving out the subtree of <paramref name="self"/>.</summary>
    internal void GatherObstacles(Bounds area, Transform self, List<Shape> results)
    {
        results.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || c.Transform.IsChildOf(self)) continue;
            var s = c.BuildShape();
            if (s.Bounds.Intersects(area)) results.Add(s);
        }
    }

    // ------------------------------------------------------------------ registration

    internal void Add(Collider c) => Enlist(colliders, c);

    internal void Remove(Collider c)
    {
        // Whatever slept on this collider must fall now.
        if (Delist(colliders, c) && !c.IsTrigger) WakeBodiesTouching(c.BuildShape().Bounds);
    }

    internal void Add(Rigidbody b)
    {
        if (Enlist(bodies, b)) b.WakeUp();
    }

    internal void Remove(Rigidbody b)
    {
        if (Delist(bodies, b)) b.Slots.Clear();
    }

    private static bool Enlist<T>(List<T> list, T item) where T : class, IPhysicsListed
    {
        if (item.PhysicsIndex >= 0) return false;
        item.PhysicsIndex = list.Count;
        list.Add(item);
        return true;
    }

    /// <summary>Swap-remove: the last item takes the freed slot.</summary>
    private static bool Delist<T>(List<T> list, T item) where T : class, IPhysicsListed
    {
        var i = item.PhysicsIndex;
        if (i < 0 || i >= list.Count || list[i] != item) return false;
        var last = list.Count - 1;
        list[i] = list[last];
        list[i].PhysicsIndex = i;
        list.RemoveAt(last);
        item.PhysicsIndex = -1;
        return true;
    }

    private void WakeBodiesTouching(Bounds area)
    {
        area = area.Expanded(0.05f);
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsSleeping && b.LastBounds.Intersects(area)) b.WakeUp();
        }
    }

    // ------------------------------------------------------------------ stepping

    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        var awake = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.HasTargetPosition || b.HasTargetRotation)
            {
                // What rested on a kinematic body, or is in its new way, has to react.
                if (b.IsKinematic) WakeBodiesNear(b);
                ApplyTargets(b, dt);
                if (b.IsKinematic) WakeBodiesNear(b);
            }
            else b.MotionVelocity = Vector3.Zero;
        }
        for (var i = 0; i < bodies.Count && !awake; i++)
            awake = !bodies[i].IsKinematic && !bodies[i].IsSleeping;
        var triggers = NeedsTriggerPass();
        if (!awake && !triggers) return;

        BuildTable();
        if (awake)
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (b.IsKinematic || b.IsSleeping) continue;
                try { Integrate(b, dt); }
                catch (Exception ex)
                {
                    // A broken body must not stop the world: park it and say why.
                    b.Sleep();
                    world.Log.Error($"Physics step of the rigid body on '{b.SceneObject.Name}' failed: {ex}");
                }
            }
        }
        if (triggers) UpdateTriggers();
    }

    private void WakeBodiesNear(Rigidbody b)
    {
        bodyColliders.Clear();
        b.SceneObject.GetComponentsInChildren(bodyColliders);
        for (var i = 0; i < bodyColliders.Count; i++)
        {
            var c = bodyColliders[i];
            if (c.IsListed && !c.IsTrigger) WakeBodiesTouching(c.BuildShape().Bounds);
        }
        bodyColliders.Clear();
    }

    /// <summary>Applies queued moves; a kinematic body keeps the speed of its move for the bodies it carries.</summary>
    private static void ApplyTargets(Rigidbody b, float dt)
    {
        b.MotionVelocity = Vector3.Zero;
        var t = b.Transform;
        if (b.HasTargetPosition)
        {
            b.HasTargetPosition = false;
            var from = t.Position;
            t.Position = b.TargetPosition;
            b.MotionVelocity = (b.TargetPosition - from) / dt;
        }
        if (b.HasTargetRotation)
        {
            b.HasTargetRotation = false;
            t.Rotation = b.TargetRotation;
        }
    }

    private void BuildTable()
    {
        var n = colliders.Count;
        if (shapes.Length < n)
        {
            var size = Math.Max(n, shapes.Length * 2);
            shapes = new Shape[size];
            bounds = new Bounds[size];
            owners = new Rigidbody?[size];
            solid = new bool[size];
        }
        for (var i = 0; i < bodies.Count; i++) bodies[i].Slots.Clear();
        for (var i = 0; i < n; i++)
        {
            var c = colliders[i];
            shapes[i] = c.BuildShape();
            bounds[i] = shapes[i].Bounds;
            solid[i] = !c.IsTrigger;
            // A character controller moves itself; to bodies it is an obstacle like a wall.
            var rb = c is CharacterController ? null : c.AttachedRigidbody;
            if (rb is not null && !rb.IsListed) rb = null;
            owners[i] = rb;
            if (rb is not null && solid[i]) rb.Slots.Add(i);
        }
        tableCount = n;
        for (var i = 0; i < bodies.Count; i++) UpdateLastBounds(bodies[i]);
    }

    private void UpdateLastBounds(Rigidbody b)
    {
        if (b.Slots.Count == 0) return;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var k = 0; k < b.Slots.Count; k++)
        {
            var bb = bounds[b.Slots[k]];
            min = Vector3.Min(min, bb.Min);
            max = Vector3.Max(max, bb.Max);
        }
        b.LastBounds = Bounds.FromMinMax(min, max);
    }

    private void Integrate(Rigidbody b, float dt)
    {
        var v = b.Velocity;
        var w = b.AngularVelocity;
        if (b.UseGravity) v += gravity * dt;
        v += b.PendingAcceleration * dt;
        b.PendingAcceleration = Vector3.Zero;
        if (b.Drag > 0f) v *= 1f / (1f + b.Drag * dt);
        if (b.AngularDrag > 0f) w *= 1f / (1f + b.AngularDrag * dt);
        var speed = v.Length();
        if (speed > MaxSpeed) v *= MaxSpeed / speed;

        var t = b.Transform;
        if (b.Slots.Count == 0)
        {
            // No enabled collider: nothing to meet, so it simply flies.
            t.Position += v * dt;
            Spin(t, w, dt);
            b.SetMotion(v, w);
            return;
        }

        var steps = Math.Clamp((int)MathF.Ceiling(v.Length() * dt / SubstepLength(b)), 1, MaxSubsteps);
        var h = dt / steps;
        var inContact = false;
        for (var s = 0; s < steps; s++)
        {
            if (Spin(t, w, h)) RebuildShapes(b);
            MoveBody(b, v * h);
            Resolve(b, ref v, ref w, h, ref inContact);
        }
        b.SetMotion(v, w);
        UpdateLastBounds(b);

        if ((inContact || !b.UseGravity) && v.LengthSquared() < SleepSpeed * SleepSpeed && w.LengthSquared() < SleepSpin * SleepSpin)
        {
            b.SlowTime += dt;
            if (b.SlowTime >= SleepDelay) b.Sleep();
        }
        else b.SlowTime = 0f;
    }

    private void Resolve(Rigidbody b, ref Vector3 v, ref Vector3 w, float h, ref bool inContact)
    {
        var touched = false;
        var supported = false;
        var supportSlot = 0;
        var supportNormal = Vector3.UnitY;
        for (var iteration = 0; iteration < ContactIterations; iteration++)
        {
            var pushed = false;
            for (var k = 0; k < b.Slots.Count; k++)
            {
                var i = b.Slots[k];
                for (var j = 0; j < tableCount; j++)
                {
                    var other = owners[j];
                    if (other == b || !solid[j] || !bounds[i].Intersects(bounds[j])) continue;
                    if (!ShapeQueries.Penetration(shapes[i], shapes[j], out var normal, out var depth) || depth <= ContactSlop) continue;
                    pushed = touched = true;
                    if (normal.Y > 0.5f)
                    {
                        supported = true;
                        supportSlot = i;
                        supportNormal = normal;
                    }

                    // Sleeping and kinematic bodies hold still like walls unless hit hard.
                    var movable = other is { IsKinematic: false } && (!other.IsSleeping || WakeOnImpact(other, v, normal));
                    var share = movable ? other!.Mass / (b.Mass + other.Mass) : 1f;
                    MoveBody(b, normal * (depth * share));
                    if (movable) MoveBody(other!, normal * (-depth * (1f - share)));

                    var otherVelocity = other is null ? Vector3.Zero : other.IsKinematic ? other.MotionVelocity : other.Velocity;
                    var dv = ContactVelocityChange(v - otherVelocity, normal);
                    v += dv * share;
                    if (movable) other!.SetMotion(other.Velocity - dv * (1f - share), other.AngularVelocity);
                }
            }
            if (!pushed) break;
        }
        if (!touched) return;
        inContact = true;
        var target = supported ? SettleSpin(shapes[supportSlot], supportNormal) : Vector3.Zero;
        w += (target - w) * MathF.Min(1f, ContactSpinDamping * h);
    }

    private static bool WakeOnImpact(Rigidbody sleeper, Vector3 v, Vector3 normal)
    {
        if (-Vector3.Dot(v, normal) <= WakeSpeed) return false;
        sleeper.WakeUp();
        return true;
    }

    /// <summary>Removes the approach along the normal (with a little bounce when fast) and rubs off sliding.</summary>
    private static Vector3 ContactVelocityChange(Vector3 relative, Vector3 normal)
    {
        var vn = Vector3.Dot(relative, normal);
        if (vn >= 0f) return Vector3.Zero;
        var bounce = -vn > BounceSpeed ? Restitution : 0f;
        var jn = -(1f + bounce) * vn;
        var dv = normal * jn;
        var tangent = relative - normal * vn;
        var tl = tangent.Length();
        if (tl > 1e-6f) dv -= tangent * (MathF.Min(tl, Friction * jn) / tl);
        return dv;
    }

    /// <summary>The spin that turns a resting shape onto its nearest face (a box) or its side (a capsule).</summary>
    private static Vector3 SettleSpin(in Shape s, Vector3 n)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var best = s.Axis0;
            var bestDot = Vector3.Dot(s.Axis0, n);
            for (var i = 1; i < 3; i++)
            {
                var d = Vector3.Dot(s.Axis(i), n);
                if (MathF.Abs(d) > MathF.Abs(bestDot)) { best = s.Axis(i); bestDot = d; }
            }
            if (bestDot < 0f) best = -best;
            return Vector3.Cross(best, n) * SettleGain;
        }
        var axis = s.B - s.A;
        var len2 = axis.LengthSquared();
        if (len2 < 1e-10f) return Vector3.Zero;
        axis /= MathF.Sqrt(len2);
        return Vector3.Cross(axis, n) * (-Vector3.Dot(axis, n) * SettleGain);
    }

    private static bool Spin(Transform t, Vector3 w, float h)
    {
        var rate2 = w.LengthSquared();
        if (rate2 < 1e-12f) return false;
        var rate = MathF.Sqrt(rate2);
        t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / rate, rate * h) * t.Rotation);
        return true;
    }

    private float SubstepLength(Rigidbody b)
    {
        var thinnest = float.PositiveInfinity;
        for (var k = 0; k < b.Slots.Count; k++)
        {
            ref readonly var s = ref shapes[b.Slots[k]];
            var e = s.Kind == ShapeKind.Box ? MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z)) : s.Radius;
            thinnest = MathF.Min(thinnest, e);
        }
        return Math.Clamp(thinnest * 0.5f, 0.005f, MaxSubstepLength);
    }

    private void MoveBody(Rigidbody b, Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        b.Transform.Position += delta;
        for (var k = 0; k < b.Slots.Count; k++)
        {
            var i = b.Slots[k];
            shapes[i].Translate(delta);
            bounds[i] = shapes[i].Bounds;
        }
    }

    private void RebuildShapes(Rigidbody b)
    {
        for (var k = 0; k < b.Slots.Count; k++)
        {
            var i = b.Slots[k];
            shapes[i] = colliders[i].BuildShape();
            bounds[i] = shapes[i].Bounds;
        }
    }

    // ------------------------------------------------------------------ triggers

    private bool NeedsTriggerPass()
    {
        if (touching.Count > 0) return true;
        var anyTrigger = false;
        var anyMover = bodies.Count > 0;
        for (var i = 0; i < colliders.Count && !(anyTrigger && anyMover); i++)
        {
            var c = colliders[i];
            if (c.IsTrigger) anyTrigger = true;
            else if (c is CharacterController) anyMover = true;
        }
        return anyTrigger && anyMover;
    }

    private void UpdateTriggers()
    {
        touchingNow.Clear();
        for (var i = 0; i < tableCount; i++)
        {
            var mover = colliders[i];
            if (!solid[i] || (owners[i] is null && mover is not CharacterController)) continue;
            for (var j = 0; j < tableCount; j++)
            {
                if (solid[j] || !bounds[i].Intersects(bounds[j])) continue;
                var trigger = colliders[j];
                if (trigger.SceneObject == mover.SceneObject || (owners[j] is not null && owners[j] == owners[i])) continue;
                if (ShapeQueries.Penetration(shapes[i], shapes[j], out _, out var depth) && depth > 0f)
                    touchingNow.Add((mover, trigger));
            }
        }
        foreach (var pair in touchingNow)
            if (!touching.Contains(pair)) triggerEvents.Add((pair.Mover, pair.Trigger, true));
        foreach (var pair in touching)
            if (!touchingNow.Contains(pair)) triggerEvents.Add((pair.Mover, pair.Trigger, false));
        (touching, touchingNow) = (touchingNow, touching);

        // Listeners may switch colliders on and off, so they run after the comparison.
        for (var e = 0; e < triggerEvents.Count; e++)
        {
            var (mover, trigger, enter) = triggerEvents[e];
            Notify(trigger.SceneObject, mover, enter);
            Notify(mover.SceneObject, trigger, enter);
            var body = mover.AttachedRigidbody;
            if (body is not null && body.SceneObject != mover.SceneObject) Notify(body.SceneObject, trigger, enter);
        }
        triggerEvents.Clear();
    }

    private void Notify(SceneObject target, Collider other, bool enter)
    {
        if (target.IsDestroyed) return;
        listeners.Clear();
        target.GetComponents(listeners);
        for (var i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            if (listener is Component { IsActiveAndEnabled: false }) continue;
            try
            {
                if (enter) listener.OnTriggerEnter(other);
                else listener.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                world.Log.Error($"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{target.Name}' failed: {ex}");
            }
        }
        listeners.Clear();
    }

    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);
    }
}
