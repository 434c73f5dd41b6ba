using Velmora.Engine.Runtime;

namespace Velmora.Helpers;

/// <summary>
/// A queue of actions that any thread may fill and that runs on the main thread, once per frame, in
/// the order the actions were queued, while at least one dispatcher component is active in a scene.
/// An action runs outside the queue's lock, so a worker that queues during a drain never waits for the
/// drain; an action that queues another adds to the running drain, which ends when the queue is empty.
/// </summary>
public sealed class MainThreadDispatcher : Component
{
    // The running loop's queue (work started from a loop's thread carries the loop along); it doubles as its own lock object.
    private static Queue<Action> _executionQueue =>
        LoopServices.Ambient("The main-thread dispatcher").GetOrAdd(() => new ActionQueue()).Actions;

    /// <summary>Actions waiting for the next drain.</summary>
    public static int PendingCount
    {
        get
        {
            lock (_executionQueue)
            {
                return _executionQueue.Count;
            }
        }
    }

    /// <summary>Queues an action for the main thread; callable from any thread.</summary>
    public static void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_executionQueue)
        {
            _executionQueue.Enqueue(action);
        }
    }

    /// <summary>Forgets every queued action (tests begin from an empty queue).</summary>
    internal static void Clear()
    {
        lock (_executionQueue)
        {
            _executionQueue.Clear();
        }
    }

    protected override void Update() => Drain();

    /// <summary>
    /// Runs queued actions until the queue is empty: each is taken under the lock and run after the lock
    /// is released. A failing action ends this frame's drain; the actions behind it wait for the next frame.
    /// </summary>
    internal static void Drain()
    {
        while (true)
        {
            Action next;
            lock (_executionQueue)
            {
                if (_executionQueue.Count == 0)
                {
                    return;
                }
                next = _executionQueue.Dequeue();
            }
            next();
        }
    }

    /// <summary>The actions waiting on one loop.</summary>
    private sealed class ActionQueue
    {
        public Queue<Action> Actions { get; } = new();
    }
}
