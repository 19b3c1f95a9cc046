using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.Templates;
using TorvexGame.Content;
using TorvexGame.Items;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// The tools and toys, on a bench and a pegboard against the kiosk's front wall, west of the
/// shop window, on the raised walk: the guns hang on the pegboard, the rest stand on the bench.
/// <see cref="Tools"/> is the rack: one row per tool, and the pegs follow from it.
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
    public const string ConfettiPopperName = "Confetti Popper";

    /// <summary>Where a tool has its home: hung on the pegboard (two pegs under it) or standing on the bench.</summary>
    public enum Spot { Pegboard, Bench }

    /// <summary>The result panel a tool shows its reading on, if any.</summary>
    public enum ResultPanel { None, Scanner, Temperature }

    /// <summary>
    /// One tool: its name (the object's and the pickup prompt's), its home (<paramref name="At"/>
    /// along the rack: X from the bench's middle; on the pegboard Y from the hanging height and Z
    /// from the board, on the bench Y from the top), its pose there, the trigger the ray finds
    /// (size and centre), its pose in the hand, its result panel, and <paramref name="Equip"/>,
    /// which gives it its model and its kind.
    /// </summary>
    public sealed record Tool(string Name, Spot Spot, Vector3 At, Vector3 Euler, Vector3 TriggerSize, Vector3 TriggerCentre,
        Vector3 HeldPosition, Vector3 HeldEuler, ResultPanel Panel, Action<SceneObject, ToolResultPanels.Panel?> Equip);

    /// <summary>The middle of the bench, standing on the walk, relative to the kiosk.</summary>
    public static readonly Vector3 BenchOffset = new(-4.35f, 0.16f, -2.78f);
    public const float BenchHeight = 0.62f;
    public const float BenchLength = 2.9f;
    public const float BenchDepth = 0.44f;
    private const float PegboardZ = BenchDepth * 0.5f + 0.03f;
    private const float HangingHeight = BenchHeight + 0.72f;
    /// <summary>A hanging tool rests on two pegs this far either side of its middle.</summary>
    public const float PegSpread = 0.07f;

    /// <summary>Everything but the player's own capsule: tools aim past it at what the player sees.</summary>
    public static int ToolMask => LayerMask.All & ~(1 << PlayerRig.PlayerLayer);

    // Guns are held a little in from the hand, muzzle forward.
    private static readonly Vector3 GunHeldPosition = new(-0.04f, 0.06f, 0f);
    private static readonly Vector3 GunHeldEuler = new(0f, -4f, 0f);
    // Sideways on the rack, so the player sees each one's profile; face on for the camera and the headphones.
    private static readonly Vector3 SideOn = new(0f, 90f, 0f);
    private static readonly Vector3 FaceOn = new(0f, 180f, 0f);

    /// <summary>The rack, west to east: the guns on the pegboard, then the bench.</summary>
    public static readonly IReadOnlyList<Tool> Tools =
    [
        new(WaterGunName, Spot.Pegboard, new(-1.05f, 0f, -0.07f), SideOn, new(0.12f, 0.24f, 0.34f), new(0f, 0.01f, 0.06f),
            GunHeldPosition, GunHeldEuler, ResultPanel.None, EquipWaterGun),
        new(FlameGunName, Spot.Pegboard, new(-0.38f, 0f, -0.07f), SideOn, new(0.12f, 0.24f, 0.46f), new(0f, 0f, 0.1f),
            GunHeldPosition, GunHeldEuler, ResultPanel.None, EquipFlameGun),
        new(DrunkSprayName, Spot.Pegboard, new(0.28f, 0f, -0.07f), SideOn, new(0.12f, 0.26f, 0.16f), new(0f, -0.02f, 0.02f),
            GunHeldPosition, GunHeldEuler, ResultPanel.None, EquipDrunkSpray),
        new(ConfettiPopperName, Spot.Pegboard, new(0.58f, -0.01f, -0.06f), SideOn, new(0.1f, 0.12f, 0.26f), new(0f, 0f, 0.01f),
            new(-0.02f, 0.02f, 0.04f), GunHeldEuler, ResultPanel.None, EquipConfettiPopper),
        new(StunGunName, Spot.Pegboard, new(0.9f, 0f, -0.06f), SideOn, new(0.1f, 0.22f, 0.26f), new(0f, -0.01f, 0.05f),
            GunHeldPosition, GunHeldEuler, ResultPanel.None, EquipStunGun),
        new(ScannerName, Spot.Bench, new(-1.15f, 0.115f, -0.02f), SideOn, new(0.12f, 0.24f, 0.2f), new(0f, -0.01f, 0.02f),
            GunHeldPosition, GunHeldEuler, ResultPanel.Scanner, EquipScanner),
        new(TemperatureGunName, Spot.Bench, new(-0.72f, 0.115f, -0.02f), SideOn, new(0.1f, 0.24f, 0.2f), new(0f, -0.01f, 0.03f),
            GunHeldPosition, GunHeldEuler, ResultPanel.Temperature, EquipTemperatureGun),
        // Held up in front of the eye, a little right of the crosshair, lens forward.
        new(CameraName, Spot.Bench, new(-0.25f, 0.05f, -0.02f), FaceOn, new(0.18f, 0.12f, 0.12f), new(0f, 0f, 0.01f),
            new(-0.12f, 0.12f, -0.12f), Vector3.Zero, ResultPanel.None, EquipCamera),
        new(HeadphonesName, Spot.Bench, new(0.3f, 0.055f, 0f), FaceOn, new(0.32f, 0.24f, 0.12f), new(0f, 0.03f, 0f),
            new(-0.05f, 0.02f, 0.05f), new(0f, 20f, 0f), ResultPanel.None, EquipHeadphones),
        new(PunchHandName, Spot.Bench, new(0.8f, 0.065f, -0.02f), SideOn, new(0.16f, 0.16f, 0.26f), new(0f, 0f, -0.01f),
            new(-0.06f, 0.04f, -0.08f), Vector3.Zero, ResultPanel.None, EquipPunchHand),
        // Leaning on the pegboard; in the hand it rests on the shoulder, ready to swing.
        new(BatName, Spot.Bench, new(1.25f, 0.03f, 0.1f), new(-12f, 0f, -14f), new(0.1f, 0.8f, 0.1f), new(0f, 0.38f, 0f),
            new(0.02f, -0.12f, 0.05f), new(-35f, 0f, -20f), ResultPanel.None, EquipBat),
    ];

    /// <summary>Every tool on the rack, by the name in its pickup prompt.</summary>
    public static readonly IReadOnlyList<string> ToolNames = Tools.Select(t => t.Name).ToArray();

    public static void Build()
    {
        var rack = new SceneObject(RackName).Transform;
        rack.Position = ForecourtLayout.KioskPosition + BenchOffset;
        BuildFurniture(rack);
        var panels = ToolResultPanels.Build();
        var placed = new SceneObject[Tools.Count];
        for (var i = 0; i < placed.Length; i++)
        {
            var tool = Tools[i];
            placed[i] = Place(rack, tool);
            tool.Equip(placed[i], tool.Panel switch
            {
                ResultPanel.Scanner => panels.Scanner,
                ResultPanel.Temperature => panels.Temperature,
                _ => null,
            });
        }
        // Each glows when aimed at, like every other thing the player can pick up.
        foreach (var o in placed)
        {
            HighlightShell.Add(o);
            HighlightShell.AddLowDetail(o, LowDetailPixels);
        }
    }

    /// <summary>The rack's pegs, under one object of their own in the rack's space.</summary>
    public const string PegsName = "Pegs";

    /// <summary>
    /// The pegs' low version differs only in their round sides, which are under a pixel wide by
    /// the time the row of pegs is this size on screen (about five metres off).
    /// </summary>
    public const float PegsLowDetailPixels = 120f;

    /// <summary>Radius on screen, in pixels, below which a tool shows its low version: the round parts are most of its triangles.</summary>
    public const float LowDetailPixels = 20f;


    /// <summary>Where <paramref name="tool"/> has its home, in the rack's space.</summary>
    public static Vector3 HomeOf(Tool tool) => tool.Spot == Spot.Pegboard
        ? new Vector3(tool.At.X, HangingHeight + tool.At.Y, PegboardZ + tool.At.Z)
        : new Vector3(tool.At.X, BenchHeight + tool.At.Y, tool.At.Z);

    private static void BuildFurniture(Transform rack)
    {
        // A closed workbench: solid down to the walk, so nothing slips under it.
        Shapes.SolidBox("Bench", rack, new Vector3(0f, (BenchHeight - 0.05f) * 0.5f, 0.02f), new Vector3(BenchLength - 0.08f, BenchHeight - 0.05f, BenchDepth - 0.06f), StationPalette.PumpBody);
        Shapes.SolidBox("BenchTop", rack, new Vector3(0f, BenchHeight - 0.025f, 0f), new Vector3(BenchLength, 0.05f, BenchDepth), StationPalette.KioskDoor);
        Shapes.Box("BenchBand", rack, new Vector3(0f, BenchHeight - 0.12f, -BenchDepth * 0.5f + 0.025f), new Vector3(BenchLength - 0.06f, 0.08f, 0.02f), StationPalette.CanopyBand);
        // The pegboard on the wall behind, where the guns hang, with two pegs under each hanging tool's body.
        Shapes.Box("Pegboard", rack, new Vector3(0f, BenchHeight + 0.62f, PegboardZ), new Vector3(BenchLength - 0.1f, 0.9f, 0.03f), Color.FromBytes(206, 178, 132));
        Shapes.Box("RackBand", rack, new Vector3(0f, BenchHeight + 1.11f, PegboardZ), new Vector3(BenchLength - 0.1f, 0.08f, 0.035f), StationPalette.CanopyBand);
        // The pegs are scenery, merged with the rest, in a version of their own for each distance.
        var pegs = new SceneObject(PegsName, rack) { IsStatic = true };
        var parts = new List<MeshRenderer>();
        foreach (var tool in Tools)
        {
            if (tool.Spot != Spot.Pegboard) continue;
            foreach (var dx in new[] { -PegSpread, PegSpread })
                parts.Add(Shapes.Part("Peg", pegs.Transform, PrimitiveShape.Cylinder, new Vector3(tool.At.X + dx, HangingHeight - 0.035f, PegboardZ - 0.05f), new Vector3(0.012f, 0.04f, 0.012f), ToolModels.Chrome, new Vector3(90f, 0f, 0f))
                    .GetComponent<MeshRenderer>()!);
        }
        LowDetail.Add(pegs, parts, parts, PegsLowDetailPixels);
    }

    private static void EquipWaterGun(SceneObject o, ToolResultPanels.Panel? _)
    {
        var gun = o.AddComponent<WaterGunItem>();
        gun.muzzlePoint = ToolModels.WaterGun(o.Transform);
        gun.shotMask = ToolMask;
    }

    private static void EquipFlameGun(SceneObject o, ToolResultPanels.Panel? _)
    {
        var gun = o.AddComponent<FlameGunItem>();
        gun.muzzlePoint = ToolModels.FlameGun(o.Transform);
        gun.flameMask = ToolMask;
    }

    private static void EquipDrunkSpray(SceneObject o, ToolResultPanels.Panel? _)
    {
        var gun = o.AddComponent<DrunkenGunItem>();
        gun.muzzlePoint = ToolModels.DrunkSpray(o.Transform);
        gun.shotMask = ToolMask;
    }

    private static void EquipStunGun(SceneObject o, ToolResultPanels.Panel? _)
    {
        var gun = o.AddComponent<StunGunItem>();
        gun.muzzlePoint = ToolModels.StunGun(o.Transform);
        gun.shockMask = ToolMask;
    }

    private static void EquipConfettiPopper(SceneObject o, ToolResultPanels.Panel? _)
    {
        var popper = o.AddComponent<ConfettiPopperItem>();
        popper.mouthPoint = ToolModels.ConfettiPopper(o.Transform);
        popper.popMask = ToolMask;
    }

    private static void EquipScanner(SceneObject o, ToolResultPanels.Panel? panel)
    {
        var scanner = o.AddComponent<ScannerItem>();
        scanner.scanBeamStartPoint = ToolModels.Scanner(o.Transform);
        scanner.scanMask = ToolMask;
        scanner.resultCanvasGroup = panel!.Group;
        scanner.resultTitleText = panel.Title;
        scanner.resultNameText = panel.Lines[0];
        scanner.resultAgeText = panel.Lines[1];
        scanner.resultStatusText = panel.Lines[2];
    }

    private static void EquipTemperatureGun(SceneObject o, ToolResultPanels.Panel? panel)
    {
        var gun = o.AddComponent<TemperatureGunItem>();
        gun.muzzlePoint = ToolModels.TemperatureGun(o.Transform);
        gun.scanMask = ToolMask;
        gun.resultCanvasGroup = panel!.Group;
        gun.resultTitleText = panel.Title;
        gun.resultTemperatureText = panel.Lines[0];
        gun.resultStatusText = panel.Lines[1];
    }

    private static void EquipCamera(SceneObject o, ToolResultPanels.Panel? _)
    {
        ToolModels.Camera(o.Transform);
        // The print comes out above the body, so the holder sees it over the camera.
        var slot = new SceneObject("PhotoSlot", o.Transform).Transform;
        slot.LocalPosition = new Vector3(0f, 0.13f, 0.02f);
        o.AddComponent<CameraPhotoItem>().photoOutputPoint = slot;
    }

    private static void EquipHeadphones(SceneObject o, ToolResultPanels.Panel? _)
    {
        ToolModels.Headphones(o.Transform);
        ToolModels.Sparkle(o.Transform);
        var headphones = o.AddComponent<HeadphonesItem>();
        // Worn headphones come home when the wearer's car has left; a walker has no car, so none go on walkers.
        headphones.passengerMask = ToolMask & ~(1 << ForecourtLayout.WalkerLayer);
        headphones.passengerHeadAnchorName = DriverFigure.HeadphonesAnchorName;
    }

    private static void EquipPunchHand(SceneObject o, ToolResultPanels.Panel? _)
    {
        ToolModels.PunchGlove(o.Transform);
        o.AddComponent<PunchHandItem>().punchMask = ToolMask;
    }

    private static void EquipBat(SceneObject o, ToolResultPanels.Panel? _)
    {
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
    /// A tool at its home on the rack: a trigger around it (easy to aim at, never in the way)
    /// and a holdable item with its name and pose in the hand.
    /// </summary>
    private static SceneObject Place(Transform rack, Tool tool)
    {
        var o = new SceneObject(tool.Name, rack);
        o.Transform.LocalPosition = HomeOf(tool);
        o.Transform.LocalEulerAngles = tool.Euler;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = tool.TriggerCentre;
        box.Size = tool.TriggerSize;
        var item = o.AddComponent<HoldableItem>();
        item.itemName = tool.Name;
        item.heldLocalPosition = tool.HeldPosition;
        item.heldLocalEulerAngles = tool.HeldEuler;
        return o;
    }
}
