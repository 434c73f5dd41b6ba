/*
 * Checks the visual answer to touch: the shrink and tint of TapFeedback and TapButton, and the
 * sliding knob of ToggleSwitchComponent. Tests call the pointer handlers or state transitions
 * directly, then step the headless host and compare scale, tint and position. Timing tests use
 * frames of 0.01 s so that checkpoints can fall just before and just after an animation ends.
 * Final values are mostly compared exactly, which requires animations to land on their target
 * rather than near it.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.Tests.Helpers;

namespace Velmora.Tests.Panels;

public sealed class TapFeedbackTests
{
    private static readonly PointerEventData Pointer = new(PointerEventData.MousePointerId);

    [Fact]
    public void A_press_shrinks_from_the_initial_scale_in_real_time_and_the_release_takes_longer()
    {
        using var stage = new PanelStage();
        stage.Host.FrameSeconds = 0.01f;
        var (tap, rt) = Tapped(stage, new Vector3(2f, 2f, 1f));
        // With game time stopped, progress can come from unscaled time alone.
        Time.TimeScale = 0f;

        tap.OnPointerDown(Pointer);
        stage.Host.StepSeconds(0.06f);
        Assert.True(rt.Transform.LocalScale.X > 1.94f);
        stage.Host.StepSeconds(0.03f);
        // Pressed scale is 0.97 of the initial one on each axis: 2 × 0.97 = 1.94 and 1 × 0.97 =
        // 0.97. The press is unfinished at 0.06 s and complete by 0.09 s.
        Assert.Equal(new Vector3(1.94f, 1.94f, 0.97f), rt.Transform.LocalScale);

        tap.OnPointerUp(Pointer);
        // Release lasts 0.08 × 1.2 = 0.096 s.
        stage.Host.StepSeconds(0.08f);
        Assert.True(rt.Transform.LocalScale.X < 2f);
        stage.Host.StepSeconds(0.03f);
        Assert.Equal(new Vector3(2f, 2f, 1f), rt.Transform.LocalScale);
        // Set through Time and not through the stage, so the test puts it back itself.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_quick_release_starts_from_the_partly_shrunk_scale_and_ends_exactly_at_the_initial_one()
    {
        using var stage = new PanelStage();
        stage.Host.FrameSeconds = 0.01f;
        var (tap, rt) = Tapped(stage, Vector3.One);
        tap.OnPointerDown(Pointer);
        stage.Host.StepSeconds(0.03f);
        var partly = rt.Transform.LocalScale.X;
        Assert.InRange(partly, 0.97f, 0.9999f);

        // Leaving the object counts as a release, just like lifting the pointer.
        tap.OnPointerExit(Pointer);
        stage.Host.Step();
        // The first release frame may neither drop back towards 0.97 nor pass 1; a release that
        // assumed a full press would jump down here.
        Assert.InRange(rt.Transform.LocalScale.X, partly - 0.0001f, 1f);
        stage.Host.StepSeconds(0.2f);
        Assert.Equal(Vector3.One, rt.Transform.LocalScale);
    }

    [Fact]
    public void A_non_interactable_feedback_stays_pressed_until_it_is_enabled_again()
    {
        using var stage = new PanelStage();
        var (tap, rt) = Tapped(stage, Vector3.One);
        var image = rt.SceneObject.GetComponent<Image>()!;
        tap.OnPointerDown(Pointer);
        stage.Host.StepSeconds(0.2f);
        Assert.Equal(0.12f, image.Tint.A, 4);

        // Disabled before the pointer goes up, so the release that follows is ignored and the
        // scale stays at 0.97.
        tap.SetInteractable(false);
        tap.OnPointerUp(Pointer);
        stage.Host.StepSeconds(0.2f);
        Assert.Equal(0.97f, rt.Transform.LocalScale.X, 4);

        rt.SceneObject.SetActive(false);
        rt.SceneObject.SetActive(true);
        // Reactivating restores scale and tint at once, with no frame stepped in between.
        Assert.Equal(Vector3.One, rt.Transform.LocalScale);
        Assert.Equal(Color.White, image.Tint);
        // The press works on Tint and leaves the image's own Color alone.
        Assert.Equal(new Color(0.2f, 0.6f, 0.9f), image.Color);
    }

    [Fact]
    public void The_overlay_mode_fades_a_dark_cover_in_and_out()
    {
        using var stage = new PanelStage();
        var rt = PanelStage.Rect(stage.Root.Transform, "Chip", 100f, 40f);
        // The option is set in the configuring callback because the overlay already exists when
        // AddComponent returns.
        var tap = rt.SceneObject.AddComponent<TapFeedback>(t => t.useOverlayImage = true);
        var overlay = tap.overlayImage!;
        Assert.Equal("TapOverlay", overlay.SceneObject.Name);
        // The cover lies on the chip and must not catch pointer input meant for it.
        Assert.False(overlay.RaycastTarget);

        tap.OnPointerDown(Pointer);
        stage.Host.StepSeconds(0.2f);
        Assert.Equal(0.12f, overlay.Color.A, 4);
        tap.OnPointerUp(Pointer);
        stage.Host.StepSeconds(0.2f);
        Assert.Equal(0f, overlay.Color.A);
    }

    [Theory]
    [InlineData(true, 0.97f)]
    [InlineData(false, 1f)]
    public void An_instant_button_press_sets_tint_and_scale_in_the_same_frame(bool active, float scale)
    {
        using var stage = new PanelStage();
        var rt = PanelStage.Rect(stage.Root.Transform, "Button", 100f, 40f);
        var image = rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<TestTapButton>();
        // One frame lets the button start up before its state is driven.
        stage.Host.Step();
        if (!active)
        {
            rt.SceneObject.SetActive(false);
        }

        button.Drive(SelectionState.Pressed, instant: true);

        // No frame is stepped after Drive, so an instant transition must apply immediately. On an
        // inactive object it is skipped, leaving scale 1 and the tint untouched.
        Assert.Equal(scale, rt.Transform.LocalScale.X);
        Assert.Equal(active, MathF.Abs(image.Tint.A - 0.12f) < 1e-4f);
    }

    [Fact]
    public void A_button_release_springs_back_over_one_and_fifteen_hundredths_of_the_press()
    {
        using var stage = new PanelStage();
        stage.Host.FrameSeconds = 0.01f;
        var rt = PanelStage.Rect(stage.Root.Transform, "Button", 100f, 40f);
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<TestTapButton>();
        stage.Host.Step();
        // An instant press puts the button at its pressed scale without waiting, so the release is
        // timed from a known start.
        button.Drive(SelectionState.Pressed, instant: true);

        button.Drive(SelectionState.Normal, instant: false);
        stage.Host.StepSeconds(0.07f);
        // The release has to end between 0.07 s and 0.10 s, so these two checkpoints bracket its
        // duration.
        Assert.True(rt.Transform.LocalScale.X < 0.999f);
        stage.Host.StepSeconds(0.03f);
        Assert.Equal(1f, rt.Transform.LocalScale.X);
    }

    [Fact]
    public void A_switch_animated_twice_quickly_ends_at_the_second_value_and_calls_back_each_time()
    {
        using var folder = new TempFolder();
        using var stage = new PanelStage();
        // Preferences go to a temporary folder, and the language manager is in force for this
        // test's flow.
        using var languages = new MultilanguageManager(new PreferenceStore(folder.Path), new CultureInfo("es-ES")).UseInCurrentFlow();
        var root = PanelStage.Rect(stage.Root.Transform, "Switch", 80f, 40f);
        var background = root.SceneObject.AddComponent<Image>();
        var knob = PanelStage.Rect(root.Transform, "Knob", 30f, 30f);
        var on = PanelStage.Rect(root.Transform, "On", 1f, 1f);
        // The On and Off rectangles serve as position markers: the knob travels between x = 20 and
        // x = -20.
        on.AnchoredPosition = new Vector2(20f, 0f);
        var off = PanelStage.Rect(root.Transform, "Off", 1f, 1f);
        off.AnchoredPosition = new Vector2(-20f, 0f);
        var circle = PanelStage.Rect(root.Transform, "Circle", 10f, 10f).SceneObject.AddComponent<Image>();
        var toggle = root.SceneObject.AddComponent<Toggle>();
        var green = new Color(0.2f, 0.8f, 0.4f);
        var grey = new Color(0.6f, 0.6f, 0.6f);
        var toggleSwitch = root.SceneObject.AddComponent<ToggleSwitchComponent>(t =>
        {
            t.backgroundToggleImage = background;
            t.circleToggleRT = knob;
            t.onPosRT = on;
            t.offPosRT = off;
            t.onCircleImage = circle;
            t.onColor = green;
            t.offColor = grey;
        });
        var calls = 0;
        toggleSwitch.setOnCallToggleCallback(() => calls++);

        // The animation reads its target from the toggle, so IsOn is changed before each call.
        toggle.IsOn = true;
        toggleSwitch.ToggleSettingWithAnimation();
        // Stops part-way, so the second animation begins while the first is still moving the knob.
        stage.Host.StepSeconds(0.05f);
        toggle.IsOn = false;
        toggleSwitch.ToggleSettingWithAnimation();
        stage.Host.StepSeconds(0.3f);

        // The interrupted animation reports back too, hence two calls and not one.
        Assert.Equal(2, calls);
        Assert.False(toggleSwitch.isEnabled);
        Assert.Equal(new Vector2(-20f, 0f), knob.AnchoredPosition);
        Assert.Equal(grey, background.Color);
        Assert.Equal(0f, circle.Color.A);

        // Toggle flips the value and applies the whole look at once: knob, background and circle
        // are checked without stepping a frame.
        toggleSwitch.Toggle();
        Assert.True(toggle.IsOn);
        Assert.Equal(new Vector2(20f, 0f), knob.AnchoredPosition);
        Assert.Equal((green, 1f), (background.Color, circle.Color.A));
    }

    private static (TapFeedback, RectTransform) Tapped(PanelStage stage, Vector3 scale)
    {
        var rt = PanelStage.Rect(stage.Root.Transform, "Chip", 100f, 40f);
        // Set before TapFeedback is added, because the scale it finds becomes the initial one that
        // it shrinks from and returns to.
        rt.Transform.LocalScale = scale;
        // A colour other than white lets a test tell the image's Color from its Tint.
        rt.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.6f, 0.9f);
        return (rt.SceneObject.AddComponent<TapFeedback>(), rt);
    }

    /// <summary>A tap button whose state transitions a test can drive.</summary>
    private sealed class TestTapButton : TapButton
    {
        /// <summary>
        /// Exposes the transition directly, so a test picks the state and the instant flag without
        /// simulating pointer events.
        /// </summary>
        public void Drive(SelectionState state, bool instant) => DoStateTransition(state, instant);
    }
}
