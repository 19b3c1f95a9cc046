/*
 * Ties each printed label to the scene name it loads and the action that registers it. The timing
 * run and the screenshots walk this table in order, and RenderComparison finds a scene's target
 * ratio by its label, so the labels serve as keys too.
 */
using Forecourt.Desktop;
using Forecourt.Engine;
using TorvexGame.Scenes;

namespace Forecourt.RenderBench;

/// <summary>The scenes the render bench draws, each registered on a fresh world under one name.</summary>
internal static class BenchScenes
{
    public const string ParkedName = "GamePlayParked";
    public const int ParkedCount = 100;
    public const string GamePlayLabel = "gameplay";
    public const string ParkedLabel = "gameplay + 100 parked cars";

    public static readonly (string Label, string Scene, Action<World> Register)[] All =
    [
        ("demo scene", DemoScene.Name, DemoScene.Register),
        ("500-object grid", GridScene.Name, GridScene.Register),
        (GamePlayLabel, GamePlayScene.Name, w => w.Scenes.Register(GamePlayScene.Name, 2, GamePlayScene.Build)),
        (ParkedLabel, ParkedName, w => w.Scenes.Register(ParkedName, 3, s =>
        {
            // The cars go on top of the complete gameplay scene, so the two entries differ by the
            // lot alone.
            GamePlayScene.Build(s);
            ParkedCars.Build(ParkedCount);
        })),
    ];
}
