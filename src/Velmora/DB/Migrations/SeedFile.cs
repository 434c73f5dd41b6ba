using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Engine.Device;

namespace Velmora.DB.Migrations;

/// <summary>One record of a catalogue seed file; each file uses the fields of its kind.</summary>
internal sealed class SeedRecord
{
    [JsonPropertyName("id")]
    public int id { get; set; }

    [JsonPropertyName("old_id")]
    public int old_id { get; set; }

    [JsonPropertyName("name")]
    public List<string> name { get; set; } = [];

    [JsonPropertyName("group_id")]
    public int group_id { get; set; }

    [JsonPropertyName("garlandProducts")]
    public List<int> garlandProducts { get; set; } = [];
}

/// <summary>
/// Reads a catalogue seed file shipped under the resource folder. The migrations pass the names with
/// ".json", as the files are named; the reader finds the file either way.
/// </summary>
internal static class SeedFile
{
    public const string PATH_GROUPS_JSON = "groups.json";
    public const string PATH_PRODUCTS_JSON = "products.json";
    public const string PATH_MODELS_JSON = "models_translated.json";
    public const string PATH_BACKGROUNDS_JSON = "backgrounds_translated.json";
    public const string PATH_GARLANDS_JSON = "garlands_translated.json";

    private static readonly AsyncLocal<string?> FolderOverride = new();

    /// <summary>The folder the seed files are read from in the calling flow; tests point it at their own seeds.</summary>
    public static string? ResourceFolderOverride
    {
        get => FolderOverride.Value;
        set => FolderOverride.Value = value;
    }

    public static string ResourceFolder => ResourceFolderOverride ?? Path.Combine(AppFolders.InstallPath, "Resources");

    public static List<SeedRecord> Read(string fileName)
    {
        var name = fileName.EndsWith(".json", StringComparison.Ordinal) ? fileName[..^5] : fileName;
        var path = Path.Combine(ResourceFolder, name + ".json");
        using var stream = File.OpenRead(path);
        var frame = JsonSerializer.Deserialize<Frame>(stream) ?? throw new InvalidDataException("Empty seed file " + path);
        return frame.elements;
    }

    /// <summary>The element id of the first record whose old number matches, or null when none does.</summary>
    public static int? FirstIdByOldId(List<SeedRecord> records, int oldId) => records.FirstOrDefault(r => r.old_id == oldId)?.id;

    private sealed class Frame
    {
        [JsonPropertyName("elements")]
        public List<SeedRecord> elements { get; set; } = [];
    }
}
