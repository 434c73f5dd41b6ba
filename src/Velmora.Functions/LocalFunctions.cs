using Velmora.Cloud;
using Velmora.Cloud.Functions;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Functions;

/// <summary>
/// The local functions host of one program run: started on a worker at launch (so the first frame does not
/// wait for it) unless an address for the functions is already set, handed to the app's settings once it
/// listens, and stopped with the program.
/// </summary>
public sealed class LocalFunctions : IDisposable
{
    private readonly TaskCompletionSource<FunctionsHost?> started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private EmbeddedBackend? ownedBackend;

    private LocalFunctions()
    {
    }

    /// <summary>The host once it listens; null while it starts or when it could not start.</summary>
    public FunctionsHost? Host => started.Task.IsCompletedSuccessfully ? started.Task.CompletedResult() : null;

    /// <summary>Completes when the host listens (with it) or failed to start (with null).</summary>
    public Task<FunctionsHost?> Started => started.Task;

    /// <summary>
    /// Starts the host over <paramref name="backend"/> unless <paramref name="configuredAddress"/> names one;
    /// <paramref name="useAddress"/> gets the host's address, on the worker, once it listens. Null when an address is set.
    /// With <paramref name="ownsBackend"/> the backend is closed with the host.
    /// </summary>
    public static LocalFunctions? StartUnlessAddressSet(string? configuredAddress, Func<EmbeddedBackend> backend, Action<Uri> useAddress, bool ownsBackend = false)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(useAddress);
        if (!string.IsNullOrEmpty(configuredAddress))
        {
            Log.Info("[FunctionsHost] The cloud functions are at the address set (" + configuredAddress + "); no local host starts.");
            return null;
        }
        var functions = new LocalFunctions();
        _ = Task.Run(() => functions.StartAsync(backend, useAddress, ownsBackend));
        return functions;
    }

    private async Task StartAsync(Func<EmbeddedBackend> backend, Action<Uri> useAddress, bool ownsBackend)
    {
        try
        {
            var opened = backend();
            if (ownsBackend)
            {
                ownedBackend = opened;
            }
            var host = await VelmoraFunctions.StartAsync(opened).ConfigureAwait(false);
            useAddress(host.Address!);
            started.SetResult(host);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException or UnauthorizedAccessException)
        {
            Log.Error("[FunctionsHost] The local cloud functions could not start: " + e.Message);
            started.SetResult(null);
        }
    }

    /// <summary>Stops the host (waiting briefly for a start under way) and closes a backend it owns.</summary>
    public void Dispose()
    {
        // Disposed at quit, once the loop has stopped: a start under way must end before the backend it serves closes.
#pragma warning disable RS0030
        var settled = started.Task.Wait(TimeSpan.FromSeconds(10));
#pragma warning restore RS0030
        if (!settled)
        {
            return;
        }
        started.Task.CompletedResult()?.Dispose();
        ownedBackend?.Dispose();
    }
}
