using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.Tweening;
using Forecourt.Engine.UI;
using TavCode.AdsManager;
using TorvexGame.Frontend;

/// <summary>
/// The garage: browses the vehicles on their stand, unlocks the shown one with cash or a rewarded
/// video, selects it and moves on to the mode screen. Vehicle 0 is always unlocked.
/// </summary>
public sealed class GameVehicleSelection : Component
{
    public const string NotEnoughCashNote = " NOT ENOUGH CASH TO UNLOCK THIS VEHICLE. ";
    public const float BarSeconds = 1f;

    private const float EngineStart = 0.2f, BrakeStart = 0.25f, HandlingStart = 0.28f;

    /// <summary>The 3D garage, shown only while the garage is open.</summary>
    public SceneObject? garage;

    /// <summary>One object per vehicle, in vehicle index order.</summary>
    public SceneObject?[] vehicles = [];

    /// <summary>Cash price of each vehicle, in the same order.</summary>
    public int[] vehiclePrices = [];

    /// <summary>Optional: the name shown for each vehicle, and the text it is shown in.</summary>
    public string[] vehicleNames = [];
    public Text? vehicleNameTxt;

    /// <summary>Optional: shown while the shown vehicle is locked.</summary>
    public SceneObject? lockIndicator;

    public Image? engine;
    public Image? brake;
    public Image? handling;
    public float eValue = EngineStart;
    public float bValue = BrakeStart;
    public float hValue = HandlingStart;
    public float addUpValue;

    public Button? selectButton;
    public Button? buyButton;
    public Button? watchVideoButton;
    public Text? priceDisplayTxt;

    /// <summary>The vehicle being shown.</summary>
    public int selectedVehicleIndex;

    private static GameVehicleSelection? instance;
    private readonly Tween?[] barTweens = new Tween?[3];

    public static GameVehicleSelection? Instance => SceneInstance.Find(ref instance, includeInactive: true);

    private int Count => vehicles?.Length ?? 0;

    public int PriceOf(int index) => vehiclePrices is not null && index >= 0 && index < vehiclePrices.Length ? vehiclePrices[index] : 0;

    public bool IsShownVehicleUnlocked => PlayerPrefsHolder.IsvehicleUnLocked(selectedVehicleIndex);

    protected override void OnStarted()
    {
        instance = this;
        PlayerPrefsHolder.SetVehicleUnLocked(0);
        garage?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        foreach (var t in barTweens) t?.Kill();
        SceneInstance.Forget(ref instance, this);
    }

    public void OpenGarage()
    {
        garage?.SetActive(true);
        // A stored index from a build with more vehicles shows the first one instead.
        selectedVehicleIndex = PlayerPrefsHolder.SelectedVehicle;
        if (selectedVehicleIndex < 0 || selectedVehicleIndex >= Count) selectedVehicleIndex = 0;
        RefreshVehicles();
        RefreshButtons();
        eValue = EngineStart;
        bValue = BrakeStart;
        hValue = HandlingStart;
        addUpValue = Count > 0 ? 1f / Count - 0.04f : 0f;
        MainMenuManagerScript.SwitchUiPanel(PanelName.VehicleSelection);
        SoundManager.PlayBtnClick();
    }

    public void NextVehicle()
    {
        if (Count == 0) return;
        selectedVehicleIndex++;
        eValue += addUpValue;
        bValue += addUpValue;
        hValue += addUpValue;
        if (selectedVehicleIndex >= Count)
        {
            selectedVehicleIndex = 0;
            eValue = EngineStart;
            bValue = BrakeStart;
            hValue = HandlingStart;
        }
        RefreshAll();
    }

    public void PreviousVehicle()
    {
        if (Count == 0) return;
        selectedVehicleIndex--;
        eValue -= addUpValue;
        bValue -= addUpValue;
        hValue -= addUpValue;
        if (selectedVehicleIndex < 0)
        {
            selectedVehicleIndex = Count - 1;
            var v = 1f - (addUpValue + 1f / Count + 0.05f);
            eValue = v;
            bValue = v - 0.05f;
            hValue = v - 0.08f;
        }
        RefreshAll();
    }

    public void SelectVehicle()
    {
        garage?.SetActive(false);
        PlayerPrefsHolder.SelectedVehicle = selectedVehicleIndex;
        ModeSelection.Instance?.ModeSelectionOpen();
    }

    public void BackToMainMenu()
    {
        garage?.SetActive(false);
        MainMenuManagerScript.Instance?.BackClick();
        SoundManager.PlayBtnClick();
    }

    public void OnBuyButtonClick()
    {
        if (PlayerPrefsHolder.Cash < PriceOf(selectedVehicleIndex))
        {
            World.Log.Info("Not enough cash to unlock this vehicle.");
            NotePopupAlert.Instance?.AlertNote(NotEnoughCashNote);
        }
        else
        {
            UnlockVehicleWithCash(selectedVehicleIndex);
        }
        SoundManager.PlayBtnClick();
    }

    public void UnlockVehicleWithCash(int vehicleIndex)
    {
        PlayerPrefsHolder.Cash -= PriceOf(vehicleIndex);
        PlayerPrefsHolder.SetVehicleUnLocked(vehicleIndex);
        RefreshButtons();
    }

    /// <summary>Asks for a rewarded video; the vehicle shown at the click unlocks only if the video is watched to the end.</summary>
    public void OnWatchVideoButtonClick()
    {
        var index = selectedVehicleIndex;
        AdCallController.ShowRewardedVideo(() => UnlockVehicleWithAd(index));
        SoundManager.PlayBtnClick();
    }

    public void UnlockVehicleWithAd(int vehicleIndex)
    {
        World.Current.Log.Info("Ad watched. Vehicle unlocked.");
        PlayerPrefsHolder.SetVehicleUnLocked(vehicleIndex);
        // The reward may come after the menu has gone; the unlock is stored all the same.
        if (!IsDestroyed) RefreshButtons();
    }

    /// <summary>Redraws the three bars: from empty to their values over a second each.</summary>
    public void Specification()
    {
        Bar(0, brake, bValue);
        Bar(1, engine, eValue);
        Bar(2, handling, hValue);
    }

    private void Bar(int slot, Image? bar, float value)
    {
        barTweens[slot]?.Kill();
        barTweens[slot] = null;
        if (bar is null) return;
        bar.FillAmount = 0f;
        barTweens[slot] = bar.TweenFill(value, BarSeconds);
    }

    private void RefreshAll()
    {
        RefreshVehicles();
        RefreshButtons();
        Specification();
        SoundManager.PlayBtnClick();
    }

    private void RefreshVehicles()
    {
        for (var i = 0; i < Count; i++) vehicles[i]?.SetActive(false);
        if (selectedVehicleIndex < 0 || selectedVehicleIndex >= Count || vehicles[selectedVehicleIndex] is not { } shown) return;
        shown.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.01f, 0f);
        shown.SetActive(true);
        if (vehicleNameTxt is not null && vehicleNames is not null && selectedVehicleIndex < vehicleNames.Length)
            vehicleNameTxt.Content = vehicleNames[selectedVehicleIndex];
    }

    private void RefreshButtons()
    {
        var unlocked = IsShownVehicleUnlocked;
        selectButton?.SceneObject.SetActive(unlocked);
        buyButton?.SceneObject.SetActive(!unlocked);
        watchVideoButton?.SceneObject.SetActive(!unlocked);
        lockIndicator?.SetActive(!unlocked);
        if (priceDisplayTxt is not null) priceDisplayTxt.Content = PriceOf(selectedVehicleIndex).ToString(CultureInfo.InvariantCulture);
    }
}
