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

    /// <summary>The holographic finish: the rainbow sheen of iridescent foil.</summary>
    public static readonly IReadOnlyList<Rgba32> HolographicFinish =
        [Hex("#F7C6E8"), Hex("#C6D8F7"), Hex("#C9F7E4"), Hex("#F7F1C6"), Hex("#E4C6F7")];

    /// <summary>Spanish colour words (longest first when matched), with the colour each names.</summary>
    public static readonly IReadOnlyList<(string Word, Rgba32 Colour)> ColourWords = BuildColourWords(
    [
        ("rojo claro", "#FF6F6F"), ("rosa claro", "#FFC7DD"), ("morado claro", "#C39BDF"), ("azul claro", "#9CCBF2"),
        ("verde claro", "#A8E29B"), ("amarillo claro", "#FFF08A"), ("naranja claro", "#FFC07A"), ("rosa pastel", "#FFC2D1"),
        ("azul cielo", "#63B8FF"), ("azul medianoche", "#1B2A5A"), ("verde lima", "#A8E04A"), ("gris oscuro", "#555050"),
        ("gris perla", "#C9CDD2"), ("blanco perla", "#EEF0F2"), ("oro rosa", "#E2A68F"), ("rosa oro", "#E2A68F"),
        ("rojo", "#E3262B"), ("roja", "#E3262B"), ("rosa", "#F59AC0"), ("fucsia", "#E62E9A"), ("morado", "#8E44AD"),
        ("morada", "#8E44AD"), ("lila", "#C8A2D8"), ("violeta", "#8F5FD0"), ("azul", "#2F6FD6"), ("celeste", "#9CD6F5"),
        ("turquesa", "#30CFC5"), ("verde", "#3FAE49"), ("menta", "#98E0C0"), ("amarillo", "#FFD93B"), ("amarilla", "#FFD93B"),
        ("limón", "#F2E85C"), ("naranja", "#F39224"), ("coral", "#FF7F6E"), ("melocotón", "#FFB38A"), ("miel", "#E0A030"),
        ("blanco", "#F4F4F4"), ("blanca", "#F4F4F4"), ("negro", "#2B2B2B"), ("negra", "#2B2B2B"), ("gris", "#9A9A9A"),
        ("dorado", "#D4AF37"), ("dorada", "#D4AF37"), ("plateado", "#C0C4CC"), ("plateada", "#C0C4CC"), ("plata", "#C0C4CC"),
        ("bronce", "#B0774B"), ("café", "#7B4A2A"), ("marrón", "#8B5A2B"), ("beige", "#E8D8B8"), ("transparente", "#E8F4FA"),
        ("césped", "#4CAF50"), ("holográfico", "#E4C6F7"), ("holográfica", "#E4C6F7"),
    ]);

    /// <summary>Illustrations by the title words that name them (Spanish, accents kept); the first word found decides.</summary>
    public static readonly IReadOnlyList<(string Word, string Emoji)> PropWords =
    [
        ("oso", "teddy-bear"), ("conejo", "rabbit-face"), ("elefante", "elephant"), ("jirafa", "giraffe"), ("león", "lion"),
        ("unicornio", "unicorn"), ("dinosaurio", "sauropod"), ("panda", "panda"), ("pingüino", "penguin"), ("mono", "monkey"),
        ("koala", "koala"), ("zorro", "fox"), ("búho", "owl"), ("caballito", "carousel-horse"), ("muñeca", "nesting-dolls"),
        ("tren", "locomotive"), ("bloques", "puzzle-piece"), ("piñata", "party-popper"), ("pastel", "birthday-cake"),
        ("tarta", "birthday-cake"), ("cupcake", "cupcake"), ("macaron", "cookie"), ("dónut", "doughnut"), ("piruleta", "lollipop"),
        ("nubes de azúcar", "candy"), ("próximamente", "hourglass-not-done"), ("galleta", "cookie"), ("cake pops", "lollipop"), ("bombon", "chocolate-bar"),
        ("bombón", "chocolate-bar"), ("algodón de azúcar", "candy"), ("fuente de chocolate", "chocolate-bar"),
        ("caja de regalo", "wrapped-gift"), ("bolsas de regalo", "shopping-bags"), ("regalo", "wrapped-gift"),
        ("caja sorpresa", "wrapped-gift"), ("sillón", "chair"), ("silla", "chair"), ("trona", "chair"), ("taburete", "chair"),
        ("puf", "chair"), ("banco", "chair"), ("sofá", "couch-and-lamp"), ("lámpara", "light-bulb"), ("bombilla", "light-bulb"),
        ("farol", "diya-lamp"), ("farolillo", "red-paper-lantern"), ("candelabro", "candle"), ("vela", "candle"),
        ("foco", "flashlight"), ("tiras led", "sparkles"), ("guirnalda de luces", "sparkles"), ("bola de espejos", "mirror-ball"),
        ("rosa", "rose"), ("peonía", "hibiscus"), ("hortensia", "blossom"), ("girasol", "sunflower"), ("tulipán", "tulip"),
        ("tulipanes", "tulip"), ("margarita", "blossom"), ("orquídea", "blossom"), ("lavanda", "blossom"),
        ("gypsophila", "white-flower"), ("ave del paraíso", "hibiscus"), ("flores", "bouquet"), ("ramo", "bouquet"),
        ("corona de flores", "bouquet"), ("cerezo", "cherry-blossom"), ("árbol", "deciduous-tree"), ("palmera", "palm-tree"),
        ("hojas de palmera", "palm-tree"), ("monstera", "potted-plant"), ("helecho", "potted-plant"), ("olivo", "potted-plant"),
        ("ficus", "potted-plant"), ("bambú", "potted-plant"), ("bonsái", "potted-plant"), ("maceta", "potted-plant"),
        ("suculenta", "cactus"), ("cactus", "cactus"), ("eucalipto", "herb"), ("hiedra", "leaf-fluttering-in-wind"),
        ("boj", "deciduous-tree"), ("seto", "evergreen-tree"), ("hierba de la pampa", "sheaf-of-rice"),
        ("jardinera", "potted-plant"), ("mesa", "fork-and-knife-with-plate"), ("consola", "fork-and-knife-with-plate"),
        ("mantel", "fork-and-knife-with-plate"), ("carrito de bar", "cup-with-straw"), ("dispensador", "cup-with-straw"),
        ("vasos", "cup-with-straw"), ("platos", "fork-and-knife-with-plate"), ("cubiertos", "fork-and-knife"),
        ("servilleta", "fork-and-knife"), ("bandeja", "fork-and-knife-with-plate"), ("tarros", "amphora"),
        ("jarrón", "amphora"), ("cesta", "basket"), ("caja de madera", "package"), ("sombrerera", "womans-hat"),
        ("estantería", "wood"), ("biombo", "wood"), ("banderines", "triangular-flag"), ("pancarta", "triangular-flag"),
        ("atril", "framed-picture"), ("alfombra", "magic-wand"), ("cubos de letras", "input-latin-letters"),
    ];

    /// <summary>People and pets by title word.</summary>
    public static readonly IReadOnlyList<(string Word, string Emoji)> PersonWords =
    [
        ("mamá con bebé", "breast-feeding"), ("futura mamá", "pregnant-woman"), ("grupo de amigos", "people-hugging"),
        ("familia", "people-hugging"), ("pareja", "people-hugging"), ("quinceañera", "princess"),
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

    /// <summary>A row of the table: its name, when it applies and what it gives.</summary>
    private sealed record Rule(string Name, Func<ElementFacts, string, bool> Applies, Func<ElementFacts, string, (PictureKind Kind, string Asset)> Gives);

    private static readonly Rule[] Rules =
    [
        new("colourable", (f, _) => f.ColourableId is not null || f.RemoteType == "colorable", (f, t) => (PictureKind.Colourable, ColourableAsset(f, t))),
        new("background", (f, t) => f.Category == 3 || t.StartsWith("fondo", StringComparison.Ordinal), (_, t) => (PictureKind.Background, "scene:" + SceneOf(t))),
        new("garland", (f, t) => f.Category == 4 || f.RemoteType == "garland" || f.Blocks.Count > 0 || f.Group is 80 or 117
            || t.StartsWith("guirnalda", StringComparison.Ordinal) || t.StartsWith("torre de globos", StringComparison.Ordinal),
            (_, t) => (PictureKind.Garland, t.Contains("torre", StringComparison.Ordinal) ? "garland:tower" : "garland")),
        new("balloon column", (_, t) => t.StartsWith("columna de globos", StringComparison.Ordinal), (_, t) => (PictureKind.BalloonColumn,
            t.Contains("espiral", StringComparison.Ordinal) ? "column:spiral" : t.Contains("estrella", StringComparison.Ordinal) ? "column:star" : "column:classic")),
        new("foil number", (_, t) => t.StartsWith("globo número", StringComparison.Ordinal), (_, t) => (PictureKind.FoilNumber, "glyph:" + DigitOf(t))),
        new("foil letter", (_, t) => t.StartsWith("globo letra", StringComparison.Ordinal), (_, t) => (PictureKind.FoilLetter, "glyph:" + LetterOf(t))),
        new("happy birthday sign", (_, t) => t.StartsWith("letrero feliz cumpleaños", StringComparison.Ordinal), (_, _) => (PictureKind.Sign, "words:Feliz|Cumpleaños")),
        new("happy bday sign", (_, t) => t.StartsWith("letrero happy", StringComparison.Ordinal), (_, _) => (PictureKind.Sign, "words:Happy|Bday")),
        new("neon sign", (f, t) => !t.StartsWith("globo", StringComparison.Ordinal)
            && (t.Contains("luminosa", StringComparison.Ordinal) || t.Contains("neón", StringComparison.Ordinal) || f.Group == 27),
            (_, t) => (PictureKind.Neon, t.Contains("corazón", StringComparison.Ordinal) ? "neon:heart" : t.Contains("estrella", StringComparison.Ordinal) ? "neon:star" : "neon:words")),
        new("word sign", (_, t) => t.StartsWith("letrero", StringComparison.Ordinal) || t.StartsWith("cartel", StringComparison.Ordinal),
            (f, t) => (PictureKind.Sign, "words:" + SignWords(f, t))),
        new("foil star", (_, t) => t.StartsWith("globo estrella", StringComparison.Ordinal), (_, _) => (PictureKind.FoilShape, "shape:star")),
        new("foil heart", (_, t) => t.StartsWith("globo corazón", StringComparison.Ordinal), (_, _) => (PictureKind.FoilShape, "shape:heart")),
        new("foil figure", (_, t) => t.StartsWith("globo foil", StringComparison.Ordinal), (_, t) => (PictureKind.FoilShape, FoilFigure(t))),
        new("balloon", (f, t) => t.StartsWith("globo", StringComparison.Ordinal) || f.Group is 72 or 50 or 31 or 98, (_, _) => (PictureKind.Balloon, "balloon")),
        new("frame", (_, t) => IsFrame(t), (_, t) => (PictureKind.Frame, "frame:" + FrameOf(t))),
        new("backdrop panel", (f, t) => f.Group is >= 84 and <= 88 || f.ShapeAttribute is not null && f.Group == 121
            || StartsWithAny(t, "arco", "medio arco", "triangular", "rectangular"), (f, t) => (PictureKind.BackdropPanel, "panel:" + PanelOf(f, t))),
        new("curtain", (f, t) => t.StartsWith("cortina", StringComparison.Ordinal) || f.RemoteType == "backdrop" || t.StartsWith("telón", StringComparison.Ordinal),
            (_, t) => (PictureKind.Curtain, "curtain:" + CurtainOf(t))),
        new("backdrop wall", (_, t) => StartsWithAny(t, "pared", "muro"), (_, t) => (PictureKind.Curtain,
            t.Contains("rosas", StringComparison.Ordinal) ? "curtain:roses" : "curtain:ivy")),
        new("pack group", (f, t) => t.Length == 0 && GroupPictures.ContainsKey(f.Group), (f, _) => (GroupPictures[f.Group].Kind, GroupPictures[f.Group].Asset)),
        new("person", (f, t) => f.Category == 2 || WordIn(PersonWords, t) is not null, (_, t) => (PictureKind.Person, WordIn(PersonWords, t) ?? "woman-standing")),
        new("prop word", (_, t) => WordIn(PropWords, t) is not null, (_, t) => (PictureKind.Prop, WordIn(PropWords, t)!)),
        new("prop shape", (_, t) => StartsWithAny(t, "pedestal", "soporte", "base", "peso", "cilindros", "columna romana", "cubos", "bandeja de pisos"),
            (_, t) => (PictureKind.Prop, t.Contains("soporte", StringComparison.Ordinal) || t.StartsWith("peso", StringComparison.Ordinal) ? "shape:stand" : "shape:pedestal")),
        new(FallbackRule, (_, _) => true, (_, _) => (PictureKind.Prop, "sparkles")),
    ];

    /// <summary>The drawing of one element: the first row of the table that applies.</summary>
    public static CatalogueEntry Resolve(ElementFacts facts)
    {
        ArgumentNullException.ThrowIfNull(facts);
        var title = Normalise(facts.Title);
        foreach (var rule in Rules)
        {
            if (rule.Applies(facts, title))
            {
                var (kind, asset) = rule.Gives(facts, title);
                var (colour, finish) = ColourOf(facts, title, kind);
                var material = facts.Material >= 0 ? facts.Material : title.Contains("cromado", StringComparison.Ordinal) ? 2 : 1;
                return new CatalogueEntry(facts, kind, asset, colour, finish, material, rule.Name);
            }
        }
        throw new InvalidOperationException("The mapping table has no fallback row.");
    }

    /// <summary>The colour named by the first colour word of the title, or none.</summary>
    public static Rgba32? ColourWordIn(string? title)
    {
        var text = " " + Normalise(title) + " ";
        foreach (var (word, colour) in ColourWords)
        {
            if (text.Contains(" " + word + " ", StringComparison.Ordinal))
            {
                return colour;
            }
        }
        return null;
    }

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

    private static (Rgba32 Colour, IReadOnlyList<Rgba32>? Finish) ColourOf(ElementFacts facts, string title, PictureKind kind)
    {
        if (title.Contains("holográfic", StringComparison.Ordinal))
        {
            return (HolographicFinish[4], HolographicFinish);
        }
        var named = ColourWordIn(title);
        var colour = named ?? TryHex(facts.Hex) ?? (facts.Blocks.Count > 0 ? facts.Blocks[0].Colour : DefaultColour(kind, facts.RemoteId));
        return (colour, null);
    }

    // An element whose record names no colour still gets a steady one of its kind (the same each run).
    private static Rgba32 DefaultColour(PictureKind kind, int remoteId) => kind switch
    {
        PictureKind.FoilNumber or PictureKind.FoilLetter or PictureKind.Sign or PictureKind.FoilShape => Gold,
        PictureKind.Frame => remoteId % 2 == 0 ? Gold : Hex("#F4F4F4"),
        PictureKind.Colourable => Rgba32.White,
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
        title.Contains("cuadrado", StringComparison.Ordinal) || title.Contains("marco", StringComparison.Ordinal) ? "square"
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

    private static string SceneOf(string title) =>
        title.Contains("playa", StringComparison.Ordinal) ? "beach"
        : title.Contains("jardín", StringComparison.Ordinal) || title.Contains("patio", StringComparison.Ordinal) || title.Contains("terraza", StringComparison.Ordinal) ? "garden"
        : title.Contains("ladrillo", StringComparison.Ordinal) ? "brick"
        : title.Contains("madera", StringComparison.Ordinal) ? "wood"
        : title.Contains("cocina", StringComparison.Ordinal) ? "kitchen"
        : title.Contains("baile", StringComparison.Ordinal) || title.Contains("eventos", StringComparison.Ordinal) ? "hall"
        : "room";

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
    ];

    private static string SignWords(ElementFacts facts, string title)
    {
        var english = facts.EnglishTitle ?? "";
        return english.Contains("welcome", StringComparison.OrdinalIgnoreCase) ? "Welcome"
            : english.Contains("married", StringComparison.OrdinalIgnoreCase) ? "Just|Married"
            : title.Contains("bienvenid", StringComparison.Ordinal) ? "Bienvenidos"
            : "Happy|Birthday";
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
            : id.StartsWith("sign_", StringComparison.Ordinal) || title.StartsWith("letrero feliz", StringComparison.Ordinal) ? "words:" + SignWords(facts, title)
            : title.StartsWith("letrero happy", StringComparison.Ordinal) ? "words:Happy|Bday"
            : title.StartsWith("globo estrella", StringComparison.Ordinal) || shape == "5" ? "shape:star"
            : title.StartsWith("globo corazón", StringComparison.Ordinal) || shape == "6" ? "shape:heart"
            : "balloon";
    }

    private static IReadOnlyList<(string, Rgba32)> BuildColourWords((string Word, string Hex)[] words) =>
        [.. words.OrderByDescending(w => w.Word.Length).Select(w => (w.Word, Hex(w.Hex)))];
}
