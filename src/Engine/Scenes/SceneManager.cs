using Forecourt.Engine.Core;

namespace Forecourt.Engine.Scenes;

/// <summary>
/// The scenes of one world: the registry of buildable scenes (name, build index, builder) and
/// the loaded ones. Loads and unloads asked for during a frame take effect at its end.
/// </summary>
public sealed class SceneManager
{
    /// <summary>
    /// Three Process calls take a load from 0 through 0.3 and 0.6 to 0.9, and a fourth builds it.
    /// </summary>
    private const float AsyncProgressPerFrame = 0.3f;
    private const float HeldProgress = 0.9f;

    private readonly World world;
    private readonly Dictionary<string, (int Index, Action<Scene> Build)> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> byIndex = new();
    private readonly List<Scene> loaded = new();
    private readonly List<SceneLoadOperation> pendingLoads = new();
    private readonly List<(Scene Scene, SceneLoadOperation Op)> pendingUnloads = new();
    private Scene? building;
    private Scene? kept;

    /// <summary>The scene that holds objects kept across loads, once something was kept.</summary>
    internal Scene? KeptScene => kept;

    internal SceneManager(World world)
    {
        this.world = world;
        var initial = new Scene("Untitled", -1) { IsLoaded = true };
        loaded.Add(initial);
        ActiveScene = initial;
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Loaded scenes in load order, without the kept-objects scene.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>
    /// A scene's builder threw: the scene is left as far as it got. A host that cannot go on
    /// with a half-built scene (a window that would stay blank) ends the run here.
    /// </summary>
    public event Action<string, Exception>? BuildFailed;

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    internal Scene TargetScene => building ?? ActiveScene;

    /// <summary>
    /// Registering a name again under its own index replaces the builder. An index held by another
    /// name throws before either table changes.
    /// </summary>
    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        if (byIndex.TryGetValue(buildIndex, out var other) && other != name)
            throw new InvalidOperationException($"Build index {buildIndex} already belongs to '{other}'.");
        byName[name] = (buildIndex, build);
        byIndex[buildIndex] = name;
    }

    public bool IsRegistered(string name) => byName.ContainsKey(name);
    public string? NameOf(int buildIndex) => byIndex.TryGetValue(buildIndex, out var n) ? n : null;
    public int SceneCountInBuild => byName.Count;

    /// <summary>The registered scenes' names, by build index.</summary>
    public IEnumerable<string> NamesInBuildOrder => byIndex.OrderBy(p => p.Key).Select(p => p.Value);

    public Scene? GetLoadedScene(string name) => loaded.Find(s => s.Name == name);

    /// <summary>Asks for a load at the end of this frame. False (and a logged error) for an unknown scene.</summary>
    public bool Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = LoadAsync(name, mode);
        if (op is null) return false;
        op.Progress = HeldProgress; // a plain load does not wait for progress frames
        return true;
    }

    public bool Load(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var name = NameOf(buildIndex);
        if (name is null)
        {
            world.Log.Error($"Scene with build index {buildIndex} is not registered.");
            return false;
        }
        return Load(name, mode);
    }

    public SceneLoadOperation? LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!byName.ContainsKey(name))
        {
            world.Log.Error($"Scene '{name}' is not registered.");
            return null;
        }
        var op = new SceneLoadOperation(name, mode);
        pendingLoads.Add(op);
        return op;
    }

    public SceneLoadOperation? LoadAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var name = NameOf(buildIndex);
        if (name is not null) return LoadAsync(name, mode);
        world.Log.Error($"Scene with build index {buildIndex} is not registered.");
        return null;
    }

    /// <summary>Builds a scene at once; hosts and tests use it for the first scene.</summary>
    public Scene? LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!byName.ContainsKey(name))
        {
            world.Log.Error($"Scene '{name}' is not registered.");
            return null;
        }
        // No operation is involved, so the scene is loaded and its events raised before this
        // returns, even in the middle of a frame.
        return Build(name, mode);
    }

    public SceneLoadOperation? UnloadAsync(string name)
    {
        var scene = GetLoadedScene(name);
        if (scene is null)
        {
            world.Log.Warning($"Scene '{name}' is not loaded; nothing to unload.");
            return null;
        }
        // Unload tests this again when the request runs: with two scenes loaded, requests for both
        // pass here, but the second is refused later unless another scene was loaded meanwhile.
        if (loaded.Count == 1)
        {
            world.Log.Warning($"Scene '{name}' is the only loaded scene and stays loaded.");
            return null;
        }
        var op = new SceneLoadOperation(name, LoadSceneMode.Additive);
        // The Scene object is queued, not its name, so another scene of the same name loaded
        // meanwhile is left alone.
        pendingUnloads.Add((scene, op));
        return op;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == ActiveScene) return;
        var old = ActiveScene;
        ActiveScene = scene;
        ActiveSceneChanged?.Invoke(old, scene);
    }

    internal void Keep(SceneObject root)
    {
        kept ??= new Scene("KeptAcrossLoads", -1) { IsLoaded = true };
        if (root.Scene != kept) root.MoveRootToScene(kept);
    }

    /// <summary>Phase 9: advance asynchronous loads, run unloads and switch scenes.</summary>
    internal void Process()
    {
        for (var i = 0; i < pendingUnloads.Count; i++)
        {
            var (scene, op) = pendingUnloads[i];
            // A refused unload (it became the last scene meanwhile) is not reported as done.
            if (Unload(scene)) op.Complete(scene);
        }
        pendingUnloads.Clear();

        // A load requested by a builder or handler during this loop joins the end and is met in
        // the same loop; a plain Load, already at 0.9, is then built in this call.
        for (var i = 0; i < pendingLoads.Count; i++)
        {
            var op = pendingLoads[i];
            if (op.Progress < HeldProgress)
            {
                // Min stops rounding in the float sums from passing 0.9. Reaching it does not
                // build yet; that waits for the next call.
                op.Progress = MathF.Min(HeldProgress, op.Progress + AsyncProgressPerFrame);
                continue;
            }
            // A held load stays queued at 0.9 without blocking those behind it, which may be built
            // first.
            if (!op.AllowActivation) continue;
            // Taken out before Build, so an exception from an event handler cannot make it build
            // twice. Stepping i back keeps the next entry from being skipped.
            pendingLoads.RemoveAt(i--);
            var scene = Build(op.SceneName, op.Mode);
            if (scene is not null) op.Complete(scene);
        }
    }

    private Scene? Build(string name, LoadSceneMode mode)
    {
        var (index, build) = byName[name];
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) Unload(s, force: true);
        }
        var scene = new Scene(name, index) { IsLoaded = true };
        loaded.Add(scene);
        var previous = building;
        building = scene;
        world.Lifecycle.BeginBatch();
        try { build(scene); }
        catch (Exception ex)
        {
            world.Log.Error($"Building scene '{name}' failed: {ex.GetType().Name}: {ex.Message}");
            if (BuildFailed is { } failed) failed(name, ex);
            else world.Log.Error(ex.ToString());
        }
        finally
        {
            building = previous;
            world.Lifecycle.EndBatch();
        }
        if (mode == LoadSceneMode.Single || ActiveScene is null || !ActiveScene.IsLoaded) SetActiveScene(scene);
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>
    /// Returns true when the scene is gone, even if it already was, so two requests for one scene
    /// both complete. Only a Single load passes force, as it has to empty the list.
    /// </summary>
    private bool Unload(Scene scene, bool force = false)
    {
        if (!scene.IsLoaded) return true;
        if (!force && loaded.Count == 1)
        {
            world.Log.Warning($"Scene '{scene.Name}' is the only loaded scene and stays loaded.");
            return false;
        }
        foreach (var root in scene.RootObjects.ToArray()) world.Lifecycle.DestroyNow(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ActiveScene == scene && loaded.Count > 0) SetActiveScene(loaded[0]);
        SceneUnloaded?.Invoke(scene);
        return true;
    }

    /// <summary>First component of a type in the loaded scenes (kept objects last), depth first.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (var s = 0; s < SearchSceneCount; s++)
        {
            var found = FindIn<T>(SearchScene(s), includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var s = 0; s < SearchSceneCount; s++)
        {
            var roots = SearchScene(s).RootObjects;
            for (var i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>First object with the tag in the loaded scenes, active ones only.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (var s = 0; s < SearchSceneCount; s++)
        {
            var roots = SearchScene(s).RootObjects;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FindTagged(roots[i], tag);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Finishes one root's subtree before trying the next, so a deep match under the first root
    /// beats a later root of that name. Active state is not tested here, unlike in FindWithTag.
    /// </summary>
    public SceneObject? FindByName(string name)
    {
        for (var s = 0; s < SearchSceneCount; s++)
        {
            var roots = SearchScene(s).RootObjects;
            for (var i = 0; i < roots.Count; i++)
            {
                if (roots[i].Name == name) return roots[i];
                var t = roots[i].Transform.FindDeep(name);
                if (t is not null) return t.SceneObject;
            }
        }
        return null;
    }

    // Searches walk the loaded scenes in load order, then the kept-objects scene; indexed so
    // per-frame lookups allocate nothing.
    private int SearchSceneCount => loaded.Count + (kept is null ? 0 : 1);
    /// <summary>
    /// Takes 0 up to SearchSceneCount - 1. With two loaded scenes and a kept one the count is 3 and
    /// index 2 gives the kept scene; that index is in range only when kept is set.
    /// </summary>
    private Scene SearchScene(int i) => i < loaded.Count ? loaded[i] : kept!;

    /// <summary>
    /// Tests the object before its children; an inactive object rules out its whole subtree.
    /// </summary>
    private static SceneObject? FindTagged(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        var ch = o.Transform.Children;
        for (var i = 0; i < ch.Count; i++)
        {
            var found = FindTagged(ch[i].SceneObject, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static T? FindIn<T>(Scene scene, bool includeInactive) where T : class
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }
}
