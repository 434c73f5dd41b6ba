/*
 * Fills small draw lists, runs them through QuadVisibility.Compute by way of Judge, and asks for
 * the verdict by list index. Index 0 is the quad added first and later ones are drawn over it, so
 * the tests put the quad in question first and its covers after it. Besides IsVisible, the
 * counters Covered, OffView and Transparent tell for which reason a quad was dropped. The view and
 * the textures are shared by the tests and not changed by them.
 */
using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>
/// Which quads of a sorted list a backend may leave undrawn: off the view, or wholly under the opaque cores of
/// quads drawn after them. Views are 100x100 pixels over world units -50..50, so a unit is a pixel.
/// </summary>
public sealed class QuadVisibilityTests
{
    /// <summary>
    /// OrthographicSize is half the shown height, so 50 gives 100 units over 100 pixels. Changing
    /// one without the other breaks the pixel sizes the tests reckon with.
    /// </summary>
    private static readonly RenderView View = new()
    {
        Position = new Vector3(0f, 0f, -10f),
        OrthographicSize = 50f,
        Aspect = 1f,
        PixelWidth = 100,
        PixelHeight = 100,
    };

    /// <summary>
    /// Opaque to its edges, so its core is the whole picture and a quad drawn with it can hide as
    /// far as it reaches.
    /// </summary>
    private static readonly Texture Solid = Filled(8, 8, (_, _) => 255);

    // Opaque but for a see-through border of two texels.
    private static readonly Texture Framed = Filled(20, 20, (x, y) => x < 2 || y < 2 || x >= 18 || y >= 18 ? (byte)0 : (byte)255);

    // See-through at its centre: no core at all.
    private static readonly Texture Ring = Filled(20, 20, (x, y) => Math.Abs(x - 10) < 4 && Math.Abs(y - 10) < 4 ? (byte)0 : (byte)255);

    /// <summary>
    /// The flag tells whether the small quad still shows. After the plain opaque case, each row
    /// spoils one condition for hiding.
    /// </summary>
    public static TheoryData<string, bool> TopCases => new()
    {
        { "opaque", false },
        { "half transparent tint", true },
        { "additive", true },
        { "masked", true },
        { "see-through centre", true },
        { "turned 45 degrees", true },
    };

    [Theory]
    [MemberData(nameof(TopCases))]
    public void A_small_quad_under_a_big_one_is_hidden_only_when_the_big_one_is_opaque_over_it(string top, bool underShows)
    {
        var list = new DrawList();
        // The small quad spans 5..15 on both axes: inside the big one, but not inside it turned 45 degrees.
        Add(list, Solid, center: new Vector2(10f, 10f), size: 10f);
        // The mask applies to quads added after it is set, so the small quad above stays unmasked
        // and only the big one takes it.
        list.Mask = top == "masked" ? MaskInteraction.VisibleInsideMask : MaskInteraction.None;
        var texture = top == "see-through centre" ? Ring : Solid;
        var color = top == "half transparent tint" ? new Color(1f, 1f, 1f, 0.5f) : Color.White;
        var blend = top == "additive" ? BlendMode.Additive : BlendMode.Alpha;
        // Turned 45 degrees, the big quad reaches as far as |x| + |y| = 28.3, half its diagonal.
        // The small quad's far corner at (15, 15) adds up to 30 and sticks out.
        Add(list, texture, center: Vector2.Zero, size: 40f, degrees: top == "turned 45 degrees" ? 45f : 0f, color: color, blend: blend);
        var visibility = Judge(list);

        Assert.Equal(underShows, visibility.IsVisible(0));
        Assert.True(visibility.IsVisible(1));
    }

    [Fact]
    public void A_turned_opaque_quad_hides_what_lies_well_inside_it()
    {
        // The turned square still holds a circle of radius 20, and the small quad's corners lie
        // 5.7 from the centre, so it is covered at whatever angle.
        var list = new DrawList();
        Add(list, Solid, center: Vector2.Zero, size: 8f);
        Add(list, Solid, center: Vector2.Zero, size: 40f, degrees: 30f);

        var visibility = Judge(list);

        Assert.False(visibility.IsVisible(0));
        Assert.Equal(1, visibility.Covered);
    }

    [Fact]
    public void Only_the_opaque_core_hides_and_a_quad_reaching_past_it_shows()
    {
        // The framed picture drawn 40 pixels wide: its core is the inner 16 of 20 texels, so 32 pixels.
        var list = new DrawList();
        // The core reaches 16 pixels either side of the centre. This quad ends at 10 and is
        // hidden; the next spans 11 to 17 and passes the core by one pixel, though it is still
        // inside the 40 pixel picture.
        Add(list, Solid, center: Vector2.Zero, size: 20f);
        Add(list, Solid, center: new Vector2(14f, 0f), size: 6f);
        Add(list, Framed, center: Vector2.Zero, size: 40f);

        var visibility = Judge(list);

        Assert.False(visibility.IsVisible(0));
        Assert.True(visibility.IsVisible(1));
    }

    [Fact]
    public void Several_opaque_quads_together_hide_what_none_hides_alone()
    {
        var list = new DrawList();
        // The quad spans -10 to 10. The left cover ends at 5 and the right one begins at -5, so
        // neither is enough alone, but they overlap in the middle and are both taller than the
        // quad.
        Add(list, Solid, center: Vector2.Zero, size: 20f);
        Add(list, Solid, center: new Vector2(-10f, 0f), size: 30f);
        Add(list, Solid, center: new Vector2(10f, 0f), size: 30f);

        var visibility = Judge(list);

        Assert.False(visibility.IsVisible(0));
    }

    // A square cell of the grid fits only in a strip at least as wide as the cell, whichever way the strip turns.
    [Theory]
    [InlineData(3f, 0f, true)]
    [InlineData(16f, 0f, false)]
    [InlineData(3.5f, 45f, true)]
    [InlineData(16f, 45f, false)]
    [InlineData(16f, 100f, false)]
    public void An_opaque_strip_hides_what_lies_under_it_only_when_wide_enough(float width, float degrees, bool underShows)
    {
        var list = new DrawList();
        // A pixel-sized quad on the strip's axis: on the diagonal for the turned strips.
        var under = degrees == 0f ? new Vector2(2f, 0f) : new Vector2(2f * MathF.Cos(degrees * MathF.PI / 180f), 2f * MathF.Sin(degrees * MathF.PI / 180f));
        // This quad lies under the strip in every case, even the 3 wide one, which spans -1.5 to
        // 1.5 against the quad's -0.5 to 0.5. The narrow cases therefore pin down a cautious
        // answer: a covered quad may be reported as showing, at the cost of a needless draw.
        Add(list, Solid, center: under, size: 1f);
        var matrix = Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180f);
        // The strip is 80 long and lies along its own x axis, with half its width on either side;
        // the matrix then turns it about the origin.
        list.AddQuad(Solid, matrix, new Vector2(-40f, -width / 2f), new Vector2(40f, width / 2f), new Vector2(0f, 1f), new Vector2(1f, 0f), Color.White);

        var visibility = Judge(list);

        Assert.Equal(underShows, visibility.IsVisible(0));
        Assert.True(visibility.IsVisible(1));
    }

    /// <summary>
    /// A quad 10 wide at 80 begins at 75, beyond the edge at 50. At 54 it begins at 49, and that
    /// one unit inside the view is enough to keep it.
    /// </summary>
    [Theory]
    [InlineData(80f, 0f, false)]
    [InlineData(0f, -80f, false)]
    [InlineData(54f, 0f, true)]
    public void Quads_wholly_off_the_view_are_left_out(float x, float y, bool shows)
    {
        var list = new DrawList();
        Add(list, Solid, center: new Vector2(x, y), size: 10f);

        var visibility = Judge(list);

        Assert.Equal(shows, visibility.IsVisible(0));
        Assert.Equal(shows ? 0 : 1, visibility.OffView);
    }

    /// <summary>
    /// Zero alpha drops a quad only when it has no mask interaction, and an alpha of 0.01 already
    /// keeps it.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(0f, true, true)]
    [InlineData(0.01f, false, true)]
    public void A_quad_tinted_wholly_transparent_is_left_out_unless_masked(float alpha, bool masked, bool shows)
    {
        var list = new DrawList();
        list.Mask = masked ? MaskInteraction.VisibleInsideMask : MaskInteraction.None;
        Add(list, Solid, center: Vector2.Zero, size: 20f, color: new Color(1f, 1f, 1f, alpha), blend: BlendMode.Additive);

        var visibility = Judge(list);

        Assert.Equal(shows, visibility.IsVisible(0));
        Assert.Equal(shows ? 0 : 1, visibility.Transparent);
    }

    [Fact]
    public void Meshes_are_always_drawn_and_a_quad_above_them_still_shows()
    {
        // The order is quad, mesh, quad, and sorting is turned off to keep it so. The mesh stays
        // visible under the top quad, and it does not stop that quad from hiding the first one.
        var list = new DrawList();
        Add(list, Solid, center: Vector2.Zero, size: 60f);
        list.AddMesh(new Mesh(), new Material(ShaderCatalog.Lit), Matrix4x4.CreateScale(5f));
        Add(list, Solid, center: Vector2.Zero, size: 70f);
        var visibility = Judge(list, sort: false);

        Assert.True(visibility.IsVisible(1));
        Assert.False(visibility.IsVisible(0));
        Assert.True(visibility.IsVisible(2));
    }

    [Fact]
    public void Each_quad_tells_how_many_texels_a_shown_pixel_spans()
    {
        var big = new Texture(256, 128);
        var list = new DrawList();
        // 256 texels over 32 pixels, and 128 over 16, both give 8 texels a pixel. Three halvings
        // bring that down to one, hence level 3.
        list.AddQuad(big, Matrix4x4.Identity, new Vector2(-16f, -8f), new Vector2(16f, 8f), new Vector2(0f, 1f), new Vector2(1f, 0f), Color.White);

        var visibility = Judge(list);

        Assert.Equal(8f, visibility.TexelsPerPixel(0), 3);
        Assert.Equal(3, TextureLevels.LevelFor(visibility.TexelsPerPixel(0), big.Width, big.Height));
    }

    /// <summary>
    /// Sorting has to come before Compute, because the verdicts go by place in the list and by what
    /// is drawn later.
    /// </summary>
    private static QuadVisibility Judge(DrawList list, bool sort = true)
    {
        if (sort)
        {
            list.Sort(View.Position, View.Forward);
        }
        var visibility = new QuadVisibility();
        visibility.Compute(list, View);
        return visibility;
    }

    /// <summary>
    /// The matrix turns first and moves second, so a quad spins about its own centre; the other way
    /// round, the centre would swing about the origin. The mask goes back to None at the end, so a
    /// mask set by a test lasts for one Add.
    /// </summary>
    private static void Add(DrawList list, Texture texture, Vector2 center, float size, float degrees = 0f, Color? color = null, BlendMode blend = BlendMode.Alpha)
    {
        var matrix = Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(center.X, center.Y, 0f);
        var half = size / 2f;
        list.AddQuad(texture, matrix, new Vector2(-half), new Vector2(half), new Vector2(0f, 1f), new Vector2(1f, 0f), color ?? Color.White, blend);
        list.Mask = MaskInteraction.None;
    }

    /// <summary>
    /// The colour is the same throughout, so textures made here differ only in size and in the
    /// alpha the callback gives for a texel.
    /// </summary>
    private static Texture Filled(int w, int h, Func<int, int, byte> alpha)
    {
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = ((y * w) + x) * 4;
                pixels[i] = 200;
                pixels[i + 1] = 100;
                pixels[i + 2] = 50;
                pixels[i + 3] = alpha(x, y);
            }
        }
        return new Texture(w, h, pixels);
    }
}
