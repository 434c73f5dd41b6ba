using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>
/// The app's shipped text resources, by name: a facade over a <see cref="TextResourceFolder"/> that
/// defaults to the folder "Resources" in <see cref="AppFolders.InstallPath"/>. Tests register
/// a folder of their own seeds on their loop or use a <see cref="TextResourceFolder"/> directly.
/// </summary>
public static class TextResources
{
    /// <summary>The name of the resources folder in the install folder.</summary>
    public const string FolderName = "Resources";

    /// <summary>The running loop's folder (registered by the composition or a test), else the install folder's "Resources".</summary>
    public static TextResourceFolder Folder =>
        EngineLoop.Ambient?.Services.GetOrAdd(Default) ?? Default();

    /// <summary>The text resource <paramref name="name"/> (no extension), or null.</summary>
    public static string? Load(string name) => Folder.Load(name);

    /// <summary>Every text resource under <paramref name="subFolder"/> ("Inspirations/"), ordered by name.</summary>
    public static IReadOnlyList<TextResource> LoadAll(string subFolder) => Folder.LoadAll(subFolder);

    private static TextResourceFolder Default() => new(Path.Combine(AppFolders.InstallPath, FolderName));
}
