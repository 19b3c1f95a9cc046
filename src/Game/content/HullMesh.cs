using System.Numerics;
using Forecourt.Engine.Rendering;

namespace TorvexGame.Content;

/// <summary>
/// Flat-shaded convex solids from their corners and quad faces, the building block of the
/// low-poly look: every face keeps its own normal, so edges read crisply under the sun.
/// </summary>
public static class HullMesh
{
    /// <summary>Each quad (four corner indices, in order round the face) is turned to face away from the centre.</summary>
    public static Mesh Build(string name, Vector3[] corners, int[][] faces)
    {
        var centre = Vector3.Zero;
        foreach (var p in corners) centre += p;
        centre /= corners.Length;

        var vertices = new Vector3[faces.Length * 4];
        var normals = new Vector3[vertices.Length];
        var indices = new int[faces.Length * 6];
        for (var f = 0; f < faces.Length; f++)
        {
            var q = faces[f];
            Vector3 a = corners[q[0]], b = corners[q[1]], c = corners[q[2]], d = corners[q[3]];
            // The two diagonals' cross product is the face normal even when one edge has no length.
            var n = Vector3.Normalize(Vector3.Cross(c - a, d - b));
            var faceCentre = (a + b + c + d) * 0.25f;
            var flip = Vector3.Dot(n, faceCentre - centre) < 0f;
            if (flip) n = -n;
            for (var k = 0; k < 4; k++)
            {
                vertices[f * 4 + k] = corners[q[k]];
                normals[f * 4 + k] = n;
            }
            // Two triangles whose front, cross(b - a, c - a), points along the outward normal.
            int i0 = f * 4, i1 = f * 4 + 1, i2 = f * 4 + 2, i3 = f * 4 + 3;
            int[] tris = flip ? [i0, i2, i1, i0, i3, i2] : [i0, i1, i2, i0, i2, i3];
            tris.CopyTo(indices, f * 6);
        }
        var mesh = new Mesh { Name = name };
        mesh.SetData(vertices, indices, normals);
        return mesh;
    }

    /// <summary>
    /// A box that narrows from <paramref name="bottom"/> (width, depth) at its base to <paramref name="top"/>
    /// at <paramref name="height"/>, centred on its base: a torso, a pump cabinet, a planter.
    /// </summary>
    public static Mesh Frustum(string name, Vector2 bottom, Vector2 top, float height, float topShiftZ = 0f)
    {
        float bw = bottom.X * 0.5f, bd = bottom.Y * 0.5f, tw = top.X * 0.5f, td = top.Y * 0.5f;
        Vector3[] c =
        [
            new(-bw, 0f, -bd), new(bw, 0f, -bd), new(bw, 0f, bd), new(-bw, 0f, bd),
            new(-tw, height, topShiftZ - td), new(tw, height, topShiftZ - td), new(tw, height, topShiftZ + td), new(-tw, height, topShiftZ + td),
        ];
        return Build(name, c, FrustumFaces);
    }

    private static readonly int[][] FrustumFaces =
    [
        [0, 1, 2, 3], [4, 5, 6, 7], // base, top
        [0, 1, 5, 4], [3, 2, 6, 7], // back, front
        [0, 3, 7, 4], [1, 2, 6, 5], // left, right
    ];
}
