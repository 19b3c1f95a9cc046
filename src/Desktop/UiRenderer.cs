using Forecourt.Engine;

namespace Forecourt.Desktop;

/// <summary>Draws the UI canvases between the 3D pass and the overlay.</summary>
internal sealed class UiRenderer(TextRenderer text, GpuCache gpu) : IDisposable
{
    private readonly TextRenderer text = text;
    private readonly GpuCache gpu = gpu;

    public void Draw(World world)
    {
        // The canvas types arrive with the UI layer; until then there is nothing to draw here.
        _ = world;
        _ = text;
        _ = gpu;
    }

    public void Dispose() { }
}
