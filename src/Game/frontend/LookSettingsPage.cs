using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;

namespace TorvexGame.Frontend;

/// <summary>
/// The controls page: mouse sensitivity (0.1x to 3x in tenths), inverted vertical look and the
/// field of view (60 to 100 degrees in fives), each changed with buttons so the keyboard and a
/// gamepad reach them as the mouse does; the figures follow the stored settings.
/// </summary>
public sealed class LookSettingsPage : PlayerSettingsPage
{
    public const float SensitivityStep = 0.1f;
    public const float FieldOfViewStep = 5f;

    public Text? sensitivityText;
    public Text? fieldOfViewText;
    public SceneObject? invertOn;
    public SceneObject? invertOff;

    public void StepSensitivity(int by) =>
        Settings.MouseSensitivity = MathF.Round((Settings.MouseSensitivity + by * SensitivityStep) * 10f) / 10f;

    public void StepFieldOfView(int by) =>
        Settings.FieldOfView = MathF.Round((Settings.FieldOfView + by * FieldOfViewStep) / FieldOfViewStep) * FieldOfViewStep;

    public void ToggleInvert() => Settings.InvertLook = !Settings.InvertLook;

    protected override void Refresh()
    {
        var s = Settings;
        if (sensitivityText is not null) sensitivityText.Content = s.MouseSensitivity.ToString("0.0", CultureInfo.InvariantCulture) + "x";
        if (fieldOfViewText is not null) fieldOfViewText.Content = s.FieldOfView.ToString("0", CultureInfo.InvariantCulture) + "°";
        invertOn?.SetActive(s.InvertLook);
        invertOff?.SetActive(!s.InvertLook);
    }
}
