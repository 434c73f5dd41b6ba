/*
 * Checks what a single finger does to stage elements: drags with their border and guide rules, the
 * long press, taps on empty stage, and locking. Tests open elements given as x, y, scale, flip and
 * lock, play touch scripts built from world positions, and compare the transform, the project
 * record and the undo history, which have to agree. A few tests call the drag handler, the lock
 * panel or Select directly when the rule does not depend on a touch. The last one counts physics
 * queries on a crowded stage.
 */
using System.Numerics;
using Velmora.Engine.Physics;

namespace Velmora.Tests.DecoEditionScene.Gestures;

/// <summary>Dragging, long-pressing and locking stage elements by input scripts, as a user's fingers do.</summary>
public sealed class DragAndLockTests : IDisposable
{
    private readonly GestureWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The axes are judged separately, and one whose target lies past the border keeps its old
    /// value instead of stopping at the border. A finger at (25, 10) thus leaves the element at (5,
    /// 10), and one at (25, 40) does not move it at all.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> Drags => new()
    {
        // case, finger goes to (x, y), element ends at (x, y), one undo step
        { "inside", 8f, 10f, 8f, 10f, true },
        { "across the right border: x stays, y follows", 25f, 10f, 5f, 10f, true },
        { "across the top border: y stays, x follows", 9f, 40f, 9f, 5f, true },
        { "across a corner: it stops, nothing recorded", 25f, 40f, 5f, 5f, false },
        { "back where it began: nothing recorded", 5f, 5f, 5f, 5f, false },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_moves_the_element_inside_the_stage_box_and_records_one_step_only_when_moved(string @case, float toX, float toY, float endX, float endY, bool recorded)
    {
        w.Open((5f, 5f, 4f, 0, 0));
        var element = w.Element(0);
        // Opening a project may leave steps in the history, so the tests compare a difference and
        // not a total.
        var before = w.Steps;

        w.Play($"""
            1 touchdown 0 {w.Px(5f, 5f)}
            3 touchmove 0 {w.Px(toX, toY)}
            5 touchup 0 {w.Px(toX, toY)}
            """);

        Assert.True(element.isSelected, @case);
        // The place on stage and the stored record are checked separately, because moving the
        // transform alone would be lost with the scene.
        Near(new Vector2(endX, endY), GestureWorld.At(element));
        Assert.Equal(recorded ? 1 : 0, w.Steps - before);
        var record = element.associateProjectElement!;
        Near(new Vector2(endX, endY), new Vector2(record.x, record.y));
        if (recorded)
        {
            // The newest step must hold the state from before the finger went down, not that of an
            // intermediate frame, or undo would return to the wrong place.
            var step = w.History.projectElementsHistoryList[^1];
            Near(new Vector2(5f, 5f), new Vector2(step.Before![0].x, step.Before[0].y));
            Near(new Vector2(endX, endY), new Vector2(step.After![0].x, step.After[0].y));
        }
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(-0.3f, true)]
    [InlineData(0.6f, false)]
    public void Near_the_vertical_centre_guide_the_element_snaps_onto_it_and_the_guide_shows(float x, bool snaps)
    {
        w.Open((5f, 5f, 4f, 0, 0));
        var element = w.Element(0);

        // No touchup here: the guide is visible only during the drag, so it is checked while the
        // finger is still down. The second script restarts its frame count at 1 and lifts that
        // same finger.
        w.Play($"""
            1 touchdown 0 {w.Px(5f, 5f)}
            3 touchmove 0 {w.Px(x, 7f)}
            """);

        Assert.Equal(snaps ? 0f : x, element.Transform.Position.X, 3);
        Assert.Equal(snaps, w.Stage.verticalLine!.SceneObject.ActiveSelf);
        // At y = 7 the element is far from the horizontal guide, so that line stays hidden even
        // when the vertical one shows.
        Assert.False(w.Stage.horizontalLine!.SceneObject.ActiveSelf);

        w.Play($"1 touchup 0 {w.Px(x, 7f)}");
        Assert.False(w.Stage.verticalLine.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0.39f, 7f, true, false)]
    [InlineData(0.4f, 7f, false, false)]
    [InlineData(-0.4f, 7f, false, false)]
    [InlineData(6f, -0.39f, false, true)]
    [InlineData(6f, 0.4f, false, false)]
    public void The_guides_snap_strictly_within_0_4_of_the_centre(float x, float y, bool vertical, bool horizontal)
    {
        w.Open((5f, 5f, 4f, 0, 0));
        var element = w.Element(0);
        var drag = element.elementInStageDragHandler!;
        // The position is set directly and not by touch, because script pixels are rounded to
        // three decimals and could not place the element exactly on the 0.4 limit.
        element.Transform.Position = new Vector3(x, y, element.Transform.Position.Z);

        // Each call handles one axis: the vertical guide pulls x to 0 and the horizontal guide
        // pulls y to 0. At (0.39, 7) only x changes; at exactly 0.4 neither does.
        drag.VerticalLineActivation();
        drag.HorizontalLineActivation();

        Assert.Equal(vertical ? 0f : x, element.Transform.Position.X);
        Assert.Equal(horizontal ? 0f : y, element.Transform.Position.Y);
        Assert.Equal((vertical, horizontal), (w.Stage.verticalLine!.SceneObject.ActiveSelf, w.Stage.horizontalLine!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Differs from a first tap without movement, which records nothing. Once the element has been
    /// dragged in the current selection, lifting the finger records a step even if Before and After
    /// are equal, so a change to the recording condition has to satisfy both cases.
    /// </summary>
    [Fact]
    public void A_tap_on_an_element_dragged_earlier_in_the_same_selection_records_a_step_with_equal_copies()
    {
        w.Open((5f, 5f, 4f, 0, 0));
        w.Play($"""
            1 touchdown 0 {w.Px(5f, 5f)}
            3 touchmove 0 {w.Px(8f, 8f)}
            5 touchup 0 {w.Px(8f, 8f)}
            """);
        var before = w.Steps;

        w.Play($"""
            1 touchdown 0 {w.Px(8f, 8f)}
            3 touchup 0 {w.Px(8f, 8f)}
            """);

        Assert.Equal(1, w.Steps - before);
        var step = w.History.projectElementsHistoryList[^1];
        Assert.Equal((step.Before![0].x, step.Before[0].y), (step.After![0].x, step.After[0].y));
        Near(new Vector2(8f, 8f), new Vector2(step.After[0].x, step.After[0].y));
    }

    /// <summary>
    /// The allowed wander shrinks with the view: 0.5 units at size 35 and 0.05 at size 10. A shift
    /// of 0.1 would pass at the widest view but cancels the press when fully zoomed in.
    /// </summary>
    public static TheoryData<string, float, float, bool> LongPresses => new()
    {
        // case, orthographic size, how far the finger wanders before 0.25 s (world units), long press fires
        { "still at the widest view", 35f, 0f, true },
        { "a little at the widest view", 35f, 0.45f, true },
        { "beyond 0.5 at the widest view", 35f, 0.55f, false },
        { "within 0.05 fully zoomed in", 10f, 0.03f, true },
        { "beyond 0.05 fully zoomed in", 10f, 0.1f, false },
    };

    [Theory]
    [MemberData(nameof(LongPresses))]
    public void A_finger_resting_a_quarter_second_hands_the_element_to_the_multi_selection_and_deselects_it(string @case, float size, float wander, bool fires)
    {
        w.Open((5f, 5f, 4f, 0, 0));
        w.MainCamera.OrthographicSize = size;
        var element = w.Element(0);

        // 0.25 s is 15 frames; the finger rests from frame 3 to frame 20.
        w.Play($"""
            1 touchdown 0 {w.Px(5f, 5f)}
            3 touchmove 0 {w.Px(5f + wander, 5f)}
            20 touchmove 0 {w.Px(5f + wander, 5f)}
            """);

        Assert.True(fires == w.Multiple.Members.Contains(element), @case);
        // Exactly one of the two states holds: either the press has handed the element over and it
        // is deselected, or the touch still counts as an ordinary selection.
        Assert.Equal(!fires, element.isSelected);
        w.Play($"1 touchup 0 {w.Px(5f + wander, 5f)}");
        // Lifting the finger must not take the element out of the multi-selection again.
        Assert.Equal(fires ? 1 : 0, w.Multiple.Members.Count);
    }

    [Fact]
    public void A_tap_on_empty_stage_deselects_the_selected_element_after_a_moment()
    {
        w.Open((5f, 5f, 4f, 0, 0));
        var element = w.Element(0);
        // The second tap lands at (-10, -20), well outside the 4 × 4 element around (5, 5).
        w.Play($"""
            1 touchdown 0 {w.Px(5f, 5f)}
            2 touchup 0 {w.Px(5f, 5f)}
            4 touchdown 0 {w.Px(-10f, -20f)}
            5 touchup 0 {w.Px(-10f, -20f)}
            """);

        // Still selected right after the tap, since deselecting is delayed; 0.31 seconds later it
        // must be done, with outline and handles hidden.
        Assert.True(element.isSelected);
        w.Host.StepSeconds(0.31f);
        Assert.False(element.isSelected);
        Assert.False(w.Stage.spriteOutline!.SceneObject.ActiveSelf);
        Assert.False(w.Handles.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_locked_element_is_selected_with_the_dotted_outline_and_no_handles_and_refuses_to_move()
    {
        // The last value, 1, opens the element as locked, so this covers the state loaded from the
        // record, while the next test locks a selected element through the panel.
        w.Open((5f, 5f, 4f, 0, 1));
        var element = w.Element(0);
        var before = w.Steps;

        w.Play($"""
            1 touchdown 0 {w.Px(5f, 5f)}
            3 touchmove 0 {w.Px(9f, 9f)}
            6 touchup 0 {w.Px(9f, 9f)}
            """);

        Assert.True(element.isSelected);
        Near(new Vector2(5f, 5f), GestureWorld.At(element));
        Assert.Equal(0, w.Steps - before);
        // The two components trade places: with the drag handler disabled, the locked component
        // takes the touches, which is why the element is selected but stays put.
        Assert.False(element.elementInStageDragHandler!.Enabled);
        Assert.True(element.elementInStageLockedComponent!.Enabled);
        Assert.True(w.Stage.spriteDottedOutline!.SceneObject.ActiveSelf);
        Assert.Same(element, w.Stage.spriteDottedOutline.elementInStageComponent);
        Assert.False(w.Stage.spriteOutline!.SceneObject.ActiveSelf);
        Assert.False(w.Handles.SceneObject.ActiveSelf);
        // The dotted look is the line's material: a dash and a gap.
        var material = w.Stage.spriteDottedOutline.lineRenderer!.SharedMaterial!;
        Assert.True(material.GetFloat(Engine.Rendering.LineRenderer.DashLengthProperty) > 0f);
    }

    [Fact]
    public void Locking_swaps_the_solid_outline_and_handles_for_the_dotted_outline_and_unlocking_brings_them_back()
    {
        w.Open((5f, 5f, 4f, 0, 0));
        var element = w.Element(0);
        w.Play($"""
            1 touchdown 0 {w.Px(5f, 5f)}
            2 touchup 0 {w.Px(5f, 5f)}
            """);
        var panel = w.Controller.decoEditionUI!.bottomMenuComponent!.elementActionsExtendedComponent!;
        Assert.True(panel.lockButtonGO!.ActiveInHierarchy);
        var steps = w.Steps;

        panel.OnPressLockProjectElement();
        Assert.Equal(1, element.associateProjectElement!.is_locked);
        // The controller's list is looked up by id and must show the lock too, not just the record
        // held by the stage element.
        Assert.Equal(1, w.Controller.projectElementsList.Single(p => p.id == element.associateProjectElement.id).is_locked);
        Assert.True(w.Stage.spriteDottedOutline!.SceneObject.ActiveSelf);
        Assert.False(w.Stage.spriteOutline!.SceneObject.ActiveSelf);
        Assert.False(w.Handles.SceneObject.ActiveSelf);
        Assert.True(panel.unlockButtonGO!.ActiveInHierarchy);
        Assert.False(panel.lockButtonGO.ActiveInHierarchy);

        panel.OnPressUnlockProjectElement();
        Assert.True(w.Stage.spriteOutline.SceneObject.ActiveSelf);
        Assert.False(w.Stage.spriteDottedOutline.SceneObject.ActiveSelf);
        Assert.True(w.Handles.SceneObject.ActiveSelf);
        Assert.Same(element, w.Handles.elementInStageComponent);
        Assert.True(panel.lockButtonGO.ActiveInHierarchy);
        // Neither locking nor unlocking adds an undo step.
        Assert.Equal(steps, w.Steps);
    }

    [Fact]
    public void An_outline_turns_with_its_element_half_a_unit_beyond_the_picture_and_ignores_the_flip()
    {
        // The fourth value, 1, flips the element. If the outline followed the flip, its left and
        // right corners would change places and the checks below would fail.
        w.Open((0f, 0f, 4f, 1, 0));
        var element = w.Element(0);
        element.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        element.Select();
        var outline = w.Stage.spriteOutline!;

        // A 4 × 4 picture plus 0.5 on each side: corners 2.5 × √2 from the centre along the turned diagonals.
        var d = 2.5f * MathF.Sqrt(2f);
        // Turning the corner (2.5, 2.5) by 45° gives (0, 3.536), the top-left one goes to (-3.536,
        // 0) and the bottom-left one to (0, -3.536).
        Assert.Equal(0f, outline.topRight.X, 3);
        Assert.Equal(d, outline.topRight.Y, 3);
        Assert.Equal(-d, outline.topLeft.X, 3);
        Assert.Equal(0f, outline.bottomLeft.X, 3);
        Assert.Equal(-d, outline.bottomLeft.Y, 3);
        // Four corners need a fifth point to bring the line back to its start.
        Assert.Equal(5, outline.lineRenderer!.PositionCount);
        Assert.Equal(0.1f, outline.lineRenderer.StartWidth);
    }

    [Fact]
    public void On_a_stage_of_a_thousand_elements_each_touch_asks_the_colliders_once_for_every_listener()
    {
        // Thirty columns one unit apart, with rows 1.8 apart through the integer division i / 30.
        // At scale 0.8 neighbours do not overlap, so a point hits one element. Every seventh is
        // locked; number 500 leaves remainder 3, so the target at (5, -1.2) is unlocked.
        var squares = Enumerable.Range(0, 1000).Select(i => (X: -15f + (i % 30), Y: -30f + (i / 30 * 1.8f), Scale: 0.8f, Flip: 0, Lock: i % 7 == 0 ? 1 : 0)).ToArray();
        w.Open(squares);
        var world = PhysicsWorld2D.For(w.Host.Loop);
        var target = w.Element(500);
        // The count runs on from whatever opening the stage has used, so only the increase
        // matters.
        var before = world.PointQueryCount;

        w.Play($"""
            1 touchdown 0 {w.Px(GestureWorld.At(target))}
            3 touchup 0 {w.Px(GestureWorld.At(target))}
            """);

        // One query in each frame of the touch (down, held, lifted), shared by 2,000 drag and lock handlers and the handles.
        Assert.True(target.isSelected);
        Assert.Equal(3, world.PointQueryCount - before);
    }

    /// <summary>Positions come from window pixels written with three decimals, so they match to a thousandth of a unit.</summary>
    internal static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 0.002f);
        Assert.Equal(expected.Y, actual.Y, 0.002f);
    }
}
