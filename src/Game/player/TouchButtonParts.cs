using Forecourt.Engine.Core;
using Forecourt.Engine.UI;

namespace TorvexGame.Player;

/// <summary>
/// What the touch buttons of play share (the interact button, the held item's Use and Drop): the
/// button and canvas group on their own object, one click listener attached at most once, the
/// touch-input test, and showing or hiding the button so that a hidden one takes no tap.
/// </summary>
internal static class TouchButtonParts
{
    /// <summary>Finds the button and its canvas group on <paramref name="owner"/>'s object where they are not set.</summary>
    public static void Resolve(Component owner, ref Button? button, ref CanvasGroup? group)
    {
        if (!button.Exists()) button = owner.GetComponent<Button>();
        if (!group.Exists()) group = owner.GetComponent<CanvasGroup>();
    }

    /// <summary>Removes first, so the listener is never attached twice.</summary>
    public static void Listen(Button? button, Action listener)
    {
        if (!button.Exists()) return;
        button!.OnClick.RemoveListener(listener);
        button.OnClick.AddListener(listener);
    }

    public static void StopListening(Button? button, Action listener)
    {
        if (button.Exists()) button!.OnClick.RemoveListener(listener);
    }

    /// <summary>The player plays by touch.</summary>
    public static bool OnTouch(GasPlayerController? player) => player.Exists() && player!.UseMobileInput;

    /// <summary>Shows or hides the button; a hidden one is not interactable either.</summary>
    public static void Show(Button? button, CanvasGroup? group, bool visible)
    {
        if (group.Exists()) group!.SetVisible(visible);
        if (button.Exists()) button!.Interactable = visible;
    }
}
