using System.Globalization;
using System.Text.Json;
using Velmora.Cloud.Documents;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Seed;

/// <summary>
/// Loads the content a fresh install shows (catalogue tree, garlands, palettes, configuration documents,
/// inspirations, home notices and their pictures) from the shipped seed file, once, through the trusted
/// side of the backend. The documents are written at once; the pictures are drawn later (see <see cref="SeedPictureWorker"/>). In the seed file a number with a decimal point is a double, one without is an
/// integer, and {"$timestamp": "ISO time"} is a timestamp.
/// </summary>
internal static class SeedLoader
{
    public const string SeedFileName = "seed.json";
    private const string SeedVersionKey = "seed_version";
    private const string SeedPicturesKey = "seed_pictures_version";
    private const string TimestampKey = "$timestamp";

    /// <summary>
    /// On the first start writes the seed's documents and registers its pictures, which are drawn on first read or by
    /// the returned worker, so the window's first frame does not wait for them. A start after one that ended before
    /// every picture was drawn registers the ones still missing. Null when there is nothing to draw.
    /// </summary>
    /// <param name="drawnFolders">Folders whose objects a source makes on demand: the seed's flat pictures there give way to it.</param>
    public static SeedPictureWorker? LoadOnFirstStart(BackendAdmin admin, BackendStore store, string folder, IEnumerable<string>? drawnFolders = null)
    {
        var documentsLoaded = store.GetMeta(SeedVersionKey) is not null;
        if (documentsLoaded && store.GetMeta(SeedPicturesKey) is not null)
        {
            return null;
        }
        var path = Path.Combine(folder, SeedFileName);
        if (!File.Exists(path))
        {
            if (!documentsLoaded)
            {
                Log.Warning("[EmbeddedBackend] No seed file at " + path + "; the backend starts empty.");
            }
            return null;
        }
        try
        {
#pragma warning disable RS0030 // The seed is a shipped file of the install folder, not of the data folder.
            var (version, pictures) = Load(admin, File.ReadAllBytes(path), writeDocuments: !documentsLoaded, drawnFolders);
#pragma warning restore RS0030
            var text = version.ToString(CultureInfo.InvariantCulture);
            if (!documentsLoaded)
            {
                store.SetMeta(SeedVersionKey, text);
            }
            return SeedPictureWorker.Start(admin, pictures, () => store.SetMeta(SeedPicturesKey, text));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or ArgumentException or IOException)
        {
            // Nothing is marked as loaded, so the next start tries again; documents already written are simply rewritten.
            Log.Error("[EmbeddedBackend] The seed could not be loaded: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Writes every document of the seed (unless already written) and registers every picture whose file is not in
    /// place as pending; gives the seed's version and the pictures registered.
    /// </summary>
    internal static (long Version, IReadOnlyList<string> Pictures) Load(BackendAdmin admin, byte[] json, bool writeDocuments = true, IEnumerable<string>? drawnFolders = null)
    {
        var drawn = new HashSet<string>(drawnFolders ?? [], StringComparer.Ordinal);
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var documents = 0;
        foreach (var collection in root.GetProperty("documents").EnumerateObject())
        {
            foreach (var entry in collection.Value.EnumerateObject())
            {
                var fields = ToValue(entry.Value) as Dictionary<string, object?>
                    ?? throw new InvalidDataException($"The seed document {collection.Name}/{entry.Name} is not a map.");
                if (writeDocuments)
                {
                    admin.SetDocument(collection.Name, entry.Name, fields);
                    documents++;
                }
            }
        }
        var pictures = new List<string>();
        foreach (var item in root.GetProperty("pictures").EnumerateArray())
        {
            var objectPath = item.GetProperty("path").GetString()!;
            var slash = objectPath.LastIndexOf('/');
            if (drawn.Contains(slash < 0 ? "" : objectPath[..slash]))
            {
                continue;
            }
            var picture = new SeedPicture(
                item.GetProperty("path").GetString()!, item.GetProperty("width").GetInt32(), item.GetProperty("height").GetInt32(),
                item.GetProperty("shape").GetString()!, item.GetProperty("color").GetString()!, item.GetProperty("accent").GetString()!);
            if (!admin.HasObjectFile(picture.Path))
            {
                admin.PutPendingObject(picture.Path, picture.Render, "image/png");
                pictures.Add(picture.Path);
            }
        }
        Log.Info($"[EmbeddedBackend] Seed loaded: {documents} documents, {pictures.Count} pictures.");
        return (root.GetProperty("version").GetInt64(), pictures);
    }

    internal static object? ToValue(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.GetRawText().AsSpan().IndexOfAny('.', 'e', 'E') >= 0 ? (object)element.GetDouble() : (object)element.GetInt64(),
        JsonValueKind.Array => element.EnumerateArray().Select(ToValue).ToList(),
        JsonValueKind.Object when element.TryGetProperty(TimestampKey, out var time) && element.EnumerateObject().Count() == 1 =>
            Timestamp.FromDateTimeOffset(DateTimeOffset.Parse(time.GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal)),
        JsonValueKind.Object => element.EnumerateObject().ToDictionary(p => p.Name, p => ToValue(p.Value)),
        _ => throw new InvalidDataException("The seed holds a value of an unknown kind."),
    };
}
