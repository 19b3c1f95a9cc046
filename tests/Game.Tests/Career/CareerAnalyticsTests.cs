/*
 * Plays career days through the real gameplay scene and checks the progression events they send.
 * The test selects career mode, loads the scene, ends a day by moving its clock to the end, and
 * goes on through the result panel. The same CareerDay component carries on from day to day.
 */
using Forecourt.Game.Tests.Ads;
using TorvexGame.Audio;
using TorvexGame.Career;
using TorvexGame.Frontend;
using TorvexGame.Scenes;

namespace Forecourt.Game.Tests.Career;

/// <summary>Each working day reports its start and its completion through the progression events, numbered by the day.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CareerAnalyticsTests : IDisposable
{
    private readonly AdsHost ads = new();

    public void Dispose()
    {
        ClipsContainer.ClearClips();
        ads.Dispose();
    }

    [Fact]
    public void DaysReportTheirStartAndCompletionWithTheirNumber()
    {
        var world = ads.World;
        // Must be set before the scene loads, because the scene is built for the selected mode.
        world.Prefs.SetInt(GameConstants.SelectedMode, GameModeCatalogue.CareerMode);
        world.Scenes.Register(GamePlayScene.Name, GameScenes.GamePlaySceneBuildIndex, GamePlayScene.Build);
        world.Scenes.LoadNow(GamePlayScene.Name);
        ads.Run(AdsHost.Frame);
        var day = world.Scenes.FindFirst<CareerDay>()!;
        Assert.Contains("GD_LVL_Start1", ads.DesignEvents);
        Assert.DoesNotContain("GD_LVL_Start0", ads.DesignEvents); // the forecourt's own level start stays out of a working day

        foreach (var number in new[] { 1, 2 })
        {
            // Jumps to closing time; the day still needs some steps to pass from closing to over.
            day.elapsed = day.daySeconds;
            Assert.True(ads.RunUntil(() => day.state == DayState.Over, 5f));
            Assert.Contains("GD_LVL_Complete" + number, ads.DesignEvents);
            world.Scenes.FindFirst<DayResultPanel>()!.NextDay();
        }
        // NextDay was called after day 2 as well, so a third day has started by now.
        Assert.Contains("GD_LVL_Start2", ads.DesignEvents);
        Assert.Contains("GD_LVL_Start3", ads.DesignEvents);
        Assert.Equal(1, ads.DesignEvents.Count(e => e == "GD_LVL_Complete1"));
    }
}
