using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Tests.Ui;

public sealed class UiDrawingTests
{
    private static (UiStage Stage, RecordingRenderBackend Backend) Recorded()
    {
        var stage = new UiStage();
        var backend = new RecordingRenderBackend();
        RenderWorld.Of(stage.Host.Loop).Attach(backend);
        return (stage, backend);
    }

    private static IReadOnlyList<DrawItem> Frame(UiStage stage, RecordingRenderBackend backend)
    {
        backend.Clear();
        stage.Host.Step();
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
        var under = UiFactory.CreateCanvas("Under");
        under.SortingOrder = -1;
        var floor = UiStage.Box(under.Transform, "Floor", 0f, 0f, 50f, 50f);

        var items = Frame(stage, backend);

        Assert.Equal(new object[] { floor, back, front, overlay }, items.Select(i => i.Source!).ToArray());
        // Canvas world space is the screen: the quad covers pixels 0..50.
        Assert.Equal(new Vector3(0f, 0f, 0f), items[1].P0);
        Assert.Equal(new Vector3(50f, 50f, 0f), items[1].P2);
    }

    [Fact]
    public void A_mask_cuts_quads_at_its_padded_edge_with_their_texture_coordinates_and_drops_the_rest()
    {
        var (stage, backend) = Recorded();
        using var _ = stage;
        var viewport = UiStage.Place(stage.Root, "Viewport", 100f, 100f, 100f, 100f);
        viewport.SceneObject.AddComponent<RectMask>(m => m.Padding = new Vector4(0f, 0f, 20f, 0f));
        var inside = UiStage.Box(viewport.Transform, "Inside", 10f, 10f, 20f, 20f);
        var across = UiStage.Box(viewport.Transform, "Across", 40f, 0f, 80f, 50f);
        UiStage.Box(viewport.Transform, "Outside", 150f, 0f, 20f, 20f);

        var items = Frame(stage, backend);

        Assert.Equal(new object[] { inside, across }, items.Select(i => i.Source!).ToArray());
        var cut = items[1];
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

        Assert.Equal(9, items.Count);
        var corner = UiFactory.CornerRadius;
        Assert.Equal(new Vector3(corner, corner, 0f), items[0].P2);
        Assert.Equal(new Vector3(200f - corner, 60f - corner, 0f), items[4].P2);
        Assert.Equal(new Vector3(200f, 60f, 0f), items[8].P2);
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

        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.4f), item.Color);
        Assert.Same(material, item.Material);
        Assert.Equal(0.3f, item.Material!.GetFloat("_Progress"));
        group.Alpha = 0f;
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

        Assert.Equal(new Vector3(50f, 10f, 0f), Frame(stage, backend).Single().P2);
        bar.FillOrigin = 1;
        Assert.Equal(new Vector3(150f, 0f, 0f), Frame(stage, backend).Single().P0);
    }

    [Fact]
    public void A_label_draws_one_quad_per_visible_glyph_from_its_font_atlas()
    {
        var (stage, backend) = Recorded();
        using var _ = stage;
        var label = UiFactory.CreateLabel(stage.Root, "Title", "Fête ß", 24f, Color.Black);

        var items = Frame(stage, backend);

        Assert.Equal(5, items.Count);
        Assert.All(items, i => Assert.Same(label, i.Source));
        Assert.All(items, i => Assert.Equal(UiFonts.Default.Regular.Atlas, i.Texture));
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

        Assert.Equal(5, items.Count);
        Assert.All(items.Take(4), i => Assert.Equal(new Color(0f, 0f, 0f, 0.5f), i.Color));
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

        Assert.Equal(3, pass.Batches.Count);
        Assert.Equal(UiFactory.RoundedSprite.Texture, pass.Batches[0].Texture);
        Assert.Equal(UiFactory.RoundedSprite.Texture, pass.Batches[2].Texture);
        Assert.All(pass.Items.Skip(pass.Batches[2].Start), i => Assert.Same(badge, i.Source));
    }
}
