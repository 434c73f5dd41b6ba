using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>
/// Icons by name from a folder of SVG files ("name.svg"), drawn as white coverage masks at the pixel
/// size asked for and kept as one texture per name and size, so an image's colour tints them. A name
/// with no readable file gives a crossed-box placeholder and one warning for that name. Safe to use
/// from any thread.
/// </summary>
public sealed class Icons
{
    private readonly string folder;
    private readonly Func<Picture, string, Texture> createTexture;
    private readonly Action<string> warn;
    private readonly object gate = new();
    private readonly Dictionary<(string Name, int Size), Sprite> sprites = [];
    private readonly Dictionary<int, Sprite> placeholders = [];
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>
    /// Icons read from <paramref name="folder"/>. <paramref name="createTexture"/> turns a drawn mask and its
    /// texture name into a texture (a plain CPU texture when null); warnings go to <paramref name="warn"/>
    /// (the log's warnings when null).
    /// </summary>
    public Icons(string folder, Func<Picture, string, Texture>? createTexture = null, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        this.folder = folder;
        this.createTexture = createTexture ?? Texture.FromPicture;
        this.warn = warn ?? Log.Warning;
    }

    /// <summary>The folder the SVG files are read from.</summary>
    public string Folder => folder;

    /// <summary>The icon <paramref name="name"/> as a square sprite of <paramref name="pixelSize"/> pixels (the placeholder when unknown).</summary>
    public Sprite GetSprite(string name, int pixelSize)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelSize, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pixelSize, SvgMask.MaxSize);
        lock (gate)
        {
            if (sprites.TryGetValue((name, pixelSize), out var cached))
            {
                return cached;
            }
            var sprite = Draw(name, pixelSize) ?? Placeholder(pixelSize);
            sprites[(name, pixelSize)] = sprite;
            return sprite;
        }
    }

    /// <summary>The icon <paramref name="name"/> as a texture of <paramref name="pixelSize"/> × <paramref name="pixelSize"/> pixels.</summary>
    public Texture GetTexture(string name, int pixelSize) => GetSprite(name, pixelSize).Texture;

    /// <summary>
    /// Shows the icon <paramref name="name"/> in <paramref name="image"/>, drawn at <paramref name="pixelSize"/>
    /// pixels (the size it takes on screen); the image's colour tints it.
    /// </summary>
    public void SetIcon(Image image, string name, int pixelSize)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Sprite = GetSprite(name, pixelSize);
        image.Type = ImageType.Simple;
        image.PreserveAspect = true;
    }

    private Sprite? Draw(string name, int size)
    {
        if (!IsValidName(name))
        {
            WarnOnce(name, "Icon \"" + name + "\" is no icon name; a placeholder is shown.");
            return null;
        }
        var path = PathOf(name);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce(name, "Icon \"" + name + "\" was not found in " + folder + "; a placeholder is shown.");
            return null;
        }
        if (!SvgMask.TryRender(text, size, out var mask, out var error))
        {
            WarnOnce(name, "Icon \"" + name + "\" could not be drawn (" + error + "); a placeholder is shown.");
            return null;
        }
        var textureName = "Icon " + name + " " + Log.Num(size);
        return Sprite.Create(createTexture(mask!, textureName), name: textureName);
    }

    private Sprite Placeholder(int size)
    {
        if (!placeholders.TryGetValue(size, out var sprite))
        {
            var textureName = "Icon placeholder " + Log.Num(size);
            sprite = Sprite.Create(createTexture(CrossedBox(size), textureName), name: textureName);
            placeholders[size] = sprite;
        }
        return sprite;
    }

    private void WarnOnce(string name, string message)
    {
        if (warned.Add(name))
        {
            warn(message);
        }
    }

    private string PathOf(string name) => Path.Combine(folder, name + ".svg");

    // Names are file names of the set (lower-case words and digits joined by hyphens), so no name reaches outside the folder.
    private static bool IsValidName(string name) =>
        name.Length is > 0 and <= 100 && name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-');

    // A box with both diagonals, in white so that the image's colour shows it like any icon.
    private static Picture CrossedBox(int size)
    {
        var picture = new Picture(size, size);
        var stroke = Math.Max(1, size / 12);
        var opaque = new Rgba32(255, 255, 255, 255);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var edge = x < stroke || y < stroke || x >= size - stroke || y >= size - stroke;
                var diagonal = Math.Abs(x - y) < stroke || Math.Abs(x + y - (size - 1)) < stroke;
                picture.SetPixel(x, y, edge || diagonal ? opaque : new Rgba32(255, 255, 255, 0));
            }
        }
        return picture;
    }
}
