using System.Globalization;
using System.Text.Json;
using Velmora.Engine.Device;

namespace Velmora.DB.JsonSeeds;

/// <summary>
/// Loads one legacy save document: a creation file of an earlier release in the data folder, or an
/// inspiration template shipped as a text resource. Only the data conversions read them.
/// </summary>
public class SaveJSON<T>
{
    public const string TemplatesFolder = "Inspirations/";

    /// <summary>Builds the document: from the file at the path, or, for a template, from the text given as the path.</summary>
    public SaveJSON(string path, bool template)
    {
        if (path.Length == 0)
        {
            json = new GeneraJsonFrame<T>();
            return;
        }
        if (!template)
        {
            dataText = ReadIfPresent(path);
        }
        var text = template ? path : dataText;
        json = text is null ? new GeneraJsonFrame<T>() : Parse(text);
    }

    /// <summary>The parsed document.</summary>
    public GeneraJsonFrame<T> json { get; }

    /// <summary>The text read from the file, when it came from a file.</summary>
    public string? dataText { get; }

    /// <summary>
    /// Every creation file directly in the data folder whose name holds the keyword and ends in ".json",
    /// newest first (equal dates keep the listing order). A file that is not a save document, or cannot be read (a dangling link, a FIFO), is skipped with an error log.
    /// </summary>
    public static List<SaveJSON<T>> LoadAllWithKeyword(string keyword) => LoadAllWithKeyword(keyword, AppFolders.PersistentDataPath);

    /// <summary><see cref="LoadAllWithKeyword(string)"/> over the given folder.</summary>
    public static List<SaveJSON<T>> LoadAllWithKeyword(string keyword, string folder)
    {
        Log.Info(folder);
        if (!Directory.Exists(folder))
        {
            return [];
        }
        var documents = new List<SaveJSON<T>>();
        // The search pattern is only a first cut: file systems may match it without regard to case, or ".json" as a
        // prefix of a longer extension, so each name is checked again exactly.
        foreach (var file in Directory.EnumerateFiles(folder, "*" + keyword + "*.json", SearchOption.TopDirectoryOnly)
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal) && Path.GetFileName(f).Contains(keyword, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal))
        {
            if (TryLoad(() => new SaveJSON<T>(file, false), Path.GetFileName(file)) is { } document)
            {
                documents.Add(document);
            }
        }
        return documents.OrderByDescending(d => d.GetModifiedDate()).ToList();
    }

    /// <summary>Every template resource whose name holds the keyword (case-sensitive), newest first.</summary>
    public static List<SaveJSON<T>> LoadAllTemplates(string keyword) => LoadAllTemplates(keyword, Migrations.SeedFile.Resources);

    /// <summary><see cref="LoadAllTemplates(string)"/> over the given resources.</summary>
    public static List<SaveJSON<T>> LoadAllTemplates(string keyword, TextResourceFolder resources)
    {
        var documents = new List<SaveJSON<T>>();
        foreach (var (name, text) in resources.LoadAll(TemplatesFolder))
        {
            if (name.Contains(keyword, StringComparison.Ordinal) && TryLoad(() => new SaveJSON<T>(text, true), name) is { } document)
            {
                documents.Add(document);
            }
        }
        return documents.OrderByDescending(d => d.GetModifiedDateStandard()).ToList();
    }

    public int GetId() => json.id;

    public void SetId(int newId) => json.id = newId;

    public int GetVisible() => json.visible;

    public List<T> GetElements() => json.elements;

    public string? GetStringId() => json.modifiedDate;

    /// <summary>The item at the index, or nothing (with an error log) outside the list.</summary>
    public T? GetElement(int index)
    {
        if (index >= 0 && index < json.elements.Count)
        {
            return json.elements[index];
        }
        Log.Error("Index out of range.");
        return default;
    }

    /// <summary>The title in the given interface language; English while the app has no localisation.</summary>
    public string GetName(ILanguageSource? languages) => GetNameByLanguageId(languages?.LANG ?? ILanguageSource.English);

    /// <summary>
    /// The decoration's own title, or, when it has none, the title of that language; a language without
    /// an entry falls back to the first title there is.
    /// </summary>
    public string GetNameByLanguageId(int languageID)
    {
        if (!string.IsNullOrEmpty(json.decorationName))
        {
            return json.decorationName;
        }
        var names = json.decorationNames;
        if (languageID >= 0 && languageID < names.Length && names[languageID] is { } name)
        {
            return name;
        }
        return names.FirstOrDefault(n => !string.IsNullOrEmpty(n)) ?? "";
    }

    /// <summary>The date of the last change read with the device's culture; the smallest date-time when it does not parse.</summary>
    public DateTime GetModifiedDate() =>
        DateTime.TryParse(json.modifiedDate, CultureInfo.CurrentCulture, DateTimeStyles.None, out var date) ? date : DateTime.MinValue;

    /// <summary>The date of the last change read as en-US, a time without zone taken as UTC, in local time.</summary>
    public DateTime GetModifiedDateStandard() =>
        DateTime.TryParse(json.modifiedDate, CultureInfo.GetCultureInfo("en-US"), DateTimeStyles.AssumeUniversal, out var date) ? date : DateTime.MinValue;

    private static GeneraJsonFrame<T> Parse(string text)
    {
        var frame = JsonMapper.FromJson<GeneraJsonFrame<T>>(text) ?? new GeneraJsonFrame<T>();
        frame.elements ??= [];
        frame.decorationNames ??= [];
        return frame;
    }

    /// <summary>The file's text, none when there is no file; a link or other non-file in its place is refused with an IOException.</summary>
    private static string? ReadIfPresent(string path)
    {
        try
        {
            return DataFolderFile.ReadAllText(Path.GetDirectoryName(Path.GetFullPath(path))!, path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    private static SaveJSON<T>? TryLoad(Func<SaveJSON<T>> load, string name)
    {
        try
        {
            return load();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error("No es un archivo de creación válido: " + name + " (" + e.Message + ")");
            return null;
        }
    }
}
