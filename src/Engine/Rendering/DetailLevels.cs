using System.Numerics;
using Forecourt.Engine.Core;

namespace Forecourt.Engine.Rendering;

/// <summary>
/// Marks a detailed thing (a car, a person) whose mesh renderers come in two versions: the
/// <see cref="DetailBand.Full"/> parts drawn while it is large on screen, the
/// <see cref="DetailBand.Low"/> parts (fewer triangles, fewer draws, no inside) while it is
/// small; parts left <see cref="DetailBand.Always"/> are drawn either way. The size on screen is
/// that of the sphere of <see cref="Radius"/> around <see cref="Center"/>; the backend decides
/// once a frame, through <see cref="Choose"/>. Renderers that do not use it (a headless
/// recorder) may draw the full version only.
/// </summary>
public sealed class DetailLevels : Component
{
    private DetailSwitch choice;
    private long decidedFrame = -1;

    /// <summary>Radius in metres of the sphere that stands for the whole thing.</summary>
    public float Radius { get; set; } = 1f;

    /// <summary>Centre of that sphere in the object's own space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Radius on screen, in pixels, below which the low version shows (before the quality's <see cref="RenderRegistry.DetailDistance"/>).</summary>
    public float SwitchPixels { get; set; } = 40f;

    /// <summary>Puts a renderer of this thing into a band.</summary>
    public void Assign(MeshRenderer renderer, DetailBand band)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.Detail = band == DetailBand.Always ? null : this;
        renderer.DetailBand = band;
    }

    /// <summary>
    /// Whether the low version shows in frame <paramref name="frame"/>, given the size on screen
    /// (radius in pixels) the caller has worked out; the first call in a frame decides for all.
    /// </summary>
    public bool Choose(long frame, float pixels)
    {
        if (frame == decidedFrame) return choice.Low;
        decidedFrame = frame;
        return choice.Update(pixels, SwitchPixels);
    }

    /// <summary>The sphere's centre in the world.</summary>
    public Vector3 WorldCenter => Vector3.Transform(Center, Transform.LocalToWorld);
}
