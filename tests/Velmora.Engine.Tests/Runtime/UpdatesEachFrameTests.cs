using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Runtime;

/// <summary>A component may stop being called each frame while its Update has nothing to do, and start again.</summary>
public class UpdatesEachFrameTests
{
    private sealed class Ticker : Component
    {
        public List<string> Log { get; set; } = [];

        public bool Ticking
        {
            get => UpdatesEachFrame;
            set => UpdatesEachFrame = value;
        }

        /// <summary>Turns its own Update off from inside it.</summary>
        public bool StopsItself { get; set; }

        protected override void Update()
        {
            Log.Add(Name);
            if (StopsItself)
            {
                UpdatesEachFrame = false;
            }
        }
    }

    [Fact]
    public void An_update_turned_off_is_skipped_through_disable_enable_and_copies_and_turned_on_runs_from_the_next_frame_after_the_others()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var idle = new SceneObject("Idle").AddComponent<Ticker>(t => { t.Log = log; t.Ticking = false; });
        new SceneObject("Busy").AddComponent<Ticker>(t => t.Log = log);
        var once = new SceneObject("Once").AddComponent<Ticker>(t => { t.Log = log; t.StopsItself = true; });

        host.Step();
        idle.Enabled = false;
        idle.Enabled = true;
        idle.SceneObject.SetActive(false);
        idle.SceneObject.SetActive(true);
        host.Step();
        var copy = SceneObject.Instantiate(idle.SceneObject).GetComponent<Ticker>()!;
        copy.Name = "Copy";
        host.Step();
        Assert.Equal(["Busy", "Once", "Busy", "Busy"], log);

        log.Clear();
        idle.Ticking = true;
        once.Ticking = true;
        host.Step();
        host.Step();
        idle.Enabled = false;
        host.Step();
        Assert.Equal(["Busy", "Idle", "Once", "Busy", "Idle", "Busy"], log);
        Assert.False(copy.Ticking);
    }

    [Fact]
    public void An_update_turned_on_by_another_component_during_the_pass_waits_for_the_next_frame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var late = new SceneObject("Late").AddComponent<Ticker>(t => { t.Log = log; t.Ticking = false; });
        // Started after the ticker, so it runs after it in the pass and turns it on when its turn has passed.
        new SceneObject("Waker").AddComponent<ActionComponent>(a => a.OnUpdate = () =>
        {
            log.Add("wake");
            late.Ticking = true;
        });

        host.Step();
        host.Step();

        // The second frame runs it after the waker: turned on, it joins the end of the pass.
        Assert.Equal(["wake", "wake", "Late"], log);
    }
}
