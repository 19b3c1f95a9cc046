using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;

namespace TorvexGame.Content;

/// <summary>Builds the visible pieces of props, cars and people out of primitive meshes.</summary>
public static class Shapes
{
    /// <summary>A child object showing a primitive of the given size and colour (blended when the colour is see-through).</summary>
    public static SceneObject Part(string name, Transform parent, PrimitiveShape shape, Vector3 localPosition, Vector3 scale, Color color, Vector3? eulerDegrees = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = scale;
        if (eulerDegrees is { } e) o.Transform.LocalEulerAngles = e;
        MeshRenderer.AddTo(o, shape, Paint(color));
        return o;
    }

    public static SceneObject Box(string name, Transform parent, Vector3 localPosition, Vector3 size, Color color) =>
        Part(name, parent, PrimitiveShape.Cube, localPosition, size, color);

    /// <summary>A box that is also solid: the collider covers exactly what is drawn.</summary>
    public static SceneObject SolidBox(string name, Transform parent, Vector3 localPosition, Vector3 size, Color color)
    {
        var o = Box(name, parent, localPosition, size, color);
        o.AddComponent<BoxCollider>(); // a unit box, scaled with the transform
        return o;
    }

    /// <summary>A child object showing a procedural mesh, drawn from both sides (glass shows its far side through its near one).</summary>
    public static SceneObject MeshPart(string name, Transform parent, Mesh mesh, Vector3 localPosition, Color color)
    {
        var o = Solid(name, parent, mesh, localPosition, color);
        o.GetComponent<MeshRenderer>()!.Material!.DoubleSided = true;
        return o;
    }

    /// <summary>A child object showing a closed procedural mesh, drawn from the outside only.</summary>
    public static SceneObject Solid(string name, Transform parent, Mesh mesh, Vector3 localPosition, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = Paint(color);
        return o;
    }

    /// <summary>A square-section bar of <paramref name="thickness"/> from <paramref name="from"/> to <paramref name="to"/> (local points): pillars, frames, rails.</summary>
    public static SceneObject Strut(string name, Transform parent, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var along = to - from;
        var length = along.Length();
        var o = Box(name, parent, (from + to) * 0.5f, new Vector3(thickness, MathF.Max(length, 1e-4f), thickness), color);
        if (length > 1e-5f) o.Transform.LocalRotation = FromUp(along / length);
        return o;
    }

    /// <summary>The shortest turn that takes +Y onto <paramref name="direction"/> (a unit vector).</summary>
    public static Quaternion FromUp(Vector3 direction)
    {
        var dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>A flat picture of <paramref name="size"/> (width, height), facing -Z of its parent, unlit so it glows like a screen or a lit sign.</summary>
    public static SceneObject Picture(string name, Transform parent, Vector3 localPosition, Vector2 size, Texture texture, Vector3? eulerDegrees = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        if (eulerDegrees is { } e) o.Transform.LocalEulerAngles = e;
        var material = new Material(Color.White, Material.Unlit) { Name = texture.Name, Texture = texture };
        MeshRenderer.AddTo(o, PrimitiveShape.Quad, material).CastShadows = false;
        return o;
    }

    public static Material Paint(Color color) =>
        new(color, color.A < 0.999f ? Material.Transparent : Material.Lit) { Name = "Paint" };
}
