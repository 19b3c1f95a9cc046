/*
 * Checks how TemplateCloner copies a live SceneObject hierarchy and how ObjectTemplate spawns from
 * an existing object or from a builder. The tests build their originals inside LoadScene, clone or
 * spawn afterwards, and compare the result with originals that must stay untouched. Settings and
 * LateContainers supply fields of different kinds, Marker gives references something to point at,
 * and Recorder turns lifecycle hooks into a journal whose order can be compared. Start hooks and
 * the effects of Destroy are checked after stepping the HeadlessHost, so those steps belong to the
 * scenarios.
 */
using System.Collections;
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Events;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Routines;
using Forecourt.Engine.Templates;
using Forecourt.Engine.UI;
using Cloning = Forecourt.Engine.Templates.TemplateCloner;

namespace Forecourt.Engine.Tests.Templates;

public class TemplateCloneTests
{
    private sealed class Marker : Component
    {
        public string Id = "";
    }

    /// <summary>
    /// Holds one field for each treatment the clone test expects. Plain values are copied, and
    /// arrays, lists and the dictionary become separate containers. References into the cloned
    /// hierarchy are redirected to the copy, while outer and the plain object in sharedData keep
    /// pointing at the same instance. The routine and the event subscribers do not come along.
    /// </summary>
    private sealed class Settings : Component
    {
        public int count = 3;
        public float speed = 1.5f;
        public string label = "x";
        public Vector3 offset;
        public int[] steps = [];
        public List<float> weights = new();
        public Transform? muzzle;
        public Marker? inner;
        public Marker? outer;
        public SceneObject? target;
        public List<Marker> markers = new();
        public Marker?[] slots = [];
        public Dictionary<string, Marker> byName = new();
        public object? sharedData;
        public CallbackList onUsed = new();
        public Action? callback;
        public Routine? running;
        public event Action? Changed;
        /// <summary>
        /// Outside its declaring type an event can only be subscribed to or unsubscribed from, so
        /// the test needs this property to see whether the copy has handlers.
        /// </summary>
        public bool HasChangedSubscribers => Changed is not null;
        public void RaiseChanged() => Changed?.Invoke();
    }

    /// <summary>
    /// Hooks write their name and Id through Note at the moment they run, so the order of the
    /// entries is the order of the hooks. Until a test assigns Note, the default swallows the text,
    /// and hooks that run earlier leave no trace.
    /// </summary>
    private sealed class Recorder : Component
    {
        // A delegate, not a list: the clone gives a copied component its own lists.
        public Action<string> Note = _ => { };
        public string Id = "";
        public override void Validate() => Note($"validate {Id}");
        protected internal override void OnCreated() => Note($"created {Id}");
        protected internal override void OnEnabled() => Note($"enabled {Id}");
        protected internal override void OnStarted() => Note($"started {Id}");
        protected internal override void OnDestroyed() => Note($"destroyed {Id}");
    }

    [Fact]
    public void CloneCopiesTheHierarchyAndRemapsReferencesInsideIt()
    {
        var host = new HeadlessHost();
        SceneObject root = null!, outside = null!;
        Settings s = null!;
        Marker innerMarker = null!, outerMarker = null!;
        var shared = new object();
        host.LoadScene(_ =>
        {
            outside = new SceneObject("outside");
            outerMarker = outside.AddComponent<Marker>();
            root = new SceneObject("gun") { Tag = "prop", Layer = 5 };
            root.Transform.LocalPosition = new Vector3(1, 2, 3);
            var barrel = new SceneObject("barrel", root.Transform);
            barrel.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
            barrel.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            barrel.Transform.LocalScale = new Vector3(2, 2, 2);
            var hidden = new SceneObject("hidden", barrel.Transform);
            hidden.SetActive(false);
            innerMarker = hidden.AddComponent<Marker>();
            innerMarker.Id = "inner";
            // The object's active flag and the component's enabled flag are separate, so both are
            // switched off here and both are checked on the copy.
            innerMarker.Enabled = false;
            s = root.AddComponent<Settings>();
            // These values differ from the field initialisers (7 against 3, 2.25 against 1.5), so
            // a copy that merely constructed a fresh Settings would fail the checks.
            s.count = 7;
            s.speed = 2.25f;
            s.label = "water";
            s.offset = new Vector3(4, 5, 6);
            s.steps = [1, 2, 3];
            s.weights.AddRange([0.5f, 0.25f]);
            s.muzzle = barrel.Transform;
            s.inner = innerMarker;
            s.outer = outerMarker;
            s.target = hidden;
            // One marker lies inside the hierarchy and one outside, so the copied list must hold a
            // redirected element next to an unchanged one.
            s.markers.AddRange([innerMarker, outerMarker]);
            s.slots = [null, innerMarker];
            s.byName["in"] = innerMarker;
            s.sharedData = shared;
            s.onUsed.Add(innerMarker, m => m.Id += "!");
            s.callback = innerMarker.Transform.SetAsFirstSibling;
            s.Changed += () => { };
        });
        host.Step();
        // The routine never finishes by itself, so the last assertion can tell that cloning left
        // the original's routine running while the copy's field is null.
        s.running = s.StartRoutine(Forever());

        var copy = Cloning.Clone(root)!;
        var c = copy.GetComponent<Settings>()!;
        var copyBarrel = copy.Transform.Find("barrel")!;
        var copyHidden = copy.Transform.Find("barrel/hidden")!.SceneObject;
        var copyMarker = copyHidden.GetComponent<Marker>()!;

        Assert.NotSame(root, copy);
        Assert.Equal(("gun", "prop", 5), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(new Vector3(0, 0, 0.5f), copyBarrel.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), copyBarrel.LocalScale);
        // A dot product near 1 means equal rotations; the margin leaves room for rounding in the
        // quaternion arithmetic.
        Assert.True(Quaternion.Dot(root.Transform.Find("barrel")!.LocalRotation, copyBarrel.LocalRotation) > 0.9999f);
        Assert.False(copyHidden.ActiveSelf);
        Assert.False(copyMarker.Enabled);
        Assert.Equal("inner", copyMarker.Id);

        Assert.Equal((7, 2.25f, "water", new Vector3(4, 5, 6)), (c.count, c.speed, c.label, c.offset));
        Assert.Equal([1, 2, 3], c.steps);
        Assert.NotSame(s.steps, c.steps);
        // Growing the copy's list must leave the original at its two weights, which proves that
        // the lists are separate.
        c.weights.Add(9f);
        Assert.Equal(2, s.weights.Count);

        Assert.Same(copyBarrel, c.muzzle);
        Assert.Same(copyMarker, c.inner);
        Assert.Same(outerMarker, c.outer);
        Assert.Same(copyHidden, c.target);
        Assert.Equal([copyMarker, outerMarker], c.markers);
        Assert.Equal([null, copyMarker], c.slots);
        Assert.Same(copyMarker, c.byName["in"]);
        Assert.Same(shared, c.sharedData);
        Assert.Null(c.running);
        Assert.False(c.HasChangedSubscribers);
        // A delegate carries its target object, so the method bound to the inner marker's
        // transform must now be bound to the copied one.
        Assert.Same(copyMarker.Transform, c.callback!.Target);

        // The stored target has to be redirected too: the "!" must land on the copied marker and
        // leave the original's Id as "inner".
        c.onUsed.Invoke();
        Assert.Equal("inner!", copyMarker.Id);
        Assert.Equal("inner", innerMarker.Id);
        Assert.True(s.running.IsRunning);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void CloneHooksRunAsForAFreshGroupAndStartNextFrame()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject root = null!;
        host.LoadScene(_ =>
        {
            root = new SceneObject("root");
            root.AddComponent<Recorder>().Id = "a";
            var child = new SceneObject("child", root.Transform);
            child.AddComponent<Recorder>().Id = "b";
            var off = new SceneObject("off", root.Transform);
            off.AddComponent<Recorder>().Id = "c";
            off.SetActive(false);
            var all = new List<Recorder>();
            // The recorder on the inactive object has to be wired as well, or "validate c" would
            // be missing from the journal below.
            root.GetComponentsInChildren(all, includeInactive: true);
            // The delegate's target is the journal list, which lies outside the hierarchy, so the
            // copied recorders write into this same journal.
            foreach (var r in all) r.Note = journal.Add;
        });
        host.Step();
        journal.Clear();

        var copy = Cloning.Clone(root)!;
        // Validate runs over the whole copy first, inactive objects included. Only then does each
        // active object get created and enabled, parent before child, so "a" is fully enabled
        // before "b" is created. Nothing has started yet.
        Assert.Equal(["validate a", "validate b", "validate c", "created a", "enabled a", "created b", "enabled b"], journal);
        journal.Clear();
        host.Step();
        Assert.Equal(["started a", "started b"], journal);

        journal.Clear();
        // The end hooks run in the opposite order to creation, child before parent, and only for
        // the copy.
        copy.Destroy();
        host.Step();
        Assert.Equal(["destroyed b", "destroyed a"], journal); // the never-created copy of "off" has no end hook
        Assert.False(root.IsDestroyed);
    }

    [Fact]
    public void CloneUnderAParentKeepsLocalValuesAndAtAPoseGoesThere()
    {
        var host = new HeadlessHost();
        SceneObject original = null!, holder = null!;
        host.LoadScene(_ =>
        {
            holder = new SceneObject("holder");
            holder.Transform.LocalPosition = new Vector3(10, 0, 0);
            original = new SceneObject("effect");
            original.Transform.LocalPosition = new Vector3(0, 1, 0);
        });

        var under = Cloning.Clone(original, holder.Transform)!;
        Assert.Same(holder.Transform, under.Transform.Parent);
        // The local (0, 1, 0) is kept under a parent at (10, 0, 0), which gives the world position
        // (10, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), under.Transform.Position);

        // The given pose replaces the original's own position instead of adding to it, and without
        // a parent the copy must be listed among the active scene's roots.
        var placed = Cloning.Clone(original, new Vector3(5, 5, 5), Mathx.Euler(0, 90, 0))!;
        Assert.Null(placed.Transform.Parent);
        Assert.Equal(new Vector3(5, 5, 5), placed.Transform.Position);
        Assert.Equal(90f, placed.Transform.EulerAngles.Y, 3);
        Assert.Contains(placed, host.World.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void UiObjectsKeepTheirRectangles()
    {
        var host = new HeadlessHost();
        SceneObject panel = null!;
        host.LoadScene(_ =>
        {
            panel = SceneObject.CreateUi("panel");
            var rt = panel.RectTransform!;
            rt.AnchorMin = new Vector2(0, 0.25f);
            rt.AnchorMax = new Vector2(1, 0.75f);
            rt.Pivot = new Vector2(0, 1);
            rt.AnchoredPosition = new Vector2(12, -8);
            rt.SizeDelta = new Vector2(300, 40);
            SceneObject.CreateUi("label", panel.Transform);
        });
        var copy = Cloning.Clone(panel)!;
        var r = copy.RectTransform!;
        Assert.Equal((new Vector2(0, 0.25f), new Vector2(1, 0.75f), new Vector2(0, 1), new Vector2(12, -8), new Vector2(300, 40)),
            (r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta));
        // The child has no values set on it; what counts is that its copy gets a RectTransform and
        // not a plain Transform.
        Assert.IsType<RectTransform>(copy.Transform.Find("label"));
    }

    /// <summary>
    /// A fresh instance has null in assignedLater, so its copy owns no list that could be filled.
    /// The set does exist on a fresh instance but is expected to stay empty, while kept is the
    /// ordinary case whose elements are copied.
    /// </summary>
    private sealed class LateContainers : Component
    {
        public List<int>? assignedLater;
        public HashSet<int> set = new();
        public List<int> kept = new();
    }

    [Fact]
    public void ContainersTheCopyCannotHaveOfItsOwnAreReportedNeverShared()
    {
        var host = new HeadlessHost();
        LateContainers c = null!;
        host.LoadScene(_ =>
        {
            c = new SceneObject("holder").AddComponent<LateContainers>();
            c.assignedLater = [1, 2];
            c.set.Add(3);
            c.kept.Add(4);
        });

        var copy = Cloning.Clone(c.SceneObject)!.GetComponent<LateContainers>()!;

        Assert.Null(copy.assignedLater);
        Assert.Empty(copy.set);
        Assert.Equal([4], copy.kept);
        Assert.NotSame(c.kept, copy.kept);
        // Two errors match the two containers whose contents were left behind, assignedLater and
        // set.
        Assert.Equal(2, host.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void MissingOriginalsAreLoggedNotThrown()
    {
        var host = new HeadlessHost();
        SceneObject gone = null!;
        host.LoadScene(_ => gone = new SceneObject("gone"));
        gone.Destroy();
        host.Step();
        Assert.Null(Cloning.Clone(gone));
        Assert.Null(Cloning.Clone(null));
        // The destroyed original and the null one are logged once each, and both calls return
        // null, so callers have to check the result.
        Assert.Equal(2, host.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void TemplatesSpawnActiveCopiesOfHiddenObjectsOrBuildThem()
    {
        var host = new HeadlessHost();
        SceneObject hiddenTemplate = null!;
        host.LoadScene(_ =>
        {
            hiddenTemplate = new SceneObject("spark");
            hiddenTemplate.AddComponent<Marker>().Id = "spark";
            hiddenTemplate.SetActive(false);
        });
        var fromObject = ObjectTemplate.FromObject(hiddenTemplate);
        // Spawn switches the copy on although its template is inactive, and the template itself
        // must remain hidden.
        var spawned = fromObject.Spawn(new Vector3(0, 2, 0), Quaternion.Identity)!;
        Assert.True(spawned.ActiveInHierarchy);
        Assert.False(hiddenTemplate.ActiveSelf);
        Assert.Equal(new Vector3(0, 2, 0), spawned.Transform.Position);
        Assert.Equal("spark", spawned.GetComponent<Marker>()!.Id);

        var journal = new List<string>();
        var built = ObjectTemplate.FromBuilder("crate", parent =>
        {
            var o = new SceneObject("crate", parent);
            var r = o.AddComponent<Recorder>();
            r.Note = journal.Add; // set after adding: hooks wait for the builder to finish
            r.Id = "crate";
            return o;
        });
        Assert.NotNull(built.Spawn());
        Assert.Equal(["validate crate", "created crate", "enabled crate"], journal);

        // An exception in the builder does not reach the caller of Spawn: it ends up in the log as
        // an error and the result is null.
        var broken = ObjectTemplate.FromBuilder("broken", _ => throw new InvalidOperationException("no mesh"));
        Assert.Null(broken.Spawn());
        Assert.True(host.LogSink.Contains("no mesh", LogLevel.Error));

        // A template made from an object depends on that object staying alive; once it is
        // destroyed, IsUsable turns false and Spawn returns null.
        hiddenTemplate.Destroy();
        host.Step();
        Assert.False(fromObject.IsUsable);
        Assert.Null(fromObject.Spawn());
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        var host = new HeadlessHost();
        SceneObject effect = null!;
        host.LoadScene(_ => effect = new SceneObject("effect"));
        // The delay counts scaled time: 1.9 s pass, then 5 s at scale 0 add nothing, and the final
        // 0.2 s bring the total to 2.1 s, past the 2 s limit.
        effect.Destroy(2f);
        host.StepSeconds(1.9f, 0.1f);
        Assert.False(effect.IsDestroyed);
        host.World.Time.TimeScale = 0f;
        host.StepSeconds(5f, 0.1f);
        Assert.False(effect.IsDestroyed);
        host.World.Time.TimeScale = 1f;
        host.StepSeconds(0.2f, 0.1f);
        Assert.True(effect.IsDestroyed);
        Assert.DoesNotContain(effect, host.World.Scenes.ActiveScene.RootObjects);
    }
}
