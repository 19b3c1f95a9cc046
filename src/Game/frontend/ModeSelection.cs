using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TavCode.AdsManager;
using TorvexGame.Frontend;

/// <summary>
/// The mode screen: picks a game mode, unlocks a locked one by its route (a rewarded video or a
/// price in one of the currencies) and goes on to the level screen or straight to loading.
/// </summary>
public sealed class ModeSelection : Component
{
    public const string UnlockedNote = " MODE UNLOCKED SUCCESSFULLY!";

    public Button? purchaseBtn;
    public Button? watchVideoBtn;
    public int noOfModes = 2;

    /// <summary>The modes; a mode's position is its mode index.</summary>
    public List<ModeClass?> modes = new();

    private int _modeIndexCache;
    private NotePopupAlert? _notePopupAlertScriptRef;

    private static ModeSelection? instance;
    private Action? onVideoClick;
    private Action? onPurchaseClick;

    public static ModeSelection? Instance => SceneInstance.Find(ref instance, includeInactive: true);

    /// <summary>The mode picked last.</summary>
    public int ModeIndexCache => _modeIndexCache;

    protected override void OnStarted()
    {
        instance = this;
        _notePopupAlertScriptRef = NotePopupAlert.Instance;
    }

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    private ModeClass? Mode(int index) => modes is not null && index >= 0 && index < modes.Count ? modes[index] : null;

    /// <summary>Free modes (and routes this game does not know) are always available; the others once unlocked, bought or earned by play.</summary>
    public bool IsAvailable(int modeIndex)
    {
        if (Mode(modeIndex) is not { } mode) return false;
        return IsFree(mode) || PlayerPrefsHolder.IsModeUnLocked(modeIndex) || GameModeCatalogue.OpenedByPlay(modeIndex);
    }

    private static bool IsFree(ModeClass mode) =>
        mode.purchaseType is not (PurchaseType.OnVideo or PurchaseType.InGameDigitalCurrency or PurchaseType.OtherWay);

    public void ModeSelectionOpen()
    {
        UpdateModeStatus(PlayerPrefsHolder.SelectedMode);
        MainMenuManagerScript.SwitchUiPanel(PanelName.ModeSelection);
        SoundManager.PlayBtnClick();
    }

    /// <summary>Marks <paramref name="modeIndex"/> as the picked mode, or the selected one when it is still locked.</summary>
    public void UpdateModeStatus(int modeIndex)
    {
        var available = IsAvailable(modeIndex);
        for (var i = 0; i < (modes?.Count ?? 0); i++)
        {
            if (modes![i] is not { } mode) continue;
            mode.modeSelectedImg?.SetActive(false);
            mode.modeLockedImg?.SetActive(false);
            mode.modeLockBadge?.SetActive(!IsAvailable(i));
        }
        if (available)
        {
            purchaseBtn?.SceneObject.SetActive(false);
            watchVideoBtn?.SceneObject.SetActive(false);
        }
        var shown = available ? modeIndex : PlayerPrefsHolder.SelectedMode;
        Mode(shown)?.modeSelectedImg?.SetActive(true);
    }

    public void SelectMode(int modeIndex)
    {
        if (Mode(modeIndex) is not { } mode)
        {
            World.Log.Warning($"SelectMode({modeIndex}): there is no such mode.");
            return;
        }
        UpdateModeStatus(modeIndex);
        _modeIndexCache = modeIndex;
        if (IsAvailable(modeIndex))
        {
            PlayerPrefsHolder.SelectedMode = modeIndex;
            MainMenuManagerScript.SwitchUiPanel(mode.isLvlBase ? PanelName.LvlSelection : PanelName.Loading);
        }
        else
        {
            mode.modeLockedImg?.SetActive(true);
            CheckUnlockModeOptions();
        }
        SoundManager.PlayBtnClick();
    }

    /// <summary>Offers the unlock button of the picked mode's route, with that route as its only action.</summary>
    public void CheckUnlockModeOptions()
    {
        switch (Mode(_modeIndexCache)?.purchaseType)
        {
            case PurchaseType.OnVideo:
                watchVideoBtn?.SceneObject.SetActive(true);
                purchaseBtn?.SceneObject.SetActive(false);
                onVideoClick ??= () => Pressed(watchVideoBtn, ModeUnlockOnVideo);
                OnlyAction(watchVideoBtn, onVideoClick);
                break;
            case PurchaseType.InGameDigitalCurrency:
                watchVideoBtn?.SceneObject.SetActive(false);
                purchaseBtn?.SceneObject.SetActive(true);
                onPurchaseClick ??= () => Pressed(purchaseBtn, ModeUnlockByDigitalCurrency);
                OnlyAction(purchaseBtn, onPurchaseClick);
                break;
            default:
                // A route that offers no button (another way, or none known): neither unlock
                // button may stay up from a mode picked before, or it would unlock this one.
                watchVideoBtn?.SceneObject.SetActive(false);
                purchaseBtn?.SceneObject.SetActive(false);
                break;
        }
    }

    private static void OnlyAction(Button? button, Action action)
    {
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    private static void Pressed(Button? button, Action action)
    {
        action();
        MenuButtonFeedback.Pressed(button?.Name ?? "", playClick: true);
    }

    /// <summary>Asks for a rewarded video; the mode picked at the click unlocks once it has been watched to the end.</summary>
    public void ModeUnlockOnVideo()
    {
        World.Log.Info("<color=green> Mode Unlock On Video => Call Ad Show method </color>");
        var index = _modeIndexCache;
        AdCallController.ShowRewardedVideo(() =>
        {
            _modeIndexCache = index;
            ModeUnlockedCallBack();
        });
    }

    public void ModeUnlockByDigitalCurrency()
    {
        if (Mode(_modeIndexCache) is not { } mode) return;
        var currency = mode.digitalCurancyType;
        if (DigitalCurrencyBalance.Get(currency) >= mode.amountOfDigitalCurrency)
        {
            DigitalCurrencyBalance.Add(currency, -mode.amountOfDigitalCurrency);
            ModeUnlockedCallBack();
            return;
        }
        var (log, note) = currency switch
        {
            DigitalCurrencyType.Gold => ("<color=yellow> Not Enough Gold </color>", " NOT ENOUGH GOLD!"),
            DigitalCurrencyType.Diamond => ("<color=yellow> Not Enough Diamond </color>", " NOT ENOUGH DIAMOND!"),
            _ => ("<color=yellow> Not Enough Cash </color>", " NOT ENOUGH CASH!"),
        };
        World.Log.Info(log);
        Popup?.AlertNote(note);
    }

    public void ModeUnlockedCallBack()
    {
        World.Current.Log.Info(_modeIndexCache.ToString(CultureInfo.InvariantCulture) + " => Mode Unlocked");
        PlayerPrefsHolder.SetModeUnLocked(_modeIndexCache);
        // The reward may come after the menu has gone; the unlock is stored all the same.
        if (IsDestroyed) return;
        UpdateModeStatus(_modeIndexCache);
        Popup?.AlertNote(UnlockedNote);
    }

    private NotePopupAlert? Popup => _notePopupAlertScriptRef.Exists() ? _notePopupAlertScriptRef : _notePopupAlertScriptRef = NotePopupAlert.Instance;

    public void BackToMainMenu()
    {
        MainMenuManagerScript.Instance?.BackClick();
        SoundManager.PlayBtnClick();
    }

    public void BackToVehicleSelection()
    {
        GameVehicleSelection.Instance?.OpenGarage();
        SoundManager.PlayBtnClick();
    }
}
