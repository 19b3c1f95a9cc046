/*
 * Checks the engine's clock and what depends on it: holds, time scale, fixed physics steps and
 * delayed calls, along with key swallowing and cursor holds in InputState. Most tests step a
 * HeadlessHost by chosen frame lengths and compare the clock, the Owner's step counter or a list
 * of fired calls with sums worked out by hand. Setup leaves a small physics remainder behind,
 * which the step counts in later tests must include.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Input;

namespace Forecourt.Engine.Tests.Time;

public class GameTimeTests
{
    private sealed class Owner : Component, IFixedUpdatable
    {
        public int FixedSteps;
        public void FixedUpdate() => FixedSteps++;
    }

    /// <summary>
    /// The 0.01 s frame is half of a 0.02 s physics step, so callers begin with 0.01 s owed. The
    /// counter is reset so that they count only their own steps.
    /// </summary>
    private static (HeadlessHost Host, Owner Owner) Setup()
    {
        var host = new HeadlessHost();
        Owner o = null!;
        host.LoadScene(_ => o = new SceneObject("o").AddComponent<Owner>());
        host.Step(1, 0.01f);
        o.FixedSteps = 0;
        return (host, o);
    }

    [Fact]
    public void AHeldGameHasNoGameTimeNorPhysicsStepsUntilTheLastHolderLetsGo()
    {
        var (host, owner) = Setup();
        var t = host.World.Time;
        object card = new(), notice = new();
        t.Hold(card, true);
        // The same holder asks twice, yet one release is enough for it later on, so holds go by
        // holder and are not counted.
        t.Hold(card, true);
        t.Hold(notice, true);
        var before = t.Time;
        t.TimeScale = 0.5f; // set under the hold, applies after it
        host.Step(10, 0.05f);
        Assert.Equal(before, t.Time);
        Assert.Equal(0, owner.FixedSteps);
        Assert.True(t.StandsStill);
        Assert.Equal(0.5f, t.TimeScale);
        t.Hold(card, false);
        host.Step(1, 0.05f);
        Assert.Equal(before, t.Time); // the notice still holds
        t.Hold(notice, false);
        host.Step(1, 0.1f);
        // The scale set during the hold now applies: 0.1 s times 0.5 gives 0.05 s.
        Assert.Equal(0.05f, t.Delta, 5);
        Assert.False(t.StandsStill);
    }

    [Fact]
    public void SwallowedKeysReadUpUntilTheyAreLetGoAndAHeldFreeCursorKeepsTheGamesLock()
    {
        var input = new InputState();
        input.SetKey(KeyCode.Escape, true);
        input.SetKey(KeyCode.F11, true);
        input.SwallowKeys();
        Assert.False(input.GetKeyDown(KeyCode.Escape));
        Assert.True(input.GetKeyDown(KeyCode.F11)); // the host's keys stay the host's
        input.BeginFrame();
        // The key is reported down again while still held, as key repeat would do; it must keep
        // reading as up, and its release must give no key-up either.
        input.SetKey(KeyCode.Escape, true);
        Assert.False(input.GetKey(KeyCode.Escape));
        input.BeginFrame();
        input.SetKey(KeyCode.Escape, false);
        Assert.False(input.GetKeyUp(KeyCode.Escape));
        input.BeginFrame();
        input.BeginFrame();
        // After the release, a new press counts as a normal one again.
        input.SetKey(KeyCode.Escape, true);
        Assert.True(input.GetKeyDown(KeyCode.Escape));

        input.CursorLocked = true;
        input.CursorVisible = false;
        var card = new object();
        input.HoldCursorFree(card, true);
        Assert.False(input.CursorLocked);
        Assert.True(input.CursorVisible);
        // Writes made during the hold are remembered but do not show until it ends; the last one,
        // true, is what comes back.
        input.CursorLocked = false;
        input.CursorLocked = true; // the game locks again meanwhile
        input.HoldCursorFree(card, false);
        Assert.True(input.CursorLocked);
        Assert.False(input.CursorVisible);
    }

    /// <summary>
    /// The clamp comes before the scale: a 1 s frame at scale 0.5 gives 1/3 times 0.5, or 1/6,
    /// whereas scaling first would give 1/3. Negative and NaN frames count as zero length.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1f, 1f / 3f)]
    [InlineData(0.25f, 1f, 0.25f)]
    [InlineData(1.0f, 0.5f, 1f / 6f)]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void GameDeltaIsClampedToAThirdOfASecondThenScaled(float realDelta, float scale, float expectedDelta)
    {
        var host = new HeadlessHost();
        var t = host.World.Time;
        t.TimeScale = scale;
        host.Step(1, realDelta);
        Assert.Equal(expectedDelta, t.Delta, 5);
        Assert.Equal(expectedDelta, t.Time, 5);
        // Real time is neither clamped nor scaled, so a 1 s frame adds a full second here; only
        // unusable lengths become 0, and the frame is still counted.
        var real = float.IsFinite(realDelta) && realDelta > 0 ? realDelta : 0f;
        Assert.Equal(real, t.UnscaledDelta, 5);
        Assert.Equal(real, t.RealTime, 5);
        Assert.Equal(1, t.FrameCount);
    }

    [Theory]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void ABadTimeScaleStopsTime(float scale)
    {
        var t = new HeadlessHost().World.Time;
        t.TimeScale = scale;
        Assert.Equal(0f, t.TimeScale);
    }

    [Fact]
    public void PhysicsStepsAtFiftyHertzOnGameTime()
    {
        var (host, o) = Setup(); // 0.01 s already owed
        host.Step(1, 0.1f);
        // 0.01 + 0.1 = 0.11 s makes five steps of 0.02 s and leaves 0.01 s.
        Assert.Equal(5, o.FixedSteps);
        host.Step(3, 0.015f); // partial steps carry over: 0.01 + 0.045
        // 0.055 s makes two more steps and leaves 0.015 s, which survives the stop at scale 0.
        Assert.Equal(7, o.FixedSteps);
        host.World.Time.TimeScale = 0f;
        host.Step(10, 0.1f);
        Assert.Equal(7, o.FixedSteps);
        host.World.Time.TimeScale = 2f;
        host.Step(1, 0.1f); // 0.015 + 0.2
        // 0.215 s makes ten more steps, 7 + 10 = 17.
        Assert.Equal(17, o.FixedSteps);
        Assert.Equal(17, host.World.PhysicsStepCount);
    }

    [Fact]
    public void ALongFrameStepsPhysicsThroughAllOfItsClampedGameTime()
    {
        var (host, o) = Setup(); // 0.01 s already owed
        host.Step(1, 2f); // clamped to 1/3 s: 0.3433 s owed
        // 17 steps use 0.34 s of the 0.3433 s, so the long frame is worked off at once.
        Assert.Equal(17, o.FixedSteps);
        host.Step(1, 0.01f); // the remainder carries over: 0.0033 + 0.01
        Assert.Equal(17, o.FixedSteps);
        host.Step(1, 0.01f);
        // 0.0133 + 0.01 = 0.0233 s finally covers another step.
        Assert.Equal(18, o.FixedSteps);
    }

    [Fact]
    public void DelayedCallsFireOnGameTimeAndAreCancelled()
    {
        var (host, o) = Setup();
        var fired = new List<string>();
        o.Invoke(() => fired.Add("game"), 0.45f);
        o.Invoke(() => throw new InvalidOperationException("bad call"), 0.1f);
        o.Invoke(() => fired.Add("cancelled"), 0.2f);
        // Added without an owner, so the owner's CancelInvokes below does not touch it, and it
        // runs on real time even at scale 0.
        host.World.Delayed.Add(null, () => fired.Add("real"), 0.45f, realTime: true);

        host.Step(1, 0.1f);
        // The throwing call was due at 0.1 s and has already fired; the 0.45 s and 0.2 s calls are
        // dropped here.
        o.CancelInvokes();
        o.Invoke(() => fired.Add("game"), 0.35f); // a fresh one after the cancel
        host.World.Time.TimeScale = 0f;
        // Real time reaches 0.6 s, past 0.45 s, while game time stands still.
        host.Step(5, 0.1f);
        Assert.Equal(["real"], fired);
        host.World.Time.TimeScale = 1f;
        // Three frames give 0.3 s of the 0.35 s needed; the fourth takes it to 0.4 s.
        host.Step(3, 0.1f);
        Assert.Equal(["real"], fired);
        host.Step(1, 0.1f);
        Assert.Equal(["real", "game"], fired);
        Assert.True(host.LogSink.Contains("bad call", LogLevel.Error));
        Assert.Equal(0, host.World.Delayed.Count);
    }

    [Fact]
    public void DestroyingTheOwnerCancelsItsDelayedCalls()
    {
        var (host, o) = Setup();
        var fired = false;
        o.Invoke(() => fired = true, 0.3f);
        o.SceneObject.Destroy();
        // One second is well past the 0.3 s delay, so a call that had survived its owner would
        // have fired.
        host.Step(10, 0.1f);
        Assert.False(fired);
        Assert.Equal(0, host.World.Delayed.Count);
    }

    [Fact]
    public void ADelayedCallMayScheduleAndCancelOthersWhileFiring()
    {
        var (host, o) = Setup();
        var fired = new List<string>();
        o.Invoke(() =>
        {
            fired.Add("first");
            o.CancelInvokes(); // takes the second one with it
            o.Invoke(() => fired.Add("third"), 0.05f);
        }, 0.05f);
        o.Invoke(() => fired.Add("second"), 0.05f);
        // Both calls are due in this frame, but "second" is cancelled before its turn. "third" is
        // scheduled during the firing and must wait for the next frame.
        host.Step(1, 0.1f);
        Assert.Equal(["first"], fired);
        host.Step(1, 0.1f);
        Assert.Equal(["first", "third"], fired);
    }
}
