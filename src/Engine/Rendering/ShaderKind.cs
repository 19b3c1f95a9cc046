namespace Forecourt.Engine.Rendering;

/// <summary>The shading models the renderer knows; a material names one by <see cref="Material.ShaderName"/>.</summary>
public enum ShaderKind
{
    /// <summary>Sun, ambient and point lights; the material colour times the texture when one is set.</summary>
    Lit,
    /// <summary>The material colour (times the texture when set), no lighting.</summary>
    Unlit,
    /// <summary>Unlit, showing the texture tinted by the colour.</summary>
    Textured,
    /// <summary>Unlit and alpha-blended, drawn after opaque objects, back to front.</summary>
    Transparent,
}
