using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Helpers.Multilanguage;

/// <summary>
/// The text resources the app's readers use: the running loop's (the app's shipped resources, unless a
/// test bringing its own seed files registered a folder of its own).
/// </summary>
public static class ResourceText
{
    /// <summary>The resources of the running loop.</summary>
    public static TextResourceFolder Resources => TextResources.Folder;

    /// <summary>The folder those resources are read from.</summary>
    public static string Folder => Resources.Folder;

    /// <summary>Reads resources from the given folder on the running loop until disposed.</summary>
    public static IDisposable UseFolder(string folder) => LoopServices.Ambient("The text resources").Use(new TextResourceFolder(folder));
}
