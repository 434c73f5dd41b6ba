namespace Velmora.Cloud;

/// <summary>
/// Hands the results of backend calls back to the caller's main thread. Work runs where it is started
/// (or on a worker for slow steps); the task is completed through the given post action, so await
/// continuations and events run on the main thread once the runtime drains its queue.
/// </summary>
public sealed class CloudDispatcher
{
    private readonly Action<Action> post;

    /// <summary>Posts through the given action; without one, through the synchronisation context of the
    /// constructing thread, or inline when there is none.</summary>
    public CloudDispatcher(Action<Action>? post = null)
    {
        if (post is not null)
        {
            this.post = post;
            return;
        }
        var context = SynchronizationContext.Current;
        this.post = context is null ? static action => action() : action => context.Post(static state => ((Action)state!)(), action);
    }

    /// <summary>Runs an action on the main thread (or inline when there is no main-thread queue).</summary>
    public void Post(Action action) => post(action);

    /// <summary>Runs a quick step now and delivers its outcome through the main-thread queue; <paramref name="beforeResult"/>
    /// runs there first (for example raising a state event before the caller's continuation).</summary>
    public Task<T> Run<T>(Func<T> work, Action<T>? beforeResult = null)
    {
        var completion = new TaskCompletionSource<T>();
        RunAndDeliver(completion, work, beforeResult);
        return completion.Task;
    }

    /// <summary>Runs a quick step now and delivers its completion through the main-thread queue.</summary>
    public Task Run(Action work, Action? beforeResult = null) =>
        Run<bool>(() =>
        {
            work();
            return true;
        }, beforeResult is null ? null : _ => beforeResult());

    /// <summary>Runs a slow step (password hashing) on a worker so the window keeps drawing, then delivers
    /// its outcome through the main-thread queue.</summary>
    public Task<T> RunInBackground<T>(Func<T> work, Action<T>? beforeResult = null)
    {
        var completion = new TaskCompletionSource<T>();
        Task.Run(() => RunAndDeliver(completion, work, beforeResult));
        return completion.Task;
    }

    /// <summary>Runs a slow step that also waits (a sign-in delay) on a worker, then delivers its outcome through the
    /// main-thread queue.</summary>
    public Task<T> RunInBackgroundAsync<T>(Func<Task<T>> work, Action<T>? beforeResult = null)
    {
        var completion = new TaskCompletionSource<T>();
        Task.Run(async () =>
        {
            try
            {
                var result = await work().ConfigureAwait(false);
                post(() => Finish(completion, result, beforeResult));
            }
            catch (Exception e)
            {
                post(() => completion.SetException(e));
            }
        });
        return completion.Task;
    }

    // Whatever thread runs the work, its outcome (value or exception) reaches the caller through the main-thread queue.
    private void RunAndDeliver<T>(TaskCompletionSource<T> completion, Func<T> work, Action<T>? beforeResult)
    {
        try
        {
            var result = work();
            post(() => Finish(completion, result, beforeResult));
        }
        catch (Exception e)
        {
            post(() => completion.SetException(e));
        }
    }

    private static void Finish<T>(TaskCompletionSource<T> completion, T result, Action<T>? beforeResult)
    {
        try
        {
            beforeResult?.Invoke(result);
        }
        catch (Exception e)
        {
            completion.SetException(e);
            return;
        }
        completion.SetResult(result);
    }
}
