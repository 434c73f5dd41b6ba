/*
 * Runs routines against a headless engine host and checks in which frame each one resumes, ends,
 * is stopped or fails. A test creates the host, starts an iterator through Run, then advances time
 * with host.Step and compares the shared log or the state of the returned Routine. The first
 * stretch of an iterator runs inside Run itself, so entries can appear before a step is made. The
 * host has to exist before objects are created and is disposed at the end of the test, because
 * time, frame count and scene state are reached through static members.
 */
using System.Collections;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Runtime;

public class RoutineTests
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test and each theory case, so
    /// the list starts empty without any clearing. Iterators and phase callbacks write into it, and
    /// its order is what the assertions compare.
    /// </summary>
    private readonly List<string> log = [];

    private static ActionComponent NewOwner(string name = "Owner") => new SceneObject(name).AddComponent<ActionComponent>();

    /// <summary>
    /// Yields the same wait object count times and logs before each yield, so "end" is written on
    /// the resume that follows the last wait. Started in frame 1 with null and a count of 2, it
    /// logs step 0 in frame 1, step 1 in frame 2 and the end in frame 3.
    /// </summary>
    private IEnumerator Steps(object? wait, int count = 2)
    {
        for (var i = 0; i < count; i++)
        {
            log.Add($"step {i} @{Time.FrameCount}");
            yield return wait;
        }
        log.Add($"end @{Time.FrameCount}");
    }

    [Fact]
    public void The_first_step_runs_at_once_and_null_waits_one_frame()
    {
        using var host = new HeadlessHost();
        host.Step();
        var routine = NewOwner().Run(Steps(null));
        Assert.Equal(["step 0 @1"], log);
        host.Step();
        host.Step();
        Assert.Equal(["step 0 @1", "step 1 @2", "end @3"], log);
        Assert.True(routine.IsDone);
        Assert.False(routine.WasStopped);
    }

    [Fact]
    public void Waiting_for_the_physics_step_resumes_next_frame()
    {
        using var host = new HeadlessHost();
        host.Step();
        NewOwner().Run(Steps(WaitForFixedUpdate.Instance, 1));
        host.Step();
        Assert.Equal(["step 0 @1", "end @2"], log);
    }

    [Fact]
    public void End_of_frame_resumes_after_drawing_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        // The log entry from the render phase is the marker that shows whether the routine resumed
        // before or after drawing.
        host.Loop.AddPhase(FramePhase.Render, () => log.Add($"render @{Time.FrameCount}"));
        var owner = NewOwner();
        // Starting from inside an update puts the first step in the middle of frame 1, with that
        // frame's drawing still to come. The handler clears itself first, otherwise frame 2 would
        // start a second routine and add more entries.
        owner.OnUpdate = () =>
        {
            owner.OnUpdate = null;
            owner.Run(Steps(WaitForEndOfFrame.Instance, 1));
        };
        host.Step();
        host.Step();
        Assert.Equal(["step 0 @1", "render @1", "end @1", "render @2"], log);
    }

    /// <summary>
    /// The wait is 0.5 s with frames of 0.1 s, started in frame 1. At scale 1 it takes 5 frames and
    /// ends in frame 6; at scale 0.5 each frame counts as 0.05 s, so it takes 10 frames and ends in
    /// frame 11.
    /// </summary>
    [Theory]
    [InlineData(1f, 6)]
    [InlineData(0.5f, 11)]
    public void Wait_for_seconds_uses_scaled_time(float scale, long endFrame)
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        host.Step();
        Time.TimeScale = scale;
        var routine = NewOwner().Run(Wait(new WaitForSeconds(0.5f)));
        host.StepUntil(() => routine.IsDone, 100);
        Assert.Equal(endFrame, Time.FrameCount);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_and_real_time_waits_do_not()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        host.Step();
        // At scale 0 a frame adds nothing to scaled time, while real time still gains 0.1 s. Five
        // frames therefore give the real-time wait 0.5 s, more than its 0.3 s, and leave the
        // scaled wait where it began. Back at scale 1, the next five frames let that one finish
        // too.
        Time.TimeScale = 0f;
        var scaled = NewOwner().Run(Wait(new WaitForSeconds(0.3f)));
        var real = NewOwner().Run(Wait(new WaitForSecondsRealtime(0.3f)));
        host.Step(5);
        Assert.False(scaled.IsDone);
        Assert.True(real.IsDone);
        Time.TimeScale = 1f;
        host.Step(5);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void Wait_until_and_wait_while_check_once_per_frame()
    {
        using var host = new HeadlessHost();
        // Both lambdas capture this variable, so setting it later changes what the waits see.
        // WaitUntil ends on true and WaitWhile ends on false, hence the negation: one assignment
        // releases both.
        var flag = false;
        var until = NewOwner().Run(Wait(new WaitUntil(() => flag)));
        var whileRunning = NewOwner().Run(Wait(new WaitWhile(() => !flag)));
        host.Step(3);
        Assert.False(until.IsDone);
        Assert.False(whileRunning.IsDone);
        flag = true;
        host.Step();
        Assert.True(until.IsDone);
        Assert.True(whileRunning.IsDone);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_inside_its_parent()
    {
        using var host = new HeadlessHost();
        var routine = NewOwner().Run(Outer());
        // Checked before any step: the inner iterator starts within the same Run call as its
        // parent, with no frame lost between the two.
        Assert.Equal(["outer start", "inner 0"], log);
        host.Step(3);
        Assert.Equal(["outer start", "inner 0", "inner 1", "outer end"], log);
        Assert.True(routine.IsDone);

        IEnumerator Outer()
        {
            log.Add("outer start");
            yield return Inner();
            log.Add("outer end");
        }

        IEnumerator Inner()
        {
            log.Add("inner 0");
            yield return null;
            log.Add("inner 1");
        }
    }

    [Fact]
    public void Yielding_a_started_routine_waits_for_its_end()
    {
        using var host = new HeadlessHost();
        var owner = NewOwner();
        // Step 0 is logged inside Run, and steps 1, 2 and the end take one frame each, so the
        // child is done after three host steps.
        var child = owner.Run(Steps(null, 3));
        var parent = owner.Run(Wait(child));
        host.Step(3);
        Assert.True(child.IsDone);
        // One more frame gives the parent time to notice. The test does not pin down whether it
        // ends together with the child or one frame later.
        host.Step();
        Assert.True(parent.IsDone);
    }

    /// <summary>
    /// All three outcomes resume the routine normally. A faulted or cancelled task does not become
    /// the routine's Error, so an iterator that cares must inspect the task after the yield.
    /// </summary>
    [Theory]
    [InlineData("completed")]
    [InlineData("faulted")]
    [InlineData("canceled")]
    public void A_task_is_polled_until_it_completes_faults_or_is_cancelled(string outcome)
    {
        using var host = new HeadlessHost();
        var source = new TaskCompletionSource();
        var routine = NewOwner().Run(Wait(source.Task));
        host.Step(3);
        Assert.False(routine.IsDone);
        switch (outcome)
        {
            case "completed": source.SetResult(); break;
            case "faulted": source.SetException(new InvalidOperationException("no")); break;
            default: source.SetCanceled(); break;
        }
        host.Step();
        Assert.True(routine.IsDone);
        Assert.Null(routine.Error);
    }

    [Fact]
    public void Stopping_runs_finally_blocks_of_nested_routines_and_aborts_the_request()
    {
        using var host = new HeadlessHost();
        var request = new FakeRequest();
        var owner = NewOwner();
        var routine = owner.Run(Outer());
        host.Step();
        owner.StopRoutine(routine);
        // Checked straight after StopRoutine with no step between, so the clean-up happens within
        // that call. The innermost iterator is unwound first and its parent after it, as nested
        // finally blocks would run.
        Assert.Equal(["inner finally", "outer finally"], log);
        Assert.True(request.Aborted);
        Assert.True(routine.WasStopped);

        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
            }
            finally
            {
                log.Add("outer finally");
            }
        }

        IEnumerator Inner()
        {
            try
            {
                yield return request;
            }
            finally
            {
                log.Add("inner finally");
            }
        }
    }

    [Fact]
    public void A_finished_request_resumes_the_routine_and_is_not_aborted()
    {
        using var host = new HeadlessHost();
        var request = new FakeRequest();
        var routine = NewOwner().Run(Wait(request));
        host.Step(2);
        // The test plays the part of the request finishing; the routine sees the flag on the next
        // step. Abort is meant for a wait that is cut short, so Aborted must stay false here.
        request.IsDone = true;
        host.Step();
        Assert.True(routine.IsDone);
        Assert.False(request.Aborted);
    }

    [Fact]
    public void Deactivating_the_object_stops_routines_but_disabling_the_component_does_not()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        // The owner sits on a child while the parent is what gets deactivated below, so the stop
        // has to reach routines through the hierarchy.
        var owner = new SceneObject("Child", parent).AddComponent<ActionComponent>();
        var counter = 0;
        var routine = owner.Run(Count());

        owner.Enabled = false;
        host.Step(2);
        // One count comes from the start inside Run and two from the steps, which makes 3 although
        // the component is disabled.
        Assert.Equal(3, counter);
        Assert.False(routine.IsDone);

        parent.SetActive(false);
        // No step is made after SetActive: the routine is ended and its finally block has run by
        // the time that call returns. The endless loop could not have ended by itself.
        Assert.True(routine.IsDone);
        Assert.Equal(["finally"], log);
        host.Step(2);
        Assert.Equal(3, counter);

        IEnumerator Count()
        {
            try
            {
                while (true)
                {
                    counter++;
                    yield return null;
                }
            }
            finally
            {
                log.Add("finally");
            }
        }
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines_and_stop_all_stops_every_one()
    {
        using var host = new HeadlessHost();
        var owner = NewOwner();
        // With 100 steps these routines cannot end by themselves in the few frames run here, so
        // IsDone can only come from being stopped.
        var a = owner.Run(Steps(null, 100));
        var b = owner.Run(Steps(null, 100));
        owner.StopAllRoutines();
        Assert.True(a.IsDone && b.IsDone);

        var c = owner.Run(Steps(null, 100));
        EngineObject.Destroy(owner.SceneObject);
        // The result of Destroy is checked after a full frame, so the test does not rely on the
        // routine being stopped inside the Destroy call.
        host.Step();
        Assert.True(c.IsDone);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_and_does_nothing()
    {
        using var host = new HeadlessHost();
        using var capture = new Velmora.Engine.Device.LogCapture();
        var owner = NewOwner("Sleeping");
        owner.SceneObject.SetActive(false);
        // Run still returns a Routine, already done, so callers need no null check. The empty log
        // proves that not even the first step of the iterator ran.
        var routine = owner.Run(Steps(null));
        Assert.True(routine.IsDone);
        Assert.Empty(log);
        Assert.Contains(capture.Messages, m => m.Contains("Sleeping is inactive"));
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended()
    {
        // With ThrowOnError off, host.Step returns normally and the failure is read from
        // host.Errors and routine.Error instead.
        using var host = new HeadlessHost { ThrowOnError = false };
        var routine = NewOwner().Run(Throws());
        host.Step(2);
        Assert.True(routine.IsDone);
        Assert.IsType<InvalidOperationException>(routine.Error);
        Assert.Single(host.Errors);

        static IEnumerator Throws()
        {
            // The yield moves the throw out of the Run call and into a later frame step.
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }

    [Fact]
    public void A_routine_may_stop_itself()
    {
        using var host = new HeadlessHost();
        var owner = NewOwner();
        // Declared ahead of the assignment because the iterator captures it. The first yield
        // matters as well: it lets Run return and fill the variable before StopRoutine reads it.
        Routine? self = null;
        self = owner.Run(StopsItself());
        host.Step(2);
        Assert.True(self.IsDone);
        Assert.Equal(["before", "finally"], log);

        IEnumerator StopsItself()
        {
            try
            {
                yield return null;
                log.Add("before");
                // An iterator cannot be unwound while its own code is running, so the call returns
                // here and the body goes on to the next yield. There it is ended: "after" is never
                // logged and the finally block runs once.
                owner.StopRoutine(self);
                yield return null;
                log.Add("after");
            }
            finally
            {
                log.Add("finally");
            }
        }
    }

    [Fact]
    public void Delayed_calls_run_once_when_due_and_can_be_cancelled()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var owner = NewOwner();
        var ran = 0;
        // Frames last 0.1 s, so two steps reach 0.2 s and the call is not yet due; the third
        // passes 0.25 s. The five further steps show that it does not repeat.
        owner.InvokeAfter(0.25f, () => ran++);
        // Adds 100 rather than 1, so a cancelled call that ran anyway would show up clearly in the
        // total.
        var cancelled = owner.InvokeAfter(0.25f, () => ran += 100);
        cancelled.Cancel();
        host.Step(2);
        Assert.Equal(0, ran);
        host.Step(2);
        Assert.Equal(1, ran);
        host.Step(5);
        Assert.Equal(1, ran);
        Assert.False(cancelled.IsPending);
    }

    /// <summary>
    /// Waits once on whatever it is given and then ends, so IsDone on the routine tells that this
    /// single wait is over.
    /// </summary>
    private static IEnumerator Wait(object wait)
    {
        yield return wait;
    }

    /// <summary>
    /// A request under the test's control: IsDone is set by hand, and Aborted records whether the
    /// engine called Abort.
    /// </summary>
    private sealed class FakeRequest : IAbortableOperation
    {
        public bool IsDone { get; set; }

        public bool Aborted { get; private set; }

        public void Abort() => Aborted = true;
    }
}
