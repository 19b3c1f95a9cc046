namespace Forecourt.Sdk.Threading;

/// <summary>A <see cref="ServiceTask"/> with a result, readable once it completed successfully.</summary>
public sealed class ServiceTask<T> : ServiceTask
{
    private T? result;

    internal ServiceTask(MainThreadQueue queue) : base(queue) { }

    public T Result => IsCompletedSuccessfully
        ? result!
        : throw new InvalidOperationException($"The task has no result: it is {Status}.");

    /// <summary>Runs <paramref name="continuation"/> on the main thread once the task has finished.</summary>
    public ServiceTask ContinueOnMainThread(Action<ServiceTask<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        return base.ContinueOnMainThread(_ => continuation(this));
    }

    internal void Complete(T value)
    {
        result = value;
        Complete();
    }
}
