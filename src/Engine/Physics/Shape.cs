using System.Numerics;

namespace Forecourt.Engine.Physics;

internal enum ShapeKind : byte
{
    /// <summary>A segment swept by a radius: a capsule, or a sphere when both ends meet.</summary>
    Round,
    /// <summary>An oriented box.</summary>
    Box,
}

/// <summary>
/// A collider's shape in world space, taken from its transform at one moment. Spheres are
/// capsules with a zero-length segment, so every pair test has one rounded case.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 Center;

    // Round: the core segment and the radius around it.
    public Vector3 A;
    public Vector3 B;
    public float Radius;

    // Box: orthonormal axes and the half extents along them.
    public Vector3 Axis0;
    public Vector3 Axis1;
    public Vector3 Axis2;
    public Vector3 Half;

    public static Shape Round(Vector3 a, Vector3 b, float radius) => new()
    {
        Kind = ShapeKind.Round,
        Center = (a + b) * 0.5f,
        A = a,
        B = b,
        Radius = radius,
    };

    public static Shape Box(Vector3 center, Vector3 axis0, Vector3 axis1, Vector3 axis2, Vector3 half) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        Axis0 = axis0,
        Axis1 = axis1,
        Axis2 = axis2,
        Half = half,
    };

    public readonly Vector3 Axis(int i) => i == 0 ? Axis0 : i == 1 ? Axis1 : Axis2;

    public readonly Bounds Bounds
    {
        get
        {
            if (Kind == ShapeKind.Round)
                return Bounds.FromMinMax(Vector3.Min(A, B) - new Vector3(Radius), Vector3.Max(A, B) + new Vector3(Radius));
            var e = Vector3.Abs(Axis0) * Half.X + Vector3.Abs(Axis1) * Half.Y + Vector3.Abs(Axis2) * Half.Z;
            return new Bounds(Center, e * 2f);
        }
    }

    public void Translate(Vector3 delta)
    {
        Center += delta;
        A += delta;
        B += delta;
    }

    /// <summary>World point to the box's own frame (axes and origin at its centre).</summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, Axis0), Vector3.Dot(d, Axis1), Vector3.Dot(d, Axis2));
    }

    public readonly Vector3 DirectionToWorld(Vector3 local) => Axis0 * local.X + Axis1 * local.Y + Axis2 * local.Z;
}
