using System.Text;

namespace Velmora.Engine.Device;

/// <summary>One text resource: its name (the file name without its ending) and its text.</summary>
public sealed record TextResource(string Name, string Text);

/// <summary>
/// Text resources of one folder, addressed by name without the file ending: "ui_translated" reads
/// "ui_translated.json", "Inspirations/x" reads "Inspirations/x.json". Names use "/" whatever the system.
/// A missing or unreadable resource gives null and a warning; nothing here throws for a bad file.
/// </summary>
public sealed class TextResourceFolder
{
    /// <summary>The endings a text resource may have, in the order they are tried.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".json", ".txt"];

    // UTF-8 that drops a leading byte-order mark and replaces broken bytes rather than failing.
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Resources of <paramref name="folder"/>.</summary>
    public TextResourceFolder(string folder)
    {
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The folder the resources are read from.</summary>
    public string Folder { get; }

    /// <summary>The text of the resource <paramref name="name"/>, or null (with a warning) when there is none.</summary>
    public string? Load(string name)
    {
        var path = Find(name);
        if (path is null)
        {
            Log.Warning("Text resource not found: " + name);
            return null;
        }
        return Read(path, name);
    }

    /// <summary>True when a resource of that name exists.</summary>
    public bool Exists(string name) => Find(name) is not null;

    /// <summary>
    /// Every text resource directly or deeper under <paramref name="subFolder"/> (e.g. "Inspirations/"),
    /// in ordinal order of their names; the names are file names without their endings.
    /// A missing folder gives an empty list.
    /// </summary>
    public IReadOnlyList<TextResource> LoadAll(string subFolder)
    {
        var directory = Resolve(subFolder.TrimEnd('/', '\\'));
        if (directory is null || !Directory.Exists(directory))
        {
            return [];
        }
        var found = new List<(string Name, string Path)>();
        foreach (var path in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories))
        {
            var extension = Path.GetExtension(path);
            if (Extensions.Any(e => string.Equals(e, extension, StringComparison.Ordinal)))
            {
                found.Add((Path.GetFileNameWithoutExtension(path), path));
            }
        }
        var result = new List<TextResource>(found.Count);
        foreach (var (name, path) in found.OrderBy(f => f.Name, StringComparer.Ordinal).ThenBy(f => f.Path, StringComparer.Ordinal))
        {
            var text = Read(path, name);
            if (text is not null)
            {
                result.Add(new TextResource(name, text));
            }
        }
        return result;
    }

    private string? Find(string name)
    {
        var basePath = Resolve(name);
        if (basePath is null)
        {
            return null;
        }
        foreach (var extension in Extensions)
        {
            var path = basePath + extension;
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    // A name never reaches outside the resources folder ("../x" and rooted names find nothing).
    private string? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name))
        {
            return string.IsNullOrEmpty(name) ? Folder : null;
        }
        var full = Path.GetFullPath(Path.Combine(Folder, name.Replace('\\', '/')));
        var root = Folder.EndsWith(Path.DirectorySeparatorChar) ? Folder : Folder + Path.DirectorySeparatorChar;
        return full == Folder || full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    private static string? Read(string path, string name)
    {
        try
        {
            return Utf8.GetString(File.ReadAllBytes(path)).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Text resource could not be read: " + name + ": " + e.Message);
            return null;
        }
    }
}
