using System.Text.Json;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;

namespace Velmora.Common.CataloguePictures;

/// <summary>
/// The shipped illustration set (one JSON file of SVG bodies on a shared view box, with aliases), read once and
/// then shared by every thread that draws.
/// </summary>
public sealed class EmojiSet
{
    /// <summary>The folder of the set under the install folder's resources.</summary>
    public const string FolderName = "Emoji";

    /// <summary>The set's file.</summary>
    public const string FileName = "icons.json";

    /// <summary>The set's table of code points (hexadecimal, "-" between the points of a sequence) to names.</summary>
    public const string CharsFileName = "chars.json";

    private readonly Lazy<Contents> contents;

    // Parsed illustrations, kept: the same few are drawn for many elements.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, VectorSvg?> parsed = new(StringComparer.Ordinal);

    private EmojiSet(Func<Contents> read) => contents = new Lazy<Contents>(read, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>An empty set: every name gives none.</summary>
    public static EmojiSet Empty { get; } = new(static () => Contents.None);

    /// <summary>How many illustrations the set holds.</summary>
    public int Count => contents.Value.Bodies.Count;

    /// <summary>The set in the resources folder, or the empty set (logged) when its file is missing or damaged.</summary>
    public static EmojiSet Load(string resourcesFolder)
    {
        var set = Deferred(resourcesFolder);
        _ = set.contents.Value;
        return set;
    }

    /// <summary>
    /// The set in the resources folder, read the first time a name is asked for: the file is large, and
    /// the first picture that needs it is drawn on a worker, so a launch does not wait for it.
    /// </summary>
    public static EmojiSet Deferred(string resourcesFolder) => new(() => Read(resourcesFolder));

    private static Contents Read(string resourcesFolder)
    {
        var path = Path.Combine(resourcesFolder, FolderName, FileName);
        try
        {
#pragma warning disable RS0030 // The set is a shipped file of the install folder, not of the data folder.
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
#pragma warning restore RS0030
            var root = document.RootElement;
            var width = root.TryGetProperty("width", out var w) ? w.GetInt32() : 16;
            var height = root.TryGetProperty("height", out var h) ? h.GetInt32() : 16;
            var bodies = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var icon in root.GetProperty("icons").EnumerateObject())
            {
                if (icon.Value.TryGetProperty("body", out var body) && body.GetString() is { } text)
                {
                    bodies[icon.Name] = text;
                }
            }
            var aliases = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("aliases", out var list))
            {
                foreach (var alias in list.EnumerateObject())
                {
                    if (alias.Value.TryGetProperty("parent", out var parent) && parent.GetString() is { } name)
                    {
                        aliases[alias.Name] = name;
                    }
                }
            }
            return new Contents(bodies, aliases, width, height, ReadChars(Path.Combine(resourcesFolder, FolderName, CharsFileName)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Warning("[CataloguePictures] The illustration set could not be read from " + path + ": " + e.Message);
            return Contents.None;
        }
    }

    // Single code points only: a sequence (a joined family, a flag) draws as its parts.
    private static Dictionary<int, string> ReadChars(string path)
    {
        var chars = new Dictionary<int, string>();
        if (!File.Exists(path))
        {
            return chars;
        }
        try
        {
#pragma warning disable RS0030 // A shipped file of the install folder, not of the data folder.
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
#pragma warning restore RS0030
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.GetString() is { } name
                    && int.TryParse(entry.Name, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var codepoint))
                {
                    chars[codepoint] = name;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Warning("[CataloguePictures] The illustration set's characters could not be read from " + path + ": " + e.Message);
        }
        return chars;
    }

    /// <summary>The illustration of a code point (an emoji), or none.</summary>
    public string? NameOf(int codepoint) => contents.Value.Chars.GetValueOrDefault(codepoint);

    /// <summary>Whether the set draws that name.</summary>
    public bool Contains(string name) => Svg(name) is not null;

    /// <summary>The illustration parsed once, or none when the set has no such name.</summary>
    public VectorSvg? Document(string name) => parsed.GetOrAdd(name, n => Svg(n) is { } text ? VectorSvg.Parse(text) : null);

    /// <summary>The illustration as a whole SVG document, or none when the set has no such name.</summary>
    public string? Svg(string name)
    {
        var (bodies, aliases, width, height, _) = contents.Value;
        var key = aliases.GetValueOrDefault(name, name);
        return bodies.TryGetValue(key, out var body)
            ? $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\">{body}</svg>"
            : null;
    }

    private sealed record Contents(Dictionary<string, string> Bodies, Dictionary<string, string> Aliases, int Width, int Height, Dictionary<int, string> Chars)
    {
        public static Contents None { get; } = new([], [], 32, 32, []);
    }
}
