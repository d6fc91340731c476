namespace Fieldwork.Engine.Services;

/// <summary>Continuations of the backend's tasks that run on the main thread, during the next frame after the
/// task completes. The returned task completes when the continuation has run (faulted if it threw).</summary>
public static class BackendTaskExtensions
{
    public static Task ContinueWithOnMainThread(this Task task, Action<Task> continuation) =>
        OnMain(task, () => continuation(task));

    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation) =>
        OnMain(task, () => continuation(task));

    private static Task OnMain(Task task, Action run)
    {
        var engine = Engine.Current;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        task.ContinueWith(_ => engine.PostToMainThread(() =>
        {
            // A task that outlives its engine (a test ended, the game quit) has nowhere to continue.
            if (Engine.CurrentOrNull != engine) { done.TrySetCanceled(); return; }
            try
            {
                run();
                done.TrySetResult();
            }
            catch (Exception e)
            {
                done.TrySetException(e);
                throw; // the frame loop logs it and the crash reporter records it
            }
        }), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return done.Task;
    }
}
