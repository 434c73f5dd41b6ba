/*
 * Keeps callbacks in a list until they fall due: Add stamps each with an absolute time, and Run,
 * which EngineLoop.Step calls after draining the main-thread queue, invokes the due ones and drops
 * the finished.
 */
namespace Velmora.Engine.Runtime;

/// <summary>The pending delayed calls of one engine loop, run in the routine phase of the frame in which they fall due.</summary>
internal sealed class DelayedCalls(EngineLoop loop)
{
    private readonly List<DelayedCall> pending = [];

    public DelayedCall Add(float seconds, bool unscaled, Component? owner, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var now = unscaled ? loop.FrameTime.Realtime : loop.FrameTime.Elapsed;
        // A negative delay counts as zero, so the call is due at the next Run.
        var call = new DelayedCall(now + Math.Max(0f, seconds), unscaled, owner, action);
        pending.Add(call);
        return call;
    }

    public void Run()
    {
        if (pending.Count == 0)
        {
            return;
        }
        // Fixed before the loop, so a call added by an action waits for the next Run even with
        // zero delay.
        var count = pending.Count;
        for (var i = 0; i < count; i++)
        {
            var call = pending[i];
            if (!call.IsPending)
            {
                continue;
            }
            if (call.Owner is not null && !call.Owner.IsAlive)
            {
                call.IsPending = false;
                continue;
            }
            var now = call.Unscaled ? loop.FrameTime.Realtime : loop.FrameTime.Elapsed;
            if (now < call.Due)
            {
                continue;
            }
            // Cleared before invoking, so an action that throws is still removed and not repeated.
            call.IsPending = false;
            try
            {
                call.Action();
            }
            catch (Exception e)
            {
                loop.ReportError(call.Owner, "a delayed call", e);
            }
        }
        pending.RemoveAll(c => !c.IsPending);
    }
}
