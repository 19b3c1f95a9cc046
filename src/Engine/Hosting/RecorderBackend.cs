namespace Forecourt.Engine;

/// <summary>The headless backend: applies the host's scripted input and counts what would be drawn.</summary>
public sealed class RecorderBackend : IBackend
{
    private readonly HeadlessHost host;

    internal RecorderBackend(HeadlessHost host) => this.host = host;

    public int FramesDrawn { get; private set; }

    public void SampleInput(World world, InputState input) => host.ApplyInput(input);

    public void Draw(World world) => FramesDrawn++;

    public void EndOfFrame(World world) { }
}
