namespace Forecourt.Engine;

/// <summary>Master volume and the sounds playing in one world.</summary>
public sealed class AudioSystem
{
    private readonly World world;

    internal AudioSystem(World world) => this.world = world;

    public World World => world;
    public float MasterVolume { get; set; } = 1f;
}
