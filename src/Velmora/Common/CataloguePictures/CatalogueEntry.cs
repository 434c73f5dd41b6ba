using Velmora.Engine.Pictures;

namespace Velmora.Common.CataloguePictures;

/// <summary>
/// What is known of one catalogue element before its picture is drawn: read once from its record, so drawing
/// never touches the database.
/// </summary>
/// <param name="RemoteId">The element's remote id (its picture's name).</param>
/// <param name="Category">The element's category (1 products, 2 models, 3 backgrounds, 4 garlands; remote ones keep theirs).</param>
/// <param name="Type">The collider type of a local row; 0 for remote records.</param>
/// <param name="Title">The Spanish title, or the menu group's title, or the remote category's.</param>
/// <param name="EnglishTitle">The English title, group or category, when known.</param>
/// <param name="Group">The local menu group (from the row or the packs' run tables), 0 when none.</param>
/// <param name="Hex">The colour the attributes give ("#RRGGBB"), when any.</param>
/// <param name="Material">The balloon material of the attributes (0 matte, 1 latex, 2 chrome), -1 when none.</param>
/// <param name="ShapeAttribute">The backdrop shape or colourable shape the attributes give, when any.</param>
/// <param name="ColourableId">The colourable id of a colourable element, when it is one.</param>
/// <param name="Blocks">A garland's blocks (colour, material, balloon count), empty for other kinds.</param>
/// <param name="Scale">The row's stored scale.</param>
/// <param name="RemoteType">The kind a remote record names ("garland", "colorable", "backdrop").</param>
/// <param name="LocalId">The local row's id; 0 for remote records.</param>
/// <param name="Titles">Every stored title with its language ("es", "en", …), the most trusted first; none gives the two above.</param>
public sealed record ElementFacts(
    int RemoteId,
    int Category,
    int Type,
    string? Title,
    string? EnglishTitle,
    int Group,
    string? Hex,
    int Material,
    string? ShapeAttribute,
    string? ColourableId,
    IReadOnlyList<GarlandBlock> Blocks,
    float Scale,
    string? RemoteType = null,
    int LocalId = 0,
    IReadOnlyList<(string Language, string Text)>? Titles = null)
{
    /// <summary>The stored titles with their languages: <see cref="Titles"/>, else the Spanish and the English one.</summary>
    public IReadOnlyList<(string Language, string Text)> AllTitles =>
        Titles ?? [.. new[] { ("es", Title), ("en", EnglishTitle) }.Where(t => !string.IsNullOrWhiteSpace(t.Item2)).Select(t => (t.Item1, t.Item2!))];
}

/// <summary>One block of a garland as its picture needs it.</summary>
public sealed record GarlandBlock(Rgba32 Colour, int Material, int Balloons);

/// <summary>
/// The drawing chosen for an element: its kind, the asset that draws it (an illustration, a shape, a glyph),
/// its colour and material, and the name of the rule of the mapping table that chose it.
/// </summary>
/// <param name="Words">What the titles' words say (object, colours, count, finish, place).</param>
public sealed record CatalogueEntry(ElementFacts Facts, PictureKind Kind, string Asset, Rgba32 Colour, IReadOnlyList<Rgba32>? Finish, int Material, string Rule,
    TitleReading? Words = null)
{
    public int RemoteId => Facts.RemoteId;

    /// <summary>What the titles say; nothing for an untitled element.</summary>
    public TitleReading Reading => Words ?? TitleReading.None;

    /// <summary>The colours the title names, in its order (empty when it names none, so an illustration keeps its own).</summary>
    public IReadOnlyList<Rgba32> Tones => Reading.Tones;

    /// <summary>Where the picture's colours come from when it has a metallic or rainbow finish; none for a flat colour.</summary>
    public bool IsHolographic => Finish is { Count: > 2 };
}
