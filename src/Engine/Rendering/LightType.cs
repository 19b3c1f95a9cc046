namespace Forecourt.Engine.Rendering;

public enum LightType
{
    /// <summary>The sun: parallel rays along the light's forward (+Z) direction.</summary>
    Directional,
    /// <summary>A lamp at the light's position, fading to nothing at its range.</summary>
    Point,
}
