namespace Forecourt.Sdk.Threading;

/// <summary>
/// The result of an asynchronous service call. It finishes on whatever thread the service works
/// on; <see cref="ContinueOnMainThread"/> hands the continuation to the main-thread queue, so game
/// code continues on the main thread. Like a .NET task, <see cref="IsCompleted"/> is true for all
/// three end states (completed, faulted, canceled).
/// </summary>
public class ServiceTask
{
    private readonly object gate = new();
    private readonly MainThreadQueue queue;
    private List<Action>? continuations = new();

    internal ServiceTask(MainThreadQueue queue) => this.queue = queue;

    public ServiceTaskStatus Status { get; private set; }

    /// <summary>Set when the task faulted.</summary>
    public Exception? Exception { get; private set; }

    public bool IsCompleted => Status != ServiceTaskStatus.Running;
    public bool IsCompletedSuccessfully => Status == ServiceTaskStatus.RanToCompletion;
    public bool IsFaulted => Status == ServiceTaskStatus.Faulted;
    public bool IsCanceled => Status == ServiceTaskStatus.Canceled;

    /// <summary>
    /// Runs <paramref name="continuation"/> on the main thread once this task has finished (at the
    /// next pump when it already has). The returned task finishes when the continuation has run,
    /// faulted when it threw.
    /// </summary>
    public ServiceTask ContinueOnMainThread(Action<ServiceTask> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var next = new ServiceTask(queue);
        Then(() =>
        {
            try
            {
                continuation(this);
                next.Complete();
            }
            catch (Exception ex)
            {
                next.Fault(ex);
                throw;
            }
        });
        return next;
    }

    protected void Then(Action onMainThread)
    {
        lock (gate)
        {
            if (continuations is not null)
            {
                continuations.Add(onMainThread);
                return;
            }
        }
        queue.Post(onMainThread);
    }

    internal void Complete() => Finish(ServiceTaskStatus.RanToCompletion, null);
    internal void Fault(Exception exception) => Finish(ServiceTaskStatus.Faulted, exception);
    internal void Cancel() => Finish(ServiceTaskStatus.Canceled, null);

    private protected void Finish(ServiceTaskStatus status, Exception? exception)
    {
        List<Action> run;
        lock (gate)
        {
            if (continuations is null) return; // finishes once
            Exception = exception;
            Status = status;
            run = continuations;
            continuations = null;
        }
        foreach (var c in run) queue.Post(c);
    }

    internal static ServiceTask Completed(MainThreadQueue queue)
    {
        var task = new ServiceTask(queue);
        task.Complete();
        return task;
    }
}
