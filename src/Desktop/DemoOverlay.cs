/*
 * Update smooths the frame time and caches its text, which DrawOverlay then paints.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace Forecourt.Desktop;

/// <summary>The demo's title and frame-rate box, drawn with the overlay painter.</summary>
internal sealed class DemoOverlay : Component, IOverlayDrawer, IUpdatable
{
    private float smoothedDelta = 1f / 60f;
    private string fps = "";
    /// <summary>
    /// No rounded rate is negative, so the first Update is sure to fill in the text.
    /// </summary>
    private int shownFps = -1;

    public void Update()
    {
        var dt = World.Time.UnscaledDelta;
        // Moves a tenth of the way to the new frame time: one 0.1 s frame takes 1/60 to 0.025, so
        // 60 FPS reads 40. Zero deltas are skipped.
        if (dt > 0f) smoothedDelta += (dt - smoothedDelta) * 0.1f;
        var n = (int)MathF.Round(1f / MathF.Max(smoothedDelta, 1e-4f));
        if (n != shownFps)
        {
            shownFps = n; // a new string only when the number changes
            fps = $"{n} FPS";
        }
    }

    public void DrawOverlay(IOverlayPainter p)
    {
        p.DrawRect(16, 16, 330, 64, new Color(0f, 0f, 0f, 0.55f));
        p.DrawRectOutline(16, 16, 330, 64, 2f, new Color(1f, 0.8f, 0.2f));
        p.DrawText("Forecourt - engine demo", 28, 24, 26, Color.White);
        p.DrawText(fps, 28, 52, 20, new Color(0.7f, 1f, 0.7f));
    }
}
