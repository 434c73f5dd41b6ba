using Velmora.Engine.Device;

namespace Velmora.Helpers.Multilanguage;

/// <summary>
/// The text resources the app's readers use: the app's shipped resources, unless a flow of execution
/// (a test bringing its own seed files) has put a folder of its own in place. The override does not leak
/// into tests running in parallel.
/// </summary>
public static class ResourceText
{
    private static readonly AsyncLocal<TextResourceFolder?> Scoped = new();

    /// <summary>The resources of the calling flow.</summary>
    public static TextResourceFolder Resources => Scoped.Value ?? TextResources.Folder;

    /// <summary>The folder those resources are read from.</summary>
    public static string Folder => Resources.Folder;

    /// <summary>Reads resources from the given folder in the calling flow until disposed.</summary>
    public static IDisposable UseFolder(string folder)
    {
        var previous = Scoped.Value;
        Scoped.Value = new TextResourceFolder(folder);
        return new Restore(() => Scoped.Value = previous);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
