using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Rendering;

/// <summary>A colour at a time (0..1) along a <see cref="ColorGradient"/>.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);
