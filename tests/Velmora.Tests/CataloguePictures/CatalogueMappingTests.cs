/*
 * Checks how the seeded catalogue's elements are mapped to pictures before anything is painted:
 * the kind, asset, colour and finish the rules give to a title or group. The catalogue comes from
 * the class fixture, built once and shared by these tests, so they look entries up and leave them
 * unchanged. Two tests widen the check, one from the pack groups to the rule table and one from
 * the asset names to the illustrations on disk. The last needs no catalogue entry and tries the
 * emoji lookup for text directly.
 */
using Velmora.Common.CataloguePictures;

namespace Velmora.Tests.CataloguePictures;

public sealed class CatalogueMappingTests(SeededCatalogue catalogue) : IClassFixture<SeededCatalogue>
{
    [Fact]
    public void Every_seeded_element_and_remote_record_resolves_to_its_kind_and_none_to_the_fallback()
    {
        // Each offender is kept as text with its id, title, group and category, so the failure
        // message shows what a new rule would have to match.
        var fallbacks = catalogue.Description.All.Where(e => e.Rule == PictureRules.FallbackRule)
            .Select(e => e.RemoteId + " " + e.Facts.Title + " g" + e.Facts.Group + " c" + e.Facts.Category).ToList();

        // The exact count guards the fallback check below: a catalogue that loaded empty or in
        // part would have no fallbacks either and would pass. A pack that adds or drops elements
        // changes this number.
        Assert.Equal(1354, catalogue.Description.Local.Count);
        Assert.NotEmpty(catalogue.Description.Remote);
        Assert.True(fallbacks.Count == 0, "Reach the fallback: " + string.Join("; ", fallbacks));
        // The 44 garlands without a title, the collection and reward elements known only by their group.
        Assert.Equal(44, catalogue.Description.Local.Count(e => e.Facts.Title is null && e.Kind == PictureKind.Garland));
        Assert.All(catalogue.Description.Local.Where(e => e.Facts.Category == 3), e => Assert.Equal(PictureKind.Background, e.Kind));
    }

    [Theory]
    [InlineData("Oso de peluche blanco", PictureKind.Prop, "teddy-bear")]
    [InlineData("Globo número 7 dorado 34\"", PictureKind.FoilNumber, "glyph:7")]
    [InlineData("Globo letra K dorado", PictureKind.FoilLetter, "glyph:K")]
    [InlineData("Globo estrella oro rosa", PictureKind.Colourable, "shape:star")]
    [InlineData("Globo foil dinosaurio", PictureKind.FoilShape, "emoji:sauropod")]
    [InlineData("Globo de látex amarillo neón 12\"", PictureKind.Balloon, "balloon")]
    [InlineData("Letrero de neón corazón rosa", PictureKind.Neon, "neon:heart")]
    [InlineData("Columna de globos en espiral", PictureKind.BalloonColumn, "column:spiral")]
    [InlineData("Columna de globos con estrella", PictureKind.BalloonColumn, "column:star")]
    [InlineData("Arco chico rosa", PictureKind.BackdropPanel, "panel:small-arch")]
    [InlineData("Medio arco naranja claro", PictureKind.BackdropPanel, "panel:half-arch")]
    [InlineData("Arco redondo blanco", PictureKind.Frame, "frame:round")]
    [InlineData("Arco de medio punto", PictureKind.Frame, "frame:half-moon")]
    [InlineData("Arco hexagonal", PictureKind.Frame, "frame:hexagon")]
    [InlineData("Cortina de flecos plateada", PictureKind.Curtain, "curtain:fringe")]
    [InlineData("Torre de globos izquierda", PictureKind.Garland, "garland:tower")]
    [InlineData("Playa", PictureKind.Background, "scene:beach")]
    [InlineData("Novia", PictureKind.Person, "woman-with-veil")]
    [InlineData("Caja de regalo roja", PictureKind.Prop, "wrapped-gift")]
    [InlineData("Telón personalizable 1", PictureKind.Colourable, "curtain:sequins")]
    public void A_pack_title_names_the_asset_it_must_use(string title, PictureKind kind, string asset)
    {
        // The title must match exactly, accents and inch marks included. First throws when no
        // entry has it, so a renamed pack title fails here, and where entries share a title just
        // the first is checked.
        var entry = catalogue.Description.All.First(e => e.Facts.Title == title);

        // Kind and asset are compared as a pair because one word can lead to several kinds: "Arco
        // chico rosa" is a BackdropPanel, while "Arco redondo blanco" is a Frame.
        Assert.Equal((kind, asset), (entry.Kind, entry.Asset));
    }

    [Theory]
    [InlineData("Globo número 3 plateado 16\"", "#C0C4CC")]
    [InlineData("Globo número 5 oro rosa 34\"", "#E2A68F")]
    [InlineData("Medio arco naranja claro", "#FFC07A")]
    [InlineData("Globo de látex rojo 12\"", "#E3262B")]
    public void The_colour_is_the_one_the_title_names(string title, string hex)
    {
        var entry = catalogue.Description.All.First(e => e.Facts.Title == title);

        Assert.Equal(PictureRules.TryHex(hex), entry.Colour);
    }

    [Fact]
    public void A_holographic_title_gets_the_rainbow_finish_and_a_chrome_title_the_chrome_look()
    {
        // Untitled elements have a null title; the conditional call then yields null, and
        // comparing with true turns that into no match.
        var holographic = catalogue.Description.All.First(e => e.Facts.Title?.Contains("holográfico", StringComparison.Ordinal) == true);
        var chrome = catalogue.Description.All.First(e => e.Facts.Title?.StartsWith("Globo cromado", StringComparison.Ordinal) == true);

        Assert.True(holographic.IsHolographic);
        Assert.Equal(2, chrome.Material);
    }

    [Fact]
    public void The_mapping_table_covers_every_group_the_packs_give_their_elements()
    {
        var missing = CatalogueDescription.PackGroups().Values.Distinct().Where(g => !PictureRules.GroupPictures.ContainsKey(g)).Order().ToList();

        Assert.True(missing.Count == 0, "Pack groups without a picture rule: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_illustration_the_table_names_is_in_the_shipped_set()
    {
        var set = EmojiSet.Load(Path.Combine(AppContext.BaseDirectory, "Resources"));
        // Asset names are cut down to bare illustration names: "emoji:sauropod" becomes
        // "sauropod", and "table:round+cupcake" splits into "table:round", which is dropped, and
        // "cupcake", which the set must hold.
        var named = catalogue.Description.All.Where(e => e.Kind is PictureKind.Prop or PictureKind.Person || e.Asset.StartsWith("emoji:", StringComparison.Ordinal))
            .SelectMany(e => e.Asset.Replace("emoji:", "", StringComparison.Ordinal).Replace("pot:", "", StringComparison.Ordinal).Replace("group:", "", StringComparison.Ordinal).Split('+', ','))
            .Where(a => !a.StartsWith("shape:", StringComparison.Ordinal) && !a.StartsWith("table:", StringComparison.Ordinal)).Distinct();

        // Comes before the name check, so a set that failed to install is reported as that and not
        // as a missing name.
        Assert.True(set.Count > 3000, "The illustration set is not installed.");
        Assert.DoesNotContain(named, name => !set.Contains(name));
    }

    [Fact]
    public void An_emoji_in_a_text_is_drawn_from_the_shipped_set_and_a_letter_is_not()
    {
        var images = new EmojiTextImages(EmojiSet.Load(Path.Combine(AppContext.BaseDirectory, "Resources")));

        var balloon = images.Image(0x1F388);
        Assert.NotNull(balloon);
        // The second request must return the very same object, so a repeated emoji is not built
        // again.
        Assert.Same(balloon, images.Image(0x1F388));
        var pixels = balloon.Pixels!;
        // Pixels are four bytes each with alpha last, so index i * 4 + 3 is the coverage of pixel
        // i. At least a fifth of them must be nearly opaque, which a blank image would fail.
        var opaque = Enumerable.Range(0, pixels.Length / 4).Count(i => pixels[(i * 4) + 3] > 200);
        Assert.InRange(opaque, pixels.Length / 4 / 5, pixels.Length / 4);
        Assert.Null(images.Image('A'));
        Assert.Null(images.Image(0x10FFFD));
    }
}
