/*
 * Checks that services belong to one loop and that EngineLoop.Ambient finds the right loop. A new
 * host makes its loop ambient on its thread, tasks started there see the same loop, and disposing
 * the host gives the thread back to the loop before it. Tests that need a second loop, or none,
 * use a thread of their own and join it before they read its results.
 */
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Runtime;

/// <summary>The services of one loop: found from its thread and the work it starts, never from another loop's.</summary>
public class LoopServicesTests
{
    /// <summary>
    /// A type private to this class, so a loop holds no Marker unless a test sets one.
    /// </summary>
    private sealed record Marker(string Name);

    [Fact]
    public async Task Work_started_on_a_loop_reads_that_loop_s_services_while_a_loop_on_another_thread_has_its_own()
    {
        using var host = new HeadlessHost();
        host.Loop.Services.Set(new Marker("here"));
        string? elsewhere = null;
        var other = new Thread(() =>
        {
            using var second = new HeadlessHost();
            second.Loop.Services.Set(new Marker("there"));
            // Blocks until the task is done, so that the second host is still alive while the
            // worker looks up its loop.
            elsewhere = Task.Run(() => EngineLoop.Ambient?.Services.Find<Marker>()?.Name).GetAwaiter().GetResult();
        });
        other.Start();
        other.Join();

        var fromWorker = Task.Run(() => EngineLoop.Ambient?.Services.Find<Marker>()?.Name);
        // Waits without await, since awaiting a running task could post the rest of the test to a
        // loop that nothing steps. The await below then finds a finished task and goes straight
        // on.
        Assert.True(SpinWait.SpinUntil(() => fromWorker.IsCompleted, TimeSpan.FromSeconds(10)));

        Assert.Equal("here", await fromWorker);
        Assert.Equal("there", elsewhere);
        Assert.Equal("here", host.Loop.Services.Get<Marker>().Name);
    }

    [Fact]
    public void A_stand_in_ends_with_its_handle_and_a_loop_made_inside_another_hands_the_thread_back()
    {
        using var host = new HeadlessHost();
        host.Loop.Services.Set(new Marker("app"));
        using (host.Loop.Services.Use(new Marker("stand-in")))
        {
            Assert.Equal("stand-in", host.Loop.Services.Get<Marker>().Name);
        }
        Assert.Equal("app", host.Loop.Services.Get<Marker>().Name);

        using (var inner = new HeadlessHost())
        {
            Assert.Same(inner.Loop, EngineLoop.Ambient);
            // A nested loop starts with its own services and does not inherit the outer loop's
            // Marker.
            Assert.Null(inner.Loop.Services.Find<Marker>());
        }
        Assert.Same(host.Loop, EngineLoop.Ambient);
    }

    [Fact]
    public void Outside_any_loop_a_facade_that_needs_one_says_so_and_the_folders_are_the_defaults_while_a_host_has_its_own()
    {
        string hostFolder;
        using (var host = new HeadlessHost())
        {
            // Read while the host is alive, because disposing the host removes its folder, as
            // asserted below.
            hostFolder = AppFolders.PersistentDataPath;
            Assert.True(Directory.Exists(hostFolder));
        }
        Assert.NotEqual(AppFolders.DefaultPersistentDataPath(), hostFolder);
        Assert.False(Directory.Exists(hostFolder));

        Exception? failure = null;
        string? folder = null;
        // A thread of its own, on which no loop ever ran.
        var bare = new Thread(() =>
        {
            // Record.Exception keeps the error as a value. Unhandled on a plain thread, it would
            // end the test process, which is also why the asserts wait until after Join.
            failure = Record.Exception(() => Preferences.Store);
            folder = AppFolders.PersistentDataPath;
        });
        bare.Start();
        bare.Join();

        Assert.IsType<InvalidOperationException>(failure);
        Assert.Contains("engine loop", failure!.Message, StringComparison.Ordinal);
        Assert.Equal(AppFolders.DefaultPersistentDataPath(), folder);
    }
}
