using Forecourt.Engine.Core;
using Forecourt.Engine.UI;

namespace TorvexGame.Frontend;

/// <summary>Writes the player's choices (vehicle, mode and, for a level-based mode, the shift) into a text each time it is shown.</summary>
public sealed class ChoiceSummary : Component
{
    public Text? summaryTxt;

    protected override void OnEnabled()
    {
        summaryTxt ??= GetComponent<Text>();
        if (summaryTxt is not null) summaryTxt.Content = Describe();
    }

    public static string Describe()
    {
        var parts = new List<string>(3);
        var names = GameVehicleSelection.Instance?.vehicleNames;
        var vehicle = PlayerPrefsHolder.SelectedVehicle;
        if (names is not null && vehicle >= 0 && vehicle < names.Length) parts.Add(names[vehicle]);
        if (GameModeCatalogue.ModeAt(PlayerPrefsHolder.SelectedMode) is { } mode)
        {
            parts.Add(mode.Title);
            if (mode.IsLevelBased && GameModeCatalogue.ShiftAt(PlayerPrefsHolder.SelectedLvl) is { } shift)
                parts.Add(shift.Title + ": " + shift.Subtitle);
        }
        return string.Join("  \u2022  ", parts);
    }
}
