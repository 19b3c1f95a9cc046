using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using TorvexGame.Content;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// The fuel tanker: a cab in front of a long round tank on a low chassis, with the delivery
/// outlet on its left flank. It faces +Z; its origin is on the ground at its middle.
/// </summary>
public static class TankerTruck
{
    public const string OutletName = "DeliveryOutlet";
    public const float Length = 7.6f;
    public const float Width = 2.4f;
    /// <summary>How far back from the middle the outlet sits: the tanker stops with it beside the pump.</summary>
    public const float OutletZ = -1.2f;

    private static readonly Color Paint = Color.FromBytes(232, 232, 236);
    private static readonly Color Cab = Color.FromBytes(200, 38, 44);
    private static readonly Color Stripe = Color.FromBytes(236, 178, 30);

    public static Transform Build(Transform parent)
    {
        var root = new SceneObject("FuelTanker", parent);
        var t = root.Transform;
        const float front = Length * 0.5f;
        const float back = -Length * 0.5f;
        const float wheel = 0.46f;

        var body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 1.45f, 0f);
        body.Size = new Vector3(Width, 2.6f, Length);

        Shapes.Box("Chassis", t, new Vector3(0f, 0.62f, 0f), new Vector3(Width * 0.9f, 0.3f, Length - 0.2f), StationPalette.Tyre);
        // The cab: a tall box with a windscreen and side windows.
        const float cabLength = 1.9f;
        var cabZ = front - cabLength * 0.5f;
        Shapes.Box("Cab", t, new Vector3(0f, 1.6f, cabZ), new Vector3(Width, 1.9f, cabLength), Cab);
        Shapes.Box("Windscreen", t, new Vector3(0f, 2.05f, front + 0.01f), new Vector3(Width * 0.86f, 0.75f, 0.03f), StationPalette.CarGlass);
        foreach (var side in new[] { -1f, 1f })
            Shapes.Box("CabWindow", t, new Vector3(side * (Width * 0.5f + 0.01f), 2.05f, cabZ + 0.3f), new Vector3(0.03f, 0.7f, 0.9f), StationPalette.CarGlass);
        Shapes.Box("Bumper", t, new Vector3(0f, 0.62f, front + 0.05f), new Vector3(Width, 0.28f, 0.14f), StationPalette.Hub);
        foreach (var side in new[] { -1f, 1f })
        {
            Shapes.Box("Headlight", t, new Vector3(side * (Width * 0.5f - 0.3f), 0.95f, front + 0.02f), new Vector3(0.36f, 0.18f, 0.04f), StationPalette.Headlight);
            Shapes.Box("TailLight", t, new Vector3(side * (Width * 0.5f - 0.25f), 0.7f, back - 0.01f), new Vector3(0.3f, 0.16f, 0.04f), StationPalette.TailLight);
        }

        // The tank: a cylinder lying along the truck, end caps and a yellow band.
        var tankLength = Length - cabLength - 0.25f;
        var tankZ = back + tankLength * 0.5f;
        var tankY = 1.75f;
        Shapes.Part("Tank", t, PrimitiveShape.Cylinder, new Vector3(0f, tankY, tankZ), new Vector3(2.1f, tankLength * 0.5f, 2.1f), Paint, new Vector3(90f, 0f, 0f));
        Shapes.Part("TankBand", t, PrimitiveShape.Cylinder, new Vector3(0f, tankY, tankZ), new Vector3(2.14f, 0.3f, 2.14f), Stripe, new Vector3(90f, 0f, 0f));
        Shapes.Box("Walkway", t, new Vector3(0f, tankY + 1.07f, tankZ), new Vector3(0.5f, 0.05f, tankLength * 0.8f), StationPalette.Hub);

        // Six wheels: the steered pair under the cab, two pairs under the tank.
        foreach (var z in new[] { front - 1.1f, back + 2.2f, back + 1.1f })
            foreach (var side in new[] { -1f, 1f })
            {
                var at = new Vector3(side * (Width * 0.5f - 0.12f), wheel, z);
                Shapes.Part("Wheel", t, PrimitiveShape.Cylinder, at, new Vector3(2f * wheel, 0.16f, 2f * wheel), StationPalette.Tyre, new Vector3(0f, 0f, 90f));
                Shapes.Part("Hub", t, PrimitiveShape.Cylinder, at + new Vector3(side * 0.09f, 0f, 0f), new Vector3(wheel, 0.02f, wheel), StationPalette.Hub, new Vector3(0f, 0f, 90f));
            }

        // The outlet cabinet on the left flank, low under the tank.
        Shapes.Box("OutletCabinet", t, new Vector3(-Width * 0.5f + 0.1f, 0.95f, OutletZ), new Vector3(0.24f, 0.42f, 0.7f), StationPalette.Hub);
        var outlet = new SceneObject(OutletName, t);
        outlet.Transform.LocalPosition = new Vector3(-Width * 0.5f - 0.04f, 0.9f, OutletZ);
        return t;
    }
}
