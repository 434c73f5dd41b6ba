using System.Collections.Concurrent;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Rendering;

/// <summary>
/// GL work for a loop whose own main thread owns the window: work handed in from any thread waits for the next
/// frame's render phase and runs there, before the cameras draw, with the loop's backend. The caller awaits it, so
/// neither the caller nor the frame is held while it waits. Without a backend attached the work fails at once.
/// </summary>
public sealed class LoopGlThread : IGlThread
{
    private readonly EngineLoop loop;
    private readonly ConcurrentQueue<Action<IRenderBackend?>> pending = new();

    private LoopGlThread(EngineLoop loop)
    {
        this.loop = loop;
        // First in the render phase: what it draws goes into targets of its own, before the frame's cameras.
        loop.AddPhase(FramePhase.Render, Drain, int.MinValue + 1);
    }

    /// <summary>The loop's GL work queue, made on first use; make it on the loop's main thread.</summary>
    public static LoopGlThread Of(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return loop.Services.GetOrAdd(() => new LoopGlThread(loop));
    }

    public Task<T> RunAsync<T>(Func<IRenderBackend, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (RenderWorld.Of(loop).Backend is null)
        {
            return Task.FromException<T>(new InvalidOperationException("The loop draws through no backend, so it has no GL to lend."));
        }
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        pending.Enqueue(backend =>
        {
            if (backend is null)
            {
                done.SetException(new InvalidOperationException("The loop stopped drawing before the work ran."));
                return;
            }
            try
            {
                done.SetResult(work(backend));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    private void Drain()
    {
        var backend = RenderWorld.Of(loop).Backend;
        while (pending.TryDequeue(out var work))
        {
            work(backend);
        }
    }
}
