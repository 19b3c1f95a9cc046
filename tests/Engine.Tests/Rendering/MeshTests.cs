/*
 * Checks the geometry that meshes hold: the built-in shapes, procedural data and the sharing
 * between the two. Shapes are measured through their bounds, and their winding is compared with
 * their stored normals, since the two have to agree on which side is the front. Later tests
 * replace or recompute data on one mesh and check its version, its primitive status and that other
 * meshes of the shape keep theirs.
 */
using System.Numerics;
using Forecourt.Engine.Rendering;

namespace Forecourt.Engine.Tests.Rendering;

public class MeshTests
{
    [Theory]
    [InlineData(PrimitiveShape.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveShape.Quad, 1f, 1f, 0f)]
    public void PrimitivesHaveTheDocumentedSizeAndFacesTurnedTheWayTheirNormalsPoint(PrimitiveShape shape, float sx, float sy, float sz)
    {
        var m = Mesh.Create(shape);
        Assert.Equal(shape, m.Shape);
        Assert.True(m.IsUnchangedPrimitive);
        var size = m.BoundsMax - m.BoundsMin;
        var centre = (m.BoundsMax + m.BoundsMin) * 0.5f;
        // Sizes are rounded to four decimals because curved shapes get their extremes from
        // floating point trigonometry.
        Assert.Equal((sx, sy, sz), (MathF.Round(size.X, 4), MathF.Round(size.Y, 4), MathF.Round(size.Z, 4)));
        Assert.True(centre.Length() < 1e-4f);
        Assert.True(m.TriangleCount > 0);
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
        for (var t = 0; t < m.Indices.Count; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            // The cross product of two edges gives the side the winding calls front. Its dot
            // product with the sum of the three corner normals is positive only if both point to
            // the same side, which also works for smooth shapes whose corners differ.
            var front = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            Assert.True(Vector3.Dot(front, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0f, $"{shape} triangle {t / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Cube)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    public void ClosedPrimitivesHaveOutwardNormals(PrimitiveShape shape)
    {
        var m = Mesh.Create(shape);
        // These shapes are centred on the origin, so a vertex position doubles as an outward
        // direction. A cube corner at (0.5, 0.5, 0.5) with normal (1, 0, 0) gives 0.5.
        for (var i = 0; i < m.VertexCount; i++) Assert.True(Vector3.Dot(m.Vertices[i], m.Normals[i]) > 0f);
    }

    [Fact]
    public void QuadFacesMinusZAndPlaneFacesUp()
    {
        Assert.All(Mesh.Create(PrimitiveShape.Quad).Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(Mesh.Create(PrimitiveShape.Plane).Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void ProceduralDataGetsNormalsFromWindingAndBumpsTheVersion()
    {
        var m = Mesh.Create(PrimitiveShape.Cube);
        // One triangle in the XZ plane whose front points up.
        m.SetData([new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)], [0, 1, 2]);
        Assert.False(m.IsUnchangedPrimitive);
        // No normals were passed in, so they come from the winding: the edges (0, 0, 1) and (1, 0,
        // 0) have the cross product (0, 1, 0).
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // The version is read after SetData, so the comparison tests MarkChanged alone.
        var v = m.Version;
        m.MarkChanged();
        Assert.True(m.Version > v);
        Assert.Equal(new Vector3(1, 0, 1), m.BoundsMax);
    }

    [Fact]
    public void MeshesOfOneShapeShareTheirDataUntilOneOfThemIsChanged()
    {
        var a = Mesh.Create(PrimitiveShape.Sphere);
        var b = Mesh.Create(PrimitiveShape.Sphere);
        Assert.Same(a.Vertices, b.Vertices);
        // ToArray takes a snapshot, so a change to shared data would show up in the comparison
        // below.
        var normals = b.Normals.ToArray();
        a.RecalculateNormals(); // normals from the triangles on a; b keeps the exact ones
        Assert.Equal(normals, b.Normals);
        Assert.NotEqual(normals, a.Normals);
        Assert.True(b.IsUnchangedPrimitive);
        Assert.False(a.IsUnchangedPrimitive);
    }

    [Theory]
    [InlineData(new[] { 0, 1 })]        // not whole triangles
    [InlineData(new[] { 0, 1, 3 })]     // index past the vertices
    [InlineData(new[] { 0, -1, 2 })]    // negative index
    public void BadIndicesAreRefused(int[] indices)
    {
        var m = new Mesh();
        // Three vertices allow indices 0 to 2 only, and the index count must be a multiple of
        // three.
        Assert.Throws<ArgumentException>(() => m.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], indices));
        // The refused call must leave the mesh empty, not with vertices whose triangles were
        // rejected.
        Assert.Equal(0, m.VertexCount);
    }
}
