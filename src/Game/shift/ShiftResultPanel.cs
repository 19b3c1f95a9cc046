using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Customers;
using TorvexGame.Player;
using TorvexGame.Station;
using TorvexGame.UI;

namespace TorvexGame.Shift;

/// <summary>
/// The panel at the end of a shift with a goal: complete or failed, what the shift earned, the
/// customers served and what went into the bank, with Next shift (complete) or Retry (failed,
/// or the last shift done) and Menu. While it is up the forecourt stands still, the pause menu
/// is out of reach and the cursor is free for the buttons.
/// </summary>
public sealed class ShiftResultPanel : Component
{
    public const string CompleteTitle = "SHIFT COMPLETE!";
    public const string FailedTitle = "SHIFT FAILED";

    public SceneObject? panel;
    public CanvasGroup? canvasGroup;
    public Text? titleText;
    public Text? shiftText;
    public Text? cashText;
    public Text? customersText;
    public Text? bankText;
    public Text? noteText;
    public Button? nextButton;
    public Button? retryButton;
    public Text? retryLabel;
    public Button? menuButton;
    public CustomerServiceStation? station;
    public PauseMenuController? pauseMenu;
    public GasPlayerController? player;
    public ShiftGoal? goal;

    /// <summary>
    /// Kept in fields because RemoveListener must receive the same delegate that AddListener got; a
    /// lambda written anew at each call would not match.
    /// </summary>
    private readonly Action next, retry, menu;

    public ShiftResultPanel()
    {
        next = () => goal?.NextLevel();
        retry = () => goal?.Retry();
        menu = () => goal?.Menu();
    }

    public bool IsShown { get; private set; }

    protected override void OnCreated() => SetVisible(false);

    protected override void OnEnabled()
    {
        Listen(nextButton, next);
        Listen(retryButton, retry);
        Listen(menuButton, menu);
    }

    protected override void OnDisabled()
    {
        if (nextButton.Exists()) nextButton!.OnClick.RemoveListener(next);
        if (retryButton.Exists()) retryButton!.OnClick.RemoveListener(retry);
        if (menuButton.Exists()) menuButton!.OnClick.RemoveListener(menu);
    }

    /// <summary>
    /// Removes before adding, so enabling the panel again leaves one registration and a click runs
    /// its action once.
    /// </summary>
    private static void Listen(Button? button, Action action)
    {
        if (!button.Exists()) return;
        button!.OnClick.RemoveListener(action);
        button.OnClick.AddListener(action);
    }

    /// <summary>Fills the panel from the ended shift and brings it up over the stopped forecourt.</summary>
    public void Show(ShiftGoal ended)
    {
        goal = ended;
        if (!station.Exists()) station = World.Scenes.FindFirst<CustomerServiceStation>();
        if (!pauseMenu.Exists()) pauseMenu = World.Scenes.FindFirst<PauseMenuController>();
        if (!player.Exists()) player = World.Scenes.FindFirst<GasPlayerController>();
        var inv = CultureInfo.InvariantCulture;
        var complete = ended.state == ShiftGoalState.Complete;
        var ledger = ended.ledger;
        var paid = ledger?.paidCustomers ?? 0;
        var unpaid = ledger?.unpaidCustomers ?? 0;

        HudText.Set(titleText, complete ? CompleteTitle : FailedTitle);
        HudText.Set(shiftText, string.IsNullOrEmpty(ended.subtitle) ? ended.title : ended.title + ": " + ended.subtitle);
        HudText.Set(cashText, "CASH EARNED  $" + (station.Exists() ? station!.Cash : 0f).ToString("0.00", inv));
        HudText.Set(customersText, string.Format(inv, "CUSTOMERS SERVED  {0} PAID, {1} UNPAID", paid, unpaid));
        HudText.Set(bankText, string.Format(inv, "BANKED  +${0}   (CASH ${1})", ended.banked, PlayerPrefsHolder.Cash));
        HudText.Set(noteText, complete
            ? ended.HasNextLevel ? (ended.openedNext ? "THE NEXT SHIFT IS OPEN" : "THE NEXT SHIFT IS WAITING") : "EVERY SHIFT DONE!"
            : string.Format(inv, "{0} CUSTOMERS LEFT UNPAID", unpaid));
        if (nextButton.Exists()) nextButton!.SceneObject.SetActive(complete && ended.HasNextLevel);
        if (retryButton.Exists()) retryButton!.SceneObject.SetActive(!complete || !ended.HasNextLevel);
        HudText.Set(retryLabel, complete ? "PLAY AGAIN" : "RETRY");

        ResultPause.Hold(World, pauseMenu, player);
        SetVisible(true);
    }

    private void SetVisible(bool visible)
    {
        // Set even when no panel is assigned, so IsShown tells what was last asked for, not what
        // is on screen.
        IsShown = visible;
        if (!canvasGroup.Exists() && panel.Exists()) canvasGroup = panel!.GetComponent<CanvasGroup>();
        if (panel.Exists()) panel!.SetActive(visible);
        if (canvasGroup.Exists()) canvasGroup!.SetVisible(visible);
    }
}
