using System.Collections;

namespace Velmora.Engine.Runtime;

/// <summary>
/// A running step routine: a C# iterator resumed once per frame by the engine, owned by a component.
/// What it yields says how long it waits: null (one frame), <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForFixedUpdate"/>, <see cref="WaitUntil"/>,
/// <see cref="WaitWhile"/>, any <see cref="IWaitCondition"/>, another iterator (run to its end
/// inside this one), another <see cref="Routine"/> (until it ends), a <see cref="Task"/> (until
/// completed, faulted or cancelled) or an <see cref="IAbortableOperation"/> (aborted if the routine
/// stops first). Anything else waits one frame.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    /// <summary>The component the routine belongs to.</summary>
    public Component Owner { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning => !IsDone;

    /// <summary>True once the routine has ended, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when the routine ended by being stopped rather than by running to its end.</summary>
    public bool WasStopped { get; private set; }

    /// <summary>The exception that ended the routine, if one did.</summary>
    public Exception? Error { get; private set; }

    internal WaitKind Kind { get; set; }

    internal long WaitFrame { get; set; }

    internal double WaitUntilTime { get; set; }

    internal object? Awaited { get; set; }

    internal bool Executing { get; set; }

    internal bool StopRequested { get; set; }

    internal IEnumerator Top => stack.Peek();

    internal int Depth => stack.Count;

    internal void Push(IEnumerator nested) => stack.Push(nested);

    internal void PopFinished() => (stack.Pop() as IDisposable)?.Dispose();

    /// <summary>Stops the routine: its iterators are disposed (innermost first), so their <c>finally</c> blocks run.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }
        if (Executing)
        {
            // The routine stopped itself from inside a step; the scheduler finishes it once the step returns.
            StopRequested = true;
            return;
        }
        WasStopped = true;
        Finish(runFinally: true);
    }

    internal void Fail(Exception error)
    {
        Error = error;
        Finish(runFinally: true);
    }

    internal void Finish(bool runFinally)
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        if (Awaited is IAbortableOperation op && !op.IsDone)
        {
            try
            {
                op.Abort();
            }
            catch (Exception e)
            {
                Device.Log.Error($"Aborting the operation of a stopped routine failed: {e.Message}");
            }
        }
        Awaited = null;
        while (stack.Count > 0)
        {
            var it = stack.Pop();
            if (runFinally && it is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    Device.Log.Error($"A routine of {Owner.Name} failed while stopping: {e}");
                }
            }
        }
        Owner.RoutineEnded(this);
    }

    internal void MarkStopped() => WasStopped = true;
}

internal enum WaitKind
{
    NextFrame,
    EndOfFrame,
    ScaledTime,
    RealTime,
    Condition,
}
