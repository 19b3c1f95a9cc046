/*
 * Holds the codes, delays and dictionary for attribution; Validate adjusts the two delays and
 * leaves the rest as given.
 */
using System.Text.Json.Nodes;

namespace Forecourt.Sdk.Settings;

/// <summary>What the attribution stand-in reports after it is initialised.</summary>
public sealed class AttributionSettings
{
    public int InitCode { get; set; }
    public double InitDelaySeconds { get; set; } = 0.5;
    public int AttributionCode { get; set; }
    public double AttributionDelaySeconds { get; set; } = 2;

    /// <summary>The attribution dictionary; null reports none.</summary>
    public JsonObject? Attribution { get; set; } = new() { ["channel_name"] = "Organic" };

    internal void Validate(Action<string>? report = null)
    {
        // The third argument repeats the property's initial value, here 0.5 and below 2, so change
        // both places together.
        InitDelaySeconds = SettingSeconds.Clamp(InitDelaySeconds, "attribution.initDelaySeconds", 0.5, report);
        AttributionDelaySeconds = SettingSeconds.Clamp(AttributionDelaySeconds, "attribution.attributionDelaySeconds", 2, report);
    }
}
