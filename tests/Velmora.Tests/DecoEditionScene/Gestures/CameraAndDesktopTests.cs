/*
 * Drives the editor's zoom mode, its buttons and tooltip, and the desktop wheel and Ctrl-drag
 * through scripted input, then checks the camera, the element records and the undo count. Tests
 * open a project, usually with one element at (5, 5), play a script whose lines start with a frame
 * number, and step the host where something needs time to finish. Pinch writes two-finger scripts,
 * and WorldUnder tells which world point lies under a window pixel, so a test can compare it
 * before and after a zoom. A notch of the wheel is expected to act like two fingers spreading from
 * 200 to 220 pixels.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Velmora.DecoEditionScene;
using Velmora.Engine.Device;

namespace Velmora.Tests.DecoEditionScene.Gestures;

/// <summary>Zoom mode's pinch and pan, leaving it, its introduction, and the desktop's two-finger forms, by input scripts.</summary>
public sealed class CameraAndDesktopTests : IDisposable
{
    /// <summary>
    /// A fresh world for each test, since xUnit creates a new instance of the class per test and
    /// disposes it afterwards.
    /// </summary>
    private readonly GestureWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>Two fingers about a screen point (window pixels), their distance growing by <paramref name="spreadPerFrame"/> pixels a frame.</summary>
    private static string Pinch(Vector2 pivot, float startDistance, float spreadPerFrame, int frames, bool lift = false)
    {
        var script = new StringBuilder();
        // Step 0 puts the fingers down in frame 1 and the moves follow in frames 2 to frames + 1.
        // With lift, one more step releases them; Math.Min holds the distance there, so lifting
        // adds no spread. A start of 200 growing by 30 over 10 frames ends at 500.
        for (var i = 0; i <= frames + (lift ? 1 : 0); i++)
        {
            var half = (startDistance + (spreadPerFrame * Math.Min(i, frames))) / 2f;
            var phase = i == 0 ? "touchdown" : i > frames ? "touchup" : "touchmove";
            // The invariant culture keeps a decimal point in the script whatever the machine's
            // locale. Fingers may leave the window: a pivot at x 250 with a distance of 1400 puts
            // finger 0 at -450.
            script.AppendLine(CultureInfo.InvariantCulture, $"{1 + i} {phase} 0 {pivot.X - half:0.###} {pivot.Y:0.###}");
            script.AppendLine(CultureInfo.InvariantCulture, $"{1 + i} {phase} 1 {pivot.X + half:0.###} {pivot.Y:0.###}");
        }
        return script.ToString();
    }

    private Vector3 WorldUnder(Vector2 windowPixel) =>
        w.MainCamera.ScreenToWorldPoint(new Vector3(windowPixel.X, GestureWorld.Height - windowPixel.Y, 0f));

    public static TheoryData<float, float, int, float, bool> Pinches => new()
    {
        // start size, pixels of spread per frame, frames, size expected, the point under the pivot stays (a view taller
        // than the pan area is centred on it, which moves that point)
        { 35f, 30f, 10, 35f - (0.9f * 10f), false },
        { 35f, -15f, 10, 35f, false },
        { 20f, 60f, 20, 10f, true },
        { 25f, -15f, 10, 29.5f, false },
        { 30f, 1f, 5, 30f - (0.03f * 5f), false },
        { 20f, 10f, 5, 20f, true },
        { 20f, 11f, 5, 20f - (0.33f * 5f), true },
    };

    [Theory]
    [MemberData(nameof(Pinches))]
    public void A_pinch_in_zoom_mode_zooms_about_the_fingers_midpoint_within_10_to_35_past_its_dead_zone(float size, float spread, int frames, float expected, bool pivotStays)
    {
        w.Open((5f, 5f, 4f, 0, 0));
        w.MainCamera.OrthographicSize = size;
        w.Camera.EnableZoomMode();
        var pivot = new Vector2(250f, 430f);
        // Measured after the size is set and zoom mode is on, since both come before the pinch and
        // the world point under a pixel depends on the view.
        var under = WorldUnder(pivot);

        w.Play(Pinch(pivot, 200f, spread, frames));

        Assert.Equal(expected, w.MainCamera.OrthographicSize, 0.01f);
        if (pivotStays)
        {
            var now = WorldUnder(pivot);
            Assert.Equal(under.X, now.X, 0.01f);
            Assert.Equal(under.Y, now.Y, 0.01f);
        }
    }

    [Theory]
    [InlineData(35f, false)]
    [InlineData(20f, true)]
    public void One_finger_pans_a_zoomed_view_with_the_content_following_it_but_never_the_initial_view(float size, bool pans)
    {
        w.Open((5f, 5f, 4f, 0, 0));
        w.MainCamera.OrthographicSize = size;
        w.Camera.EnableZoomMode();
        var start = w.MainCamera.Transform.Position;

        // The finger lifts where it last moved to, so the whole pan comes from the single move of
        // (40, 30) pixels.
        w.Play("""
            1 touchdown 0 300 400
            3 touchmove 0 340 430
            5 touchup 0 340 430
            """);

        var moved = w.MainCamera.Transform.Position - start;
        if (pans)
        {
            // 40 pixels right and 30 down on screen: the camera goes left and up by as many world units at this zoom.
            var unitsPerPixel = 2f * size / GestureWorld.Height;
            Assert.Equal(-40f * unitsPerPixel, moved.X, 0.01f);
            Assert.Equal(30f * unitsPerPixel, moved.Y, 0.01f);
        }
        else
        {
            // Compared exactly: at the initial size of 35 the camera must not drift even slightly.
            Assert.Equal(Vector3.Zero, moved);
        }
    }

    [Fact]
    public void In_zoom_mode_elements_are_deselected_and_touches_on_them_select_nothing()
    {
        w.Open((5f, 5f, 4f, 0, 0));
        var element = w.Element(0);
        element.OnSelect();

        // Entering the mode must itself drop the selection. The tap at the element's centre then
        // checks the second rule, that touches no longer reach it.
        w.Camera.EnableZoomMode();
        Assert.False(element.isSelected);
        Assert.True(w.Camera.outlineGO!.ActiveSelf);
        w.Play($"""
            1 touchdown 0 {w.Px(5f, 5f)}
            2 touchup 0 {w.Px(5f, 5f)}
            """);

        Assert.False(element.isSelected);
    }

    [Fact]
    public void Leaving_zoom_mode_keeps_a_zoom_behind_the_zoom_off_button_which_animates_back()
    {
        w.Open((5f, 5f, 4f, 0, 0));
        var camera = w.Camera;
        camera.EnableZoomMode();
        // Ten frames of 30 pixels take 9 off the initial 35, giving 26. The fingers are lifted so
        // that no touch is still down when the mode is closed.
        w.Play(Pinch(new Vector2(270f, 480f), 200f, 30f, 10, lift: true));

        Assert.Equal(26f, w.MainCamera.OrthographicSize, 0.01f);
        camera.CloseZoomModeAndPreserveZoom();
        Assert.False(CameraGesturesComponent.isZoomMode);
        // The two buttons exclude each other: while a zoom is kept the way back is offered and the
        // way in is hidden, and the reset below swaps them.
        Assert.True(camera.zoomOffButtonGO!.ActiveSelf);
        Assert.False(camera.zoomInButton!.SceneObject.ActiveSelf);

        camera.ResetCameraZoomWithAnimation();
        // The reset is animated, so size, position and buttons are read only after 0.3 seconds, by
        // which time it must have ended.
        w.Host.StepSeconds(0.3f);
        Assert.Equal(35f, w.MainCamera.OrthographicSize, 0.001f);
        Assert.Equal(camera.initialCameraPosition, w.MainCamera.Transform.Position);
        Assert.False(camera.zoomOffButtonGO.ActiveSelf);
        Assert.True(camera.zoomInButton.SceneObject.ActiveSelf);

        // At the initial size, keeping the zoom is a plain close: no zoom-off button.
        camera.EnableZoomMode();
        camera.CloseZoomModeAndPreserveZoom();
        Assert.False(camera.zoomOffButtonGO.ActiveSelf);
    }

    [Fact]
    public void The_zoom_introduction_shows_a_second_after_the_load_once_and_counts_the_project()
    {
        // Uses a world of its own because the introduction has to be requested when the world is
        // created.
        using var fresh = new GestureWorld(introduceZoom: true);
        var project = fresh.Open((5f, 5f, 4f, 0, 0));
        var tooltip = fresh.Camera.introduceZoomInTooltipComponent!;
        var store = fresh.Host.Loop.Services.Get<PreferenceStore>();

        // Just over the one-second delay, so the tooltip has had time to appear.
        fresh.Host.StepSeconds(1.1f);

        Assert.True(tooltip.SceneObject.ActiveSelf);
        // The key ends in the project's id, so being shown is remembered per project, while the
        // counter below has one key without an id.
        Assert.Equal("IntroduceZoomInTooltipComponent_" + project.id, tooltip.tooltipKey);
        Assert.Equal(1, store.GetInt("TooltipShown_IntroduceZoomInTooltipComponent_" + project.id));
        Assert.Equal(1, store.GetInt(CameraGesturesComponent.TooltipsShownCounterKey));
        // In a project whose introduction has been offered the counter does not grow again.
        Assert.True(fresh.Camera.TooltipExists());
        Assert.Equal(1, store.GetInt(CameraGesturesComponent.TooltipsShownCounterKey));
    }

    [Fact]
    public void Without_zoom_mode_the_wheel_scales_the_selected_element_in_place_instead_of_about_the_pointer()
    {
        w.Open((5f, 5f, 4f, 0, 0));
        var element = w.Element(0);
        element.OnSelect();
        // Taken after the selection, so the difference at the end counts only steps recorded by
        // the wheel.
        var before = w.Steps;

        // The pointer rests at (-10, -10), away from the element. Scaling about it would shift the
        // element, so the unchanged (5, 5) proves that the element's own centre is used. The scale
        // grows by 220/200, from 4 to 4.4.
        w.Play($"""
            1 move {w.Px(-10f, -10f)}
            2 wheel 1
            """);
        // Leaves time for the wheel's gesture to end, after which the record holds the new scale
        // and one undo step has been added.
        w.Host.StepSeconds(0.5f);

        var record = element.associateProjectElement!;
        Assert.Equal(4.4f, record.scale, 0.02f);
        DragAndLockTests.Near(new Vector2(5f, 5f), new Vector2(record.x, record.y));
        Assert.Equal(1, w.Steps - before);
    }

    [Fact]
    public void In_zoom_mode_the_wheel_zooms_about_the_pointer()
    {
        w.Open((5f, 5f, 4f, 0, 0));
        // Zoomed in already, so the view is free to move over the pan area.
        w.MainCamera.OrthographicSize = 20f;
        w.Camera.EnableZoomMode();
        var pointer = new Vector2(200f, 300f);
        var under = WorldUnder(pointer);

        w.Play($"""
            1 move {pointer.X} {pointer.Y}
            2 wheel 1
            """);
        w.Host.StepSeconds(0.5f);

        // The fingers spread from 200 to 220 pixels: 20 × 0.03 smaller.
        Assert.Equal(20f - 0.6f, w.MainCamera.OrthographicSize, 0.01f);
        var now = WorldUnder(pointer);
        Assert.Equal(under.X, now.X, 0.01f);
        Assert.Equal(under.Y, now.Y, 0.01f);
    }

    [Fact]
    public void A_ctrl_drag_mirrors_a_second_finger_about_the_selected_element_so_it_turns_and_scales_in_place()
    {
        w.Open((5f, 5f, 4f, 0, 0));
        var element = w.Element(0);
        element.OnSelect();
        var before = w.Steps;
        // The press is 4 units right of the element's centre and the last move 6 units away at
        // 30°. The scale therefore becomes 4 × 6 / 4 = 6 and the angle 30.
        var script = new StringBuilder();
        script.AppendLine("1 keydown LeftControl");
        script.AppendLine($"2 press {w.Px(9f, 5f)}");
        for (var i = 1; i <= 10; i++)
        {
            // The pointer goes from 4 to 6 units right of the centre, turning to 30° above it.
            var radians = 30f * MathF.PI / 180f * i / 10f;
            var r = 4f + (2f * i / 10f);
            script.AppendLine(CultureInfo.InvariantCulture, $"{2 + i} move {w.Px(5f + (r * MathF.Cos(radians)), 5f + (r * MathF.Sin(radians)))}");
        }
        // Releases at the same point as the last move, so letting go adds no turn or scale. Ctrl
        // is still held at that moment and goes up one frame later.
        script.AppendLine($"45 release {w.Px(5f + (6f * MathF.Cos(MathF.PI / 6f)), 5f + (6f * MathF.Sin(MathF.PI / 6f)))}");
        script.AppendLine("46 keyup LeftControl");

        w.Play(script.ToString());
        w.Host.Step(2);

        var record = element.associateProjectElement!;
        Assert.Equal(6f, record.scale, 0.03f);
        Assert.Equal(30f, record.rotation_angle, 0.2f);
        DragAndLockTests.Near(new Vector2(5f, 5f), new Vector2(record.x, record.y));
        Assert.Equal(1, w.Steps - before);
    }
}
