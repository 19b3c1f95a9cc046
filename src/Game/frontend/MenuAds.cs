using TavCode.AdsManager;

namespace TorvexGame.Frontend;

/// <summary>
/// The two questions the menu puts to the ad layer at panel changes: is the interstitial of menu
/// screen N switched on remotely, and show one. They default to the remote switches and the ad
/// facade; tests put recorders in their place.
/// </summary>
public static class MenuAds
{
    public const int FirstSwitchedScreen = 2;
    public const int LastSwitchedScreen = 9;

    private static readonly Func<int, bool> RemoteSwitch = MenuScreenInter;
    private static readonly Action FacadeInter = AdCallController.ShowInter;

    /// <summary>Whether the interstitial of menu screen N (2 to 9) is switched on.</summary>
    public static Func<int, bool> ScreenInterSwitch { get; internal set; } = RemoteSwitch;

    /// <summary>Asks for an interstitial.</summary>
    public static Action ShowInter { get; internal set; } = FacadeInter;

    /// <summary>Puts the remote switches and the ad facade back.</summary>
    internal static void Reset()
    {
        ScreenInterSwitch = RemoteSwitch;
        ShowInter = FacadeInter;
    }

    /// <summary>The remote switch "MenuScreen{N}Inter"; screens outside 2..9 have none.</summary>
    public static bool MenuScreenInter(int screen) => screen switch
    {
        2 => AdsStaticVariable.MenuScreen2Inter,
        3 => AdsStaticVariable.MenuScreen3Inter,
        4 => AdsStaticVariable.MenuScreen4Inter,
        5 => AdsStaticVariable.MenuScreen5Inter,
        6 => AdsStaticVariable.MenuScreen6Inter,
        7 => AdsStaticVariable.MenuScreen7Inter,
        8 => AdsStaticVariable.MenuScreen8Inter,
        9 => AdsStaticVariable.MenuScreen9Inter,
        _ => false,
    };

    /// <summary>Asks for the interstitial of menu screen N when N has a switch and it is on.</summary>
    public static void AskScreenInter(int screen)
    {
        if (screen is >= FirstSwitchedScreen and <= LastSwitchedScreen && ScreenInterSwitch(screen)) ShowInter();
    }
}
