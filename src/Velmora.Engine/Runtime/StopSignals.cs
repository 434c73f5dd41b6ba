using System.Runtime.InteropServices;
using Velmora.Engine.Device;

namespace Velmora.Engine.Runtime;

/// <summary>
/// Turns the operating system's stop requests (SIGTERM, SIGINT from Ctrl+C, SIGHUP when the terminal goes)
/// into an ordinary quit of a loop: the frame ends, every component gets its quit callback and the host shuts
/// down, so what the app keeps on quitting is kept. A second request while the first is still being served
/// ends the process at once, as the signal would by itself. Dispose to give the signals their default back.
/// </summary>
public sealed class StopSignals : IDisposable
{
    /// <summary>The signals that ask the program to stop.</summary>
    public static readonly IReadOnlyList<PosixSignal> Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly EngineLoop loop;
    private readonly List<PosixSignalRegistration> registrations = [];
    private int received;

    private StopSignals(EngineLoop loop) => this.loop = loop;

    /// <summary>The first stop signal received, if any.</summary>
    public PosixSignal? Received { get; private set; }

    /// <summary>Starts turning the stop signals into quits of <paramref name="loop"/>.</summary>
    public static StopSignals Listen(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var signals = new StopSignals(loop);
        foreach (var signal in Handled)
        {
            signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
        }
        return signals;
    }

    // One that listens to nothing: a test serves it signals by hand rather than take the test runner's.
    internal static StopSignals Unregistered(EngineLoop loop) => new(loop);

    /// <summary>Serves one stop signal (called on the runtime's signal thread).</summary>
    public void OnSignal(PosixSignalContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (Interlocked.Increment(ref received) > 1)
        {
            // Not cancelled: the default action ends the process.
            return;
        }
        context.Cancel = true;
        Received = context.Signal;
        Log.Warning("Stop signal " + context.Signal + " received: quitting after this frame.");
        loop.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
        registrations.Clear();
    }
}
