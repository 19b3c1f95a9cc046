using System.Numerics;
using Forecourt.Engine.Audio;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using TorvexGame.Content;
using TorvexGame.Frontend;

namespace TorvexGame.Scenes.Frontend;

/// <summary>
/// The garage's 3D set: the menu's camera and light, and the stand that turns the shown vehicle,
/// with one car of the forecourt's own build per vehicle on it.
/// </summary>
public static class GarageStage
{
    public const string CameraName = "MenuCamera";
    public const string LightName = "GarageLight";

    public static readonly Vector3 CameraPosition = new(0f, 2.5f, -9.4f);
    public static readonly Vector3 LookAt = new(0f, 0.6f, 0f);

    /// <summary>Height of the stand's top, where the cars' wheels stand.</summary>
    public const float StandTop = 0.24f;

    public sealed record Vehicle(string Name, CarShape Shape, Color Paint, int Price);

    /// <summary>The garage's vehicles in index order; vehicle 0 is always unlocked.</summary>
    public static readonly Vehicle[] Vehicles =
    [
        new("RED SEDAN", CarShape.Sedan, StationPalette.PaintRed, 0),
        new("BLUE HATCHBACK", CarShape.Hatchback, StationPalette.PaintBlue, 150),
        new("YELLOW PICKUP", CarShape.Pickup, StationPalette.PaintYellow, 300),
        new("GREEN VAN", CarShape.Van, StationPalette.PaintGreen, 500),
    ];

    /// <summary>Builds the camera, the light and the (hidden) garage; returns the garage and its vehicles.</summary>
    public static (SceneObject Garage, SceneObject[] Vehicles) Build(SceneObject backdrop)
    {
        var rendering = World.Current.Rendering;
        rendering.AmbientColor = new Color(0.42f, 0.44f, 0.52f);
        rendering.FogEnabled = false;

        var cameraObject = new SceneObject(CameraName) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetPositionAndRotation(CameraPosition, Mathx.LookRotation(LookAt - CameraPosition));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 36f;
        camera.ClearColor = FrontendUi.Backdrop;
        cameraObject.AddComponent<AudioListener>();

        var sun = new SceneObject(LightName);
        sun.Transform.Rotation = Mathx.Euler(48f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Intensity = 1.15f;

        var garage = new SceneObject("Garage");
        garage.AddComponent<HideWhileShown>().target = backdrop;
        var t = garage.Transform;
        Shapes.Part("Floor", t, PrimitiveShape.Cylinder, new Vector3(0f, -0.01f, 0f), new Vector3(40f, 0.02f, 40f), new Color(0.1f, 0.12f, 0.18f));
        Shapes.Part("StandRing", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(7.2f, 0.1f, 7.2f), FrontendUi.Accent);
        Shapes.Part("Stand", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(6.9f, 0.16f, 6.9f), new Color(0.32f, 0.35f, 0.42f));
        // The vehicles turn with a child of the stand, so that the stand's own scale leaves them
        // alone. It lies on the stand's top: a cylinder of height 0.16 about 0.08 reaches 0.24.
        var turntable = new SceneObject("Turntable", t);
        turntable.Transform.LocalPosition = new Vector3(0f, StandTop, 0f);
        turntable.Transform.LocalRotation = Mathx.Euler(0f, 210f, 0f);
        turntable.AddComponent<GarageTurntable>();

        var cars = new SceneObject[Vehicles.Length];
        for (var i = 0; i < Vehicles.Length; i++)
        {
            var v = Vehicles[i];
            cars[i] = CarBuilder.Display("Vehicle_" + v.Name.Replace(' ', '_'), v.Shape, v.Paint, turntable.Transform);
            cars[i].SetActive(false);
        }
        return (garage, cars);
    }
}
