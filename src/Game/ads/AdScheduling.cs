using System.Collections;
using Forecourt.Engine.Core;
using TavCode.AdsManager;
using TavCode.MethodDispatcher;

namespace TorvexGame.Ads;

/// <summary>
/// The timed reloads of the network managers: posted to the main thread, then a routine on the
/// manager waits one frame and the delay (the AdMob side on the real clock, the MAX side on the
/// game clock, each with the dispatcher's cached wait) and runs the action.
/// </summary>
internal static class AdScheduling
{
    public static void RunLater(Component owner, Action? action, float delayTime, bool realTime)
    {
        try
        {
            _ = MainThreadDispatcher.Instance;
            MainThreadDispatcher.ExecuteOnMainThread(() =>
            {
                if (owner.IsActiveAndEnabled) owner.StartRoutine(Wait(action, delayTime, realTime));
            });
        }
        catch (Exception ex)
        {
            AdCallController.DebugLogs(" Exception - " + (realTime ? ex.Message : ex.ToString()));
        }
    }

    private static IEnumerator Wait(Action? action, float delayTime, bool realTime)
    {
        yield return null;
        yield return realTime ? MainThreadDispatcher.GetWaitForRealTimeSeconds(delayTime) : MainThreadDispatcher.GetWaitForSeconds(delayTime);
        action?.Invoke();
    }
}
