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
            return new Contents(bodies, aliases, width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Warning("[CataloguePictures] The illustration set could not be read from " + path + ": " + e.Message);
            return Contents.None;
        }
    }

    /// <summary>Whether the set draws that name.</summary>
    public bool Contains(string name) => Svg(name) is not null;

    /// <summary>The illustration parsed once, or none when the set has no such name.</summary>
    public VectorSvg? Document(string name) => parsed.GetOrAdd(name, n => Svg(n) is { } text ? VectorSvg.Parse(text) : null);

    /// <summary>The illustration as a whole SVG document, or none when the set has no such name.</summary>
    public string? Svg(string name)
    {
        var (bodies, aliases, width, height) = contents.Value;
        var key = aliases.GetValueOrDefault(name, name);
        return bodies.TryGetValue(key, out var body)
            ? $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\">{body}</svg>"
            : null;
    }

    private sealed record Contents(Dictionary<string, string> Bodies, Dictionary<string, string> Aliases, int Width, int Height)
    {
        public static Contents None { get; } = new([], [], 32, 32);
    }
}
