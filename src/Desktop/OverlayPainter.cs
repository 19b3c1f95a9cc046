/*
 * Passes the engine's overlay shapes, text and textures to Raylib at once, in call order;
 * RaylibBackend resets the count and runs the overlays after the scene and UI, so they land on
 * top.
 */
using System.Numerics;
using Forecourt.Engine.Rendering;
using Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>The overlay's drawing calls on the window: pixels, origin top-left, +Y down (as Raylib draws).</summary>
internal sealed class OverlayPainter(TextRenderer text, GpuCache gpu) : IOverlayPainter
{
    /// <summary>
    /// Requests since the last BeginFrame, counting those that draw nothing, such as empty text or
    /// a destroyed texture.
    /// </summary>
    public int Calls { get; private set; }
    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    public void BeginFrame() => Calls = 0;

    public void DrawRect(float x, float y, float width, float height, Engine.Maths.Color color)
    {
        Calls++;
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), Rl.Color(color));
    }

    public void DrawRectOutline(float x, float y, float width, float height, float thickness, Engine.Maths.Color color)
    {
        Calls++;
        // Zero or negative thickness still gives a 0.5 pixel line.
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, width, height), MathF.Max(thickness, 0.5f), Rl.Color(color));
    }

    public void DrawText(string text1, float x, float y, float size, Engine.Maths.Color color)
    {
        Calls++;
        if (!string.IsNullOrEmpty(text1)) text.Draw(text1, new Vector2(x, y), size, Rl.Color(color));
    }

    public void DrawTexture(Engine.Rendering.Texture texture, float x, float y, float width, float height, Engine.Maths.Color tint)
    {
        Calls++;
        // Checked first, so the cache is not asked for a destroyed texture.
        if (texture.IsDestroyed) return;
        var t = gpu.GetTexture(texture);
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(x, y, width, height), Vector2.Zero, 0f, Rl.Color(tint));
    }

    /// <summary>
    /// Empty or null text keeps its line height: size 20 gives (0, 20).
    /// </summary>
    public Vector2 MeasureText(string text1, float size) => string.IsNullOrEmpty(text1) ? new Vector2(0, size) : text.Measure(text1, size);
}
