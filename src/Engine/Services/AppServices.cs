namespace Forecourt.Engine;

/// <summary>What the game asks of the platform.</summary>
public sealed class AppServices
{
    private readonly World world;

    internal AppServices(World world) => this.world = world;

    public World World => world;
}
