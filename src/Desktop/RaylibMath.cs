using System.Numerics;

namespace Forecourt.Desktop;

/// <summary>
/// Matrix products and inverses worked out in exactly the order of operations Raylib's own
/// drawing uses (column vectors, plain multiply then add), so a mesh we submit ourselves lands
/// on the same pixels, with the same depths, as one handed to Raylib's DrawMesh. The results
/// differ from System.Numerics' in the last bits, which decides which of two coplanar faces wins.
/// Matrices are in Raylib's layout as Raylib-cs passes them: element [r, c] is row r, column c.
/// </summary>
internal static class RaylibMath
{
    /// <summary>Raylib's MatrixMultiply(left, right): first <paramref name="left"/>, then <paramref name="right"/>.</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 left, in Matrix4x4 right)
    {
        var r = new Matrix4x4();
        for (var row = 0; row < 4; row++)
            for (var col = 0; col < 4; col++)
                r[row, col] = left[0, col] * right[row, 0] + left[1, col] * right[row, 1] + left[2, col] * right[row, 2] + left[3, col] * right[row, 3];
        return r;
    }

    /// <summary>Raylib's MatrixInvert (a singular matrix gives infinities, as there).</summary>
    public static Matrix4x4 Invert(in Matrix4x4 m)
    {
        // aXY is the element at column X, row Y.
        float a00 = m[0, 0], a01 = m[1, 0], a02 = m[2, 0], a03 = m[3, 0];
        float a10 = m[0, 1], a11 = m[1, 1], a12 = m[2, 1], a13 = m[3, 1];
        float a20 = m[0, 2], a21 = m[1, 2], a22 = m[2, 2], a23 = m[3, 2];
        float a30 = m[0, 3], a31 = m[1, 3], a32 = m[2, 3], a33 = m[3, 3];

        var b00 = a00 * a11 - a01 * a10;
        var b01 = a00 * a12 - a02 * a10;
        var b02 = a00 * a13 - a03 * a10;
        var b03 = a01 * a12 - a02 * a11;
        var b04 = a01 * a13 - a03 * a11;
        var b05 = a02 * a13 - a03 * a12;
        var b06 = a20 * a31 - a21 * a30;
        var b07 = a20 * a32 - a22 * a30;
        var b08 = a20 * a33 - a23 * a30;
        var b09 = a21 * a32 - a22 * a31;
        var b10 = a21 * a33 - a23 * a31;
        var b11 = a22 * a33 - a23 * a32;
        var invDet = 1.0f / (b00 * b11 - b01 * b10 + b02 * b09 + b03 * b08 - b04 * b07 + b05 * b06);

        var r = new Matrix4x4();
        r[0, 0] = (a11 * b11 - a12 * b10 + a13 * b09) * invDet;
        r[1, 0] = (-a01 * b11 + a02 * b10 - a03 * b09) * invDet;
        r[2, 0] = (a31 * b05 - a32 * b04 + a33 * b03) * invDet;
        r[3, 0] = (-a21 * b05 + a22 * b04 - a23 * b03) * invDet;
        r[0, 1] = (-a10 * b11 + a12 * b08 - a13 * b07) * invDet;
        r[1, 1] = (a00 * b11 - a02 * b08 + a03 * b07) * invDet;
        r[2, 1] = (-a30 * b05 + a32 * b02 - a33 * b01) * invDet;
        r[3, 1] = (a20 * b05 - a22 * b02 + a23 * b01) * invDet;
        r[0, 2] = (a10 * b10 - a11 * b08 + a13 * b06) * invDet;
        r[1, 2] = (-a00 * b10 + a01 * b08 - a03 * b06) * invDet;
        r[2, 2] = (a30 * b04 - a31 * b02 + a33 * b00) * invDet;
        r[3, 2] = (-a20 * b04 + a21 * b02 - a23 * b00) * invDet;
        r[0, 3] = (-a10 * b09 + a11 * b07 - a12 * b06) * invDet;
        r[1, 3] = (a00 * b09 - a01 * b07 + a02 * b06) * invDet;
        r[2, 3] = (-a30 * b03 + a31 * b01 - a32 * b00) * invDet;
        r[3, 3] = (a20 * b03 - a21 * b01 + a22 * b00) * invDet;
        return r;
    }
}
