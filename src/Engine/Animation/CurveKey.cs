namespace Forecourt.Engine.Animation;

/// <summary>A key of a <see cref="Curve"/>: a value at a time and the slopes (value per second) arriving and leaving.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
