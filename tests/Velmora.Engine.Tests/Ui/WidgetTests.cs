/*
 * Drives the interface widgets as a user would and checks their values, events and looks. Each
 * test builds its own UiStage, a headless screen of 400 x 300 whose points count from the
 * bottom-left corner, adds widgets to its root and sends clicks, drags or time through the host.
 * Where a test clicks, it first steps a frame after building the widgets. Listeners collect the
 * events in lists, so their order and number can be checked as well as the final state.
 */
using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Tests.Ui;

public sealed class WidgetTests
{
    [Fact]
    public void Toggles_in_a_group_turn_each_other_off_and_the_last_one_on_stays_on()
    {
        using var stage = new UiStage();
        var group = stage.Root.SceneObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UiFactory.CreateToggle(stage.Root, "Option " + i, new Vector2(120f, 30f));
            // Offsets count from the middle of the screen at (200, 150), so the toggles lie at
            // heights 250, 200 and 150, the first two being the points clicked below.
            t.RectTransform.AnchoredPosition = new Vector2(0f, 100f - (i * 50f));
            t.Group = group;
            return t;
        }).ToArray();
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its rounds; without this copy every listener
            // would report 3.
            var n = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
        }
        stage.Host.Step();

        stage.Host.Click(200f, 250f);
        stage.Host.Click(200f, 200f);
        // The second click on the same toggle must change nothing, since it is the last one on:
        // the list below has no "1:False".
        stage.Host.Click(200f, 200f);

        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        Assert.Equal(["0:True", "0:False", "1:True"], changes);
        Assert.True(toggles[1].Graphic!.Enabled);
        Assert.False(toggles[0].Graphic!.Enabled);

        // With switching off allowed, the same click now leaves the group with no toggle on.
        group.AllowSwitchOff = true;
        stage.Host.Click(200f, 200f);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_slider_takes_the_value_under_the_pointer_in_whole_numbers_and_tells_when_the_drag_ends()
    {
        using var stage = new UiStage();
        var slider = UiFactory.CreateSlider(stage.Root, new Vector2(200f, 20f));
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var values = new List<float>();
        var ended = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        slider.OnDragEnded.AddListener(ended.Add);
        stage.Host.Step();

        // The slider spans x 100..300: a press at 173 is 36.5 %, rounded to 4.
        stage.Host.Click(173f, 150f);
        Assert.Equal(4f, slider.Value);
        // A click without movement sets the value but does not count as a drag.
        Assert.Empty(ended);

        // The pointer stops at 212, 251 and 290, that is at 5.6, 7.55 and 9.5 on the scale, so the
        // last value rounds to 10. The press at 173 gives 4 again and must not be reported twice.
        stage.Drag(new Vector2(173f, 150f), new Vector2(290f, 150f), steps: 3);
        Assert.Equal(10f, slider.Value);
        Assert.Equal([10f], ended);
        Assert.Equal(4f, values[0]);
        Assert.Equal(values.Distinct().Count(), values.Count);
        // The fill reaches the handle.
        Assert.Equal(slider.HandleRect!.WorldRect.Center.X, slider.FillRect!.WorldRect.XMax, 2);
    }

    [Fact]
    public void Named_states_play_as_tweens_and_announce_their_end()
    {
        using var stage = new UiStage();
        // The sheet starts one full height below the screen, the place to which the exit state
        // returns it.
        var panel = UiStage.Place(stage.Root, "Sheet", 0f, -300f, 400f, 300f);
        var animator = panel.SceneObject.AddComponent<StateAnimator>();
        animator
            .DefineState("EnterAnimation", a => a.RectTransform.AnchorMoveYTo(0f, 0.2f).WithEase(Ease.Linear))
            .DefineState("ExitAnimation", a => a.RectTransform.AnchorMoveYTo(-300f, 0.2f).WithEase(Ease.Linear));
        var ended = new List<string>();
        animator.OnStateEnded.AddListener(ended.Add);
        // Hides the sheet only when the exit has ended; doing so when it starts would hide the
        // movement.
        animator.OnStateEnded.AddListener(name =>
        {
            if (name == "ExitAnimation")
            {
                panel.SceneObject.SetActive(false);
            }
        });

        animator.Play("EnterAnimation");
        stage.Host.StepSeconds(0.1f);
        // Half of the 0.2 seconds on a linear ease is half the way, -150; the comparison rounds to
        // whole units because frames need not land exactly there.
        Assert.Equal(-150f, panel.AnchoredPosition.Y, 0);
        Assert.Equal("EnterAnimation", animator.CurrentState);
        stage.Host.StepSeconds(0.15f);
        Assert.Equal(0f, panel.AnchoredPosition.Y);
        animator.Play("ExitAnimation");
        stage.Host.StepSeconds(0.25f);

        Assert.Equal(["EnterAnimation", "ExitAnimation"], ended);
        Assert.False(panel.SceneObject.ActiveSelf);
        // The capture starts just before the undefined state is played, which must be logged by
        // name and not throw.
        using var log = new LogCapture();
        animator.Play("OpenRenameAnimation");
        Assert.Contains(log.Entries, e => e.Message.Contains("OpenRenameAnimation", StringComparison.Ordinal));
    }

    [Fact]
    public void The_colour_picker_picks_saturation_value_and_hue_and_reports_only_user_picks()
    {
        using var stage = new UiStage();
        var picker = ColorPicker.Create(stage.Root, new Vector2(200f, 200f));
        var picked = new List<Color>();
        picker.OnColorChanged.AddListener(picked.Add);
        stage.Host.Step();

        // Setting a colour from code moves the picker without an event. Blue has a hue of 240 of
        // 360 degrees, which is 2/3.
        picker.SetColor(new Color(0f, 0f, 1f));
        Assert.Empty(picked);
        Assert.Equal(2f / 3f, picker.Hsv.H, 3);

        // The square spans x 100..~268 and y 50..250: its top-right corner is the pure hue.
        var area = picker.Area!.RectTransform.WorldRect;
        // Half a unit inside the corner keeps the click on the square; saturation and value are
        // then almost 1, hence the coarse comparison.
        stage.Host.Click(area.XMax - 0.5f, area.YMax - 0.5f);
        Assert.Single(picked);
        Assert.Equal(0f, picked[0].R, 1);
        Assert.Equal(1f, picked[0].B, 1);

        var strip = picker.HueStrip!.RectTransform.WorldRect;
        // The bottom end of the strip is red. Picking a hue keeps saturation and value, so the
        // square's marker must stay in its corner.
        stage.Host.Click(strip.Center.X, strip.YMin + 0.5f);
        Assert.Equal(2, picked.Count);
        Assert.Equal(1f, picked[1].R, 1);
        Assert.Equal(0f, picked[1].G, 1);
        Assert.Equal(new Vector2(1f, 1f), picker.AreaMarker!.AnchorMin, new ToleranceComparer(0.01f));
    }

    [Fact]
    public void Interface_tweens_move_size_and_fade_and_stop_with_their_target()
    {
        using var stage = new UiStage();
        var panel = UiStage.Box(stage.Root, "Panel", 0f, 0f, 100f, 100f);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        panel.RectTransform.SizeDeltaTo(new Vector2(200f, 50f), 0.1f).WithEase(Ease.Linear);
        // The group's alpha and the image's own colour alpha are separate values, so both fades
        // run side by side and end at 0 and 0.5.
        group.FadeTo(0f, 0.1f).WithEase(Ease.Linear);
        panel.FadeTo(0.5f, 0.1f).WithEase(Ease.Linear);
        panel.RectTransform.AnchorMoveTo(new Vector2(50f, 60f), 0.1f).WithEase(Ease.Linear);

        // Twice the length of the tweens, so all four have ended and the targets can be compared
        // exactly.
        stage.Host.StepSeconds(0.2f);

        Assert.Equal(new Vector2(200f, 50f), panel.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(50f, 60f), panel.RectTransform.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.5f, panel.Color.A);
    }

    /// <summary>
    /// Treats two points as equal when they lie no further apart than the tolerance.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Points that count as equal must share a hash code, and nearness gives no way to group
        /// them, so one constant serves all.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
