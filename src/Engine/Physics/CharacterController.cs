using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Physics;

/// <summary>
/// An upright capsule that code moves with <see cref="Move"/>: it slides along what it runs
/// into, rides up ledges no higher than <see cref="StepOffset"/> above its feet, walks up
/// slopes no steeper than <see cref="SlopeLimit"/> (steeper ones push it back, so it slides
/// down them under gravity) and stops against ceilings. It ignores triggers and the colliders
/// of its own object and children. It is a collider too, so rays and bodies meet it.
/// With the default <see cref="Center"/> (0, 1, 0) and <see cref="Height"/> 2 the object's
/// origin is at the capsule's feet.
/// </summary>
public sealed class CharacterController : Collider
{
    // Contacts whose normal points up more than this are under the capsule, less than the
    // negative of it over the capsule; the rest are at its sides.
    private const float FloorMinY = 0.05f;
    private const float MaxSubsteps = 32;
    private const int ResolveIterations = 4;
    private const float ContactSlop = 1e-5f;

    private readonly List<Shape> obstacles = new();
    private Vector3 center = new(0f, 1f, 0f);
    private float radius = 0.5f;
    private float height = 2f;
    private float stepOffset = 0.3f;
    private float slopeLimit = 45f;
    private float skinWidth = 0.02f;
    private float minFloorY = MathF.Cos(45f * Mathx.Deg2Rad);
    private bool warnedInactive;

    public Vector3 Center { get => center; set { center = Finite(value); ShapeChanged(); } }
    public float Radius { get => radius; set { radius = Magnitude(value); ShapeChanged(); } }

    /// <summary>Full height including both rounded ends; below twice the radius the capsule is a sphere.</summary>
    public float Height { get => height; set { height = Magnitude(value); ShapeChanged(); } }

    /// <summary>Highest ledge, above the feet, that the capsule climbs by walking into it.</summary>
    public float StepOffset { get => stepOffset; set => stepOffset = Magnitude(value); }

    /// <summary>Steepest walkable slope in degrees (0..90).</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set
        {
            slopeLimit = float.IsFinite(value) ? Math.Clamp(value, 0f, 90f) : 45f;
            minFloorY = MathF.Cos(slopeLimit * Mathx.Deg2Rad) - 1e-4f;
        }
    }

    /// <summary>How far below the feet ground still counts as touched when the move does not press into it.</summary>
    public float SkinWidth { get => skinWidth; set => skinWidth = Magnitude(value); }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The last move touched ground it can stand on.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>The distance the last move really covered, per second of that frame (or physics step).</summary>
    public Vector3 Velocity { get; private set; }

    internal override Shape BuildShape()
    {
        Placement(center, out var c, out _, out var scale);
        return Capsule(c, Vector3.UnitY, height * scale.Y, radius * MathF.Max(scale.X, scale.Z));
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world metres), stopped and deflected by solid
    /// colliders, and returns where it touched them.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled)
        {
            if (!warnedInactive && SceneObject is not null)
                World.Log.Warning($"Move on the disabled or inactive character controller of '{Name}' was ignored.");
            warnedInactive = true;
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            World.Log.Warning($"Character controller '{Name}' was asked to move by {motion}; it stays put.");
            motion = Vector3.Zero;
        }

        var shape = BuildShape();
        var wasGrounded = IsGrounded;
        var reach = motion.Length() + stepOffset + skinWidth + 0.05f;
        World.Physics.GatherObstacles(shape.Bounds.Expanded(reach), Transform, obstacles);

        var flags = CollisionFlags.None;
        var offset = Slide(shape, Vector3.Zero, motion, ref flags);

        // Blocked at the sides while on the ground: try stepping over (up, across, down).
        var across = new Vector3(motion.X, 0f, motion.Z);
        if (stepOffset > 0f && (flags & CollisionFlags.Sides) != 0 && (wasGrounded || (flags & CollisionFlags.Below) != 0)
            && motion.Y <= 0f && across.LengthSquared() > 1e-12f)
        {
            var scratch = CollisionFlags.None;
            var lifted = Slide(shape, Vector3.Zero, new Vector3(0f, stepOffset, 0f), ref scratch);
            var sideFlags = CollisionFlags.None;
            var moved = Slide(shape, lifted, across, ref sideFlags);
            var downFlags = CollisionFlags.None;
            var landed = Slide(shape, moved, new Vector3(0f, motion.Y - lifted.Y, 0f), ref downFlags);
            var dir = Vector3.Normalize(across);
            if ((downFlags & CollisionFlags.Below) != 0 && landed.Y <= stepOffset + 1e-4f
                && Vector3.Dot(landed, dir) > Vector3.Dot(offset, dir) + 1e-4f)
            {
                offset = landed;
                flags = CollisionFlags.Below | (sideFlags & CollisionFlags.Sides);
            }
        }

        // Resting on the ground without pressing into it still counts as grounded.
        if ((flags & CollisionFlags.Below) == 0 && motion.Y <= 0f && skinWidth > 0f)
        {
            var probe = shape;
            probe.Translate(offset + new Vector3(0f, -skinWidth, 0f));
            if (TouchesFloor(probe)) flags |= CollisionFlags.Below;
        }

        if (offset != Vector3.Zero) Transform.Position += offset;
        var dt = World.Time.InFixedStep ? World.Time.FixedDelta : World.Time.Delta;
        Velocity = dt > 0f ? offset / dt : Vector3.Zero;
        CollisionFlags = flags;
        obstacles.Clear();
        return flags;
    }

    /// <summary>Moves the capsule (already displaced by <paramref name="offset"/>) in small steps, pushing it out after each.</summary>
    private Vector3 Slide(in Shape shape, Vector3 offset, Vector3 motion, ref CollisionFlags flags)
    {
        var length = motion.Length();
        var stepLength = MathF.Max(shape.Radius * 0.5f, 0.01f);
        var steps = (int)Math.Clamp(MathF.Ceiling(length / stepLength), 1f, MaxSubsteps);
        var increment = motion / steps;
        var moved = shape;
        moved.Translate(offset);
        for (var i = 0; i < steps; i++)
        {
            moved.Translate(increment);
            offset += increment;
            var touched = CollisionFlags.None;
            offset += PushOut(ref moved, ref touched);
            flags |= touched;
            // Once down on the ground (or up against a ceiling) the rest of the move keeps only
            // its other parts; otherwise a later step could carry the capsule past a thin ledge.
            if ((touched & CollisionFlags.Below) != 0 && increment.Y < 0f) increment.Y = 0f;
            if ((touched & CollisionFlags.Above) != 0 && increment.Y > 0f) increment.Y = 0f;
        }
        return offset;
    }

    /// <summary>Pushes the capsule out of every obstacle it overlaps; returns the total push.</summary>
    private Vector3 PushOut(ref Shape capsule, ref CollisionFlags flags)
    {
        var total = Vector3.Zero;
        for (var iteration = 0; iteration < ResolveIterations; iteration++)
        {
            var pushed = false;
            for (var k = 0; k < obstacles.Count; k++)
            {
                var obstacle = obstacles[k];
                if (!ShapeQueries.Penetration(capsule, obstacle, out var n, out var depth) || depth <= ContactSlop) continue;
                Vector3 push;
                if (n.Y > FloorMinY)
                {
                    if (IsFloor(capsule, obstacle, n, depth, out var onFace))
                    {
                        flags |= CollisionFlags.Below;
                        // Straight up, so standing on a slope does not creep down it.
                        push = new Vector3(0f, onFace ? depth / n.Y : LiftOffEdge(capsule, n, depth), 0f);
                    }
                    else
                    {
                        flags |= CollisionFlags.Sides;
                        // Level, so walking into a steep slope does not climb it.
                        var level = new Vector3(n.X, 0f, n.Z);
                        var l2 = level.LengthSquared();
                        push = l2 > 0.01f ? level * (depth / l2) : n * depth;
                    }
                }
                else
                {
                    flags |= n.Y < -FloorMinY ? CollisionFlags.Above : CollisionFlags.Sides;
                    push = n * depth;
                }
                capsule.Translate(push);
                total += push;
                pushed = true;
            }
            if (!pushed) break;
        }
        return total;
    }

    private bool TouchesFloor(in Shape capsule)
    {
        for (var k = 0; k < obstacles.Count; k++)
        {
            var obstacle = obstacles[k];
            if (ShapeQueries.Penetration(capsule, obstacle, out var n, out var depth) && depth > ContactSlop
                && n.Y > FloorMinY && IsFloor(capsule, obstacle, n, depth, out _))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a contact under the capsule holds it up: the surface there must be walkable, and
    /// either the contact itself is, or it is a ledge no higher than the step offset above the
    /// feet (a box edge under the rounded bottom). <paramref name="onFace"/> says the contact
    /// lies on one flat face, where lifting by depth / n.Y is exact.
    /// </summary>
    private bool IsFloor(in Shape capsule, in Shape obstacle, Vector3 n, float depth, out bool onFace)
    {
        var r = capsule.Radius;
        var contact = capsule.A - n * (r - depth);
        var surface = SurfaceNormal(obstacle, contact, n, depth, out onFace);
        if (surface.Y < minFloorY) return false;
        if (n.Y >= minFloorY) return true;
        var ledgeHeight = contact.Y - (capsule.A.Y - r);
        return ledgeHeight <= stepOffset + 1e-4f;
    }

    /// <summary>
    /// The normal of the obstacle's surface at a contact point: for a box, the most upward of
    /// the faces the point lies on (an edge or corner belongs to its top face); for rounded
    /// shapes the contact normal itself.
    /// </summary>
    private static Vector3 SurfaceNormal(in Shape obstacle, Vector3 contact, Vector3 n, float depth, out bool onFace)
    {
        onFace = true;
        if (obstacle.Kind != ShapeKind.Box) return n;
        var local = obstacle.ToLocal(contact);
        var tolerance = 1e-3f + depth;
        var best = n;
        var found = 0;
        for (var i = 0; i < 3; i++)
        {
            var coord = i == 0 ? local.X : i == 1 ? local.Y : local.Z;
            var half = i == 0 ? obstacle.Half.X : i == 1 ? obstacle.Half.Y : obstacle.Half.Z;
            if (MathF.Abs(coord) < half - tolerance) continue;
            var face = obstacle.Axis(i) * (coord >= 0f ? 1f : -1f);
            if (Vector3.Dot(face, n) <= 0f) continue;
            if (found == 0 || face.Y > best.Y) best = face;
            found++;
        }
        if (found == 0) return n;
        onFace = Vector3.Dot(best, n) > 0.999f;
        return best;
    }

    /// <summary>Lift that puts the rounded bottom just on top of a ledge point (exact for an edge, unlike depth / n.Y).</summary>
    private static float LiftOffEdge(in Shape capsule, Vector3 n, float depth)
    {
        var r = capsule.Radius;
        var contact = capsule.A - n * (r - depth);
        var dx = capsule.A.X - contact.X;
        var dz = capsule.A.Z - contact.Z;
        var level2 = dx * dx + dz * dz;
        if (level2 >= r * r) return depth / n.Y;
        return MathF.Max(0f, MathF.Sqrt(r * r - level2) - (capsule.A.Y - contact.Y)) + ContactSlop;
    }
}
