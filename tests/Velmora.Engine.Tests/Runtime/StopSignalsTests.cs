/*
 * Checks that the first stop signal is cancelled and turned into a quit request on the loop, while
 * a second keeps its default effect; the test calls OnSignal directly instead of signalling the
 * process.
 */
using System.Runtime.InteropServices;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Runtime;

public class StopSignalsTests
{
    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    [InlineData(PosixSignal.SIGHUP)]
    public void A_stop_signal_is_held_back_once_and_becomes_a_quit_of_the_loop_sent_from_another_thread(PosixSignal signal)
    {
        using var host = new HeadlessHost();
        using var signals = StopSignals.Unregistered(host.Loop);
        var first = new PosixSignalContext(signal);
        var second = new PosixSignalContext(signal);

        var signalThread = new Thread(() => signals.OnSignal(first));
        signalThread.Start();
        // Joining first ensures the handler has finished before its results are read on this
        // thread.
        Assert.True(signalThread.Join(TimeSpan.FromSeconds(10)));

        Assert.True(first.Cancel);
        Assert.True(host.Loop.QuitRequested);
        Assert.Equal(signal, signals.Received);
        // A second one while the quit is under way is left to end the process.
        signals.OnSignal(second);
        Assert.False(second.Cancel);
    }
}
