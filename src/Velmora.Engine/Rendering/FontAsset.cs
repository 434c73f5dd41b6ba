using Velmora.Engine.Device;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A font family ready for text: its faces (the bold and italic ones are read on first use), a
/// material that carries its look (face colour, glow), and a fallback family for characters the
/// family lacks. Styles without a face of their own are drawn from the regular face, thickened or slanted.
/// </summary>
public sealed class FontAsset
{
    /// <summary>Pixel height faces are rasterised at; text of any size scales from it.</summary>
    public const int BaseSize = 64;

    /// <summary>Empty pixels around each glyph in the atlas, room for the glow halo.</summary>
    public const int AtlasPadding = 12;

    private readonly FontFiles? files;
    private readonly IFontRasterizer rasterizer;
    private readonly FontFace regular;
    private readonly FontFace?[] styled = new FontFace?[3];
    private readonly bool[] tried = new bool[3];

    private FontAsset(string name, FontFace regular, FontFiles? files, IFontRasterizer rasterizer, FontAsset? fallback)
    {
        Name = name;
        this.regular = regular;
        this.files = files;
        this.rasterizer = rasterizer;
        Fallback = fallback;
        Material = new Material(ShaderCatalog.Text, name + " Material");
    }

    public string Name { get; }

    /// <summary>The family's own material; texts copy it when they need their own values.</summary>
    public Material Material { get; }

    /// <summary>Where characters missing here are drawn from, or null.</summary>
    public FontAsset? Fallback { get; }

    public FontFace Regular => regular;

    /// <summary>The rasteriser used when none is given (Raylib's, which needs no window).</summary>
    public static IFontRasterizer DefaultRasterizer { get; } = new Raylib.RaylibFontRasterizer();

    /// <summary>
    /// Loads a family from its files with every character the interface languages use. A missing or
    /// unreadable regular face throws <see cref="FileNotFoundException"/> or <see cref="InvalidDataException"/>;
    /// missing styled faces are drawn from the regular one.
    /// </summary>
    public static FontAsset Load(string name, FontFiles files, FontAsset? fallback = null, IFontRasterizer? rasterizer = null)
    {
        ArgumentNullException.ThrowIfNull(files);
        var r = rasterizer ?? DefaultRasterizer;
        var face = LoadFace(name, files.Regular, r);
        return new FontAsset(name, face, files, r, fallback);
    }

    /// <summary>
    /// The face for a style and what must be faked because the family has no such face:
    /// thickening for bold, a slant for italic.
    /// </summary>
    public (FontFace Face, bool FakeBold, bool FakeItalic) FaceFor(bool bold, bool italic)
    {
        if (!bold && !italic)
        {
            return (regular, false, false);
        }
        var slot = bold && italic ? 2 : bold ? 0 : 1;
        var face = Styled(slot);
        if (face is not null)
        {
            return (face, false, false);
        }
        if (bold && italic)
        {
            var b = Styled(0);
            if (b is not null)
            {
                return (b, false, true);
            }
            var i = Styled(1);
            if (i is not null)
            {
                return (i, true, false);
            }
        }
        return (regular, bold, italic);
    }

    // Locked: one family serves loops on several threads (parallel tests), and a reader must never see a
    // slot marked as tried before its face is in place (it would draw the regular face in its stead).
    private FontFace? Styled(int slot)
    {
        lock (tried)
        {
            return LoadStyled(slot);
        }
    }

    private FontFace? LoadStyled(int slot)
    {
        if (tried[slot])
        {
            return styled[slot];
        }
        tried[slot] = true;
        var path = slot switch
        {
            0 => files?.Bold,
            1 => files?.Italic,
            _ => files?.BoldItalic,
        };
        if (path is null || !File.Exists(path))
        {
            return null;
        }
        try
        {
            styled[slot] = LoadFace(Name + (slot == 0 ? " Bold" : slot == 1 ? " Italic" : " Bold Italic"), path, rasterizer);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Warning($"[FontAsset] {path}: {e.Message}");
        }
        return styled[slot];
    }

    private static FontFace LoadFace(string name, string path, IFontRasterizer rasterizer)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The font file {path} does not exist.", path);
        }
        var bytes = File.ReadAllBytes(path);
        var metrics = TrueTypeMetrics.Read(bytes);
        var data = rasterizer.Rasterize(bytes, BaseSize, TextCharacterSet.All, AtlasPadding);
        return new FontFace(name, data, metrics);
    }

    public override string ToString() => Name;
}
