using System.Numerics;
using Forecourt.Engine.Rendering;

namespace Forecourt.Desktop;

/// <summary>
/// What the merged scenery's picture is drawn from, written into a <see cref="FrameSignature"/>:
/// the view, the clear colour, the merged set's version (a part that moved, changed or went
/// leaves it), the fog, the ambient light, the sun, the point lights in use, and which merged
/// patches the frame draws with which program (that carries the culling and the detail choice).
/// Anything else that changes the scenery's pixels must be added here, or a still view would
/// keep showing it as it was.
/// </summary>
internal static class SceneryInputs
{
    /// <summary>The camera as the frame draws it.</summary>
    public readonly record struct View(Matrix4x4 ViewMatrix, Matrix4x4 Projection, Vector3 Eye, Raylib_cs.Color Clear);

    /// <summary>
    /// Starts this frame's signature and writes into it; <paramref name="keys"/> and
    /// <paramref name="items"/> are the frame's sorted opaque draws, negative items the merged patches.
    /// </summary>
    public static void Write(FrameSignature sign, RenderRegistry reg, in View view, int mergedVersion, ReadOnlySpan<Light?> pointLights,
        ReadOnlySpan<ulong> keys, ReadOnlySpan<int> items)
    {
        sign.Begin();
        sign.Add(view.ViewMatrix);
        sign.Add(view.Projection);
        sign.Add(view.Eye);
        sign.Add((uint)(view.Clear.R | view.Clear.G << 8 | view.Clear.B << 16 | view.Clear.A << 24));
        sign.Add(mergedVersion);
        sign.Add(reg.FogEnabled ? 1 : 0);
        sign.Add(reg.FogStart);
        sign.Add(reg.FogEnd);
        sign.Add(Rl.Rgb(reg.FogColor));
        sign.Add(Rl.Rgb(reg.AmbientColor));
        if (reg.Sun is { } sun)
        {
            sign.Add(sun.Transform.Forward);
            sign.Add(Rl.Rgb(sun.Color, sun.Intensity));
        }
        else sign.Add(-1);
        sign.Add(pointLights.Length);
        foreach (var l in pointLights)
        {
            sign.Add(l!.Transform.Position);
            sign.Add(Rl.Rgb(l.Color, l.Intensity));
            sign.Add(l.Range);
        }
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i] >= 0) continue;
            sign.Add(items[i]);
            sign.Add(SceneRenderer.ProgramOf(keys[i]));
        }
    }
}
