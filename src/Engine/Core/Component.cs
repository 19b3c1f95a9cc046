using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Forecourt.Engine.Routines;
using Forecourt.Engine.Templates;

namespace Forecourt.Engine.Core;

/// <summary>
/// Base of every behaviour placed on a <see cref="SceneObject"/>. Hooks run in this order:
/// <see cref="OnCreated"/> (once, when the object is first active), <see cref="OnEnabled"/>,
/// <see cref="OnStarted"/> (once, before the first per-frame call), the per-frame hooks of
/// <see cref="IUpdatable"/> and <see cref="ILateUpdatable"/>, <see cref="OnDisabled"/> (also
/// when the object is deactivated) and <see cref="OnDestroyed"/> (at the end of the frame of
/// the destroy). An exception in a hook is logged and does not stop the frame.
/// The annotation keeps, for every component type, the members <see cref="TemplateCloner"/> copies.
/// </summary>
[DynamicallyAccessedMembers(TemplateCloner.CopiedMembers)]
public abstract class Component
{
    private bool enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal bool DestroyQueued;

    /// <summary>The object this component sits on.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Disabling a component stops its per-frame hooks and its routines.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObject is null || !Created || IsDestroyed) return;
            if (value) World.Lifecycle.Enable(this);
            else World.Lifecycle.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject is not null && SceneObject.ActiveInHierarchy;

    /// <summary>Raises settings to their stated minima. Scene builders and templates call it after configuring.</summary>
    public virtual void Validate() { }

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Runs the iterator until its first wait, then resumes it as its waits say.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>As <see cref="StartRoutine(IEnumerator)"/>, on <paramref name="reuse"/> when that routine of this component has finished.</summary>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse) => World.Routines.Start(this, routine, reuse);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the action after a span of game time unless the component is destroyed first.</summary>
    public void Invoke(Action action, float delaySeconds) => World.Delayed.Add(this, action, delaySeconds, realTime: false);

    public void CancelInvokes() => World.Delayed.CancelAll(this);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => World.Lifecycle.QueueDestroy(this);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
