using System.Numerics;
using Forecourt.Engine.Rendering;

namespace TorvexGame.Content;

/// <summary>Procedural meshes for the cars: bevelled bodies and slanted cabins that primitives cannot give.</summary>
public static class CarMeshes
{
    /// <summary>
    /// A car's lower body: a box of <paramref name="width"/> × <paramref name="height"/> × <paramref name="length"/>
    /// standing on its base, its top edges bevelled over the last <paramref name="bevelHeight"/>:
    /// the top is drawn in by <paramref name="sideInset"/> at the flanks, <paramref name="frontInset"/>
    /// at the nose (+Z, a sloping bonnet) and <paramref name="rearInset"/> at the tail. Flat-shaded.
    /// </summary>
    public static Mesh Body(float width, float length, float height, float bevelHeight, float sideInset, float frontInset, float rearInset)
    {
        float w = width * 0.5f, l = length * 0.5f, m = height - bevelHeight;
        float tw = w - sideInset, tf = l - frontInset, tr = -l + rearInset;
        Vector3[] c =
        [
            new(-w, 0f, -l), new(w, 0f, -l), new(w, 0f, l), new(-w, 0f, l),
            new(-w, m, -l), new(w, m, -l), new(w, m, l), new(-w, m, l),
            new(-tw, height, tr), new(tw, height, tr), new(tw, height, tf), new(-tw, height, tf),
        ];
        int[][] faces =
        [
            [0, 1, 2, 3], [8, 9, 10, 11],                               // base, top
            [0, 1, 5, 4], [3, 2, 6, 7], [0, 3, 7, 4], [1, 2, 6, 5],     // tail, nose, left, right
            [4, 5, 9, 8], [7, 6, 10, 11], [4, 7, 11, 8], [5, 6, 10, 9], // the bevels above them
        ];
        return HullMesh.Build("Body", c, faces);
    }

    /// <summary>
    /// A cabin standing on the body: a rectangle of <paramref name="bottomWidth"/> × <paramref name="bottomLength"/>
    /// at its base, narrowing to <paramref name="topWidth"/> × <paramref name="topLength"/> at
    /// <paramref name="height"/>, the top shifted by <paramref name="topShiftZ"/> (a raked windscreen).
    /// Centred on its base; flat-shaded.
    /// </summary>
    public static Mesh Cabin(float bottomWidth, float bottomLength, float topWidth, float topLength, float height, float topShiftZ) =>
        HullMesh.Frustum("Cabin", new Vector2(bottomWidth, bottomLength), new Vector2(topWidth, topLength), height, topShiftZ);
}
