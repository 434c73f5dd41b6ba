using System.Globalization;
using System.Text.Json;

namespace Velmora.Engine.Device;

/// <summary>
/// Key-value preferences kept in one JSON file in a folder. A key holds one int, float or string;
/// setting it with another kind replaces it, and reading it as another kind gives the default.
/// The file is read on first use and written only by <see cref="Save"/>, through a temporary file
/// that replaces the old one in one rename, so a crash while writing leaves the previous file whole.
/// All members are safe to call from any thread.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The name of the preferences file in its folder.</summary>
    public const string FileName = "preferences.json";

    private const string TempSuffix = ".tmp";
    private const string CorruptSuffix = ".corrupt";
    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    private readonly object gate = new();
    private Dictionary<string, PreferenceValue>? values;
    private bool dirty;
    private bool fileIsCorrupt;

    /// <summary>A store whose file lives in <paramref name="folder"/>; nothing is read until first use.</summary>
    public PreferenceStore(string folder)
    {
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The folder holding the preferences file.</summary>
    public string Folder { get; }

    /// <summary>The full path of the preferences file.</summary>
    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>True when there are changes not yet written by <see cref="Save"/>.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
            {
                return dirty;
            }
        }
    }

    /// <summary>Runs after the temporary file is written and before it replaces the old file (tests simulate a crash here).</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            return Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
        }
    }

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            return Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
        }
    }

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            return Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;
        }
    }

    /// <summary>Stores an int under <paramref name="key"/>.</summary>
    public void SetInt(string key, int value) => Set(key, new PreferenceValue(PreferenceKind.Int, value, 0f, null));

    /// <summary>Stores a float under <paramref name="key"/>.</summary>
    public void SetFloat(string key, float value) => Set(key, new PreferenceValue(PreferenceKind.Float, 0, value, null));

    /// <summary>Stores a string under <paramref name="key"/>; null is stored as "".</summary>
    public void SetString(string key, string? value) => Set(key, new PreferenceValue(PreferenceKind.String, 0, 0f, value ?? ""));

    /// <summary>True when <paramref name="key"/> holds a value of any kind.</summary>
    public bool HasKey(string key)
    {
        lock (gate)
        {
            return Values.ContainsKey(key);
        }
    }

    /// <summary>Removes <paramref name="key"/> and its value.</summary>
    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (Values.Remove(key))
            {
                dirty = true;
            }
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            if (Values.Count > 0 || fileIsCorrupt)
            {
                dirty = true;
            }
            Values.Clear();
        }
    }

    /// <summary>
    /// Writes the preferences to disk when they changed. Returns false (and logs why) when the file
    /// could not be written; the changes stay in memory and the next save tries again.
    /// </summary>
    public bool Save()
    {
        lock (gate)
        {
            if (!dirty)
            {
                return true;
            }
            var tempPath = FilePath + TempSuffix;
            try
            {
                Directory.CreateDirectory(Folder);
                var bytes = Serialize(Values);
                // A leftover temporary file (or a link in its place) is removed, never written through.
                File.Delete(tempPath);
                using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                BeforeReplace?.Invoke();
                if (fileIsCorrupt && File.Exists(FilePath))
                {
                    // The unreadable file is kept beside the new one rather than lost.
                    File.Move(FilePath, FilePath + CorruptSuffix, overwrite: true);
                }
                File.Move(tempPath, FilePath, overwrite: true);
                fileIsCorrupt = false;
                dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Preferences could not be saved to " + FilePath + ": " + e.Message);
                return false;
            }
        }
    }

    private Dictionary<string, PreferenceValue> Values => values ??= Load();

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            Values[key] = value;
            dirty = true;
        }
    }

    private Dictionary<string, PreferenceValue> Load()
    {
        var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            bytes = DataFolderFile.ReadAllBytes(Folder, FileName);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences could not be read from " + FilePath + ": " + e.Message);
            fileIsCorrupt = true;
            return result;
        }
        try
        {
            Parse(bytes, result);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error("Preferences file " + FilePath + " is corrupt and was ignored: " + e.Message);
            result.Clear();
            fileIsCorrupt = true;
        }
        return result;
    }

    private static void Parse(byte[] bytes, Dictionary<string, PreferenceValue> into)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the file does not hold a JSON object");
        }
        foreach (var section in root.EnumerateObject())
        {
            foreach (var entry in section.Value.EnumerateObject())
            {
                into[entry.Name] = section.Name switch
                {
                    IntSection => new PreferenceValue(PreferenceKind.Int, entry.Value.GetInt32(), 0f, null),
                    FloatSection => new PreferenceValue(PreferenceKind.Float, 0, ReadFloat(entry.Value), null),
                    StringSection => new PreferenceValue(PreferenceKind.String, 0, 0f, entry.Value.GetString() ?? ""),
                    _ => throw new JsonException("unknown section \"" + section.Name + "\""),
                };
            }
        }
    }

    private static float ReadFloat(JsonElement value) =>
        value.ValueKind == JsonValueKind.String
            ? float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
            : value.GetSingle();

    private static byte[] Serialize(Dictionary<string, PreferenceValue> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JsonTextEncoder.Instance }))
        {
            writer.WriteStartObject();
            WriteSection(writer, values, IntSection, PreferenceKind.Int);
            WriteSection(writer, values, FloatSection, PreferenceKind.Float);
            WriteSection(writer, values, StringSection, PreferenceKind.String);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteSection(Utf8JsonWriter writer, Dictionary<string, PreferenceValue> values, string name, PreferenceKind kind)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in values.Where(p => p.Value.Kind == kind).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                case PreferenceKind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber(key, value.Float);
                    break;
                case PreferenceKind.Float:
                    // JSON has no NaN or infinity; they are kept as their invariant text.
                    writer.WriteString(key, Log.Num(value.Float));
                    break;
                default:
                    writer.WriteString(key, value.String);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    private enum PreferenceKind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String);
}
