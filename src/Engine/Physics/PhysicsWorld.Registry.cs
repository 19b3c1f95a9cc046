namespace Forecourt.Engine.Physics;

/// <summary>Which colliders and bodies take part, and their world shapes kept current in the table and the hashes.</summary>
public sealed partial class PhysicsWorld
{
    internal void Add(Collider c)
    {
        if (!Enlist(colliders, c)) return;
        EnsureTable(colliders.Count);
        c.Watch(true);
        Count(c, 1);
        if (c is CharacterController cc) controllers.Add(cc);
        c.Stale = false;
        MarkStale(c);
        ownersDirty = true;
    }

    internal void Remove(Collider c)
    {
        var i = ((IPhysicsListed)c).PhysicsIndex;
        if (i < 0 || i >= colliders.Count || colliders[i] != c) return;
        c.Watch(false);
        Count(c, -1);
        if (c is CharacterController cc) controllers.Remove(cc);
        solidGrid.Remove(i);
        triggerGrid.Remove(i);
        var last = colliders.Count - 1;
        Delist(colliders, c);
        if (last != i)
        {
            // The last collider takes the freed slot: its table row and its cells go with it.
            shapes[i] = shapes[last];
            bounds[i] = bounds[last];
            owners[i] = owners[last];
            solid[i] = solid[last];
            if (solidGrid.Contains(last)) solidGrid.Rename(last, i);
            if (triggerGrid.Contains(last)) triggerGrid.Rename(last, i);
        }
        owners[last] = null;
        ownersDirty = true;
        // Whatever slept on this collider must fall now.
        if (!c.IsTrigger) WakeBodiesTouching(c.BuildShape().Bounds);
    }

    private void Count(Collider c, int delta)
    {
        if (c.IsTrigger) triggerCount += delta;
        else if (c is CharacterController) controllerCount += delta;
    }

    /// <summary>A listed collider's shape is out of date (it moved or its settings changed): rebuild it before it is used.</summary>
    internal void MarkStale(Collider c)
    {
        if (c.Stale) return;
        c.Stale = true;
        stale.Add(c);
    }

    /// <summary>A listed collider became a trigger or stopped being one.</summary>
    internal void TriggerChanged(Collider c, bool wasTrigger)
    {
        if (wasTrigger) triggerCount--;
        else if (c is CharacterController) controllerCount--;
        Count(c, 1);
        MarkStale(c);
        ownersDirty = true;
    }

    /// <summary>Some object changed parents: which body owns which collider is worked out again before the next step.</summary>
    internal void HierarchyChanged() => ownersDirty = true;

    internal void Add(Rigidbody b)
    {
        if (!Enlist(bodies, b)) return;
        ownersDirty = true;
        b.WakeUp();
    }

    internal void Remove(Rigidbody b)
    {
        if (!Delist(bodies, b)) return;
        b.Slots.Clear();
        ownersDirty = true;
    }

    private static bool Enlist<T>(List<T> list, T item) where T : class, IPhysicsListed
    {
        if (item.PhysicsIndex >= 0) return false;
        item.PhysicsIndex = list.Count;
        list.Add(item);
        return true;
    }

    /// <summary>Swap-remove: the last item takes the freed slot.</summary>
    private static bool Delist<T>(List<T> list, T item) where T : class, IPhysicsListed
    {
        var i = item.PhysicsIndex;
        if (i < 0 || i >= list.Count || list[i] != item) return false;
        var last = list.Count - 1;
        list[i] = list[last];
        list[i].PhysicsIndex = i;
        list.RemoveAt(last);
        item.PhysicsIndex = -1;
        return true;
    }

    private void EnsureTable(int n)
    {
        if (shapes.Length >= n) return;
        var size = Math.Max(n, shapes.Length * 2);
        Array.Resize(ref shapes, size);
        Array.Resize(ref bounds, size);
        Array.Resize(ref owners, size);
        Array.Resize(ref solid, size);
    }

    /// <summary>Rebuilds the shapes of the colliders that moved or changed, and their cells.</summary>
    private void Flush()
    {
        for (var k = 0; k < stale.Count; k++)
        {
            var c = stale[k];
            if (!c.Stale) continue;
            c.Stale = false;
            var i = ((IPhysicsListed)c).PhysicsIndex;
            if (i < 0) continue;
            shapes[i] = c.BuildShape();
            bounds[i] = shapes[i].Bounds;
            solid[i] = !c.IsTrigger;
            if (solid[i])
            {
                triggerGrid.Remove(i);
                solidGrid.Update(i, bounds[i]);
            }
            else
            {
                solidGrid.Remove(i);
                triggerGrid.Update(i, bounds[i]);
            }
        }
        stale.Clear();
    }

    private void WakeBodiesTouching(Bounds area)
    {
        area = area.Expanded(0.05f);
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsSleeping && b.LastBounds.Intersects(area)) b.WakeUp();
        }
    }
}
