using System.Globalization;
using System.Text;
using Velmora.Engine.Pictures;

namespace Velmora.Common.CataloguePictures;

/// <summary>
/// The one mapping table from what a record says (category, menu group, attributes, title words) to the drawing
/// of its picture. Rows are tried in order; the first that matches decides the kind and the asset. The last row
/// is the fallback, which no seeded element should reach.
/// </summary>
public static class PictureRules
{
    /// <summary>The name of the row that catches what no other row knows.</summary>
    public const string FallbackRule = "fallback";

    private static readonly Rgba32 Gold = Hex("#D4AF37");
    private static readonly Rgba32 Silver = Hex("#C0C4CC");
    private static readonly Rgba32 RoseGold = Hex("#E2A68F");

    /// <summary>A rainbow: the spectrum's colours in turn, bright where the holographic sheen is pale.</summary>
    public static readonly IReadOnlyList<Rgba32> RainbowFinish =
        [Hex("#E3262B"), Hex("#F39224"), Hex("#FFD93B"), Hex("#3FAE49"), Hex("#2F6FD6"), Hex("#8E44AD")];

    /// <summary>The holographic finish: the rainbow sheen of iridescent foil.</summary>
    public static readonly IReadOnlyList<Rgba32> HolographicFinish =
        [Hex("#F7C6E8"), Hex("#C6D8F7"), Hex("#C9F7E4"), Hex("#F7F1C6"), Hex("#E4C6F7")];

    /// <summary>People and pets by title word.</summary>
    public static readonly IReadOnlyList<(string Word, string Emoji)> PersonWords =
    [
        ("mamá con bebé", "breast-feeding"), ("futura mamá", "pregnant-woman"), ("grupo de amigos", "group:woman-standing,man-standing,woman-standing"),
        ("familia", "group:man-standing,person-standing,woman-standing"), ("pareja", "people-hugging"), ("quinceañera", "princess"),
        ("novia", "woman-with-veil"), ("novio", "man-in-tuxedo"), ("abuela", "old-woman"), ("abuelo", "old-man"),
        ("pastelera", "woman-cook"), ("camarero", "man-cook"), ("payaso", "clown-face"), ("mago", "man-mage"),
        ("bailarina", "woman-dancing"), ("graduada", "woman-student"), ("graduado", "man-student"),
        ("niña saltando", "woman-cartwheeling"), ("niño corriendo", "man-running"), ("niña", "girl"), ("niño", "boy"),
        ("bebé", "baby"), ("perro", "dog"), ("gato", "cat"), ("mujer sentada", "woman-in-lotus-position"),
        ("hombre sentado", "man-in-lotus-position"), ("mujer", "woman-standing"), ("hombre", "man-standing"),
    ];

    /// <summary>
    /// The picture of every menu group of the packs whose elements carry no title, by group id: the English group title
    /// it stands for, the kind and the asset.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, (string Group, PictureKind Kind, string Asset)> GroupPictures =
        new Dictionary<int, (string, PictureKind, string)>
        {
            [80] = ("Garlands", PictureKind.Garland, "garland"),
            [117] = ("My Garlands", PictureKind.Garland, "garland"),
            [73] = ("Models", PictureKind.Person, "woman-standing"),
            [78] = ("Models", PictureKind.Person, "woman-standing"),
            [74] = ("Backgrounds", PictureKind.Background, "scene:room"),
            [79] = ("Backgrounds", PictureKind.Background, "scene:room"),
            [90] = ("Rings and Backdrops", PictureKind.Frame, "frame:round"),
            [108] = ("Rings and Backdrops", PictureKind.Frame, "frame:round"),
            [91] = ("Curtains", PictureKind.Curtain, "curtain:fringe"),
            [111] = ("Curtains", PictureKind.Curtain, "curtain:fringe"),
            [92] = ("Chairs and sofas", PictureKind.Prop, "chair"),
            [102] = ("Chairs and sofas", PictureKind.Prop, "couch-and-lamp"),
            [109] = ("Chairs and sofas", PictureKind.Prop, "chair"),
            [93] = ("Bases and Cakes", PictureKind.Prop, "birthday-cake"),
            [104] = ("Bases and cakes", PictureKind.Prop, "birthday-cake"),
            [113] = ("Bases and Cakes", PictureKind.Prop, "birthday-cake"),
            [94] = ("Pedestals", PictureKind.Prop, "shape:pedestal"),
            [112] = ("Pedestals", PictureKind.Prop, "shape:pedestal"),
            [95] = ("Flowers", PictureKind.Prop, "bouquet"),
            [96] = ("Dry plants", PictureKind.Prop, "sheaf-of-rice"),
            [98] = ("Balloons", PictureKind.Balloon, "balloon"),
            [99] = ("Backdrops", PictureKind.BackdropPanel, "panel:arch"),
            [100] = ("Inflatables", PictureKind.Prop, "tropical-fish"),
            [101] = ("Decorative", PictureKind.Prop, "sparkles"),
            [115] = ("Decorative", PictureKind.Prop, "sparkles"),
            [103] = ("Tables", PictureKind.Prop, "fork-and-knife-with-plate"),
            [114] = ("Tables", PictureKind.Prop, "fork-and-knife-with-plate"),
            [106] = ("Gifts", PictureKind.Prop, "wrapped-gift"),
            [110] = ("Carpets", PictureKind.Prop, "shape:carpet"),
            [116] = ("Lamps", PictureKind.Prop, "light-bulb"),
            [121] = ("Backdrops", PictureKind.BackdropPanel, "panel:shape"),
        };

    /// <summary>A row of the table: its name, when it applies and what it gives, from the facts, the folded title and its words.</summary>
    private sealed record Rule(string Name, Func<ElementFacts, string, TitleReading, bool> Applies, Func<ElementFacts, string, TitleReading, (PictureKind Kind, string Asset)> Gives);

    // Objects named by a garland's or a curtain's word that are no balloons and no cloth: strings of lights and tassels.
    private static readonly string[] StrungObjects = ["fairy-lights", "tassels", "light-curtain"];

    private static readonly Rule[] Rules =
    [
        new("colourable", (f, _, _) => f.ColourableId is not null || f.RemoteType == "colorable", (f, t, _) => (PictureKind.Colourable, ColourableAsset(f, t))),
        new("background", (f, t, _) => f.Category == 3 || t.StartsWith("fondo", StringComparison.Ordinal), (_, t, r) => (PictureKind.Background, "scene:" + SceneOf(t, r))),
        // The balloon models of the remote catalogue are balloons through and through: arch, bouquet, centrepiece.
        new("balloon model", (f, t, _) => StartsWithAny(t, "arco de globos", "ramo de globos", "centro de mesa") && (f.Category == 16 || f.Group == 0),
            (_, t, _) => (PictureKind.Garland, t.StartsWith("arco", StringComparison.Ordinal) ? "garland:arch" : t.StartsWith("ramo", StringComparison.Ordinal) ? "garland:bouquet" : "garland:centrepiece")),
        new("strung lights", (_, _, r) => r.Object is { } o && StrungObjects.Contains(o), (_, _, r) => (PictureKind.Prop, TitleWords.Find(TitleWords.Objects, r.Object)!.Gives)),
        new("garland", (f, t, _) => f.Category == 4 || f.RemoteType == "garland" || f.Blocks.Count > 0 || f.Group is 80 or 117
            || t.StartsWith("guirnalda", StringComparison.Ordinal) || t.StartsWith("torre de globos", StringComparison.Ordinal),
            (_, t, _) => (PictureKind.Garland, t.Contains("torre", StringComparison.Ordinal) ? "garland:tower" : "garland")),
        new("balloon column", (_, t, _) => t.StartsWith("columna de globos", StringComparison.Ordinal), (_, t, _) => (PictureKind.BalloonColumn,
            t.Contains("espiral", StringComparison.Ordinal) ? "column:spiral" : t.Contains("estrella", StringComparison.Ordinal) ? "column:star" : "column:classic")),
        new("foil number", (_, t, _) => t.StartsWith("globo número", StringComparison.Ordinal), (_, t, _) => (PictureKind.FoilNumber, "glyph:" + DigitOf(t))),
        new("foil letter", (_, t, _) => t.StartsWith("globo letra", StringComparison.Ordinal), (_, t, _) => (PictureKind.FoilLetter, "glyph:" + LetterOf(t))),
        new("neon sign", (f, t, _) => !t.StartsWith("globo", StringComparison.Ordinal)
            && (t.Contains("luminosa", StringComparison.Ordinal) || t.Contains("neón", StringComparison.Ordinal) || f.Group == 27),
            (_, t, _) => (PictureKind.Neon, t.Contains("corazón", StringComparison.Ordinal) ? "neon:heart" : t.Contains("estrella", StringComparison.Ordinal) ? "neon:star" : "neon:words")),
        new("word sign", (_, t, _) => t.StartsWith("letrero", StringComparison.Ordinal) || t.StartsWith("cartel", StringComparison.Ordinal),
            (f, _, _) => (PictureKind.Sign, "words:" + SignWords(f.Title))),
        new("foil star", (_, t, _) => t.StartsWith("globo estrella", StringComparison.Ordinal), (_, _, _) => (PictureKind.FoilShape, "shape:star")),
        new("foil heart", (_, t, _) => t.StartsWith("globo corazón", StringComparison.Ordinal), (_, _, _) => (PictureKind.FoilShape, "shape:heart")),
        new("foil figure", (_, t, _) => t.StartsWith("globo foil", StringComparison.Ordinal), (_, t, _) => (PictureKind.FoilShape, FoilFigure(t))),
        new("balloon", (f, t, _) => t.StartsWith("globo", StringComparison.Ordinal) || f.Group is 72 or 50 or 31 or 98, (_, _, _) => (PictureKind.Balloon, "balloon")),
        new("frame", (_, t, _) => IsFrame(t), (_, t, _) => (PictureKind.Frame, "frame:" + FrameOf(t))),
        new("backdrop panel", (f, t, _) => f.Group is >= 84 and <= 88 || f.ShapeAttribute is not null && f.Group == 121
            || StartsWithAny(t, "arco", "medio arco", "triangular", "rectangular"), (f, t, _) => (PictureKind.BackdropPanel, "panel:" + PanelOf(f, t))),
        new("curtain", (f, t, _) => t.StartsWith("cortina", StringComparison.Ordinal) || f.RemoteType == "backdrop" || t.StartsWith("telón", StringComparison.Ordinal),
            (_, t, _) => (PictureKind.Curtain, "curtain:" + CurtainOf(t))),
        new("backdrop wall", (_, t, _) => StartsWithAny(t, "pared", "muro"), (_, t, _) => (PictureKind.Curtain,
            t.Contains("rosas", StringComparison.Ordinal) ? "curtain:roses" : "curtain:ivy")),
        new("pack group", (f, t, _) => t.Length == 0 && GroupPictures.ContainsKey(f.Group), (f, _, _) => (GroupPictures[f.Group].Kind, GroupPictures[f.Group].Asset)),
        new("person", (f, t, _) => f.Category == 2 || WordIn(PersonWords, t) is not null, (_, t, _) => (PictureKind.Person, WordIn(PersonWords, t) ?? "woman-standing")),
        new("object", (_, _, r) => r.Object is not null, (_, _, r) => (PictureKind.Prop, TitleWords.Find(TitleWords.Objects, r.Object)!.Gives)),
        new(FallbackRule, (_, _, _) => true, (_, _, _) => (PictureKind.Prop, "sparkles")),
    ];

    /// <summary>The drawing of one element: the first row of the table that applies.</summary>
    public static CatalogueEntry Resolve(ElementFacts facts)
    {
        ArgumentNullException.ThrowIfNull(facts);
        var title = Normalise(facts.Title);
        var words = TitleWords.Read(facts.AllTitles);
        foreach (var rule in Rules)
        {
            if (rule.Applies(facts, title, words))
            {
                var (kind, asset) = rule.Gives(facts, title, words);
                var (colour, finish) = ColourOf(facts, title, kind, words);
                var material = facts.Material >= 0 ? facts.Material : words.Finish == "chrome" ? 2 : words.Finish == "matte" ? 0 : 1;
                return new CatalogueEntry(facts, kind, asset, colour, finish, material, rule.Name, words);
            }
        }
        throw new InvalidOperationException("The mapping table has no fallback row.");
    }

    /// <summary>The colour named by the first colour word of the title (read in Spanish, then English), or none.</summary>
    public static Rgba32? ColourWordIn(string? title) => title is null ? null : TitleWords.ReadOne("es", title).Tones.FirstOrDefault() is { A: > 0 } c ? c : null;

    /// <summary>"#RRGGBB" or "RRGGBB" as a colour; none when it is not one.</summary>
    public static Rgba32? TryHex(string? text)
    {
        var digits = text?.Trim().TrimStart('#');
        if (digits is not { Length: 6 } || !int.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            return null;
        }
        return new Rgba32((byte)(value >> 16), (byte)(value >> 8), (byte)value, 255);
    }

    private static Rgba32 Hex(string text) => TryHex(text)!.Value;

    private static (Rgba32 Colour, IReadOnlyList<Rgba32>? Finish) ColourOf(ElementFacts facts, string title, PictureKind kind, TitleReading words)
    {
        if (words.Finish == "holographic")
        {
            return (HolographicFinish[4], HolographicFinish);
        }
        if (words.Colours.Contains("rainbow") && kind is PictureKind.Curtain or PictureKind.FoilShape)
        {
            return (RainbowFinish[0], RainbowFinish);
        }
        // A material without a colour word gives its own tone: wood, marble, mirror, acrylic, metal.
        var finishTone = TitleWords.Find(TitleWords.Finishes, words.Finish) is { Gives.Length: > 0 } finish ? TryHex(finish.Gives) : null;
        // A balloon's shade beyond the table's words ("rosa chicle", "verde jade") is its record's own colour.
        var shaded = kind == PictureKind.Balloon && TryHex(facts.Hex) is not null && Fold(title).Split(' ').Any(t => t.Length > 0
            && !char.IsDigit(t[0]) && !BalloonWords.Contains(t) && !TitleWords.IsColourOrFinish(t, "es"));
        var colour = words.Tones.Count > 0 && !shaded ? words.Tones[0]
            : TryHex(facts.Hex) ?? (facts.Blocks.Count > 0 ? facts.Blocks[0].Colour : finishTone ?? DefaultColour(kind, facts.RemoteId));
        return (colour, null);
    }

    // The words of a balloon's title that say what it is, not its colour.
    private static readonly string[] BalloonWords = ["globo", "de", "latex", "cromado", "burbuja", "con", "confeti", "plumas", "transparente"];

    private static string Fold(string title) => TitleWords.Fold(title);

    // An element whose record names no colour still gets a steady one of its kind (the same each run).
    private static Rgba32 DefaultColour(PictureKind kind, int remoteId) => kind switch
    {
        PictureKind.FoilNumber or PictureKind.FoilLetter or PictureKind.Sign or PictureKind.FoilShape => Gold,
        PictureKind.Frame => remoteId % 2 == 0 ? Gold : Hex("#F4F4F4"),
        PictureKind.Colourable => Rgba32.White,
        // A drawn prop whose title names no colour keeps one plain tone, so only its colour words change it.
        PictureKind.Prop => Hex("#D9D2C7"),
        _ => Palette[Math.Abs(remoteId) % Palette.Length],
    };

    private static readonly Rgba32[] Palette =
        [Hex("#F59AC0"), Hex("#9CD6F5"), Hex("#FFD93B"), Hex("#98E0C0"), Hex("#C8A2D8"), Hex("#FF7F6E"), Hex("#D4AF37"), Hex("#F4F4F4")];

    /// <summary>Lower case, single spaces, inch marks and parentheses dropped: the form the rows compare.</summary>
    public static string Normalise(string? title)
    {
        if (string.IsNullOrWhiteSpace(title))
        {
            return "";
        }
        var builder = new StringBuilder(title.Length);
        foreach (var c in title.ToLowerInvariant())
        {
            builder.Append(c is '"' or '(' or ')' or ',' ? ' ' : c);
        }
        return string.Join(' ', builder.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    private static bool StartsWithAny(string title, params string[] starts) => starts.Any(s => title.StartsWith(s, StringComparison.Ordinal));

    private static string? WordIn(IReadOnlyList<(string Word, string Emoji)> words, string title)
    {
        var text = " " + title + " ";
        foreach (var (word, emoji) in words)
        {
            // A word counts at the start of a word of the title, so "rosa" (the flower) does not match "rosas" only by chance of a plural.
            if (text.Contains(" " + word, StringComparison.Ordinal))
            {
                return emoji;
            }
        }
        return null;
    }

    private static string DigitOf(string title) => title.Split(' ').Skip(2).FirstOrDefault(w => w.Length == 1 && char.IsDigit(w[0])) ?? "0";

    private static string LetterOf(string title) =>
        (title.Split(' ').Skip(2).FirstOrDefault(w => w.Length == 1 && char.IsLetter(w[0])) ?? "a").ToUpperInvariant();

    private static bool IsFrame(string title) =>
        StartsWithAny(title, "arco redondo", "arco cuadrado", "arco de medio punto", "arco media luna", "arco hexagonal", "arco doble", "aro", "soporte de marco");

    private static string FrameOf(string title) =>
        title.StartsWith("soporte de marco", StringComparison.Ordinal) ? "stand"
        : title.Contains("cuadrado", StringComparison.Ordinal) ? "square"
        : title.Contains("medio punto", StringComparison.Ordinal) || title.Contains("media luna", StringComparison.Ordinal) ? "half-moon"
        : title.Contains("hexagonal", StringComparison.Ordinal) ? "hexagon"
        : title.Contains("doble", StringComparison.Ordinal) ? "double"
        : "round";

    private static string PanelOf(ElementFacts facts, string title)
    {
        if (facts.Group == 121 && facts.ShapeAttribute is not null)
        {
            return "shape-" + facts.ShapeAttribute;
        }
        return facts.Group switch
        {
            85 => "small-arch",
            86 => "triangular",
            87 => "half-arch",
            88 => "rectangular",
            84 => "arch",
            _ => title.StartsWith("arco chico", StringComparison.Ordinal) ? "small-arch"
                : title.StartsWith("medio arco", StringComparison.Ordinal) ? "half-arch"
                : title.StartsWith("triangular", StringComparison.Ordinal) ? "triangular"
                : title.StartsWith("rectangular", StringComparison.Ordinal) ? "rectangular"
                : "arch",
        };
    }

    private static string CurtainOf(string title) =>
        title.Contains("metálica", StringComparison.Ordinal) ? "metallic"
        : title.Contains("cuadros", StringComparison.Ordinal) || title.Contains("lentejuela", StringComparison.Ordinal) ? "sequins"
        : title.Contains("flecos", StringComparison.Ordinal) ? "fringe"
        : title.StartsWith("telón", StringComparison.Ordinal) ? "plain"
        : "drape";

    // A background's scene is its place word's; a plain colour ("Fondo lila") is a room in that colour.
    private static string SceneOf(string title, TitleReading words) =>
        TitleWords.Find(TitleWords.Places, words.Place)?.Gives ?? (title.Contains("madera", StringComparison.Ordinal) ? "wood" : "room");

    private static string FoilFigure(string title)
    {
        var rest = title["globo foil".Length..].Trim();
        return WordIn(FoilFigures, rest) is { } emoji ? "emoji:" + emoji : "shape:star";
    }

    private static readonly (string Word, string Emoji)[] FoilFigures =
    [
        ("dinosaurio", "sauropod"), ("sol", "sun"), ("arcoíris", "rainbow"), ("anillo", "ring"), ("unicornio", "unicorn"),
        ("corona", "crown"), ("luna", "crescent-moon"), ("nube", "cloud"), ("flamenco", "flamingo"), ("helado", "soft-ice-cream"),
        ("piña", "pineapple"), ("sandía", "watermelon"), ("mariposa", "butterfly"), ("oso", "teddy-bear"), ("gato", "cat-face"),
        ("perro", "dog-face"), ("pastel", "birthday-cake"), ("regalo", "wrapped-gift"), ("cohete", "rocket"), ("balón", "soccer-ball"),
        ("león", "lion"), ("elefante", "elephant"), ("jirafa", "giraffe"), ("mono", "monkey-face"), ("estrella", "glowing-star"),
        ("corazón", "red-heart"), ("diamante", "gem-stone"), ("copa", "clinking-glasses"), ("botella", "bottle-with-popping-cork"),
        ("cupcake", "cupcake"), ("dónut", "doughnut"), ("perrito", "dog"), ("planeta", "ringed-planet"),
    ];

    /// <summary>
    /// The words a sign writes: its own title's, in its language, without the sign's noun, its colour and its finish
    /// ("Cartel Bienvenidos" writes "Bienvenidos", "Letrero Feliz Cumpleaños de foil dorado" "Feliz|Cumpleaños").
    /// Two words or more go on two lines.
    /// </summary>
    public static string SignWords(string? title)
    {
        var words = (title ?? "").Replace("\"", " ", StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (words.Count > 0 && TitleWords.Fold(words[0]) is "letrero" or "cartel" or "sign" or "schild" or "placa" or "pancarte" or "cartello")
        {
            words.RemoveAt(0);
        }
        // Trailing colour and finish words, with the "de" that joins them, are what the sign is made of, not what it says.
        while (words.Count > 1 && (TitleWords.IsColourOrFinish(words[^1], "es") || TitleWords.Fold(words[^1]) is "de"))
        {
            words.RemoveAt(words.Count - 1);
        }
        if (words.Count == 0)
        {
            return "Party";
        }
        var half = (words.Count + 1) / 2;
        return words.Count == 1 ? words[0] : string.Join(' ', words.Take(half)) + "|" + string.Join(' ', words.Skip(half));
    }

    private static string ColourableAsset(ElementFacts facts, string title)
    {
        var id = facts.ColourableId ?? "";
        var shape = facts.ShapeAttribute;
        if (id.StartsWith("number_", StringComparison.Ordinal))
        {
            return "glyph:" + id["number_".Length..];
        }
        if (title.StartsWith("globo número", StringComparison.Ordinal))
        {
            return "glyph:" + DigitOf(title);
        }
        return id.StartsWith("backdrop_", StringComparison.Ordinal) || title.StartsWith("cortina de cuadros", StringComparison.Ordinal) ? "curtain:sequins"
            : title.StartsWith("cortina", StringComparison.Ordinal) ? "curtain:metallic"
            : id.StartsWith("sign_", StringComparison.Ordinal) || StartsWithAny(title, "letrero", "cartel") ? "words:" + SignWords(facts.Title)
            : title.StartsWith("globo estrella", StringComparison.Ordinal) || shape == "5" ? "shape:star"
            : title.StartsWith("globo corazón", StringComparison.Ordinal) || shape == "6" ? "shape:heart"
            : "balloon";
    }

}
