using System.Collections;
using Forecourt.Engine.Core;
using Forecourt.Engine.Routines;
using TavCode.AdsManager;
using TavCode.MethodDispatcher;

namespace TorvexGame.Ads;

/// <summary>
/// The timed reloads of the network managers: posted to the main thread, then a routine on the
/// manager waits one frame and the delay (the AdMob side on the real clock, the MAX side on the
/// game clock, each with the dispatcher's cached wait) and runs the action. Reloads come again
/// and again (after every show, on every back-off), so each one is a pooled <see cref="TimedCall"/>
/// that is its own routine body and main-thread work: once the pool holds one, a reload allocates nothing.
/// </summary>
internal static class AdScheduling
{
    // Locked although the reloads are asked for on the main thread: a network's callback may ask from its own.
    private static readonly Stack<TimedCall> Spare = new();

    /// <summary>Forgets the pooled calls (and the finished routines they keep for their owners): a new run starts without them.</summary>
    internal static void ClearPool()
    {
        lock (Spare) Spare.Clear();
    }

    public static void RunLater(Component owner, Action? action, float delayTime, bool realTime)
    {
        try
        {
            _ = MainThreadDispatcher.Instance;
            TimedCall? call;
            lock (Spare) Spare.TryPop(out call);
            call ??= new TimedCall();
            call.Set(owner, action, delayTime, realTime);
            MainThreadDispatcher.ExecuteOnMainThread(call.Begin);
        }
        catch (Exception ex)
        {
            AdCallController.DebugLogs(" Exception - " + (realTime ? ex.Message : ex.ToString()));
        }
    }

    /// <summary>One frame, then the delay, then the action; back in the pool before the action runs, so the action may schedule again.</summary>
    private sealed class TimedCall : IEnumerator
    {
        public readonly Action Begin;
        private Component? owner;
        private Action? action;
        private float delay;
        private bool realTime;
        private int step;
        private Routine? last;
        private Component? lastOwner;

        public TimedCall() => Begin = StartOnOwner;

        public object? Current { get; private set; }

        public void Set(Component target, Action? work, float seconds, bool onRealTime)
        {
            owner = target;
            action = work;
            delay = seconds;
            realTime = onRealTime;
            step = 0;
        }

        private void StartOnOwner()
        {
            var target = owner!;
            if (!target.IsActiveAndEnabled)
            {
                GiveBack();
                return;
            }
            // A finished routine of the same owner is taken again, so a restart makes no new one.
            last = target.StartRoutine(this, ReferenceEquals(lastOwner, target) ? last : null);
            lastOwner = target;
        }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = null;
                    return true;
                case 1:
                    Current = realTime ? MainThreadDispatcher.GetWaitForRealTimeSeconds(delay) : MainThreadDispatcher.GetWaitForSeconds(delay);
                    return true;
                default:
                    var work = action;
                    GiveBack();
                    work?.Invoke();
                    return false;
            }
        }

        public void Reset() => step = 0;

        private void GiveBack()
        {
            owner = null;
            action = null;
            Current = null;
            lock (Spare) Spare.Push(this);
        }
    }
}
