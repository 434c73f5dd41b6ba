/*
 * Checks the order of the steps inside one frame and of the callbacks inside one phase. Phase
 * callbacks, component events, a routine and posted work write to one list, and the test compares
 * that list with the expected sequence after host.Step.
 */
using System.Collections;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Runtime;

public class FrameOrderTests
{
    [Fact]
    public void A_frame_runs_its_steps_in_engine_order()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // Registered in reverse, so the expected order can only come from the phases themselves
        // and not from the order of registration.
        foreach (var phase in Enum.GetValues<FramePhase>().Reverse())
        {
            host.Loop.AddPhase(phase, () => log.Add(phase.ToString()));
        }
        var obj = new SceneObject("Obj");
        obj.AddComponent<EventRecorder>(c => c.Log = log);
        var owner = obj.AddComponent<ActionComponent>();
        // The routine's two plain yields put "routine step" in the second frame. In the first
        // frame it would be lost when the log is cleared.
        owner.Run(Routine());
        host.Step();
        log.Clear();
        EngineObject.Destroy(obj);
        MainThread.Post(() => log.Add("main-thread work"));
        host.Step();

        Assert.Equal(
        [
            "Input", "Obj.Update", "main-thread work", "routine step", "Obj.LateUpdate",
            "AfterLateUpdate", "UiLayout", "Render", "routine end of frame", "EndOfFrame",
            "Obj.OnDisable", "Obj.OnDestroy",
        ], log);

        IEnumerator Routine()
        {
            yield return null;
            yield return null;
            log.Add("routine step");
            yield return WaitForEndOfFrame.Instance;
            log.Add("routine end of frame");
        }
    }

    [Fact]
    public void Phase_callbacks_run_by_order_and_stop_when_their_handle_is_disposed()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // Order 10 runs after the callback with no order given, and -10 before it, although this
        // one is registered first.
        host.Loop.AddPhase(FramePhase.Render, () => log.Add("late"), order: 10);
        var early = host.Loop.AddPhase(FramePhase.Render, () => log.Add("early"), order: -10);
        host.Loop.AddPhase(FramePhase.Render, () => log.Add("middle"));
        host.Step();
        early.Dispose();
        host.Step();
        // The first three entries are frame one; the last two are frame two, after the early
        // handle was disposed.
        Assert.Equal(["early", "middle", "late", "middle", "late"], log);
    }
}
