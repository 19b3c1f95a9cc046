using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.Scenes;
using TorvexGame.Analytics;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Scenes.Ads;
using TorvexGame.Scenes.Frontend;
using TorvexGame.Scenes.Gameplay;

namespace TorvexGame.Scenes;

/// <summary>
/// The gameplay scene: the forecourt under its canopy with the pump, the road with the cars'
/// spawn, parking and exit points, the pool of customer cars, the station, the cue clips,
/// the player, the pump's supply (stock gauge, tanker, pump panel), the tool rack by the kiosk,
/// the blob shadows and the pause menu.
/// </summary>
public static class GamePlayScene
{
    public const string Name = "_GamePlayFinal";

    /// <summary>
    /// Where the player starts: under the canopy, north-east of the island, looking down the bay
    /// with the car ahead and to the left, the pump's nozzle side ahead and the token counter on
    /// the right.
    /// </summary>
    public static readonly Vector3 PlayerStart = new(4.2f, 0.02f, 3.6f);
    public const float PlayerStartYaw = 243f;
    public const float PlayerStartPitch = 8f;

    public static void Build(Scene scene)
    {
        _ = scene; // objects go to the scene being built
        AdLayerPrefabs.Ensure(); // a game started here still gets its ads and analytics
        AdLayerPrefabs.SmallBannerWidget(null, show: true, hide: false); // the banner strip is up while playing
        new SceneObject("GameplayAnalytics").AddComponent<GameplayAnalyticsReporter>();
        BuildSky();
        ForecourtLayout.Build();
        var (spawn, parking, exit) = BuildRoute();
        var cars = CustomerCars.Build(spawn);

        var station = new SceneObject("CustomerServiceStation").AddComponent<CustomerServiceStation>();
        station.AssignVehicles(cars);
        station.AssignPoints(spawn, parking, exit);

        StationAudio.Build();
        SoundManagerPrefab.Create();

        PlayerRig.Build(PlayerStart, PlayerStartYaw, PlayerStartPitch);
        ServiceFittings.Build(station);
        FuelDeliveryFittings.Build(station);
        ShiftFittings.Build(station);
        if (CareerFittings.IsCareer) CareerFittings.Build(station);
        PumpDetail.AddToAll(); // once every fitting is on the pumps
        ToolRack.Build();
        ForecourtShadows.Build(station);
        PauseMenu.Build();
    }

    private static void BuildSky()
    {
        var rendering = World.Current.Rendering;
        rendering.AmbientColor = new Color(0.46f, 0.5f, 0.56f);
        rendering.FogEnabled = true;
        rendering.FogColor = StationPalette.Sky;
        rendering.FogStart = 45f;
        rendering.FogEnd = 160f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = StationPalette.Sun;
        light.Intensity = 1.1f;
    }

    /// <summary>Spawn, parking and exit lie on the lane and face along it, so the cars drive straight through.</summary>
    private static (Transform Spawn, Transform Parking, Transform Exit) BuildRoute()
    {
        var route = new SceneObject("Route").Transform;
        Transform Point(string name, Vector3 at, Vector3 facing)
        {
            var p = new SceneObject(name, route).Transform;
            p.SetPositionAndRotation(at, Mathx.LookRotation(facing));
            return p;
        }
        var spawn = Point("SpawnPoint", ForecourtLayout.SpawnPosition, Vector3.UnitX);
        var parking = Point("ParkingPoint", ForecourtLayout.ParkingPosition, Vector3.UnitX);
        var exit = Point("ExitPoint", ForecourtLayout.ExitPosition, Vector3.UnitX);
        return (spawn, parking, exit);
    }
}
