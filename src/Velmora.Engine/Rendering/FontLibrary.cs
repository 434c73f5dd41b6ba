using Velmora.Engine.Device;

namespace Velmora.Engine.Rendering;

/// <summary>
/// The font families of a program, by index, each loaded from the paths the program gives the first
/// time it is asked for (a launch rasterises only the faces its first screens show), with one fallback
/// family (used for missing characters and for an index that could not be loaded).
/// </summary>
public sealed class FontLibrary
{
    /// <summary>Where Debian keeps DejaVu Sans, the fallback family of a fresh machine.</summary>
    public const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu";

    private readonly List<Lazy<FontAsset?>> families = [];

    public FontLibrary(FontAsset fallback)
    {
        Fallback = fallback;
    }

    /// <summary>The fallback family.</summary>
    public FontAsset Fallback { get; }

    public int Count => families.Count;

    /// <summary>The DejaVu Sans family from the system folder.</summary>
    public static FontAsset LoadDejaVu(string folder = DejaVuFolder) => FontAsset.Load("DejaVu Sans", new FontFiles(
        Path.Combine(folder, "DejaVuSans.ttf"),
        Path.Combine(folder, "DejaVuSans-Bold.ttf"),
        Path.Combine(folder, "DejaVuSans-Oblique.ttf"),
        Path.Combine(folder, "DejaVuSans-BoldOblique.ttf")));

    /// <summary>Adds a family at the next index, loaded on first use; a family that fails to load is logged and served by the fallback.</summary>
    public int Add(string name, FontFiles files)
    {
        // Thread-safe: a picture drawn on a worker may ask for a family while the main thread does.
        families.Add(new Lazy<FontAsset?>(() =>
        {
            try
            {
                return FontAsset.Load(name, files, Fallback);
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                Log.Error($"[FontLibrary] {name}: {e.Message}");
                return null;
            }
        }, LazyThreadSafetyMode.ExecutionAndPublication));
        return families.Count - 1;
    }

    /// <summary>The family at an index; the fallback for an index out of range or not loaded.</summary>
    public FontAsset Get(int index) => index >= 0 && index < families.Count ? families[index].Value ?? Fallback : Fallback;

    /// <summary>True when the family at the index loads from its own files.</summary>
    public bool IsLoaded(int index) => index >= 0 && index < families.Count && families[index].Value is not null;
}
