namespace Forecourt.Engine;

/// <summary>Typed key-value store persisted to one file.</summary>
public sealed class PreferencesStore
{
    private readonly World world;

    internal PreferencesStore(World world, string? path)
    {
        this.world = world;
        Path = path;
    }

    public string? Path { get; }

    internal void FlushIfDirty() { _ = world; }

    public void Save() { }
}
