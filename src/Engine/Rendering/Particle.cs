using System.Numerics;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEffect"/>.</summary>
public struct Particle
{
    /// <summary>World position, or local to the effect when it does not simulate in world space.</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Per-particle size factor from the size variation.</summary>
    public float SizeScale;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Mathx.Clamp01(Age / Lifetime) : 1f;
}
