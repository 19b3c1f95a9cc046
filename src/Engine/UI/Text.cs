using Forecourt.Engine.Maths;

namespace Forecourt.Engine.UI;

/// <summary>
/// A text label. With <see cref="RichText"/> on, tags in <see cref="Content"/> style parts of it
/// (see <see cref="RichTextParser"/>); the renderer draws <see cref="GetRuns"/>.
/// </summary>
public sealed class Text : Graphic
{
    private readonly RichTextParser parser = new();
    private readonly List<TextRun> plainRun = new(1);
    private string content = "";
    private string? plainFor;
    private int fontSize = 24;

    /// <summary>The text, tags included; null reads as empty.</summary>
    public string Content
    {
        get => content;
        set => content = value ?? "";
    }

    /// <summary>Size in canvas units; at least 1.</summary>
    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(1, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }

    /// <summary>Wraps lines at the rectangle's width; off lets them run over (see <see cref="Truncate"/>).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>
    /// With <see cref="Wrap"/> off: a line wider than the rectangle is cut where it still fits
    /// with a trailing "…", instead of running over. For texts that come from outside (names,
    /// ids) and must stay on one line.
    /// </summary>
    public bool Truncate { get; set; }

    /// <summary>The styled runs of the current content; the same list comes back until the content changes.</summary>
    public IReadOnlyList<TextRun> GetRuns()
    {
        if (RichText) return parser.Parse(content);
        if (!ReferenceEquals(plainFor, content))
        {
            plainFor = content;
            plainRun.Clear();
            if (content.Length > 0) plainRun.Add(new TextRun(content, Color.White, false, false, false, 0f));
        }
        return plainRun;
    }

    /// <summary>What is shown, without tags.</summary>
    public string DisplayedText
    {
        get
        {
            if (!RichText) return content;
            parser.Parse(content);
            return parser.PlainText;
        }
    }
}
