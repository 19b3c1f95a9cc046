namespace Forecourt.Engine.Rendering;

/// <summary>An opacity at a time (0..1) along a <see cref="ColorGradient"/>.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);
