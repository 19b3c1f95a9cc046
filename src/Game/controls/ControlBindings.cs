using System.Numerics;
using System.Runtime.CompilerServices;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Storage;
using TorvexGame.Items;

namespace TorvexGame.Controls;

/// <summary>
/// The player's keys: one key or mouse button per action, kept in the saved game under
/// "bind.ACTION" (a key's engine name, or "Mouse Left"), with the gamepad's fixed buttons beside
/// them. A key is never on two actions: binding a key that another action has swaps the two.
/// Menu keys (Enter, Tab) are the menus' own and are refused. A stored key that does not exist,
/// or that another action already holds, falls back to the default with a warning. One set per
/// world, read from the saved game on first use.
/// </summary>
public sealed class ControlBindings
{
    public const string KeyPrefix = "bind.";

    private static readonly ConditionalWeakTable<World, ControlBindings> PerWorld = new();
    private static readonly GameAction[] Actions = Enum.GetValues<GameAction>();

    private readonly World world;
    private readonly InputKey[] keys = new InputKey[Actions.Length];

    private ControlBindings(World world)
    {
        this.world = world;
        Load();
    }

    public static ControlBindings For(World world) => PerWorld.GetValue(world, static w => new ControlBindings(w));

    public static IReadOnlyList<GameAction> AllActions => Actions;

    /// <summary>Raised after any binding changed (a rebinding, a swap, the defaults).</summary>
    public event Action? Changed;

    public static InputKey DefaultKey(GameAction action) => action switch
    {
        GameAction.WalkForward => KeyCode.W,
        GameAction.WalkBack => KeyCode.S,
        GameAction.WalkLeft => KeyCode.A,
        GameAction.WalkRight => KeyCode.D,
        GameAction.Sprint => KeyCode.LeftShift,
        GameAction.Jump => KeyCode.Space,
        GameAction.Interact => KeyCode.E,
        GameAction.Use => MouseButton.Left,
        GameAction.Drop => KeyCode.Q,
        GameAction.OrderFuel => KeyCode.T,
        GameAction.NextGrade => KeyCode.G,
        GameAction.WaveOn => KeyCode.R,
        GameAction.Pause => KeyCode.Escape,
        GameAction.Fullscreen => KeyCode.F11,
        GameAction.Inspector => KeyCode.F3,
        _ => KeyCode.None,
    };

    /// <summary>The gamepad's buttons, on the usual places; walking and looking are on the sticks. Null: no button.</summary>
    public static GamepadButton? PadButton(GameAction action) => action switch
    {
        GameAction.Sprint => GamepadButton.LeftBumper,
        GameAction.Jump => GamepadButton.A,
        GameAction.Interact => GamepadButton.X,
        GameAction.Use => GamepadButton.RightTrigger,
        GameAction.Drop => GamepadButton.B,
        GameAction.OrderFuel => GamepadButton.Y,
        GameAction.NextGrade => GamepadButton.RightBumper,
        GameAction.Pause => GamepadButton.Start,
        _ => null,
    };

    /// <summary>What the player reads for an action: "Sprint", "Order fuel".</summary>
    public static string Label(GameAction action) => action switch
    {
        GameAction.WalkForward => "Walk forward",
        GameAction.WalkBack => "Walk back",
        GameAction.WalkLeft => "Walk left",
        GameAction.WalkRight => "Walk right",
        GameAction.Sprint => "Sprint",
        GameAction.Jump => "Jump",
        GameAction.Interact => "Interact",
        GameAction.Use => "Use item",
        GameAction.Drop => "Drop item",
        GameAction.OrderFuel => "Order fuel",
        GameAction.NextGrade => "Next fuel grade",
        GameAction.WaveOn => "Wave on a car",
        GameAction.Pause => "Pause",
        GameAction.Fullscreen => "Fullscreen",
        GameAction.Inspector => "Ad inspector",
        _ => action.ToString(),
    };

    /// <summary>Keys the menus answer to whatever the bindings say; binding them would make one press do two things.</summary>
    public static bool IsReserved(InputKey key) => key.MouseButton is null && key.Key is KeyCode.Enter or KeyCode.Tab or KeyCode.None;

    public InputKey KeyOf(GameAction action) => keys[(int)action];

    /// <summary>The action that has this key, if any.</summary>
    public GameAction? ActionOf(InputKey key)
    {
        for (var i = 0; i < keys.Length; i++)
            if (keys[i] == key) return Actions[i];
        return null;
    }

    /// <summary>Went down this frame: the key, or the gamepad's button while a gamepad is in.</summary>
    public bool Pressed(GameAction action, InputState input)
    {
        if (keys[(int)action].WasPressed(input)) return true;
        return input.GamepadConnected && PadButton(action) is { } b && input.GetGamepadButtonDown(b);
    }

    /// <summary>As <see cref="Pressed(GameAction, InputState)"/>, with a component's own key in place of the binding when it has one.</summary>
    public bool Pressed(GameAction action, InputState input, InputKey? own)
    {
        if (own is not { } key) return Pressed(action, input);
        if (key.WasPressed(input)) return true;
        return input.GamepadConnected && PadButton(action) is { } b && input.GetGamepadButtonDown(b);
    }

    public bool Held(GameAction action, InputState input)
    {
        if (keys[(int)action].IsHeld(input)) return true;
        return input.GamepadConnected && PadButton(action) is { } b && input.GetGamepadButton(b);
    }

    /// <summary>The name for a prompt: the gamepad's button while the gamepad was used last, else the key.</summary>
    public string PromptName(GameAction action, InputState input)
    {
        if (input.LastDevice == InputDevice.Gamepad && input.GamepadConnected && PadButton(action) is { } b) return KeyNames.Display(b);
        return KeyNames.Display(keys[(int)action]);
    }

    /// <summary>
    /// The walking keys as axes (-1..1 each way), the arrow keys too while no action has them.
    /// The left stick is added by the player from its own dead zone.
    /// </summary>
    public Vector2 WalkKeys(InputState input)
    {
        var x = Axis(input, GameAction.WalkRight, KeyCode.RightArrow, GameAction.WalkLeft, KeyCode.LeftArrow);
        var y = Axis(input, GameAction.WalkForward, KeyCode.UpArrow, GameAction.WalkBack, KeyCode.DownArrow);
        return new Vector2(x, y);
    }

    private float Axis(InputState input, GameAction plus, KeyCode plusArrow, GameAction minus, KeyCode minusArrow)
    {
        var v = 0f;
        if (keys[(int)plus].IsHeld(input) || FreeArrowHeld(input, plusArrow)) v += 1f;
        if (keys[(int)minus].IsHeld(input) || FreeArrowHeld(input, minusArrow)) v -= 1f;
        return v;
    }

    private bool FreeArrowHeld(InputState input, KeyCode arrow) => input.GetKey(arrow) && ActionOf(arrow) is null;

    /// <summary>
    /// Puts <paramref name="key"/> on <paramref name="action"/>. When another action has it, the
    /// two swap keys (so nothing is doubled and nothing is left unbound); a reserved key is refused.
    /// </summary>
    public RebindResult Rebind(GameAction action, InputKey key)
    {
        if (IsReserved(key)) return new RebindResult(RebindOutcome.Refused);
        var current = keys[(int)action];
        if (current == key) return new RebindResult(RebindOutcome.Unchanged);
        var other = ActionOf(key);
        keys[(int)action] = key;
        Store(action);
        if (other is { } o)
        {
            keys[(int)o] = current;
            Store(o);
        }
        world.Log.Info(other is { } swapped
            ? $"{Label(action)} is on {KeyNames.Display(key)}; {Label(swapped)} took {KeyNames.Display(current)}."
            : $"{Label(action)} is on {KeyNames.Display(key)}.");
        Changed?.Invoke();
        return other is null ? new RebindResult(RebindOutcome.Bound) : new RebindResult(RebindOutcome.Swapped, other);
    }

    /// <summary>Every action back on its default key; the stored keys are removed.</summary>
    public void ResetToDefaults()
    {
        foreach (var a in Actions)
        {
            keys[(int)a] = DefaultKey(a);
            world.Prefs.DeleteKey(KeyPrefix + a);
        }
        Changed?.Invoke();
    }

    private void Store(GameAction action) => world.Prefs.SetString(KeyPrefix + action, KeyNames.Stored(keys[(int)action]));

    /// <summary>
    /// Stored keys first; one that is not a key, reserved, or already taken by an earlier action
    /// gives way to the default. Then every action still free takes its default unless that is taken,
    /// in which case it stays unbound with a warning (a player can bind it on the screen).
    /// </summary>
    private void Load()
    {
        var prefs = world.Prefs;
        var set = new bool[keys.Length];
        foreach (var a in Actions)
        {
            var name = KeyPrefix + a;
            if (!prefs.HasKey(name)) continue;
            var text = prefs.TypeOf(name) == PreferenceType.String ? prefs.GetString(name) : null;
            if (!KeyNames.TryParse(text, out var key) || IsReserved(key))
            {
                world.Log.Warning($"The saved key of {Label(a)} ('{Printable(text)}') is not a key the game knows; using {KeyNames.Display(DefaultKey(a))}.");
                continue;
            }
            if (Taken(key, set) is { } holder)
            {
                world.Log.Warning($"The saved key of {Label(a)} ({KeyNames.Display(key)}) is already {Label(holder)}'s; using {KeyNames.Display(DefaultKey(a))}.");
                continue;
            }
            keys[(int)a] = key;
            set[(int)a] = true;
        }
        foreach (var a in Actions)
        {
            if (set[(int)a]) continue;
            var fallback = DefaultKey(a);
            if (Taken(fallback, set) is { } holder)
            {
                world.Log.Warning($"{Label(a)} has no key: its default {KeyNames.Display(fallback)} is {Label(holder)}'s.");
                keys[(int)a] = KeyCode.None;
                continue;
            }
            keys[(int)a] = fallback;
            set[(int)a] = true;
        }
    }

    private GameAction? Taken(InputKey key, bool[] set)
    {
        for (var i = 0; i < keys.Length; i++)
            if (set[i] && keys[i] == key) return Actions[i];
        return null;
    }

    private static string Printable(string? text)
    {
        if (text is null) return "not a text";
        var shown = text.Length > 24 ? text[..24] + "…" : text;
        var chars = shown.ToCharArray();
        for (var i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
