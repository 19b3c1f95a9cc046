using System.Numerics;

namespace Forecourt.Desktop;

/// <summary>How wide and tall a piece of text is drawn at a size (pixels), in the regular or the bold face.</summary>
internal interface ITextMeasure
{
    Vector2 Measure(ReadOnlySpan<char> text, float size, bool isBold = false);
}
