namespace Forecourt.Sdk.Diagnostics;

/// <summary>
/// Keys and ad unit ids that the stand-ins were given. Every line they write to a log or an
/// analytics file passes through <see cref="Apply"/>, which replaces each registered value by its
/// masked form, so none appears in the clear.
/// </summary>
public sealed class SecretMasker
{
    private const int Shown = 4;
    private readonly object gate = new();
    private string[] secrets = [];

    /// <summary>The first four characters and an ellipsis; short values are hidden entirely.</summary>
    public static string Mask(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        return value.Length <= Shown * 2 ? "…" : value[..Shown] + "…";
    }

    /// <summary>Remembers a value to mask from now on; empty values are ignored.</summary>
    public void Register(string? secret)
    {
        if (string.IsNullOrWhiteSpace(secret)) return;
        lock (gate)
        {
            if (Array.IndexOf(secrets, secret) >= 0) return;
            // Longest first, so a value that contains another is masked as a whole.
            secrets = [.. secrets.Append(secret).OrderByDescending(s => s.Length)];
        }
    }

    /// <summary>The text with every registered value masked.</summary>
    public string Apply(string text)
    {
        var current = secrets;
        foreach (var s in current)
            if (text.Contains(s, StringComparison.Ordinal)) text = text.Replace(s, Mask(s), StringComparison.Ordinal);
        return text;
    }
}
