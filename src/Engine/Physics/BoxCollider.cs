using System.Numerics;

namespace Forecourt.Engine.Physics;

/// <summary>A box in the object's space, turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = Finite(value); ShapeChanged(); } }

    /// <summary>Full edge lengths before scaling.</summary>
    public Vector3 Size { get => size; set { size = Magnitude(value); ShapeChanged(); } }

    internal override Shape BuildShape()
    {
        Placement(center, out var c, out var q, out var scale);
        return Shape.Box(c,
            Vector3.Transform(Vector3.UnitX, q),
            Vector3.Transform(Vector3.UnitY, q),
            Vector3.Transform(Vector3.UnitZ, q),
            size * scale * 0.5f);
    }
}
