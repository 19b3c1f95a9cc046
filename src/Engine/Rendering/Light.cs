using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Rendering;

/// <summary>
/// A light in the scene. The renderer uses the first enabled directional light as the sun and
/// the nearest few point lights; ambient colour and fog are set on the world's <see cref="RenderRegistry"/>.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance at which a point light has faded out.</summary>
    public float Range { get; set; } = 10f;

    public override void Validate()
    {
        if (Intensity < 0f) Intensity = 0f;
        if (Range < 0.01f) Range = 0.01f;
    }

    protected internal override void OnEnabled() => World.Rendering.AddLight(this);
    protected internal override void OnDisabled() => World.Rendering.RemoveLight(this);
}
