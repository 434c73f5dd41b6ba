using System.Collections;

namespace Velmora.Engine.Runtime;

/// <summary>Resumes the step routines of one engine loop: the frame phase after Update, and the end-of-frame phase.</summary>
internal sealed class RoutineScheduler(EngineLoop loop)
{
    private readonly List<Routine> running = [];
    private bool inEndOfFrame;

    public int Count => running.Count;

    public void Start(Routine routine)
    {
        running.Add(routine);
        Advance(routine);
    }

    /// <summary>Resumes every routine whose wait is over (all but the end-of-frame waits).</summary>
    public void StepFrame() => Resume(endOfFrame: false);

    /// <summary>Resumes the routines that wait for the end of the frame.</summary>
    public void StepEndOfFrame()
    {
        inEndOfFrame = true;
        try
        {
            Resume(endOfFrame: true);
        }
        finally
        {
            inEndOfFrame = false;
        }
    }

    private void Resume(bool endOfFrame)
    {
        var frame = loop.FrameTime.FrameCount;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone || !IsReady(r, frame, endOfFrame))
            {
                continue;
            }
            Advance(r);
        }
        running.RemoveAll(r => r.IsDone);
    }

    private bool IsReady(Routine r, long frame, bool endOfFrame)
    {
        if (endOfFrame)
        {
            return r.Kind == WaitKind.EndOfFrame && r.WaitFrame <= frame;
        }
        if (r.Kind == WaitKind.EndOfFrame || r.WaitFrame >= frame)
        {
            // Every wait but the end of the frame is first checked in a later frame than it began.
            return false;
        }
        switch (r.Kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.ScaledTime:
                return loop.FrameTime.Elapsed >= r.WaitUntilTime;
            case WaitKind.RealTime:
                return loop.FrameTime.Realtime >= r.WaitUntilTime;
            case WaitKind.Condition:
                return !KeepWaiting(r);
            default:
                return true;
        }
    }

    private bool KeepWaiting(Routine r)
    {
        try
        {
            return r.Awaited switch
            {
                IWaitCondition c => c.KeepWaiting,
                Routine other => !other.IsDone,
                Task t => !t.IsCompleted,
                IAbortableOperation op => !op.IsDone,
                _ => false,
            };
        }
        catch (Exception e)
        {
            loop.ReportError(r.Owner, "a routine's wait", e);
            r.Fail(e);
            return false;
        }
    }

    // Runs the routine until its next wait (or its end), descending into nested iterators at once.
    private void Advance(Routine r)
    {
        r.Awaited = null;
        while (!r.IsDone)
        {
            bool moved;
            r.Executing = true;
            try
            {
                moved = r.Top.MoveNext();
            }
            catch (Exception e)
            {
                r.Executing = false;
                loop.ReportError(r.Owner, "a routine", e);
                r.Fail(e);
                return;
            }
            finally
            {
                r.Executing = false;
            }
            if (r.StopRequested)
            {
                r.MarkStopped();
                r.Finish(runFinally: true);
                return;
            }
            if (!moved)
            {
                r.PopFinished();
                if (r.Depth == 0)
                {
                    r.Finish(runFinally: false);
                    return;
                }
                // The nested iterator ended: its parent resumes in the same step.
                continue;
            }
            if (r.Top.Current is IEnumerator nested)
            {
                r.Push(nested);
                continue;
            }
            SetWait(r, r.Top.Current);
            return;
        }
    }

    private void SetWait(Routine r, object? yielded)
    {
        var frame = loop.FrameTime.FrameCount;
        r.WaitFrame = frame;
        switch (yielded)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                break;
            case WaitForFixedUpdate:
                r.Kind = WaitKind.NextFrame;
                break;
            case WaitForEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                // Yielded during the end-of-frame phase itself: the end of the next frame.
                r.WaitFrame = inEndOfFrame ? frame + 1 : frame;
                break;
            case WaitForSeconds s:
                r.Kind = WaitKind.ScaledTime;
                r.WaitUntilTime = loop.FrameTime.Elapsed + s.Seconds;
                break;
            case WaitForSecondsRealtime s:
                r.Kind = WaitKind.RealTime;
                r.WaitUntilTime = loop.FrameTime.Realtime + s.Seconds;
                break;
            case IWaitCondition or Routine or Task or IAbortableOperation:
                r.Kind = WaitKind.Condition;
                r.Awaited = yielded;
                break;
            default:
                r.Kind = WaitKind.NextFrame;
                break;
        }
    }
}
