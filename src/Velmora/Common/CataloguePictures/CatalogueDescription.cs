using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Migrations.Packs;
using Velmora.Engine.Pictures;

namespace Velmora.Common.CataloguePictures;

/// <summary>
/// The catalogue as its pictures need it, read once on the main thread: every local element row (with its English
/// title, its attributes and, for rows without a group, the group the packs' run tables give it) and every remote
/// record of the backend's documents, each resolved through <see cref="PictureRules"/>. Drawing then reads only this.
/// </summary>
public sealed class CatalogueDescription
{
    private readonly Dictionary<int, CatalogueEntry> byRemoteId = [];
    private readonly Dictionary<string, CatalogueEntry> byColourableId = new(StringComparer.Ordinal);

    public CatalogueDescription(IEnumerable<CatalogueEntry> local, IEnumerable<CatalogueEntry> remote)
    {
        Local = [.. local];
        Remote = [.. remote];
        foreach (var entry in Local.Concat(Remote))
        {
            if (entry.RemoteId > 0)
            {
                byRemoteId.TryAdd(entry.RemoteId, entry);
            }
            if (entry.Facts.ColourableId is { } colourable)
            {
                byColourableId.TryAdd(colourable, entry);
            }
        }
    }

    /// <summary>The local rows, in id order (garlands of the user's group have no remote id).</summary>
    public IReadOnlyList<CatalogueEntry> Local { get; }

    /// <summary>The backend's remote records.</summary>
    public IReadOnlyList<CatalogueEntry> Remote { get; }

    /// <summary>Every entry, local first.</summary>
    public IEnumerable<CatalogueEntry> All => Local.Concat(Remote);

    /// <summary>The element whose picture is "elements/" + the remote id, or none.</summary>
    public CatalogueEntry? ByRemoteId(int remoteId) => byRemoteId.GetValueOrDefault(remoteId);

    /// <summary>The first element that uses the colourable id, or none.</summary>
    public CatalogueEntry? ByColourableId(string colourableId) => byColourableId.GetValueOrDefault(colourableId);

    /// <summary>The menu group of each pack element by remote id, as the packs' run tables name them.</summary>
    public static IReadOnlyDictionary<int, int> PackGroups()
    {
        var groups = new Dictionary<int, int>();
        void Add(IEnumerable<PackElementRow> rows)
        {
            foreach (var row in rows)
            {
                if (row.RemoteId is { } id && row.GroupId is { } group)
                {
                    groups.TryAdd(id, group);
                }
            }
        }
        Add(EssentialPropsPack.Elements());
        Add(SummerTimePack.Elements());
        Add(GiftsPack.Elements());
        // The floral pack's rows take their remote ids from their place, which its run table names.
        foreach (var run in FloralElegancePack.Runs)
        {
            foreach (var id in PackRuns.Range(run.First, run.Last))
            {
                groups.TryAdd(id, run.Group);
            }
        }
        return groups;
    }

    /// <summary>Reads the local catalogue from the database and the remote records from the backend's documents.</summary>
    /// <param name="documents">The documents of a collection by id (the backend's trusted read).</param>
    public static CatalogueDescription Read(SqliteConnection db, Func<string, IReadOnlyDictionary<string, Dictionary<string, object?>>> documents)
    {
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(documents);
        return new CatalogueDescription(ReadLocal(db).Select(PictureRules.Resolve), ReadRemote(documents).Select(PictureRules.Resolve));
    }

    /// <summary>The facts of every local element row.</summary>
    public static List<ElementFacts> ReadLocal(SqliteConnection db)
    {
        var packGroups = PackGroups();
        var english = CatalogueRows.ElementTitles(db, 2);
        var attributes = CatalogueRows.AttributesByElement(db);
        var facts = new List<ElementFacts>();
        foreach (var row in CatalogueRows.Elements(db))
        {
            var group = row.GroupId ?? packGroups.GetValueOrDefault(row.RemoteId);
            var list = attributes.GetValueOrDefault(row.Id) ?? [];
            facts.Add(FromAttributes(row.RemoteId, row.CategoryId, row.Type, row.Title, english.GetValueOrDefault(row.Id), group, list,
                row.Scale, row.RemoteType) with { LocalId = row.Id });
        }
        return facts;
    }

    // The attributes of a row mean different things by kind: a colourable record is JSON with "colorolable_id", a
    // garland's is JSON with "blocks", a balloon has its material (1) and colour (2), a backdrop its shape (1) and colour (2).
    private static ElementFacts FromAttributes(int remoteId, int category, int type, string? title, string? english, int group,
        List<(int Type, string Value)> attributes, float scale, string? remoteType)
    {
        string? hex = null;
        string? shape = null;
        string? colourable = null;
        var material = -1;
        var blocks = new List<GarlandBlock>();
        foreach (var (kind, value) in attributes)
        {
            if (value.StartsWith('{'))
            {
                ReadJson(value, ref colourable, ref hex, blocks);
            }
            else if (kind == 2 && PictureRules.TryHex(value) is not null)
            {
                hex = "#" + value.TrimStart('#');
            }
            else if (kind == 1 && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            {
                if (title is not null && title.StartsWith("Globo", StringComparison.Ordinal))
                {
                    material = number;
                }
                else
                {
                    shape = value;
                }
            }
        }
        return new ElementFacts(remoteId, category, type, title, english, group, hex, material, shape, colourable, blocks, scale, remoteType);
    }

    private static void ReadJson(string json, ref string? colourable, ref string? hex, List<GarlandBlock> blocks)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return;
            }
            foreach (var key in (ReadOnlySpan<string>)["colorolable_id", "colorable_id"])
            {
                if (root.TryGetProperty(key, out var id))
                {
                    colourable = id.ValueKind == JsonValueKind.String ? id.GetString() : id.GetRawText();
                }
            }
            if (root.TryGetProperty("hex", out var h) && h.ValueKind == JsonValueKind.String && PictureRules.TryHex(h.GetString()) is not null)
            {
                hex = "#" + h.GetString()!.TrimStart('#');
            }
            if (root.TryGetProperty("blocks", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var block in list.EnumerateArray())
                {
                    var colour = block.TryGetProperty("color", out var c) && c.ValueKind == JsonValueKind.String ? PictureRules.TryHex(c.GetString()) : null;
                    var material = block.TryGetProperty("material", out var m) && m.ValueKind == JsonValueKind.Number ? m.GetInt32() : 1;
                    var balloons = block.TryGetProperty("balloons", out var b) && b.ValueKind == JsonValueKind.Array ? b.GetArrayLength() : 0;
                    blocks.Add(new GarlandBlock(colour ?? Rgba32.White, material, balloons));
                }
            }
        }
        catch (JsonException)
        {
            // A damaged attribute leaves the element to its title and group.
        }
    }

    /// <summary>The facts of the backend's remote records: the elements of "elementsInCategory" and the "garlands" documents.</summary>
    public static List<ElementFacts> ReadRemote(Func<string, IReadOnlyDictionary<string, Dictionary<string, object?>>> documents)
    {
        var categoryTitles = new Dictionary<long, (string? Spanish, string? English)>();
        foreach (var category in documents("categories").Values)
        {
            if (category.GetValueOrDefault("id") is long id)
            {
                categoryTitles[id] = Titles(category);
            }
        }
        var facts = new List<ElementFacts>();
        foreach (var page in documents("elementsInCategory").Values)
        {
            var categoryId = page.GetValueOrDefault("category_id") as long? ?? 0;
            if (page.GetValueOrDefault("elements") is not List<object?> elements)
            {
                continue;
            }
            foreach (var item in elements.OfType<Dictionary<string, object?>>())
            {
                facts.Add(RemoteFacts(item, categoryId, categoryTitles));
            }
        }
        foreach (var garland in documents("garlands").Values)
        {
            facts.Add(RemoteFacts(garland, garland.GetValueOrDefault("category_id") as long? ?? 0, categoryTitles) with { RemoteType = "garland" });
        }
        return facts;
    }

    private static ElementFacts RemoteFacts(Dictionary<string, object?> item, long categoryId, Dictionary<long, (string? Spanish, string? English)> categoryTitles)
    {
        var (spanish, english) = Titles(item);
        var all = AllTitles(item);
        if (spanish is null && categoryTitles.TryGetValue(categoryId, out var category))
        {
            (spanish, english) = category;
            all = null;
        }
        string? hex = null;
        string? colourable = null;
        var blocks = new List<GarlandBlock>();
        if (item.GetValueOrDefault("attributes") is Dictionary<string, object?> attributes)
        {
            colourable = attributes.GetValueOrDefault("colorable_id") as string;
            hex = attributes.GetValueOrDefault("hex") as string;
            if (attributes.GetValueOrDefault("blocks") is List<object?> list)
            {
                foreach (var block in list.OfType<Dictionary<string, object?>>())
                {
                    var colour = PictureRules.TryHex(block.GetValueOrDefault("color") as string) ?? Rgba32.White;
                    var material = block.GetValueOrDefault("material") is long m ? (int)m : 1;
                    var balloons = block.GetValueOrDefault("balloons") is List<object?> b ? b.Count : 0;
                    blocks.Add(new GarlandBlock(colour, material, balloons));
                }
            }
        }
        var remoteId = item.GetValueOrDefault("id") is long id ? (int)id : 0;
        return new ElementFacts(remoteId, (int)categoryId, 0, spanish, english, 0, hex, -1, null, colourable, blocks, 0, item.GetValueOrDefault("type") as string, Titles: all);
    }

    // A remote record's titles come in the stored languages' order.
    private static List<(string Language, string Text)>? AllTitles(Dictionary<string, object?> document) =>
        document.GetValueOrDefault("title") is List<object?> titles
            ? [.. titles.Select((t, i) => (i < TitleWords.Languages.Count ? TitleWords.Languages[i] : "", t as string)).Where(t => t.Item1.Length > 0 && !string.IsNullOrWhiteSpace(t.Item2)).Select(t => (t.Item1, t.Item2!))]
            : null;

    private static (string? Spanish, string? English) Titles(Dictionary<string, object?> document) =>
        document.GetValueOrDefault("title") is List<object?> titles
            ? (titles.ElementAtOrDefault(0) as string, titles.ElementAtOrDefault(1) as string)
            : (document.GetValueOrDefault("title") as string, null);
}
