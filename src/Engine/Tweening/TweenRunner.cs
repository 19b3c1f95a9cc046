namespace Forecourt.Engine;

/// <summary>Runs the tweens of one world in phase 5.</summary>
public sealed class TweenRunner
{
    private readonly World world;

    internal TweenRunner(World world) => this.world = world;

    internal void Update() { _ = world; }
}
