namespace Velmora.Engine.Device;

/// <summary>
/// The app's shipped text resources, by name: a facade over a <see cref="TextResourceFolder"/> that
/// defaults to the folder "Resources" in <see cref="AppFolders.InstallPath"/>. Tests point
/// <see cref="Folder"/> at their own seeds (and restore it) or use a <see cref="TextResourceFolder"/> directly.
/// </summary>
public static class TextResources
{
    /// <summary>The name of the resources folder in the install folder.</summary>
    public const string FolderName = "Resources";

    private static TextResourceFolder? folder;

    /// <summary>The folder behind the facade.</summary>
    public static TextResourceFolder Folder
    {
        get => Volatile.Read(ref folder) ?? Interlocked.CompareExchange(ref folder, Default(), null) ?? folder!;
        set => Volatile.Write(ref folder, value);
    }

    /// <summary>The text of the resource <paramref name="name"/> ("ui_translated"), or null with a warning.</summary>
    public static string? Load(string name) => Folder.Load(name);

    /// <summary>Every text resource under <paramref name="subFolder"/> ("Inspirations/"), ordered by name.</summary>
    public static IReadOnlyList<TextResource> LoadAll(string subFolder) => Folder.LoadAll(subFolder);

    /// <summary>Swaps the folder without creating the default one; tests use it to restore what was there.</summary>
    internal static TextResourceFolder? Replace(TextResourceFolder? next) => Interlocked.Exchange(ref folder, next);

    private static TextResourceFolder Default() => new(Path.Combine(AppFolders.InstallPath, FolderName));
}
