namespace Forecourt.Engine.Rendering;

/// <summary>
/// Draws straight onto the screen after the 3D scene and the UI canvases. A component that
/// implements this is drawn while it is enabled and active; other objects can be added to
/// <see cref="RenderRegistry.AddOverlayDrawer"/>. Lower <see cref="OverlayOrder"/> draws first.
/// </summary>
public interface IOverlayDrawer
{
    void DrawOverlay(IOverlayPainter painter);

    int OverlayOrder => 0;
}
