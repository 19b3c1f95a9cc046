using System.Collections;
using Forecourt.Engine.Core;
using Forecourt.Engine.Routines;
using TorvexGame.Frontend;

namespace TavCode.MethodDispatcher;

/// <summary>
/// Hands work from any thread to the main thread (drained once per frame) and keeps one reusable
/// wait object per duration for timed routines on either clock. The queue and the caches are
/// class-wide: a dispatcher that replaces another keeps what was queued before the switch.
/// </summary>
public sealed class MainThreadDispatcher : Component, IUpdatable
{
    public const string ObjectName = "TAV_MainThreadDispatcher";

    private static MainThreadDispatcher? instance;
    private static readonly Queue<Action> executionQueue = new();
    private static readonly Dictionary<float, WaitSeconds> waitForSecondsCache = new();
    private static readonly Dictionary<float, WaitRealSeconds> waitForRealTimeSecondsCache = new();

    /// <summary>
    /// The registered dispatcher; else the first one in the loaded scenes; else a new object
    /// carrying one. A dispatcher of another world (or a destroyed one) does not count, nor does
    /// one on an inactive object: it would never drain the queue.
    /// </summary>
    public static MainThreadDispatcher Instance => SceneInstance.FindOrCreate(ref instance, ObjectName);

    /// <summary>Queues an action for the next drain on the main thread. Safe from any thread.</summary>
    public static void ExecuteOnMainThread(Action action)
    {
        if (action is null) return;
        lock (executionQueue) executionQueue.Enqueue(action);
    }

    /// <summary>
    /// Queues work on behalf of <paramref name="owner"/>: it runs only if the owner still lives,
    /// in the world it lived in when the work was posted, so a late callback from an outside
    /// service never reaches the state of another run. Safe from any thread.
    /// </summary>
    public static void ExecuteOnMainThread(Component owner, Action action)
    {
        if (action is null) return;
        var world = owner.World;
        ExecuteOnMainThread(() =>
        {
            if (owner.Exists() && World.CurrentOrNull == world) action();
        });
    }

    /// <summary>Drops every queued action (a new run starts with an empty queue).</summary>
    internal static void ClearQueue()
    {
        lock (executionQueue) executionQueue.Clear();
    }

    /// <summary>The shared game-clock wait of exactly this duration. Main thread only.</summary>
    public static WaitSeconds GetWaitForSeconds(float seconds)
    {
        if (!waitForSecondsCache.TryGetValue(seconds, out var wait))
        {
            wait = new WaitSeconds(seconds);
            waitForSecondsCache[seconds] = wait;
        }
        return wait;
    }

    /// <summary>The shared real-clock wait of exactly this duration. Main thread only.</summary>
    public static WaitRealSeconds GetWaitForRealTimeSeconds(float seconds)
    {
        if (!waitForRealTimeSecondsCache.TryGetValue(seconds, out var wait))
        {
            wait = new WaitRealSeconds(seconds);
            waitForRealTimeSecondsCache[seconds] = wait;
        }
        return wait;
    }

    /// <summary>Runs the action on the main thread one frame plus <paramref name="delayTime"/> seconds of real time from the next drain.</summary>
    public void ExecuteWithCoroutine(Action action, float delayTime)
    {
        ExecuteOnMainThread(() =>
        {
            if (this.Exists() && IsActiveAndEnabled) StartRoutine(DelayedRun(action, delayTime));
        });
    }

    private static IEnumerator DelayedRun(Action? action, float delayTime)
    {
        yield return null;
        yield return GetWaitForRealTimeSeconds(delayTime);
        action?.Invoke();
    }

    protected override void OnCreated() => SceneInstance.TakeOver(ref instance, this);

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    /// <summary>
    /// Drains the whole queue under its lock, so actions posted by the main thread while draining
    /// run in this same drain and worker threads wait. An action that throws ends this frame's
    /// drain (the frame loop logs it); the rest run next frame.
    /// </summary>
    public void Update()
    {
        lock (executionQueue)
        {
            while (executionQueue.Count > 0) executionQueue.Dequeue()();
        }
    }
}
