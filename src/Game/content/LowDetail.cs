using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace TorvexGame.Content;

/// <summary>
/// The low-detail version of a detailed thing: the parts it keeps baked into one mesh in the
/// thing's own space, each part's colour in its vertices, round parts with fewer sides, drawn
/// with one white material; the original parts become the full-detail version. Things built
/// alike get equal meshes, which the renderer keeps on the GPU once.
/// </summary>
public static class LowDetail
{
    private const int RoundSides = 8;

    /// <summary>The name of the child that draws the baked low version.</summary>
    public const string LowName = "LowDetail";

    // Shared by every low-detail mesh: plain data.
    private static readonly Mesh Cylinder = Prism(RoundSides);
    private static readonly Mesh Sphere = Mesh.CreateSphere(RoundSides, 6);

    /// <summary>
    /// Makes <paramref name="root"/> a detailed thing of <paramref name="radius"/> around
    /// <paramref name="center"/> (its own space): the <paramref name="full"/> parts are drawn while
    /// it is large on screen, the <paramref name="baked"/> ones (solid, opaque parts of it) are baked
    /// into a child "LowDetail" drawn while it is small. Returns the marker.
    /// </summary>
    public static DetailLevels Add(SceneObject root, IReadOnlyList<MeshRenderer> full, IReadOnlyList<MeshRenderer> baked, Vector3 center, float radius, float switchPixels)
    {
        var levels = root.AddComponent<DetailLevels>();
        levels.Center = center;
        levels.Radius = radius;
        levels.SwitchPixels = switchPixels;
        foreach (var r in full) levels.Assign(r, DetailBand.Full);
        if (baked.Count == 0) return levels;
        var low = new SceneObject(LowName, root.Transform);
        var renderer = low.AddComponent<MeshRenderer>();
        renderer.Mesh = Bake(root.Transform, baked);
        renderer.Material = new Material(Color.White, Material.Lit) { Name = "LowDetail" };
        renderer.CastShadows = false;
        levels.Assign(renderer, DetailBand.Low);
        return levels;
    }

    /// <summary>
    /// The same, with the sphere that stands for the thing fitted round the baked parts where they
    /// stand now, so the switch goes by the size the low version shows at.
    /// </summary>
    public static DetailLevels Add(SceneObject root, IReadOnlyList<MeshRenderer> full, IReadOnlyList<MeshRenderer> baked, float switchPixels)
    {
        var levels = Add(root, full, baked, Vector3.Zero, 1f, switchPixels);
        if (root.Transform.Find(LowName)?.SceneObject.GetComponent<MeshRenderer>()?.Mesh is { VertexCount: > 0 } mesh)
        {
            levels.Center = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
            levels.Radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f;
        }
        return levels;
    }

    /// <summary>
    /// Gives a round part that changes in play (a lamp that lights up) a low version of its own
    /// instead of a place in the baked mesh: a sibling with fewer sides drawing with the part's
    /// very material, so a colour set on it shows at every distance. Returns the sibling.
    /// </summary>
    public static MeshRenderer AddLowCopy(DetailLevels levels, MeshRenderer part)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(part);
        var t = part.Transform;
        var copy = new SceneObject(t.SceneObject.Name + LowName, t.Parent);
        copy.Transform.LocalPosition = t.LocalPosition;
        copy.Transform.LocalRotation = t.LocalRotation;
        copy.Transform.LocalScale = t.LocalScale;
        var renderer = copy.AddComponent<MeshRenderer>();
        renderer.Mesh = Fewer(part.Mesh);
        renderer.Material = part.Material;
        renderer.CastShadows = false;
        levels.Assign(part, DetailBand.Full);
        levels.Assign(renderer, DetailBand.Low);
        return renderer;
    }

    /// <summary>The parts as one mesh in <paramref name="root"/>'s space, colours in the vertices.</summary>
    public static Mesh Bake(Transform root, IReadOnlyList<MeshRenderer> parts)
    {
        Matrix4x4.Invert(root.LocalToWorld, out var toRoot);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        foreach (var part in parts)
        {
            if (Fewer(part.Mesh) is not { } source) continue;
            var m = part.Transform.LocalToWorld * toRoot;
            var turn = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            var tint = part.Material?.Color ?? Color.White;
            var first = vertices.Count;
            for (var v = 0; v < source.VertexCount; v++)
            {
                vertices.Add(Vector3.Transform(source.Vertices[v], m));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(source.Normals[v], turn)));
                colors.Add(source.Colors is { } c ? Multiply(c[v], tint) : tint);
            }
            foreach (var i in source.Indices) indices.Add(first + i);
        }
        var baked = new Mesh { Name = "LowDetail" };
        baked.SetData(vertices.ToArray(), indices.ToArray(), normals.ToArray(), colors.ToArray());
        return baked;
    }

    /// <summary>A built-in round mesh with fewer sides; any other mesh as it is.</summary>
    private static Mesh? Fewer(Mesh? mesh) => mesh is { IsUnchangedPrimitive: true } ? mesh.Shape switch
    {
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Sphere => Sphere,
        _ => mesh,
    } : mesh;

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The built-in cylinder's shape (radius 0.5, from -1 to 1 along Y) with <paramref name="sides"/> sides.</summary>
    private static Mesh Prism(int sides)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        for (var s = 0; s <= sides; s++)
        {
            var (sin, cos) = MathF.SinCos(s * MathF.Tau / sides);
            var n = new Vector3(cos, 0f, sin);
            vertices.Add(new Vector3(cos * 0.5f, -1f, sin * 0.5f));
            vertices.Add(new Vector3(cos * 0.5f, 1f, sin * 0.5f));
            normals.Add(n);
            normals.Add(n);
        }
        for (var s = 0; s < sides; s++)
        {
            var a = s * 2;
            Triangle(vertices, normals, indices, a, a + 2, a + 3);
            Triangle(vertices, normals, indices, a, a + 3, a + 1);
        }
        foreach (var y in new[] { 1f, -1f })
        {
            var centre = vertices.Count;
            vertices.Add(new Vector3(0f, y, 0f));
            normals.Add(new Vector3(0f, y, 0f));
            for (var s = 0; s <= sides; s++)
            {
                var (sin, cos) = MathF.SinCos(s * MathF.Tau / sides);
                vertices.Add(new Vector3(cos * 0.5f, y, sin * 0.5f));
                normals.Add(new Vector3(0f, y, 0f));
            }
            for (var s = 0; s < sides; s++) Triangle(vertices, normals, indices, centre, centre + 1 + s, centre + 2 + s);
        }
        var mesh = new Mesh { Name = "LowCylinder" };
        mesh.SetData(vertices.ToArray(), indices.ToArray(), normals.ToArray());
        return mesh;
    }

    /// <summary>Adds a triangle wound so that its front faces the way its vertices' normals point.</summary>
    private static void Triangle(List<Vector3> p, List<Vector3> n, List<int> indices, int a, int b, int c)
    {
        var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
        indices.AddRange([a, b, c]);
    }
}
