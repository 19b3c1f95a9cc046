/*
 * Holds the strings that separate parts of the game must agree on, plus a few mutable statics that
 * carry menu and player state between them. The statics belong to no scene object, so they keep
 * their values across scene loads until something assigns them again.
 */
using System.Numerics;

/// <summary>Key names, object tags, scene names and the little front-end state the menus share.</summary>
public static class GameConstants
{
    public const string CompanionAI = "CompanionAI";
    public const string PlayerTag = "Player";
    public const string EnemyTag = "Enemy";
    public const string PropTag = "prop";

    /// <summary>
    /// These strings are matched exactly, with their mixed casing. As constants they are compiled
    /// into the code that uses them, so another assembly sees a changed value only after a rebuild.
    /// </summary>
    public const string Gold = "Gold";
    public const string Cash = "Cash";
    public const string Diamond = "Diamond";
    public const string Rank = "rank";
    public const string Tutorial = "tutorial";
    public const string SelectedMode = "selectedMode";
    public const string ModeLock = "modeLock";
    public const string SelectedMap = "selectedMap";
    public const string SelectedLvl = "selectedLvl";
    public const string UnlockedLevel = "UnlockedLevel";
    public const string SelectedVehicle = "SelectedVehicle";
    public const string UnlockedVehicle = "UnlockedVehicle";
    public const string CarControl = "CarControl";
    public const string GameSoundVolume = "soundVolume";
    public const string GameMusicVolume = "musicVolume";
    public const string AdCount = "adCount";
    /// <summary>1 while the frame-rate readout is shown.</summary>
    public const string ShowFps = "showFps";

    public const string MenuScene = "_main_menu";
    public const string GamePlayScene = "_GamePlayFinal";
    public const string TutorialScene = "_tutorial_gameplay";
    public const string GamePlayOpenWorldScene = "_gameplay_openworld";
    public const string GamePlayMallScene = "_gameplay_Mall";
    public const string Splash = "_splash";
    /// <summary>
    /// The spelling is part of the value, so it has to change together with whatever it names.
    /// </summary>
    public const string MainManu = "_MainManu";
    public const string RoofTopEnvironment = "_roof_top_environment";
    public const string BarEnvironment = "_bar_environment";

    /// <summary>
    /// Starts with the same text as GamePlayMallScene but as its own literal, so renaming that
    /// scene means editing both.
    /// </summary>
    public static string LoadedSceneName = "_gameplay_Mall";

    /// <summary>The panel last switched to.</summary>
    public static PanelName CurrentOpen;

    /// <summary>Takes <see cref="CurrentOpen"/> when settings or the cash shop open from another panel.</summary>
    public static PanelName LastOpened;

    public static Vector3 PlayerPositionCache = Vector3.Zero;
}
