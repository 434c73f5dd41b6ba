using Velmora.Engine.Device;

namespace Velmora.Common;

/// <summary>Where the program's icon set lies: the Resources/Icons folder next to the program, with the set's LICENSE.</summary>
public static class AppIcons
{
    /// <summary>The shipped icons folder: outline icons as "name.svg", filled ones as "name-filled.svg".</summary>
    public static string DefaultFolder => Path.Combine(AppFolders.InstallPath, "Resources", "Icons");
}
