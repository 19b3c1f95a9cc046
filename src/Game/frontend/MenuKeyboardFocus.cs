using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Controls;

namespace TorvexGame.Frontend;

/// <summary>
/// The menu on a keyboard or a gamepad: one button of the open panel has the focus, shown by a
/// frame around it. Tab and Shift+Tab (the bumpers) go through the panel's buttons in order, the
/// arrow keys (the D-pad, the left stick) to the nearest button that way, Enter (A) presses the
/// focused button and Escape (B) presses the panel's way back (on the main menu, its Quit).
/// Pointing at a button with the mouse moves the focus there.
/// Screens outside the panel manager (the pause panel, the shift result) are added with
/// <see cref="AddScreen"/>; the first of them that is shown has the keys. A panel can give Left
/// and Right a meaning of its own (the garage browses its cars), leaving Tab and Up/Down to the focus.
/// </summary>
public sealed class MenuKeyboardFocus : Component, ILateUpdatable
{
    public MainMenuManagerScript? manager;

    /// <summary>A frame (not catching the pointer) put around the focused button.</summary>
    public RectTransform? focusFrame;

    /// <summary>How far the frame reaches beyond the button, in canvas units.</summary>
    public float frameMargin = 10f;

    private readonly Dictionary<PanelName, Button> escapeButtons = new();
    private readonly Dictionary<PanelName, Func<Button?>> startButtons = new();
    private readonly Dictionary<PanelName, (Action left, Action right)> sideways = new();
    private readonly List<Screen> screens = new();
    private readonly List<Button> buttons = new();
    private readonly MenuNavigation navigation = new();
    private SceneObject? root;
    private Screen? screen;
    private Button? focused;
    private Button? hovered;

    /// <summary>The button that has the focus, if the open panel has any.</summary>
    public Button? Focused => focused;

    /// <summary>Escape on <paramref name="panelName"/> presses <paramref name="button"/>.</summary>
    public void SetEscapeButton(PanelName panelName, Button button) => escapeButtons[panelName] = button;

    /// <summary>Where the focus starts on <paramref name="panelName"/> (the current choice, say); else on its first button.</summary>
    public void SetStartButton(PanelName panelName, Func<Button?> button) => startButtons[panelName] = button;

    /// <summary>On <paramref name="panelName"/> Left and Right run these instead of moving the focus.</summary>
    public void SetSideways(PanelName panelName, Action left, Action right) => sideways[panelName] = (left, right);

    /// <summary>
    /// A screen of its own, with the keys while <paramref name="screenRoot"/> is shown (before any
    /// menu panel). Escape presses <paramref name="escape"/>, if given; the focus starts on
    /// <paramref name="start"/>'s answer, else on the first button.
    /// </summary>
    public void AddScreen(SceneObject screenRoot, Button? escape = null, Func<Button?>? start = null) =>
        screens.Add(new Screen(screenRoot, escape, start));

    public void LateUpdate()
    {
        var shown = ShownScreen();
        var open = shown?.Root ?? OpenPanel?.uiCanvas?.SceneObject;
        if (open != root || shown != screen)
        {
            root = open;
            screen = shown;
            Focus(null);
        }
        CollectButtons();
        FollowHover();
        if (focused is null || !buttons.Contains(focused)) Focus(StartButton());

        // The gamepad closes an ad's card with A or B: that press, and any while a card is up, is not the menu's.
        var cardUp = AdCardShown;
        var padFree = !cardUp && !cardUpBefore;
        cardUpBefore = cardUp;
        if (Suspended) return;
        var side = screen is null && OpenPanel is { } p && sideways.TryGetValue(p.panelName, out var s) ? s : default;
        switch (navigation.Read(World.Input, World.Time.RealTime, padFree))
        {
            case MenuCommand.Back: PressEscape(); break;
            case MenuCommand.Confirm: Press(focused); break;
            case MenuCommand.Next: Step(1); break;
            case MenuCommand.Previous: Step(-1); break;
            case MenuCommand.Right when side.right is not null: side.right(); break;
            case MenuCommand.Left when side.left is not null: side.left(); break;
            case MenuCommand.None: break;
            case var way: Move(MenuNavigation.Direction(way)); break;
        }
    }

    /// <summary>While set (a key is being bound on the settings screen) the keys and buttons are not the menu's.</summary>
    public bool Suspended { get; set; }

    private bool cardUpBefore;

    /// <summary>An ad's card over the menu has the gamepad's buttons (they close it).</summary>
    private bool AdCardShown => Forecourt.Sdk.SdkServices.IsInstalled(World) && Forecourt.Sdk.SdkServices.For(World).Presenter.Current is not null;

    private UiPanelAdapter? OpenPanel => manager?.OpenPanel;

    private Screen? ShownScreen()
    {
        foreach (var s in screens)
            if (!s.Root.IsDestroyed && s.Root.ActiveInHierarchy) return s;
        return null;
    }

    private Button? StartButton()
    {
        if (buttons.Count == 0) return null;
        var pick = screen is not null ? screen.Start
            : OpenPanel is { } p && startButtons.TryGetValue(p.panelName, out var f) ? f : null;
        if (pick?.Invoke() is { } start && buttons.Contains(start)) return start;
        return buttons[0];
    }

    /// <summary>The buttons of the open panel or screen that can be pressed now, in their order.</summary>
    private void CollectButtons()
    {
        buttons.Clear();
        if (root is null || root.IsDestroyed || !root.ActiveInHierarchy) return;
        if (screen is null && OpenPanel?.uiCanvas is { } canvas && !canvas.IsActiveAndEnabled) return;
        root.GetComponentsInChildren(buttons);
        buttons.RemoveAll(static b => !b.IsActiveAndEnabled || !b.IsInteractable());
    }

    /// <summary>A button the pointer has just come onto takes the focus; resting on it afterwards does not pull the focus back.</summary>
    private void FollowHover()
    {
        Button? now = null;
        foreach (var b in buttons)
            if (b.IsHovered) now = b;
        if (now is not null && now != hovered) Focus(now);
        hovered = now;
    }

    private void PressEscape()
    {
        var back = screen is not null ? screen.Escape
            : OpenPanel is { } p && escapeButtons.TryGetValue(p.panelName, out var b) ? b : null;
        Press(back);
    }

    private static void Press(Button? button)
    {
        if (button is not null && button.IsActiveAndEnabled && button.IsInteractable()) button.OnClick.Invoke();
    }

    private void Step(int by)
    {
        if (buttons.Count == 0) return;
        var at = focused is null ? -1 : buttons.IndexOf(focused);
        Focus(buttons[((at + by) % buttons.Count + buttons.Count) % buttons.Count]);
    }

    /// <summary>
    /// To the nearest button that way: first among those within 45 degrees of the direction,
    /// else among the rest; the sideways distance counts double.
    /// </summary>
    private void Move(Vector2 direction)
    {
        if (focused is null) return;
        var from = Centre(focused);
        Button? best = null;
        var bestScore = float.MaxValue;
        var bestInCone = false;
        foreach (var b in buttons)
        {
            if (b == focused) continue;
            var d = Centre(b) - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var inCone = across <= along;
            var score = along + 2f * across;
            if (bestInCone && !inCone) continue;
            if (inCone == bestInCone && score >= bestScore) continue;
            best = b;
            bestScore = score;
            bestInCone = inCone;
        }
        if (best is not null) Focus(best);
    }

    private static Vector2 Centre(Button b) => b.SceneObject.RectTransform?.GetScreenRect().Center ?? Vector2.Zero;

    private void Focus(Button? button)
    {
        focused = button;
        if (focusFrame is null || focusFrame.SceneObject.IsDestroyed) return;
        if (button is null)
        {
            focusFrame.SceneObject.SetActive(false);
            focusFrame.SetParent(Transform, false);
            return;
        }
        // A child of the button, drawn over it, so it follows the button wherever it goes.
        focusFrame.SetParent(button.Transform, false);
        focusFrame.SetAsLastSibling();
        focusFrame.Stretch();
        focusFrame.OffsetMin = new Vector2(-frameMargin, -frameMargin);
        focusFrame.OffsetMax = new Vector2(frameMargin, frameMargin);
        focusFrame.SceneObject.SetActive(true);
    }

    private sealed record Screen(SceneObject Root, Button? Escape, Func<Button?>? Start);
}
