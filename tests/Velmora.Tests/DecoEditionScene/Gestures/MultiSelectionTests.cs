/*
 * Checks how elements are gathered into a multi-selection and how the set is framed, dragged,
 * snapped, recorded and ended. Tests that need a ready set call OpenWithTwoMembers, whose long
 * press starts the set and whose next tap or toggle adds the second member; a third square stays
 * outside it. The group object, its drag handler, its frame and its handles are reached through
 * Group, while positions are compared through Near. Step counts are read after the gathering, so
 * they show what the drag alone recorded.
 */
using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.DecoEditionScene.Gestures;

/// <summary>Gathering stage elements into a multi-selection and dragging it, by input scripts, as a user's fingers do.</summary>
public sealed class MultiSelectionTests : IDisposable
{
    private readonly GestureWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Looked up on each use through the world's multi-selection; the null-forgiving operator means
    /// that a stage must have been opened first.
    /// </summary>
    private GroupOfElementsInStageComponent Group => w.Multiple.groupOfElementsInStageComponent!;

    /// <summary>A finger resting a third of a second: the long press of an element with no set yet.</summary>
    private void LongPress(float x, float y) => w.Play($"""
        1 touchdown 0 {w.Px(x, y)}
        3 touchmove 0 {w.Px(x, y)}
        22 touchmove 0 {w.Px(x, y)}
        23 touchup 0 {w.Px(x, y)}
        """);

    /// <summary>
    /// The finger lifts one frame after it lands, far short of LongPress. With no set open this
    /// selects a single element; with one open it adds or removes a member.
    /// </summary>
    private void Tap(float x, float y) => w.Play($"""
        1 touchdown 0 {w.Px(x, y)}
        2 touchup 0 {w.Px(x, y)}
        """);

    /// <summary>Three 2 × 2 squares at (-8, 5), (5, 5) and (9, 5); the first two gathered by a long press and a tap.</summary>
    private void OpenWithTwoMembers(int lockSecond = 0)
    {
        // The lock flag is the fifth value of the tuple, so lockSecond locks only the square at
        // (5, 5).
        w.Open((-8f, 5f, 2f, 0, 0), (5f, 5f, 2f, 0, lockSecond), (9f, 5f, 2f, 0, 0));
        LongPress(-8f, 5f);
        if (lockSecond == 1)
        {
            // A tap on a locked element only tells it is locked; select-all gathers it.
            w.Multiple.ToggleSingleElementSelection(w.Element(1));
        }
        else
        {
            Tap(5f, 5f);
        }
    }

    /// <summary>
    /// The distance must be strictly below the tolerance, 0.001 by default; the message shows both
    /// points when it is not.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Long_press_and_taps_add_and_remove_members_with_their_own_outlines_and_haptics()
    {
        w.Open((-8f, 5f, 2f, 0, 0), (5f, 5f, 2f, 0, 0));
        var (first, second) = (w.Element(0), w.Element(1));
        // The second square is selected singly first, so that the long press on the other one has
        // a single selection to clear.
        w.Play($"""
            1 touchdown 0 {w.Px(5f, 5f)}
            2 touchup 0 {w.Px(5f, 5f)}
            """);
        Assert.True(second.isSelected);

        // The recording lasts only for the using block, so each list holds the haptics of one
        // gesture. Adding a member gives a selection change and then a light impact; removing one
        // gives the light impact alone.
        using (var haptics = Haptics.Record())
        {
            LongPress(-8f, 5f);
            Assert.Equal([HapticKind.SelectionChange, HapticKind.LightImpact], haptics.Played);
        }
        // The set starts with the pressed element only: the square that was selected before is
        // dropped and not carried over.
        Assert.Equal([first], w.Multiple.Members);
        Assert.False(second.isSelected);
        Assert.False(first.isSelected);
        Assert.False(w.Handles.SceneObject.ActiveSelf);
        var own = first.spriteOutline!;
        // A member gets an outline of its own under the group's outline parent, apart from the one
        // the stage uses for a single selection. That is why removing a member may destroy its
        // outline but must leave the stage's alive.
        Assert.NotSame(w.Stage.spriteOutline, own);
        Assert.Same(Group.elementsInStageOutlinesParent!.Transform, own.Transform.Parent);
        // The group and its drag handler must hold the very same list object, so that a member
        // added or removed through one is seen by the other.
        Assert.Same(Group.elementInStageComponents, Group.groupOfElementsInStageDragHandler!.elementInStageComponents);

        using (var haptics = Haptics.Record())
        {
            Tap(5f, 5f);
            Assert.Equal([HapticKind.SelectionChange, HapticKind.LightImpact], haptics.Played);
        }
        Assert.Equal([first, second], w.Multiple.Members);
        // Gathering and dropping members is not an edit, so the history gains no step.
        Assert.Equal(0, w.Steps);

        using (var haptics = Haptics.Record())
        {
            Tap(-8f, 5f);
            Assert.Equal([HapticKind.LightImpact], haptics.Played);
        }
        Assert.Equal([second], w.Multiple.Members);
        Assert.Null(first.spriteOutline);
        // The member's reference is cleared at once, but the outline's end is checked only after
        // one more step.
        w.Host.Step();
        Assert.False(own.IsAlive);
        Assert.True(w.Stage.spriteOutline!.IsAlive);
        Assert.Equal(0, w.Steps);
    }

    [Fact]
    public void The_frame_spans_the_members_and_the_handles_sit_on_its_corners_until_the_last_member_leaves()
    {
        OpenWithTwoMembers();
        var drag = Group.groupOfElementsInStageDragHandler!;
        var frame = drag.framingGroupSpriteOutline!;
        Assert.True(Group.SceneObject.ActiveSelf);
        Assert.True(frame.SceneObject.ActiveSelf);
        // Pictures from x -9 to 6 and y 4 to 6, plus the 0.5 margin.
        Near(new Vector2(-9.5f, 6.5f), new Vector2(frame.topLeft.X, frame.topLeft.Y));
        Near(new Vector2(6.5f, 3.5f), new Vector2(frame.bottomRight.X, frame.bottomRight.Y));
        var handles = Group.groupOfElementsActionsUIComponent!;
        Assert.True(handles.IsShown);
        // The rotate-and-scale handle belongs on the frame's top right corner: the right edge,
        // 6.5, and the top edge, 6.5.
        Near(new Vector2(6.5f, 6.5f), new Vector2(handles.scaleAndRotateButtonGO!.Transform.Position.X, handles.scaleAndRotateButtonGO.Transform.Position.Y));
        Assert.True(Group.groupOfElementsActionsExtendedComponent!.isOpen);
        Assert.Equal("2", Group.groupOfElementsActionsExtendedComponent.elementsCounterText!.Text);

        // Tapping a member takes it out. After the second tap nobody is left, and the group,
        // frame, handles and actions panel must all be hidden.
        Tap(-8f, 5f);
        Tap(5f, 5f);

        Assert.False(w.Multiple.HasSelection);
        Assert.False(Group.SceneObject.ActiveSelf);
        Assert.False(frame.SceneObject.ActiveSelf);
        Assert.False(handles.IsShown);
        Assert.False(Group.groupOfElementsActionsExtendedComponent.isOpen);
    }

    /// <summary>
    /// The frame covers x from -9.5 to 6.5 and y from 3.5 to 6.5. So (0, 5) is inside it but
    /// between the squares, (9, 5) hits the third square outside it, and (0, -20) hits nothing.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> Releases => new()
    {
        // case, press at (x, y), camera moved between press and release, the set ends
        { "a tap on empty stage", 0f, -20f, 0f, true },
        { "a tap on an element outside the set", 9f, 5f, 0f, false },
        { "a tap inside the frame", 0f, 5f, 0f, false },
        { "a pan of 0.5 or more", 0f, -20f, 0.5f, false },
        { "a pan under 0.5", 0f, -20f, 0.4f, true },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_release_ends_the_set_only_after_a_press_on_empty_stage_that_left_the_camera_still(string @case, float x, float y, float pan, bool ends)
    {
        OpenWithTwoMembers();
        w.Play($"1 touchdown 0 {w.Px(x, y)}");
        var camera = w.MainCamera.Transform;
        // The camera is shifted directly between the touchdown and the touchup, which gives an
        // exact pan distance on either side of the 0.5 limit.
        camera.Position += new Vector3(pan, 0f, 0f);
        w.Play($"1 touchup 0 {w.Px(x, y)}");

        // The two values must differ: if the set is to end there must be no selection left, and if
        // not there must still be one.
        Assert.True(ends != w.Multiple.HasSelection, @case);
    }

    [Fact]
    public void A_single_selection_and_a_multi_selection_never_coexist()
    {
        OpenWithTwoMembers();
        var third = w.Element(2);

        // Selecting an element singly has to dissolve the set and take the outlines off its
        // members.
        third.OnSelect();

        Assert.True(third.isSelected);
        Assert.False(w.Multiple.HasSelection);
        Assert.Null(w.Element(0).spriteOutline);
    }

    /// <summary>
    /// The third row shows that when both axes would leave the stage box the group stays put,
    /// whereas in the second only the blocked axis does. The last two rows leave the group where it
    /// was, so neither records a step.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> GroupDrags => new()
    {
        // case, finger from the frame centre (-1.5, 5) to (x, y), group centre ends at (x, y), one step
        { "inside", -6f, -10f, -6f, -10f, true },
        { "across the right border: x stays, y follows", 30f, 8f, -1.5f, 8f, true },
        { "across a corner: it stops, nothing recorded", 30f, 40f, -1.5f, 5f, false },
        { "back where it began: nothing recorded", -1.5f, 5f, -1.5f, 5f, false },
    };

    [Theory]
    [MemberData(nameof(GroupDrags))]
    public void A_group_drag_moves_every_member_by_the_group_displacement_inside_the_stage_box(string @case, float toX, float toY, float endX, float endY, bool recorded)
    {
        OpenWithTwoMembers();
        var (first, second) = (w.Element(0), w.Element(1));
        var before = w.Steps;

        // The press is on the frame's centre, in the gap between the two squares, so it is the
        // group that takes the drag and not a member.
        w.Play($"""
            1 touchdown 0 {w.Px(-1.5f, 5f)}
            3 touchmove 0 {w.Px(toX, toY)}
            5 touchup 0 {w.Px(toX, toY)}
            """);

        // Displacement of the group from its start at (-1.5, 5). For the first row it is (-4.5,
        // -15), which takes the first square from (-8, 5) to (-12.5, -10).
        var shift = new Vector2(endX + 1.5f, endY - 5f);
        Near(new Vector2(endX, endY), new Vector2(Group.Transform.Position.X, Group.Transform.Position.Y));
        Near(new Vector2(-8f, 5f) + shift, GestureWorld.At(first));
        Near(new Vector2(5f, 5f) + shift, GestureWorld.At(second));
        // Each member's outline went with it: its 2 × 2 picture and the outline's margin around the new place.
        foreach (var member in new[] { first, second })
        {
            var outline = member.spriteOutline!;
            var at = GestureWorld.At(member);
            // A corner lies 1.5 from the member's centre: half the picture, 1, plus the margin of
            // 0.5.
            Near(at + new Vector2(-1.5f, 1.5f), new Vector2(outline.topLeft.X, outline.topLeft.Y));
            Near(at + new Vector2(1.5f, -1.5f), new Vector2(outline.bottomRight.X, outline.bottomRight.Y));
            // Point 1 of the line is the top right corner. Reading it from the line renderer
            // checks what is drawn and not only the outline's stored corners.
            var drawn = outline.lineRenderer!.GetPosition(1);
            Near(at + new Vector2(1.5f, 1.5f), new Vector2(drawn.X, drawn.Y));
        }
        Assert.Equal(recorded ? 1 : 0, w.Steps - before);
        Assert.True(w.Multiple.HasSelection, @case);
        if (recorded)
        {
            // One step covers the whole set, with a row for each member; row 0 is the square that
            // was at (-8, 5).
            var step = w.History.projectElementsHistoryList[^1];
            Assert.Equal(2, step.Before!.Count);
            Near(new Vector2(-8f, 5f), new Vector2(step.Before[0].x, step.Before[0].y));
            Near(new Vector2(-8f, 5f) + shift, new Vector2(step.After![0].x, step.After[0].y));
            // The squares start 13 apart in x, from -8 to 5, so the first one's stored x plus 13
            // must match the second one's new place. This proves that the live record moved too,
            // not just the copy in the history.
            Near(new Vector2(5f, 5f) + shift, new Vector2(first.associateProjectElement!.x + 13f, first.associateProjectElement.y));
        }
    }

    /// <summary>
    /// The two values lie on either side of the snapping distance from the guide at x = 0.
    /// </summary>
    [Theory]
    [InlineData(0.39f, true)]
    [InlineData(0.42f, false)]
    public void Near_the_vertical_centre_guide_the_group_snaps_onto_it_with_one_light_haptic(float x, bool snaps)
    {
        OpenWithTwoMembers();
        // Recording starts after the set is gathered, because gathering plays light impacts of its
        // own.
        using var haptics = Haptics.Record();

        // The second move stays within snapping range, so a haptic played on each snapped frame
        // would be counted twice.
        w.Play($"""
            1 touchdown 0 {w.Px(-1.5f, 5f)}
            3 touchmove 0 {w.Px(x, 8f)}
            4 touchmove 0 {w.Px(x, 8.5f)}
            """);

        Assert.Equal(snaps ? 0f : x, Group.Transform.Position.X, 3);
        // The first member sits 6.5 left of the group's centre (-8 against -1.5) and must keep
        // that offset when the group snaps.
        Assert.Equal(snaps ? -6.5f : x - 6.5f, GestureWorld.At(w.Element(0)).X, 3);
        Assert.Equal(snaps, w.Stage.verticalLine!.SceneObject.ActiveSelf);
        Assert.Equal(snaps ? 1 : 0, haptics.Played.Count(k => k == HapticKind.LightImpact));
        w.Play($"1 touchup 0 {w.Px(x, 8.5f)}");
        Assert.False(w.Stage.verticalLine.SceneObject.ActiveSelf);
    }

    [Fact]
    public void On_a_stage_whose_layers_reach_past_the_groups_usual_depth_a_press_inside_the_frame_still_drags_the_group()
    {
        w.Open((-8f, 5f, 2f, 0, 0), (5f, 5f, 2f, 0, 0));
        // Thousands of layers bring the front-most element this near the viewer.
        var front = w.Element(1).Transform;
        // Only the depth changes; x and y stay, so the frame is the same as for elements at their
        // usual depth.
        front.LocalPosition = front.LocalPosition with { Z = -300f };
        w.Multiple.ToggleSingleElementSelection(w.Element(0));
        w.Multiple.ToggleSingleElementSelection(w.Element(1));
        // The frames let the group take up its depth in front of its members before the finger
        // lands.
        w.Host.Step(2);

        w.Play($"""
            1 touchdown 0 {w.Px(5f, 5f)}
            3 touchmove 0 {w.Px(5f, 0f)}
            5 touchup 0 {w.Px(5f, 0f)}
            """);

        // Smaller z is nearer the viewer, so the group has to lie below -300 to receive the press
        // ahead of the element at (5, 5).
        Assert.True(Group.Transform.Position.Z < -300f);
        Near(new Vector2(5f, 0f), GestureWorld.At(w.Element(1)));
        Near(new Vector2(-8f, 0f), GestureWorld.At(w.Element(0)));
    }

    [Fact]
    public void A_drag_that_begins_on_a_locked_member_shows_the_locked_notice_and_moves_nothing()
    {
        OpenWithTwoMembers(lockSecond: 1);
        // Guards the setup: if the locked square had not joined the set, the drag below would test
        // something else.
        Assert.Equal(2, w.Multiple.Members.Count);
        var before = w.Steps;

        w.Play($"""
            1 touchdown 0 {w.Px(5f, 5f)}
            3 touchmove 0 {w.Px(0f, -10f)}
            5 touchup 0 {w.Px(0f, -10f)}
            """);

        // The locked member holds back the whole group, so the unlocked square must not move
        // either.
        Near(new Vector2(5f, 5f), GestureWorld.At(w.Element(1)));
        Near(new Vector2(-8f, 5f), GestureWorld.At(w.Element(0)));
        Assert.Equal(before, w.Steps);
        var notice = AlertsComponent.instance!;
        Assert.True(notice.IsShown);
        Assert.Equal("This element is locked", notice.textMessage!.Text);
    }
}
