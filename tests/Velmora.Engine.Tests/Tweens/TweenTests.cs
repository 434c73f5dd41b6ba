/*
 * Covers single tweens: blending by value type, start and delay, loops, killing, the two clocks
 * and callback errors. Tests create tweens on a private manager, configure them by chaining, and
 * then advance time with Update, whose first argument is scaled time and second unscaled time.
 * Nothing moves between updates except through Kill or Complete, which act at once. Values are
 * held in captured locals that getter and setter share, so a test can also change them behind the
 * tween's back.
 */
using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Tweens;

namespace Velmora.Engine.Tests.Tweens;

public class TweenTests
{
    private readonly TweenManager manager = new();

    [Fact]
    public void A_loading_label_counts_whole_percents_at_every_step_and_completes_on_the_last()
    {
        var percent = 0;
        var labels = new List<string>();
        var completed = 0;
        manager.To(() => percent, p => { percent = p; labels.Add(p + "%"); }, 30, 0.2f)
            .WithEase(Ease.Linear)
            .OnComplete(() => completed++);

        Step(0.05f, 5);

        // Each frame adds a quarter of 30: 7.5, 15, 22.5 and 30. The halves go up to 8 and 23,
        // where rounding to even would give 22. The fifth frame adds no label because the tween
        // has already ended.
        Assert.Equal(["8%", "15%", "23%", "30%"], labels);
        Assert.Equal(1, completed);
        Assert.Equal(0, manager.ActiveCount);
    }

    [Fact]
    public void Vector_and_colour_tweens_blend_every_component()
    {
        var position = new Vector3(0f, 0f, -1f);
        var anchored = new Vector2(0f, -165f);
        var colour = new Vector4(1f, 1f, 1f, 0f);
        manager.To(() => position, v => position = v, new Vector3(4f, 8f, -1f), 1f).WithEase(Ease.Linear);
        manager.To(() => anchored, v => anchored = v, Vector2.Zero, 1f).WithEase(Ease.Linear);
        manager.To(() => colour, v => colour = v, new Vector4(1f, 1f, 1f, 0.33f), 1f).WithEase(Ease.Linear);

        manager.Update(0.5f, 0f);

        // Half time with a linear ease is the midpoint of each component; components whose start
        // equals their end, such as z, must not drift.
        Assert.Equal(new Vector3(2f, 4f, -1f), position);
        Assert.Equal(new Vector2(0f, -82.5f), anchored);
        Assert.Equal(0.165f, colour.W, 0.0001f);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends_and_callbacks_run_in_order()
    {
        var value = 0f;
        var events = new List<string>();
        manager.To(() => value, v => value = v, 10f, 1f)
            .WithEase(Ease.Linear)
            .WithDelay(0.5f)
            .OnStart(() => events.Add("start at " + value))
            .OnUpdate(() => events.Add("update"))
            .OnComplete(() => events.Add("complete at " + value));

        manager.Update(0.25f, 0f);
        // Changed during the delay, so a start value read when the tween was created would give 0
        // and the later checks would fail.
        value = 4f;
        manager.Update(0.25f, 0f);
        manager.Update(0.5f, 0f);
        // Half of the way from 4 to 10 is 7.
        Assert.Equal(7f, value);
        manager.Update(0.5f, 0f);

        // The first update event belongs to the step that ends the delay: the tween starts there
        // with no time left over and still writes its start value.
        Assert.Equal(["start at 4", "update", "update", "update", "complete at 10"], events);
    }

    [Fact]
    public void From_gives_the_start_value_instead_of_the_getter()
    {
        var y = 0f;
        // Getter and end value are both 0, so without From the tween would stand still; halfway
        // from −1500 to 0 is −750.
        manager.To(() => y, v => y = v, 0f, 0.35f).From(-1500f).WithEase(Ease.Linear);

        manager.Update(0.175f, 0f);

        Assert.Equal(-750f, y, 0.001f);
    }

    [Fact]
    public void A_zero_second_tween_lands_on_its_end_at_the_next_update()
    {
        var y = 3f;
        var done = false;
        manager.To(() => y, v => y = v, 0f, 0f).OnComplete(() => done = true);
        // Creating the tween writes nothing, even with no duration. The end value arrives with the
        // first update, which must not divide by the zero length.
        Assert.Equal(3f, y);

        manager.Update(0.016f, 0.016f);

        Assert.Equal(0f, y);
        Assert.True(done);
    }

    /// <summary>
    /// A cycle lasts one second. For Yoyo, 1.25 is a quarter into the way back and reads 0.75, and
    /// an even count ends at 0 while an odd one ends at 1. A count of 0 behaves like 1. Times
    /// beyond the last cycle hold the final value.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 1.5f, 0.5f, false)]
    [InlineData(3, LoopType.Restart, 2.25f, 0.25f, false)]
    [InlineData(3, LoopType.Restart, 3f, 1f, true)]
    [InlineData(2, LoopType.Yoyo, 0.75f, 0.75f, false)]
    [InlineData(2, LoopType.Yoyo, 1.25f, 0.75f, false)]
    [InlineData(2, LoopType.Yoyo, 1.75f, 0.25f, false)]
    [InlineData(2, LoopType.Yoyo, 2.5f, 0f, true)]
    [InlineData(3, LoopType.Yoyo, 2.5f, 0.5f, false)]
    [InlineData(3, LoopType.Yoyo, 3f, 1f, true)]
    [InlineData(0, LoopType.Yoyo, 1f, 1f, true)]
    [InlineData(1, LoopType.Yoyo, 1f, 1f, true)]
    [InlineData(Tween.Infinite, LoopType.Restart, 10.25f, 0.25f, false)]
    [InlineData(Tween.Infinite, LoopType.Yoyo, 11.25f, 0.75f, false)]
    public void Loops_restart_or_go_back_and_forth_and_complete_after_their_last_cycle(
        int loops, LoopType type, float time, float expected, bool complete)
    {
        var value = 0f;
        var completions = 0;
        var tween = manager.To(() => value, v => value = v, 1f, 1f)
            .WithEase(Ease.Linear)
            .WithLoops(loops, type)
            .OnComplete(() => completions++);

        // Eight equal steps reach the time asked for. In the case of 10.25 seconds each step is
        // about 1.28 seconds, longer than a cycle, so a single step also has to cross loop
        // boundaries.
        Step(time / 8f, 8);

        Assert.Equal(expected, value, 0.0001f);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(!complete, tween.IsActive);
    }

    [Fact]
    public void Killing_stops_the_tween_where_it_is_and_never_runs_its_completion()
    {
        var value = 0f;
        var completed = false;
        var tween = manager.To(() => value, v => value = v, 1f, 1f).WithEase(Ease.Linear).OnComplete(() => completed = true);
        manager.Update(0.5f, 0f);

        tween.Kill();
        manager.Update(1f, 0f);

        Assert.Equal(0.5f, value);
        Assert.False(completed);
        Assert.False(tween.IsActive);
        // A killed tween is inactive but not complete; the two states are separate, and only
        // reaching the end sets the second.
        Assert.False(tween.IsComplete);
        Assert.Equal(0, manager.ActiveCount);
    }

    [Fact]
    public void Killing_with_completion_jumps_to_the_end_and_completes_once()
    {
        var value = 0f;
        var completions = 0;
        var tween = manager.To(() => value, v => value = v, 1f, 1f).OnComplete(() => completions++);

        tween.Kill(complete: true);
        // The second call and the update after it must have no effect, as the completion count of
        // 1 confirms.
        tween.Kill(complete: true);
        manager.Update(1f, 0f);

        Assert.Equal(1f, value);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Completing_an_endless_loop_ends_it_at_the_end_of_a_forward_cycle()
    {
        var value = 0f;
        var completed = false;
        var tween = manager.To(() => value, v => value = v, 360f, 2f)
            .WithEase(Ease.Linear)
            .WithLoops(Tween.Infinite, LoopType.Yoyo)
            .OnComplete(() => completed = true);
        // Half a second into the backward cycle, the value is 270 and falling.
        manager.Update(2.5f, 0f);

        tween.Complete();

        // Completing an endless yoyo picks the far end, 360, and not the 0 at which the current
        // backward cycle would finish.
        Assert.Equal(360f, value);
        Assert.True(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens()
    {
        var panel = new object();
        var other = new object();
        var panelY = 0f;
        var panelAlpha = 0f;
        var otherY = 0f;
        var completions = new List<string>();
        manager.To(() => panelY, v => panelY = v, -165f, 0.1f).WithTarget(panel).OnComplete(() => completions.Add("panel slide"));
        manager.To(() => panelAlpha, v => panelAlpha = v, 1f, 0.1f).WithTarget(panel).OnComplete(() => completions.Add("panel fade"));
        manager.To(() => otherY, v => otherY = v, -165f, 0.1f).WithTarget(other).OnComplete(() => completions.Add("other"));
        manager.Update(0.05f, 0f);
        Assert.True(manager.IsTweening(panel));

        // The return value is the number of tweens stopped, here the slide and the fade.
        Assert.Equal(2, manager.Kill(panel));
        manager.Update(0.05f, 0f);

        Assert.Equal(["other"], completions);
        Assert.False(manager.IsTweening(panel));
        Assert.Equal(-165f, otherY);
        // The slide was halfway through its time when killed, so it rests short of its end and the
        // next update does not move it.
        Assert.True(panelY > -165f);
    }

    [Fact]
    public void Killing_by_target_with_completion_finishes_them_and_kill_all_stops_the_rest()
    {
        var target = new object();
        var a = 0f;
        var b = 0f;
        var completions = 0;
        manager.To(() => a, v => a = v, 5f, 1f).WithTarget(target).OnComplete(() => completions++);
        var loose = manager.To(() => b, v => b = v, 5f, 1f).OnComplete(() => completions++);

        manager.Kill(target, complete: true);
        Assert.Equal(5f, a);
        Assert.Equal(1, completions);

        // Only the loose tween is left to count, because the targeted one was already finished by
        // the call before.
        Assert.Equal(1, manager.KillAll());
        Assert.False(loose.IsActive);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_killed_from_its_own_update_callback_stops_before_completing()
    {
        var value = 0f;
        var completed = false;
        // Declared first so that the callback can refer to the tween it belongs to. It is assigned
        // by the time Update runs the callback, which is why the null check can be suppressed.
        Tween? tween = null;
        tween = manager.To(() => value, v => value = v, 1f, 0.1f)
            .OnUpdate(() => tween!.Kill())
            .OnComplete(() => completed = true);

        // One second exceeds the whole 0.1-second tween, so the update callback and the completion
        // are due in the same step; the kill between them has to cancel the second.
        manager.Update(1f, 0f);

        Assert.False(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Scaled_tweens_wait_while_time_is_stopped_and_unscaled_tweens_play_on()
    {
        var scaled = 0f;
        var unscaled = 0f;
        manager.To(() => scaled, v => scaled = v, 1f, 1f).WithEase(Ease.Linear);
        manager.To(() => unscaled, v => unscaled = v, 1f, 1f).WithEase(Ease.Linear).WithUnscaledTime();

        // Scaled time stands still here while unscaled time moves on by 0.25. After the next
        // update both clocks total 0.5, reached in different ways.
        manager.Update(0f, 0.25f);
        manager.Update(0.5f, 0.25f);

        Assert.Equal(0.5f, scaled);
        Assert.Equal(0.5f, unscaled);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_wait()
    {
        var calls = 0;
        manager.DelayedCall(0.8f, () => calls++);

        // Seven steps make 0.7 seconds, just short of the wait. The five after it go well past
        // 0.8, so a call that repeated would be counted.
        Step(0.1f, 7);
        Assert.Equal(0, calls);
        Step(0.1f, 5);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_tween_made_during_an_update_starts_with_the_next_one()
    {
        var value = 0f;
        // The call is due in the first update and creates the tween while the manager is going
        // through its tweens. The new tween must receive none of that step's time, or it would
        // already read 0.5.
        manager.DelayedCall(0f, () => manager.To(() => value, v => value = v, 1f, 1f).WithEase(Ease.Linear));

        manager.Update(0.5f, 0f);
        Assert.Equal(0f, value);
        manager.Update(0.5f, 0f);

        Assert.Equal(0.5f, value);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_stops_only_its_own_tween()
    {
        var value = 0f;
        using var capture = new LogCapture();
        // Made before the healthy tween, so its exception is thrown while the other is still
        // waiting for its turn in the same update.
        var faulty = manager.To(() => 0f, _ => { }, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        manager.To(() => value, v => value = v, 1f, 1f).WithEase(Ease.Linear);

        manager.Update(0.5f, 0f);

        Assert.False(faulty.IsActive);
        Assert.Equal(0.5f, value);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Shorter_way_rotation_turns_through_the_nearer_side()
    {
        var euler = new Vector3(0f, 0f, 350f);
        manager.To(() => euler, v => euler = v, new Vector3(0f, 0f, 10f), 1f, TweenInterpolation.EulerShortest).WithEase(Ease.Linear);

        manager.Update(0.5f, 0f);

        // From 350 to 10 the short way is +20, so the midpoint is 360, which is not wrapped to 0.
        // A plain blend would pass through 180.
        Assert.Equal(360f, euler.Z, 0.001f);
    }

    /// <summary>
    /// Feeds the same delta to both clocks, so callers need not care which of them a tween follows.
    /// </summary>
    private void Step(float delta, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            manager.Update(delta, delta);
        }
    }
}
