using Velmora.Engine.Device;
using Velmora.Engine.Rendering;

namespace Velmora.Common.Fonts;

/// <summary>
/// The six text faces by index (0 Raleway, 1 Pacifico, 2 Open Sans, 3 Lobster, 4 Noto Serif,
/// 5 Caveat), read from the program's Resources/Fonts folder, with DejaVu Sans for missing characters.
/// </summary>
public static class AppFonts
{
    private static readonly (string Name, string Stem)[] Families =
    [
        ("Raleway", "Raleway"), ("Pacifico", "Pacifico"), ("Open Sans", "OpenSans"),
        ("Lobster", "Lobster"), ("Noto Serif", "NotoSerif"), ("Caveat", "Caveat"),
    ];

    /// <summary>The family names by index.</summary>
    public static IReadOnlyList<string> Names => [.. Families.Select(f => f.Name)];

    /// <summary>The shipped fonts folder.</summary>
    public static string DefaultFolder => Path.Combine(AppFolders.InstallPath, "Resources", "Fonts");

    /// <summary>The files of the family at an index in a folder (styled faces only where they exist).</summary>
    public static FontFiles FilesOf(int index, string folder)
    {
        var stem = Families[index].Stem;
        string? Existing(string suffix)
        {
            var p = Path.Combine(folder, $"{stem}_{suffix}.ttf");
            return File.Exists(p) ? p : null;
        }
        return new FontFiles(Path.Combine(folder, $"{stem}_400Regular.ttf"), Existing("700Bold"), Existing("400Regular_Italic"), Existing("700Bold_Italic"));
    }

    /// <summary>Loads the six families; a family that cannot be read is logged and drawn with the fallback.</summary>
    public static FontLibrary Load(string? folder = null, string dejaVuFolder = FontLibrary.DejaVuFolder)
    {
        var dir = folder ?? DefaultFolder;
        FontAsset fallback;
        try
        {
            fallback = FontLibrary.LoadDejaVu(dejaVuFolder);
        }
        catch (IOException e)
        {
            Log.Warning($"[AppFonts] {e.Message}");
            fallback = FontAsset.Load(Families[0].Name, FilesOf(0, dir));
        }
        var library = new FontLibrary(fallback);
        for (var i = 0; i < Families.Length; i++)
        {
            library.Add(Families[i].Name, FilesOf(i, dir));
        }
        return library;
    }
}
