namespace Velmora.Platform.Threading;

/// <summary>"Continue on the main thread": the continuation is queued, never run on the thread that finished the task.</summary>
public static class TaskMainThreadExtensions
{
    public static void ContinueOnMainThread(this Task task, MainThreadQueue queue, Action<Task> continuation) =>
        task.ContinueWith(t => queue.Post(() => continuation(t)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    public static void ContinueOnMainThread<T>(this Task<T> task, MainThreadQueue queue, Action<Task<T>> continuation) =>
        task.ContinueWith(t => queue.Post(() => continuation(t)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
}
