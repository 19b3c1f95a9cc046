using System.Numerics;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Rendering;

/// <summary>
/// The immediate-mode drawing calls of the overlay pass. Coordinates are screen pixels with the
/// origin at the top-left corner and +Y pointing down; text positions are the top-left corner
/// of the first line and sizes are the line height in pixels.
/// </summary>
public interface IOverlayPainter
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    void DrawRect(float x, float y, float width, float height, Color color);

    void DrawRectOutline(float x, float y, float width, float height, float thickness, Color color);

    void DrawText(string text, float x, float y, float size, Color color);

    void DrawTexture(Texture texture, float x, float y, float width, float height, Color tint);

    /// <summary>Width and height the text would cover at this size.</summary>
    Vector2 MeasureText(string text, float size);
}
