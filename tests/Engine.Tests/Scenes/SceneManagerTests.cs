/*
 * Checks how scenes are registered, loaded, unloaded and searched, driving a real world through a
 * headless host instead of mocks. Tests start from a fixture that registers two small scenes and
 * records the probes they build and the events raised. LoadNow acts during the call, while Load,
 * LoadAsync and UnloadAsync only take effect once the host steps a frame, so the tests assert both
 * before and after Step. The order of the probe list matters, since tests pick out a scene's
 * objects by their position in it.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Scenes;

namespace Forecourt.Engine.Tests.Scenes;

public class SceneManagerTests
{
    /// <summary>
    /// Records its own destruction in a plain field, so a test can still ask about it after its
    /// scene is gone.
    /// </summary>
    private sealed class Probe : Component
    {
        public bool Destroyed;
        protected internal override void OnDestroyed() => Destroyed = true;
    }

    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly List<Probe> Built = new();
        public readonly List<string> Events = new();
        public SceneManager Scenes => Host.World.Scenes;

        /// <summary>
        /// Makes the host's world current before anything else, because the builders create scene
        /// objects without naming a world. The event handlers are attached after registration and
        /// write short strings, so a test can compare the exact order of events as one list.
        /// </summary>
        public Fixture()
        {
            Host.World.MakeCurrent();
            Scenes.Register("menu", 0, _ => Built.Add(new SceneObject("menu-root").AddComponent<Probe>()));
            // Adds two probes per build, the root's first and then the pump's, so a gameplay load
            // after a menu load fills positions 1 and 2 of Built.
            Scenes.Register("gameplay", 1, _ =>
            {
                var root = new SceneObject("gameplay-root");
                Built.Add(root.AddComponent<Probe>());
                Built.Add(new SceneObject("pump", root.Transform).AddComponent<Probe>());
            });
            Scenes.SceneLoaded += (s, m) => Events.Add($"loaded {s.Name} {m}");
            Scenes.SceneUnloaded += s => Events.Add($"unloaded {s.Name}");
            Scenes.ActiveSceneChanged += (a, b) => Events.Add($"active {a.Name}->{b.Name}");
        }

        public string[] LoadedNames => Scenes.LoadedScenes.Select(s => s.Name).ToArray();
    }

    [Fact]
    public void ASingleLoadReplacesEverySceneAtTheEndOfTheFrame()
    {
        var f = new Fixture();
        f.Scenes.LoadNow("menu");
        var menuProbe = f.Built[0];
        // Drops what the first load raised, so the list compared below holds the events of the
        // replacement alone.
        f.Events.Clear();

        Assert.True(f.Scenes.Load("gameplay"));
        Assert.Equal(["menu"], f.LoadedNames); // nothing changes before the frame ends
        f.Host.Step();

        Assert.Equal(["gameplay"], f.LoadedNames);
        Assert.Equal("gameplay", f.Scenes.ActiveScene.Name);
        Assert.True(menuProbe.Destroyed);
        Assert.True(menuProbe.SceneObject.IsDestroyed);
        // Fixes the order listeners may rely on: the old scene is reported unloaded first, then
        // the active scene changes, and the new scene is reported loaded last.
        Assert.Equal(["unloaded menu", "active menu->gameplay", "loaded gameplay Single"], f.Events);
        Assert.Equal("gameplay-root", Assert.Single(f.Scenes.ActiveScene.RootObjects).Name); // the pump sits below it
        Assert.NotNull(f.Scenes.FindByName("pump"));
    }

    [Fact]
    public void LoadingTheLoadedSceneAgainRebuildsItFresh()
    {
        var f = new Fixture();
        f.Scenes.LoadNow("gameplay");
        var first = f.Built.ToArray();
        Assert.True(f.Scenes.Load(1)); // by build index
        f.Host.Step();
        Assert.All(first, p => Assert.True(p.Destroyed));
        // Two loads with two probes each make four; a count of two would mean the second load had
        // reused the objects already there.
        Assert.Equal(4, f.Built.Count);
        Assert.False(f.Built[^1].Destroyed);
        Assert.Equal(["gameplay"], f.LoadedNames);
    }

    [Fact]
    public void AnAdditiveLoadKeepsBothAndUnloadingOneLeavesTheOther()
    {
        var f = new Fixture();
        var menu = f.Scenes.LoadNow("menu")!;
        f.Scenes.Load("gameplay", LoadSceneMode.Additive);
        f.Host.Step();

        Assert.Equal(["menu", "gameplay"], f.LoadedNames);
        Assert.Same(menu, f.Scenes.ActiveScene); // an additive load does not take over
        Assert.Equal("gameplay", f.Built[1].SceneObject.Scene.Name); // built objects go to the scene being built
        var spawned = new SceneObject("spawned");
        Assert.Same(menu, spawned.Scene); // later objects go to the active scene

        var op = f.Scenes.UnloadAsync("menu")!;
        Assert.False(op.IsDone);
        f.Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(["gameplay"], f.LoadedNames);
        Assert.Equal("gameplay", f.Scenes.ActiveScene.Name);
        Assert.True(f.Built[0].Destroyed);
        // The spawned object was created while the menu was active, so it belongs to the menu and
        // goes with it, although no builder made it.
        Assert.True(spawned.IsDestroyed);
        Assert.False(f.Built[1].Destroyed);
    }

    [Fact]
    public void TheLastLoadedSceneCannotBeUnloaded()
    {
        var f = new Fixture();
        f.Scenes.LoadNow("menu");
        // Null is the refusal, in contrast to the operation object that an accepted unload
        // returns. The step that follows shows nothing was queued either.
        Assert.Null(f.Scenes.UnloadAsync("menu")); // refused, not reported as a finished unload
        f.Host.Step();
        Assert.Equal(["menu"], f.LoadedNames);
        Assert.False(f.Built[0].Destroyed);
        Assert.True(f.Host.LogSink.Contains("only loaded scene", LogLevel.Warning));
    }

    [Fact]
    public void AnAsyncLoadClimbsToNinetyPercentAndWaitsForActivation()
    {
        var f = new Fixture();
        f.Scenes.LoadNow("menu");
        var op = f.Scenes.LoadAsync("gameplay")!;
        op.AllowActivation = false;
        var completed = 0;
        op.Completed += _ => completed++;

        var progress = new List<float>();
        // Six frames are more than the climb needs: progress gains 0.3 a frame, reaches 0.9 on the
        // third and then has to hold there while activation is withheld.
        for (var i = 0; i < 6; i++)
        {
            f.Host.Step();
            progress.Add(op.Progress);
        }
        // Rounds to three digits because repeated float additions need not land exactly on the
        // literals.
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f, 0.9f], progress.Select(p => MathF.Round(p, 3)));
        Assert.False(op.IsDone);
        Assert.Equal(["menu"], f.LoadedNames);

        op.AllowActivation = true;
        f.Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Same(f.Scenes.ActiveScene, op.Scene);
        Assert.Equal(["gameplay"], f.LoadedNames);
        // Further frames must not raise Completed again for an operation that is already done.
        f.Host.Step(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurviveASingleLoad()
    {
        var f = new Fixture();
        f.Scenes.LoadNow("menu");
        var keeper = new SceneObject("ads");
        var kept = keeper.AddComponent<Probe>();
        keeper.KeepAcrossLoads();
        f.Scenes.Load("gameplay");
        f.Host.Step();
        f.Scenes.Load("menu");
        f.Host.Step();

        Assert.False(kept.Destroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, f.Scenes.FindByName("ads"));
        // The kept object lives in a scene that LoadedScenes does not list, yet FindByName and
        // FindAll still reach it.
        Assert.DoesNotContain(keeper.Scene, f.Scenes.LoadedScenes);
        var all = new List<Probe>();
        f.Scenes.FindAll(all);
        Assert.Contains(kept, all);
    }

    [Theory]
    [InlineData("name")]
    [InlineData("index")]
    [InlineData("async")]
    [InlineData("now")]
    public void UnknownScenesAreLoggedAndRefused(string how)
    {
        var f = new Fixture();
        f.Scenes.LoadNow("menu");
        // Turns the four entry points into one bool: Load returns it directly, while LoadAsync and
        // LoadNow signal refusal with null.
        var ok = how switch
        {
            "name" => f.Scenes.Load("_tutorial_gameplay"),
            "index" => f.Scenes.Load(42),
            "async" => f.Scenes.LoadAsync("_tutorial_gameplay") is not null,
            _ => f.Scenes.LoadNow("_tutorial_gameplay") is not null,
        };
        Assert.False(ok);
        // Counted before the step and before the unload attempt, so the single error belongs to
        // the refused load alone.
        Assert.Equal(1, f.Host.LogSink.Count(LogLevel.Error));
        f.Host.Step();
        Assert.Equal(["menu"], f.LoadedNames);
        Assert.Null(f.Scenes.UnloadAsync("_tutorial_gameplay"));
    }

    [Fact]
    public void RegistrationMapsNamesAndIndices()
    {
        var f = new Fixture();
        Assert.Equal(2, f.Scenes.SceneCountInBuild);
        Assert.Equal("gameplay", f.Scenes.NameOf(1));
        Assert.Null(f.Scenes.NameOf(7));
        Assert.True(f.Scenes.IsRegistered("menu"));
        // Index 0 already belongs to the menu, so a new name does not help: the clash of indices
        // throws.
        Assert.Throws<InvalidOperationException>(() => f.Scenes.Register("other", 0, _ => { }));
    }

    [Fact]
    public void AFailingBuilderIsLoggedAndTheSceneStillLoads()
    {
        var f = new Fixture();
        f.Scenes.Register("broken", 2, scene =>
        {
            // Created before the throw, so the scene ends up with one root object. That object is
            // kept, not rolled back, as the single root below shows.
            _ = new SceneObject("half-built");
            throw new InvalidOperationException("missing prefab");
        });
        var failures = new List<(string, string)>();
        f.Scenes.BuildFailed += (name, ex) => failures.Add((name, ex.Message));
        var scene = f.Scenes.LoadNow("broken");
        Assert.NotNull(scene);
        Assert.True(f.Host.LogSink.Contains("missing prefab", LogLevel.Error));
        Assert.Single(scene!.RootObjects);
        Assert.Equal([("broken", "missing prefab")], failures); // the host hears of it and can end the run
        f.Scenes.LoadNow("menu");
        // A builder that succeeds adds nothing, so the count stays at the one failure from before.
        Assert.Single(failures);
    }
}
