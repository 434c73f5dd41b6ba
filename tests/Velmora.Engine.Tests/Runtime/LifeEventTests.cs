/*
 * Checks which life events a component gets, in what order and in which frame. AddComponent runs
 * the configuration callback, then Awake and OnEnable at once on an active object, while Start
 * waits for a frame and comes just before the first Update. Tests record events with EventRecorder
 * or plug code into ActionComponent, then step the host and compare. Scene builders are registered
 * on the host and run only when their scene is loaded.
 */
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Runtime;

public class LifeEventTests
{
    [Fact]
    public void Events_run_in_engine_order_across_a_scene_load()
    {
        var log = new List<string>();
        using var host = new HeadlessHost()
            .WithScene(0, "First", _ => new SceneObject("A").AddComponent<EventRecorder>(c => c.Log = log))
            .WithScene(1, "Second", _ => new SceneObject("B").AddComponent<EventRecorder>(c => c.Log = log));
        host.LoadFirstScene();
        Assert.Equal(["A.Awake", "A.OnEnable"], log);

        host.Step();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], log);

        log.Clear();
        // The old scene is gone before the updates of this frame, so A gets no further Update, and
        // B wakes, starts and updates within the same frame.
        SceneManager.LoadScene(1);
        host.Step();
        Assert.Equal(["A.OnDisable", "A.OnDestroy", "B.Awake", "B.OnEnable", "B.Start", "B.Update", "B.LateUpdate"], log);
        Assert.Equal("Second", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_component_added_during_update_starts_before_its_first_update_next_frame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var spawner = new SceneObject("Spawner").AddComponent<ActionComponent>();
        spawner.OnUpdate = () =>
        {
            // Clears itself so that the second frame does not spawn another object.
            spawner.OnUpdate = null;
            new SceneObject("Spawned").AddComponent<EventRecorder>(c => c.Log = log);
        };
        host.Step();
        // An object made during Update wakes at once but gets neither Start nor LateUpdate in that
        // frame; the whole sequence begins in the next.
        Assert.Equal(["Spawned.Awake", "Spawned.OnEnable"], log);
        host.Step();
        Assert.Equal(["Spawned.Awake", "Spawned.OnEnable", "Spawned.Start", "Spawned.Update", "Spawned.LateUpdate"], log);
    }

    [Fact]
    public void Toggling_enabled_before_the_first_wake_sends_no_event_before_awake()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // The callback runs before the component wakes, so switching Enabled off and on here must
        // leave no OnDisable or second OnEnable in the log.
        new SceneObject("X").AddComponent<EventRecorder>(c =>
        {
            c.Log = log;
            c.Enabled = false;
            c.Enabled = true;
        });
        Assert.Equal(["X.Awake", "X.OnEnable"], log);
    }

    [Fact]
    public void Configuration_runs_before_awake()
    {
        using var host = new HeadlessHost();
        string? seen = null;
        // If Awake ran before the callback, OnAwake would still be null then and seen would stay
        // null.
        new SceneObject("X").AddComponent<ActionComponent>(c => c.OnAwake = () => seen = "configured");
        Assert.Equal("configured", seen);
    }

    [Fact]
    public void A_failing_update_is_reported_and_the_others_still_run()
    {
        // With ThrowOnError off, the host collects exceptions in Errors and Step returns normally.
        using var host = new HeadlessHost { ThrowOnError = false };
        using var capture = new Velmora.Engine.Device.LogCapture();
        var log = new List<string>();
        new SceneObject("Bad").AddComponent<ActionComponent>().OnUpdate = () => throw new InvalidOperationException("boom");
        new SceneObject("Good").AddComponent<EventRecorder>(c => c.Log = log);
        host.Step(2);
        // Two frames give two good updates and two errors: a component that throws is called again
        // in the next frame, and it does not stop the others.
        Assert.Equal(2, log.Count(l => l == "Good.Update"));
        Assert.Equal(2, host.Errors.Count);
        Assert.Contains(capture.Messages, m => m.StartsWith("Exception in ActionComponent.Update on Bad", StringComparison.Ordinal));

        host.ThrowOnError = true;
        var e = Assert.Throws<InvalidOperationException>(() => host.Step());
        // Step throws a wrapper of the same type as the test's own exception, so the inner message
        // is what identifies "boom".
        Assert.Equal("boom", e.InnerException!.Message);
    }

    [Fact]
    public void The_destroy_token_is_cancelled_when_the_component_goes()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("Owner").AddComponent<ActionComponent>();
        // Taken before the destruction, so the test shows that a token already handed out is
        // cancelled. Reading the property on the destroyed component must still work too.
        var token = c.DestroyCancellationToken;
        Assert.False(token.IsCancellationRequested);
        EngineObject.Destroy(c.SceneObject);
        host.Step();
        Assert.True(token.IsCancellationRequested);
        Assert.True(c.DestroyCancellationToken.IsCancellationRequested);
    }

    [Fact]
    public void The_first_scene_hook_runs_once_before_the_first_scene_is_built()
    {
        var order = new List<string>();
        using var host = new HeadlessHost()
            .WithScene(0, "First", _ => order.Add("build 0"))
            .WithScene(1, "Second", _ => order.Add("build 1"));
        // The hook must be added before LoadFirstScene. It appears once in the list, since loading
        // the second scene does not raise it again.
        host.Loop.BeforeFirstSceneLoad += () => order.Add("hook");
        host.LoadFirstScene();
        SceneManager.LoadScene(1);
        host.Step();
        Assert.Equal(["hook", "build 0", "build 1"], order);
    }
}
