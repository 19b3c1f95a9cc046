/*
 * Finds which moving solid colliders overlap which triggers in this step, and reports the pairs
 * that began or ended since the last one. UpdateTriggers gathers movers, asks triggerGrid for
 * nearby triggers and keeps confirmed pairs in touchingNow. The difference from touching is queued
 * in triggerEvents, which Notify delivers to listeners on both sides. The shape, bounds and owner
 * tables are read by collider index, so they must be current beforehand.
 */
using Forecourt.Engine.Core;

namespace Forecourt.Engine.Physics;

/// <summary>Trigger overlaps compared with the last step's, and the enter and exit calls they raise.</summary>
public sealed partial class PhysicsWorld
{
    // Sized for a busy lot up front, so the first contacts of a run do not grow them mid-play.
    private HashSet<(Collider Mover, Collider Trigger)> touching = new(16);
    private HashSet<(Collider Mover, Collider Trigger)> touchingNow = new(16);
    private readonly List<(Collider Mover, Collider Trigger, bool Enter)> triggerEvents = new(16);
    private readonly List<ITriggerListener> listeners = new();
    private readonly List<Collider> bodyColliders = new();

    /// <summary>
    /// Remembered pairs alone force a pass: with one pair left and no triggers, it finds nothing
    /// and so raises the exit.
    /// </summary>
    private bool NeedsTriggerPass() =>
        touching.Count > 0 || (triggerCount > 0 && (bodies.Count > 0 || controllerCount > 0));

    private void UpdateTriggers()
    {
        touchingNow.Clear();
        // The solid colliders that move themselves: those of bodies and character controllers, in list order.
        movers.Clear();
        for (var b = 0; b < bodies.Count; b++) movers.AddRange(bodies[b].Slots);
        for (var k = 0; k < controllers.Count; k++)
        {
            var i = ((IPhysicsListed)controllers[k]).PhysicsIndex;
            if (i < tableCount && solid[i]) movers.Add(i);
        }
        // Table indices in ascending order restore collider-list order across both sources; a
        // repeated index adds no second pair, as touchingNow is a set.
        movers.Sort();
        for (var m = 0; m < movers.Count; m++)
        {
            var i = movers[m];
            var mover = colliders[i];
            triggerGrid.BeginPass();
            candidates.Clear();
            triggerGrid.Query(bounds[i], candidates);
            SortCandidates();
            for (var c = 0; c < candidates.Count; c++)
            {
                var j = candidates[c];
                if (solid[j] || !bounds[i].Intersects(bounds[j])) continue;
                var trigger = colliders[j];
                // Without the null check, two colliders that both lack a body would count as one
                // body and be skipped.
                if (trigger.SceneObject == mover.SceneObject || (owners[j] is not null && owners[j] == owners[i])) continue;
                if (ShapeQueries.Penetration(shapes[i], shapes[j], out _, out var depth) && depth > 0f)
                    touchingNow.Add((mover, trigger));
            }
        }
        // With A and B in touching and B and C in touchingNow, C enters, A exits and B raises
        // nothing.
        foreach (var pair in touchingNow)
            if (!touching.Contains(pair)) triggerEvents.Add((pair.Mover, pair.Trigger, true));
        foreach (var pair in touching)
            if (!touchingNow.Contains(pair)) triggerEvents.Add((pair.Mover, pair.Trigger, false));
        (touching, touchingNow) = (touchingNow, touching);

        // Listeners may switch colliders on and off, so they run after the comparison.
        for (var e = 0; e < triggerEvents.Count; e++)
        {
            var (mover, trigger, enter) = triggerEvents[e];
            Notify(trigger.SceneObject, mover, enter);
            Notify(mover.SceneObject, trigger, enter);
            var body = mover.AttachedRigidbody;
            // A collider on a child object also reports to its body's object; the comparison
            // prevents a second call when they are the same.
            if (body is not null && body.SceneObject != mover.SceneObject) Notify(body.SceneObject, trigger, enter);
        }
        triggerEvents.Clear();
    }

    private void Notify(SceneObject target, Collider other, bool enter)
    {
        // An earlier listener may have destroyed this object while the queue was being delivered.
        if (target.IsDestroyed) return;
        listeners.Clear();
        target.GetComponents(listeners);
        for (var i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            if (listener is Component { IsActiveAndEnabled: false }) continue;
            // Catching per listener lets the remaining listeners and queued events still run.
            try
            {
                if (enter) listener.OnTriggerEnter(other);
                else listener.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                world.Log.Error($"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{target.Name}' failed: {ex}");
            }
        }
        listeners.Clear();
    }
}
