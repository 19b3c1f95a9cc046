/*
 * Checks ControlBindings on a headless host, without the menu: what a rebind returns and changes,
 * what survives a restart, and how damaged or clashing stored keys are handled. Each test works in
 * its own temporary folder, and a second host on that folder plays the restart. The rule running
 * through them is that no two actions share a key, even if one has to go without.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Input;
using Forecourt.Game.Tests.Frontend;
using TorvexGame.Controls;
using TorvexGame.Items;

namespace Forecourt.Game.Tests.Player;

/// <summary>The player's keys: rebinding, the conflicts it meets, and keys read back from a saved game.</summary>
public class ControlBindingsTests
{
    /// <summary>
    /// Writes the save file, if entries are given, before the host is built on it; entries is the
    /// raw inside of the JSON object. Without entries the file is left alone, so a first host
    /// starts from defaults and a later one reads what the earlier one saved.
    /// </summary>
    private static HeadlessHost Host(TempDir dir, string? entries = null)
    {
        if (entries is not null) File.WriteAllText(dir.File("prefs.json"), "{\"version\":1,\"entries\":{" + entries + "}}");
        return new HeadlessHost(new WorldOptions { PreferencesPath = dir.File("prefs.json") });
    }

    /// <summary>
    /// Joined into one text, so a test can look for a phrase without knowing how many warnings came
    /// or in which order.
    /// </summary>
    private static string Warnings(HeadlessHost h) =>
        string.Join("\n", h.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));

    [Fact]
    public void AKeyInUseIsSwappedNeverDoubledAndTheSwapIsKeptAcrossARestart()
    {
        using var dir = new TempDir();
        var h = Host(dir);
        var keys = ControlBindings.For(h.World);
        var changes = 0;
        keys.Changed += () => changes++;

        var result = keys.Rebind(GameAction.Interact, KeyCode.Q); // Drop's key
        Assert.Equal(new RebindResult(RebindOutcome.Swapped, GameAction.Drop), result);
        Assert.Equal((InputKey)KeyCode.Q, keys.KeyOf(GameAction.Interact));
        Assert.Equal((InputKey)KeyCode.E, keys.KeyOf(GameAction.Drop));
        // A swap moves two actions but must raise Changed only once.
        Assert.Equal(1, changes);

        Assert.Equal(RebindOutcome.Bound, keys.Rebind(GameAction.Use, KeyCode.F).Outcome);
        Assert.Equal(RebindOutcome.Bound, keys.Rebind(GameAction.Jump, MouseButton.Right).Outcome); // the right button was free
        Assert.Equal(RebindOutcome.Refused, keys.Rebind(GameAction.Sprint, KeyCode.Enter).Outcome);
        Assert.Equal(RebindOutcome.Unchanged, keys.Rebind(GameAction.Sprint, KeyCode.LeftShift).Outcome);
        // Holds for both attempts: a refused key leaves the binding alone, and binding the key an
        // action already has changes nothing.
        Assert.Equal((InputKey)KeyCode.LeftShift, keys.KeyOf(GameAction.Sprint));
        // No key on two actions.
        var all = ControlBindings.AllActions.Select(keys.KeyOf).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        // The first world is closed before a second host opens the same file.
        h.World.Shutdown();

        var again = ControlBindings.For(Host(dir).World);
        Assert.Equal((InputKey)KeyCode.Q, again.KeyOf(GameAction.Interact));
        Assert.Equal((InputKey)KeyCode.E, again.KeyOf(GameAction.Drop));
        Assert.Equal((InputKey)KeyCode.F, again.KeyOf(GameAction.Use));
        Assert.Equal((InputKey)MouseButton.Right, again.KeyOf(GameAction.Jump));

        // Starts from the bindings just loaded, so stored choices must give way to the defaults as
        // well.
        again.ResetToDefaults();
        foreach (var a in ControlBindings.AllActions) Assert.Equal(ControlBindings.DefaultKey(a), again.KeyOf(a));
    }

    /// <summary>
    /// "32" and "E,Q" are rows because .NET's enum parsing accepts numbers and comma lists, which a
    /// stored key must not be. Enter is a real key but kept for the menus. In the last row Jump and
    /// Sprint both claim Q: Sprint keeps it and Jump falls back.
    /// </summary>
    [Theory]
    [InlineData("\"bind.Interact\":{\"t\":\"string\",\"v\":\"Hyper\"}", "Interact", "not a key the game knows")]
    [InlineData("\"bind.Interact\":{\"t\":\"string\",\"v\":\"32\"}", "Interact", "not a key the game knows")]
    [InlineData("\"bind.Interact\":{\"t\":\"string\",\"v\":\"E,Q\"}", "Interact", "not a key the game knows")]
    [InlineData("\"bind.Interact\":{\"t\":\"string\",\"v\":\"Mouse Fourth\"}", "Interact", "not a key the game knows")]
    [InlineData("\"bind.Interact\":{\"t\":\"int\",\"v\":5}", "Interact", "not a key the game knows")]
    [InlineData("\"bind.Interact\":{\"t\":\"string\",\"v\":\"Enter\"}", "Interact", "not a key the game knows")]
    [InlineData("\"bind.Jump\":{\"t\":\"string\",\"v\":\"Q\"},\"bind.Sprint\":{\"t\":\"string\",\"v\":\"Q\"}", "Jump", "is already Sprint's")]
    public void ABadStoredKeyFallsBackToTheDefaultWithAWarning(string entries, string label, string warning)
    {
        using var dir = new TempDir();
        var h = Host(dir, entries);
        var keys = ControlBindings.For(h.World);
        var action = Enum.Parse<GameAction>(label);
        Assert.Equal(ControlBindings.DefaultKey(action), keys.KeyOf(action));
        // An action without a stored entry must keep its default, so one bad entry does not spoil
        // the rest.
        Assert.Equal(ControlBindings.DefaultKey(GameAction.WalkForward), keys.KeyOf(GameAction.WalkForward));
        Assert.Contains(warning, Warnings(h), StringComparison.Ordinal);
    }

    [Fact]
    public void AStoredKeyThatTakesAnotherActionsDefaultLeavesThatActionUnboundWithAWarning()
    {
        using var dir = new TempDir();
        // Jump was moved onto E and Interact onto Space in the saved game; then Interact's entry got lost.
        var h = Host(dir, "\"bind.Jump\":{\"t\":\"string\",\"v\":\"E\"}");
        var keys = ControlBindings.For(h.World);
        Assert.Equal((InputKey)KeyCode.E, keys.KeyOf(GameAction.Jump));
        // Interact would fall back to E, but Jump's stored choice holds it. The stored key wins
        // and Interact is left with none, so E never does two things.
        Assert.True(keys.KeyOf(GameAction.Interact).IsNone);
        Assert.Contains("Interact has no key", Warnings(h), StringComparison.Ordinal);
    }

    [Fact]
    public void TheArrowKeysWalkOnlyWhileNoActionHasThem()
    {
        using var dir = new TempDir();
        var h = Host(dir);
        var keys = ControlBindings.For(h.World);
        h.Hold(KeyCode.UpArrow);
        h.Hold(KeyCode.D);
        h.Step();
        // The up arrow gives the forward 1 and D the sideways 1.
        Assert.Equal(new System.Numerics.Vector2(1f, 1f), keys.WalkKeys(h.Input));
        keys.Rebind(GameAction.Jump, KeyCode.UpArrow);
        // Same keys held and no frame in between: the arrow stops walking as soon as Jump owns it,
        // while D still counts.
        Assert.Equal(new System.Numerics.Vector2(1f, 0f), keys.WalkKeys(h.Input));
        Assert.True(keys.Held(GameAction.Jump, h.Input));
    }
}
