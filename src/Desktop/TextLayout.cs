using Forecourt.Engine.UI;

namespace Forecourt.Desktop;

/// <summary>
/// Lines of word chunks for one text at one size and width: words wrap at the width; with
/// wrapping off a line runs over, unless the text asks to be cut, when it ends in "…" where it
/// still fits. Built once and kept while the text, its size and its rectangle stay the same.
/// </summary>
internal sealed class TextLayout
{
    public const float LineSpacing = 1.15f;
    public const string Dots = "…";

    public readonly List<Chunk> Chunks = new();
    public readonly List<Line> Lines = new();
    public float Height;
    public long LastUsed;
    private float pixelSize, width, scale;
    private bool wrap, bold, truncate;

    // The runs list and the characters are reused by the text, so a change shows as a new version.
    private Text? label;
    private int version;

    /// <summary>A word and the spaces after it, from one run, at its x on the line (pixels); <see cref="Start"/> indexes the text's displayed characters.</summary>
    public struct Chunk
    {
        public int Run, Start, Length;
        public float X, Size;
        public bool Bold;
    }

    /// <summary>One line's chunks and size; a cut line also has its "…" (<see cref="DotsSize"/> 0: none).</summary>
    public struct Line
    {
        public int FirstChunk, EndChunk;
        public float Width, Height;
        public float DotsX, DotsSize;
        public int DotsRun;
        public bool DotsBold;
    }

    public bool Matches(Text shown, float px, float w, float s) =>
        ReferenceEquals(label, shown) && version == shown.Version && pixelSize == px && width == w && scale == s
        && wrap == shown.Wrap && bold == shown.Bold && truncate == shown.Truncate;

    public void Build(ITextMeasure text, Text shown, float px, float w, float s)
    {
        label = shown;
        var r = shown.GetRuns();
        version = shown.Version;
        var all = shown.DisplayedChars;
        pixelSize = px;
        width = w;
        scale = s;
        wrap = shown.Wrap;
        bold = shown.Bold;
        truncate = shown.Truncate;
        Chunks.Clear();
        Lines.Clear();
        var cut = !wrap && truncate;

        var line = new Line();
        var x = 0f;
        var tight = 0f; // x without the trailing spaces, for alignment
        var lineSize = 0f;
        for (var ri = 0; ri < r.Count; ri++)
        {
            var run = r[ri];
            var size = run.Size > 0f ? run.Size * s : px;
            var isBold = run.Bold || shown.Bold;
            var str = all.Slice(run.Start, run.Length);
            var i = 0;
            while (i < str.Length)
            {
                if (str[i] == '\n')
                {
                    EndLine(text, ref line, tight, lineSize > 0f ? lineSize : size, w, cut);
                    x = tight = 0f;
                    lineSize = 0f;
                    i++;
                    continue;
                }
                // A word and the spaces after it.
                var end = i;
                while (end < str.Length && str[end] != ' ' && str[end] != '\n') end++;
                var wordEnd = end;
                while (end < str.Length && str[end] == ' ') end++;
                var wordWidth = text.Measure(str[i..wordEnd], size, isBold).X;
                var fullWidth = end > wordEnd ? text.Measure(str[i..end], size, isBold).X : wordWidth;
                if (wrap && x > 0f && x + wordWidth > w + 0.5f)
                {
                    EndLine(text, ref line, tight, lineSize > 0f ? lineSize : size, w, cut);
                    x = tight = 0f;
                    lineSize = 0f;
                }
                Chunks.Add(new Chunk { Run = ri, Start = run.Start + i, Length = end - i, X = x, Size = size, Bold = isBold });
                tight = x + wordWidth;
                x += fullWidth;
                lineSize = MathF.Max(lineSize, size);
                i = end;
            }
        }
        EndLine(text, ref line, tight, lineSize > 0f ? lineSize : px, w, cut);
        Height = 0f;
        foreach (var l in Lines) Height += l.Height;
    }

    private void EndLine(ITextMeasure text, ref Line line, float x, float size, float w, bool cut)
    {
        line.EndChunk = Chunks.Count;
        line.Width = x;
        line.Height = size * LineSpacing;
        if (cut && x > w + 0.5f) Cut(text, ref line, w);
        Lines.Add(line);
        line = new Line { FirstChunk = Chunks.Count };
    }

    // Keeps the chunks that fit with a "…" after them, shortens the first one that does not and
    // drops the rest. The line overruns the width, so its last chunk at least does not fit.
    private void Cut(ITextMeasure text, ref Line line, float w)
    {
        for (var ci = line.FirstChunk; ci < line.EndChunk; ci++)
        {
            var c = Chunks[ci];
            var word = label!.DisplayedChars.Slice(c.Start, c.Length).TrimEnd(' ');
            var dots = text.Measure(Dots, c.Size, c.Bold).X;
            var room = w - dots - c.X;
            if (text.Measure(word, c.Size, c.Bold).X <= room) continue;
            var kept = word[..FitPrefix(text, word, room, c.Size, c.Bold)].TrimEnd(' ');
            float end;
            if (kept.Length > 0)
            {
                c.Length = kept.Length;
                Chunks[ci++] = c;
                end = c.X + text.Measure(kept, c.Size, c.Bold).X;
            }
            else
            {
                // Nothing of this word fits: the dots go where it began, over the spaces before it.
                end = Math.Clamp(c.X, 0f, Math.Max(0f, w - dots));
            }
            Chunks.RemoveRange(ci, Chunks.Count - ci);
            line.EndChunk = Chunks.Count;
            line.DotsX = end;
            line.DotsSize = c.Size;
            line.DotsBold = c.Bold;
            line.DotsRun = c.Run;
            line.Width = end + dots;
            return;
        }
    }

    /// <summary>The length of the longest start of <paramref name="word"/> at most <paramref name="room"/> wide; a surrogate pair stays whole.</summary>
    internal static int FitPrefix(ITextMeasure text, ReadOnlySpan<char> word, float room, float size, bool isBold)
    {
        if (room <= 0f) return 0;
        int fits = 0, tooLong = word.Length + 1; // widths grow with the length: search between them
        while (tooLong - fits > 1)
        {
            var mid = (fits + tooLong) / 2;
            if (text.Measure(word[..mid], size, isBold).X <= room) fits = mid;
            else tooLong = mid;
        }
        if (fits > 0 && fits < word.Length && char.IsHighSurrogate(word[fits - 1])) fits--;
        return fits;
    }
}
