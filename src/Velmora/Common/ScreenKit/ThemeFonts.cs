using Velmora.Common.Fonts;
using Velmora.Engine.Rendering;

namespace Velmora.Common.ScreenKit;

/// <summary>The six faces of a theme, read once from a folder on first use.</summary>
public sealed class ThemeFonts
{
    private readonly Lazy<FontLibrary> library;

    public ThemeFonts(Func<FontLibrary> load)
    {
        ArgumentNullException.ThrowIfNull(load);
        library = new Lazy<FontLibrary>(load);
    }

    /// <summary>The faces shipped in the program's Resources/Fonts folder.</summary>
    public static ThemeFonts Shipped { get; } = new(() => AppFonts.Load());

    public FontLibrary Library => library.Value;
}
