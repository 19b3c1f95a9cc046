using System.Numerics;
using Forecourt.Engine;

namespace TorvexGame.Content;

/// <summary>Procedural meshes for the cars: slanted cabins that primitives cannot give.</summary>
public static class CarMeshes
{
    /// <summary>
    /// A cabin standing on the body: a rectangle of <paramref name="bottomWidth"/> × <paramref name="bottomLength"/>
    /// at its base, narrowing to <paramref name="topWidth"/> × <paramref name="topLength"/> at
    /// <paramref name="height"/>, the top shifted by <paramref name="topShiftZ"/> (a raked windscreen).
    /// Centred on its base; flat-shaded.
    /// </summary>
    public static Mesh Cabin(float bottomWidth, float bottomLength, float topWidth, float topLength, float height, float topShiftZ)
    {
        float bw = bottomWidth * 0.5f, bl = bottomLength * 0.5f, tw = topWidth * 0.5f, tl = topLength * 0.5f;
        Vector3[] c =
        [
            new(-bw, 0f, -bl), new(bw, 0f, -bl), new(bw, 0f, bl), new(-bw, 0f, bl),
            new(-tw, height, topShiftZ - tl), new(tw, height, topShiftZ - tl), new(tw, height, topShiftZ + tl), new(-tw, height, topShiftZ + tl),
        ];
        int[][] faces =
        [
            [0, 1, 2, 3], [4, 5, 6, 7], // base, top
            [0, 1, 5, 4], [3, 2, 6, 7], // rear, front
            [0, 3, 7, 4], [1, 2, 6, 5], // left, right
        ];
        return Hull("Cabin", c, faces);
    }

    /// <summary>Flat-shaded faces of a convex solid; each quad is turned to face away from the centre.</summary>
    private static Mesh Hull(string name, Vector3[] corners, int[][] faces)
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
            Vector3 a = corners[q[0]], b = corners[q[1]], d = corners[q[3]];
            var n = Vector3.Normalize(Vector3.Cross(b - a, d - a));
            var faceCentre = (a + b + corners[q[2]] + d) * 0.25f;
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
}
