namespace Forecourt.Engine;

/// <summary>The shared random generator of a world.</summary>
public sealed class GameRandom
{
    private readonly Random random;

    public GameRandom(int? seed) => random = seed is int s ? new Random(s) : new Random();

    /// <summary>Uniform in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
