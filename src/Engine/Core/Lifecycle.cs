/*
 * Carries components from their first hook to their removal, with flags on each component
 * recording which hooks have run. Adding a component or activating its object leads through
 * Activate to Enable, which queues the start; RunStarts must then mark it started before the
 * per-frame passes will call it. Destruction is normally queued and carried out by
 * ProcessDestroys, which also compacts the per-frame lists. Hooks may re-enter this class, so
 * flags are set before the hook they guard and lists are walked by index or from a copy.
 */
using Forecourt.Engine.Rendering;

namespace Forecourt.Engine.Core;

/// <summary>
/// Drives component hooks for one world. Hooks requested while a batch is open (a scene or a
/// template being built) are held back and run when the outermost batch closes, in two phases:
/// every held component is validated, then each is created and enabled. So objects built
/// together are all configured before any of them sees its first hook.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World world;
    /// <summary>
    /// Filled only while a batch is open, and emptied by the EndBatch call that brings the depth to
    /// zero.
    /// </summary>
    private readonly List<Component> held = new();
    private readonly List<Component> pendingStarts = new();
    /// <summary>
    /// Components join at their first activation, which fixes the call order, and stay listed while
    /// disabled. A null slot marks one destroyed since the last compaction.
    /// </summary>
    private readonly List<Component?> updaters = new();
    private readonly List<Component?> lateUpdaters = new();
    private readonly List<Component?> fixedUpdaters = new();
    private readonly List<object> destroyQueue = new();
    private readonly List<object> destroying = new();
    private int batchDepth;
    private bool listsHaveHoles;

    public Lifecycle(World world) => this.world = world;

    public bool InBatch => batchDepth > 0;

    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (batchDepth == 0) return;
        // Only the outermost close goes on: with two batches open, the first EndBatch takes the
        // depth from 2 to 1 and returns, the second reaches 0 and releases the held components.
        if (--batchDepth > 0) return;
        // Components created while the held ones activate go through the normal path.
        var batch = held.ToArray();
        held.Clear();
        foreach (var c in batch)
            if (!c.IsDestroyed) Guard(c, "Validate", static x => x.Validate());
        // State is checked again for each component because an earlier hook in this loop may have
        // deactivated its object. Those skipped here get their first hook when their object
        // becomes active.
        foreach (var c in batch)
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    public void Added(Component c)
    {
        if (batchDepth > 0) { held.Add(c); return; }
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    public void ActivateHierarchy(SceneObject obj)
    {
        if (batchDepth > 0)
        {
            // Already held components activate when the batch closes.
            return;
        }
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsDestroyed && !held.Contains(c)) Activate(c);
            if (!obj.ActiveInHierarchy) return; // a hook deactivated us again
        }
        var ch = obj.Transform.Children;
        // Children switched off themselves stay inactive under an active parent, so their whole
        // branch is skipped.
        for (var i = 0; i < ch.Count; i++)
            if (ch[i].SceneObject.ActiveSelf) ActivateHierarchy(ch[i].SceneObject);
    }

    public void DeactivateHierarchy(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++) Disable(comps[i]);
        var ch = obj.Transform.Children;
        for (var i = 0; i < ch.Count; i++)
            if (ch[i].SceneObject.ActiveSelf) DeactivateHierarchy(ch[i].SceneObject);
    }

    private void Activate(Component c)
    {
        if (!c.Created)
        {
            // Set before the hook, so a hook that toggles the object's activity cannot cause a
            // second OnCreated or a second listing.
            c.Created = true;
            if (c is IUpdatable) updaters.Add(c);
            if (c is ILateUpdatable) lateUpdaters.Add(c);
            if (c is IFixedUpdatable) fixedUpdaters.Add(c);
            Guard(c, "OnCreated", static x => x.OnCreated());
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        // A component that is disabled on an active object still gets OnCreated; OnEnabled waits
        // until Enabled is set to true.
        if (c.Enabled) Enable(c);
    }

    public void Enable(Component c)
    {
        // EnabledCalled pairs the hooks: OnEnabled cannot run twice without an OnDisabled between,
        // and Disable does nothing unless OnEnabled was due first.
        if (c.EnabledCalled || !c.Created || !c.Enabled || !c.SceneObject.ActiveInHierarchy) return;
        c.EnabledCalled = true;
        // Listed before its hook runs, so a hook that disables it again takes it off too.
        if (c is IOverlayDrawer drawer) world.Rendering.AddOverlayComponent(drawer);
        Guard(c, "OnEnabled", static x => x.OnEnabled());
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            pendingStarts.Add(c);
        }
    }

    public void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        if (c is IOverlayDrawer drawer) world.Rendering.RemoveOverlayComponent(drawer);
        world.Routines.StopAll(c);
        Guard(c, "OnDisabled", static x => x.OnDisabled());
    }

    /// <summary>Phase 3. Starts queued during this phase run in it too.</summary>
    public void RunStarts()
    {
        // Count is read again on each pass, so entries appended by a running hook are reached
        // before the list is cleared.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            // Cleared even when the start is skipped. A component disabled before its start thus
            // keeps Started false and is queued again by its next Enable.
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, "OnStarted", static x => x.OnStarted());
        }
        pendingStarts.Clear();
    }

    public void RunFixedUpdates()
    {
        // The count is taken once, so components listed during the pass are left for the next one.
        var n = fixedUpdaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = fixedUpdaters[i];
            if (c is null || !c.Started || !c.IsActiveAndEnabled) continue;
            try { ((IFixedUpdatable)c).FixedUpdate(); }
            catch (Exception ex) { Report(c, "FixedUpdate", ex); }
        }
    }

    public void RunUpdates()
    {
        var n = updaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = updaters[i];
            if (c is null || !c.Started || !c.IsActiveAndEnabled) continue;
            try { ((IUpdatable)c).Update(); }
            catch (Exception ex) { Report(c, "Update", ex); }
        }
    }

    public void RunLateUpdates()
    {
        var n = lateUpdaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = lateUpdaters[i];
            if (c is null || !c.Started || !c.IsActiveAndEnabled) continue;
            try { ((ILateUpdatable)c).LateUpdate(); }
            catch (Exception ex) { Report(c, "LateUpdate", ex); }
        }
    }

    public void QueueDestroy(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A transform goes with its object; destroy the object instead.");
        if (c.IsDestroyed || c.DestroyQueued) return;
        c.DestroyQueued = true;
        destroyQueue.Add(c);
    }

    public void QueueDestroy(SceneObject o)
    {
        if (o.IsDestroyed || o.DestroyQueued) return;
        o.DestroyQueued = true;
        destroyQueue.Add(o);
    }

    /// <summary>Destroys at once (scene unloads and the end-of-frame pass).</summary>
    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Disabling the whole tree first means every OnDisabled in it runs before the first
        // OnDestroyed, while parents and children are still attached.
        if (o.ActiveInHierarchy) DeactivateHierarchy(o);
        DestroyTree(o);
        o.Transform.DetachForDestroy();
        o.Scene.RemoveRoot(o);
    }

    private void DestroyTree(SceneObject o)
    {
        var ch = o.Transform.Children;
        // Children finish before their parent, so a parent's OnDestroyed runs when those below it
        // are already marked destroyed.
        for (var i = ch.Count - 1; i >= 0; i--) DestroyTree(ch[i].SceneObject);
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++) FinishComponent(comps[i]);
        o.IsDestroyed = true;
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        // Needed besides the stop in Disable, which returns early for a component that is already
        // disabled and stops routines before OnDisabled, a hook that could start another. Delayed
        // calls outlast disabling and are cancelled here.
        world.Routines.StopAll(c);
        world.Delayed.CancelAll(c);
        if (c.Created) Guard(c, "OnDestroyed", static x => x.OnDestroyed());
        // Set after the hook, so the component still counts as live inside its own OnDestroyed.
        // One that was never created gets no OnDestroyed.
        c.IsDestroyed = true;
        Unlist(c);
    }

    private void Unlist(Component c)
    {
        // The slot is nulled, not removed, because removal would shift later entries and make a
        // pass in progress skip one.
        if (c is IUpdatable) { var i = updaters.IndexOf(c); if (i >= 0) { updaters[i] = null; listsHaveHoles = true; } }
        if (c is ILateUpdatable) { var i = lateUpdaters.IndexOf(c); if (i >= 0) { lateUpdaters[i] = null; listsHaveHoles = true; } }
        if (c is IFixedUpdatable) { var i = fixedUpdaters.IndexOf(c); if (i >= 0) { fixedUpdaters[i] = null; listsHaveHoles = true; } }
    }

    /// <summary>Phase 9: everything destroyed during the frame goes now; destroys queued by OnDestroyed hooks too.</summary>
    public void ProcessDestroys()
    {
        while (destroyQueue.Count > 0)
        {
            // Items move to a second list so hooks can add to destroyQueue during the walk. If
            // destroying A queues B, B is handled in the next round of the same call. An object
            // already destroyed along with its queued parent is passed over by DestroyNow.
            destroying.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var item in destroying)
            {
                if (item is SceneObject o) DestroyNow(o);
                else if (item is Component c && !c.IsDestroyed)
                {
                    FinishComponent(c);
                    c.SceneObject.RemoveComponent(c);
                }
            }
            destroying.Clear();
        }
        if (listsHaveHoles)
        {
            updaters.RemoveAll(static c => c is null);
            lateUpdaters.RemoveAll(static c => c is null);
            fixedUpdaters.RemoveAll(static c => c is null);
            listsHaveHoles = false;
        }
    }

    /// <summary>
    /// Counts disabled components too, and null slots until the next compaction.
    /// </summary>
    internal int UpdaterCount => updaters.Count;

    private void Guard(Component c, string hook, Action<Component> call)
    {
        // Flags set before the call stay set when it throws, so a failed OnCreated or OnStarted is
        // logged and not retried.
        try { call(c); }
        catch (Exception ex) { Report(c, hook, ex); }
    }

    private void Report(Component c, string hook, Exception ex) =>
        world.Log.Error($"{hook} of {c.GetType().Name} on '{c.SceneObject?.Name}' failed: {ex}");
}
