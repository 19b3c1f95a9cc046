using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using TavCode.UiAnim;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Frontend;
using TorvexGame.Fuel;
using TorvexGame.Scenes.Gameplay;
using TorvexGame.Station;

namespace TorvexGame.Scenes.Frontend;

/// <summary>
/// The forecourt behind the main menu's panels: the lot as the game builds it, the chosen car at
/// the pump being filled (its sale running on the pump's screen), people walking by, and a camera
/// that drifts slowly along the canopy. It stands well away from the garage's stand, and only one
/// of the two is shown at a time (<see cref="MenuViews"/>).
/// </summary>
public static class MenuForecourt
{
    /// <summary>Where the set stands: behind the garage's camera, far outside its view.</summary>
    public static readonly Vector3 Origin = new(0f, 0f, -400f);

    /// <summary>The camera drifts between these two points (in the set's own space), looking at <see cref="LookAt"/>.</summary>
    public static readonly Vector3 CameraFrom = new(3.6f, 2.6f, 7.6f);
    public static readonly Vector3 CameraTo = new(2.0f, 2.3f, 7.9f);
    public static readonly Vector3 LookAt = new(-2.7f, 1.0f, 2.6f);
    public const float DriftSeconds = 16f;

    /// <summary>Builds the set; returns its view for <see cref="MenuViews"/>.</summary>
    public static MenuViews.View Build()
    {
        var set = new SceneObject("MenuForecourt");
        set.Transform.Position = Origin;
        var root = set.Transform;

        var pump = ForecourtLayout.Build();
        pump.Transform.Root.SetParent(root, keepWorldPose: false);
        pump.unlimitedFuel = true;

        var chosen = GarageStage.Vehicles[Math.Clamp(PlayerPrefsHolder.SelectedVehicle, 0, GarageStage.Vehicles.Length - 1)];
        var car = CarBuilder.Build("ParkedCar", chosen.Shape, chosen.Paint, root);
        car.Transform.LocalPosition = ForecourtLayout.ParkingPosition;
        car.Transform.LocalRotation = Mathx.LookRotation(Vector3.UnitX);
        DriverFigure.Build("Driver", car.Transform.Find(CarBuilder.SeatName)!, StationPalette.ShirtTeal, StationPalette.Skin);
        FillingNozzle(root, pump, car.FuelTank!);
        var fueling = set.AddComponent<BackdropFueling>();
        fueling.pump = pump;
        fueling.tank = car.FuelTank;

        var shadows = new SceneObject("BlobShadows", root).Transform;
        BlobShadow.Add(shadows, car.Transform, new Vector2(2.6f, 5.2f), BlobShadowTier.Main, longBlob: true, opacity: 0.7f, lean: 0.45f);
        Walker(root, shadows, "Walker_Kiosk", new CharacterLook(StationPalette.ShirtOrange, StationPalette.Skin, StationPalette.Trousers, StationPalette.HairBlond), 1.3f,
            new Vector3(-5f, 0.16f, 8.7f), new Vector3(5.5f, 0.16f, 8.7f), new Vector3(0.5f, 0.02f, 6.4f));
        Walker(root, shadows, "Walker_East", new CharacterLook(StationPalette.ShirtPurple, StationPalette.SkinDark, StationPalette.ShirtGrey, StationPalette.Hair), 1.2f,
            new Vector3(9.6f, 0.02f, 6.8f), new Vector3(8.8f, 0.02f, 2.6f), new Vector3(6.4f, 0.02f, 5.2f));

        var sun = new SceneObject("MenuSun", root).AddComponent<Light>();
        sun.Transform.Rotation = Mathx.Euler(50f, -35f, 0f);
        sun.Type = LightType.Directional;
        sun.Color = StationPalette.Sun;
        sun.Intensity = 1.1f;

        return new MenuViews.View
        {
            camera = BuildCamera(root),
            sun = sun,
            set = set,
            ambient = new Color(0.46f, 0.5f, 0.56f),
            fog = true,
            fogColor = StationPalette.Sky,
            fogStart = 45f,
            fogEnd = 160f,
        };
    }

    /// <summary>The nozzle in the car's flap with its hose from the pump, as while a car is filled by hand.</summary>
    private static void FillingNozzle(Transform root, GasPump pump, VehicleFuelTank tank)
    {
        var model = new SceneObject("Nozzle", root).Transform;
        var hoseEnd = NozzleModel.Build(model);
        if (NozzleFillPose.FillPose(tank, 35f, 0.24f, out var at, out var turn)) model.SetPositionAndRotation(at, turn);
        var fitting = new SceneObject("HoseFitting", pump.Transform);
        fitting.Transform.LocalPosition = new Vector3(-0.56f, 1.5f, -0.22f);
        var hose = new SceneObject("Hose", root);
        var line = hose.AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 0.04f;
        line.StartColor = line.EndColor = StationPalette.Hose;
        var drawn = hose.AddComponent<NozzleHose>();
        drawn.pumpEnd = fitting.Transform;
        drawn.nozzleEnd = hoseEnd;
        drawn.hoseLength = 2.6f;
        drawn.groundHeight = pump.Transform.Position.Y + 0.03f;
        drawn.line = line;
    }

    private static void Walker(Transform root, Transform shadows, string name, CharacterLook look, float speed, Vector3 start, Vector3 middle, Vector3 end)
    {
        Transform Point(string pointName, Vector3 at)
        {
            var p = new SceneObject($"{name}_{pointName}", root).Transform;
            p.LocalPosition = at;
            return p;
        }
        var figure = new SceneObject(name, root);
        figure.Transform.LocalPosition = start;
        figure.Transform.LocalRotation = Mathx.LookRotation(middle - start);
        WalkerFigure.Build(figure.Transform, look, speed);
        var walker = figure.AddComponent<LoopPointWalker>();
        walker.middlePoint = Point("Middle", middle);
        walker.endPoint = Point("End", end);
        walker.moveSpeed = speed;
        BlobShadow.Add(shadows, figure.Transform, new Vector2(0.9f, 0.9f), BlobShadowTier.Main, opacity: 0.6f, lean: 0.3f);
    }

    /// <summary>
    /// The menu's view of the forecourt: it drifts to and fro between two points, always nearly
    /// facing the pump, with the UI animator's own motions in 3D.
    /// </summary>
    private static Camera BuildCamera(Transform root)
    {
        var o = new SceneObject("ForecourtCamera", root) { Tag = Camera.MainCameraTag };
        o.Transform.LocalPosition = CameraFrom;
        var fromTurn = Mathx.ToEuler(Mathx.LookRotation(LookAt - CameraFrom));
        var toTurn = Mathx.ToEuler(Mathx.LookRotation(LookAt - CameraTo));
        // Component by component the turn must take the short way round.
        toTurn = new Vector3(Near(fromTurn.X, toTurn.X), Near(fromTurn.Y, toTurn.Y), Near(fromTurn.Z, toTurn.Z));
        o.Transform.LocalEulerAngles = fromTurn;
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 52f;
        camera.ClearColor = StationPalette.Sky;

        var drift = o.AddComponent<TavUiAnimator>();
        drift.playbackMode = TavUiAnimator.PlaybackMode.Parallel;
        drift.transformTargetMode = TavUiAnimator.TransformTargetMode.Transform3D;
        drift.transformSpace = TavUiAnimator.TransformSpace.Local;
        drift.playOnStart = true;
        drift.ignoreTimeScale = true;
        var ease = Curve.EaseInOut(0f, 0f, 1f, 1f);
        drift.animationTracks.Add(new AnimationTrack
        {
            label = "Drift",
            animationType = TavUiAnimator.AnimationType.Move,
            moveFromCurrent = false,
            moveFrom = CameraFrom,
            moveTo = CameraTo,
            moveDuration = DriftSeconds,
            moveCurve = ease,
            loopMode = TavUiAnimator.LoopMode.PingPong,
        });
        drift.animationTracks.Add(new AnimationTrack
        {
            label = "Keep facing the pump",
            animationType = TavUiAnimator.AnimationType.Rotate,
            rotateFrom = fromTurn,
            rotateTo = toTurn,
            rotateDuration = DriftSeconds,
            rotateCurve = ease,
            loopMode = TavUiAnimator.LoopMode.PingPong,
        });
        return camera;
    }

    private static float Near(float reference, float angle)
    {
        while (angle - reference > 180f) angle -= 360f;
        while (reference - angle > 180f) angle += 360f;
        return angle;
    }
}
