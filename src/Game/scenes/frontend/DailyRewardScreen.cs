using System.Globalization;
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TorvexGame.Frontend;

namespace TorvexGame.Scenes.Frontend;

/// <summary>
/// The daily reward panel over the dimmed menu: the count-down, one card per day of the cycle
/// (its cash, its state and, once claimed, a tick) with a video button under each skipped day,
/// and Close.
/// </summary>
public static class DailyRewardScreen
{
    private const float CardWidth = 196f, CardHeight = 300f, Gap = 14f;

    // The day that can be claimed stands out; the others rest dark until their day comes.
    private static readonly Color CardColor = new(0.25f, 0.5f, 0.78f);
    private static readonly Color WaitingTint = new(0.42f, 0.42f, 0.42f);

    /// <summary>Cash of each day of the cycle.</summary>
    public static readonly int[] DayCash = [100, 150, 200, 250, 300, 400, 600];

    public static UiPanelAdapter Build(TavDailyRewardSystem daily, MenuKeyboardFocus keys)
    {
        var (adapter, root) = MenuPanels.New("DailyRewardPanel", PanelName.DailyReward, opaque: false);
        var box = FrontendUi.Panel(root, "Rewards", new Vector2(0f, -40f), new Vector2(1580f, 800f)).Transform;
        FrontendUi.Label(box, "Title", "DAILY REWARD", 72, new Vector2(0f, 320f), new Vector2(1200f, 90f), FrontendUi.Accent, bold: true);
        daily.timerText = FrontendUi.Label(box, "Timer", "", 38, new Vector2(0f, 235f), new Vector2(1200f, 56f), bold: true);

        var days = DayCash.Length;
        daily.maxConsecutiveDays = days;
        daily.cards = new Button?[days];
        daily.claimedIndicate = new SceneObject?[days];
        daily.rewardStatus = new Text?[days];
        daily.claimOnAd = new Button?[days];
        daily.rewardsToClaim = new RewardAdapter?[days];
        for (var i = 0; i < days; i++)
        {
            var x = (i - (days - 1) * 0.5f) * (CardWidth + Gap);
            // The day's action is bound by the daily reward itself.
            var card = FrontendUi.NewButton(box, "Day" + (i + 1).ToString(CultureInfo.InvariantCulture), "", new Vector2(x, 20f), new Vector2(CardWidth, CardHeight), CardColor);
            card.DisabledColor = WaitingTint;
            daily.cards[i] = card;
            var t = card.Transform;
            FrontendUi.Label(t, "Day", "DAY " + (i + 1).ToString(CultureInfo.InvariantCulture), 32, new Vector2(0f, 112f), new Vector2(180f, 44f), FrontendUi.SubtleText, bold: true);
            FrontendUi.Label(t, "Amount", DayCash[i].ToString(CultureInfo.InvariantCulture), 56, new Vector2(0f, 30f), new Vector2(180f, 70f), FrontendUi.Go, bold: true);
            FrontendUi.Label(t, "Currency", "CASH", 26, new Vector2(0f, -25f), new Vector2(180f, 36f), FrontendUi.SubtleText);
            daily.rewardStatus[i] = FrontendUi.Label(t, "Status", TavDailyRewardSystem.Empty, 34, new Vector2(0f, -105f), new Vector2(180f, 50f), bold: true);
            var claimed = MenuPanels.Tag(t, "Claimed", "\u2713 CLAIMED", Vector2.Zero, new Vector2(CardWidth, CardHeight), new Color(0.1f, 0.42f, 0.22f, 0.9f), 30);
            claimed.SetActive(false);
            daily.claimedIndicate[i] = claimed;
            var video = FrontendUi.NewButton(box, "DayVideo" + (i + 1).ToString(CultureInfo.InvariantCulture), "VIDEO", new Vector2(x, -190f), new Vector2(CardWidth, 72f), FrontendUi.Accent, fontSize: 32);
            video.SceneObject.SetActive(false);
            daily.claimOnAd[i] = video;
            daily.rewardsToClaim[i] = new RewardAdapter { rewardType = RewardType.DigitalCurrency, cashAmount = DayCash[i] };
        }
        FrontendUi.Label(box, "Skipped", "MISSED A DAY? CLAIM IT WITH A VIDEO.", 28, new Vector2(0f, -258f), new Vector2(1200f, 40f), FrontendUi.SubtleText);

        var close = FrontendUi.NewButton(box, "Close", "CLOSE", new Vector2(0f, -330f), new Vector2(360f, 86f), FrontendUi.Go, daily.CloseDailyReward, clickSound: false);
        MenuMotion.PopIn(MenuMotion.Whole(box));
        MenuMotion.PopInTurn(daily.cards.Select(c => c!.SceneObject).ToList(), 0.1f);
        keys.SetEscapeButton(PanelName.DailyReward, close);
        // The focus starts on the day that can be claimed, before the video buttons of skipped days.
        keys.SetStartButton(PanelName.DailyReward, () => daily.cards.FirstOrDefault(c => c is { Interactable: true }));
        daily.Validate();
        return adapter;
    }
}
