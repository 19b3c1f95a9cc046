using Forecourt.Engine.Maths;

namespace Forecourt.Engine.UI;

/// <summary>
/// A stretch of text drawn in one style. <see cref="HasColor"/> is false where no colour tag
/// applies: draw those runs in the text's own colour. <see cref="Size"/> is 0 where no size tag
/// applies: use the text's font size.
/// </summary>
public readonly record struct TextRun(string Text, Color Color, bool HasColor, bool Bold, bool Italic, float Size);
