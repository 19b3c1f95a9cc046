using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.Events;
using Forecourt.Engine.Storage;
using Forecourt.Engine.UI;
using TavCode.AdsManager;
using TorvexGame.Frontend;

/// <summary>
/// The login reward: a cycle of days, one card each. The card of the current day can be claimed
/// 24 hours after the previous claim; skipped days move the cycle on and can be claimed later
/// by watching a rewarded video each; a finished cycle starts again. It runs on the world's wall
/// clock and keeps its state in the preferences store; it opens its panel when the menu starts.
/// </summary>
public sealed class TavDailyRewardSystem : Component, IUpdatable
{
    public const string Empty = "WAIT";
    public const string Claim = "CLAIM";
    public const string RewardAvailableText = " Reward Available! ";
    public const string NextRewardPrefix = "Next Reward in: ";

    public const string ConsecutiveDaysKey = "ConsecutiveDays";
    public const string NextRewardTimeKey = "NextRewardTime";
    public const string LastCheckInKey = "LastCheckIn";
    public const string ClaimedDaysKey = "ClaimedDays";
    public const string MissedRewardKey = "isMissedReward";

    private static readonly TimeSpan OneDay = TimeSpan.FromDays(1);

    public bool enabledebugs;
    /// <summary>Index, from 0, of the day whose reward is next (or was just claimed).</summary>
    public int consecutiveDays;
    public int maxConsecutiveDays = 7;
    public Text? timerText;

    // One entry per day of the cycle.
    public Button?[] cards = [];
    public SceneObject?[] claimedIndicate = [];
    public Text?[] rewardStatus = [];
    /// <summary>Claim-by-video buttons of skipped days; may be empty.</summary>
    public Button?[] claimOnAd = [];
    public RewardAdapter?[] rewardsToClaim = [];

    public CallbackList onOpened = new();
    public CallbackList onClosed = new();
    public CallbackList onClaimed = new();

    private DateTime _nextRewardTime;
    private bool _missedDay;
    private bool _isNxtRewardReady;
    private int _noDays;
    private DateTime _lastLoginDate;

    private static TavDailyRewardSystem? instance;
    private long shownRemainingSeconds = long.MinValue;
    private bool buttonsBound;

    public static TavDailyRewardSystem? Instance => SceneInstance.Find(ref instance, includeInactive: true);

    public bool IsNextRewardReady => _isNxtRewardReady;
    public bool MissedDay => _missedDay;
    public DateTime NextRewardTime => _nextRewardTime;

    private DateTime Now => World.Clock.Now;
    private PreferencesStore Store => World.Prefs;

    public override void Validate()
    {
        if (maxConsecutiveDays < 1) maxConsecutiveDays = 1;
        cards = Sized(cards);
        claimedIndicate = Sized(claimedIndicate);
        rewardStatus = Sized(rewardStatus);
        rewardsToClaim = Sized(rewardsToClaim);
        if (claimOnAd is { Length: > 0 }) claimOnAd = Sized(claimOnAd);
        claimOnAd ??= [];
    }

    private T?[] Sized<T>(T?[]? list) where T : class
    {
        if (list is not null && list.Length == maxConsecutiveDays) return list;
        var sized = new T?[maxConsecutiveDays];
        if (list is not null) Array.Copy(list, sized, Math.Min(list.Length, sized.Length));
        return sized;
    }

    protected override void OnStarted()
    {
        instance = this;
        BindButtons();
        OpenDailyReward();
    }

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    private void BindButtons()
    {
        if (buttonsBound) return;
        buttonsBound = true;
        for (var i = 0; i < cards.Length; i++)
        {
            var day = i;
            if (cards[i] is not { } card) continue;
            card.OnClick.AddListener(() =>
            {
                ClaimReward(day);
                MenuButtonFeedback.Pressed(card.Name, playClick: true);
            });
        }
        for (var i = 0; i < claimOnAd.Length; i++)
        {
            var day = i;
            if (claimOnAd[i] is not { } video) continue;
            video.OnClick.AddListener(() =>
            {
                WatchAdForReward(day);
                MenuButtonFeedback.Pressed(video.Name, playClick: false);
            });
        }
    }

    public void OpenDailyReward()
    {
        Load();
        CheckDailyLogin();
        if (enabledebugs)
            World.Log.Debug($"Daily reward: day {consecutiveDays}, next at {StoredDate.ToText(_nextRewardTime)}, missed {_missedDay}, ready {_isNxtRewardReady}.");
        MainMenuManagerScript.SwitchUiPanel(PanelName.DailyReward);
        onOpened.Invoke();
        SoundManager.PlayBtnClick();
    }

    public void CloseDailyReward()
    {
        MainMenuManagerScript.SwitchUiPanel(PanelName.MainMenu);
        onClosed.Invoke();
        SoundManager.PlayBtnClick();
    }

    private void Load()
    {
        consecutiveDays = Store.GetInt(ConsecutiveDaysKey, 0);
        if (consecutiveDays < 0 || consecutiveDays >= maxConsecutiveDays)
        {
            World.Log.Warning($"Stored {ConsecutiveDaysKey} = {consecutiveDays} lies outside the cycle of {maxConsecutiveDays} days; starting the cycle again.");
            consecutiveDays = 0;
        }
        _nextRewardTime = StoredDate.Read(NextRewardTimeKey) ?? Now;
    }

    /// <summary>Moves the cycle on by the days since the last claim; a cycle run past its end starts again.</summary>
    public void CheckDailyLogin()
    {
        var now = Now;
        var lastCheckIn = StoredDate.Read(LastCheckInKey);
        _lastLoginDate = lastCheckIn ?? now.Date;
        World.Log.Info("@@@@ NEW DAY! " + (now - _lastLoginDate).TotalDays.ToString(CultureInfo.InvariantCulture));
        if (lastCheckIn is not null && now.Date > _lastLoginDate.Date)
        {
            _noDays = (int)Math.Floor((now - _lastLoginDate).TotalDays);
            World.Log.Info("@@@@ No Days Come back  " + _noDays.ToString(CultureInfo.InvariantCulture));
            var missed = _noDays >= 2;
            consecutiveDays += missed ? _noDays : 1;
            if (consecutiveDays < maxConsecutiveDays) _missedDay = missed;
            else
            {
                consecutiveDays = 0;
                _nextRewardTime = now;
                ResetCycle();
                _missedDay = false;
            }
        }
        UpdateUI();
    }

    /// <summary>
    /// Marks the cycle finished and forgets its progress. The last claim goes too: the new cycle
    /// starts at day 0 however often the menu is opened before the first claim of it.
    /// </summary>
    private void ResetCycle()
    {
        Store.SetInt(ClaimedKey(cards.Length - 1), 1);
        Store.DeleteKey(ConsecutiveDaysKey);
        Store.DeleteKey(NextRewardTimeKey);
        Store.DeleteKey(LastCheckInKey);
        Store.Save();
    }

    public void ClaimReward(int rewardDay)
    {
        if (_nextRewardTime > Now) return;
        if (rewardDay < 0 || rewardDay >= maxConsecutiveDays) return;
        consecutiveDays = rewardDay;
        Grant(rewardDay);
        onClaimed.Invoke();
        _nextRewardTime = Now + OneDay;
        StoredDate.Write(LastCheckInKey, Now);
        MarkMissedClaim();
        if (consecutiveDays >= maxConsecutiveDays) consecutiveDays = 0;
        Store.SetInt(ClaimedKey(consecutiveDays), 1);
        Store.SetInt(ConsecutiveDaysKey, consecutiveDays);
        StoredDate.Write(NextRewardTimeKey, _nextRewardTime);
        Store.Save();
        UpdateUI();
    }

    public void WatchAdForReward(int rewardDay)
    {
        AdCallController.ShowRewardedVideo(() => RewardGrantOnCompleteVideo(rewardDay));
        SoundManager.PlayBtnClick();
    }

    /// <summary>A skipped day claimed by a watched video: that day's reward, without moving the cycle.</summary>
    public void RewardGrantOnCompleteVideo(int rewardDay)
    {
        if (rewardDay < 0 || rewardDay >= maxConsecutiveDays) return;
        Store.SetInt(ClaimedKey(rewardDay), 1);
        MarkMissedClaim();
        onClaimed.Invoke();
        if (!IsDestroyed) UpdateUI();
        Grant(rewardDay);
    }

    private void MarkMissedClaim()
    {
        if (!_missedDay) return;
        Store.SetInt(MissedRewardKey, 1);
        _missedDay = false;
    }

    private void Grant(int day)
    {
        var reward = rewardsToClaim[day];
        var log = World.Log;
        log.Info("Daily Reward Granted: " + (reward?.cashAmount ?? 0).ToString(CultureInfo.InvariantCulture));
        if (reward is null) return;
        if (reward.rewardType == RewardType.DigitalCurrency) PlayerPrefsHolder.Cash += reward.cashAmount;
        else log.Info(" @_ => Mention Reward Item: " + reward.rewardType);
    }

    public static string ClaimedKey(int day) => ClaimedDaysKey + day.ToString(CultureInfo.InvariantCulture);

    public void Update() => UpdateTimer();

    private void UpdateTimer()
    {
        var remaining = _nextRewardTime - Now;
        if (remaining <= TimeSpan.Zero || _missedDay)
        {
            _isNxtRewardReady = true;
            SetTimer(remaining <= TimeSpan.Zero && !_missedDay ? RewardAvailableText : "", -1);
            return;
        }
        _isNxtRewardReady = false;
        // The text changes once a second. It counts whole hours, so that a full day reads 24:00:00
        // and a clock set back shows the true wait rather than its hours within a day.
        var seconds = (long)Math.Floor(remaining.TotalSeconds);
        if (seconds == shownRemainingSeconds) return;
        SetTimer(string.Format(CultureInfo.InvariantCulture, NextRewardPrefix + "{0:D2}:{1:D2}:{2:D2}", seconds / 3600, seconds / 60 % 60, seconds % 60), seconds);
    }

    private void SetTimer(string text, long seconds)
    {
        shownRemainingSeconds = seconds;
        if (timerText is not null && timerText.Content != text) timerText.Content = text;
    }

    /// <summary>Claimed days show their marker; the current day is the one claimable card while the reward is ready; skipped days offer their video.</summary>
    public void UpdateUI()
    {
        shownRemainingSeconds = long.MinValue;
        UpdateTimer();
        var store = Store;
        var lastCard = cards.Length - 1;
        var missedBefore = store.GetInt(MissedRewardKey, 0) == 1;
        for (var i = 0; i < cards.Length; i++)
        {
            if (cards[i] is { } card) card.Interactable = false;
            if (rewardStatus[i] is { } status) status.Content = Empty;
            if (claimOnAd.Length > 0) claimOnAd[i]?.SceneObject.SetActive(false);
            if (consecutiveDays <= 0 && store.HasKey(ClaimedKey(lastCard))) store.DeleteKey(ClaimedKey(i));
            if (store.HasKey(ClaimedKey(i)))
            {
                claimedIndicate[i]?.SetActive(true);
                continue;
            }
            claimedIndicate[i]?.SetActive(false);
            if (_isNxtRewardReady)
            {
                if (rewardStatus[consecutiveDays] is { } current) current.Content = Claim;
                if (cards[consecutiveDays] is { } currentCard) currentCard.Interactable = true;
                if (_missedDay || missedBefore) OfferSkippedDays(store);
            }
            else if (missedBefore)
            {
                OfferSkippedDays(store);
            }
        }
    }

    private void OfferSkippedDays(PreferencesStore store)
    {
        if (claimOnAd.Length == 0) return;
        for (var j = 0; j < consecutiveDays; j++)
            if (!store.HasKey(ClaimedKey(j))) claimOnAd[j]?.SceneObject.SetActive(true);
    }

    public int GetAdCountForReward(string rewardName) => Store.GetInt(rewardName, 0);

    public void SetAdCountForReward(string rewardName, int value) => Store.SetInt(rewardName, value);
}
