using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Engine.Device;

namespace Velmora.DB.Migrations;

/// <summary>One placed item of a decoration saved by an earlier release.</summary>
internal sealed class LegacyItem
{
    [JsonPropertyName("id")]
    public int id { get; set; }

    [JsonPropertyName("type")]
    public int type { get; set; }

    [JsonPropertyName("garlandProducts")]
    public List<int> garlandProducts { get; set; } = [];

    [JsonPropertyName("zRotation")]
    public float zRotation { get; set; }

    [JsonPropertyName("lastPosition")]
    public LegacyPosition lastPosition { get; set; } = new();
}

internal sealed class LegacyPosition
{
    [JsonPropertyName("x")]
    public float x { get; set; }

    [JsonPropertyName("y")]
    public float y { get; set; }
}

/// <summary>A decoration saved by an earlier release (a creation file or a shipped inspiration template).</summary>
internal sealed class LegacySaveFile
{
    [JsonPropertyName("id")]
    public int id { get; set; }

    [JsonPropertyName("decorationName")]
    public string? decorationName { get; set; }

    [JsonPropertyName("modifiedDate")]
    public string? modifiedDate { get; set; }

    [JsonPropertyName("elements")]
    public List<LegacyItem> elements { get; set; } = [];

    [JsonPropertyName("decorationNames")]
    public List<string> decorationNames { get; set; } = [];

    [JsonPropertyName("visible")]
    public int visible { get; set; }

    private static readonly JsonSerializerOptions Lenient = new()
    {
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        AllowTrailingCommas = true,
    };

    /// <summary>The title in a language: the one name when there is one, else the name of that language.</summary>
    public string GetNameByLanguageId(int languageId) =>
        !string.IsNullOrEmpty(decorationName) ? decorationName
        : languageId >= 0 && languageId < decorationNames.Count ? decorationNames[languageId] : "";

    /// <summary>The date of the last change read with the device's settings; unreadable dates sort last.</summary>
    public DateTime GetModifiedDate() =>
        DateTime.TryParse(modifiedDate, CultureInfo.CurrentCulture, DateTimeStyles.None, out var date) ? date : DateTime.MinValue;

    /// <summary>The date of the last change read as a US date-time in UTC, given in local time.</summary>
    public DateTime GetModifiedDateStandard() =>
        DateTime.TryParse(modifiedDate, CultureInfo.GetCultureInfo("en-US"), DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var date)
            ? date.ToLocalTime()
            : DateTime.MinValue;

    /// <summary>Creation files directly in the folder whose names hold the keyword, newest first.</summary>
    public static List<LegacySaveFile> LoadAllWithKeyword(string folder, string keyword)
    {
        Log.Info(folder);
        if (!Directory.Exists(folder))
        {
            return [];
        }
        var files = Directory.GetFiles(folder, "*" + keyword + "*.json", SearchOption.TopDirectoryOnly)
            .Where(path => Path.GetFileName(path).EndsWith(".json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(path => Parse(File.ReadAllText(path), path))
            .OfType<LegacySaveFile>();
        return [.. files.OrderByDescending(f => f.GetModifiedDate())];
    }

    /// <summary>Shipped inspiration templates whose resource names hold the keyword, newest first.</summary>
    public static List<LegacySaveFile> LoadAllTemplates(string resourceFolder, string keyword)
    {
        var templates = new TextResourceFolder(resourceFolder).LoadAll("Inspirations/")
            .Where(r => r.Name.Contains(keyword, StringComparison.Ordinal))
            .Select(r => Parse(r.Text, r.Name))
            .OfType<LegacySaveFile>();
        return [.. templates.OrderByDescending(f => f.GetModifiedDateStandard())];
    }

    private static LegacySaveFile? Parse(string text, string source)
    {
        try
        {
            return JsonSerializer.Deserialize<LegacySaveFile>(text, Lenient);
        }
        catch (JsonException e)
        {
            // A damaged old file is left where it is; the other creations are still converted.
            Log.Warning("No se pudo leer el archivo " + source + ": " + e.Message);
            return null;
        }
    }
}
