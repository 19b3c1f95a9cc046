using System.Numerics;
using Forecourt.Engine;
using TorvexGame.Content;
using TorvexGame.Items;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// The tools and toys, on a bench and a pegboard against the kiosk's front wall, west of the
/// shop window, on the raised walk: each stands at its home pose, is picked up like any item (its
/// name in the pickup prompt) and comes back there when dropped.
/// </summary>
public static class ToolRack
{
    public const string RackName = "ToolRack";
    public const string HeadphonesName = "Headphones";

    /// <summary>The middle of the table, standing on the walk, relative to the kiosk.</summary>
    public static readonly Vector3 TableOffset = new(-4.35f, 0.16f, -2.78f);
    public const float TableHeight = 0.62f;
    public const float TableLength = 2.9f;
    public const float TableDepth = 0.44f;

    /// <summary>Everything but the player's own capsule: tools aim past it at what the player sees.</summary>
    public static int ToolMask => LayerMask.All & ~(1 << PlayerRig.PlayerLayer);

    public static void Build()
    {
        var rack = new SceneObject(RackName).Transform;
        rack.Position = ForecourtLayout.KioskPosition + TableOffset;
        BuildFurniture(rack);
        var top = new Vector3(0f, TableHeight, 0f);
        BuildHeadphones(rack, top + new Vector3(0.35f, 0.075f, 0.02f));
    }

    private static void BuildFurniture(Transform rack)
    {
        // A closed workbench: solid down to the walk, so nothing slips under it.
        Shapes.SolidBox("Bench", rack, new Vector3(0f, (TableHeight - 0.05f) * 0.5f, 0.02f), new Vector3(TableLength - 0.08f, TableHeight - 0.05f, TableDepth - 0.06f), StationPalette.PumpBody);
        Shapes.SolidBox("BenchTop", rack, new Vector3(0f, TableHeight - 0.025f, 0f), new Vector3(TableLength, 0.05f, TableDepth), StationPalette.KioskDoor);
        Shapes.Box("BenchBand", rack, new Vector3(0f, TableHeight - 0.12f, -TableDepth * 0.5f + 0.025f), new Vector3(TableLength - 0.06f, 0.08f, 0.02f), StationPalette.CanopyBand);
        // The pegboard on the wall behind, where the guns hang.
        Shapes.Box("Pegboard", rack, new Vector3(0f, TableHeight + 0.62f, TableDepth * 0.5f + 0.03f), new Vector3(TableLength - 0.1f, 0.9f, 0.03f), Color.FromBytes(206, 178, 132));
        Shapes.Box("RackBand", rack, new Vector3(0f, TableHeight + 1.11f, TableDepth * 0.5f + 0.03f), new Vector3(TableLength - 0.1f, 0.08f, 0.035f), StationPalette.CanopyBand);
    }

    private static void BuildHeadphones(Transform rack, Vector3 at)
    {
        var o = Tool(rack, HeadphonesName, at, new Vector3(0f, 180f, 0f), new Vector3(0.32f, 0.24f, 0.12f), new Vector3(0f, 0.03f, 0f),
            heldPosition: new Vector3(-0.05f, 0.02f, 0.05f), heldEuler: new Vector3(0f, 20f, 0f));
        ToolModels.Headphones(o.Transform);
        ToolModels.Sparkle(o.Transform);
        HighlightShell.Add(o);
        var headphones = o.AddComponent<HeadphonesItem>();
        headphones.passengerMask = ToolMask;
        headphones.passengerHeadAnchorName = DriverFigure.HeadphonesAnchorName;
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
