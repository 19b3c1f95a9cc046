using System.Numerics;
using Forecourt.Engine;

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

    /// <summary>A child object showing a procedural mesh, drawn from both sides.</summary>
    public static SceneObject MeshPart(string name, Transform parent, Mesh mesh, Vector3 localPosition, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        var paint = Paint(color);
        paint.DoubleSided = true;
        renderer.Material = paint;
        return o;
    }

    public static Material Paint(Color color) =>
        new(color, color.A < 0.999f ? Material.Transparent : Material.Lit) { Name = "Paint" };
}
