using Forecourt.Engine.Maths;

namespace Forecourt.Engine.UI;

/// <summary>
/// A stretch of text drawn in one style: the characters <see cref="Start"/> to
/// <see cref="Start"/> + <see cref="Length"/> of the text as shown (<see cref="Text.DisplayedChars"/>),
/// so no run holds a string of its own. <see cref="HasColor"/> is false where no colour tag
/// applies: draw those runs in the text's own colour. <see cref="Size"/> is 0 where no size tag
/// applies: use the text's font size.
/// </summary>
public readonly record struct TextRun(int Start, int Length, Color Color, bool HasColor, bool Bold, bool Italic, float Size);
