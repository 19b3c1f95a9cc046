using System.Numerics;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Rendering;

/// <summary>
/// Triangles to draw: one of the <see cref="PrimitiveShape"/>s, or procedural vertices with
/// normals, optional vertex colours and texture coordinates, and indices. A triangle's front
/// is the side that cross(b - a, c - a) points to; the renderer culls the back unless the
/// material is double-sided. After changing the arrays in place call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[]? uvs;
    private Color[]? colors;
    private int[] indices = [];

    // One built copy of each shape's geometry: meshes of the same shape share its arrays, which
    // nothing can write to (SetData gives a mesh arrays of its own).
    private static readonly Mesh?[] Templates = new Mesh?[Enum.GetValues<PrimitiveShape>().Length];

    public Mesh() { }

    /// <summary>A new mesh of a built-in shape (see <see cref="PrimitiveShape"/> for the sizes).</summary>
    public static Mesh Create(PrimitiveShape shape)
    {
        var i = (int)shape;
        if ((uint)i >= (uint)Templates.Length) throw new ArgumentOutOfRangeException(nameof(shape));
        var t = Volatile.Read(ref Templates[i]);
        if (t is null)
        {
            t = PrimitiveMeshes.Build(shape);
            t = Interlocked.CompareExchange(ref Templates[i], t, null) ?? t;
        }
        return new Mesh
        {
            vertices = t.vertices,
            normals = t.normals,
            uvs = t.uvs,
            colors = t.colors,
            indices = t.indices,
            BoundsMin = t.BoundsMin,
            BoundsMax = t.BoundsMax,
            Shape = shape,
            Name = shape.ToString(),
            sharedArrays = true,
        };
    }

    private bool sharedArrays;

    /// <summary>
    /// A sphere like <see cref="PrimitiveShape.Sphere"/> (24 segments around, 16 rings from pole
    /// to pole) with other counts: a lighter one for spheres too small on screen to show the difference.
    /// </summary>
    public static Mesh CreateSphere(int segments, int rings)
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), $"A sphere needs at least 3 segments and 2 rings, not {segments} and {rings}.");
        var m = PrimitiveMeshes.Sphere(segments, rings);
        m.Name = $"Sphere {segments}x{rings}";
        return m;
    }

    public string Name { get; set; } = "Mesh";

    /// <summary>The built-in shape this mesh was made as; null for procedural meshes.</summary>
    public PrimitiveShape? Shape { get; private set; }

    /// <summary>Bumped by every change so the renderer uploads the mesh again. Built-in shapes start at 0.</summary>
    public int Version { get; private set; }

    /// <summary>True for a built-in shape that was never changed; the renderer shares one copy of those.</summary>
    public bool IsUnchangedPrimitive => Shape is not null && Version == 0;

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<Vector2>? Uvs => uvs;
    public IReadOnlyList<Color>? Colors => colors;
    public IReadOnlyList<int> Indices => indices;

    public int VertexCount => vertices.Length;
    public int TriangleCount => indices.Length / 3;

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>
    /// Replaces the mesh data. Missing normals are computed smooth from the triangles; colours
    /// and texture coordinates, when given, need one entry per vertex.
    /// </summary>
    public void SetData(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"Indices come in threes; got {indices.Length}.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        if (normals is not null && normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex.", nameof(normals));
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException("One colour per vertex.", nameof(colors));
        if (uvs is not null && uvs.Length != vertices.Length) throw new ArgumentException("One texture coordinate per vertex.", nameof(uvs));
        sharedArrays = false;
        this.vertices = vertices;
        this.indices = indices;
        this.colors = colors;
        this.uvs = uvs;
        this.normals = normals ?? new Vector3[vertices.Length];
        if (normals is null) RecalculateNormals();
        else MarkChanged();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' fronts.</summary>
    public void RecalculateNormals()
    {
        if (normals.Length != vertices.Length || sharedArrays) normals = new Vector3[vertices.Length];
        sharedArrays = false;
        Array.Clear(normals);
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        MarkChanged();
    }

    /// <summary>Call after editing the arrays passed to <see cref="SetData"/>.</summary>
    public void MarkChanged()
    {
        Version++;
        if (vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
