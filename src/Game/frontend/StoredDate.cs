using System.Globalization;
using Forecourt.Engine.Core;

namespace TorvexGame.Frontend;

/// <summary>
/// The one text form of the dates kept in the preferences store: a local date and time to the
/// second, written and read in the invariant culture, so it reads back the same on any machine.
/// </summary>
public static class StoredDate
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public static string ToText(DateTime value) => value.ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime value) =>
        DateTime.TryParseExact(text?.Trim(), Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    public static void Write(string key, DateTime value) => World.Current.Prefs.SetString(key, ToText(value));

    /// <summary>The stored date; null when the key is absent, or (with a logged warning) when its text is not a date.</summary>
    public static DateTime? Read(string key)
    {
        var prefs = World.Current.Prefs;
        if (!prefs.HasKey(key)) return null;
        var text = prefs.GetString(key, "");
        if (TryParse(text, out var value)) return value;
        World.Current.Log.Warning($"Stored date '{key}' = \"{text}\" is not a date of the form {Format}; it is treated as absent.");
        return null;
    }
}
