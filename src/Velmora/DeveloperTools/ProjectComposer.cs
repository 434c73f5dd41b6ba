using Velmora.DB;
using Velmora.DB.Migrations.Packs;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Helpers;

namespace Velmora.DeveloperTools;

/// <summary>One element a composed project placed: what it is and where, for checking what the stage shows.</summary>
public sealed record ComposedPlacement(Element Element, ProjectElements Row);

/// <summary>How a composed project's garlands are placed.</summary>
public enum ComposedGarlands
{
    /// <summary>The catalogue garlands themselves (group 80), which the stage builds live in 3D from their configurations.</summary>
    Catalogue,

    /// <summary>
    /// Saved garlands (group 117) with the rows the garland editor's save writes for a catalogue garland saved as it
    /// comes, drawn on the stage from their pictures (<see cref="SavedGarlandPictures"/> draws missing ones).
    /// </summary>
    Saved,
}

/// <summary>
/// Makes projects through the app's own database code, for fixtures, screenshots and benchmarks: the default
/// background (the seed's backgrounds are too narrow to cover the stage) and catalogue elements of several kinds whose pictures the backend's seed puts in the file store (curtains,
/// balloons, discs, garlands), plus user pictures that are not symmetric (so flips and rotations show), at
/// seeded places, rotations, scales, flips and locks; optionally sub-element rows under its garlands.
/// </summary>
public sealed class ProjectComposer(int seed)
{
    /// <summary>Catalogue elements of the seed whose pictures the file store serves: curtains, balloons, discs.</summary>
    public static readonly IReadOnlyList<int> PictureRemoteIds =
    [
        5101, 5102, 5103, 5104, 5201, 5202, 5203, 5204, 5251, 5252, 5253,
        5301, 5302, 5303, 5304, 5305, 5306, 5307, 5308, 5309, 5310, 5401, 5402, 5403, 5501, 5502, 5503, 5504,
        5601, 5602, 5603, 5604, 5701, 5702, 5703, 5704, 5705, 5801, 5802, 5803, 5804, 5805, 5901,
    ];

    /// <summary>Catalogue garlands of the shipped catalogue (group 80) with their configurations, so the stage builds them.</summary>
    public static readonly IReadOnlyList<int> GarlandRemoteIds = [544, 545, 546, 549, 550];

    /// <summary>The remote id of the built-in default background.</summary>
    public const int DefaultBackgroundRemoteId = 2034;

    /// <summary>How many user pictures (group 82) a project draws its not-symmetric elements from.</summary>
    public const int UserPictureCount = 4;

    /// <summary>Half the area elements are scattered over, in stage units (inside the stage box of the editor).</summary>
    public const float HalfWidth = 16f, HalfHeight = 28f;

    /// <summary>
    /// Half the band composed texts are spread over, in stage units: the stage's middle, clear of the cards the editor
    /// shows over its top and bottom edges, so every text can be seen.
    /// </summary>
    public const float TextHalfHeight = 18f;

    private readonly Random random = new(seed);

    /// <summary>How the garlands are placed: the catalogue's own, or saved as the garland editor saves them.</summary>
    public ComposedGarlands Garlands { get; init; } = ComposedGarlands.Catalogue;

    /// <summary>The saved garlands the last <see cref="Compose"/> placed, one each, when <see cref="Garlands"/> is saved.</summary>
    public List<Element> SavedGarlands { get; } = [];

    /// <summary>The rows placed by the last <see cref="Compose"/>, back to front.</summary>
    public List<ComposedPlacement> Placements { get; } = [];

    /// <summary>
    /// Composes a project of a background and <paramref name="elements"/> more placed elements, with
    /// <paramref name="subElements"/> sub-element rows spread over its garlands; user pictures go to
    /// <paramref name="persistentDataPath"/>. Runs on the shared connection, as one unit.
    /// </summary>
    public Project Compose(int elements, int subElements, string persistentDataPath) => Compose(elements, subElements, persistentDataPath, 0);

    /// <summary>
    /// The same with <paramref name="userTexts"/> texts of the texts group in front, their looks taken in turn from
    /// <see cref="TextLooks"/>, stored without pictures (the editor makes them while the project loads).
    /// </summary>
    public Project Compose(int elements, int subElements, string persistentDataPath, int userTexts) =>
        Compose(elements, subElements, persistentDataPath, userTexts, 0);

    /// <summary>
    /// The same with <paramref name="userBackdrops"/> user backdrops behind the other elements, their shapes and
    /// colours taken in turn from the backdrop shapes pack, stored without pictures (the editor makes them while the project loads).
    /// </summary>
    public Project Compose(int elements, int subElements, string persistentDataPath, int userTexts, int userBackdrops)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(userBackdrops);
        ArgumentOutOfRangeException.ThrowIfNegative(userTexts);
        ArgumentOutOfRangeException.ThrowIfNegative(elements);
        ArgumentOutOfRangeException.ThrowIfNegative(subElements);
        Placements.Clear();
        SavedGarlands.Clear();
        return DbTransaction.Run(SharedConnection.Current, () =>
        {
            var project = Project.CreateProject(Tools.GetNewProjectTitle(), 1, null);
            var background = new Element
            {
                category_id = Category.BACKGROUNDS_CATEGORY,
                type = Element.TYPE_NO_COLLIDER,
                available = 1,
                remote_id = DefaultBackgroundRemoteId,
                created_at = DbClock.Now,
                updated_at = DbClock.Now,
            };
            RowMapper.Insert(background);
            var pictures = PictureRemoteIds.Select(id => CatalogueElement(id, Category.PRODUCTS_CATEGORY, null, Element.TYPE_BOX_COLLIDER)).ToList();
            EnsureGroup(Group.GARLANDS_GROUP);
            var garlands = GarlandRemoteIds.Select(id => CatalogueElement(id, Category.PRODUCTS_CATEGORY, Group.GARLANDS_GROUP, Element.TYPE_BOX_COLLIDER)).ToList();
            if (Garlands == ComposedGarlands.Saved)
            {
                EnsureGroup(Group.MY_GARLANDS_GROUP);
                garlands = [.. garlands.Select(SavedGarland).OfType<Element>()];
                SavedGarlands.AddRange(garlands.DistinctBy(g => g.id));
            }
            EnsureGroup(Group.MY_ELEMENTS_GROUP);
            var userPictures = Enumerable.Range(0, UserPictureCount).Select(i => UserPicture(i, persistentDataPath)).ToList();

            Place(project, background, 0, background: true);
            if (userBackdrops > 0)
            {
                EnsureGroup(Group.MY_BACKDROPS_GROUP);
            }
            for (var i = 0; i < userBackdrops; i++)
            {
                var (shape, colour) = BackdropShapesPack.Shapes[i % BackdropShapesPack.Shapes.Length];
                Place(project, UserBackdrop(shape, colour), 1 + i, background: false, backdrop: true);
            }
            var placedGarlands = new List<ProjectElements>();
            for (var i = userBackdrops + 1; i <= userBackdrops + elements; i++)
            {
                var roll = random.Next(100);
                var element = roll < 10 && garlands.Count > 0 ? garlands[random.Next(garlands.Count)]
                    : roll < 30 ? userPictures[random.Next(userPictures.Count)]
                    : pictures[random.Next(pictures.Count)];
                var row = Place(project, element, i, background: false);
                if (garlands.Contains(element))
                {
                    placedGarlands.Add(row);
                }
            }
            if (userTexts > 0)
            {
                EnsureGroup(Group.MY_TEXTS_GROUP);
            }
            for (var i = 0; i < userTexts; i++)
            {
                // One row each, top to bottom, so that none hides another.
                var textY = userTexts == 1 ? 0f : TextHalfHeight - (i * 2f * TextHalfHeight / (userTexts - 1));
                Place(project, UserText(TextLooks[i % TextLooks.Count]), userBackdrops + elements + 1 + i, background: false, textY: textY);
            }
            for (var i = 0; i < subElements && placedGarlands.Count > 0; i++)
            {
                var parent = placedGarlands[i % placedGarlands.Count];
                RowMapper.Insert(new ProjectSubElements
                {
                    project_id = project.id,
                    parent_element_id = parent.id,
                    sub_element_id = pictures[random.Next(pictures.Count)].id,
                    order_index = i / placedGarlands.Count,
                    created_at = DbClock.Now,
                    updated_at = DbClock.Now,
                });
            }
            return project;
        });
    }

    private ProjectElements Place(Project project, Element element, int order, bool background, float? textY = null, bool backdrop = false)
    {
        var text = textY.HasValue;
        var row = ProjectElements.CreateProjectElement(project.id, element, order, background || text ? 0 : random.Next(3) == 0 ? 1 : 0);
        if (backdrop)
        {
            // Backdrops stand upright behind the scene, side by side, near their own size.
            row.x = Next(-HalfWidth, HalfWidth) * 0.6f;
            row.y = Next(-HalfHeight, HalfHeight) * 0.5f;
            row.scale = Next(0.8f, 1.2f) * BackdropsExtensionComponent.DEFAULT_SCALE;
        }
        else if (!background)
        {
            // Texts stay readable and whole: near the middle (a line is up to 33 units wide), upright or slightly turned,
            // near their own size, never mirrored.
            row.x = text ? Next(-3f, 3f) : Next(-HalfWidth, HalfWidth);
            row.y = textY ?? Next(-HalfHeight, HalfHeight);
            row.rotation_angle = text ? Next(-12f, 12f) : random.Next(4) == 0 ? 0f : Next(-60f, 60f);
            row.scale = text ? Next(0.6f, 0.9f) : Next(1.5f, 4f);
            row.is_locked = random.Next(6) == 0 ? 1 : 0;
        }
        RowMapper.Update(row);
        Placements.Add(new ComposedPlacement(element, row));
        return row;
    }

    /// <summary>One look of a composed text: words, styles, alignment, face, colour and neon.</summary>
    public sealed record TextLook(string Words, FontStyles Styles, TextAlignment Alignment, int Font, Color Color, bool Neon);

    /// <summary>The looks composed texts take in turn: every style, alignment and face, colours, with and without neon.</summary>
    public static readonly IReadOnlyList<TextLook> TextLooks =
    [
        new("Feliz cumpleaños Lucía", FontStyles.Bold, TextAlignment.Center, 1, new Color(0.9f, 0.13f, 0.2f), true),
        new("Happy birthday", FontStyles.Normal, TextAlignment.Left, 0, Color.White, false),
        new("Oh baby", FontStyles.Italic | FontStyles.Underline, TextAlignment.Right, 3, new Color(1f, 0.42f, 0.62f), true),
        new("Bienvenidos a la fiesta de Sofía y Mateo", FontStyles.Normal, TextAlignment.Center, 4, new Color(0.83f, 0.69f, 0.22f), false),
        new("Joyeux anniversaire", FontStyles.Bold | FontStyles.Italic, TextAlignment.Left, 5, new Color(0.2f, 0.5f, 1f), true),
        new("Alles Gute", FontStyles.Underline, TextAlignment.Right, 2, new Color(0.3f, 0.8f, 0.35f), false),
    ];

    private static Element UserText(TextLook look)
    {
        var element = Element.CreateElement(Group.MY_TEXTS_GROUP, TextsExtensionComponent.DEFAULT_SCALE, Category.PRODUCTS_CATEGORY,
            Element.TYPE_BOX_COLLIDER, 0, 1, null, "", 0);
        foreach (var row in TextAttributes.Rows(look.Styles, look.Alignment, look.Font, look.Words, look.Color, look.Neon))
        {
            ElementAttribute.CreateElementAttributeFromAttribute(element.id, row);
        }
        return element;
    }

    private static Element UserBackdrop(int shape, string colour)
    {
        var element = Element.CreateElement(Group.MY_BACKDROPS_GROUP, BackdropsExtensionComponent.DEFAULT_SCALE, Category.BACKDROPS_CATEGORY,
            Element.TYPE_POLYGON_COLLIDER, 0, 1, null, "", 0);
        foreach (var row in BackdropsExtensionComponent.BackdropAttributes(Tools.HexToColor(colour) ?? Color.White, shape))
        {
            ElementAttribute.CreateElementAttributeFromAttribute(element.id, row);
        }
        return element;
    }

    /// <summary>
    /// The catalogue garland saved as the garland editor's save writes it when it is saved as it comes (no palette,
    /// no stage garland, so product 0): its configuration read and written again by the JSON writer. An identical
    /// saved garland is reused; none for a catalogue garland without a configuration that reads.
    /// </summary>
    private static Element? SavedGarland(Element catalogue)
    {
        var text = ElementAttribute.GetElementAttribute(catalogue.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES)?.value;
        if (GarlandPreviewComponent.ParseConfig(text) is not { } config)
        {
            return null;
        }
        var configuration = GarlandsExtensionComponent.ConfigurationAttribute(config);
        if (ElementAttribute.GetLastElementAttributeByValueInGroup(configuration.value!, configuration.type, Group.MY_GARLANDS_GROUP) is { } same
            && Element.GetElementById(same.element_id) is { } saved)
        {
            return saved;
        }
        return GarlandsExtensionComponent.CreateSavedGarland(configuration, 0, newGarland: false, paletteId: 0);
    }

    private float Next(float min, float max) => min + ((float)random.NextDouble() * (max - min));

    /// <summary>The local element of a remote id, created once.</summary>
    private static Element CatalogueElement(int remoteId, int category, int? group, int type)
    {
        var element = Element.GetElementByRemoteId(remoteId, false) ?? Element.CreateRemoteElement(remoteId, category, 1, 0, null, null);
        element.group_id = group;
        element.type = type;
        element.category_id = category;
        Element.UpdateElement(element);
        return element;
    }

    private static void EnsureGroup(int id) => CatalogueRows.EnsureGroup(id, "Grupo " + id);

    /// <summary>A user picture of an arrow-shaped pennant pointing right: flips and turns show at a glance.</summary>
    private static Element UserPicture(int index, string persistentDataPath)
    {
        var element = Element.CreateCustomElement(".png", Group.MY_ELEMENTS_GROUP);
        var colour = index switch
        {
            0 => new Rgba32(224, 96, 154, 255),
            1 => new Rgba32(96, 160, 224, 255),
            2 => new Rgba32(240, 190, 80, 255),
            _ => new Rgba32(120, 200, 140, 255),
        };
        var files = new UserPictureFiles(persistentDataPath);
        var path = Path.Combine(files.EnsureUserFolder(Tools.FOLDER_NAME), element.image_path!);
        File.WriteAllBytes(path, Pennant(colour).EncodePng());
        return element;
    }

    private static Picture Pennant(Rgba32 colour)
    {
        const int width = 240, height = 160;
        var picture = new Picture(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // A pole on the left and a triangle narrowing to the right; the top half is darker.
                var pole = x < 16;
                var halfSpan = (height / 2f) * (1f - (x / (float)width));
                var flag = Math.Abs(y - (height / 2f)) < halfSpan;
                var shade = y > height / 2 ? 1f : 0.7f;
                picture.SetPixel(x, y, pole ? new Rgba32(90, 60, 50, 255)
                    : flag ? new Rgba32((byte)(colour.R * shade), (byte)(colour.G * shade), (byte)(colour.B * shade), 255)
                    : new Rgba32(0, 0, 0, 0));
            }
        }
        return picture;
    }
}
