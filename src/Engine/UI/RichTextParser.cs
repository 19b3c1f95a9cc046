using System.Text;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.UI;

/// <summary>
/// Splits rich text into styled runs. Tags: &lt;b&gt;, &lt;i&gt;, &lt;color=name|#RRGGBB|#RRGGBBAA&gt;
/// and &lt;size=n&gt;, each closed by its &lt;/…&gt; form and nestable. An unknown tag, a bad
/// value or a closing tag with nothing open is ordinary text; an unclosed tag runs to the end.
/// The last result is kept and returned again while the same string instance is parsed, so a
/// label that does not change costs nothing per frame.
/// </summary>
public sealed class RichTextParser
{
    private const int MaxTagLength = 64;

    private readonly List<TextRun> runs = new();
    private readonly List<Color> colors = new();
    private readonly List<float> sizes = new();
    private readonly StringBuilder pending = new();
    private string? parsed;
    private int bold;
    private int italic;

    /// <summary>The text of the last parse without its tags.</summary>
    public string PlainText { get; private set; } = "";

    public IReadOnlyList<TextRun> Parse(string? text)
    {
        text ??= "";
        if (ReferenceEquals(text, parsed)) return runs;
        parsed = text;
        runs.Clear();
        colors.Clear();
        sizes.Clear();
        pending.Clear();
        bold = italic = 0;

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out var end))
            {
                i = end + 1;
                continue;
            }
            pending.Append(text[i]);
            i++;
        }
        Flush();
        PlainText = runs.Count switch { 0 => "", 1 => runs[0].Text, _ => string.Concat(runs.Select(r => r.Text)) };
        return runs;
    }

    /// <summary>Applies the tag starting at <paramref name="start"/> if it is one we know; false leaves it as text.</summary>
    private bool TryTag(string text, int start, out int end)
    {
        end = text.IndexOf('>', start + 1);
        if (end < 0 || end - start > MaxTagLength) return false;
        var inner = text.AsSpan(start + 1, end - start - 1);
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
        if (Is(name, "color") && Color.TryParse(value.ToString(), out var c)) { Flush(); colors.Add(c); return true; }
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

    private void Flush()
    {
        if (pending.Length == 0) return;
        var hasColor = colors.Count > 0;
        var run = new TextRun(pending.ToString(), hasColor ? colors[^1] : Color.White, hasColor, bold > 0, italic > 0, sizes.Count > 0 ? sizes[^1] : 0f);
        pending.Clear();
        if (runs.Count > 0 && SameStyle(runs[^1], run)) runs[^1] = runs[^1] with { Text = runs[^1].Text + run.Text };
        else runs.Add(run);
    }

    private static bool SameStyle(in TextRun a, in TextRun b) =>
        a.HasColor == b.HasColor && a.Color == b.Color && a.Bold == b.Bold && a.Italic == b.Italic && a.Size == b.Size;

    private static bool Is(ReadOnlySpan<char> name, string tag) => name.Equals(tag, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
