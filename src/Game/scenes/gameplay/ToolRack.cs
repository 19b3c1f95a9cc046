using System.Numerics;
using Forecourt.Engine;
using TorvexGame.Content;
using TorvexGame.Items;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// The tools and toys, on a bench and a pegboard against the kiosk's front wall, west of the
/// shop window, on the raised walk: the guns hang on the pegboard, the rest stand on the bench.
/// Each stands at its home pose, glows when aimed at, is picked up like any item (its name in
/// the pickup prompt) and comes back there when dropped. The scanner and the temperature gun show their readings on
/// panels of their own canvas.
/// </summary>
public static class ToolRack
{
    public const string RackName = "ToolRack";
    public const string WaterGunName = "Water Gun";
    public const string FlameGunName = "Flame Gun";
    public const string DrunkSprayName = "Drunk Spray";
    public const string StunGunName = "Stun Gun";
    public const string ScannerName = "ID Scanner";
    public const string TemperatureGunName = "Thermometer";
    public const string CameraName = "Camera";
    public const string HeadphonesName = "Headphones";
    public const string PunchHandName = "Boxing Glove";
    public const string BatName = "Bat";

    /// <summary>Every tool on the rack, by the name in its pickup prompt.</summary>
    public static readonly IReadOnlyList<string> ToolNames =
        [WaterGunName, FlameGunName, DrunkSprayName, StunGunName, ScannerName, TemperatureGunName, CameraName, HeadphonesName, PunchHandName, BatName];

    /// <summary>The middle of the bench, standing on the walk, relative to the kiosk.</summary>
    public static readonly Vector3 BenchOffset = new(-4.35f, 0.16f, -2.78f);
    public const float BenchHeight = 0.62f;
    public const float BenchLength = 2.9f;
    public const float BenchDepth = 0.44f;
    private const float PegboardZ = BenchDepth * 0.5f + 0.03f;
    private const float HangingHeight = BenchHeight + 0.72f;

    /// <summary>Everything but the player's own capsule: tools aim past it at what the player sees.</summary>
    public static int ToolMask => LayerMask.All & ~(1 << PlayerRig.PlayerLayer);

    // Guns are held a little in from the hand, muzzle forward.
    private static readonly Vector3 GunHeldPosition = new(-0.04f, 0.06f, 0f);
    private static readonly Vector3 GunHeldEuler = new(0f, -4f, 0f);
    // Sideways on the rack, so the player sees each one's profile.
    private static readonly Vector3 SideOn = new(0f, 90f, 0f);

    public static void Build()
    {
        var rack = new SceneObject(RackName).Transform;
        rack.Position = ForecourtLayout.KioskPosition + BenchOffset;
        BuildFurniture(rack);
        var panels = ToolResultPanels.Build();

        BuildWaterGun(rack, new Vector3(-1.05f, HangingHeight, PegboardZ - 0.07f));
        BuildFlameGun(rack, new Vector3(-0.38f, HangingHeight, PegboardZ - 0.07f));
        BuildDrunkSpray(rack, new Vector3(0.28f, HangingHeight, PegboardZ - 0.07f));
        BuildStunGun(rack, new Vector3(0.9f, HangingHeight, PegboardZ - 0.06f));

        var top = BenchHeight;
        BuildScanner(rack, new Vector3(-1.15f, top + 0.115f, -0.02f), panels.Scanner);
        BuildTemperatureGun(rack, new Vector3(-0.72f, top + 0.115f, -0.02f), panels.Temperature);
        BuildCamera(rack, new Vector3(-0.25f, top + 0.05f, -0.02f));
        BuildHeadphones(rack, new Vector3(0.3f, top + 0.055f, 0f));
        BuildPunchHand(rack, new Vector3(0.8f, top + 0.065f, -0.02f));
        BuildBat(rack, new Vector3(1.25f, top + 0.03f, 0.1f));

        // Each glows when aimed at, like every other thing the player can pick up.
        foreach (var name in ToolNames) HighlightShell.Add(rack.Find(name)!.SceneObject);
    }

    private static void BuildFurniture(Transform rack)
    {
        // A closed workbench: solid down to the walk, so nothing slips under it.
        Shapes.SolidBox("Bench", rack, new Vector3(0f, (BenchHeight - 0.05f) * 0.5f, 0.02f), new Vector3(BenchLength - 0.08f, BenchHeight - 0.05f, BenchDepth - 0.06f), StationPalette.PumpBody);
        Shapes.SolidBox("BenchTop", rack, new Vector3(0f, BenchHeight - 0.025f, 0f), new Vector3(BenchLength, 0.05f, BenchDepth), StationPalette.KioskDoor);
        Shapes.Box("BenchBand", rack, new Vector3(0f, BenchHeight - 0.12f, -BenchDepth * 0.5f + 0.025f), new Vector3(BenchLength - 0.06f, 0.08f, 0.02f), StationPalette.CanopyBand);
        // The pegboard on the wall behind, where the guns hang, with a peg under each.
        Shapes.Box("Pegboard", rack, new Vector3(0f, BenchHeight + 0.62f, PegboardZ), new Vector3(BenchLength - 0.1f, 0.9f, 0.03f), Color.FromBytes(206, 178, 132));
        Shapes.Box("RackBand", rack, new Vector3(0f, BenchHeight + 1.11f, PegboardZ), new Vector3(BenchLength - 0.1f, 0.08f, 0.035f), StationPalette.CanopyBand);
        foreach (var x in new[] { -1.05f, -0.38f, 0.28f, 0.9f })
            foreach (var dx in new[] { -0.07f, 0.07f }) // two pegs under each gun's body
                Shapes.Part("Peg", rack, PrimitiveShape.Cylinder, new Vector3(x + dx, HangingHeight - 0.035f, PegboardZ - 0.05f), new Vector3(0.012f, 0.04f, 0.012f), ToolModels.Chrome, new Vector3(90f, 0f, 0f));
    }

    private static void BuildWaterGun(Transform rack, Vector3 at)
    {
        var o = Tool(rack, WaterGunName, at, SideOn, new Vector3(0.12f, 0.24f, 0.34f), new Vector3(0f, 0.01f, 0.06f), GunHeldPosition, GunHeldEuler);
        var gun = o.AddComponent<WaterGunItem>();
        gun.muzzlePoint = ToolModels.WaterGun(o.Transform);
        gun.shotMask = ToolMask;
    }

    private static void BuildFlameGun(Transform rack, Vector3 at)
    {
        var o = Tool(rack, FlameGunName, at, SideOn, new Vector3(0.12f, 0.24f, 0.46f), new Vector3(0f, 0f, 0.1f), GunHeldPosition, GunHeldEuler);
        var gun = o.AddComponent<FlameGunItem>();
        gun.muzzlePoint = ToolModels.FlameGun(o.Transform);
        gun.flameMask = ToolMask;
    }

    private static void BuildDrunkSpray(Transform rack, Vector3 at)
    {
        var o = Tool(rack, DrunkSprayName, at, SideOn, new Vector3(0.12f, 0.26f, 0.16f), new Vector3(0f, -0.02f, 0.02f), GunHeldPosition, GunHeldEuler);
        var gun = o.AddComponent<DrunkenGunItem>();
        gun.muzzlePoint = ToolModels.DrunkSpray(o.Transform);
        gun.shotMask = ToolMask;
    }

    private static void BuildStunGun(Transform rack, Vector3 at)
    {
        var o = Tool(rack, StunGunName, at, SideOn, new Vector3(0.1f, 0.22f, 0.26f), new Vector3(0f, -0.01f, 0.05f), GunHeldPosition, GunHeldEuler);
        var gun = o.AddComponent<StunGunItem>();
        gun.muzzlePoint = ToolModels.StunGun(o.Transform);
        gun.shockMask = ToolMask;
    }

    private static void BuildScanner(Transform rack, Vector3 at, ToolResultPanels.Panel panel)
    {
        var o = Tool(rack, ScannerName, at, SideOn, new Vector3(0.12f, 0.24f, 0.2f), new Vector3(0f, -0.01f, 0.02f), GunHeldPosition, GunHeldEuler);
        var scanner = o.AddComponent<ScannerItem>();
        scanner.scanBeamStartPoint = ToolModels.Scanner(o.Transform);
        scanner.scanMask = ToolMask;
        scanner.resultCanvasGroup = panel.Group;
        scanner.resultTitleText = panel.Title;
        scanner.resultNameText = panel.Lines[0];
        scanner.resultAgeText = panel.Lines[1];
        scanner.resultStatusText = panel.Lines[2];
    }

    private static void BuildTemperatureGun(Transform rack, Vector3 at, ToolResultPanels.Panel panel)
    {
        var o = Tool(rack, TemperatureGunName, at, SideOn, new Vector3(0.1f, 0.24f, 0.2f), new Vector3(0f, -0.01f, 0.03f), GunHeldPosition, GunHeldEuler);
        var gun = o.AddComponent<TemperatureGunItem>();
        gun.muzzlePoint = ToolModels.TemperatureGun(o.Transform);
        gun.scanMask = ToolMask;
        gun.resultCanvasGroup = panel.Group;
        gun.resultTitleText = panel.Title;
        gun.resultTemperatureText = panel.Lines[0];
        gun.resultStatusText = panel.Lines[1];
    }

    private static void BuildCamera(Transform rack, Vector3 at)
    {
        // Held up in front of the eye, a little right of the crosshair, lens forward.
        var o = Tool(rack, CameraName, at, new Vector3(0f, 180f, 0f), new Vector3(0.18f, 0.12f, 0.12f), new Vector3(0f, 0f, 0.01f),
            new Vector3(-0.12f, 0.12f, -0.12f), Vector3.Zero);
        ToolModels.Camera(o.Transform);
        // The print comes out above the body, so the holder sees it over the camera.
        var slot = new SceneObject("PhotoSlot", o.Transform).Transform;
        slot.LocalPosition = new Vector3(0f, 0.13f, 0.02f);
        o.AddComponent<CameraPhotoItem>().photoOutputPoint = slot;
    }

    private static void BuildHeadphones(Transform rack, Vector3 at)
    {
        var o = Tool(rack, HeadphonesName, at, new Vector3(0f, 180f, 0f), new Vector3(0.32f, 0.24f, 0.12f), new Vector3(0f, 0.03f, 0f),
            new Vector3(-0.05f, 0.02f, 0.05f), new Vector3(0f, 20f, 0f));
        ToolModels.Headphones(o.Transform);
        ToolModels.Sparkle(o.Transform);
        var headphones = o.AddComponent<HeadphonesItem>();
        // Worn headphones come home when the wearer's car has left; a walker has no car, so none go on walkers.
        headphones.passengerMask = ToolMask & ~(1 << ForecourtLayout.WalkerLayer);
        headphones.passengerHeadAnchorName = DriverFigure.HeadphonesAnchorName;
    }

    private static void BuildPunchHand(Transform rack, Vector3 at)
    {
        var o = Tool(rack, PunchHandName, at, SideOn, new Vector3(0.16f, 0.16f, 0.26f), new Vector3(0f, 0f, -0.01f),
            new Vector3(-0.06f, 0.04f, -0.08f), Vector3.Zero);
        ToolModels.PunchGlove(o.Transform);
        var hand = o.AddComponent<PunchHandItem>();
        hand.punchMask = ToolMask;
    }

    private static void BuildBat(Transform rack, Vector3 at)
    {
        // Leaning on the pegboard; in the hand it rests on the shoulder, ready to swing.
        var o = Tool(rack, BatName, at, new Vector3(-12f, 0f, -14f), new Vector3(0.1f, 0.8f, 0.1f), new Vector3(0f, 0.38f, 0f),
            new Vector3(0.02f, -0.12f, 0.05f), new Vector3(-35f, 0f, -20f));
        var bat = o.AddComponent<BatHitItem>();
        bat.hitEffectSpawnPoint = ToolModels.Bat(o.Transform);
        bat.hitMask = ToolMask;
        bat.nonPassengerHitEffectPrefab = ObjectTemplate.FromBuilder("BatWhoosh", BuildWhoosh);
    }

    /// <summary>A puff of dust where a swing cut the air.</summary>
    private static SceneObject BuildWhoosh(Transform? parent)
    {
        var o = new SceneObject("BatWhoosh", parent);
        var fx = o.AddComponent<ParticleEffect>();
        fx.Loop = false;
        fx.Duration = 0.5f;
        fx.EmissionRate = 0f;
        fx.Bursts.Add(new ParticleBurst(0f, 18));
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = 0.06f;
        fx.StartSpeed = 1.1f;
        fx.SpeedVariation = 0.5f;
        fx.Lifetime = 0.45f;
        fx.LifetimeVariation = 0.3f;
        fx.StartSize = 0.07f;
        fx.EndSize = 0.16f;
        fx.StartColor = Color.FromBytes(236, 230, 214, 200);
        fx.EndColor = Color.FromBytes(236, 230, 214, 0);
        fx.MaxParticles = 24;
        return o;
    }

    /// <summary>
    /// An item at its home on the rack: a trigger around it (easy to aim at, never in the way)
    /// and a holdable item with its name and pose in the hand.
    /// </summary>
    private static SceneObject Tool(Transform rack, string name, Vector3 at, Vector3 euler, Vector3 size, Vector3 centre,
        Vector3 heldPosition, Vector3 heldEuler)
    {
        var o = new SceneObject(name, rack);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = euler;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = centre;
        box.Size = size;
        var item = o.AddComponent<HoldableItem>();
        item.itemName = name;
        item.heldLocalPosition = heldPosition;
        item.heldLocalEulerAngles = heldEuler;
        return o;
    }
}
