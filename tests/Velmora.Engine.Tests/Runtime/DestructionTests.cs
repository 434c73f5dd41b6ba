/*
 * Checks when destroyed objects and components go away and which events they still receive.
 * EngineObject.Destroy only marks its target, which lives on until the end of a frame, so these
 * tests call host.Step before they expect it gone; DestroyImmediate needs no frame. An
 * EventRecorder writes the events into a list that is cleared after the first frame, so that only
 * those around the destruction are compared.
 */
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Runtime;

public class DestructionTests
{
    [Fact]
    public void A_destroyed_object_lives_until_the_end_of_the_frame_then_reads_as_gone()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent);
        var recorder = child.AddComponent<EventRecorder>(c => c.Log = log);
        host.Step();
        log.Clear();

        var destroyer = new SceneObject("Destroyer").AddComponent<ActionComponent>();
        destroyer.OnUpdate = () =>
        {
            EngineObject.Destroy(parent);
            // Still there for the rest of this frame.
            Assert.True(parent.IsAlive);
            Assert.True(parent.IsPendingDestroy);
            destroyer.OnUpdate = null;
        };
        host.Step();

        // Destroying the parent takes the child and the child's component with it, though only the
        // parent was passed to Destroy.
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(recorder.IsAlive);
        // The C# reference is still not null here. IsNullOrDestroyed and OrNull are what make a
        // destroyed object read as missing.
        Assert.True(SceneObject.IsNullOrDestroyed(recorder));
        Assert.Null(recorder.OrNull());
        Assert.True(EngineObject.IsNullOrDestroyed(null));
        // The child still gets the Update and LateUpdate of the frame in which its parent was
        // marked, and OnDisable comes before OnDestroy.
        Assert.Equal(["Child.Update", "Child.LateUpdate", "Child.OnDisable", "Child.OnDestroy"], log);
        Assert.Null(SceneObject.Find("Parent"));
        Assert.DoesNotContain(SceneManager.ActiveScene.GetRootObjects(), o => o.Name == "Parent");
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_and_stops_updating()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var obj = new SceneObject("Obj");
        var recorder = obj.AddComponent<EventRecorder>(c => c.Log = log);
        host.Step();
        log.Clear();

        // Marked between two frames, the component still gets one whole frame before it goes.
        EngineObject.Destroy(recorder);
        host.Step();
        Assert.Equal(["Obj.Update", "Obj.LateUpdate", "Obj.OnDisable", "Obj.OnDestroy"], log);
        Assert.True(obj.IsAlive);
        Assert.Null(obj.GetComponent<EventRecorder>());

        log.Clear();
        host.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void A_component_that_never_woke_gets_no_destroy_event()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var obj = new SceneObject("Sleeper");
        // The object must be inactive before the component is added, otherwise AddComponent would
        // wake it and OnDestroy would be due.
        obj.SetActive(false);
        obj.AddComponent<EventRecorder>(c => c.Log = log);
        EngineObject.DestroyImmediate(obj);
        Assert.Empty(log);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void Destroy_after_a_delay_waits_scaled_seconds()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var obj = new SceneObject("Temp");
        EngineObject.Destroy(obj, 0.5f);
        // Four frames of 0.1 s make 0.4 s, short of the 0.5 s delay; six make 0.6 s, past it. The
        // fifth frame falls on the limit, where float rounding could decide, so it is not
        // asserted.
        host.Step(4);
        Assert.True(obj.IsAlive);
        host.Step(2);
        Assert.False(obj.IsAlive);
    }
}
