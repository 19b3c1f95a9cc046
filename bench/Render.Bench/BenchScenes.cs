using Forecourt.Desktop;
using Forecourt.Engine.Core;
using TorvexGame.Scenes;

namespace Forecourt.RenderBench;

/// <summary>The scenes the render bench draws, each registered on a fresh world under one name.</summary>
internal static class BenchScenes
{
    public const string ParkedName = "GamePlayParked";
    public const int ParkedCount = 100;

    // The quality levels of the settings screen: 1 "Low", 2 "Med" (the first choice), 3 "High".
    public const int Low = 1, Med = 2, High = 3;

    private static void GamePlay(World w)
    {
        GameScenes.Register(w);
        w.Scenes.Register(ParkedName, 3, s =>
        {
            GamePlayScene.Build(s);
            ParkedCars.Build(ParkedCount);
        });
    }

    // The targets stand on play as it is after the start-up card: the banner up, the view still
    // (as at the pump); beside them the same with the card up, and with the player looking around.
    public static readonly BenchCase[] All =
    [
        new("demo scene", DemoScene.Name, DemoScene.Register),
        new("500-object grid", GridScene.Name, GridScene.Register),
        new("gameplay, Med, no ads", GamePlayScene.Name, GamePlay, Med, Services: true),
        new("gameplay, Med, ads (the banner)", GamePlayScene.Name, GamePlay, Med, Services: true, Ads: true, Viewer: "watchToEnd", Target: 0.6),
        new("gameplay, Med, ads (the banner), looking around", GamePlayScene.Name, GamePlay, Med, Services: true, Ads: true, Viewer: "watchToEnd", LooksAround: true),
        new("working day, Med, ads (the banner)", GamePlayScene.Name, GamePlay, Med, Services: true, Ads: true, Viewer: "watchToEnd", Career: true),
        new("gameplay, Med, ads (the start-up card waits for its Close)", GamePlayScene.Name, GamePlay, Med, Services: true, Ads: true),
        new("gameplay, High, ads (the banner)", GamePlayScene.Name, GamePlay, High, Services: true, Ads: true, Viewer: "watchToEnd"),
        new("gameplay, High, ads (the banner), looking around", GamePlayScene.Name, GamePlay, High, Services: true, Ads: true, Viewer: "watchToEnd", LooksAround: true),
        new("gameplay + 100 parked cars, Med, no ads", ParkedName, GamePlay, Med, Services: true),
        new("gameplay + 100 parked cars, Med, ads (the banner)", ParkedName, GamePlay, Med, Services: true, Ads: true, Viewer: "watchToEnd", Target: 0.45),
        new("gameplay + 100 parked cars, Med, ads (the banner), looking around", ParkedName, GamePlay, Med, Services: true, Ads: true, Viewer: "watchToEnd", LooksAround: true),
        new("gameplay + 100 parked cars, Med, ads (the start-up card waits for its Close)", ParkedName, GamePlay, Med, Services: true, Ads: true),
        new("gameplay + 100 parked cars, High, ads (the banner)", ParkedName, GamePlay, High, Services: true, Ads: true, Viewer: "watchToEnd"),
    ];

    /// <summary>
    /// What the screenshots show: the two small scenes, and the gameplay scene (also with the car
    /// park) at each quality level, without the services, so the pictures do not depend on them.
    /// </summary>
    public static readonly BenchCase[] Pictured =
    [
        All[0],
        All[1],
        .. new[] { Low, Med, High }.SelectMany(q => new BenchCase[]
        {
            new($"gameplay-q{q}", GamePlayScene.Name, GamePlay, q),
            new($"parked-q{q}", ParkedName, GamePlay, q),
        }),
    ];
}
