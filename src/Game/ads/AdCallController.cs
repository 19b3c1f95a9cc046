using Forecourt.Engine;

namespace TavCode.AdsManager;

/// <summary>
/// The one object game code asks for ads. The networks are not connected yet: requests are
/// accepted and a rewarded request's action is stored until <see cref="ActionVideo"/> reports
/// the reward, which is the contract the rest of the game is written against.
/// </summary>
public sealed class AdCallController : Component
{
    private static AdCallController? instance;

    public static bool FirebaseInitialized { get; set; }

    /// <summary>The completion action of the pending rewarded request.</summary>
    public static Action? CustomActionVideo { get; set; }

    public static AdCallController Instance => SceneInstance.FindOrCreate(ref instance, "AdCallController");

    public static void ShowInter() { }

    public static void ShowRewardedVideo(Action result) => CustomActionVideo = result;

    public static void ShowBanner() { }

    public static void HideBanner() { }

    /// <summary>Reward completion: runs the pending action once and clears it.</summary>
    public static void ActionVideo(bool value)
    {
        _ = value;
        var action = CustomActionVideo;
        CustomActionVideo = null;
        action?.Invoke();
    }
}
