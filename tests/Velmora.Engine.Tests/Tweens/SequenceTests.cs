/*
 * Drives sequences by hand-fed time steps and checks when their steps start, finish and call back.
 * A sequence is built by chaining calls on one taken from the manager, takes over the tweens given
 * to it, and moves only when the manager is updated. The timeline test records its events through
 * Watched and Run, which share the events list and the clock; the others capture local variables.
 * Several tests use steps that end exactly on a boundary or far beyond it, because ordering and
 * looping are decided there.
 */
using Velmora.Engine.Tweens;

namespace Velmora.Engine.Tests.Tweens;

public class SequenceTests
{
    private readonly TweenManager manager = new();
    private readonly List<string> events = [];
    /// <summary>
    /// Time at the end of the current frame, set by Run and read by callbacks when they fire, not
    /// when they are built.
    /// </summary>
    private float clock;

    [Fact]
    public void Append_join_insert_interval_and_callbacks_play_in_timeline_order()
    {
        // Resulting timeline: A runs 0 to 1, B joins it at 0 and ends at 0.5, the interval reaches
        // 1.5, where the callback fires and C begins, ending at 2.5. D and the early callback sit
        // at absolute times 0.25 and 0.1, and inserting them does not move the append position.
        var sequence = manager.Sequence()
            .Append(Watched("A", 1f))
            .Join(Watched("B", 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => events.Add($"callback at {clock:0.00}"))
            .Append(Watched("C", 1f))
            .Insert(0.25f, Watched("D", 0.5f))
            .InsertCallback(0.1f, () => events.Add($"early callback at {clock:0.00}"))
            .OnComplete(() => events.Add($"sequence done at {clock:0.00}"));

        Assert.Equal(2.5f, sequence.Duration);
        // Sixty frames make three seconds, half a second more than the sequence needs, so any
        // event repeated after the end would show up in the list.
        Run(0.05f, 60);

        // Starts show 0.05 because the first frame has already advanced the clock. At 1.50 the
        // callback precedes C, as it was appended first.
        Assert.Equal(
            [
                "A starts at 0.05", "B starts at 0.05",
                "early callback at 0.10",
                "D starts at 0.25",
                "B done at 0.50",
                "D done at 0.75",
                "A done at 1.00",
                "callback at 1.50",
                "C starts at 1.50",
                "C done at 2.50",
                "sequence done at 2.50",
            ],
            events);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Everything_a_long_step_passes_happens_in_timeline_order_within_that_step()
    {
        var value = 0f;
        // Both tweens write the same variable, so a wrong order inside the step would change the
        // recorded numbers. The second tween must read its start value only when its turn comes,
        // which gives 1 and not 0.
        manager.Sequence()
            .Append(manager.To(() => value, v => value = v, 1f, 0.5f).OnComplete(() => events.Add("to 1 done at " + value)))
            .AppendCallback(() => events.Add("callback sees " + value))
            .Append(manager.To(() => value, v => value = v, 3f, 0.5f).OnStart(() => events.Add("to 3 starts from " + value)))
            .OnComplete(() => events.Add("done at " + value));

        // One step of five seconds passes the whole one-second timeline at once.
        manager.Update(5f, 0f);

        Assert.Equal(["to 1 done at 1", "callback sees 1", "to 3 starts from 1", "done at 3"], events);
    }

    [Fact]
    public void Tweens_joined_to_a_leading_interval_run_during_it_and_only_the_completion_waits()
    {
        var alpha = 0f;
        var interactable = false;
        // Join lines a tween up with the start of the step appended last, here the interval, so
        // the fade begins at 0 and the timeline still lasts 0.5 seconds.
        manager.Sequence()
            .AppendInterval(0.5f)
            .Join(manager.To(() => alpha, v => alpha = v, 1f, 0.25f).WithEase(Ease.Linear))
            .OnComplete(() => interactable = true);

        manager.Update(0.25f, 0f);
        Assert.Equal(1f, alpha);
        Assert.False(interactable);

        manager.Update(0.25f, 0f);
        Assert.True(interactable);
    }

    [Fact]
    public void An_ease_on_the_sequence_bends_its_whole_timeline()
    {
        var x = 0f;
        manager.Sequence()
            .Append(manager.To(() => x, v => x = v, 10f, 1f).WithEase(Ease.Linear))
            .WithEase(Ease.OutQuad);

        manager.Update(0.5f, 0f);

        // OutQuad maps half the time to 0.75 of the timeline, and the linear inner tween turns
        // that into 7.5.
        Assert.Equal(7.5f, x, 0.001f);
    }

    [Fact]
    public void A_back_eased_sequence_overshoots_its_end_and_settles_on_it()
    {
        var y = -500f;
        var seen = new List<float>();
        // OutBack pushes the sequence's progress above 1 before it ends. The inner tween has to
        // carry on past its own end for this to be visible; if it were held there, y would never
        // rise above 0.
        manager.Sequence()
            .Append(manager.To(() => y, v => y = v, 0f, 0.35f).WithEase(Ease.Linear))
            .WithEase(Ease.OutBack)
            .OnUpdate(() => seen.Add(y));

        // Twenty frames cover the duration, and the five extra ones allow for rounding in the
        // summed steps.
        Run(0.35f / 20f, 25);

        Assert.True(seen.Max() > 0f, "the panel should pass its home");
        Assert.Equal(0f, y, 0.0001f);
    }

    [Fact]
    public void A_back_in_eased_sequence_first_moves_away_from_its_end()
    {
        var y = 0f;
        var seen = new List<float>();
        manager.Sequence()
            .Append(manager.To(() => y, v => y = v, -500f, 0.35f).WithEase(Ease.Linear))
            .WithEase(Ease.InBack)
            .OnUpdate(() => seen.Add(y));

        Run(0.35f / 20f, 25);

        // InBack begins with negative progress. The tween runs from 0 towards −500, so going
        // backwards from its start gives values above 0.
        Assert.True(seen.Max() > 0f, "the panel should first move away from the edge");
        Assert.Equal(-500f, y, 0.0001f);
    }

    [Fact]
    public void An_endless_restarting_sequence_replays_from_its_first_step_each_cycle()
    {
        var phase = 0f;
        var cycles = 0;
        var sequence = manager.Sequence()
            .Append(manager.To(() => phase, v => phase = v, 1f, 1f).WithEase(Ease.Linear))
            .Append(manager.To(() => phase, v => phase = v, 2f, 0.5f).WithEase(Ease.Linear))
            .AppendCallback(() => cycles++)
            .WithLoops(Tween.Infinite);
        var samples = new List<float>();

        // Fourteen quarter seconds make 3.5 seconds, which is two full cycles of 1.5 seconds and
        // half a second of the third.
        for (var i = 0; i < 14; i++)
        {
            manager.Update(0.25f, 0f);
            samples.Add(phase);
        }

        // The sixth sample falls exactly on the end of a cycle and reads 0, not 2: the time left
        // over is zero, but the next cycle has already begun and put the first tween back at its
        // start.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1.5f, 0f, 0.25f, 0.5f, 0.75f, 1f, 1.5f, 0f, 0.25f, 0.5f], samples);
        Assert.Equal(2, cycles);
        Assert.True(sequence.IsActive);
    }

    [Fact]
    public void A_sequence_inside_an_endless_sequence_replays_with_it_including_delayed_steps()
    {
        var alpha = 1f;
        var size = 1f;
        var steps = new List<string>();
        var inner = manager.Sequence()
            .Append(manager.To(() => alpha, v => alpha = v, 0f, 1f).WithEase(Ease.Linear))
            .Join(manager.To(() => size, v => size = v, 2f, 1f).WithEase(Ease.Linear))
            .AppendCallback(() => steps.Add("inner end"));
        // One cycle lasts two seconds: one for the inner sequence, half for the delay and half for
        // the fade back to 1.
        manager.Sequence()
            .Append(inner)
            .Append(manager.To(() => alpha, v => alpha = v, 1f, 0.5f).WithEase(Ease.Linear).WithDelay(0.5f))
            .AppendCallback(() => steps.Add("cycle end"))
            .WithLoops(Tween.Infinite);

        manager.Update(0.5f, 0f);
        Assert.Equal((0.5f, 1.5f), (alpha, size));
        manager.Update(1f, 0f);
        // At 1.5 seconds the delay has just run out, so alpha still holds the 0 left by the inner
        // sequence.
        Assert.Equal((0f, 2f), (alpha, size));
        manager.Update(0.25f, 0f);
        Assert.Equal(0.5f, alpha, 0.0001f);
        manager.Update(0.5f, 0f);

        // The total is 2.25 seconds, a quarter second into the second cycle. No step tweens size
        // back to 1, so 1.25 shows that a replay starts again from the value first read.
        Assert.Equal((0.75f, 1.25f), (alpha, size));
        Assert.Equal(["inner end", "cycle end"], steps);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_in_reverse_without_repeating_its_callbacks_backwards()
    {
        var x = 0f;
        var calls = 0;
        manager.Sequence()
            .Append(manager.To(() => x, v => x = v, 4f, 1f).WithEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .WithLoops(3, LoopType.Yoyo);

        manager.Update(1.5f, 0f);
        // At 1.5 seconds the second cycle is halfway back from 4 to 0. At 2.25 the third, forward
        // again, has covered a quarter and reads 1.
        Assert.Equal(2f, x, 0.001f);
        manager.Update(0.75f, 0f);
        Assert.Equal(1f, x, 0.001f);
        manager.Update(1.75f, 0f);

        Assert.Equal(4f, x);
        // Three cycles give two calls: the callback fires at the end of the first and the third,
        // and is skipped on the way back.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_sway_played_floor_t_over_2_times_yoyo_ends_back_where_it_started_for_even_counts()
    {
        var x = 1f;
        // The loop belongs to the inner tween, so the sequence must count both of its two-second
        // cycles as length; otherwise it would end at 8 instead of returning to 1.
        manager.Sequence()
            .Append(manager.To(() => x, v => x = v, 8f, 2f).WithEase(Ease.InOutSine).WithLoops(2, LoopType.Yoyo));

        manager.Update(2f, 0f);
        Assert.Equal(8f, x, 0.001f);
        manager.Update(1f, 0f);
        Assert.Equal(4.5f, x, 0.001f);
        manager.Update(1f, 0f);
        Assert.Equal(1f, x, 0.001f);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_and_callbacks()
    {
        var y = 0f;
        var calls = new List<string>();
        var sequence = manager.Sequence()
            .Append(manager.To(() => y, v => y = v, 10f, 1f).WithEase(Ease.Linear).OnComplete(() => calls.Add("tween")))
            .AppendCallback(() => calls.Add("callback"))
            .OnComplete(() => calls.Add("sequence"));
        manager.Update(0.5f, 0f);

        sequence.Kill();
        manager.Update(1f, 0f);

        // The value stays where the half-second step left it, and not even the inner tween's own
        // completion runs.
        Assert.Equal(5f, y);
        Assert.Empty(calls);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_runs_the_rest_of_its_timeline()
    {
        var y = 0f;
        var calls = new List<string>();
        var sequence = manager.Sequence()
            .Append(manager.To(() => y, v => y = v, 10f, 1f).OnComplete(() => calls.Add("tween")))
            .AppendCallback(() => calls.Add("callback"))
            .OnComplete(() => calls.Add("sequence"));

        // Killed before any update, so completing has to start and finish each step itself, in
        // timeline order.
        sequence.Kill(complete: true);

        Assert.Equal(10f, y);
        Assert.Equal(["tween", "callback", "sequence"], calls);
    }

    [Fact]
    public void A_tween_inside_a_sequence_leaves_its_manager_and_is_controlled_by_the_sequence()
    {
        var y = 0f;
        var inner = manager.To(() => y, v => y = v, 1f, 1f);
        var sequence = manager.Sequence().Append(inner);

        // Only the sequence is counted, since the manager gives up the inner tween. If both drove
        // it, the tween would advance twice per update.
        Assert.Equal(1, manager.ActiveCount);
        Assert.Throws<InvalidOperationException>(() => inner.Kill());
        Assert.Throws<ArgumentException>(() => manager.Sequence().Append(inner));
        manager.Update(0.1f, 0f);
        // Steps can be added until the first update; after that the timeline is fixed and further
        // building throws.
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }

    /// <summary>
    /// Makes a tween that logs its start and end under a name. Each call has its own captured
    /// value, so overlapping tweens do not disturb one another.
    /// </summary>
    private Tweener<float> Watched(string name, float duration)
    {
        var value = 0f;
        return manager.To(() => value, v => value = v, 1f, duration)
            .OnStart(() => events.Add($"{name} starts at {clock:0.00}"))
            .OnComplete(() => events.Add($"{name} done at {clock:0.00}"));
    }

    private void Run(float delta, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Set before the update so that callbacks fired inside it see this frame's end time.
            // Multiplying instead of adding keeps rounding errors from building up over the
            // frames.
            clock = (i + 1) * delta;
            manager.Update(delta, delta);
        }
    }
}
