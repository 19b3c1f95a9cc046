/*
 * An immutable box held as a centre and half-size, from which size and corners are derived on
 * demand. Both tests compare centre distances with half-sizes on each axis, so points on a face
 * are contained and touching boxes intersect.
 */
using System.Numerics;

namespace Forecourt.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        // Abs lets a negative size describe the same box, so FromMinMax also accepts swapped
        // corners.
        Extents = Vector3.Abs(size) * 0.5f;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 Center { get; }

    /// <summary>Half the size.</summary>
    public Vector3 Extents { get; }

    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(other.Center - Center);
        // Half-sizes 1 and 2 on an axis still meet at centre distance 3.
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>These bounds grown by <paramref name="amount"/> on every side.</summary>
    public Bounds Expanded(float amount) => new(Center, Size + new Vector3(amount * 2f));

    public override string ToString() => $"Bounds(center {Center}, size {Size})";
}
