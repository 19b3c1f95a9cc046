namespace Forecourt.Engine.Rendering;

/// <summary>
/// Built-in meshes, all centred on the local origin: a cube of side 1; a sphere of diameter 1;
/// a cylinder of diameter 1 and height 2 along Y; a capsule of diameter 1 and height 2 along Y;
/// a plane of 10 x 10 on XZ facing +Y; a quad of 1 x 1 on XY facing -Z (towards a camera that
/// looks along +Z).
/// </summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}
