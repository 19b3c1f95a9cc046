using Forecourt.Engine.Storage;

namespace TorvexGame.Career.Upgrades;

/// <summary>
/// The level the career has bought of each upgrade (the attendant: 1 while hired), saved with
/// the rest of the career as typed entries of the preferences store; a missing entry is a level
/// of 0, a damaged one or one beyond the table's top level reads as 0 too, with one warning.
/// </summary>
public sealed class UpgradeLevels
{
    public const string KeyPrefix = "careerUpgrade";

    private readonly int[] levels = new int[Enum.GetValues<UpgradeKind>().Length];

    public int this[UpgradeKind kind]
    {
        get => (uint)kind < (uint)levels.Length ? levels[(int)kind] : 0;
        set
        {
            if ((uint)kind < (uint)levels.Length) levels[(int)kind] = Math.Clamp(value, 0, UpgradeCatalogue.Row(kind).MaxLevel);
        }
    }

    public bool Has(UpgradeKind kind) => this[kind] > 0;

    public static string KeyOf(UpgradeKind kind) => KeyPrefix + kind;

    /// <summary>Reads the levels; <paramref name="damaged"/> is set when an entry was not usable.</summary>
    public static UpgradeLevels Load(PreferencesStore prefs, ref bool damaged)
    {
        var result = new UpgradeLevels();
        foreach (var row in UpgradeCatalogue.Rows)
        {
            var key = KeyOf(row.Kind);
            if (!prefs.HasKey(key)) continue;
            var level = prefs.TypeOf(key) == PreferenceType.Int ? prefs.GetInt(key, 0) : -1;
            if (level < 0 || level > row.MaxLevel)
            {
                damaged = true;
                continue;
            }
            result[row.Kind] = level;
        }
        return result;
    }

    public void Save(PreferencesStore prefs)
    {
        foreach (var row in UpgradeCatalogue.Rows)
        {
            var level = this[row.Kind];
            if (level > 0) prefs.SetInt(KeyOf(row.Kind), level);
            else prefs.DeleteKey(KeyOf(row.Kind));
        }
    }
}
