using System.Numerics;
using Forecourt.Engine.Core;

namespace Forecourt.Engine.Physics;

/// <summary>The fixed step: kinematic targets, integration in substeps, contacts, sleep and wake.</summary>
public sealed partial class PhysicsWorld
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
}
