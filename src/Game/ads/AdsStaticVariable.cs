/// <summary>
/// The remote ad switches. Remote configuration is not connected yet, so every switch reads the
/// value that applies before the service is ready.
/// </summary>
public static class AdsStaticVariable
{
    public static bool IsAdsEnabled => true;
    public static bool IsEnableRewardBtn => true;
    public static bool MenuScreen2Inter => true;
    public static bool MenuScreen3Inter => true;
    public static bool MenuScreen4Inter => true;
    public static bool MenuScreen5Inter => true;
    public static bool MenuScreen6Inter => true;
    public static bool MenuScreen7Inter => true;
    public static bool MenuScreen8Inter => true;
    public static bool MenuScreen9Inter => true;
}
