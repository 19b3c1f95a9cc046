using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.UI;
using TorvexGame.Controls;
using TorvexGame.Items;

namespace TorvexGame.Frontend;

/// <summary>
/// The keys page: every action with its key. Pressing an action's button waits for the next key
/// or mouse button and binds it; a key another action has is swapped with it and the line under
/// the tabs says so, a key the menus keep (Enter, Tab) is refused. Escape (or B on a gamepad)
/// gives up waiting, except for Pause, which takes Escape. While it waits a cover takes the
/// pointer and the menu's focus keys rest, so the press that binds does nothing else.
/// </summary>
public sealed class KeyBindingsPage : Component, IUpdatable
{
    public const string IdleStatus = "Choose an action, then press its new key.";

    public Text?[] keyTexts = new Text?[ControlBindings.AllActions.Count];
    public Text? statusText;
    public SceneObject? waitingCover;
    public MenuKeyboardFocus? focus;

    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>();
    private static readonly MouseButton[] MouseButtons = Enum.GetValues<MouseButton>();
    private readonly Action changed;
    private GameAction? waiting;
    private long startedFrame;
    private bool mouseReleased;
    private bool resumeFocus;

    public KeyBindingsPage() => changed = Refresh;

    /// <summary>The action waiting for its key, if any.</summary>
    public GameAction? Waiting => waiting;

    private ControlBindings Bindings => ControlBindings.For(World);

    protected override void OnEnabled()
    {
        Bindings.Changed -= changed;
        Bindings.Changed += changed;
        SetStatus(IdleStatus);
        Refresh();
    }

    protected override void OnDisabled()
    {
        Bindings.Changed -= changed;
        if (waiting is not null) Stop();
        if (focus is not null) focus.Suspended = false;
        resumeFocus = false;
    }

    /// <summary>Starts waiting for the key of <paramref name="action"/>.</summary>
    public void Begin(GameAction action)
    {
        waiting = action;
        startedFrame = World.Time.FrameCount;
        mouseReleased = false;
        waitingCover?.SetActive(true);
        if (focus is not null) focus.Suspended = true;
        if (keyTexts[(int)action] is { } text) text.Content = "...";
        SetStatus($"Press a key for {ControlBindings.Label(action)} (Escape cancels).");
    }

    public void Update()
    {
        // The focus keys come back a frame after the binding, so the key that bound is not also a menu press.
        if (resumeFocus)
        {
            resumeFocus = false;
            if (focus is not null) focus.Suspended = false;
        }
        if (waiting is not { } action || World.Time.FrameCount == startedFrame) return;
        var input = World.Input;
        if (input.GamepadConnected && input.GetGamepadButtonDown(GamepadButton.B))
        {
            Cancel();
            return;
        }
        if (input.GetKeyDown(KeyCode.Escape) && action != GameAction.Pause)
        {
            Cancel();
            return;
        }
        if (PressedKey(input) is { } key) Bind(action, key);
    }

    /// <summary>The key or mouse button that went down this frame; mouse buttons only once the click that started the wait has let go.</summary>
    private InputKey? PressedKey(InputState input)
    {
        foreach (var k in Keys)
            if (k != KeyCode.None && input.GetKeyDown(k)) return k;
        if (!mouseReleased)
        {
            var anyDown = false;
            foreach (var b in MouseButtons) anyDown |= input.GetMouseButton(b);
            mouseReleased = !anyDown;
            return null;
        }
        foreach (var b in MouseButtons)
            if (input.GetMouseButtonDown(b)) return b;
        return null;
    }

    private void Bind(GameAction action, InputKey key)
    {
        var result = Bindings.Rebind(action, key);
        Stop();
        var name = KeyNames.Display(key);
        SetStatus(result.Outcome switch
        {
            RebindOutcome.Refused => $"{name} is kept for the menus; {ControlBindings.Label(action)} stays on {KeyNames.Display(Bindings.KeyOf(action))}.",
            RebindOutcome.Swapped => $"{name} was on {ControlBindings.Label(result.Other!.Value)}: swapped, it is now on {KeyNames.Display(Bindings.KeyOf(result.Other!.Value))}.",
            RebindOutcome.Unchanged => $"{ControlBindings.Label(action)} stays on {name}.",
            _ => $"{ControlBindings.Label(action)} is on {name}.",
        });
        Refresh();
    }

    private void Cancel()
    {
        Stop();
        SetStatus(IdleStatus);
        Refresh();
    }

    private void Stop()
    {
        waiting = null;
        waitingCover?.SetActive(false);
        resumeFocus = true;
    }

    private void Refresh()
    {
        foreach (var a in ControlBindings.AllActions)
            if (keyTexts[(int)a] is { } text && a != waiting) text.Content = KeyNames.Display(Bindings.KeyOf(a));
    }

    private void SetStatus(string text)
    {
        if (statusText is not null) statusText.Content = text;
    }
}
