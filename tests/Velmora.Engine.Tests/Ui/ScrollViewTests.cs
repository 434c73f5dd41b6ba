/*
 * Drives scroll views with simulated pointer and wheel input and checks where their content ends
 * up. The View helper builds one view of known size on the stage and steps a frame so that it is
 * laid out; each test then drags, wheels or sets a position and reads the content's anchored
 * position, which grows in y as the list scrolls down. Input takes effect through host steps, so
 * the tests control exactly how many frames pass before they assert. The last test swaps gestures
 * for counters in a Probe graphic, to show which cells drawing and hit testing reach.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Tests.Ui;

public sealed class ScrollViewTests
{
    // A 200 x 200 view centred on the 400 x 300 screen (x 100..300, y 50..250) over content 1000 long.
    private static ScrollRect View(UiStage stage, bool horizontal, bool vertical, ScrollMovementType movement = ScrollMovementType.Elastic)
    {
        var view = UiFactory.CreateScrollView(stage.Root, new Vector2(200f), horizontal, vertical);
        view.MovementType = movement;
        // Only a scrolling axis gets content longer than the view; the other matches its 200
        // units, so there is nothing to scroll that way.
        view.Content!.SizeDelta = new Vector2(horizontal ? 1000f : 200f, vertical ? 1000f : 200f);
        stage.Host.Step();
        return view;
    }

    [Fact]
    public void A_flick_keeps_the_content_gliding_slower_and_slower_until_it_stops()
    {
        using var stage = new UiStage();
        var view = View(stage, horizontal: false, vertical: true);

        // The finger moves up 120 px in four steps of 30. The first step goes into crossing the
        // drag threshold, which leaves 90 px as the lower bound below.
        stage.Drag(new Vector2(200f, 80f), new Vector2(200f, 200f), steps: 4);
        var atRelease = view.Content!.AnchoredPosition.Y;
        // The content follows the finger from where the press became a drag (30 px in).
        Assert.InRange(atRelease, 90f, 130f);
        Assert.True(view.Velocity.Y > 500f, $"velocity {view.Velocity.Y}");

        var positions = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            stage.Host.Step(10);
            positions.Add(view.Content.AnchoredPosition.Y);
        }
        // Waits for the velocity to be exactly zero, within a limit of 600, so a glide that only
        // creeps on does not count as stopped.
        stage.Host.StepUntil(() => view.Velocity == Vector2.Zero, 600);

        // Distance covered in each block of ten frames: six samples give five differences, and the
        // last must be under a third of the first.
        var steps = positions.Zip(positions.Skip(1), (a, b) => b - a).ToArray();
        Assert.True(positions[0] > atRelease + 50f);
        Assert.All(steps, s => Assert.True(s >= 0f));
        Assert.True(steps[^1] < steps[0] / 3f, "the glide slows down");
        Assert.Equal(0f, view.Content.AnchoredPosition.X);
    }

    [Theory]
    [InlineData(ScrollMovementType.Elastic)]
    [InlineData(ScrollMovementType.Clamped)]
    public void Content_dragged_past_its_top_stretches_and_springs_back_or_stops(ScrollMovementType movement)
    {
        using var stage = new UiStage();
        var view = View(stage, horizontal: false, vertical: true, movement);
        // Without inertia the release adds no glide, so any later movement comes from the elastic
        // pull alone.
        view.Inertia = false;

        // The content starts at its top, so pulling down leaves the valid range at once. The
        // pointer stays down so that the stretch can be read before the spring acts on it.
        stage.Drag(new Vector2(200f, 200f), new Vector2(200f, 100f), steps: 4, release: false);
        var stretched = view.Content!.AnchoredPosition.Y;
        stage.Host.Release();
        stage.Host.StepSeconds(1f);

        if (movement == ScrollMovementType.Elastic)
        {
            // 90 px of drag past the edge (after the threshold) shows as less, with resistance.
            Assert.InRange(stretched, -60f, -10f);
        }
        else
        {
            Assert.Equal(0f, stretched);
        }
        Assert.Equal(0f, view.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_normalised_position_runs_from_the_bottom_to_the_top_and_reports_changes()
    {
        using var stage = new UiStage();
        var view = View(stage, horizontal: false, vertical: true);
        var reported = new List<Vector2>();
        // Added after the first layout frame, so the list holds only reports caused by the changes
        // below.
        view.OnValueChanged.AddListener(reported.Add);

        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
        view.VerticalNormalizedPosition = 0f;
        // The scrollable range is 1000 - 200 = 800. Position 1 is the top at offset 0, 0 is the
        // bottom at 800, and 0.25 gives 0.75 * 800 = 600.
        Assert.Equal(800f, view.Content!.AnchoredPosition.Y, 2);
        view.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(600f, view.Content.AnchoredPosition.Y, 2);
        stage.Host.Step();

        // Two assignments before one frame give a single report carrying the last value: the
        // setter moves the content at once, but listeners hear of it when the frame runs.
        Assert.Single(reported);
        Assert.Equal(0.25f, reported[0].Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_down_by_the_sensitivity()
    {
        using var stage = new UiStage();
        var view = View(stage, horizontal: false, vertical: true, ScrollMovementType.Clamped);
        // The pointer has to rest over the view, here at its centre, for the wheel to reach it.
        stage.Host.Move(200f, 150f);
        stage.Host.Input.Wheel(-2f);
        stage.Host.Step();

        // A negative wheel value scrolls down, which raises the content, and one frame applies the
        // whole distance.
        Assert.Equal(2f * UiInteraction.WheelScrollPixels, view.Content!.AnchoredPosition.Y);
    }

    [Fact]
    public void A_sideways_drag_on_a_vertical_list_inside_a_carousel_moves_the_carousel_for_the_whole_drag()
    {
        using var stage = new UiStage();
        var carousel = View(stage, horizontal: true, vertical: false);
        var list = UiFactory.CreateScrollView(carousel.Content!.Transform, new Vector2(200f), horizontal: false, vertical: true, name: "List");
        // Anchors and pivot at the top-left corner place the list over the first 200 x 200 of the
        // carousel's content, exactly filling the view.
        list.RectTransform.SetAnchorsAndPivot(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        list.RectTransform.AnchoredPosition = Vector2.Zero;
        list.Content!.SizeDelta = new Vector2(200f, 1000f);
        list.Inertia = false;
        carousel.Inertia = false;
        stage.Host.Step();

        // Mostly sideways, then turning upwards: the carousel keeps the drag.
        stage.Drag(new Vector2(250f, 150f), new Vector2(150f, 160f), steps: 4, release: false);
        // Goes on from where the first stretch ended with the pointer still down. These 70 px
        // upwards would scroll the list if the direction were chosen anew during a drag.
        stage.Drag(new Vector2(150f, 160f), new Vector2(150f, 230f), steps: 3, release: false);
        Assert.True(list.RoutesToParent);
        stage.Host.Release();
        stage.Host.Step();

        // The sideways part after the drag threshold: 75 px.
        Assert.Equal(-75f, carousel.Content.AnchoredPosition.X, 1);
        Assert.Equal(0f, list.Content.AnchoredPosition.Y);
        // The routing lasts for one drag only; left set, it would send the next upward drag to the
        // carousel too.
        Assert.False(list.RoutesToParent);

        // Mostly upwards: the list scrolls and the carousel stays.
        stage.Drag(new Vector2(200f, 80f), new Vector2(205f, 180f), steps: 4);
        // With the carousel at -75 the list covers x 25..225, so the press at x 200 still lands on
        // it. Of the 100 px upwards, the first step of 25 goes to the threshold.
        Assert.Equal(75f, list.Content.AnchoredPosition.Y, 1);
        Assert.Equal(-75f, carousel.Content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_button_in_a_list_is_clicked_by_a_tap_but_not_by_a_drag()
    {
        using var stage = new UiStage();
        var view = View(stage, horizontal: false, vertical: true);
        var button = UiFactory.CreateButton(view.Content!.Transform, "Tile", new Vector2(180f, 60f));
        button.RectTransform.SetAnchorsAndPivot(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        button.RectTransform.AnchoredPosition = new Vector2(10f, -10f);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The button covers x 110..290 and y 180..240, so the press at (150, 210) lands on it and
        // the movement alone has to prevent the click.
        stage.Drag(new Vector2(150f, 210f), new Vector2(150f, 240f), steps: 3);
        Assert.Equal(0, clicks);
        // The drag moved the button. Ending the glide and returning to the top puts it back under
        // the same point for the tap.
        view.StopMovement();
        view.VerticalNormalizedPosition = 1f;
        stage.Host.Step();
        stage.Host.Click(150f, 210f);
        Assert.Equal(1, clicks);
    }
    // Cells 50 high from the top of the list; the view shows 200 of them from the scroll offset down.
    [Theory]
    [InlineData(0f, true, new[] { 0, 1, 2, 3 })]
    [InlineData(75f, true, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(460f, true, new[] { 9 })]
    [InlineData(75f, false, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void Cells_wholly_outside_the_mask_are_not_visited_and_the_rest_draw_and_take_hits(float offset, bool masked, int[] visited)
    {
        using var stage = new UiStage();
        RenderWorld.Of(stage.Host.Loop).Attach(new RecordingRenderBackend());
        var view = View(stage, horizontal: false, vertical: true, ScrollMovementType.Unrestricted);
        var content = view.Content!;
        // Ten cells of 50 make 500, so offset 460 lies beyond the normal end at 300; the
        // unrestricted movement type lets it stay there.
        content.SizeDelta = new Vector2(200f, 500f);
        content.SceneObject.AddComponent<GridLayoutGroup>(g => g.CellSize = new Vector2(200f, 50f));
        var probes = new List<Probe>();
        for (var i = 0; i < 10; i++)
        {
            var cell = UiFactory.CreateImage(content.Transform, "Cell " + i, Color.White, new Vector2(200f, 50f));
            // The counter sits on a child of the cell, so a zero shows that a skipped cell takes
            // its whole subtree with it.
            var probe = UiFactory.Child(cell.Transform, "Probe").SceneObject.AddComponent<Probe>();
            probe.RectTransform.Stretch();
            probes.Add(probe);
        }
        view.Viewport.SceneObject.GetComponent<RectMask>()!.Enabled = masked;
        content.AnchoredPosition = new Vector2(0f, offset);
        // Lays out the grid and draws once; the counters are then zeroed so that they cover only
        // the next frame and the raycast.
        stage.Host.Step();
        foreach (var p in probes)
        {
            (p.Asked, p.Drawn) = (0, 0);
        }

        stage.Host.Step();
        var hits = UiSystem.Of(stage.Host.Loop).EventSystem.RaycastAll(new Vector2(150f, 249f));

        // At offset 75 the view shows 75..275, from cell 1 (50..100) to cell 5 (250..300). At
        // offset 0 cell 4 starts exactly on the lower edge and is left out: touching is not
        // overlapping.
        Assert.Equal(visited, probes.Select((p, i) => (p, i)).Where(x => x.p.Drawn > 0).Select(x => x.i));
        // Past the cell's own box nothing inside a skipped cell is looked at, not even where it reaches.
        Assert.All(probes.Where((_, i) => !visited.Contains(i)), p => Assert.Equal(0, p.Asked));
        // Just inside the view's top edge lies the cell one unit below the scroll offset.
        Assert.Same(probes[(int)((offset + 1f) / 50f)], hits[0].Graphic);
    }

    // A graphic that counts how often the drawing asks where it reaches and has it write its quads.
    private sealed class Probe : Graphic
    {
        public int Asked { get; set; }

        public int Drawn { get; set; }

        protected internal override UiRect LocalDrawBounds
        {
            get
            {
                Asked++;
                return RectTransform.Rect;
            }
        }

        protected internal override void Populate(UiQuadWriter writer)
        {
            Drawn++;
            writer.Quad(Texture.White, RectTransform.Rect.Min, RectTransform.Rect.Max, Vector2.Zero, Vector2.One, Color);
        }
    }
}
