using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.UI;

namespace TorvexGame.Items;

/// <summary>
/// The infrared thermometer: aimed at a character, it reads a body temperature and whether it
/// is a fever. It changes nothing in the game. Every character's reading is generated once and
/// stays the same for the whole run. It hears its drop at once (drop listener).
/// </summary>
public sealed class TemperatureGunItem : ReadingTool<TemperatureProfile>, IHoldableDropListener
{
    public const string ResultTitle = "TEMPERATURE";
    public const string NormalStatus = "STATUS: NORMAL";
    public const string FeverStatus = "STATUS: FEVER";
    public const string LineObjectName = "TemperatureScanLine";
    public const float FeverCeilingCelsius = 40.6f;
    public const float NormalFloorCelsius = 36.2f;

    /// <summary>Every generated reading of the run, by seed; never cleared.</summary>
    public static readonly Dictionary<int, TemperatureProfile> GeneratedProfiles = new();

    private static readonly OverlayBox Box = new(260f, 218f, 92f, ResultTitle, [(232f, 24f), (258f, 22f), (282f, 22f)]);

    public float feverChance = 0.25f;
    public float feverThresholdCelsius = 38f;
    public Transform? muzzlePoint;
    public LineRenderer? scanLine;
    public float lineVisibleSeconds = 0.18f;
    public float lineWidth = 0.016f;
    public Color normalColor = new(0.2f, 0.9f, 1f, 1f);
    public Color feverColor = new(1f, 0.18f, 0.08f, 1f);
    public Text? resultTemperatureText;

    // Each label is made once per reading, not on every scan or overlay frame.
    private readonly Dictionary<float, string> temperatureLabels = new();
    private string temperatureLabel = "";

    public TemperatureGunItem() : base("Scan Temp", defaultRange: 4f, defaultResultSeconds: 2.5f, Box) { }

    public Transform FirePoint => muzzlePoint.Exists() ? muzzlePoint! : Transform;

    private protected override ref LineRenderer? Beam => ref scanLine;
    private protected override float BeamWidth => lineWidth;
    private protected override float BeamSeconds => lineVisibleSeconds;
    private protected override Transform BeamStart => FirePoint;
    private protected override Color PlainColor => normalColor;
    private protected override (Transform Parent, string Name) NewBeam => (FirePoint, LineObjectName);

    public override void Validate()
    {
        RaiseSharedMinima();
        lineVisibleSeconds = MathF.Max(lineVisibleSeconds, 0.01f);
        lineWidth = MathF.Max(lineWidth, 0.001f);
        feverThresholdCelsius = MathF.Max(feverThresholdCelsius, 0f);
    }

    /// <summary>The ownership test only: a use during a scan is turned away by <see cref="ReadingTool{T}.Use"/>.</summary>
    public override bool CanUse(PlayerItemHolder? holder) => IsHeldItemOf(holder);

    public void OnHeldItemDropped() => StopUseAndReturnHome();

    private protected override bool TakeReading(Collider? hitCollider, ref Color beamColor)
    {
        if (!TryReadTemperature(hitCollider, out var profile)) return false;
        latestProfile = profile;
        latestStatus = profile.HasFever ? FeverStatus : NormalStatus;
        beamColor = profile.HasFever ? feverColor : normalColor;
        if (!temperatureLabels.TryGetValue(profile.Celsius, out temperatureLabel!))
            temperatureLabels[profile.Celsius] = temperatureLabel = string.Format(CultureInfo.InvariantCulture, "{0:0.0} C", profile.Celsius);
        return true;
    }

    /// <summary>Any animated character reads; customer identities play no part.</summary>
    internal bool TryReadTemperature(Collider? hitCollider, out TemperatureProfile profile)
    {
        profile = default;
        if (!TryGetSeed(hitCollider, out var seed)) return false;
        if (!GeneratedProfiles.TryGetValue(seed, out profile))
        {
            profile = GenerateProfile(seed);
            GeneratedProfiles[seed] = profile;
        }
        return true;
    }

    /// <summary>A reading drawn from its own seed, leaving the game's random sequence where it was.</summary>
    internal TemperatureProfile GenerateProfile(int seed)
    {
        var random = World.Random;
        var saved = random.GetState();
        random.Seed(seed);
        var fever = random.Range(0f, 1f) <= feverChance;
        var celsius = fever
            ? random.Range(feverThresholdCelsius, FeverCeilingCelsius)
            : random.Range(NormalFloorCelsius, MathF.Max(feverThresholdCelsius - 0.2f, 36.8f));
        random.SetState(saved);
        return new TemperatureProfile(celsius, fever);
    }

    private protected override void FillResultLines(string[] lines)
    {
        lines[1] = temperatureLabel;
        lines[2] = latestStatus;
    }

    private protected override void FillPanel()
    {
        SetLabel(resultTitleText, ResultTitle);
        SetLabel(resultTemperatureText, temperatureLabel);
    }

    internal void EnsureScanLine() => EnsureBeam();

    internal void DrawScanLine(System.Numerics.Vector3 start, System.Numerics.Vector3 end, Color color) => DrawBeam(start, end, color);

    /// <summary>Hides the line and empties it.</summary>
    private protected override void HideBeamAfterScan() => StopScanLine();

    internal void StopScanLine()
    {
        HideBeam();
        if (scanLine.Exists()) scanLine!.PositionCount = 0;
    }

    /// <summary>Clears the readings generated so far; for tests, which share this run-long table.</summary>
    internal static void ClearGeneratedProfiles() => GeneratedProfiles.Clear();
}
