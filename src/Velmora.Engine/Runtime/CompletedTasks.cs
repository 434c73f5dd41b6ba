namespace Velmora.Engine.Runtime;

/// <summary>
/// Reading a task that is known to be done, the one form of reading a task's result the build allows: a task
/// still running is an error here, never a wait, so no thread (least of all the main one) blocks on it.
/// </summary>
public static class CompletedTasks
{
    /// <summary>The result of <paramref name="task"/>, which has completed (its exception when it failed); throws when it is still running.</summary>
    public static T CompletedResult<T>(this Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!task.IsCompleted)
        {
            throw new InvalidOperationException("The task is still running: await it or step until it is done before reading it.");
        }
        // It has completed, so this returns at once; it rethrows the task's own exception rather than an aggregate.
#pragma warning disable RS0030
        return task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }
}
