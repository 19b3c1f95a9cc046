/*
 * Replays scripted timelines of menu starts, claims and videos against the daily reward and
 * compares the cards, the timer and the cash at the end. Each "start" step disposes the running
 * MenuRig and builds another on the same TempDir with a new wall clock, so progress passes between
 * runs only through the preferences file. The remaining steps act on the latest rig, which is why
 * a script has to begin with "start". Two further tests look at what a claim writes to disk and
 * how the countdown ticks, and at the recovery from corrupt stored values.
 */
using System.Globalization;
using Forecourt.Engine.Diagnostics;
using Forecourt.Game.Tests.Frontend;
using TavCode.AdsManager;

namespace Forecourt.Game.Tests.Menu;

/// <summary>
/// The daily reward across timelines of starts and claims on a pinned wall clock, each start a
/// new run of the menu on the same preferences file. The cycle pays 100, 150, 200, 250, 300, 400
/// and 600 cash; a fresh install has 50.
/// </summary>
[Collection(FrontendCollection.Name)]
public class DailyRewardTimelineTests
{
    // Steps: "start <yyyy-MM-dd HH:mm>" starts the menu at that time; "claim N" presses day N's card;
    // "try N" asks for day N's claim directly (as a stale button would); "video N" and "closed N" ask
    // for day N's video and watch it to the end or close it early; "set KEY VALUE" writes a stored text.
    // Expected: the one claimable day (-1 for none), the timer text, the claimed days, the days
    // offering a video, and the cash.
    [Theory]
    [InlineData("first run",
        "start 2025-03-10 20:00",
        0, " Reward Available! ", "", "", 50)]
    [InlineData("first claim starts a day's wait",
        "start 2025-03-10 20:00; claim 0",
        -1, "Next Reward in: 24:00:00", "0", "", 150)]
    [InlineData("same day: nothing to claim, a second press does nothing",
        "start 2025-03-10 20:00; claim 0; start 2025-03-10 23:00; try 1",
        -1, "Next Reward in: 21:00:00", "0", "", 150)]
    [InlineData("next day",
        "start 2025-03-10 20:00; claim 0; start 2025-03-11 20:00",
        1, " Reward Available! ", "0", "", 150)]
    [InlineData("next day claimed",
        "start 2025-03-10 20:00; claim 0; start 2025-03-11 20:00; claim 1",
        -1, "Next Reward in: 24:00:00", "0 1", "", 300)]
    [InlineData("next morning: half a day to go",
        "start 2025-03-10 20:00; claim 0; start 2025-03-11 08:00",
        -1, "Next Reward in: 12:00:00", "0", "", 150)]
    [InlineData("23:59 later: a minute to go",
        "start 2025-03-10 20:00; claim 0; start 2025-03-11 19:59",
        -1, "Next Reward in: 00:01:00", "0", "", 150)]
    [InlineData("23:59 later, then the minute passes",
        "start 2025-03-10 20:00; claim 0; start 2025-03-11 19:59; start 2025-03-11 20:00",
        1, " Reward Available! ", "0", "", 150)]
    [InlineData("three days skipped",
        "start 2025-03-10 20:00; claim 0; start 2025-03-11 20:00; claim 1; start 2025-03-14 20:00",
        4, "", "0 1", "2 3", 300)]
    [InlineData("three days skipped, one claimed by video, one video closed early",
        "start 2025-03-10 20:00; claim 0; start 2025-03-11 20:00; claim 1; start 2025-03-14 20:00; video 2; closed 3",
        4, " Reward Available! ", "0 1 2", "3", 500)]
    [InlineData("three days skipped, today claimed: the skipped day still offers its video",
        "start 2025-03-10 20:00; claim 0; start 2025-03-11 20:00; claim 1; start 2025-03-14 20:00; claim 4; start 2025-03-14 21:00",
        -1, "Next Reward in: 23:00:00", "0 1 4", "2 3", 600)]
    [InlineData("end of the cycle: a new cycle at day 0",
        "start 2025-03-10 20:00; claim 0; start 2025-03-16 20:00; claim 6; start 2025-03-17 20:00",
        0, " Reward Available! ", "", "", 750)]
    [InlineData("end of the cycle, the menu opened twice before the first claim",
        "start 2025-03-10 20:00; claim 0; start 2025-03-16 20:00; claim 6; start 2025-03-17 20:00; start 2025-03-17 22:00",
        0, " Reward Available! ", "", "", 750)]
    [InlineData("a jump past the end of the cycle",
        "start 2025-03-10 20:00; claim 0; start 2025-03-15 20:00; claim 5; start 2025-03-19 20:00",
        0, " Reward Available! ", "", "", 550)]
    [InlineData("clock moved back before the last claim: no new day, the whole wait shown",
        "start 2025-03-11 20:00; claim 0; start 2025-03-09 10:00; try 1; try 0",
        -1, "Next Reward in: 82:00:00", "0", "", 150)]
    [InlineData("clock moved back, then right again",
        "start 2025-03-11 20:00; claim 0; start 2025-03-09 10:00; start 2025-03-12 20:00",
        1, " Reward Available! ", "0", "", 150)]
    [InlineData("corrupt stored dates read as absent: the reward is there",
        "start 2025-03-10 20:00; claim 0; set NextRewardTime yesterday; set LastCheckIn 31/31/2020 25:61; start 2025-03-10 21:00",
        0, " Reward Available! ", "0", "", 150)]
    public void TheRewardFollowsTheClockAcrossRestarts(string story, string steps, int claimable, string timer, string claimed, string videos, int cash)
    {
        // The story only labels the row in the test runner; the discard marks the parameter as
        // used.
        _ = story;
        using var dir = new TempDir();
        MenuRig? m = null;
        // The rig is replaced during the loop, which a using variable does not allow, so the
        // finally block disposes the last one even when an assertion fails.
        try
        {
            foreach (var raw in steps.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                // At most three parts: "start", the date and the time for a start, or the verb and
                // a day number for a claim.
                var words = raw.Split(' ', 3);
                switch (words[0])
                {
                    case "start":
                        // The old rig has to go first: its Dispose resets the static ad hooks, and
                        // running it later would wipe those the new rig has just installed.
                        m?.Dispose();
                        m = new MenuRig(dir, DateTime.ParseExact(words[1] + " " + words[2], "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
                        break;
                    // Days count from 0 in the scripts and from 1 in the button names, so "claim
                    // 0" presses "Day1". Click also asserts that the card can be pressed, so a
                    // claim on a closed day fails right here.
                    case "claim": m!.Click(PanelName.DailyReward, "Day" + (Day(words) + 1)); break;
                    // Goes round the button and its interactable check, so the reward system
                    // itself has to turn down a day that is not due.
                    case "try": TavDailyRewardSystem.Instance!.ClaimReward(Day(words)); break;
                    case "video":
                    case "closed":
                        m!.Click(PanelName.DailyReward, "DayVideo" + (Day(words) + 1));
                        // For "closed" no completion is reported, so the day stays unclaimed and
                        // keeps its video button.
                        if (words[0] == "video") AdCallController.ActionVideo(true);
                        m.AfterAdLock();
                        break;
                    case "set":
                        // Splitting into two keeps a value with spaces whole: the key LastCheckIn
                        // gets "31/31/2020 25:61". The running menu has already loaded, so the
                        // scripts follow this with another start that reads the stored text.
                        var kv = raw["set ".Length..].Split(' ', 2);
                        m!.World.Prefs.SetString(kv[0], kv[1]);
                        break;
                }
            }

            var daily = TavDailyRewardSystem.Instance!;
            var days = Enumerable.Range(0, daily.maxConsecutiveDays).ToArray();
            // FindIndex returns the first pressable card, or -1 when there is none. The next check
            // covers the other cards, as only the claimable day may carry the claim text.
            Assert.Equal(claimable, Array.FindIndex(days, d => daily.cards[d]!.Interactable));
            Assert.Equal(days.Select(d => d == claimable ? TavDailyRewardSystem.Claim : TavDailyRewardSystem.Empty), days.Select(d => daily.rewardStatus[d]!.Content));
            // The wait runs 24 hours from the last claim and its hours may pass 24. With the clock
            // set 58 hours before that claim, the text shows 58 + 24 = 82 hours.
            Assert.Equal(timer, daily.timerText!.Content);
            Assert.Equal(claimed, string.Join(" ", days.Where(d => daily.claimedIndicate[d]!.ActiveSelf)));
            // Skipped days are the ones offering a video: after claiming days 0 and 1, a start
            // three days later makes day 4 claimable and leaves "2 3" here.
            Assert.Equal(videos, string.Join(" ", days.Where(d => daily.claimOnAd[d]!.SceneObject.ActiveSelf)));
            // The sum is the starting 50 plus the claimed days: 50 + 100 + 150 + 200 = 500 when
            // days 0 and 1 are claimed and day 2 is earned by video.
            Assert.Equal(cash, PlayerPrefsHolder.Cash);
        }
        finally { m?.Dispose(); }
    }

    /// <summary>
    /// Valid only for steps whose second word is a day number; a "start" or "set" step would make
    /// the parse throw.
    /// </summary>
    private static int Day(string[] words) => int.Parse(words[1], CultureInfo.InvariantCulture);

    [Fact]
    public void AClaimIsWrittenToDiskAtOnceAndTheCountDownTicksWhileThePanelStaysOpen()
    {
        using var dir = new TempDir();
        // No time is passed, so the clock stands at MenuRig.Start, the 20:00 timestamp looked for
        // in the file below.
        using var m = new MenuRig(dir);
        m.Click(PanelName.DailyReward, "Day1");
        // Flushed by the claim itself, before the end of the frame writes anything.
        var file = File.ReadAllText(dir.File("prefs.json"));
        Assert.Contains("\"ClaimedDays0\"", file, StringComparison.Ordinal);
        Assert.Contains("\"LastCheckIn\"", file, StringComparison.Ordinal);
        Assert.Contains("2025-03-10 20:00:00", file, StringComparison.Ordinal);

        // 90 minutes off the 24 hours leave 22:30:00. The text is refreshed by a frame, hence the
        // step before reading it.
        m.World.Clock.Advance(TimeSpan.FromMinutes(90));
        m.Step();
        Assert.Equal("Next Reward in: 22:30:00", TavDailyRewardSystem.Instance!.timerText!.Content);
        // Together with the 90 minutes this makes 24.5 hours since the claim, half an hour past
        // the end of the wait.
        m.World.Clock.Advance(TimeSpan.FromHours(23));
        m.Step();
        // Ready while the panel stays open: the text says so, the card waits for the next opening.
        Assert.Equal(TavDailyRewardSystem.RewardAvailableText, TavDailyRewardSystem.Instance.timerText.Content);
        Assert.False(TavDailyRewardSystem.Instance.cards[1]!.Interactable);
    }

    [Fact]
    public void ACorruptStoredDayIndexStartsTheCycleAgainWithAWarning()
    {
        // The seed runs before the scene loads, so the reward system meets the bad values on its
        // very first read.
        using var m = new MenuRig(seed: p =>
        {
            p.SetInt(TavDailyRewardSystem.ConsecutiveDaysKey, 42);
            p.SetString(TavDailyRewardSystem.NextRewardTimeKey, "not a date");
        });
        var daily = TavDailyRewardSystem.Instance!;
        // 42 lies outside the seven-day cycle, so the index falls back to 0, and the unreadable
        // date counts as no wait, which leaves day 0 claimable.
        Assert.Equal(0, daily.consecutiveDays);
        Assert.True(daily.cards[0]!.Interactable);
        Assert.True(m.Host.Host.LogSink.Contains("ConsecutiveDays = 42", LogLevel.Warning));
        Assert.True(m.Host.Host.LogSink.Contains("'NextRewardTime'", LogLevel.Warning));
    }
}
