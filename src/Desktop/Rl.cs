using System.Numerics;
using Forecourt.Engine.Maths;
using RlColor = Raylib_cs.Color;

namespace Forecourt.Desktop;

/// <summary>Conversions between engine space and values and Raylib's.</summary>
internal static class Rl
{
    // The engine is left-handed (+Z forward), Raylib right-handed: mirror Z on the way out.
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine local-to-world matrix as Raylib's model matrix (column vectors, Z mirrored).</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * MirrorZ);

    public static RlColor Color(Engine.Maths.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RlColor Color(Engine.Maths.Color c, float alphaScale) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaScale));

    public static byte ToByte(float v) => (byte)(Mathx.Clamp01(v) * 255f + 0.5f);

    public static Vector3 Rgb(Engine.Maths.Color c, float scale = 1f) => new(c.R * scale, c.G * scale, c.B * scale);
}
