using System.Collections.Concurrent;
using Raylib_cs;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Raylib;

/// <summary>
/// A dedicated thread that owns a hidden Raylib window and a drawing backend, and runs work on that
/// thread: GL calls must come from the thread that made the window. Rendering tests share one for the
/// whole run; offscreen tools can use one too.
/// </summary>
public sealed class RaylibRenderThread : IGlThread, IDisposable
{
    private readonly BlockingCollection<Action> work = [];
    private readonly Thread thread;
    private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private RaylibRenderBackend? backend;
    private bool disposed;

    /// <summary>Starts the thread and opens a hidden window of the given size; throws when no window can be made.</summary>
    public RaylibRenderThread(int width = 320, int height = 240, string title = "Velmora")
    {
        thread = new Thread(() => Run(width, height, title)) { IsBackground = true, Name = "Velmora GL" };
        thread.Start();
        // The one wait of a start-up made before any frame runs, so a machine without a display fails here and its caller falls back at once.
#pragma warning disable RS0030
        ready.Task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    /// <summary>
    /// Runs work on the GL thread and returns its result (exceptions come back to the caller). It blocks the caller, so it
    /// is for code that steps no loop (rendering test fixtures, benchmarks); a frame uses <see cref="InvokeAsync{T}"/>.
    /// </summary>
#pragma warning disable RS0030 // The caller owns no loop: blocking it freezes no frame.
    public T Invoke<T>(Func<RaylibRenderBackend, T> action) => InvokeAsync(action).GetAwaiter().GetResult();
#pragma warning restore RS0030

    /// <summary>Queues work for the GL thread; the task ends with its result, so the caller need not block.</summary>
    public Task<T> InvokeAsync<T>(Func<RaylibRenderBackend, T> action)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                done.SetResult(action(backend!));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    public Task<T> RunAsync<T>(Func<IRenderBackend, T> work) => InvokeAsync<T>(b => work(b));

    /// <summary>Runs work on the GL thread and waits for it.</summary>
    public void Invoke(Action<RaylibRenderBackend> action) => Invoke(b =>
    {
        action(b);
        return true;
    });

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        work.CompleteAdding();
        thread.Join();
        work.Dispose();
    }

    private void Run(int width, int height, string title)
    {
        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib_cs.Raylib.InitWindow(width, height, title);
            if (!Raylib_cs.Raylib.IsWindowReady())
            {
                throw new InvalidOperationException("No window could be opened (is there a display?).");
            }
            backend = new RaylibRenderBackend();
            ready.SetResult();
        }
        catch (Exception e)
        {
            ready.SetException(e);
            return;
        }
        foreach (var action in work.GetConsumingEnumerable())
        {
            action();
        }
        backend.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
