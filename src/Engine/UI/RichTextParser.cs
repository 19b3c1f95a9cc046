using Forecourt.Engine.Maths;

namespace Forecourt.Engine.UI;

/// <summary>
/// Splits rich text into styled runs. Tags: &lt;b&gt;, &lt;i&gt;, &lt;color=name|#RRGGBB|#RRGGBBAA&gt;
/// and &lt;size=n&gt;, each closed by its &lt;/…&gt; form and nestable. An unknown tag, a bad
/// value or a closing tag with nothing open is ordinary text; an unclosed tag runs to the end.
/// The text without its tags goes into a buffer the parser keeps (<see cref="PlainChars"/>) and
/// the runs are stretches of it, so parsing makes no strings once the buffer is big enough.
/// </summary>
public sealed class RichTextParser
{
    private const int MaxTagLength = 64;

    private readonly List<TextRun> runs = new();
    private readonly List<Color> colors = new();
    private readonly List<float> sizes = new();
    private char[] plain = new char[64];
    private int plainLength;
    private int runStart;
    private string? plainText;
    private int bold;
    private int italic;

    /// <summary>The text of the last parse without its tags; the runs index into it.</summary>
    public ReadOnlySpan<char> PlainChars => plain.AsSpan(0, plainLength);

    /// <summary>The text of the last parse without its tags, as a string (made when first asked for).</summary>
    public string PlainText => plainText ??= new string(PlainChars);

    /// <summary>The runs of the last parse.</summary>
    public IReadOnlyList<TextRun> Runs => runs;

    /// <summary>The characters of <paramref name="run"/>, one of the last parse's runs.</summary>
    public ReadOnlySpan<char> Chars(in TextRun run) => plain.AsSpan(run.Start, run.Length);

    public IReadOnlyList<TextRun> Parse(ReadOnlySpan<char> text)
    {
        runs.Clear();
        colors.Clear();
        sizes.Clear();
        plainLength = runStart = 0;
        plainText = null;
        bold = italic = 0;
        if (plain.Length < text.Length) plain = new char[Math.Max(text.Length, plain.Length * 2)];

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out var end))
            {
                i = end + 1;
                continue;
            }
            plain[plainLength++] = text[i];
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>Applies the tag starting at <paramref name="start"/> if it is one we know; false leaves it as text.</summary>
    private bool TryTag(ReadOnlySpan<char> text, int start, out int end)
    {
        var close = text[(start + 1)..].IndexOf('>');
        end = close < 0 ? -1 : start + 1 + close;
        if (end < 0 || end - start > MaxTagLength) return false;
        var inner = text.Slice(start + 1, end - start - 1);
        if (inner.Contains('<')) return false;

        var closing = inner.Length > 0 && inner[0] == '/';
        var body = closing ? inner[1..] : inner;
        var eq = body.IndexOf('=');
        var name = (eq < 0 ? body : body[..eq]).Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(eq + 1)..].Trim());

        if (closing)
        {
            if (eq >= 0) return false;
            if (Is(name, "b")) return Close(ref bold);
            if (Is(name, "i")) return Close(ref italic);
            if (Is(name, "color")) return Pop(colors);
            if (Is(name, "size")) return Pop(sizes);
            return false;
        }
        if (Is(name, "b") && eq < 0) { Flush(); bold++; return true; }
        if (Is(name, "i") && eq < 0) { Flush(); italic++; return true; }
        if (Is(name, "color") && Color.TryParse(value, out var c)) { Flush(); colors.Add(c); return true; }
        if (Is(name, "size") && float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0f)
        {
            Flush();
            sizes.Add(s);
            return true;
        }
        return false;
    }

    private bool Close(ref int depth)
    {
        if (depth == 0) return false;
        Flush();
        depth--;
        return true;
    }

    private bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0) return false;
        Flush();
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    // Ends the run of the characters since the last tag; it joins the run before when the style
    // is the same, since the two lie side by side in the buffer.
    private void Flush()
    {
        if (plainLength == runStart) return;
        var hasColor = colors.Count > 0;
        var run = new TextRun(runStart, plainLength - runStart, hasColor ? colors[^1] : Color.White, hasColor, bold > 0, italic > 0, sizes.Count > 0 ? sizes[^1] : 0f);
        runStart = plainLength;
        if (runs.Count > 0 && SameStyle(runs[^1], run)) runs[^1] = runs[^1] with { Length = runs[^1].Length + run.Length };
        else runs.Add(run);
    }

    private static bool SameStyle(in TextRun a, in TextRun b) =>
        a.HasColor == b.HasColor && a.Color == b.Color && a.Bold == b.Bold && a.Italic == b.Italic && a.Size == b.Size;

    private static bool Is(ReadOnlySpan<char> name, string tag) => name.Equals(tag, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
