namespace Forecourt.Engine.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleEffect.ShapeRadius"/> across the forward (+Z) axis, within <see cref="ParticleEffect.ConeAngle"/> of forward.</summary>
    Cone,
    /// <summary>From inside a ball of <see cref="ParticleEffect.ShapeRadius"/>, outward in every direction.</summary>
    Sphere,
}
