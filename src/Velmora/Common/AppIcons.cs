using Velmora.Engine.Device;

namespace Velmora.Common;

/// <summary>Where the program's icon set lies: the Resources/Icons folder next to the program, with the set's LICENSE.</summary>
public static class AppIcons
{
    /// <summary>The icons folder of the running program (its install folder's Resources/Icons).</summary>
    public static string DefaultFolder => FolderIn(AppFolders.InstallPath);

    /// <summary>The icons folder of the program installed in <paramref name="installPath"/>: outline icons as "name.svg", filled ones as "name-filled.svg".</summary>
    public static string FolderIn(string installPath) => Path.Combine(installPath, "Resources", "Icons");
}
