using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.Storage;
using TorvexGame.Frontend;

/// <summary>
/// The typed face of the preferences store: each accessor is bound to one key, one value type
/// and one default. All of them are class-wide; the component only exists so that one holder can
/// live (and survive scene loads) in a scene.
/// </summary>
public sealed class PlayerPrefsHolder : Component
{
    public const string ObjectName = "PlayerPrefsHolder";

    public const int DefaultCash = 50;
    public const int DefaultGold = 50;
    public const int DefaultDiamond = 0;
    public const float DefaultSoundVolume = 1f;
    public const float DefaultMusicVolume = 0.5f;
    public const string DefaultGraphicQuality = "Med";
    public const int DefaultUnlockedVehicle = 1;
    public const int DefaultUnlockedLvls = 1;

    private static PlayerPrefsHolder? registered;

    public static event Action<int>? OnCashUpdate;
    public static event Action<int>? OnGoldUpdate;
    public static event Action<int>? OnDiamondUpdate;
    public static event Action<float>? SoundVolumeAction;
    public static event Action<float>? MusicVolumeAction;

    /// <summary>The registered holder; else the first one in the loaded scenes; else a new object carrying one.</summary>
    public static PlayerPrefsHolder Instance => SceneInstance.FindOrCreate(ref registered, ObjectName);

    protected override void OnCreated() => SceneInstance.TakeOver(ref registered, this);

    protected override void OnDestroyed() => SceneInstance.Forget(ref registered, this);

    private static PreferencesStore Store => World.Current.Prefs;

    // ---- currencies: each setter raises its own event with the value just stored ----

    public static int Cash
    {
        get => Store.GetInt(GameConstants.Cash, DefaultCash);
        set { Store.SetInt(GameConstants.Cash, value); Raise(OnCashUpdate, value, nameof(OnCashUpdate)); }
    }

    public static int Gold
    {
        get => Store.GetInt(GameConstants.Gold, DefaultGold);
        set { Store.SetInt(GameConstants.Gold, value); Raise(OnGoldUpdate, value, nameof(OnGoldUpdate)); }
    }

    public static int Diamond
    {
        get => Store.GetInt(GameConstants.Diamond, DefaultDiamond);
        set { Store.SetInt(GameConstants.Diamond, value); Raise(OnDiamondUpdate, value, nameof(OnDiamondUpdate)); }
    }

    // ---- volumes: a stored NaN or infinity reads as the default (with one warning), never reaching the mixer ----

    public static float SoundVolume
    {
        get => Store.GetFiniteFloat(GameConstants.GameSoundVolume, DefaultSoundVolume);
        set => StoreVolume(GameConstants.GameSoundVolume, value, SoundVolumeAction, nameof(SoundVolumeAction));
    }

    public static float MusicVolume
    {
        get => Store.GetFiniteFloat(GameConstants.GameMusicVolume, DefaultMusicVolume);
        set => StoreVolume(GameConstants.GameMusicVolume, value, MusicVolumeAction, nameof(MusicVolumeAction));
    }

    /// <summary>Stores a volume, tells its subscribers, then applies the master volume rule.</summary>
    private static void StoreVolume(string key, float value, Action<float>? handlers, string eventName)
    {
        Store.SetFloat(key, value);
        Raise(handlers, value, eventName);
        ApplyMasterVolume();
    }

    /// <summary>The master volume is all or nothing: silent only when both stored volumes are at most 0.</summary>
    public static float MasterVolumeForStoredVolumes => SoundVolume <= 0f && MusicVolume <= 0f ? 0f : 1f;

    /// <summary>Sets the listener's master volume by <see cref="MasterVolumeForStoredVolumes"/>.</summary>
    public static void ApplyMasterVolume() => World.Current.Audio.MasterVolume = MasterVolumeForStoredVolumes;

    public static string GraphicQuality
    {
        get => Store.GetString(GameConstants.CarControl, DefaultGraphicQuality);
        set => Store.SetString(GameConstants.CarControl, value);
    }

    /// <summary>The frame-rate readout in the corner of the screen; off until the player turns it on.</summary>
    public static bool ShowFps
    {
        get => Store.GetInt(GameConstants.ShowFps, 0) == 1;
        set => Store.SetInt(GameConstants.ShowFps, value ? 1 : 0);
    }

    /// <summary>Can only be raised: setting false leaves a played tutorial played.</summary>
    public static bool IsTutorialPlayed
    {
        get => Store.GetInt(GameConstants.Tutorial, 0) == 1;
        set { if (value) Store.SetInt(GameConstants.Tutorial, 1); }
    }

    // ---- selections ----

    public static int SelectedMode
    {
        get => Store.GetInt(GameConstants.SelectedMode, 0);
        set => Store.SetInt(GameConstants.SelectedMode, value);
    }

    public static int SelectedMap
    {
        get => Store.GetInt(GameConstants.SelectedMap, 0);
        set => Store.SetInt(GameConstants.SelectedMap, value);
    }

    public static int SelectedVehicle
    {
        get => Store.GetInt(GameConstants.SelectedVehicle, 0);
        set => Store.SetInt(GameConstants.SelectedVehicle, value);
    }

    /// <summary>The same key as <see cref="SelectedVehicle"/>.</summary>
    public static int SelectedCharacter
    {
        get => SelectedVehicle;
        set => SelectedVehicle = value;
    }

    public static int UnlockedVehicle
    {
        get => Store.GetInt(GameConstants.UnlockedVehicle, DefaultUnlockedVehicle);
        set => Store.SetInt(GameConstants.UnlockedVehicle, value);
    }

    /// <summary>The same key as <see cref="UnlockedVehicle"/>.</summary>
    public static int UnlockedCharacter
    {
        get => UnlockedVehicle;
        set => UnlockedVehicle = value;
    }

    /// <summary>Selected level of the mode that is selected at the moment of the call.</summary>
    public static int SelectedLvl
    {
        get => Store.GetInt(SelectedLvlKey(SelectedMode), 0);
        set => Store.SetInt(SelectedLvlKey(SelectedMode), value);
    }

    /// <summary>
    /// Number of playable levels of the selected mode, at least 1. It has a key of its own
    /// ("mode" + mode + "UnlockedLevel"): sharing the selected level's key would report no playable
    /// level while level 0 is selected.
    /// </summary>
    public static int UnlockedLvls
    {
        get => Math.Max(DefaultUnlockedLvls, Store.GetInt(UnlockedLvlsKey(SelectedMode), DefaultUnlockedLvls));
        set => Store.SetInt(UnlockedLvlsKey(SelectedMode), Math.Max(DefaultUnlockedLvls, value));
    }

    /// <summary>Playable levels of <paramref name="modeIndex"/>, whatever mode is selected: one more than the shifts completed.</summary>
    public static int UnlockedLvlsOf(int modeIndex) => Math.Max(DefaultUnlockedLvls, Store.GetInt(UnlockedLvlsKey(modeIndex), DefaultUnlockedLvls));

    public static string SelectedLvlKey(int modeIndex) => "mode" + Num(modeIndex) + GameConstants.SelectedLvl;

    public static string UnlockedLvlsKey(int modeIndex) => "mode" + Num(modeIndex) + GameConstants.UnlockedLevel;

    // ---- unlock flags: true when the stored value is 1 ----

    public static bool IsModeUnLocked(int modeIndex) => IsFlagSet(GameConstants.SelectedMode + Num(modeIndex));

    public static void SetModeUnLocked(int modeIndex) => RaiseFlag(GameConstants.SelectedMode + Num(modeIndex));

    public static bool IsLvlUnLocked(int lvlIndex) => IsFlagSet(SelectedLvlKey(SelectedMode) + Num(lvlIndex));

    /// <summary>Unlocks a level of the selected mode; the playable count grows to include it.</summary>
    public static void SetLvlUnLocked(int lvlIndex)
    {
        RaiseFlag(SelectedLvlKey(SelectedMode) + Num(lvlIndex));
        if (lvlIndex >= 0 && lvlIndex + 1 > UnlockedLvls) UnlockedLvls = lvlIndex + 1;
    }

    public static bool IsvehicleUnLocked(int index) => IsFlagSet(GameConstants.UnlockedVehicle + Num(index));

    public static void SetVehicleUnLocked(int index) => RaiseFlag(GameConstants.UnlockedVehicle + Num(index));

    public static bool IsCharacterUnLocked(int index) => IsvehicleUnLocked(index);

    public static void SetCharacterUnLocked(int index) => SetVehicleUnLocked(index);

    /// <summary>Rank of the selected character.</summary>
    public static int PlayerRank
    {
        get => Store.GetInt(Num(SelectedCharacter) + GameConstants.Rank, 0);
        set => Store.SetInt(Num(SelectedCharacter) + GameConstants.Rank, value);
    }

    // ---- props, ad counters, inventory ----

    public static string GetPropKey(int mapIndex, int propId) =>
        string.Format(CultureInfo.InvariantCulture, "Map{0}_Prop_{1}_Unlocked", mapIndex, propId);

    public static bool IsPropUnlocked(int mapIndex, int propId) => IsFlagSet(GetPropKey(mapIndex, propId));

    /// <summary>Unlocks the prop and writes the store to disk at once.</summary>
    public static void UnlockProp(int mapIndex, int propId)
    {
        RaiseFlag(GetPropKey(mapIndex, propId));
        Store.Save();
    }

    public static int GetAdCounter(string itemName) => Store.GetInt(GameConstants.AdCount + itemName, 0);

    public static void SetAdCounter(string itemName, int countValue) => Store.SetInt(GameConstants.AdCount + itemName, countValue);

    public static int GetInventoryItemUseCount(string itemId) => Store.GetInt(itemId, 0);

    public static void SetInventoryItemUseCount(string itemId, int count) => Store.SetInt(itemId, count);

    public static bool HasKey(string key) => Store.HasKey(key);

    private static bool IsFlagSet(string key) => Store.GetInt(key, 0) == 1;

    private static void RaiseFlag(string key) => Store.SetInt(key, 1);

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Calls every subscriber; one that throws is logged and the others still hear the change.</summary>
    private static void Raise<T>(Action<T>? handlers, T value, string eventName)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(value); }
            catch (Exception ex) { World.Current.Log.Error($"A subscriber of {eventName} failed: {ex}"); }
        }
    }
}
