using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.UI;
using TorvexGame.Customers;

namespace TorvexGame.Items;

/// <summary>
/// The ID scanner: aimed at a character, it reads a name, an age and a status. A customer whose
/// identity is marked wanted is sent away at once, unpaid. Characters without an identity get
/// a generated profile that stays the same for them for the whole run.
/// </summary>
public sealed class ScannerItem : ReadingTool<ScanProfile>
{
    public const string ResultTitle = "SCAN RESULT";
    public const string SafeStatus = "STATUS: SAFE";
    public const string WantedStatus = "STATUS: WANTED - VEHICLE EXITING";
    public const string BeamObjectName = "ScannerBeam";

    /// <summary>Display names that generated profiles take theirs from.</summary>
    public static readonly IReadOnlyList<string> GeneratedNames =
    [
        "Alex Moreno", "Priya Nair", "Tomasz Wojcik", "Grace Okafor",
        "Hiro Tanaka", "Lena Fischer", "Marcus Reid", "Sofia Lindqvist",
    ];

    /// <summary>Every generated profile of the run, by seed; never cleared, so a character always reads the same.</summary>
    public static readonly Dictionary<int, ScanProfile> GeneratedProfiles = new();

    private static readonly OverlayBox Box = new(280f, 82f, 130f, ResultTitle, [(96f, 24f), (124f, 22f), (148f, 22f), (172f, 24f)]);

    public float generatedWantedChance = 0.25f;
    public Transform? scanBeamStartPoint;
    public LineRenderer? scanBeam;
    public float beamVisibleSeconds = 0.2f;
    public float beamWidth = 0.018f;
    public Color safeBeamColor = new(0.1f, 1f, 0.45f, 1f);
    public Color wantedBeamColor = new(1f, 0.15f, 0.1f, 1f);
    public Text? resultNameText;
    public Text? resultAgeText;
    public bool wasHeld;

    // Each label is made once per name or age read, not on every scan or overlay frame.
    private readonly Dictionary<string, string> nameLabels = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> ageLabels = new();
    private string nameLabel = "";
    private string ageLabel = "";

    public ScannerItem() : base("Scan", defaultRange: 5f, defaultResultSeconds: 3f, Box) { }

    private protected override ref LineRenderer? Beam => ref scanBeam;
    private protected override float BeamWidth => beamWidth;
    private protected override float BeamSeconds => beamVisibleSeconds;
    private protected override Transform BeamStart => scanBeamStartPoint.Exists() ? scanBeamStartPoint! : Transform;
    private protected override Color PlainColor => safeBeamColor;
    private protected override (Transform Parent, string Name) NewBeam => (Transform, BeamObjectName);

    public override void Validate()
    {
        RaiseSharedMinima();
        beamVisibleSeconds = MathF.Max(beamVisibleSeconds, 0.01f);
        beamWidth = MathF.Max(beamWidth, 0.001f);
    }

    public override bool CanUse(PlayerItemHolder? holder) => IsHeldItemOf(holder) && !isScanning;

    /// <summary>The drop watch first, then the result's expiry.</summary>
    public override void Update()
    {
        ResetToOriginalPoseAfterDrop(ref wasHeld);
        base.Update();
    }

    private protected override bool TakeReading(Collider? hitCollider, ref Color beamColor)
    {
        if (!TryScanCustomer(hitCollider, out var profile, out var vehicle)) return false;
        latestProfile = profile;
        if (profile.Wanted)
        {
            if (vehicle.Exists()) vehicle!.RejectAndLeave();
            latestStatus = WantedStatus;
            beamColor = wantedBeamColor;
        }
        else latestStatus = SafeStatus;
        UpdateLabels();
        return true;
    }

    /// <summary>
    /// A customer's identity (on the collider's object or above it, else below it), else a
    /// generated profile for the animated character there. The car is the one the collider
    /// belongs to, or the identity's own; a wanted reading sends it away.
    /// </summary>
    internal bool TryScanCustomer(Collider? hitCollider, out ScanProfile profile, out CustomerVehicle? vehicle)
    {
        profile = default;
        vehicle = null;
        if (!hitCollider.Exists()) return false;
        var o = hitCollider!.SceneObject;
        var identity = o.GetComponentInParent<CustomerIdentity>() ?? o.GetComponentInChildren<CustomerIdentity>();
        vehicle = o.GetComponentInParent<CustomerVehicle>();
        if (identity is not null)
        {
            profile = new ScanProfile(identity.CustomerName, identity.Age, identity.Wanted);
            if (identity.Vehicle is { } own) vehicle = own;
            return true;
        }
        if (!TryGetSeed(hitCollider, out var seed)) return false;
        if (!GeneratedProfiles.TryGetValue(seed, out profile))
        {
            profile = GenerateProfile(seed);
            GeneratedProfiles[seed] = profile;
        }
        return true;
    }

    /// <summary>A profile drawn from its own seed, leaving the game's random sequence where it was.</summary>
    internal ScanProfile GenerateProfile(int seed)
    {
        var random = World.Random;
        var saved = random.GetState();
        random.Seed(seed);
        var name = GeneratedNames[random.Range(0, GeneratedNames.Count)];
        var age = random.Range(18, 66);
        var wanted = random.Range(0f, 1f) <= generatedWantedChance;
        random.SetState(saved);
        return new ScanProfile(name, age, wanted);
    }

    private void UpdateLabels()
    {
        var name = latestProfile.Name;
        if (!nameLabels.TryGetValue(name, out nameLabel!)) nameLabels[name] = nameLabel = "Name: " + name;
        var age = latestProfile.Age;
        if (!ageLabels.TryGetValue(age, out ageLabel!)) ageLabels[age] = ageLabel = $"Age: {age}";
    }

    private protected override void FillResultLines(string[] lines)
    {
        lines[1] = nameLabel;
        lines[2] = ageLabel;
        lines[3] = latestStatus;
    }

    private protected override void FillPanel()
    {
        SetLabel(resultTitleText, ResultTitle);
        SetLabel(resultNameText, nameLabel);
        SetLabel(resultAgeText, ageLabel);
    }

    private protected override void HideBeamAfterScan() => HideBeam();

    /// <summary>Clears the profiles generated so far; for tests, which share this run-long table.</summary>
    internal static void ClearGeneratedProfiles() => GeneratedProfiles.Clear();
}
