/*
 * Records the quads and batches that a frame of the interface produces and checks their order,
 * geometry, colours and textures. Recorded attaches a recording backend to a fresh stage, and
 * Frame clears it, steps the host once and returns the quads of the single pass named Interface.
 * Tests that look at batches or at several passes do the clearing and stepping themselves and read
 * the backend directly. In the quads, P0 is the bottom-left corner and P2 the top-right. The
 * crowded scenes at the end rely on AssertPaintersOrder, which compares draw positions with the
 * order of writing, because batching may move quads only where nothing overlaps.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Tests.Ui;

public sealed class UiDrawingTests
{
    /// <summary>
    /// The caller owns the returned stage and has to dispose it, which the tests do with a using on
    /// the tuple's first part.
    /// </summary>
    private static (UiStage Stage, RecordingRenderBackend Backend) Recorded(int width = 400, int height = 300)
    {
        var stage = new UiStage(width, height);
        var backend = new RecordingRenderBackend();
        RenderWorld.Of(stage.Host.Loop).Attach(backend);
        return (stage, backend);
    }

    private static IReadOnlyList<DrawItem> Frame(UiStage stage, RecordingRenderBackend backend)
    {
        // Drops the passes of earlier frames; otherwise a second call in the same test would find
        // two Interface passes and Single would throw.
        backend.Clear();
        stage.Host.Step();
        // Needs exactly one Interface pass, so it does not suit scenes that also draw to a render
        // target.
        return backend.Passes.Single(p => p.View.Name == "Interface").Items;
    }

    [Fact]
    public void Siblings_draw_in_order_after_the_canvases_below_them()
    {
        var (stage, backend) = Recorded();
        using var _ = stage;
        var back = UiStage.Box(stage.Root, "Back", 0f, 0f, 50f, 50f);
        var front = UiStage.Box(stage.Root, "Front", 0f, 0f, 50f, 50f);
        var top = UiFactory.CreateCanvas("Top");
        top.SortingOrder = 5;
        var overlay = UiStage.Box(top.Transform, "Overlay", 0f, 0f, 50f, 50f);
        // Created last but sorted lowest, so the expected order can only come from SortingOrder
        // and not from the order of creation.
        var under = UiFactory.CreateCanvas("Under");
        under.SortingOrder = -1;
        var floor = UiStage.Box(under.Transform, "Floor", 0f, 0f, 50f, 50f);

        var items = Frame(stage, backend);

        // Canvas order decides first (-1, the stage's own, 5), and sibling order only within a
        // canvas. That puts back at index 1, whose corners are checked next.
        Assert.Equal(new object[] { floor, back, front, overlay }, items.Select(i => i.Source!).ToArray());
        // Canvas world space is the screen: the quad covers pixels 0..50.
        Assert.Equal(new Vector3(0f, 0f, 0f), items[1].P0);
        Assert.Equal(new Vector3(50f, 50f, 0f), items[1].P2);
    }

    [Fact]
    public void Canvases_drawing_to_one_target_share_a_pass_in_sorting_order_and_the_window_has_its_own()
    {
        var (stage, backend) = Recorded();
        using var _ = stage;
        var target = new RenderTarget(64, 32);
        // The higher canvas is created first, so creation order would give the wrong sequence
        // within the shared pass.
        var high = UiFactory.CreateCanvas("High");
        high.SortingOrder = 3;
        high.TargetTexture = target;
        var onHigh = UiStage.Box(high.Transform, "OnHigh", 0f, 0f, 10f, 10f);
        var low = UiFactory.CreateCanvas("Low");
        low.SortingOrder = 1;
        low.TargetTexture = target;
        var onLow = UiStage.Box(low.Transform, "OnLow", 0f, 0f, 10f, 10f);
        var onWindow = UiStage.Box(stage.Root, "OnWindow", 0f, 0f, 10f, 10f);

        backend.Clear();
        stage.Host.Step();

        var passes = backend.Passes.Where(p => p.View.Name == "Interface").ToArray();
        // Three canvases but two passes: one for the texture that two of them share and one for
        // the window, whose view has no target.
        Assert.Equal(2, passes.Length);
        var offscreen = passes.Single(p => p.View.Target == target);
        Assert.Equal(new object[] { onLow, onHigh }, offscreen.Sources.ToArray());
        // The pass takes its pixel size from the texture, not from the 400 x 300 window.
        Assert.Equal((64, 32), (offscreen.View.PixelWidth, offscreen.View.PixelHeight));
        Assert.Equal(new object[] { onWindow }, passes.Single(p => p.View.Target is null).Sources.ToArray());
        target.Release();
    }

    [Fact]
    public void Drawing_labels_again_allocates_nothing_beyond_the_pass_itself()
    {
        var (stage, _) = Recorded();
        using var __ = stage;
        for (var i = 0; i < 20; i++)
        {
            UiFactory.CreateLabel(stage.Root, "Caption", "Element " + i, 18f, Color.Black).RectTransform.AnchoredPosition = new Vector2(0f, i * 12f);
        }
        // Frames run beforehand so that one-off work, such as laying out the labels for the first
        // time, is not counted as a cost of drawing again.
        stage.Host.Step(2);
        var ui = UiSystem.Of(stage.Host.Loop);
        long Allocated(IReadOnlyList<Canvas> canvases)
        {
            // An unmeasured build comes first, so that buffers which grow on first use have their
            // size before counting starts.
            ui.BuildPass(canvases, 400, 300, null, null);
            // Counts only this thread's allocations, so work on other threads cannot disturb the
            // comparison.
            var before = GC.GetAllocatedBytesForCurrentThread();
            ui.BuildPass(canvases, 400, 300, null, null);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Building a pass allocates something even with no canvas. That cost is the baseline, and
        // twenty labels must not add a single byte to it.
        Assert.Equal(Allocated([]), Allocated([stage.Canvas]));
    }

    [Fact]
    public void A_mask_cuts_quads_at_its_padded_edge_with_their_texture_coordinates_and_drops_the_rest()
    {
        var (stage, backend) = Recorded();
        using var _ = stage;
        var viewport = UiStage.Place(stage.Root, "Viewport", 100f, 100f, 100f, 100f);
        // The third component pads the right side: the mask spans x 100..200 and loses 20 there,
        // so it cuts at 180.
        viewport.SceneObject.AddComponent<RectMask>(m => m.Padding = new Vector4(0f, 0f, 20f, 0f));
        var inside = UiStage.Box(viewport.Transform, "Inside", 10f, 10f, 20f, 20f);
        var across = UiStage.Box(viewport.Transform, "Across", 40f, 0f, 80f, 50f);
        // Starts at x 250, wholly past the mask, so no quad at all may come from it.
        UiStage.Box(viewport.Transform, "Outside", 150f, 0f, 20f, 20f);

        var items = Frame(stage, backend);

        Assert.Equal(new object[] { inside, across }, items.Select(i => i.Source!).ToArray());
        var cut = items[1];
        // The box reaches from x 140 to 220 and is cut at 180. Its left, lower and upper edges lie
        // inside the mask and stay where they were.
        Assert.Equal(new Vector3(140f, 100f, 0f), cut.P0);
        Assert.Equal(new Vector3(180f, 150f, 0f), cut.P2);
        // Half of the quad's width is left: the texture coordinates stop half-way too.
        Assert.Equal(0.5f, cut.UvTopRight.X, 3);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var (stage, backend) = Recorded();
        using var _ = stage;
        var image = UiStage.Box(stage.Root, "Panel", 0f, 0f, 200f, 60f);
        UiFactory.Round(image);

        var items = Frame(stage, backend);

        // Three columns by three rows, written from the bottom-left, row by row: index 0 is the
        // bottom-left corner, 4 the middle and 8 the top-right corner.
        Assert.Equal(9, items.Count);
        var corner = UiFactory.CornerRadius;
        Assert.Equal(new Vector3(corner, corner, 0f), items[0].P2);
        // The middle ends one corner radius short of the far edges, so it takes up all the
        // stretching while the corners keep their size.
        Assert.Equal(new Vector3(200f - corner, 60f - corner, 0f), items[4].P2);
        Assert.Equal(new Vector3(200f, 60f, 0f), items[8].P2);
    }

    [Fact]
    public void A_sliced_image_at_a_fractional_place_lands_on_whole_pixels_with_its_quads_edge_to_edge_while_text_keeps_its_place()
    {
        var (stage, backend) = Recorded();
        using var _ = stage;
        var image = UiStage.Box(stage.Root, "Pill", 10.4f, 20.6f, 120.3f, 40.45f);
        UiFactory.Round(image);
        var label = UiFactory.CreateLabel(stage.Root, "Label", "Hi", 20f, Color.White);
        // With anchors and pivot at the origin, the fractional position below is also the label's
        // place on the screen.
        label.RectTransform.SetAnchorsAndPivot(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        label.RectTransform.AnchoredPosition = new Vector2(50.3f, 100.7f);

        var items = Frame(stage, backend);

        var quads = items.Where(i => i.Source == image).ToList();
        Assert.Equal(9, quads.Count);
        foreach (var q in quads)
        {
            foreach (var p in new[] { q.P0, q.P2 })
            {
                Assert.Equal(MathF.Round(p.X), p.X);
                Assert.Equal(MathF.Round(p.Y), p.Y);
            }
        }
        // Edges are rounded, not the size: x runs from 10.4 to 130.7 and becomes 10..131, y from
        // 20.6 to 61.05 and becomes 21..61.
        Assert.Equal(new Vector3(10f, 21f, 0f), quads[0].P0);
        Assert.Equal(new Vector3(131f, 61f, 0f), quads[8].P2);
        // Neighbours share their edges exactly: no seam, no overlap.
        Assert.Equal(quads[0].P2.X, quads[1].P0.X);
        // Index 3 is the first quad of the second row, directly above index 0.
        Assert.Equal(quads[0].P2.Y, quads[3].P0.Y);
        var glyphs = items.Where(i => i.Source == label).ToList();
        Assert.NotEmpty(glyphs);
        // One glyph corner off the pixel grid is enough to show that text was not rounded like the
        // image.
        Assert.Contains(glyphs, g => MathF.Abs(g.P0.X - MathF.Round(g.P0.X)) > 0.01f || MathF.Abs(g.P0.Y - MathF.Round(g.P0.Y)) > 0.01f);
    }

    [Fact]
    public void Groups_fade_what_they_hold_tints_multiply_and_materials_travel_with_the_quads()
    {
        var (stage, backend) = Recorded();
        using var _ = stage;
        var panel = UiStage.Place(stage.Root, "Panel", 0f, 0f, 100f, 100f);
        var group = panel.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var image = UiStage.Box(panel.Transform, "Reveal", 0f, 0f, 50f, 50f);
        image.Color = new Color(1f, 0.5f, 1f, 0.8f);
        image.Tint = new Color(0.5f, 1f, 1f);
        var material = new Material("Reveal");
        material.SetFloat("_Progress", 0.3f);
        material.SetFloat("_Angle", 45f);
        image.Material = material;

        var item = Frame(stage, backend).Single();

        // Colour, tint and group alpha multiply per channel: red 1 * 0.5, green 0.5 * 1, blue 1 *
        // 1, and alpha 0.8 * 0.5 = 0.4.
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.4f), item.Color);
        Assert.Same(material, item.Material);
        Assert.Equal(0.3f, item.Material!.GetFloat("_Progress"));
        group.Alpha = 0f;
        // A fully faded group writes no quads instead of invisible ones, though the pass itself is
        // still recorded.
        Assert.Empty(Frame(stage, backend));
    }

    [Fact]
    public void A_filled_image_draws_its_share_from_the_chosen_side()
    {
        var (stage, backend) = Recorded();
        using var _ = stage;
        var bar = UiStage.Box(stage.Root, "Progress", 0f, 0f, 200f, 10f);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;

        // A quarter of 200 is 50, filled from the left, so the right edge of the quad moves in.
        Assert.Equal(new Vector3(50f, 10f, 0f), Frame(stage, backend).Single().P2);
        bar.FillOrigin = 1;
        // Origin 1 fills from the right: the same 50 units now begin at 200 - 50 = 150.
        Assert.Equal(new Vector3(150f, 0f, 0f), Frame(stage, backend).Single().P0);
    }

    [Fact]
    public void A_label_draws_one_quad_per_visible_glyph_from_its_font_atlas()
    {
        var (stage, backend) = Recorded();
        using var _ = stage;
        var label = UiFactory.CreateLabel(stage.Root, "Title", "Fête ß", 24f, Color.Black);

        var items = Frame(stage, backend);

        // Six characters, but the space draws nothing.
        Assert.Equal(5, items.Count);
        Assert.All(items, i => Assert.Same(label, i.Source));
        Assert.All(items, i => Assert.Equal(UiFonts.Default.Regular.Atlas, i.Texture));
    }

    [Fact]
    public void A_password_draws_one_round_dot_per_character_on_the_fields_middle_line_spaced_like_the_caret_stops()
    {
        var (stage, backend) = Recorded();
        using var _ = stage;
        var field = UiFactory.CreateInputField(stage.Root, "Password", new Vector2(300f, 40f));
        field.ContentType = InputContentType.Password;
        // The emoji takes two chars in a .NET string, so the text has a Length of 5 and yet must
        // give four dots.
        field.Text = "sé😀t";
        var label = field.TextComponent!;

        var dots = Frame(stage, backend).Where(i => i.Source == label).ToList();

        // One dot per character the user typed (the emoji counts once), none drawn from the font.
        Assert.Equal(4, dots.Count);
        // Dots scale with the font size and are as wide as they are high, whatever the advance of
        // the character they hide.
        var side = label.FontSize * TextLabel.MaskDotSize;
        var middle = field.RectTransform.WorldRect.Center.Y;
        var layout = label.Layout.Characters;
        // Character positions in the layout count from the label's left edge, so this is added to
        // compare them with screen coordinates.
        var left = label.RectTransform.WorldRect.XMin;
        for (var k = 0; k < dots.Count; k++)
        {
            var d = dots[k];
            Assert.NotEqual(UiFonts.Default.Regular.Atlas, d.Texture);
            Assert.Equal(side, d.P2.X - d.P0.X, 2);
            Assert.Equal(side, d.P2.Y - d.P0.Y, 2);
            // On the field's middle line (within a pixel), centred in the advance the caret moves by.
            Assert.InRange((d.P0.Y + d.P2.Y) / 2f, middle - 1f, middle + 1f);
            Assert.Equal(left + layout[k].X + (layout[k].Advance / 2f), (d.P0.X + d.P2.X) / 2f, 2);
        }
        // Measures the gap from the right edge of one dot to the left edge of the next, so dots
        // that touch or overlap fail.
        Assert.True(dots[1].P0.X - dots[0].P2.X > side / 3f, "the dots stand apart");

        // The same label has to return to font glyphs once the content type changes, without being
        // built again.
        field.ContentType = InputContentType.Standard;
        Assert.All(Frame(stage, backend).Where(i => i.Source == label), i => Assert.Equal(UiFonts.Default.Regular.Atlas, i.Texture));
    }

    [Fact]
    public void An_outline_draws_four_shifted_copies_in_its_colour_under_the_graphic()
    {
        var (stage, backend) = Recorded();
        using var _ = stage;
        var badge = UiStage.Box(stage.Root, "Badge", 10f, 10f, 20f, 20f);
        badge.Color = new Color(1f, 0f, 0f, 0.5f);
        badge.SceneObject.AddComponent<Outline>(o => (o.EffectColor, o.EffectDistance) = (Color.Black, new Vector2(2f, -2f)));

        var items = Frame(stage, backend);

        // Four copies for the outline and the badge's own quad, which comes last so that it covers
        // them.
        Assert.Equal(5, items.Count);
        // The copies take the effect's colour, but their alpha is multiplied by the graphic's: 1 *
        // 0.5.
        Assert.All(items.Take(4), i => Assert.Equal(new Color(0f, 0f, 0f, 0.5f), i.Color));
        // The first copy is shifted by (2, -2) from (10, 10) to (12, 8), and the last by the
        // opposite amount to (8, 12).
        Assert.Equal(new Vector3(12f, 8f, 0f), items[0].P0);
        Assert.Equal(new Vector3(8f, 12f, 0f), items[3].P0);
        Assert.Equal(badge.Color, items[4].Color);
    }

    [Fact]
    public void Tiles_that_do_not_overlap_draw_their_backgrounds_together_and_then_their_labels()
    {
        var (stage, backend) = Recorded();
        using var _ = stage;
        for (var i = 0; i < 6; i++)
        {
            // Boxes 50 wide every 60 units leave gaps of 10, so no tile touches its neighbour and
            // their draws may be regrouped.
            var tile = UiStage.Box(stage.Root, "Tile " + i, i * 60f, 0f, 50f, 50f);
            UiFactory.Round(tile);
            UiFactory.CreateLabel(tile.Transform, "Name", "T" + i, 20f, Color.Black, TextAlignment.Center).RectTransform.Stretch();
        }
        // A badge over tile 0 in the same texture as the labels' backgrounds must still cover label 0.
        var badge = UiStage.Box(stage.Root, "Badge", 20f, 20f, 20f, 20f);
        UiFactory.Round(badge);

        backend.Clear();
        stage.Host.Step();
        var pass = backend.Passes.Single(p => p.View.Name == "Interface");

        // Backgrounds, labels, badge. Joining the badge to the first batch would save a call but
        // put it under the label of tile 0.
        Assert.Equal(3, pass.Batches.Count);
        Assert.Equal(UiFactory.RoundedSprite.Texture, pass.Batches[0].Texture);
        Assert.Equal(UiFactory.RoundedSprite.Texture, pass.Batches[2].Texture);
        Assert.All(pass.Items.Skip(pass.Batches[2].Start), i => Assert.Same(badge, i.Source));
    }

    [Fact]
    public void A_crowded_canvas_of_thousands_of_graphics_keeps_every_overlapping_pair_in_painters_order()
    {
        var (stage, backend) = Recorded();
        using var _ = stage;
        // The fixed seed gives the same scene on each run, so a failure can be repeated.
        var random = new Random(7);
        // Stacked panels as large as the screen, a pile of tiny boxes on one spot (smaller than anything
        // else, so that many pile up together), and scattered boxes, rounded tiles and labels of every
        // size in between.
        for (var i = 0; i < 3_000; i++)
        {
            // Each round of 500 holds 5 panels, 150 tiny boxes and 345 scattered ones; 3,000 boxes
            // make six rounds, so new panels cover what earlier rounds drew.
            var (x, y, w, h) = (i % 500) switch
            {
                < 5 => (0f, 0f, 400f, 300f),
                < 155 => (100f + random.Next(4), 100f + random.Next(4), 3f, 3f),
                _ => (random.Next(400), random.Next(300), 2f + random.Next(60), 2f + random.Next(60)),
            };
            var box = UiStage.Box(stage.Root, "Box " + i, x, y, w, h);
            // Mixing plain boxes, rounded ones and boxes with a label makes neighbours differ in
            // texture, which gives batching a reason to reorder them.
            switch (i % 3)
            {
                case 1:
                    UiFactory.Round(box);
                    break;
                case 2:
                    UiFactory.CreateLabel(box.Transform, "Name", "Ab", 12f, Color.Black).RectTransform.Stretch();
                    break;
            }
        }

        AssertPaintersOrder(Frame(stage, backend));
    }

    [Fact]
    public void A_graphic_on_a_stack_stays_on_top_after_a_crowd_of_specks_was_drawn_beside_the_stack()
    {
        var (stage, backend) = Recorded();
        using var _ = stage;
        UiStage.Box(stage.Root, "Panel", 0f, 0f, 400f, 300f);
        for (var i = 0; i < 5; i++)
        {
            var layer = UiStage.Box(stage.Root, "Layer " + i, 10f, 10f, 4f, 4f);
            // Layers alternate between rounded and plain on one spot, so each must stay above the
            // one before although layers of the same kind could share a batch.
            if (i % 2 == 0)
            {
                UiFactory.Round(layer);
            }
        }
        // More specks near the stack than one neighbourhood keeps one by one.
        for (var i = 0; i < 40; i++)
        {
            // Fifteen to a row, 2 units apart and 1 unit in size: x 20..49, y 30..35. They overlap
            // neither each other nor the stack at 10..14, only the panel.
            UiStage.Box(stage.Root, "Speck " + i, 20f + (i % 15 * 2f), 30f + (i / 15 * 2f), 1f, 1f);
        }
        // Plain like the specks, so it could join their batch, but it lies on the stack and has to
        // come after the last rounded layer.
        var top = UiStage.Box(stage.Root, "Top", 10f, 10f, 4f, 4f);

        var items = Frame(stage, backend);

        // The scene holds 47 graphics, far below the default minimum.
        AssertPaintersOrder(items, minimum: 40);
        Assert.Same(top, items[^1].Source);
    }

    [Fact]
    public void Three_thousand_tiles_that_do_not_overlap_still_draw_in_two_calls()
    {
        var (stage, backend) = Recorded(1200, 1000);
        using var _ = stage;
        for (var i = 0; i < 3_000; i++)
        {
            // Sixty to a row, 20 units apart, fill the 1200 x 1000 screen in fifty rows. Tiles of
            // 16 leave gaps of 4, so nothing overlaps between tiles.
            var tile = UiStage.Box(stage.Root, "Tile " + i, i % 60 * 20f, i / 60 * 20f, 16f, 16f);
            UiFactory.Round(tile);
            UiFactory.CreateLabel(tile.Transform, "Name", "T", 10f, Color.Black, TextAlignment.Center).RectTransform.Stretch();
        }

        backend.Clear();
        stage.Host.Step();
        var pass = backend.Passes.Single(p => p.View.Name == "Interface");

        Assert.Equal(2, pass.Batches.Count);
        Assert.Equal(UiFactory.RoundedSprite.Texture, pass.Batches[0].Texture);
        // From the start of the second batch on, 3,000 different sources appear: each label is
        // there and none was dropped to save calls.
        Assert.Equal(3_000, pass.Items.Skip(pass.Batches[1].Start).Select(i => i.Source).Distinct().Count());
        AssertPaintersOrder(pass.Items);
    }

    // Every two graphics whose drawn boxes overlap draw in the order they were written: all quads of
    // the earlier one before any quad of the later one.
    private static void AssertPaintersOrder(IReadOnlyList<DrawItem> items, int minimum = 1000)
    {
        var graphics = new Dictionary<object, (int Written, UiRect Box, int First, int Last)>();
        for (var i = 0; i < items.Count; i++)
        {
            var q = items[i];
            var min = Vector2.Min(Vector2.Min(new Vector2(q.P0.X, q.P0.Y), new Vector2(q.P1.X, q.P1.Y)), Vector2.Min(new Vector2(q.P2.X, q.P2.Y), new Vector2(q.P3.X, q.P3.Y)));
            var max = Vector2.Max(Vector2.Max(new Vector2(q.P0.X, q.P0.Y), new Vector2(q.P1.X, q.P1.Y)), Vector2.Max(new Vector2(q.P2.X, q.P2.Y), new Vector2(q.P3.X, q.P3.Y)));
            var box = UiRect.FromMinMax(min, max);
            // Gathers the quads of each source into one entry: the lowest sequence number, the box
            // around them all, and the first and last index at which they are drawn.
            graphics[q.Source!] = graphics.TryGetValue(q.Source!, out var g)
                ? (Math.Min(g.Written, q.Sequence), UiRect.FromMinMax(Vector2.Min(g.Box.Min, min), Vector2.Max(g.Box.Max, max)), Math.Min(g.First, i), Math.Max(g.Last, i))
                : (q.Sequence, box, i, i);
        }
        // Sorted by writing order, so in each pair below a was written before b.
        var written = graphics.Values.OrderBy(g => g.Written).ToArray();
        Assert.True(written.Length >= minimum, $"only {written.Length} graphics were drawn");
        for (var a = 0; a < written.Length; a++)
        {
            for (var b = a + 1; b < written.Length; b++)
            {
                // Example: if a draws at indices 0..8 and b begins at 5, then 8 > 5 and some of a
                // would cover b. Pairs whose boxes do not overlap may draw in either order.
                if (written[a].Box.Overlaps(written[b].Box) && written[a].Last > written[b].First)
                {
                    Assert.Fail($"graphic written {written[b].Written} draws under graphic written {written[a].Written}, which it overlaps");
                }
            }
        }
    }
}
