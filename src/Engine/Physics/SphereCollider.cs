using System.Numerics;

namespace Forecourt.Engine.Physics;

/// <summary>A sphere in the object's space; non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = Finite(value); ShapeChanged(); } }
    public float Radius { get => radius; set { radius = Magnitude(value); ShapeChanged(); } }

    internal override Shape BuildShape()
    {
        Placement(center, out var c, out _, out var scale);
        return Shape.Round(c, c, radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}
