/*
 * Checks that StoredDate writes dates to the preferences as one fixed text form and returns null
 * for a missing or unreadable one. StoredDate takes no world as an argument, so each test makes
 * its own host's world current before calling it.
 */
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using TorvexGame.Frontend;

namespace Forecourt.Game.Tests.Frontend;

[Collection(FrontendCollection.Name)]
public class StoredDateTests
{
    [Fact]
    public void ADateReadsBackToTheSecondInOneInvariantForm()
    {
        var host = new HeadlessHost();
        host.World.MakeCurrent();
        // A leap day close to midnight, with milliseconds that the stored text cannot hold.
        var when = new DateTime(2024, 2, 29, 23, 59, 58, 987, DateTimeKind.Local);
        StoredDate.Write("NextRewardTime", when);
        Assert.Equal("2024-02-29 23:59:58", host.World.Prefs.GetString("NextRewardTime"));
        // The text ends at whole seconds, so the 987 ms are lost on the way back.
        Assert.Equal(when.AddMilliseconds(-987), StoredDate.Read("NextRewardTime"));
        Assert.Null(StoredDate.Read("LastCheckIn")); // absent
    }

    [Theory]
    [InlineData("29/02/2024 23:59:58")]
    [InlineData("yesterday")]
    [InlineData("")]
    public void AnUnparsableStoredDateIsLoggedAndReadsAsAbsent(string text)
    {
        var host = new HeadlessHost();
        host.World.MakeCurrent();
        host.World.Prefs.SetString("NextRewardTime", text);
        Assert.Null(StoredDate.Read("NextRewardTime"));
        Assert.True(host.LogSink.Contains("NextRewardTime", LogLevel.Warning));
        Assert.Equal(text, host.World.Prefs.GetString("NextRewardTime")); // nothing is overwritten
    }
}
