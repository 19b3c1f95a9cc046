/*
 * Builds vertex and index data for the built-in shapes. Each shape is put together from three
 * generators: flat quads, flat discs, and a lathe that sweeps a profile of rings around the Y
 * axis. They all write into one Builder, which hands out vertex indices and becomes a Mesh at the
 * end. The generators need not care about winding, because Builder.Triangle turns each triangle to
 * match its vertex normals; vertices and their normals must therefore be added before the
 * triangles that use them.
 */
using System.Numerics;

namespace Forecourt.Engine.Rendering;

/// <summary>Builds the geometry of the built-in shapes in engine space.</summary>
internal static class PrimitiveMeshes
{
    /// <summary>
    /// Steps around the Y axis for the built-in round shapes. Disc reads it directly while Lathe
    /// takes a parameter, so the cylinder passes this same value to make wall and caps meet vertex
    /// for vertex.
    /// </summary>
    private const int Segments = 24;

    /// <summary>
    /// The quad axes passed here are half-extents, so the plane's 5 gives a side of 10. An
    /// undefined enum value throws before a mesh is made.
    /// </summary>
    public static Mesh Build(PrimitiveShape shape)
    {
        var b = new Builder();
        switch (shape)
        {
            case PrimitiveShape.Cube: Cube(b); break;
            case PrimitiveShape.Sphere: Lathe(b, SphereProfile(0.5f, 0f, 0f, 16), Segments); break;
            case PrimitiveShape.Cylinder: Cylinder(b); break;
            case PrimitiveShape.Capsule: Lathe(b, CapsuleProfile(), Segments); break;
            case PrimitiveShape.Plane: Quad(b, new Vector3(0, 0, 0), new Vector3(5, 0, 0), new Vector3(0, 0, 5), Vector3.UnitY); break;
            case PrimitiveShape.Quad: Quad(b, Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), -Vector3.UnitZ); break;
            default: throw new ArgumentOutOfRangeException(nameof(shape));
        }
        return b.ToMesh();
    }

    /// <summary>The built-in sphere's shape with other counts of segments around and rings from pole to pole.</summary>
    public static Mesh Sphere(int segments, int rings)
    {
        // Both counts divide an angle, so they must be positive. 24 segments and 16 rings give 17
        // x 25 = 425 vertices.
        var b = new Builder();
        Lathe(b, SphereProfile(0.5f, 0f, 0f, rings), segments);
        return b.ToMesh();
    }

    /// <summary>
    /// On each face u x v points against the normal. Keeping that relation when changing an axis
    /// stops the texture from appearing mirrored on that face.
    /// </summary>
    private static void Cube(Builder b)
    {
        // Each face: centre, the two half-extent axes across it, its outward normal.
        Quad(b, new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), new Vector3(0, 0.5f, 0), Vector3.UnitX);
        Quad(b, new Vector3(-0.5f, 0, 0), new Vector3(0, 0, -0.5f), new Vector3(0, 0.5f, 0), -Vector3.UnitX);
        Quad(b, new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), Vector3.UnitY);
        Quad(b, new Vector3(0, -0.5f, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, -0.5f), -Vector3.UnitY);
        Quad(b, new Vector3(0, 0, 0.5f), new Vector3(-0.5f, 0, 0), new Vector3(0, 0.5f, 0), Vector3.UnitZ);
        Quad(b, new Vector3(0, 0, -0.5f), new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), -Vector3.UnitZ);
    }

    private static void Quad(Builder b, Vector3 centre, Vector3 u, Vector3 v, Vector3 normal)
    {
        // The four corners belong to this quad alone, so neighbouring cube faces keep their own
        // flat normals: 24 vertices for a cube, not 8. Texture v is 1 on the -v edge and 0 on the
        // +v edge, as picture rows run downwards.
        var i0 = b.Add(centre - u - v, normal, new Vector2(0, 1));
        var i1 = b.Add(centre + u - v, normal, new Vector2(1, 1));
        var i2 = b.Add(centre + u + v, normal, new Vector2(1, 0));
        var i3 = b.Add(centre - u + v, normal, new Vector2(0, 0));
        b.Triangle(i0, i1, i2);
        b.Triangle(i0, i2, i3);
    }

    private static void Cylinder(Builder b)
    {
        // Both wall rings have purely radial normals. The discs add their own rim vertices with
        // vertical normals, which keeps the edge hard in the shading.
        Lathe(b, [(0.5f, -1f, new Vector2(1, 0)), (0.5f, 1f, new Vector2(1, 0))], Segments);
        Disc(b, 1f, Vector3.UnitY);
        Disc(b, -1f, -Vector3.UnitY);
    }

    private static void Disc(Builder b, float y, Vector3 normal)
    {
        var centre = b.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = b.Positions.Count;
        // The rim's end point is stored twice, at s = 0 and s = Segments, so the fan below can use
        // first + s + 1 without wrapping round.
        for (var s = 0; s <= Segments; s++)
        {
            var a = s * MathF.Tau / Segments;
            var (sin, cos) = MathF.SinCos(a);
            b.Add(new Vector3(cos * 0.5f, y, sin * 0.5f), normal, new Vector2(0.5f + cos * 0.5f, 0.5f - sin * 0.5f));
        }
        for (var s = 0; s < Segments; s++) b.Triangle(centre, first + s, first + s + 1);
    }

    /// <summary>Profile rings from bottom to top: radius, height and the (radial, vertical) normal.</summary>
    private static (float R, float Y, Vector2 N)[] SphereProfile(float radius, float yLow, float yHigh, int rings)
    {
        // The lower half sits at yLow, the upper half at yHigh (equal for a sphere, apart for a capsule).
        var list = new List<(float, float, Vector2)>();
        for (var i = 0; i <= rings; i++)
        {
            // phi runs from -90 to +90 degrees. With 16 rings, i = 0 is the bottom pole, i = 8 the
            // equator and i = 16 the top pole.
            var phi = -MathF.PI / 2 + MathF.PI * i / rings;
            var (sin, cos) = MathF.SinCos(phi);
            var centre = phi <= 0 ? yLow : yHigh;
            list.Add((cos * radius, centre + sin * radius, new Vector2(cos, sin)));
            // A capsule gets the equator twice, once at each height, and the lathe joins the two
            // with the straight wall. With 16 rings that makes 18 profile entries, the middle two
            // at y -0.5 and 0.5.
            if (i == rings / 2 && yHigh != yLow) list.Add((cos * radius, yHigh + sin * radius, new Vector2(cos, sin)));
        }
        return list.ToArray();
    }

    /// <summary>
    /// The half-sphere centres lie at -0.5 and 0.5, so with the radius of 0.5 the shape reaches
    /// from y = -1 to 1.
    /// </summary>
    private static (float R, float Y, Vector2 N)[] CapsuleProfile() => SphereProfile(0.5f, -0.5f, 0.5f, 16);

    private static void Lathe(Builder b, (float R, float Y, Vector2 N)[] profile, int segments)
    {
        var first = b.Positions.Count;
        // One column more than segments: the seam has two vertices at the same place, with u = 0
        // and u = 1, so the texture does not run backwards across the last strip.
        var columns = segments + 1;
        var minY = profile[0].Y;
        // The lower bound avoids a division by zero in v when the profile has no height.
        var span = MathF.Max(profile[^1].Y - minY, 1e-4f);
        foreach (var (r, y, n) in profile)
            for (var s = 0; s <= segments; s++)
            {
                var a = s * MathF.Tau / segments;
                var (sin, cos) = MathF.SinCos(a);
                // The tiny upward nudge keeps Normalize from producing NaN for a zero profile
                // normal.
                var normal = Vector3.Normalize(new Vector3(cos * n.X, n.Y, sin * n.X) + new Vector3(0, 1e-7f, 0));
                b.Add(new Vector3(cos * r, y, sin * r), normal, new Vector2((float)s / segments, 1f - (y - minY) / span));
            }
        for (var ring = 0; ring + 1 < profile.Length; ring++)
            for (var s = 0; s < segments; s++)
            {
                // Vertices lie ring by ring, so adding columns moves one ring up. At a pole one
                // ring shrinks to a point, and Builder.Triangle drops one of the cell's two
                // triangles.
                var i0 = first + ring * columns + s;
                var i1 = i0 + 1;
                var i2 = i0 + columns;
                var i3 = i2 + 1;
                b.Triangle(i0, i1, i3);
                b.Triangle(i0, i3, i2);
            }
    }

    /// <summary>
    /// Positions, Normals and Uvs run in parallel: one index addresses the same vertex in each. Add
    /// keeps them equally long, so vertices should go in only through it.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Indices = new();

        public Mesh ToMesh()
        {
            var m = new Mesh();
            m.SetData(Positions.ToArray(), Indices.ToArray(), Normals.ToArray(), null, Uvs.ToArray());
            return m;
        }

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p);
            Normals.Add(n);
            Uvs.Add(uv);
            return Positions.Count - 1;
        }

        /// <summary>Adds a triangle turned so its front faces the way its vertex normals point.</summary>
        public void Triangle(int a, int b, int c)
        {
            var pa = Positions[a];
            // The cross product's length is twice the triangle's area, so the limit below drops
            // areas under about 5e-8.
            var face = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
            if (face.LengthSquared() < 1e-14f) return; // degenerate (a pole of a lathe)
            var n = Normals[a] + Normals[b] + Normals[c];
            // Swapping two corners reverses the winding. For the plane, the first triangle's cross
            // product points to -Y while its normals point to +Y, so i0, i1, i2 is stored as i0,
            // i2, i1.
            if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }
    }
}
