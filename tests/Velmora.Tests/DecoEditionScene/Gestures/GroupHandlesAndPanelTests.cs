/*
 * Exercises a set of selected stage elements through its handles, touch and desktop gestures, and
 * actions panel, checking the stored rows, the stage transforms and the undo history together. A
 * test opens a known layout, gathers members with ToggleSingleElementSelection, then either
 * replays an input script or calls the handler directly. Where work is animated or spread over
 * frames, the host is stepped before anything is asserted. Gesture scripts are written in world
 * units and turned into pixels only once the scene's camera exists. Expected positions are worked
 * out from the set's centre, and steps are counted as a difference from a number taken after the
 * selection.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Tests.DecoEditionScene.Gestures;

/// <summary>The group's handles, pinch, flip, delete, duplicate and the actions panel's layer moves and buttons.</summary>
public sealed class GroupHandlesAndPanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one starts with its own database,
    /// host and undo history.
    /// </summary>
    private readonly GestureWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// This and the two properties below are looked up on each use, because the stage they reach
    /// through exists only after a test has opened the editor.
    /// </summary>
    private GroupOfElementsInStageComponent Group => w.Multiple.groupOfElementsInStageComponent!;

    private GroupOfElementsActionsUIComponent Handles => Group.groupOfElementsActionsUIComponent!;

    private GroupOfElementsActionsExtendedComponent Panel => Group.groupOfElementsActionsExtendedComponent!;

    /// <summary>
    /// The default tolerance suits values that are set directly; replayed gestures pass a wider
    /// one, from 0.02 to 0.1 units.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 2e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>2 × 2 squares at (-8, 5) and (5, 5), the first one flipped, gathered into a set: the frame's centre is (-1.5, 5).</summary>
    private void OpenWithTwoMembers()
    {
        // At scale 2 the pictures span x from -9 to -7 and from 4 to 6, so their middle is (-9 +
        // 6) / 2 = -1.5 and each member lies 6.5 units from it. With the frame's 0.5 margin the
        // scale and rotate handle sits at (6.5, 6.5), where the scripts below take hold of it.
        w.Open((-8f, 5f, 2f, 1, 0), (5f, 5f, 2f, 0, 0));
        w.Multiple.ToggleSingleElementSelection(w.Element(0));
        w.Multiple.ToggleSingleElementSelection(w.Element(1));
        w.Host.Step(2);
    }

    /// <summary>
    /// Handle: its offset from the centre grows from (8, 1.5) to (16, 3), the same direction at
    /// twice the length. Fingers: the gap grows from 9 to 18 units while the midpoint stays at x =
    /// -1.5, so nothing is shifted. The points stand in braces because this data is static and has
    /// no camera to convert them with.
    /// </summary>
    public static TheoryData<string, string> ScaleGestures => new()
    {
        // case, the script; both double the set about (-1.5, 5) without turning it
        { "the handle dragged to twice its distance", """
            1 touchdown 0 {6.5,6.5}
            3 touchmove 0 {10.5,7.25}
            5 touchmove 0 {14.5,8}
            20 touchmove 0 {14.5,8}
            21 touchup 0 {14.5,8}
            """ },
        { "two fingers spread to twice their distance", """
            1 touchdown 0 {-6,5}
            2 touchdown 1 {3,5}
            4 touchmove 0 {-8,5}
            4 touchmove 1 {5,5}
            6 touchmove 0 {-10.5,5}
            6 touchmove 1 {7.5,5}
            22 touchmove 0 {-10.5,5}
            22 touchmove 1 {7.5,5}
            23 touchup 0 {-10.5,5}
            23 touchup 1 {7.5,5}
            """ },
    };

    /// <summary>
    /// Replaces each {x,y} in world units with the window pixels of that point. Call it after the
    /// scene is open, since Px reads the main camera's present view. The pattern allows no space
    /// inside the braces; a point written with one would stay in the script unconverted.
    /// </summary>
    private string Script(string template) =>
        System.Text.RegularExpressions.Regex.Replace(template, @"\{(-?[\d.]+),(-?[\d.]+)\}", m =>
            w.Px(float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)));

    [Theory]
    [MemberData(nameof(ScaleGestures))]
    public void Scaling_the_set_writes_positions_and_positive_scales_back_and_undoes_in_one_step(string @case, string script)
    {
        OpenWithTwoMembers();
        var (first, second) = (w.Element(0), w.Element(1));
        var before = w.Steps;

        w.Play(Script(script));

        // However many moves the script holds, the whole gesture counts as one undo step.
        Assert.Equal(before + 1, w.Steps);
        var (a, b) = (first.associateProjectElement!, second.associateProjectElement!);
        // Twice the distance from the centre: -1.5 - 13 = -14.5 here and -1.5 + 13 = 11.5 for the
        // second member.
        Near(new Vector2(-14.5f, 5f), new Vector2(a.x, a.y), 0.02f);
        Near(new Vector2(11.5f, 5f), new Vector2(b.x, b.y), 0.02f);
        Assert.Equal(4f, a.scale, 1);
        Assert.Equal(4f, b.scale, 1);
        // Mirroring is kept apart from size: the row holds a positive scale and is_flipped, and
        // only the stage transform carries the negative x scale.
        Assert.True(a.scale > 0f, @case);
        Assert.Equal(1, a.is_flipped);
        Assert.True(first.Transform.LocalScale.X < 0f);
        Assert.Equal(0f, a.rotation_angle, 2);
        // After the gesture a member must hang under the stage's own parent, otherwise its local
        // transform would no longer be in stage terms.
        Assert.Same(w.Stage.elementsInStageParentTransform, first.Transform.Parent);

        w.History.GoToBackwardHistory();
        w.Host.Step(2);
        // The row and the stage object were fetched before the undo, so this also requires the
        // history to write the old values into them rather than put new ones in their place.
        Near(new Vector2(-8f, 5f), new Vector2(a.x, a.y));
        Assert.Equal(2f, a.scale, 3);
        Assert.Equal(2f, MathF.Abs(first.Transform.LocalScale.X), 3);
    }

    [Fact]
    public void On_the_desktop_the_wheel_pinches_the_set_about_its_centre_wherever_the_pointer_is()
    {
        OpenWithTwoMembers();
        var before = w.Steps;

        // The pointer rests far from the set, so scaling about the pointer instead of the centre
        // would miss the positions expected below.
        w.Play($"""
            1 move {w.Px(-10f, -10f)}
            2 wheel 1
            """);
        // A wheel has no release to mark its end, so time is given for the pinch to finish before
        // its step is counted.
        w.Host.StepSeconds(0.5f);

        var (a, b) = (w.Element(0).associateProjectElement!, w.Element(1).associateProjectElement!);
        // One notch scales by 1.1: the distance of 6.5 becomes 7.15, which puts the members at x =
        // -8.65 and 5.65.
        Near(new Vector2(-1.5f - (6.5f * 1.1f), 5f), new Vector2(a.x, a.y), 0.05f);
        Near(new Vector2(-1.5f + (6.5f * 1.1f), 5f), new Vector2(b.x, b.y), 0.05f);
        Assert.Equal(2.2f, a.scale, 0.02f);
        Assert.Equal(1, w.Steps - before);
    }

    [Fact]
    public void Turning_the_handle_a_quarter_turn_turns_every_member_about_the_centre_and_shows_the_horizontal_guide()
    {
        OpenWithTwoMembers();
        var (first, second) = (w.Element(0), w.Element(1));

        // The handle's offset from the centre goes from (8, 1.5) to (-1.5, 8), a counter-clockwise
        // quarter turn at equal length, so the scale stays 2. There is no touchup yet because the
        // guide has to be seen while the finger is still down.
        w.Play(Script("""
            1 touchdown 0 {6.5,6.5}
            3 touchmove 0 {2,11}
            5 touchmove 0 {-3,13}
            20 touchmove 0 {-3,13}
            """));
        Assert.True(w.Stage.horizontalLine!.SceneObject.ActiveSelf);
        // Frame numbers start again with each Play; this one only lifts the finger left down by
        // the script before.
        w.Play(Script("1 touchup 0 {-3,13}"));

        var (a, b) = (first.associateProjectElement!, second.associateProjectElement!);
        // The first member's offset (-6.5, 0) turns into (0, -6.5) and the second's (6.5, 0) into
        // (0, 6.5).
        Near(new Vector2(-1.5f, -1.5f), new Vector2(a.x, a.y), 0.02f);
        Near(new Vector2(-1.5f, 11.5f), new Vector2(b.x, b.y), 0.02f);
        Assert.Equal(90f, a.rotation_angle, 1);
        Assert.Equal(90f, b.rotation_angle, 1);
        Assert.Equal(2f, a.scale, 2);
        Assert.False(w.Stage.horizontalLine.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Lifting_the_handle_without_moving_records_a_step_whose_before_and_after_agree()
    {
        OpenWithTwoMembers();
        var before = w.Steps;

        w.Play(Script("""
            1 touchdown 0 {6.5,6.5}
            3 touchup 0 {6.5,6.5}
            """));

        Assert.Equal(before + 1, w.Steps);
        var step = w.History.projectElementsHistoryList[^1];
        // The tuples are compared in list order, so both lists must also name the members in the
        // same order.
        Assert.Equal(step.Before!.Select(p => (p.x, p.y, p.scale, p.rotation_angle)), step.After!.Select(p => (p.x, p.y, p.scale, p.rotation_angle)));
    }

    [Fact]
    public void Two_flips_mirror_the_set_and_bring_it_back_with_a_step_each_and_a_flip_during_the_animation_is_ignored()
    {
        OpenWithTwoMembers();
        var (a, b) = (w.Element(0).associateProjectElement!, w.Element(1).associateProjectElement!);
        var before = w.Steps;

        Handles.FlipGroup();
        // Called before a frame has passed, so the first flip is still animating. Had it counted,
        // there would be a second step or the members would be back where they began.
        Handles.FlipGroup();
        w.Host.StepSeconds(0.2f);

        Assert.Equal(before + 1, w.Steps);
        // Mirrored about x = -1.5, the members trade places (-8 becomes 5) and both flip flags are
        // inverted, while the stored scales stay positive.
        Near(new Vector2(5f, 5f), new Vector2(a.x, a.y));
        Near(new Vector2(-8f, 5f), new Vector2(b.x, b.y));
        Assert.Equal((0, 1), (a.is_flipped, b.is_flipped));
        Assert.Equal((2f, 2f), (a.scale, b.scale));
        Assert.True(w.Element(0).Transform.LocalScale.X > 0f);
        Assert.True(w.Element(1).Transform.LocalScale.X < 0f);

        Handles.FlipGroup();
        w.Host.StepSeconds(0.2f);

        Assert.Equal(before + 2, w.Steps);
        Near(new Vector2(-8f, 5f), new Vector2(a.x, a.y));
        Near(new Vector2(5f, 5f), new Vector2(b.x, b.y));
        Assert.Equal((1, 0), (a.is_flipped, b.is_flipped));
    }

    [Fact]
    public void Delete_and_duplicate_record_one_step_each_and_undo_restores_the_stage()
    {
        OpenWithTwoMembers();
        var before = w.Steps;
        // The list includes the background, so it holds three rows here and five after the
        // duplication.
        var count = w.Controller.projectElementsList.Count;

        Handles.DuplicateProjectElement();
        w.Host.Step(3);
        Assert.Equal(before + 1, w.Steps);
        Assert.Equal(count + 2, w.Controller.projectElementsList.Count);
        Assert.Equal(2, w.Multiple.Members.Count);
        // The copies take the originals' place in the set, so the delete that follows removes the
        // copies and leaves the originals on the stage.
        Assert.DoesNotContain(w.Element(0), w.Multiple.Members);

        Handles.DeleteProjectElement();
        w.Host.Step(2);
        Assert.Equal(before + 2, w.Steps);
        Assert.Equal(count, w.Controller.projectElementsList.Count);
        Assert.False(w.Multiple.HasSelection);

        // The first undo brings the deleted copies back; the second takes back the duplication
        // itself.
        w.History.GoToBackwardHistory();
        w.Host.Step(3);
        Assert.Equal(count + 2, w.Controller.projectElementsList.Count);
        w.History.GoToBackwardHistory();
        w.Host.Step(3);
        Assert.Equal(count, w.Controller.projectElementsList.Count);
    }

    /// <summary>
    /// The members close up into a block whichever way they go. With A to E on layers 1 to 5 and A
    /// and C selected, bringing forward gives B, D, A, C, E, hence 3 and 4. Sending backward cannot
    /// take A below layer 1, so only C moves, down to 2.
    /// </summary>
    public static TheoryData<int, int, int> LayerMoves => new()
    {
        // option, the two members' layers afterwards (they began at 1 and 3 of five)
        { GroupOfElementsActionsExtendedComponent.BRING_FORWARD, 3, 4 },
        { GroupOfElementsActionsExtendedComponent.BRING_TO_FRONT, 4, 5 },
        { GroupOfElementsActionsExtendedComponent.SEND_BACKWARD, 1, 2 },
        { GroupOfElementsActionsExtendedComponent.SEND_TO_BACK, 1, 2 },
    };

    /// <summary>Five 2 × 2 squares apart from each other on layers 1 to 5.</summary>
    private void OpenFiveApart() =>
        w.Open((-12f, 0f, 2f, 0, 0), (-6f, 0f, 2f, 0, 0), (0f, 0f, 2f, 0, 0), (6f, 0f, 2f, 0, 0), (12f, 0f, 2f, 0, 0));

    [Theory]
    [MemberData(nameof(LayerMoves))]
    public void A_layer_move_keeps_the_members_order_stays_within_the_layers_and_records_one_step(int option, int lower, int upper)
    {
        OpenFiveApart();
        var (first, third) = (w.Element(0), w.Element(2));
        // The upper member is selected first, so a move that followed the order of selection
        // instead of the layers would swap the two.
        w.Multiple.ToggleSingleElementSelection(third);
        w.Multiple.ToggleSingleElementSelection(first);
        var before = w.Steps;

        Panel.ChangeLayer(option);
        w.Host.Step(3);

        Assert.Equal(before + 1, w.Steps);
        Assert.Equal((lower, upper), (first.associateProjectElement!.order_index, third.associateProjectElement!.order_index));
        // The background keeps layer 0, which makes 1 the lowest layer a member can reach.
        Assert.Equal(0, w.Controller.projectElementsList[0].order_index);
    }

    [Fact]
    public void A_layer_move_with_nothing_to_move_still_records_its_step()
    {
        OpenFiveApart();
        w.Multiple.ToggleSingleElementSelection(w.Element(0));
        var before = w.Steps;

        // The call goes straight to the panel's method, so it does not depend on whether the layer
        // button is enabled.
        Panel.ChangeLayer(GroupOfElementsActionsExtendedComponent.SEND_TO_BACK);
        w.Host.Step(3);

        Assert.Equal(before + 1, w.Steps);
        Assert.Equal(1, w.Element(0).associateProjectElement!.order_index);
    }

    /// <summary>
    /// A start value of 1 is read upwards and 5 downwards: members 3 and 4 are on layers 4 and 5
    /// and fill the top, while 4 and 2 are on 5 and 3 and leave a gap. The order of selection does
    /// not matter, and an empty set answers false.
    /// </summary>
    public static TheoryData<int[], int, bool> Consecutive => new()
    {
        // members (0 first of five squares on layers 1 to 5), start value, answer
        { new[] { 0, 1, 2 }, 1, true },
        { new[] { 2, 0, 1 }, 1, true },
        { new[] { 0, 2 }, 1, false },
        { new[] { 3, 4 }, 5, true },
        { new[] { 4, 2 }, 5, false },
        { new[] { 4 }, 5, true },
        { new int[0], 1, false },
    };

    [Theory]
    [MemberData(nameof(Consecutive))]
    public void AreOrderIndexesConsecutive_tells_whether_the_set_fills_the_layers_from_the_start_value(int[] members, int start, bool expected)
    {
        OpenFiveApart();
        foreach (var n in members)
        {
            w.Multiple.ToggleSingleElementSelection(w.Element(n));
        }
        // With no members no toggle runs, so the panel is handed the set's list directly.
        Panel.RefreshElementInStageComponents(Group.elementInStageComponents);

        Assert.Equal(expected, Panel.AreOrderIndexesConsecutive(start));
    }

    /// <summary>
    /// A pair is disabled once the set already fills the layers at that end. Members 0 and 1 hold
    /// layers 1 and 2 and cannot go back; 3 and 4 hold the top two and cannot go forward; all five
    /// can do neither.
    /// </summary>
    public static TheoryData<int[], bool, bool, bool> Buttons => new()
    {
        // members, select-all shows, the backward pair enabled, the forward pair enabled
        { new[] { 0, 1 }, true, false, true },
        { new[] { 3, 4 }, true, true, false },
        { new[] { 1, 3 }, true, true, true },
        { new[] { 0, 1, 2, 3, 4 }, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_panel_shows_select_all_while_something_is_left_and_disables_the_layer_pairs_that_cannot_move(int[] members, bool selectAll, bool backward, bool forward)
    {
        OpenFiveApart();
        foreach (var n in members)
        {
            w.Multiple.ToggleSingleElementSelection(w.Element(n));
        }

        // No frame is stepped after the toggles, so the panel has to update its buttons within the
        // toggle itself.
        Assert.Equal(selectAll, Panel.selectAllButtonGO!.ActiveSelf);
        Assert.True(Panel.cancelButtonGO!.ActiveSelf);
        Assert.False(Panel.colorButtonGO!.ActiveSelf);
        Assert.Equal(backward, Panel.changeLayerButtons[GroupOfElementsActionsExtendedComponent.SEND_BACKWARD]!.Interactable);
        Assert.Equal(backward, Panel.changeLayerButtons[GroupOfElementsActionsExtendedComponent.SEND_TO_BACK]!.Interactable);
        Assert.Equal(forward, Panel.changeLayerButtons[GroupOfElementsActionsExtendedComponent.BRING_FORWARD]!.Interactable);
        Assert.Equal(forward, Panel.changeLayerButtons[GroupOfElementsActionsExtendedComponent.BRING_TO_FRONT]!.Interactable);
    }

    [Fact]
    public void Select_all_gathers_every_element_but_the_background()
    {
        OpenFiveApart();
        w.Multiple.ToggleSingleElementSelection(w.Element(2));

        Panel.SelectAllElementsInStage();

        // Six rows are on the stage; the background is the one left out.
        Assert.Equal(5, w.Multiple.Members.Count);
        Assert.False(Panel.selectAllButtonGO!.ActiveSelf);
        Assert.Equal("5", Panel.elementsCounterText!.Text);
    }

    [Fact]
    public void On_the_desktop_a_ctrl_drag_turns_and_scales_the_set_about_its_centre_in_one_step()
    {
        OpenWithTwoMembers();
        var before = w.Steps;
        var centre = new Vector2(-1.5f, 5f);
        var script = new StringBuilder();
        script.AppendLine("1 keydown LeftControl");
        // The press lands at (2.5, 5), between the two members, and its distance of 4 units from
        // the centre is the measure for the scaling.
        script.AppendLine($"2 press {w.Px(centre + new Vector2(4f, 0f))}");
        for (var i = 1; i <= 10; i++)
        {
            // The pointer goes from 4 to 6 units right of the centre, turning to 30° above it.
            var radians = 30f * MathF.PI / 180f * i / 10f;
            // The radius grows evenly with the angle: at i = 5 the pointer is 5 units out at 15
            // degrees, and at i = 10 it is 6 units out at 30.
            var r = 4f + (2f * i / 10f);
            script.AppendLine(CultureInfo.InvariantCulture, $"{2 + i} move {w.Px(centre + (r * new Vector2(MathF.Cos(radians), MathF.Sin(radians))))}");
        }
        script.AppendLine($"45 release {w.Px(centre + (6f * new Vector2(MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f))))}");
        // The key is let go one frame after the button, so the drag ends while Ctrl is still held.
        script.AppendLine("46 keyup LeftControl");

        w.Play(script.ToString());
        w.Host.Step(2);

        var (a, b) = (w.Element(0).associateProjectElement!, w.Element(1).associateProjectElement!);
        // Going from 4 to 6 units scales by 1.5, so each member ends 9.75 units from the centre
        // along the 30 degree line, the first on the opposite side, and scale 2 becomes 3.
        var turned = 1.5f * 6.5f * new Vector2(MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f));
        Near(centre - turned, new Vector2(a.x, a.y), 0.1f);
        Near(centre + turned, new Vector2(b.x, b.y), 0.1f);
        Assert.Equal(3f, a.scale, 0.03f);
        Assert.Equal(3f, b.scale, 0.03f);
        Assert.Equal(30f, b.rotation_angle, 0.3f);
        Assert.Equal(1, w.Steps - before);
    }

    /// <summary>Garlands 0 to 2 and a square 3, side by side.</summary>
    private void OpenThreeGarlandsAndASquare() =>
        w.Open(3, (-12f, 0f, 2f, 0, 0), (-4f, 0f, 2f, 0, 0), (4f, 0f, 2f, 0, 0), (12f, 0f, 2f, 0, 0));

    /// <summary>
    /// The palette needs an administrator and at least two members, all of them garlands.
    /// Select-garlands ignores the role but needs a set of garlands only, with another still
    /// unselected; the square in the last case hides both.
    /// </summary>
    public static TheoryData<int[], bool, bool, bool> GarlandButtons => new()
    {
        // members, administrator, the palette shows, select-garlands shows
        { new[] { 0, 1 }, true, true, true },
        { new[] { 0, 1 }, false, false, true },
        { new[] { 0 }, true, false, true },
        { new[] { 0, 1, 2 }, true, true, false },
        { new[] { 0, 3 }, true, false, false },
    };

    [Theory]
    [MemberData(nameof(GarlandButtons))]
    public void The_palette_shows_an_administrator_two_or_more_garlands_and_select_garlands_a_garland_set_with_some_left(int[] members, bool admin, bool palette, bool selectGarlands)
    {
        OpenThreeGarlandsAndASquare();
        // The role is static and not part of this test's world, so each case writes it, and does
        // so before the toggles that refresh the panel.
        MainController.userRole = admin ? MainController.ADMIN_ROLE : "";
        foreach (var n in members)
        {
            w.Multiple.ToggleSingleElementSelection(w.Element(n));
        }

        Assert.Equal(palette, Panel.colorButtonGO!.ActiveSelf);
        Assert.Equal(selectGarlands, Panel.selectGarlandsButtonGO!.ActiveSelf);
    }

    [Fact]
    public void Select_garlands_gathers_the_garlands_only_and_the_palette_hands_them_in_stage_order_to_the_designer_and_ends_the_set()
    {
        OpenThreeGarlandsAndASquare();
        MainController.userRole = MainController.ADMIN_ROLE;
        w.Multiple.ToggleSingleElementSelection(w.Element(2));

        using (var haptics = Haptics.Record())
        {
            Panel.SelectAllGarlands();
            // Garland 2 was selected before the recording began, so the two ticks belong to
            // garlands 0 and 1, one for each member added.
            Assert.Equal(2, haptics.Played.Count(h => h == HapticKind.SelectionChange));
        }

        // Members keep the order in which they joined, with garland 2 first; the designer below
        // receives the same three sorted by their place on the stage.
        Assert.Equal([w.Element(2), w.Element(0), w.Element(1)], w.Multiple.Members);
        Assert.False(Panel.selectGarlandsButtonGO!.ActiveSelf);
        Assert.True(Panel.colorButtonGO!.ActiveSelf);
        var steps = w.Steps;

        Panel.ChangeGarlandsColorPalette();
        w.Host.Step(2);

        var designer = w.Controller.decoEditionUI!.extensionsComponent!.garlandsExtensionComponent!;
        Assert.Equal([w.Element(0), w.Element(1), w.Element(2)], designer.garlandElementInStageComponents);
        Assert.False(w.Multiple.HasSelection);
        // Handing the garlands over changes no row, so it must leave the undo history alone.
        Assert.Equal(steps, w.Steps);
    }

    [Fact]
    public void The_panel_slides_up_over_the_bar_with_the_first_member_and_down_out_of_sight_with_the_last()
    {
        w.Open((-8f, 5f, 2f, 0, 0));
        var rect = Panel.SceneObject.GetComponent<RectTransform>()!;
        var bar = w.Controller.decoEditionUI!.bottomMenuComponent!.SceneObject;

        w.Multiple.ToggleSingleElementSelection(w.Element(0));
        // A single frame catches the panel at the start of its slide, already active but still
        // below its resting place at y = 0.
        w.Host.Step();

        Assert.True(Panel.SceneObject.ActiveSelf);
        Assert.True(rect.AnchoredPosition.Y < 0f, $"the panel starts below its place, at {rect.AnchoredPosition.Y}");
        w.Host.StepSeconds(BottomMenuComponent.SlideSeconds + 0.05f);
        Assert.Equal(0f, rect.AnchoredPosition.Y, 0.01f);
        Assert.True(bar.ActiveSelf);
        // It covers the bar it rests over.
        var barRect = bar.GetComponent<RectTransform>()!;
        Assert.True(rect.Rect.Height >= barRect.Rect.Height);

        w.Multiple.ClearSelection();
        w.Host.Step();
        // Clearing the set only starts the slide down; the panel must stay active until it has
        // finished, or it would vanish at once.
        Assert.True(Panel.SceneObject.ActiveSelf);
        w.Host.StepSeconds(BottomMenuComponent.SlideSeconds + 0.05f);

        Assert.False(Panel.SceneObject.ActiveSelf);
        // Lowered by at least its own height, no part of the panel is left above the edge it rests
        // on.
        Assert.True(rect.AnchoredPosition.Y <= -rect.Rect.Height);
    }
}
