using Forecourt.Engine.Audio;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;

namespace Forecourt.Game.Tests.Frontend;

/// <summary>A headless world with its preferences in a temp file, and the helpers front-end tests share.</summary>
public sealed class FrontendHost : IDisposable
{
    private readonly TempDir dir;
    private readonly bool ownsDir;

    public FrontendHost(TempDir? sharedDir = null)
    {
        ownsDir = sharedDir is null;
        dir = sharedDir ?? new TempDir();
        Host = new HeadlessHost(new WorldOptions { PreferencesPath = dir.File("prefs.json"), Seed = 7 });
        Host.World.App.SystemMemoryMB = 16384;
        Host.World.MakeCurrent();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public TempDir Dir => dir;

    /// <summary>Registers a scene that holds one empty object named after it.</summary>
    public void RegisterStub(string name, int buildIndex) =>
        World.Scenes.Register(name, buildIndex, scene => _ = new SceneObject(name + " content"));

    public static AudioClip Tone(string name, float seconds) =>
        AudioClip.Create(name, new float[(int)(8000 * seconds)], 1, 8000);

    /// <summary>Sounds of a source that are still playing, by clip name.</summary>
    public string[] PlayingOn(AudioSource source) =>
        World.Audio.Voices.Where(v => v.Source == source && !v.IsFinished).Select(v => v.Clip.Name).ToArray();

    public void Dispose()
    {
        World.Shutdown();
        if (ownsDir) dir.Dispose();
    }
}
