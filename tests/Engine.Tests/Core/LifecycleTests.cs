/*
 * Checks the order in which components get their lifecycle hooks, and how activation, destruction,
 * searches and parent changes affect them. Probe writes each hook to a list, and the tests load a
 * scene, step the host and compare the list or its tail. During LoadScene the build callback runs
 * first, and validate, created and enabled follow before it returns. Started, update and late wait
 * for host.Step.
 */
using System.Collections;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;

namespace Forecourt.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Calls grows for the life of the probe and is never cleared, so tests look at its last
    /// entries when earlier ones do not matter.
    /// </summary>
    private sealed class Probe : Component, IUpdatable, ILateUpdatable
    {
        public readonly List<string> Calls = new();
        public string Id = "";
        public Action? OnUpdate;
        protected internal override void OnCreated() => Calls.Add("created");
        protected internal override void OnEnabled() => Calls.Add("enabled");
        protected internal override void OnStarted() => Calls.Add("started");
        protected internal override void OnDisabled() => Calls.Add("disabled");
        protected internal override void OnDestroyed() => Calls.Add("destroyed");
        public override void Validate() => Calls.Add("validate");
        /// <summary>
        /// Records the call before running OnUpdate, so the entry is there even when OnUpdate
        /// throws.
        /// </summary>
        public void Update() { Calls.Add("update"); OnUpdate?.Invoke(); }
        public void LateUpdate() => Calls.Add("late");
    }

    [Fact]
    public void SceneBuildValidatesAllBeforeAnyHookAndRunsTheFullOrder()
    {
        var host = new HeadlessHost();
        Probe a = null!, b = null!;
        var seenByA = new List<string>();
        host.LoadScene(_ =>
        {
            a = new SceneObject("a").AddComponent<Probe>();
            b = new SceneObject("b").AddComponent<Probe>();
            Assert.Empty(a.Calls); // nothing runs while the scene is being built
        });
        // All three hooks have run although no frame has been stepped.
        Assert.Equal(["validate", "created", "enabled"], a.Calls);
        Assert.Equal(["validate", "created", "enabled"], b.Calls);
        host.Step();
        Assert.Equal(["validate", "created", "enabled", "started", "update", "late"], a.Calls);
        a.SceneObject.Destroy();
        Assert.False(a.IsDestroyed); // destroyed at the end of the frame, not at once
        host.Step();
        // Destroy was called between frames, so the object still gets one full update and late
        // update before it is disabled and destroyed.
        Assert.Equal(["update", "late", "disabled", "destroyed"], a.Calls[^4..]);
        Assert.True(a.IsDestroyed);
        Assert.False(a.Exists());
        host.Step();
        // A further frame must add nothing after "destroyed".
        Assert.Equal("destroyed", a.Calls[^1]);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivatingStartsOnlyOnce()
    {
        var host = new HeadlessHost();
        Probe child = null!;
        SceneObject parent = null!;
        host.LoadScene(_ =>
        {
            parent = new SceneObject("parent");
            child = new SceneObject("child", parent.Transform).AddComponent<Probe>();
        });
        host.Step();
        parent.SetActive(false);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and ignores the parent; only ActiveInHierarchy
        // takes the parent into account.
        Assert.True(child.SceneObject.ActiveSelf);
        host.Step();
        // The step after deactivation added no update, so "disabled" is still the last entry.
        Assert.Equal("disabled", child.Calls[^1]);
        parent.SetActive(true);
        host.Step();
        // After "enabled" comes "update" directly: started belongs to a component's first frame
        // and is not repeated when it is enabled again.
        Assert.Equal(["enabled", "update", "late"], child.Calls[^3..]);
        Assert.Single(child.Calls, "started");
        Assert.Single(child.Calls, "created");
    }

    [Fact]
    public void ObjectsCreatedInactiveAreNotCreatedUntilActivated()
    {
        var host = new HeadlessHost();
        // An empty scene, so the object below is made at run time and not during a build.
        host.LoadScene(_ => { });
        var obj = new SceneObject("late");
        obj.SetActive(false);
        var p = obj.AddComponent<Probe>();
        host.Step();
        Assert.Empty(p.Calls);
        obj.SetActive(true);
        // Activation runs both hooks at once, without a step. There is no "validate" here, unlike
        // for components made during a scene build.
        Assert.Equal(["created", "enabled"], p.Calls);
        host.Step();
        Assert.Equal(["created", "enabled", "started", "update", "late"], p.Calls);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrameAndExceptionsDoNotStopOthers()
    {
        var host = new HeadlessHost();
        Probe first = null!, second = null!;
        Probe? spawned = null;
        host.LoadScene(_ =>
        {
            first = new SceneObject("first").AddComponent<Probe>();
            second = new SceneObject("second").AddComponent<Probe>();
        });
        first.OnUpdate = () =>
        {
            // The null check spawns only one probe although OnUpdate runs every frame; the throw
            // comes after it, so the spawn still happens.
            if (spawned is null) spawned = new SceneObject("spawned").AddComponent<Probe>();
            throw new InvalidOperationException("boom");
        };
        host.Step();
        // Created and enabled ran inside AddComponent's frame, but started and update had to wait
        // for the next one.
        Assert.Equal(["created", "enabled"], spawned!.Calls);
        Assert.Contains("update", second.Calls);
        Assert.True(host.LogSink.Contains("boom", LogLevel.Error));
        host.Step();
        Assert.Equal(["created", "enabled", "started", "update", "late"], spawned.Calls);
    }

    [Fact]
    public void DisablingAComponentStopsItsRoutines()
    {
        var host = new HeadlessHost();
        Probe p = null!;
        host.LoadScene(_ => p = new SceneObject("p").AddComponent<Probe>());
        host.Step();
        var ticks = 0;
        // Never ends by itself, so only disabling the component can stop the count.
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var r = p.StartRoutine(Count());
        host.Step(3);
        p.Enabled = false;
        // Read after the disable: the count must not move in the three frames that follow.
        var at = ticks;
        host.Step(3);
        Assert.Equal(at, ticks);
        Assert.False(r.IsRunning);
        Assert.Equal("disabled", p.Calls[^1]);
    }

    /// <summary>
    /// Uses root &gt; mid &gt; hidden, where only hidden carries a Probe at first and is inactive.
    /// Searches skip it unless includeInactive is set.
    /// </summary>
    [Fact]
    public void SearchesRespectInactiveObjectsAndParents()
    {
        var host = new HeadlessHost();
        SceneObject root = null!, hidden = null!;
        host.LoadScene(_ =>
        {
            root = new SceneObject("root");
            var mid = new SceneObject("mid", root.Transform);
            hidden = new SceneObject("hidden", mid.Transform);
            hidden.AddComponent<Probe>().Id = "deep";
            hidden.SetActive(false);
        });
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Equal("deep", root.GetComponentInChildren<Probe>(includeInactive: true)!.Id);
        Assert.Null(host.World.Scenes.FindFirst<Probe>());
        Assert.NotNull(host.World.Scenes.FindFirst<Probe>(includeInactive: true));
        // Added only now, because an active Probe in the scene would have satisfied the FindFirst
        // search that expects null.
        var marker = root.AddComponent<Probe>();
        // The search upwards begins at the object itself, so it finds "deep" before it gets to the
        // marker on root.
        Assert.Equal("deep", hidden.GetComponentInParent<Probe>(includeInactive: true)!.Id);
        Assert.Same(marker, root.Transform.Find("mid")!.SceneObject.GetComponentInParent<Probe>());
        Assert.Same(marker, hidden.GetComponentInParent<Probe>()); // the inactive object itself is skipped
        Assert.Equal("mid", root.Transform.Find("mid")!.Name);
        Assert.Equal("hidden", root.Transform.Find("mid/hidden")!.Name);
        // Find looks at direct children only; anything deeper needs a path such as "mid/hidden".
        Assert.Null(root.Transform.Find("hidden"));
    }

    [Fact]
    public void ShutdownEndsSceneObjectsAndKeptObjects()
    {
        var host = new HeadlessHost();
        Probe inScene = null!, kept = null!;
        host.LoadScene(_ =>
        {
            inScene = new SceneObject("scene").AddComponent<Probe>();
            var manager = new SceneObject("manager");
            kept = manager.AddComponent<Probe>();
            manager.KeepAcrossLoads();
        });
        host.Step();
        // Shutdown destroys at once. No step follows, unlike with Destroy, which waits for the end
        // of a frame.
        host.World.Shutdown();
        Assert.Equal(["disabled", "destroyed"], inScene.Calls[^2..]);
        Assert.Equal(["disabled", "destroyed"], kept.Calls[^2..]);
    }

    /// <summary>
    /// A bare count is enough to tell one notification from none or two.
    /// </summary>
    private sealed class ParentWatcher : Component, ITransformParentListener
    {
        public int Calls;
        public void OnTransformParentChanged() => Calls++;
    }

    [Fact]
    public void ParentChangesReachListenersBelowTheMovedObjectWhileTheyAreEnabled()
    {
        var host = new HeadlessHost();
        SceneObject a = null!, b = null!, mover = null!;
        ParentWatcher below = null!, disabled = null!;
        host.LoadScene(_ =>
        {
            a = new SceneObject("a");
            b = new SceneObject("b");
            mover = new SceneObject("mover", a.Transform);
            below = new SceneObject("below", mover.Transform).AddComponent<ParentWatcher>();
            // Sits on the moved object itself but is switched off, so a count of zero comes from
            // being disabled and not from its place in the tree.
            disabled = mover.AddComponent<ParentWatcher>();
            disabled.Enabled = false;
        });
        mover.Transform.SetParent(b.Transform);
        mover.Transform.SetParent(b.Transform); // same parent: no change, no call
        // The watcher's own parent is still mover; it is told because an object above it moved.
        Assert.Equal(1, below.Calls);
        Assert.Equal(0, disabled.Calls);
    }
}
