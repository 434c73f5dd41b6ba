/*
 * Checks the static action queue that threads fill through Enqueue and that a MainThreadDispatcher
 * component empties during a frame. The tests queue actions, step the host and compare which
 * actions ran, in what order and on which thread. The queue belongs to the process and not to a
 * component, so it is cleared before and after each test to keep leftovers out of the next.
 */
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Tests.Services;

public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public MainThreadDispatcherTests() => MainThreadDispatcher.Clear();

    public void Dispose()
    {
        MainThreadDispatcher.Clear();
        host.Dispose();
    }

    [Fact]
    public void ActionsQueuedFromTwoThreadsRunInOneFrameOnTheMainThreadEachInItsOwnOrder()
    {
        new SceneObject("dispatcher").AddComponent<MainThreadDispatcher>();
        var mainThread = Environment.CurrentManagedThreadId;
        // A list without a lock is enough, because the workers only queue; the adding happens
        // inside the actions, on the stepping thread.
        var ran = new List<(string Thread, int Index, int RanOn)>();
        var workers = new[] { "a", "b" }.Select(name => new Thread(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                // The loop variable is shared by the closures made in the loop. Without this copy,
                // actions run after the loop would record 200 instead of their own index.
                var index = i;
                MainThreadDispatcher.Enqueue(() => ran.Add((name, index, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        foreach (var w in workers)
        {
            w.Start();
        }
        // Both workers finish before the check, so 400 actions are waiting and the empty list
        // proves that Enqueue ran none of them itself.
        foreach (var w in workers)
        {
            w.Join();
        }
        Assert.Empty(ran);

        host.Step();

        Assert.Equal(400, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.RanOn));
        // The mix of the two threads can differ from run to run, so order is checked within each
        // thread, 0 to 199.
        Assert.Equal(Enumerable.Range(0, 200), ran.Where(r => r.Thread == "a").Select(r => r.Index));
        Assert.Equal(Enumerable.Range(0, 200), ran.Where(r => r.Thread == "b").Select(r => r.Index));
        Assert.Equal(0, MainThreadDispatcher.PendingCount);
    }

    [Fact]
    public void AWorkerQueuesWhileAnActionRunsWithoutWaitingForTheDrain()
    {
        new SceneObject("dispatcher").AddComponent<MainThreadDispatcher>();
        var order = new List<string>();
        var workerFinished = false;
        MainThreadDispatcher.Enqueue(() =>
        {
            order.Add("first");
            var worker = new Thread(() => MainThreadDispatcher.Enqueue(() => order.Add("from worker")));
            worker.Start();
            // Were the lock held while this action runs, the worker could not queue until the drain ends.
            workerFinished = worker.Join(TimeSpan.FromSeconds(5));
        });

        host.Step();

        // Join gives up after five seconds, so a blocked worker makes this false instead of
        // hanging the test.
        Assert.True(workerFinished);
        Assert.Equal(["first", "from worker"], order);
    }

    [Fact]
    public void AnActionQueuedByAnActionRunsInTheSameFrame()
    {
        new SceneObject("dispatcher").AddComponent<MainThreadDispatcher>();
        var order = new List<string>();
        MainThreadDispatcher.Enqueue(() =>
        {
            order.Add("outer");
            MainThreadDispatcher.Enqueue(() => order.Add("inner"));
        });
        MainThreadDispatcher.Enqueue(() => order.Add("second"));

        host.Step();

        // "inner" joins the queue behind "second", which was already waiting, yet it still runs
        // within the one step.
        Assert.Equal(["outer", "second", "inner"], order);
    }

    [Fact]
    public void AFailingActionEndsTheFramesDrainAndTheRestRunNextFrame()
    {
        // Lets the step return normally when an action throws; the exception is then looked up in
        // the host's errors.
        host.ThrowOnError = false;
        new SceneObject("dispatcher").AddComponent<MainThreadDispatcher>();
        var order = new List<string>();
        MainThreadDispatcher.Enqueue(() => order.Add("before"));
        MainThreadDispatcher.Enqueue(() => throw new InvalidOperationException("broken action"));
        MainThreadDispatcher.Enqueue(() => order.Add("after"));

        host.Step();
        Assert.Equal(["before"], order);
        // The exception may be recorded as it is or wrapped in another, so both forms are
        // accepted.
        Assert.Contains(host.Errors, e => e.Message.Contains("broken action", StringComparison.Ordinal) || e.InnerException?.Message == "broken action");

        // The failed action has left the queue, so this step goes straight on to "after".
        host.Step();
        Assert.Equal(["before", "after"], order);
    }

    [Fact]
    public void WithoutAnActiveDispatcherQueuedActionsWait()
    {
        var dispatcher = new SceneObject("dispatcher");
        dispatcher.AddComponent<MainThreadDispatcher>();
        // Inactive, the component does not drain during the three steps below; the queued action
        // stays and runs on the first step after reactivation.
        dispatcher.SetActive(false);
        var ran = 0;
        MainThreadDispatcher.Enqueue(() => ran++);

        host.Step(3);
        Assert.Equal(0, ran);

        dispatcher.SetActive(true);
        host.Step();
        Assert.Equal(1, ran);
    }
}
