/*
 * Checks that work meant for the main thread runs there, inside a frame of the loop it belongs to.
 * Posts and await continuations go into the loop's queue from whatever thread, and host.Step
 * drains that queue once per frame on the thread that calls it. So the tests first make sure that
 * the work is queued, by joining threads or waiting on PendingCount, and only then step.
 * Time.FrameCount, read inside the work, tells which frame ran it; the first step counts as frame
 * 1.
 */
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Runtime;

public class MainThreadTests
{
    [Fact]
    public void An_await_on_the_main_thread_continues_there_during_a_frame()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        // -1 is neither a thread id nor a frame number seen here, so it means "has not continued
        // yet".
        var continuedOn = -1;
        long continuedInFrame = -1;
        // With this option SetResult does not run continuations inline on the worker thread that
        // calls it.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        // Runs on this thread as far as the await, which captures the loop's context for the
        // continuation.
        var pending = Continue();
        // A worker completes the task; the continuation must wait for the next frame's drain.
        var worker = new Thread(() => gate.SetResult());
        worker.Start();
        worker.Join();
        // The continuation may be queued a moment after the worker has ended, so Join alone is not
        // enough. Stepping too early would find an empty queue.
        SpinUntil(() => host.Loop.MainThread.PendingCount > 0);
        Assert.Equal(-1, continuedOn);
        host.Step();
        Assert.Equal(mainThread, continuedOn);
        Assert.Equal(1, continuedInFrame);
        Assert.True(pending.IsCompleted);

        async Task Continue()
        {
            await gate.Task;
            continuedOn = Environment.CurrentManagedThreadId;
            continuedInFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void Frame_code_awaits_on_the_loop_even_when_the_thread_owner_put_its_own_context_on_top()
    {
        // A test runner may wrap the thread's context after a test class built its host; work a
        // frame starts must still resume in a frame of this loop, not wait on a context nobody drains.
        using var host = new HeadlessHost();
        var before = SynchronizationContext.Current;
        var wrapper = new SynchronizationContext();
        SynchronizationContext.SetSynchronizationContext(wrapper);
        try
        {
            SynchronizationContext? seenInFrame = null;
            var component = new SceneObject("probe").AddComponent<ActionComponent>();
            component.OnUpdate = () => seenInFrame = SynchronizationContext.Current;

            host.Step();

            // Step puts the loop's context in place for the frame and then restores the one it
            // found, here the wrapper.
            Assert.Same(host.Loop.MainThread, seenInFrame);
            Assert.Same(wrapper, SynchronizationContext.Current);
        }
        finally
        {
            // Restored even when an assert fails, so the wrapper does not stay on the test thread.
            SynchronizationContext.SetSynchronizationContext(before);
        }
    }

    [Fact]
    public void Other_threads_post_work_that_runs_on_the_main_thread_once_per_frame()
    {
        using var host = new HeadlessHost();
        var threads = new List<int>();
        var workers = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 25; i++)
            {
                // The plain list needs no lock, because Add runs only during the drain on one
                // thread. Four workers with 25 posts each give the 100 entries.
                host.Loop.MainThread.Post(_ => threads.Add(Environment.CurrentManagedThreadId), null);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        Assert.Empty(threads);
        host.Step();
        Assert.Equal(100, threads.Count);
        Assert.All(threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame()
    {
        using var host = new HeadlessHost();
        var runs = new List<long>();
        MainThread.Post(() =>
        {
            runs.Add(Time.FrameCount);
            // This post joins the queue during the drain of frame 1 and must wait for frame 2. Run
            // in the same drain, it would record 1 twice, and work that reposts itself would never
            // let the frame end.
            MainThread.Post(() => runs.Add(Time.FrameCount));
        });
        host.Step(2);
        Assert.Equal([1L, 2L], runs);
        Assert.True(MainThread.IsMainThread);
    }

    [Fact]
    public void A_task_started_by_one_engine_posts_back_to_that_engine_while_another_runs()
    {
        using var mine = new HeadlessHost();
        var ran = new List<long>();
        using var otherStarted = new ManualResetEventSlim();
        // Started while mine is this thread's loop, so the static MainThread.Post inside it must
        // find mine, even though it runs after the other engine has started.
        var worker = Task.Run(() =>
        {
            otherStarted.Wait();
            MainThread.Post(() => ran.Add(Time.FrameCount));
        });
        var other = new Thread(() =>
        {
            // Another engine, started later on its own thread, must not receive the post.
            using var theirs = new HeadlessHost();
            otherStarted.Set();
            // Keeps the other engine alive until the post is made, so that it could have received
            // it by mistake.
            SpinUntil(() => worker.IsCompleted);
        });
        other.Start();
        other.Join();
        mine.Step();
        Assert.Equal([1L], ran);
    }

    /// <summary>
    /// Polls every millisecond and gives up after five seconds without throwing, so a condition
    /// that never comes true shows up in the caller's asserts and not as a hang.
    /// </summary>
    private static void SpinUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
        }
    }
}
