namespace Forecourt.Engine;

/// <summary>Routes pointer input to UI widgets.</summary>
public sealed class EventSystem
{
    private readonly World world;

    internal EventSystem(World world) => this.world = world;

    internal void Process() { _ = world; }
}
