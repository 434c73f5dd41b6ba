using Velmora.Engine.Device;

namespace Velmora.Helpers.Multilanguage;

/// <summary>
/// Text resources the app ships under Resources/, looked up by name without their ".json" ending.
/// Tests point a flow of execution at a folder of their own seed files.
/// </summary>
public static class ResourceText
{
    private static readonly AsyncLocal<string?> Scoped = new();

    /// <summary>The folder resources are read from.</summary>
    public static string Folder => Scoped.Value ?? Path.Combine(AppFolders.InstallPath, "Resources");

    /// <summary>Reads resources from the given folder in the calling flow until disposed.</summary>
    public static IDisposable UseFolder(string folder)
    {
        var previous = Scoped.Value;
        Scoped.Value = Path.GetFullPath(folder);
        return new Restore(() => Scoped.Value = previous);
    }

    /// <summary>The text of the resource with that name (every ".json" removed first); fails when it is missing.</summary>
    public static string Load(string name)
    {
        var resource = name.Replace(".json", "", StringComparison.Ordinal);
        var path = Path.Combine(Folder, resource + ".json");
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("Missing text resource \"" + resource + "\".", path);
        }
        return File.ReadAllText(path);
    }

    /// <summary>
    /// Every text resource under a folder of the resources (for example "Inspirations/"), as
    /// (resource name, text) in a stable order: by name, ordinal.
    /// </summary>
    public static IReadOnlyList<(string Name, string Text)> LoadAll(string folder)
    {
        var path = Path.Combine(Folder, folder);
        if (!Directory.Exists(path))
        {
            return [];
        }
        return Directory.EnumerateFiles(path)
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".txt", StringComparison.Ordinal))
            .Select(f => (Name: Path.GetFileNameWithoutExtension(f), File: f))
            .OrderBy(r => r.Name, StringComparer.Ordinal)
            .Select(r => (r.Name, File.ReadAllText(r.File)))
            .ToArray();
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
