/*
 * Turns a camera pose and lens into six planes, then tests spheres against them by signed
 * distance. Set must run again whenever the camera changes, since Sees reads only the stored
 * planes.
 */
using System.Numerics;
using Forecourt.Engine.Maths;

namespace Forecourt.Desktop;

/// <summary>The six planes of a camera's view in engine space, normals pointing inward, for sphere tests.</summary>
internal struct Frustum
{
    private Plane near, far, left, right, top, bottom;

    public void Set(Vector3 eye, Quaternion rotation, float fovYDegrees, float aspect, float nearDistance, float farDistance)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var side = Vector3.Transform(Vector3.UnitX, rotation);
        var halfV = fovYDegrees * 0.5f * Mathx.Deg2Rad;
        // Aspect scales the tangent, not the angle: 60° vertical at 16:9 gives atan(0.577 × 1.778)
        // ≈ 45.7° per side, not 53.3°.
        var halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        var (sv, cv) = MathF.SinCos(halfV);
        var (sh, ch) = MathF.SinCos(halfH);
        near = Through(forward, eye + forward * nearDistance);
        far = Through(-forward, eye + forward * farDistance);
        // Perpendicular to the view's upper edge ray, forward * cv + up * sv, and tilted inward;
        // the four side planes all meet at the eye.
        top = Through(forward * sv - up * cv, eye);
        bottom = Through(forward * sv + up * cv, eye);
        right = Through(forward * sh - side * ch, eye);
        left = Through(forward * sh + side * ch, eye);
    }

    private static Plane Through(Vector3 inward, Vector3 point)
    {
        var n = Vector3.Normalize(inward);
        // D makes Dot(n, x) + D zero at the given point and positive on the inward side.
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public readonly bool Sees(Vector3 center, float radius) =>
        Inside(near, center, radius) && Inside(far, center, radius) && Inside(left, center, radius)
        && Inside(right, center, radius) && Inside(top, center, radius) && Inside(bottom, center, radius);

    /// <summary>
    /// Needs a unit normal, so the sum is a distance comparable with r; a sphere just touching from
    /// outside passes.
    /// </summary>
    private static bool Inside(in Plane p, Vector3 c, float r) => Vector3.Dot(p.Normal, c) + p.D >= -r;
}
