using Forecourt.Engine.Maths;

namespace Forecourt.Engine.UI;

/// <summary>
/// A text label. With <see cref="RichText"/> on, tags in the content style parts of it
/// (see <see cref="RichTextParser"/>); the renderer draws <see cref="GetRuns"/> over
/// <see cref="DisplayedChars"/>. The content is either a string (<see cref="Content"/>) or
/// characters copied into a buffer the text keeps (<see cref="SetContent"/>), so a label that
/// shows a number changing every frame makes no strings; a string of it is made only when
/// someone reads <see cref="Content"/>.
/// </summary>
public sealed class Text : Graphic
{
    private readonly RichTextParser parser = new();
    private readonly List<TextRun> plainRun = new(1);
    private char[] chars = [];
    private int charCount;
    // The content as a string: the one set, or the one made from the buffer when read; null
    // while the content is in the buffer and nobody has asked for it as a string.
    private string? content = "";
    private int runsVersion = -1;
    private bool richText = true;
    private int fontSize = 24;

    /// <summary>The text, tags included; null reads as empty.</summary>
    public string Content
    {
        get => content ??= new string(chars, 0, charCount);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, content)) return;
            var same = ContentChars.SequenceEqual(value);
            content = value;
            charCount = 0;
            if (!same) Version++;
        }
    }

    /// <summary>The content, tags included, without making a string of it.</summary>
    public ReadOnlySpan<char> ContentChars => content is not null ? content.AsSpan() : chars.AsSpan(0, charCount);

    /// <summary>
    /// Changes with every change of what the text shows (its content or <see cref="RichText"/>);
    /// setting the content it already has is no change. Renderers keep their layouts while it stays.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>
    /// Makes <paramref name="value"/> the content, copied into the text's own buffer (which grows
    /// as needed and is then reused): no string is made, and the same characters again are no change.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> value)
    {
        if (ContentChars.SequenceEqual(value)) return;
        if (chars.Length < value.Length)
        {
            var grown = new char[Math.Max(value.Length, Math.Max(32, chars.Length * 2))];
            value.CopyTo(grown);
            chars = grown;
        }
        else
        {
            value.CopyTo(chars);
        }
        charCount = value.Length;
        content = null;
        Version++;
    }

    /// <summary>Size in canvas units; at least 1.</summary>
    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(1, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool RichText
    {
        get => richText;
        set
        {
            if (value == richText) return;
            richText = value;
            Version++;
        }
    }

    public bool Bold { get; set; }

    /// <summary>Wraps lines at the rectangle's width; off lets them run over (see <see cref="Truncate"/>).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>
    /// With <see cref="Wrap"/> off: a line wider than the rectangle is cut where it still fits
    /// with a trailing "…", instead of running over. For texts that come from outside (names,
    /// ids) and must stay on one line.
    /// </summary>
    public bool Truncate { get; set; }

    /// <summary>The styled runs of the current content; the same list comes back, unchanged, until the content changes.</summary>
    public IReadOnlyList<TextRun> GetRuns()
    {
        if (runsVersion == Version) return richText ? parser.Runs : plainRun;
        runsVersion = Version;
        if (richText) return parser.Parse(ContentChars);
        plainRun.Clear();
        if (!ContentChars.IsEmpty) plainRun.Add(new TextRun(0, ContentChars.Length, Color.White, false, false, false, 0f));
        return plainRun;
    }

    /// <summary>What is shown, without tags: the characters the runs of <see cref="GetRuns"/> index into.</summary>
    public ReadOnlySpan<char> DisplayedChars
    {
        get
        {
            GetRuns();
            return richText ? parser.PlainChars : ContentChars;
        }
    }

    /// <summary>The characters of <paramref name="run"/>, one of <see cref="GetRuns"/>.</summary>
    public ReadOnlySpan<char> RunChars(in TextRun run) => DisplayedChars.Slice(run.Start, run.Length);

    /// <summary>What is shown, without tags, as a string (made when first asked for after a change).</summary>
    public string DisplayedText
    {
        get
        {
            GetRuns();
            return richText ? parser.PlainText : Content;
        }
    }
}
