using System.Numerics;

namespace Forecourt.Engine.Physics;

/// <summary>
/// A capsule in the object's space along its X, Y or Z axis (<see cref="Direction"/> 0, 1, 2).
/// <see cref="Height"/> is the full length including both rounded ends; a height below twice
/// the radius is a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center { get => center; set { center = Finite(value); ShapeChanged(); } }
    public float Radius { get => radius; set { radius = Magnitude(value); ShapeChanged(); } }
    public float Height { get => height; set { height = Magnitude(value); ShapeChanged(); } }

    /// <summary>0 = X, 1 = Y, 2 = Z; other values are clamped into that range.</summary>
    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override Shape BuildShape()
    {
        Placement(center, out var c, out var q, out var scale);
        var (axis, along, across) = direction switch
        {
            0 => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
            2 => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        return Capsule(c, Vector3.Transform(axis, q), height * along, radius * across);
    }
}
