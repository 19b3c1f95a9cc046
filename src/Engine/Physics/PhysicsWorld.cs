using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Colliders, bodies and queries of one world. Colliders are listed here exactly while they are
/// enabled on active objects, so queries see only those. Each listed collider's world shape is
/// kept in a table and in a spatial hash (solids and triggers apart); a collider whose transform
/// or settings change is queued and its shape rebuilt before the next query or step, so a still
/// scene costs nothing to keep. Queries and contacts look only at what the hash finds near them,
/// and take those in list order, so the answers are the ones an all-pairs pass would give.
/// Each fixed step (<see cref="Step"/>): queued kinematic moves are applied, every awake dynamic
/// body is integrated and pushed out of what it touches, then trigger overlaps are compared with
/// the last step's.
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

    // Cells of the spatial hash: a little larger than a person or a crate.
    private const float CellSize = 2f;
    // Rays are walked in stretches of about one cell; a hit this close past a stretch's start still counts there.
    private const float RayMargin = 1e-3f;

    private static readonly HitOrder ByDistance = new();

    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();

    // World shapes of the listed colliders, parallel to the collider list.
    private Shape[] shapes = new Shape[64];
    private Bounds[] bounds = new Bounds[64];
    private Rigidbody?[] owners = new Rigidbody?[64];
    private bool[] solid = new bool[64];
    private int tableCount;
    private readonly SpatialGrid solidGrid = new(CellSize);
    private readonly SpatialGrid triggerGrid = new(CellSize);
    // Scratch lists, sized so that ordinary scenes never grow them mid-game.
    private readonly List<Collider> stale = new(256);
    private readonly List<int> candidates = new(256);
    private readonly List<int> movers = new(64);
    private readonly List<CharacterController> controllers = new();
    // Contact candidates of the body being integrated, one list per slot of it: what reaches into
    // an area around the slot, good while the slot stays inside it and no other body is pushed
    // (until then nothing in it moves, so the rows can be copied for a quick scan).
    private NearRow[][] nearRows = [new NearRow[16], new NearRow[16]];
    private int[] nearCounts = new int[2];
    private Bounds[] nearAreas = new Bounds[2];
    private bool[] nearValid = new bool[2];
    private Vector3 nearReach;
    // The body being integrated: nobody else looks for it until it is done, so its cells are
    // brought up to date once, at the end, rather than at every substep and push.
    private Rigidbody? integrating;
    private bool ownersDirty = true;
    private int triggerCount;
    private int controllerCount;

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
    /// that contains the origin is not hit. A zero or invalid direction hits nothing. Of colliders
    /// hit at exactly the same distance, the one listed last wins.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!ValidRay(origin, ref direction, maxDistance)) return false;
        Flush();
        var ray = new ClosestHit(maxDistance);
        solidGrid.BeginPass();
        triggerGrid.BeginPass();
        candidates.Clear();
        solidGrid.AddBig(candidates);
        if (triggers == QueryTriggers.Collide) triggerGrid.AddBig(candidates);
        TestClosest(ref ray, origin, direction, layerMask, triggers);
        WalkRay(solidGrid, ref ray, origin, direction, layerMask, triggers);
        if (triggers == QueryTriggers.Collide) WalkRay(triggerGrid, ref ray, origin, direction, layerMask, triggers);
        if (ray.Index < 0) return false;
        hit = new RaycastHit(origin + direction * ray.Distance, ray.Normal, ray.Distance, colliders[ray.Index]);
        return true;
    }

    private struct ClosestHit(float maxDistance)
    {
        public float Distance = maxDistance;
        public Vector3 Normal;
        public int Index = -1;
    }

    /// <summary>Walks the ray over the grid a stretch at a time, stopping once the best hit lies before the next stretch.</summary>
    private void WalkRay(SpatialGrid grid, ref ClosestHit ray, Vector3 origin, Vector3 direction, int layerMask, QueryTriggers triggers)
    {
        if (!grid.ClipRay(origin, direction, ray.Distance, out var from, out var to)) return;
        var across = MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Z));
        var stretch = across > 1e-6f ? grid.CellSize / across : float.PositiveInfinity;
        for (var start = from; ;)
        {
            if (ray.Distance + RayMargin < start) return;
            var end = MathF.Min(start + stretch, MathF.Min(to, ray.Distance));
            candidates.Clear();
            grid.QueryRaySpan(origin, direction, start, end, candidates);
            TestClosest(ref ray, origin, direction, layerMask, triggers);
            if (end >= to || end >= ray.Distance) return;
            start = end;
        }
    }

    private void TestClosest(ref ClosestHit ray, Vector3 origin, Vector3 direction, int layerMask, QueryTriggers triggers)
    {
        for (var k = 0; k < candidates.Count; k++)
        {
            var i = candidates[k];
            if (!Sees(colliders[i], layerMask, triggers)) continue;
            // The test accepts a hit at exactly the best distance; the later listed collider takes it, as in list order.
            if (ShapeQueries.Raycast(shapes[i], origin, direction, ray.Distance, out var d, out var n) && (d < ray.Distance || i > ray.Index))
            {
                ray.Distance = d;
                ray.Normal = n;
                ray.Index = i;
            }
        }
    }

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        if (!ValidRay(origin, ref direction, maxDistance)) return 0;
        Flush();
        solidGrid.BeginPass();
        triggerGrid.BeginPass();
        candidates.Clear();
        GatherRay(solidGrid, origin, direction, maxDistance);
        if (triggers == QueryTriggers.Collide) GatherRay(triggerGrid, origin, direction, maxDistance);
        SortCandidates();
        for (var k = 0; k < candidates.Count; k++)
        {
            var i = candidates[k];
            var c = colliders[i];
            if (!Sees(c, layerMask, triggers)) continue;
            if (ShapeQueries.Raycast(shapes[i], origin, direction, maxDistance, out var d, out var n))
                results.Add(new RaycastHit(origin + direction * d, n, d, c));
        }
        if (results.Count > 1) results.Sort(ByDistance);
        return results.Count;
    }

    private void GatherRay(SpatialGrid grid, Vector3 origin, Vector3 direction, float maxDistance)
    {
        grid.AddBig(candidates);
        if (!grid.ClipRay(origin, direction, maxDistance, out var from, out var to)) return;
        var across = MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Z));
        var stretch = across > 1e-6f ? grid.CellSize / across : float.PositiveInfinity;
        for (var start = from; ; start += stretch)
        {
            var end = MathF.Min(start + stretch, to);
            grid.QueryRaySpan(origin, direction, start, end, candidates);
            if (end >= to) return;
        }
    }

    /// <summary>Colliders that overlap a sphere, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.All,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        if (!float.IsFinite(center.X + center.Y + center.Z) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        var sphere = Shape.Round(center, center, radius);
        GatherNear(sphere.Bounds.Expanded(RayMargin), triggers == QueryTriggers.Collide);
        for (var k = 0; k < candidates.Count; k++)
        {
            var i = candidates[k];
            var c = colliders[i];
            if (!Sees(c, layerMask, triggers)) continue;
            if (ShapeQueries.Penetration(sphere, shapes[i], out _, out var depth) && depth > 0f) results.Add(c);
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

    /// <summary>Solid shapes near <paramref name="area"/>, leaving out the subtree of <paramref name="self"/>, in list order.</summary>
    internal void GatherObstacles(Bounds area, Transform self, List<Shape> results)
    {
        results.Clear();
        GatherNear(area, includeTriggers: false);
        for (var k = 0; k < candidates.Count; k++)
        {
            var i = candidates[k];
            var c = colliders[i];
            if (c.IsTrigger || c.Transform.IsChildOf(self)) continue;
            if (shapes[i].Bounds.Intersects(area)) results.Add(shapes[i]);
        }
    }

    /// <summary>Up-to-date shapes, then the ids whose cells meet <paramref name="area"/> into <see cref="candidates"/>, in list order.</summary>
    private void GatherNear(in Bounds area, bool includeTriggers)
    {
        Flush();
        solidGrid.BeginPass();
        candidates.Clear();
        solidGrid.Query(area, candidates);
        if (includeTriggers)
        {
            triggerGrid.BeginPass();
            triggerGrid.Query(area, candidates);
        }
        SortCandidates();
    }

    private void SortCandidates() => SortIds(candidates);

    private static void SortIds(List<int> ids)
    {
        if (ids.Count > 24)
        {
            ids.Sort();
            return;
        }
        // Insertion sort: short lists, often already in order.
        for (var i = 1; i < ids.Count; i++)
        {
            var v = ids[i];
            var j = i - 1;
            while (j >= 0 && ids[j] > v)
            {
                ids[j + 1] = ids[j];
                j--;
            }
            ids[j + 1] = v;
        }
    }

    // ------------------------------------------------------------------ registration

    internal void Add(Collider c)
    {
        if (!Enlist(colliders, c)) return;
        EnsureTable(colliders.Count);
        c.Watch(true);
        Count(c, 1);
        if (c is CharacterController cc) controllers.Add(cc);
        c.Stale = false;
        MarkStale(c);
        ownersDirty = true;
    }

    internal void Remove(Collider c)
    {
        var i = ((IPhysicsListed)c).PhysicsIndex;
        if (i < 0 || i >= colliders.Count || colliders[i] != c) return;
        c.Watch(false);
        Count(c, -1);
        if (c is CharacterController cc) controllers.Remove(cc);
        solidGrid.Remove(i);
        triggerGrid.Remove(i);
        var last = colliders.Count - 1;
        Delist(colliders, c);
        if (last != i)
        {
            // The last collider takes the freed slot: its table row and its cells go with it.
            shapes[i] = shapes[last];
            bounds[i] = bounds[last];
            owners[i] = owners[last];
            solid[i] = solid[last];
            if (solidGrid.Contains(last)) solidGrid.Rename(last, i);
            if (triggerGrid.Contains(last)) triggerGrid.Rename(last, i);
        }
        owners[last] = null;
        ownersDirty = true;
        // Whatever slept on this collider must fall now.
        if (!c.IsTrigger) WakeBodiesTouching(c.BuildShape().Bounds);
    }

    private void Count(Collider c, int delta)
    {
        if (c.IsTrigger) triggerCount += delta;
        else if (c is CharacterController) controllerCount += delta;
    }

    /// <summary>A listed collider's shape is out of date (it moved or its settings changed): rebuild it before it is used.</summary>
    internal void MarkStale(Collider c)
    {
        if (c.Stale) return;
        c.Stale = true;
        stale.Add(c);
    }

    /// <summary>A listed collider became a trigger or stopped being one.</summary>
    internal void TriggerChanged(Collider c, bool wasTrigger)
    {
        if (wasTrigger) triggerCount--;
        else if (c is CharacterController) controllerCount--;
        Count(c, 1);
        MarkStale(c);
        ownersDirty = true;
    }

    /// <summary>Some object changed parents: which body owns which collider is worked out again before the next step.</summary>
    internal void HierarchyChanged() => ownersDirty = true;

    internal void Add(Rigidbody b)
    {
        if (!Enlist(bodies, b)) return;
        ownersDirty = true;
        b.WakeUp();
    }

    internal void Remove(Rigidbody b)
    {
        if (!Delist(bodies, b)) return;
        b.Slots.Clear();
        ownersDirty = true;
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

    private void EnsureTable(int n)
    {
        if (shapes.Length >= n) return;
        var size = Math.Max(n, shapes.Length * 2);
        Array.Resize(ref shapes, size);
        Array.Resize(ref bounds, size);
        Array.Resize(ref owners, size);
        Array.Resize(ref solid, size);
    }

    /// <summary>Rebuilds the shapes of the colliders that moved or changed, and their cells.</summary>
    private void Flush()
    {
        for (var k = 0; k < stale.Count; k++)
        {
            var c = stale[k];
            if (!c.Stale) continue;
            c.Stale = false;
            var i = ((IPhysicsListed)c).PhysicsIndex;
            if (i < 0) continue;
            shapes[i] = c.BuildShape();
            bounds[i] = shapes[i].Bounds;
            solid[i] = !c.IsTrigger;
            if (solid[i])
            {
                triggerGrid.Remove(i);
                solidGrid.Update(i, bounds[i]);
            }
            else
            {
                solidGrid.Remove(i);
                triggerGrid.Update(i, bounds[i]);
            }
        }
        stale.Clear();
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

    /// <summary>The step's table: shapes brought up to date, bodies and their colliders matched up, each body's bounds.</summary>
    private void BuildTable()
    {
        Flush();
        if (ownersDirty) MatchOwners();
        tableCount = colliders.Count;
        for (var i = 0; i < bodies.Count; i++) UpdateLastBounds(bodies[i]);
    }

    private void MatchOwners()
    {
        for (var i = 0; i < bodies.Count; i++) bodies[i].Slots.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // A character controller moves itself; to bodies it is an obstacle like a wall.
            var rb = c is CharacterController ? null : c.AttachedRigidbody;
            if (rb is not null && !rb.IsListed) rb = null;
            owners[i] = rb;
            if (rb is not null && solid[i]) rb.Slots.Add(i);
        }
        ownersDirty = false;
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
        ForgetNear(b.Slots.Count);
        nearReach = Vector3.Abs(v) * dt + new Vector3(0.02f);
        integrating = b;
        for (var s = 0; s < steps; s++)
        {
            if (Spin(t, w, h)) RebuildShapes(b);
            MoveBody(b, v * h);
            Resolve(b, ref v, ref w, h, ref inContact);
        }
        integrating = null;
        // Others saw this body where it was while it moved; its cells catch up now, once.
        for (var k = 0; k < b.Slots.Count; k++) solidGrid.Update(b.Slots[k], bounds[b.Slots[k]]);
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
                // Candidates in list order. After a push the walk goes on past the one just
                // handled, from candidates that still cover the slot where it is now, as a pass
                // over the whole list would.
                var near = Near(k, i, out _);
                var count = nearCounts[k];
                var done = -1;
                for (var c = 0; c < count; c++)
                {
                    ref readonly var row = ref near[c];
                    var j = row.Id;
                    if (j <= done) continue;
                    // Every candidate is solid: they come from the solids' hash.
                    var other = row.Owner;
                    if (other == b || !bounds[i].Intersects(row.Box)) continue;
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
                    if (movable)
                    {
                        MoveBody(other!, normal * (-depth * (1f - share)));
                        ForgetNear(b.Slots.Count);
                    }

                    var otherVelocity = other is null ? Vector3.Zero : other.IsKinematic ? other.MotionVelocity : other.Velocity;
                    var dv = ContactVelocityChange(v - otherVelocity, normal);
                    v += dv * share;
                    if (movable) other!.SetMotion(other.Velocity - dv * (1f - share), other.AngularVelocity);

                    done = j;
                    near = Near(k, i, out var gathered);
                    count = nearCounts[k];
                    if (gathered) c = -1;
                }
            }
            if (!pushed) break;
        }
        if (!touched) return;
        inContact = true;
        var target = supported ? SettleSpin(shapes[supportSlot], supportNormal) : Vector3.Zero;
        w += (target - w) * MathF.Min(1f, ContactSpinDamping * h);
    }

    private void ForgetNear(int slots)
    {
        if (nearValid.Length < slots)
        {
            var n = Math.Max(slots, nearValid.Length * 2);
            Array.Resize(ref nearValid, n);
            Array.Resize(ref nearAreas, n);
            Array.Resize(ref nearCounts, n);
            var had = nearRows.Length;
            Array.Resize(ref nearRows, n);
            for (var k = had; k < n; k++) nearRows[k] = new NearRow[16];
        }
        Array.Clear(nearValid, 0, slots);
    }

    private struct NearRow
    {
        public int Id;
        public Bounds Box;
        public Rigidbody? Owner;
    }

    /// <summary>The contact candidates of slot <paramref name="k"/> (table row <paramref name="i"/>), gathered again only when they may no longer cover it.</summary>
    private NearRow[] Near(int k, int i, out bool gathered)
    {
        gathered = !nearValid[k] || !Inside(bounds[i], nearAreas[k]);
        if (!gathered) return nearRows[k];
        var area = new Bounds(bounds[i].Center, bounds[i].Size + nearReach * 2f);
        nearAreas[k] = area;
        nearValid[k] = true;
        // Only what reaches into the area can touch the slot while it stays inside it.
        candidates.Clear();
        solidGrid.QueryTouching(area, candidates);
        SortCandidates();
        var rows = nearRows[k];
        if (rows.Length < candidates.Count) nearRows[k] = rows = new NearRow[Math.Max(candidates.Count, rows.Length * 2)];
        var n = 0;
        for (var c = 0; c < candidates.Count; c++)
        {
            var j = candidates[c];
            rows[n++] = new NearRow { Id = j, Box = bounds[j], Owner = owners[j] };
        }
        nearCounts[k] = n;
        return rows;
    }

    private static bool Inside(in Bounds inner, in Bounds outer)
    {
        Vector3 a = inner.Min, b = inner.Max, lo = outer.Min, hi = outer.Max;
        return a.X >= lo.X && a.Y >= lo.Y && a.Z >= lo.Z && b.X <= hi.X && b.Y <= hi.Y && b.Z <= hi.Z;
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
            if (b != integrating) solidGrid.Update(i, bounds[i]);
            // The moved copy stands in until the next step builds the shape from the transform again.
            MarkStale(colliders[i]);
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

    private bool NeedsTriggerPass() =>
        touching.Count > 0 || (triggerCount > 0 && (bodies.Count > 0 || controllerCount > 0));

    private void UpdateTriggers()
    {
        touchingNow.Clear();
        // The solid colliders that move themselves: those of bodies and character controllers, in list order.
        movers.Clear();
        for (var b = 0; b < bodies.Count; b++) movers.AddRange(bodies[b].Slots);
        for (var k = 0; k < controllers.Count; k++)
        {
            var i = ((IPhysicsListed)controllers[k]).PhysicsIndex;
            if (i < tableCount && solid[i]) movers.Add(i);
        }
        movers.Sort();
        for (var m = 0; m < movers.Count; m++)
        {
            var i = movers[m];
            var mover = colliders[i];
            triggerGrid.BeginPass();
            candidates.Clear();
            triggerGrid.Query(bounds[i], candidates);
            SortCandidates();
            for (var c = 0; c < candidates.Count; c++)
            {
                var j = candidates[c];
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
