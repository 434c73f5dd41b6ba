/*
 * Checks on which thread the embedded backend's results come back. Three ways of delivering them
 * are covered: a post action handed to Open, the synchronization context that is current while
 * Open runs, and the engine's main loop. Each test starts an operation, lets the queued work run
 * and then looks at the outcome. A small queue-based context at the bottom holds posted callbacks
 * until a test drains it.
 */
using Velmora.Engine.Runtime;

namespace Velmora.Cloud.Tests;

public class BackendTests
{
    [Fact]
    public void The_dependency_check_reports_on_the_main_thread_and_can_be_made_to_fail()
    {
        using var folder = new TempFolder();
        var main = new ManualMainThread();
        using var backend = TestBackend.Open(folder.Path, main.Post);

        var first = backend.CheckAndFixDependenciesAsync();
        Assert.False(first.IsCompleted);
        Assert.Equal(DependencyStatus.Available, main.Wait(first));

        backend.Simulation.DependencyStatus = DependencyStatus.UnavailableMissing;
        Assert.Equal(DependencyStatus.UnavailableMissing, main.Wait(backend.CheckAndFixDependenciesAsync()));
    }

    [Fact]
    public async Task Without_a_given_post_action_results_come_back_through_the_opening_threads_context()
    {
        using var folder = new TempFolder();
        var context = new QueueContext();
        var previous = SynchronizationContext.Current;
        EmbeddedBackend backend;
        // The context is current only while Open runs, so later callbacks can reach it only if the
        // backend kept it from that moment. The finally block puts the old one back even if Open
        // throws.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            backend = EmbeddedBackend.Open(new CloudSettings { DataFolder = folder.Path, LoadSeed = false, PasswordIterations = 1000 });
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        using (backend)
        {
            var check = backend.CheckAndFixDependenciesAsync();
            Assert.False(check.IsCompleted);
            context.RunAll();
            Assert.Equal(DependencyStatus.Available, await check);
        }
    }

    [Fact]
    public void Inside_the_engine_a_sign_up_reports_on_the_engines_main_thread_during_a_frame()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        using var backend = EmbeddedBackend.Open(new CloudSettings { DataFolder = folder.Path, LoadSeed = false, PasswordIterations = 1000 });
        var steps = new List<string>();
        backend.Auth.StateChanged += (_, _) => steps.Add(host.Loop.MainThread.IsMainThread ? "event on main" : "event elsewhere");

        var signUp = backend.Auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", TestBackend.Password);
        // Running the continuation synchronously puts it on the thread that completes the task, so
        // the list shows the true order: the state event first, then the completion.
        _ = signUp.ContinueWith(_ => steps.Add("continuation"), TaskContinuationOptions.ExecuteSynchronously);
        // The hashing runs on a worker; frames drain its result when it is posted.
        host.StepUntilDone(() => signUp.IsCompleted, seconds: 20);

        Assert.Equal(["event on main", "continuation"], steps);
        Assert.Equal("ana@example.com", backend.Auth.CurrentUser?.Email);
    }

    private sealed class QueueContext : SynchronizationContext
    {
        private readonly Queue<(SendOrPostCallback, object?)> queue = new();

        public override void Post(SendOrPostCallback d, object? state)
        {
            lock (queue)
            {
                queue.Enqueue((d, state));
            }
        }

        public void RunAll()
        {
            while (true)
            {
                (SendOrPostCallback Callback, object? State) next;
                lock (queue)
                {
                    if (queue.Count == 0)
                    {
                        return;
                    }
                    next = queue.Dequeue();
                }
                // Called outside the lock so that other threads can post meanwhile; whatever a
                // callback posts joins the queue and runs in this same loop.
                next.Callback(next.State);
            }
        }
    }
}
