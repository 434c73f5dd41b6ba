using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>
/// The app's shipped text resources, by name: a facade over the <see cref="TextResourceFolder"/> of the
/// running loop (the folder "Resources" of the install folder in the app and the test host). Tests register
/// a folder of their own seeds on their loop or use a <see cref="TextResourceFolder"/> directly.
/// </summary>
public static class TextResources
{
    /// <summary>The name of the resources folder in the install folder.</summary>
    public const string FolderName = "Resources";

    /// <summary>
    /// The running loop's folder, registered by the composition or a test host; a loop without one is an error.
    /// Code run outside any loop (a tool or a test reading the shipped files) reads the install folder's.
    /// </summary>
    public static TextResourceFolder Folder =>
        EngineLoop.Ambient is { } loop ? loop.Services.Get<TextResourceFolder>() : InstallFolder(AppFolders.InstallPath);

    /// <summary>The text resource <paramref name="name"/> (no extension), or null.</summary>
    public static string? Load(string name) => Folder.Load(name);

    /// <summary>Every text resource under <paramref name="subFolder"/> ("Inspirations/"), ordered by name.</summary>
    public static IReadOnlyList<TextResource> LoadAll(string subFolder) => Folder.LoadAll(subFolder);

    /// <summary>The install folder's "Resources", the folder the composition and the test host register.</summary>
    public static TextResourceFolder InstallFolder(string installPath) => new(Path.Combine(installPath, FolderName));
}
