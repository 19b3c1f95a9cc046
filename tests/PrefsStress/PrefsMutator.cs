/*
 * Turns a good preferences file into a damaged one by making one to three random edits to a copy
 * of its bytes. Mutate calls MutateOnce in a loop, and each edit works on the result of the one
 * before. Some edits strike at any position; others use Find and ReplaceAfter to locate a marker
 * and swap the value behind it, leaving the surrounding bytes alone. The random source belongs to
 * the caller, so the same state and input give the same damage.
 */
using System.Text;

namespace Forecourt.PrefsStress;

/// <summary>
/// Damages a preferences file the ways disks, editors and hostile users do: flipped and lost
/// bytes, cut-off and repeated pieces, and well-formed JSON with the wrong things inside (odd
/// numbers and versions, swapped types, lone surrogates, invalid UTF-8, a byte-order mark).
/// </summary>
public sealed class PrefsMutator(Random random)
{
    /// <summary>
    /// The last eight entries are the raw byte sequences, and MutateOnce picks them by counting 1
    /// to 8 from the end. New text tokens must therefore come before them, and a new raw one needs
    /// that range widened.
    /// </summary>
    private static readonly byte[][] Tokens =
    [
        .. new[]
        {
            "\"\\ud800\"", "\"\\udfff\"", "\\ud800", "\"a\\udc00b\"", "null", "true", "false", "\"1\"", "1.0", "1e39", "-1e39",
            "NaN", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "-0", "2147483648", "-2147483649", "0.0000001", "{", "}", "[", "]",
            ",", ":", "\"", "\\", "\\u0000", "\"int\"", "\"float\"", "\"string\"", "{\"t\":\"int\",\"v\":1}", "\"version\"",
            "\"entries\"", "1", "2", "\"\"", "[]", "{}",
        }.Select(t => Encoding.UTF8.GetBytes(t)),
        [0xC3], [0xFF], [0xFE], [0xED, 0xA0, 0x80], [0xC0, 0xAF], [0x00], [0xEF, 0xBB, 0xBF], [0xF4, 0x90, 0x80, 0x80],
    ];

    /// <summary>
    /// The quotes are part of the replacement text. PlayerDataView refuses the last two names; the
    /// first three are valid types that may not fit the entry's value.
    /// </summary>
    private static readonly string[] TypeNames = ["\"int\"", "\"float\"", "\"string\"", "\"bool\"", "\"Int\""];

    /// <summary>One to three damages; <paramref name="what"/> names them, for reports.</summary>
    public byte[] Mutate(byte[] original, out string what)
    {
        // Copying keeps the caller's array intact for later rounds. An edit can change nothing,
        // such as a cut at the very end, so the result may still be a complete file.
        var bytes = new List<byte>(original);
        var names = new List<string>();
        var count = random.Next(1, 4);
        for (var i = 0; i < count; i++) names.Add(MutateOnce(bytes));
        what = string.Join(", ", names);
        return bytes.ToArray();
    }

    private string MutateOnce(List<byte> b)
    {
        // May equal the length, which lets insertions append; the cases that need an existing byte
        // draw again or clamp.
        var at = random.Next(b.Count + 1);
        // On an empty list the guarded cases 0, 1, 3 and 4 do not match and go to the default,
        // which inserts a token at 0.
        switch (random.Next(12))
        {
            case 0 when b.Count > 0:
                at = random.Next(b.Count);
                // Flipping one bit always changes the byte: the digit 1, 0x31, becomes the digit
                // 3, 0x33, when the mask is 2.
                b[at] ^= (byte)(1 << random.Next(8));
                return $"bit flip at {at}";
            case 1 when b.Count > 0:
                at = random.Next(b.Count);
                b[at] = (byte)random.Next(256);
                return $"byte at {at}";
            case 2:
                b.RemoveRange(at, b.Count - at);
                return $"cut at {at}";
            case 3 when b.Count > 0:
                {
                    at = random.Next(b.Count);
                    var n = Math.Min(random.Next(1, 40), b.Count - at);
                    b.RemoveRange(at, n);
                    return $"{n} bytes removed at {at}";
                }
            case 4 when b.Count > 0:
                {
                    at = Math.Min(at, b.Count - 1);
                    var n = Math.Min(random.Next(1, 120), b.Count - at);
                    b.InsertRange(at, b.GetRange(at, n));
                    return $"{n} bytes repeated at {at}";
                }
            case 5 or 6:
                return ReplaceValue(b);
            case 7:
                return ReplaceAfter(b, "\"t\": ", TypeNames[random.Next(TypeNames.Length)], "type");
            case 8:
                return ReplaceAfter(b, "\"version\": ", Pick(["null", "true", "\"1\"", "1.0", "2", "0", "-1", "1e0", "{}"]), "version");
            case 9:
                {
                    // Inside a string or a key: just after one of its quotes.
                    var quotes = Find(b, "\"");
                    if (quotes.Count == 0) goto default;
                    at = quotes[random.Next(quotes.Count)] + 1;
                    var token = Tokens[^random.Next(1, 9)];
                    b.InsertRange(at, token);
                    return $"raw bytes {Convert.ToHexString(token)} in a string at {at}";
                }
            case 10:
                b.InsertRange(0, [0xEF, 0xBB, 0xBF]);
                return "byte-order mark";
            default:
                {
                    var token = Tokens[random.Next(Tokens.Length)];
                    b.InsertRange(at, token);
                    return $"'{Show(token)}' inserted at {at}";
                }
        }
    }

    /// <summary>Puts a token in place of one entry's value: well-formed JSON, wrong content.</summary>
    private string ReplaceValue(List<byte> b) => ReplaceAfter(b, "\"v\": ", Show(Tokens[random.Next(Tokens.Length)]), "value");

    private string ReplaceAfter(List<byte> b, string marker, string token, string what)
    {
        var places = Find(b, marker);
        if (places.Count == 0) return "no " + what + " to replace";
        var start = places[random.Next(places.Count)] + marker.Length;
        var end = start;
        // A quoted value runs to the next quote, which is removed with it; any other value ends
        // before a comma, a closing brace or a line break. For a value of 1234, the four digits go
        // and the line break after them stays.
        var inString = end < b.Count && b[end] == '"';
        if (inString) end++;
        while (end < b.Count && (inString ? b[end] != '"' : b[end] is not (byte)',' and not (byte)'}' and not (byte)'\n' and not (byte)'\r')) end++;
        if (inString && end < b.Count) end++;
        b.RemoveRange(start, end - start);
        // Undoes Show: 0xC3 goes in as one byte, not as four characters.
        var bytes = token.StartsWith("0x", StringComparison.Ordinal) ? Convert.FromHexString(token[2..]) : Encoding.UTF8.GetBytes(token);
        b.InsertRange(start, bytes);
        return $"{what} at {start} replaced by '{token}'";
    }

    private string Pick(string[] options) => options[random.Next(options.Length)];

    private static List<int> Find(List<byte> b, string text)
    {
        // Compares bytes, so the results are offsets into the list even when non-ASCII text comes
        // earlier.
        var pattern = Encoding.UTF8.GetBytes(text);
        var found = new List<int>();
        for (var i = 0; i + pattern.Length <= b.Count; i++)
        {
            var j = 0;
            while (j < pattern.Length && b[i + j] == pattern[j]) j++;
            if (j == pattern.Length) found.Add(i);
        }
        return found;
    }

    /// <summary>A token as text; one that is not valid UTF-8 as 0x and its bytes, so it can be put back byte for byte.</summary>
    private static string Show(byte[] token)
    {
        // A byte-order mark is valid UTF-8 but invisible in a report, so it is given in hex too.
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(token) is var s && !s.Contains('\uFEFF') ? s : "0x" + Convert.ToHexString(token); }
        catch (DecoderFallbackException) { return "0x" + Convert.ToHexString(token); }
    }
}
