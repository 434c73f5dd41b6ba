/*
 * Checks that the words of a title decide the picture: the object, colours, count and place read
 * from it, and the asset and tones that follow. Some tests call the title reader directly with one
 * language and text, while others go through the seeded catalogue, where the reading is already
 * attached to each entry. Two tests paint as well, one to find different titles that end in
 * identical pixels, the other to measure tints and the outline of a white object. The catalogue is
 * shared by the class and is read, not changed.
 */
using System.Security.Cryptography;
using Velmora.Common.CataloguePictures;

namespace Velmora.Tests.CataloguePictures;

public sealed class CatalogueWordsTests(SeededCatalogue catalogue) : IClassFixture<SeededCatalogue>
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Resources");
    /// <summary>
    /// Reads Resources, which must therefore stay declared above it, since static fields are
    /// initialised from top to bottom.
    /// </summary>
    private static readonly CataloguePainter Painter = new(EmojiSet.Load(Resources), Path.Combine(Resources, "Fonts", CataloguePainter.BoldFontFileName));

    /// <summary>Stored elements allowed to reach the fallback picture, by remote id, each with the reason.</summary>
    private static readonly IReadOnlyDictionary<int, string> KnownFallbacks = new Dictionary<int, string>();

    [Fact]
    public void Identical_pictures_belong_to_titles_naming_the_same_object_and_colours()
    {
        // A list fixes the order, so that index i means the same element in the hash array and in
        // the grouping below.
        var entries = catalogue.Description.All.ToList();
        var hashes = new string[entries.Count];
        // Drawing the whole catalogue is the slow part, so it is spread over threads. Each
        // iteration writes its own slot and needs no lock, but the shared Painter is called from
        // several threads at once and must stay usable that way.
        Parallel.For(0, entries.Count, i => hashes[i] = Convert.ToHexString(SHA256.HashData(Painter.Draw(entries[i]).Pixels)));

        // Titled elements only: an untitled pack element may share its group's picture. The colour is the title's words,
        // else the record's own ("Número 1" is stored gold); words that name one colour ("lila", "lavanda") may share one.
        var clashes = entries.Select((e, i) => (Entry: e, Hash: hashes[i]))
            .Where(p => p.Entry.Facts.Title is not null)
            .GroupBy(p => p.Hash)
            .Where(g => g.Select(p => (p.Entry.Reading.Object, p.Entry.Tones.Count > 0 ? string.Join("+", p.Entry.Tones) : p.Entry.Colour.ToString())).Distinct().Count() > 1)
            .Select(g => string.Join(" = ", g.Select(p => p.Entry.RemoteId + " " + (p.Entry.Facts.Title ?? "(untitled)"))))
            .ToList();

        // A group fails when its titles give more than one pair of object and colour. Two white
        // teddy bears with the same picture are one pair and pass; a white and a beige sofa with
        // the same picture are two and are reported with their ids.
        Assert.True(clashes.Count == 0, "Same picture for different words: " + string.Join("; ", clashes));
    }

    // Real titles of the packs and the seed: the asset, the colour words and the count each must get.
    [Theory]
    [InlineData("Silla Tiffany blanca", "chair", "white", 1)]
    [InlineData("Sillón de terciopelo rosa", "seat", "pink", 1)]
    [InlineData("Taburete dorado", "shape:stool", "gold", 1)]
    [InlineData("Puf rosa", "shape:pouf", "pink", 1)]
    [InlineData("Banco de madera", "shape:bench", "", 1)]
    [InlineData("Trona infantil", "shape:high-chair", "", 1)]
    [InlineData("Sofá beige", "couch-and-lamp", "beige", 1)]
    [InlineData("Sofá blanco", "couch-and-lamp", "white", 1)]
    [InlineData("Mesa redonda blanca", "table:round", "white", 1)]
    [InlineData("Mesa de postres", "table:round+cupcake", "", 1)]
    [InlineData("Mantel rosa", "shape:tablecloth", "pink", 1)]
    [InlineData("Bandeja de pisos", "shape:tiered-tray", "", 1)]
    [InlineData("Estantería escalera", "ladder", "", 1)]
    [InlineData("Farolillos de papel", "red-paper-lantern", "", 3)]
    [InlineData("Oso de peluche rosa", "teddy-bear", "pink", 1)]
    [InlineData("Oso de peluche blanco", "teddy-bear", "white", 1)]
    [InlineData("Caja de regalo azul", "wrapped-gift", "blue", 1)]
    [InlineData("Caja de regalo dorada", "wrapped-gift", "gold", 1)]
    [InlineData("Cilindros blancos (juego de 3)", "shape:pedestal", "white", 3)]
    [InlineData("Cupcakes", "cupcake", "", 3)]
    [InlineData("Dónuts", "doughnut", "", 3)]
    [InlineData("Pastel de cumpleaños con velas", "birthday-cake", "", 1)]
    [InlineData("Tarta de fondant rosa", "shortcake", "pink", 1)]
    [InlineData("Muro de rosas rosas", "curtain:roses", "pink", 3)]
    [InlineData("Pancarta de tela azul", "shape:banner", "blue", 1)]
    [InlineData("Arco de globos", "garland:arch", "", 1)]
    [InlineData("Ramo de globos", "garland:bouquet", "", 1)]
    [InlineData("Cortina de luces", "shape:light-curtain", "", 1)]
    [InlineData("Jardín", "scene:garden", "", 1)]
    [InlineData("Terraza", "scene:terrace", "", 1)]
    [InlineData("Patio andaluz", "scene:patio", "", 1)]
    [InlineData("Salón de baile", "scene:ballroom", "", 1)]
    [InlineData("Salón de eventos", "scene:event-hall", "", 1)]
    [InlineData("Fondo lila", "scene:room", "lilac", 1)]
    [InlineData("Letrero Feliz Cumpleaños amarillo", "words:Feliz|Cumpleaños", "yellow", 1)]
    [InlineData("Letrero Feliz Cumpleaños de foil oro rosa", "words:Feliz|Cumpleaños", "rose-gold", 1)]
    [InlineData("Cartel Bienvenidos", "words:Bienvenidos", "", 1)]
    [InlineData("Cartel Recién casados", "words:Recién|casados", "", 1)]
    [InlineData("Globo de látex fucsia 12\"", "balloon", "fuchsia", 1)]
    [InlineData("Cortina metálica plateada", "curtain:metallic", "silver", 1)]
    public void A_real_title_gets_its_asset_colours_and_count(string title, string asset, string colours, int count)
    {
        // Looks for the exact pack title, so a title that is reworded makes First throw and its
        // row here has to follow.
        var entry = catalogue.Description.All.First(e => e.Facts.Title == title);

        // The colour words are joined in reading order, so "pink+blue" and "blue+pink" would not
        // be equal, and an empty string stands for a title that names no colour. A plural without
        // a number reads as 3, as in "Cupcakes".
        Assert.Equal((asset, colours, count), (entry.Asset, string.Join("+", entry.Reading.Colours), entry.Reading.Count));
        // The tones used for painting must be the colours of the words read, in the same order.
        // ColourOf can return null, so the tones are cast to the nullable type, and a word without
        // a colour then fails the comparison.
        Assert.Equal(entry.Reading.Colours.Select(TitleWords.ColourOf), entry.Tones.Select(t => (Velmora.Engine.Pictures.Rgba32?)t));
    }

    // Records stored in six languages read the same in each: the object, the colour and the place.
    [Theory]
    [InlineData(5701, "round-table", "", null)]
    [InlineData(5705, "gift-table", "", null)]
    [InlineData(5803, "tulip", "", null)]
    [InlineData(5802, "sunflower", "", null)]
    [InlineData(5102, null, "pink", null)]
    [InlineData(5006, null, "lilac", null)]
    [InlineData(5003, null, "mint", null)]
    public void Every_stored_language_of_a_record_names_the_same_words(int remoteId, string? noun, string colour, string? place)
    {
        // These rows go by remote id because the title differs from language to language.
        var facts = catalogue.Description.ByRemoteId(remoteId)!.Facts;

        // The count is checked first, since a missing translation would otherwise just shorten the
        // loop and go unnoticed.
        Assert.Equal(6, facts.AllTitles.Count);
        foreach (var (language, text) in facts.AllTitles)
        {
            // Each text is read on its own, so a language that names something else cannot hide
            // behind the others.
            var reading = TitleWords.ReadOne(language, text);
            // The values are compared as one tuple, where a null noun or place means that the text
            // must name none. The message gives the language and the text, because the loop stops
            // at the first mismatch.
            Assert.True((noun, colour, place) == (reading.Object, string.Join("+", reading.Colours), reading.Place), $"{language} \"{text}\" reads {reading}");
        }
    }

    [Theory]
    [InlineData("en", "White plinth cylinders (set of 3)", "cylinder", "white", 3)]
    [InlineData("fr", "Lot de 4 chaises dorées", "chair", "gold", 4)]
    [InlineData("it", "Sedia bianca x2", "chair", "white", 2)]
    [InlineData("de", "Weißer Hocker", "stool", "white", 1)]
    [InlineData("pt", "Cadeiras rosa e azul", "chair", "pink+blue", 3)]
    [InlineData("en", "Vase with pampas grass", "vase", "", 1)]
    [InlineData("es", "Globo de látex rosa 34\"", null, "pink", 1)]
    public void Words_are_read_with_accents_folded_plurals_counts_and_two_tones(string language, string title, string? noun, string colours, int count)
    {
        // Count comes from "Lot de 4" or "x2" when a number is given, and is 3 for a bare plural
        // such as "Cadeiras". The 34 before an inch mark is a size, so that balloon stays at 1.
        var reading = TitleWords.ReadOne(language, title);

        Assert.Equal((noun, colours, count), (reading.Object, string.Join("+", reading.Colours), reading.Count));
    }

    [Fact]
    public void No_stored_element_reaches_the_fallback_unless_listed_with_its_reason()
    {
        // Elements listed in KnownFallbacks are left out. While that list is empty, this demands
        // that none fall back, and an entry added there does not relax the mapping tests, which
        // check the same rule without exceptions.
        var fallbacks = catalogue.Description.All.Where(e => e.Rule == PictureRules.FallbackRule && !KnownFallbacks.ContainsKey(e.RemoteId))
            .Select(e => e.RemoteId + " " + e.Facts.Title + " g" + e.Facts.Group + " c" + e.Facts.Category).ToList();

        Assert.True(fallbacks.Count == 0, "Reach the fallback: " + string.Join("; ", fallbacks));
        // Each exemption has to carry a written reason; a blank one fails. With no exemptions
        // there is nothing to check and the line passes.
        Assert.All(KnownFallbacks.Values, reason => Assert.False(string.IsNullOrWhiteSpace(reason)));
    }

    [Fact]
    public void A_white_object_keeps_a_soft_outline_and_a_tint_follows_the_title()
    {
        // The three titles name the same toy and differ in the colour word, so differences
        // measured below come from the tint.
        var white = Painter.Draw(catalogue.Description.All.First(e => e.Facts.Title == "Oso de peluche blanco"));
        var pink = Painter.Draw(catalogue.Description.All.First(e => e.Facts.Title == "Oso de peluche rosa"));
        var brown = Painter.Draw(catalogue.Description.All.First(e => e.Facts.Title == "Oso de peluche marrón"));

        // Averages each channel over nearly opaque pixels, so clear surroundings and the soft rim
        // do not shift the result. Average throws on an empty sequence, so a blank picture fails
        // here as well.
        static (double R, double G, double B) Mean(Velmora.Engine.Pictures.Picture p)
        {
            var opaque = Enumerable.Range(0, p.Pixels.Length / 4).Where(i => p.Pixels[(i * 4) + 3] > 200).ToList();
            return (opaque.Average(i => p.Pixels[i * 4]), opaque.Average(i => p.Pixels[(i * 4) + 1]), opaque.Average(i => p.Pixels[(i * 4) + 2]));
        }
        var (pr, pg, _) = Mean(pink);
        var (br, bg, bb) = Mean(brown);
        // White or grey has equal red and green, so a clear lead of red shows that the tint was
        // applied.
        Assert.True(pr > pg + 40, "the pink teddy is not pink");
        // Red must lead blue for a warm tone, and the ceiling of 200 keeps a pale cream from
        // passing as brown.
        Assert.True(br > bb + 30 && br < 200, "the brown teddy is not brown");
        // The white one: mostly light, with a see-through grey rim round it that a white tile still shows.
        var rim = Enumerable.Range(0, white.Pixels.Length / 4).Count(i => white.Pixels[(i * 4) + 3] is > 20 and < 200 && white.Pixels[i * 4] < 200);
        Assert.True(Mean(white).R > 200, "the white teddy is not white");
        // A pixel counts as rim when its alpha lies between 21 and 199 and its red is below 200.
        // The antialiased edge of a white shape stays white, so it does not count; a darker
        // outline is needed to pass 200 pixels.
        Assert.True(rim > 200, $"the white teddy has only {rim} rim pixels");
    }
}
