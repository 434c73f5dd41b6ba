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
        SceneManager.LoadScene(1);
        host.Step();
        Assert.Equal(["A.OnDisable", "A.OnDestroy", "B.Awake", "B.OnEnable", "B.Start", "B.Update", "B.LateUpdate"], log);
        Assert.Equal("Second", SceneManager.ActiveSceneName);
    }
}
