using TavCode.Analytics;

namespace TorvexGame.Frontend;

/// <summary>What every front-end button does after its action: report the press to analytics and, unless the action clicks already, play the click.</summary>
public static class MenuButtonFeedback
{
    public static void Pressed(string buttonName, bool playClick)
    {
        TavAnalyticsEventManager.Instance?.CustomBtnEvent(buttonName);
        if (playClick) SoundManager.PlayBtnClick();
    }
}
