using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Runtime;

/// <summary>Reading a task's result never waits: a finished task gives its result or its own error, a running one is refused.</summary>
public class CompletedTasksTests
{
    [Fact]
    public void A_finished_task_gives_its_result_or_its_own_error_and_a_running_one_is_refused_without_waiting()
    {
        Assert.Equal(7, Task.FromResult(7).CompletedResult());
        Assert.Throws<IOException>(() => Task.FromException<int>(new IOException("gone")).CompletedResult());

        var running = new TaskCompletionSource<int>();
        var refused = Assert.Throws<InvalidOperationException>(() => running.Task.CompletedResult());
        Assert.Contains("still running", refused.Message, StringComparison.Ordinal);
        Assert.False(running.Task.IsCompleted);
    }
}
