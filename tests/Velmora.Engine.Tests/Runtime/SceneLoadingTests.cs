/*
 * Checks scene loading, objects that outlive a scene, singletons and application events on a
 * headless host. Scenes are registered with an index, a name and a builder callback,
 * LoadFirstScene brings up the first, and later loads take effect as the host is stepped. Most
 * tests then look at which objects can still be found or at the event log that the recorders
 * share.
 */
using System.Collections;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Runtime;

public class SceneLoadingTests
{
    /// <summary>
    /// Each scene builds one recorder that writes to the caller's list. The list is assigned in the
    /// AddComponent callback, which runs before Awake, so the earliest events are captured too.
    /// Scene and object names may differ: HomeScene builds an object called Home.
    /// </summary>
    private static HeadlessHost NewHost(List<string> log) => new HeadlessHost()
        .WithScene(0, "Boot", _ => new SceneObject("Boot").AddComponent<EventRecorder>(c => c.Log = log))
        .WithScene(1, "SignIn", _ => new SceneObject("SignIn").AddComponent<EventRecorder>(c => c.Log = log))
        .WithScene(2, "HomeScene", _ => new SceneObject("Home").AddComponent<EventRecorder>(c => c.Log = log));

    [Fact]
    public void Progress_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var log = new List<string>();
        using var host = NewHost(log);
        host.LoadFirstScene();
        var op = SceneManager.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            progress.Add(op.Progress);
        }
        // Progress grows by 0.3 a frame and stops at 0.9 while activation is held back, so the
        // last four readings are equal. Rounding to three digits hides the float error of the
        // repeated sums.
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f, 0.9f], progress.Select(p => MathF.Round(p, 3)));
        Assert.False(op.IsDone);
        Assert.Equal("Boot", SceneManager.ActiveSceneName);

        // Allowing activation changes nothing by itself; the next step swaps the scenes, removes
        // Boot and takes progress from 0.9 to 1.
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("SignIn", SceneManager.ActiveSceneName);
        Assert.Null(SceneObject.Find("Boot"));
        Assert.NotNull(SceneObject.Find("SignIn"));
    }

    [Fact]
    public void A_routine_can_wait_for_a_load_and_the_loaded_event_names_the_scene()
    {
        var log = new List<string>();
        using var host = NewHost(log);
        host.LoadFirstScene();
        var loaded = new List<string>();
        SceneManager.SceneLoaded += s => loaded.Add(s.Name);
        var keeper = new SceneObject("Keeper");
        // The routine lives on this object. Without this call the load would destroy the keeper
        // with its scene, which stops its routines, and done would never be set.
        SceneObject.DontDestroyOnLoad(keeper);
        var waiter = keeper.AddComponent<ActionComponent>();
        var done = false;
        waiter.Run(LoadHome());
        host.StepUntil(() => done, 20);
        Assert.Equal(["HomeScene"], loaded);
        Assert.Equal("HomeScene", SceneManager.ActiveSceneName);

        IEnumerator LoadHome()
        {
            yield return SceneManager.LoadSceneAsync("HomeScene");
            done = true;
        }
    }

    [Fact]
    public void Survivors_stay_across_loads_and_keep_running()
    {
        var log = new List<string>();
        using var host = NewHost(log);
        host.LoadFirstScene();
        var keeper = new SceneObject("Keeper");
        // The recorder sits on a child, so the test shows that marking the root carries the whole
        // tree across the load.
        new SceneObject("KeeperChild", keeper).AddComponent<EventRecorder>(c => c.Log = log);
        SceneObject.DontDestroyOnLoad(keeper);
        host.Step();

        SceneManager.LoadScene(2);
        host.Step();
        Assert.True(keeper.IsAlive);
        Assert.True(keeper.SurvivesSceneChanges);
        // Two recorders are alive after the load, and Update and LateUpdate from both make four
        // entries. Looking only at the tail ensures the update comes from after the load, not from
        // the earlier step.
        Assert.Contains("KeeperChild.Update", log.TakeLast(4));
        Assert.DoesNotContain("KeeperChild.OnDisable", log);
        Assert.NotNull(SceneObject.FindFirstObjectByType<EventRecorder>());
        // The two are KeeperChild and Home; the recorder of the Boot scene is gone.
        Assert.Equal(2, SceneObject.FindObjectsByType<EventRecorder>().Count);
    }

    [Fact]
    public void A_second_singleton_destroys_itself_and_the_first_survives_scene_changes()
    {
        var log = new List<string>();
        using var host = new HeadlessHost()
            .WithScene(0, "Boot", _ => new SceneObject("Controller").AddComponent<AppController>())
            .WithScene(1, "Other", _ => { });
        host.LoadFirstScene();
        var first = AppController.Instance;
        Assert.NotNull(first);
        host.Step();

        // Coming back to the first scene builds a second controller.
        SceneManager.LoadScene(1);
        host.Step();
        SceneManager.LoadScene(0);
        host.Step();
        Assert.Same(first, AppController.Instance);
        Assert.Single(SceneObject.FindObjectsByType<AppController>());
        // Start ran once on the surviving controller, so neither scene change restarted it.
        Assert.Equal(1, first!.Starts);
    }

    [Fact]
    public void A_per_scene_singleton_is_replaced_by_the_next_scene()
    {
        // SceneUi does not survive a scene change, so UiA goes with scene A and leaves Instance
        // free for UiB. A surviving singleton would have made UiB the one to be removed.
        using var host = new HeadlessHost()
            .WithScene(0, "A", _ => new SceneObject("UiA").AddComponent<SceneUi>())
            .WithScene(1, "B", _ => new SceneObject("UiB").AddComponent<SceneUi>());
        host.LoadFirstScene();
        Assert.Equal("UiA", SceneUi.Instance!.Name);
        SceneManager.LoadScene(1);
        host.Step();
        Assert.Equal("UiB", SceneUi.Instance!.Name);
    }

    [Fact]
    public void Pause_focus_and_quit_reach_active_components()
    {
        var log = new List<string>();
        // Declared without using, because Dispose is part of the test: it produces the Quit,
        // OnDisable and OnDestroy entries, which have to be in the log before the assertion.
        var host = NewHost(log);
        host.LoadFirstScene();
        host.Step();
        log.Clear();
        host.Pause(true);
        host.Pause(false);
        host.Focus(false);
        host.Dispose();
        Assert.Equal(["Boot.Pause(True)", "Boot.Pause(False)", "Boot.Focus(False)", "Boot.Quit", "Boot.OnDisable", "Boot.OnDestroy"], log);
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_clearly()
    {
        using var host = new HeadlessHost();
        // No scene is registered, and the exception comes from the call itself, not from a later
        // step or from the returned operation.
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync(7));
        Assert.Contains("index 7", e.Message);
    }

    /// <summary>
    /// Counts its Start calls and keeps the base class's default for surviving scene changes, which
    /// the test relies on.
    /// </summary>
    private sealed class AppController : SingletonComponent<AppController>
    {
        public int Starts { get; private set; }

        protected override void Start() => Starts++;
    }

    private sealed class SceneUi : SingletonComponent<SceneUi>
    {
        protected override bool SurvivesSceneChanges => false;
    }
}
