/*
 * Checks the painted result: size, coverage and distinctness of each kind's picture, and the ways
 * a picture reaches its users. Entries come from the shared seeded catalogue and go to one static
 * painter, whose pixels are then measured by the helpers at the end. Later tests put a drawer
 * behind the backend's storage and register the built-in assets on a host loop, then ask for
 * pictures by name. The measurements are thresholds, not stored reference images, so a change of
 * style passes as long as these properties hold.
 */
using Velmora.Cloud;
using Velmora.Cloud.Storage;
using Velmora.Common.CataloguePictures;
using Velmora.Engine.Pictures;

namespace Velmora.Tests.CataloguePictures;

public sealed class CataloguePictureTests(SeededCatalogue catalogue) : IClassFixture<SeededCatalogue>
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Resources");
    /// <summary>
    /// Shared by the tests here, so the illustrations and font are loaded once. Static fields are
    /// initialised in the order they are written, so this must stay below Resources, which it
    /// reads.
    /// </summary>
    private static readonly CataloguePainter Painter = new(EmojiSet.Load(Resources), Path.Combine(Resources, "Fonts", CataloguePainter.BoldFontFileName));

    private CatalogueEntry Titled(string title) => catalogue.Description.All.First(e => e.Facts.Title == title);

    // One element of each kind, by its pack title.
    public static TheoryData<string, PictureKind> OneOfEachKind => new()
    {
        { "Globo de látex rojo 12\"", PictureKind.Balloon },
        { "Globo número 7 dorado 34\"", PictureKind.FoilNumber },
        { "Globo letra K dorado", PictureKind.FoilLetter },
        { "Globo foil dinosaurio", PictureKind.FoilShape },
        { "Letrero Feliz Cumpleaños de foil dorado", PictureKind.Sign },
        { "Guirnalda básica", PictureKind.Garland },
        { "Columna de globos clásica", PictureKind.BalloonColumn },
        { "Arco chico rosa", PictureKind.BackdropPanel },
        { "Arco redondo dorado", PictureKind.Frame },
        { "Cortina de flecos plateada", PictureKind.Curtain },
        { "Playa", PictureKind.Background },
        { "Oso de peluche marrón", PictureKind.Prop },
        { "Novia", PictureKind.Person },
        { "Letrero de neón estrella azul", PictureKind.Neon },
        { "Cortina metálica roja", PictureKind.Colourable },
    };

    [Theory]
    [MemberData(nameof(OneOfEachKind))]
    public async Task Each_kind_gives_a_picture_of_its_size_under_the_cap_that_covers_part_of_it_and_a_thumbnail_by_the_rule(string title, PictureKind kind)
    {
        var entry = Titled(title);
        // The row's kind decides which coverage rule applies further down, so it is confirmed
        // before anything is drawn.
        Assert.Equal(kind, entry.Kind);

        var picture = Painter.Draw(entry);
        var png = picture.EncodePng();
        var coverage = Coverage(picture);
        // The thumbnail is taken through the drawer as encoded bytes and decoded again, so the
        // test sees what a client would receive.
        var thumbnail = Picture.Decode(await new CataloguePictureDrawer(Painter, () => catalogue.Description).ThumbnailAsync(entry));

        Assert.Equal(CataloguePainter.SizeOf(entry), (picture.Width, picture.Height));
        Assert.True(png.Length < CataloguePictureDrawer.MaxBytes, $"{png.Length} bytes");
        // A scene fills its whole 9:16 frame, at least 1,000 pixels wide; every other kind leaves part of its box clear.
        if (kind == PictureKind.Background)
        {
            // The 9:16 shape is tested by cross-multiplying whole numbers, which leaves no
            // rounding: 1080 by 1920 gives 17280 on both sides.
            Assert.True(picture.Width >= 1000 && picture.Width * 16 == picture.Height * 9);
            Assert.Equal(1.0, coverage, 3);
        }
        else
        {
            // The lower bound catches an almost empty drawing, the upper one a picture whose
            // background was filled in by mistake.
            Assert.InRange(coverage, 0.10, 0.95);
        }
        Assert.Equal(128, Math.Max(thumbnail.Width, thumbnail.Height));
        // The longer side is 128 and the shorter keeps the proportion, rounded to a whole pixel. A
        // 9:16 scene gives 128 * 9 / 16 = 72, so its thumbnail is 72 by 128.
        Assert.Equal(Math.Round(128.0 * Math.Min(picture.Width, picture.Height) / Math.Max(picture.Width, picture.Height)), Math.Min(thumbnail.Width, thumbnail.Height), 0);
    }

    [Fact]
    public void Every_kind_looks_unlike_every_other_kind()
    {
        // The pictures are drawn and shrunk once, before the pairs are formed, so the nested loop
        // below just compares.
        var small = OneOfEachKind.Select(row => ((PictureKind)row[1], Shrunk(Painter.Draw(Titled((string)row[0]))))).ToList();

        foreach (var (kind, picture) in small)
        {
            foreach (var (other, otherPicture) in small.Where(o => o.Item1 != kind))
            {
                // On 32 by 32 pixels, 0.04 equals about 41 of the 1024 pixels changing from clear
                // to opaque white. A new kind added to the rows must clear this against the
                // others.
                Assert.True(Difference(picture, otherPicture) > 0.04, $"{kind} looks like {other}");
            }
        }
    }

    [Theory]
    [InlineData("Globo número 0 dorado 16\"", "0")]
    [InlineData("Globo número 4 plateado 34\"", "4")]
    [InlineData("Globo número 8 oro rosa 34\"", "8")]
    [InlineData("Globo letra A dorado", "A")]
    [InlineData("Globo letra Q dorado", "Q")]
    [InlineData("Globo letra W dorado", "W")]
    public void A_foil_digit_or_letter_has_the_shape_of_the_shipped_faces_glyph(string title, string glyph)
    {
        var entry = Titled(title);
        var drawn = Painter.Draw(entry);
        using var canvas = new VectorCanvas(drawn.Width, drawn.Height);
        // The reference glyph is laid out in a box of the drawn picture's own size, so both
        // outlines can be compared pixel by pixel without aligning them first.
        using (var reference = Painter.GlyphIn(glyph, drawn.Width, drawn.Height, 0.06f))
        {
            canvas.Fill(reference, VectorPaint.Solid(Rgba32.Black));
        }

        // Colour plays no part here: the reference is plain black and just the opaque areas are
        // compared, so shading and foil tone can change freely while the outline may not.
        Assert.True(IntersectionOverUnion(drawn, canvas.ToPicture()) >= 0.9);
    }

    [Fact]
    public void A_balloon_is_round_shaded_and_knotted_and_the_three_looks_differ()
    {
        var entry = Titled("Globo de látex rojo 12\"");
        // The with expression makes a copy for each look, so the entry shared through the fixture
        // keeps its own material.
        var looks = new[] { 0, 1, 2 }.Select(m => Painter.Draw(entry with { Material = m })).ToList();
        var latex = looks[1];

        // Shaded: the body is lighter near its highlight than at its edge; knotted: a few pixels below the body are opaque.
        // Pixels count from the bottom-left corner.
        var highlight = latex.GetPixel(latex.Width * 35 / 100, latex.Height * 75 / 100);
        var edge = latex.GetPixel(latex.Width * 88 / 100, latex.Height * 55 / 100);
        Assert.True(highlight.R + highlight.G + highlight.B > edge.R + edge.G + edge.B + 60, $"highlight {highlight}, edge {edge}");
        Assert.True(latex.GetPixel(latex.Width / 2, latex.Height * 14 / 100).A > 200, "no knot");
        foreach (var (a, b) in new[] { (0, 1), (1, 2), (0, 2) })
        {
            // The limit is half of the one between kinds, since the three looks share one outline
            // and differ in surface alone.
            var difference = Difference(Shrunk(looks[a]), Shrunk(looks[b]));
            Assert.True(difference > 0.02, $"looks {a} and {b} differ by {difference}");
        }
    }

    [Fact]
    public void A_silhouette_is_white_with_grey_shading_so_a_tint_shows_the_elements_colour()
    {
        var entry = Titled("Globo número 5 fucsia");
        // Value throws when the stored hex gives no colour, so the test stops here instead of
        // comparing against a default tint.
        var tint = PictureRules.TryHex(entry.Facts.Hex)!.Value;
        var silhouette = Painter.Draw(entry, silhouette: true);

        // Pixels on the antialiased rim are left out, so the grey and brightness checks read fully
        // covered pixels.
        var opaque = Pixels(silhouette).Where(p => p.A == 255).ToList();
        Assert.NotEmpty(opaque);
        Assert.All(opaque, p => Assert.True(Math.Abs(p.R - p.G) <= 2 && Math.Abs(p.G - p.B) <= 2, $"{p} is not grey"));
        // The stage multiplies by the colour: the lightest parts then show it exactly, the shading darker shades of it.
        var brightest = opaque.MaxBy(p => p.R);
        // Whole-number division rounds down, so the tint comes back exactly for a brightest pixel
        // of 255. With 254 and a tint channel of 200 the result would be 199, and the test would
        // fail.
        Assert.Equal(tint, new Rgba32((byte)(brightest.R * tint.R / 255), (byte)(brightest.G * tint.G / 255), (byte)(brightest.B * tint.B / 255), 255));
    }

    [Fact]
    public async Task A_picture_is_drawn_on_its_first_download_and_then_served_from_the_store_and_a_stranger_stays_not_found()
    {
        // Declared before the backend, so it is disposed after it and the folder is removed once
        // the backend has closed.
        using var folder = new TempFolder();
        // One drawer serves the whole test, because its Drawn counter is what tells a fresh
        // drawing from a stored one. Its sources are handed over in the settings, before the
        // backend opens.
        var drawer = new CataloguePictureDrawer(Painter, () => catalogue.Description);
        using var backend = EmbeddedBackend.Open(new CloudSettings
        {
            DataFolder = folder.Folder("backend"),
            SeedFolder = Path.Combine(AppContext.BaseDirectory, "Seed"),
            PasswordIterations = 1,
            ObjectSources = drawer.Sources(),
        });
        var root = backend.Storage.RootReference;
        var remote = catalogue.Description.Remote.First(e => e.Kind == PictureKind.Background).RemoteId;

        var first = await backend.Storage.GetBytesAsync(root.Child("elements/" + remote + ".png"), CataloguePictureDrawer.MaxBytes).ConfigureAwait(true);
        // The same path as above: the bytes must match, and the counter below shows that no second
        // drawing was made.
        var again = await backend.Storage.GetBytesAsync(root.Child("elements/" + remote + ".png"), CataloguePictureDrawer.MaxBytes).ConfigureAwait(true);
        var thumb = await backend.Storage.GetBytesAsync(root.Child("elements/thumbs/1055.png"), CataloguePictureDrawer.MaxBytes).ConfigureAwait(true);
        var colourable = await backend.Storage.GetBytesAsync(root.Child("colorables/number_3.png"), CataloguePictureDrawer.MaxBytes).ConfigureAwait(true);

        // The seed's flat picture of a remote record gave way: the drawer was asked for it, once.
        Assert.Equal(3, drawer.Drawn);
        Assert.Equal(first, again);
        Assert.Equal(128, Math.Max(Picture.Decode(thumb).Width, Picture.Decode(thumb).Height));
        Assert.True(Picture.Decode(colourable).Width > 0);
        // The refused names are an unknown id, zero, an id written with leading zeros and an
        // unknown colourable name.
        foreach (var stranger in new[] { "elements/999999.png", "elements/0.png", "elements/0055.png", "colorables/nothing.png" })
        {
            var error = await Assert.ThrowsAsync<StorageException>(() => backend.Storage.GetBytesAsync(root.Child(stranger), CataloguePictureDrawer.MaxBytes));
            Assert.Equal(StorageErrorCode.ObjectNotFound, error.Code);
        }
        // Still 3, so a refused name is turned down without drawing anything.
        Assert.Equal(3, drawer.Drawn);
        // The seed's other pictures (categories, creations, users) stay.
        Assert.NotNull(backend.Admin.ReadObject("categories/3.png"));
    }

    [Fact]
    public void Every_name_of_the_built_in_registry_resolves_and_a_stranger_gives_none()
    {
        using var host = Velmora.Tests.DB.ServiceLoop.Create();
        // Must run before the lookups below: they go through the static Tools methods and find
        // what was registered on this host's loop.
        BuiltInAssets.Register(host.Loop, Painter, () => catalogue.Description);
        // The id is looked up by group and not written out, so the test follows the pack if its
        // balloon ids change.
        var latexBalloon = catalogue.Description.Local.First(e => e.Facts.Group == BuiltInAssets.LatexBalloonsGroup).Facts.LocalId;

        var background = Velmora.Helpers.Tools.FindSpriteByName("elements", "2034");
        Assert.NotNull(background);
        // The element itself comes at full size, at least as wide as the scenes are required to
        // be, and not as a thumbnail.
        Assert.True(background.Texture.Width >= 1000);
        Assert.NotNull(Velmora.Helpers.Tools.FindSpriteByName("elements", Velmora.Helpers.BuiltInResources.DefaultBackgroundThumbName));
        Assert.NotNull(Velmora.Helpers.Tools.FindSpriteByName("thumbnails", latexBalloon.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.NotNull(Velmora.Helpers.Tools.FindSpriteByName("thumbnails", "28"));
        // An exact count, to be changed together with the registered backdrops.
        Assert.Equal(29, Velmora.Helpers.BuiltInResources.BackdropSprites().Count);
        Assert.Null(Velmora.Helpers.Tools.FindSpriteByName("thumbnails", "9999999"));
        // The neighbour of 2034, which does resolve, so the registry answers by known id and not
        // by any number of the right form.
        Assert.Null(Velmora.Helpers.Tools.FindSpriteByName("elements", "2035"));
    }

    private static IEnumerable<Rgba32> Pixels(Picture picture)
    {
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                // Pixels are produced lazily, row by row from the bottom, so each pass over the
                // sequence reads the picture again.
                yield return picture.GetPixel(x, y);
            }
        }
    }

    /// <summary>
    /// Alpha of 16 or less counts as clear, which keeps faint antialiasing and shadow out of the
    /// share. The cast to double avoids a whole-number division that would give 0 or 1.
    /// </summary>
    private static double Coverage(Picture picture) => Pixels(picture).Count(p => p.A > 16) / (double)(picture.Width * picture.Height);

    /// <summary>
    /// Shared opaque area over combined opaque area. For shapes of 100 pixels each that share 90,
    /// it is 90 / 110, about 0.82. Two empty pictures give 0 / 0, which is NaN and fails the
    /// comparison with 0.9.
    /// </summary>
    private static double IntersectionOverUnion(Picture a, Picture b)
    {
        long both = 0;
        long either = 0;
        // Starts at 3 and steps by 4 to visit the alpha bytes alone. The bounds come from the
        // first picture, so both must have the same size.
        for (var i = 3; i < a.Pixels.Length; i += 4)
        {
            var inA = a.Pixels[i] > 128;
            var inB = b.Pixels[i] > 128;
            both += inA && inB ? 1 : 0;
            either += inA || inB ? 1 : 0;
        }
        return both / (double)either;
    }

    /// <summary>
    /// Brings pictures of different sizes to one pixel count, which Difference needs, and smooths
    /// away fine detail so that overall form and colour decide.
    /// </summary>
    private static Picture Shrunk(Picture picture) => picture.Resize(32, 32);

    // Mean difference of colour and coverage, 0 (same) to 1, over premultiplied pixels so clear areas compare equal.
    private static double Difference(Picture a, Picture b)
    {
        double sum = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
        {
            for (var c = 0; c < 3; c++)
            {
                // Channel times alpha reaches at most 255 * 255 = 65025, so each colour channel
                // adds between 0 and 1.
                sum += Math.Abs((a.Pixels[i + c] * a.Pixels[i + 3]) - (b.Pixels[i + c] * b.Pixels[i + 3])) / 65025.0;
            }
            sum += Math.Abs(a.Pixels[i + 3] - b.Pixels[i + 3]) / 255.0;
        }
        // A pixel adds up to 4, three for colour and one for alpha, and Pixels.Length is four per
        // pixel, so the result stays within 0 to 1. Opaque white against clear gives 1, against
        // opaque black 0.75.
        return sum / (a.Pixels.Length);
    }
}
