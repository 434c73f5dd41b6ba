/*
 * Drives the background brush through simulated touches on a 1000 × 1000 headless screen and reads
 * the result from the alpha bytes of its editable texture. The constructor builds a scene in which
 * brush and history refer to each other, with the touches and the pause key supplied by fields the
 * tests change. A test sets those fields through Frame or Stroke, each frame steps the host, and
 * the assertions then look at pixels, dab counts and snapshots. The pinch test adds a zoom
 * component to the same picture and feeds it touches directly, without stepping the host.
 */
using System.Numerics;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ImageEditor;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Tests.DecoEditionScene.ElementActions;

/// <summary>The erase and restore brush, its strokes and history, and the two-finger zoom of the picture.</summary>
public sealed class BrushTests : IDisposable
{
    /// <summary>
    /// The side of the textures in pixels. The picture fills the 1000-unit screen, so ten screen
    /// units make one pixel.
    /// </summary>
    private const int Size = 100;
    private readonly HeadlessHost host = new(1000, 1000);
    private RemoveBgImageEditorComponent brush = null!;
    private RemoveBgHistoryComponent history = null!;
    private RectTransform picture = null!;
    /// <summary>
    /// The brush reads this same list through touchSource, so it is cleared and refilled, never
    /// replaced.
    /// </summary>
    private readonly List<Vector2> touches = [];
    private bool shift;

    public BrushTests()
    {
        host.WithScene(0, "Brush", _ =>
        {
            var canvas = UiFactory.CreateCanvas("Canvas", new Vector2(1000f, 1000f));
            var area = UiFactory.Child(canvas.Transform, "Area");
            area.Stretch();
            picture = UiFactory.Child(area.Transform, "Picture");
            picture.Stretch();
            var image = picture.SceneObject.AddComponent<RawImage>();
            var holder = new SceneObject("Brush", area.SceneObject);
            history = holder.AddComponent<RemoveBgHistoryComponent>();
            brush = holder.AddComponent<RemoveBgImageEditorComponent>(b =>
            {
                b.editableImageUI = image;
                b.editingArea = area;
                b.historyComponent = history;
                b.touchSource = () => touches;
                b.pauseSource = () => shift;
                // Editable and cropped pixels start at alpha 200 and the original at 255, so an
                // untouched pixel (200), an erased one (0) and a restored one (255) can be told
                // apart.
                b.editableRT = Solid(200);
                b.originalRT = Solid(255);
                b.originalCroppedRT = Solid(200);
            });
            history.imageEditor = brush;
        });
        host.LoadFirstScene();
        host.Step();
        brush.Init(new Velmora.DB.Models.Element { image_path = "1.png" });
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private static Texture Solid(byte alpha)
    {
        var pixels = new byte[Size * Size * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)90, (byte)120, (byte)30, alpha);
        }
        return new Texture(Size, Size, pixels);
    }

    /// <summary>
    /// Rows run from the top with four bytes a pixel, alpha last: (50, 50) is byte (50 × 100 + 50)
    /// × 4 + 3 = 20203. Screen points count from the bottom, so screen y 100 is row 90.
    /// </summary>
    private byte AlphaAt(int x, int yFromTop) => brush.editableRT!.Pixels![((yFromTop * Size) + x) * 4 + 3];

    /// <summary>One frame with the touches at these screen points (bottom-left origin, 1000 × 1000 screen).</summary>
    private void Frame(params Vector2[] points)
    {
        touches.Clear();
        touches.AddRange(points);
        host.Step();
    }

    /// <summary>
    /// Touches at frames + 1 evenly spaced points, the first being the press, then steps one frame
    /// without touches. That empty frame lifts the finger and ends the stroke.
    /// </summary>
    private void Stroke(Vector2 from, Vector2 to, int frames = 4)
    {
        for (var i = 0; i <= frames; i++)
        {
            Frame(Vector2.Lerp(from, to, (float)i / frames));
        }
        Frame();
    }

    [Fact]
    public void A_dab_erases_or_restores_only_its_disc()
    {
        // The picture fills 1000 units; a brush of 100 units is a tenth of its width: a disc of radius 10 pixels.
        brush.brushSizeUI = 100f;
        brush.ApplyDab(new Vector2(0.5f, 0.5f), 1000f, 1000f);
        Assert.Equal(0, AlphaAt(50, 50));
        // 8 pixels from the centre is inside the radius of 10, while the 12 and 11 pixels checked
        // next are outside it.
        Assert.Equal(0, AlphaAt(58, 50));
        Assert.Equal(200, AlphaAt(62, 50));
        Assert.Equal(200, AlphaAt(50, 39));
        Assert.Equal(200, AlphaAt(0, 0));

        brush.SetRestoreMode();
        brush.brushSizeUI = 50f;
        brush.ApplyDab(new Vector2(0.5f, 0.5f), 1000f, 1000f);
        // Restoring copies the original's pixels (alpha 255) inside the smaller disc only.
        Assert.Equal(255, AlphaAt(50, 50));
        // The restoring disc has a radius of 5, so a pixel 7 away keeps the erased alpha from the
        // first dab.
        Assert.Equal(0, AlphaAt(57, 50));
    }

    [Fact]
    public void A_tap_or_a_short_press_paints_nothing_and_records_nothing()
    {
        Frame(new Vector2(500f, 500f));
        // A move of 3 pixels stays under the 5 a finger must travel before it paints.
        Frame(new Vector2(503f, 500f));
        Frame();
        Assert.Equal(0, brush.dabCount);
        // The one snapshot is the starting state, and a press that paints nothing adds none.
        Assert.Single(history.doneSnapshots);
        Assert.Equal(200, AlphaAt(50, 50));
    }

    [Fact]
    public void A_stroke_paints_dabs_no_farther_apart_than_the_spacing_and_is_one_history_step()
    {
        brush.brushSizeUI = 20f;
        // Pressed at 100, painting from 500 (one dab), then 400 units in one frame at most 1.1 × 20 apart: 19 more.
        Stroke(new Vector2(100f, 500f), new Vector2(900f, 500f), frames: 2);
        Assert.Equal(1 + (int)MathF.Ceiling(400f / (20f * RemoveBgImageEditorComponent.DabSpacing)), brush.dabCount);
        // Screen x 500 to 900 is pixel 50 to 90. Pixel 40 lies on the jump from the press to the
        // first painted point, which must stay unpainted.
        Assert.All(Enumerable.Range(49, 41), x => Assert.Equal(0, AlphaAt(x, 50)));
        Assert.Equal(200, AlphaAt(40, 50));
        Assert.Equal(2, history.doneSnapshots.Count);
    }

    [Fact]
    public void A_stroke_that_leaves_the_area_is_not_joined_where_it_comes_back()
    {
        brush.brushSizeUI = 20f;
        Frame(new Vector2(100f, 500f));
        Frame(new Vector2(200f, 500f));
        Frame(new Vector2(-100f, 500f));
        Frame(new Vector2(-50f, 100f));
        // Counted after the finger has gone outside, so dabs painted on the way out do not matter.
        var before = brush.dabCount;
        Frame(new Vector2(300f, 100f));
        Frame();
        // Re-entering paints a single dab there; nothing between the leaving and the entering point.
        Assert.Equal(before + 1, brush.dabCount);
        // Pixel (15, 70) is screen (150, 300), midway between the edge point (0, 500) where the
        // stroke left and (300, 100) where it returns. A joined stroke would have erased it.
        Assert.Equal(200, AlphaAt(15, 70));
        Assert.Equal(0, AlphaAt(30, 90));
    }

    [Fact]
    public void Shift_pauses_painting_and_two_fingers_stop_it_until_one_finger_moves_again()
    {
        shift = true;
        Stroke(new Vector2(100f, 500f), new Vector2(900f, 500f));
        Assert.Equal(0, brush.dabCount);
        shift = false;

        Frame(new Vector2(100f, 300f));
        Frame(new Vector2(200f, 300f));
        var painted = brush.dabCount;
        Assert.True(painted > 0);
        Frame(new Vector2(300f, 300f), new Vector2(600f, 600f));
        Frame(new Vector2(400f, 300f), new Vector2(700f, 600f));
        Assert.Equal(painted, brush.dabCount);
        // One finger left: it starts over and must travel 5 pixels before painting again.
        Frame(new Vector2(400f, 300f));
        Frame(new Vector2(402f, 300f));
        Assert.Equal(painted, brush.dabCount);
        Frame(new Vector2(450f, 300f));
        Assert.True(brush.dabCount > painted);
    }

    [Fact]
    public void Eleven_strokes_leave_ten_undos_and_a_new_stroke_clears_the_redo_steps()
    {
        brush.brushSizeUI = 20f;
        for (var i = 0; i < 11; i++)
        {
            Stroke(new Vector2(50f + (i * 80f), 200f), new Vector2(50f + (i * 80f), 800f), frames: 3);
        }
        // The starting state and eleven strokes would be twelve snapshots, but eleven are kept, so
        // the starting state is gone.
        Assert.Equal(11, history.doneSnapshots.Count);
        // Two calls more than there are steps to undo: the extra ones must leave the last snapshot
        // in place.
        for (var i = 0; i < 12; i++)
        {
            history.GoToBackwardHistory();
        }
        Assert.Single(history.doneSnapshots);
        Assert.Equal(10, history.undoneSnapshots.Count);
        // The oldest stroke was dropped: its erased column stays erased at the earliest state kept.
        Assert.Equal(0, AlphaAt(5, 50));
        // The strokes are 80 units apart from x 50, so the first erased column 5 and the second
        // column 13. Undoing the second brings 13 back.
        Assert.Equal(200, AlphaAt(13, 50));

        history.GoToForwardHistory();
        Assert.Equal(0, AlphaAt(13, 50));
        Stroke(new Vector2(500f, 950f), new Vector2(600f, 950f), frames: 1);
        Assert.Empty(history.undoneSnapshots);
        history.GoToForwardHistory();
        // The redo made two snapshots and the new stroke a third. The forward call after it finds
        // nothing to redo and adds none.
        Assert.Equal(3, history.doneSnapshots.Count);
    }

    /// <summary>
    /// A factor of 1.005 falls in the dead zone and leaves the zoom at 1, while 5 and 0.5 are cut
    /// to the limits 3 and 1.
    /// </summary>
    public static TheoryData<float, float> Zooms => new()
    {
        // spread factor, zoom afterwards
        { 1.005f, 1f },
        { 1.5f, 1.5f },
        { 5f, 3f },
        { 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(Zooms))]
    public void A_pinch_zooms_within_one_to_three_outside_its_dead_zone_and_the_pan_stays_clamped(float factor, float zoom)
    {
        var container = picture.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        // Anchored at the centre, the picture's anchored position is its offset from the middle of
        // the container, which the clamp check relies on.
        picture.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        picture.SizeDelta = new Vector2(1000f, 1000f);
        var zoomPan = container.SceneObject.AddComponent<ImageZoomPanComponent>(z =>
        {
            z.imageRT = picture;
            z.containerRT = container;
        });
        var centre = new Vector2(500f, 500f);
        Touch Finger(int id, Vector2 at, Vector2 delta) => new(id, at, delta, TouchPhase.Moved);
        // The first step only sets the starting spread, 100 units on each side of the centre,
        // against which the next one is measured.
        zoomPan.Step([Finger(1, centre - new Vector2(100f, 0f), Vector2.Zero), Finger(2, centre + new Vector2(100f, 0f), Vector2.Zero)]);
        Assert.True(zoomPan.isZooming);
        var spread = 100f * factor;
        // Each delta leads back to the finger's earlier place: with factor 1.5 the left finger is
        // at 350 with delta -50, so it came from 400.
        zoomPan.Step([Finger(1, centre - new Vector2(spread, 0f), new Vector2(100f - spread, 0f)), Finger(2, centre + new Vector2(spread, 0f), new Vector2(spread - 100f, 0f))]);
        Assert.Equal(zoom, zoomPan.currentZoom, 3);
        Assert.Equal(zoom, picture.Transform.LocalScale.X, 3);

        picture.AnchoredPosition = new Vector2(5000f, -5000f);
        zoomPan.Clamp();
        // The pan may reach half of what overhangs the container: 1000 units at zoom 3, 250 at
        // 1.5, and none at 1, where the picture is held at the centre.
        var half = (1000f * zoom - 1000f) / 2f;
        Assert.Equal(new Vector2(half, -half), picture.AnchoredPosition);
        zoomPan.ResetZoom();
        Assert.Equal(1f, zoomPan.currentZoom);
    }
}
