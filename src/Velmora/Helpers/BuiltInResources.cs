using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Helpers;

/// <summary>
/// The app's built-in resources looked up by path: pictures shipped as files under the install folder's
/// "Resources/" (a picture's name is its file name without the extension), element templates registered by
/// the scene builders under "Prefabs/elements/" + a name, and the materials registered under "Materials".
/// Main thread only.
/// </summary>
public static class BuiltInResources
{
    /// <summary>The resource folder of the element templates.</summary>
    public const string TemplatesFolder = "Prefabs/elements/";

    /// <summary>The resource folder of the materials.</summary>
    public const string MaterialsFolder = "Materials";

    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg", ".webp"];
    /// <summary>The folder the shipped pictures lie under: the running loop's install folder's "Resources" unless a test sets its own.</summary>
    public static string PicturesRoot
    {
        get => Registry.PicturesRoot;
        set => Registry.PicturesRoot = value;
    }

    /// <summary>The folder of the built-in element pictures ("2034", the default background, and its thumbnail).</summary>
    public const string ElementSpritesFolder = "Sprites/elements";

    /// <summary>The folder of the built-in thumbnails: latex balloons by element id, backdrop shapes by shape index.</summary>
    public const string ThumbnailSpritesFolder = "Sprites/thumbnails";

    /// <summary>The name of the default background's thumbnail in <see cref="ElementSpritesFolder"/>.</summary>
    public const string DefaultBackgroundThumbName = "default-background-thumb";

    /// <summary>The folder of the editor stage's pieces: the placeholder, the spinners and the corner handles.</summary>
    public const string StageSpritesFolder = BuiltInStandInPictures.StageFolder;

    /// <summary>The stage's placeholder while an element's picture loads (`loadingImageSprite`).</summary>
    public const string LoadingImageName = BuiltInStandInPictures.PlaceholderName;

    /// <summary>The spinner shown while a picture loads (`loadingSpinnerGO`), a picture and a template.</summary>
    public const string LoadingSpinnerName = "LoadingSpinner";

    /// <summary>The spinner shown while an element is reimagined (`reimagineLoadingSpinnerGO`), a picture and a template.</summary>
    public const string ReimagineLoadingSpinnerName = "ReimagineLoadingSpinner";

    /// <summary>The four corner handles of the selected element.</summary>
    public const string ScaleAndRotateHandleName = "ScaleAndRotateHandle";

    public const string DeleteHandleName = "DeleteHandle";

    public const string DuplicateHandleName = "DuplicateHandle";

    public const string FlipHandleName = "FlipHandle";

    /// <summary>The resource folder of the stage's templates (the spinners).</summary>
    public const string StageTemplatesFolder = "Prefabs/stage/";

    /// <summary>The folder and name of the watermark laid on exported renders.</summary>
    public const string WatermarkFolder = "Sprites/export";

    public const string WatermarkName = "watermark";

    private static Dictionary<string, Func<SceneObject>> Templates => Registry.Templates;

    private static List<Material> Materials => Registry.Materials;

    // The running loop's registry: templates and materials registered on one app never show in another.
    private static ResourceRegistry Registry => RegistryOf(LoopServices.Ambient("The built-in resources"));

    private static ResourceRegistry RegistryOf(LoopServices services) =>
        services.GetOrAdd(() => new ResourceRegistry(Path.Combine(AppFolders.InstallPath, TextResources.FolderName)));

    /// <summary>
    /// Makes pictures that no file holds loadable from a resource folder: <paramref name="draw"/> gives the picture of a
    /// name (or none), once; the sprite is kept for later loads. Registered pictures come before shipped files.
    /// </summary>
    public static void RegisterPictures(EngineLoop loop, string folder, Func<string, Picture?> draw)
    {
        ArgumentNullException.ThrowIfNull(loop);
        RegistryOf(loop.Services).Drawn[folder] = draw;
    }

    /// <summary>Makes the shape list of the backdrop editor (one picture per shape index) loadable.</summary>
    public static void RegisterBackdropSprites(EngineLoop loop, Func<IReadOnlyList<Picture>> draw)
    {
        ArgumentNullException.ThrowIfNull(loop);
        RegistryOf(loop.Services).BackdropShapes = draw;
    }

    /// <summary>The backdrop editor's shape pictures in shape-index order (`backdropSprites`); empty when none is registered.</summary>
    public static List<Sprite> BackdropSprites()
    {
        var registry = Registry;
        if (registry.BackdropSprites is { } made)
        {
            return [.. made];
        }
        if (registry.BackdropShapes is not { } draw)
        {
            return [];
        }
        var sprites = draw().Select((picture, index) => ToSprite(picture, index.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToList();
        registry.BackdropSprites = sprites;
        return [.. sprites];
    }

    /// <summary>Makes a template loadable by its path ("Prefabs/elements/" + name); a later registration replaces it.</summary>
    public static void RegisterTemplate(string path, Func<SceneObject> build) => Templates[path] = build;

    /// <summary>
    /// Makes the templates of a whole resource folder loadable (for example "Prefabs/elements/"): <paramref name="build"/>
    /// gives a fresh object tree for a name, or none when the folder holds no template of that name. Templates registered
    /// by their own path come first.
    /// </summary>
    public static void RegisterTemplates(EngineLoop loop, string folder, Func<string, SceneObject?> build)
    {
        ArgumentNullException.ThrowIfNull(loop);
        RegistryOf(loop.Services).TemplateFolders[folder] = build;
    }

    /// <summary>Makes a material loadable from "Materials" by its name.</summary>
    public static void RegisterMaterial(Material material) => Materials.Add(material);

    /// <summary>A fresh object tree of the template at <paramref name="path"/>, or none when none is registered there.</summary>
    public static SceneObject? LoadTemplate(string path)
    {
        var registry = Registry;
        if (registry.Templates.TryGetValue(path, out var build))
        {
            return build();
        }
        foreach (var (folder, buildNamed) in registry.TemplateFolders)
        {
            if (path.Length > folder.Length && path.StartsWith(folder, StringComparison.Ordinal))
            {
                return buildNamed(path[folder.Length..]);
            }
        }
        return null;
    }

    /// <summary>
    /// Makes names that no registered material has answerable from "Materials": <paramref name="resolve"/> gives a
    /// material for a name (or none), asked in registration order after the registered materials.
    /// </summary>
    public static void RegisterMaterialResolver(Func<string, Material?> resolve)
    {
        ArgumentNullException.ThrowIfNull(resolve);
        Registry.MaterialResolvers.Add(resolve);
    }

    /// <summary>The first registered material with that name, else the first answer of a resolver, or none.</summary>
    public static Material? FindMaterial(string name)
    {
        var registry = Registry;
        if (registry.Materials.FirstOrDefault(m => m.Name == name) is { } registered)
        {
            return registered;
        }
        foreach (var resolve in registry.MaterialResolvers)
        {
            if (resolve(name) is { } answered)
            {
                return answered;
            }
        }
        return null;
    }

    /// <summary>
    /// The shipped picture named <paramref name="name"/> in the resource folder <paramref name="folder"/> (for example
    /// "Sprites/elements") as a sprite of that name, or none. Only plain names are looked up.
    /// </summary>
    public static Sprite? LoadSprite(string folder, string? name)
    {
        var registry = Registry;
        if (name is not null && registry.Drawn.TryGetValue(folder, out var draw))
        {
            var key = folder + "/" + name;
            if (registry.DrawnSprites.TryGetValue(key, out var kept))
            {
                return kept;
            }
            if (draw(name) is { } picture)
            {
                var sprite = ToSprite(picture, name);
                registry.DrawnSprites[key] = sprite;
                return sprite;
            }
        }
        // Then the shipped files, then the plain stand-ins of pictures no file holds yet.
        return LoadSprite(PicturesRoot, folder, name) ?? (name is null ? null : BuiltInStandInPictures.Draw(folder, name));
    }

    private static Sprite ToSprite(Picture picture, string name)
    {
        var sprite = Tools.Texture2DToSprite(Tools.ToTexture(picture, name));
        sprite.Name = name;
        return sprite;
    }

    /// <summary>Every shipped picture of a resource folder as a sprite named after its file, in file-name order; none when the folder is missing.</summary>
    public static List<Sprite> LoadAllSprites(string folder)
    {
        var directory = Path.Combine(PicturesRoot, folder);
        if (!Directory.Exists(directory))
        {
            return [];
        }
        var names = Directory.EnumerateFiles(directory)
            .Where(f => PictureExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Select(Path.GetFileNameWithoutExtension)
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal);
        var sprites = new List<Sprite>();
        foreach (var name in names)
        {
            if (LoadSprite(PicturesRoot, folder, name) is { } sprite)
            {
                sprites.Add(sprite);
            }
        }
        return sprites;
    }

    /// <summary>The shipped picture as a sprite, under a given resources root.</summary>
    internal static Sprite? LoadSprite(string root, string folder, string? name)
    {
        if (!UserPictureFiles.IsPlainFileName(name))
        {
            return null;
        }
        var directory = Path.Combine(root, folder);
        if (!Directory.Exists(directory))
        {
            return null;
        }
        foreach (var extension in PictureExtensions)
        {
            var path = Path.Combine(directory, name + extension);
#pragma warning disable RS0030 // Built-in pictures are shipped files of the install folder, not of the data folder.
            if (File.Exists(path) && Picture.TryDecode(File.ReadAllBytes(path), out var picture, out _))
#pragma warning restore RS0030
            {
                var sprite = Tools.Texture2DToSprite(Tools.ToTexture(picture!, name!));
                sprite.Name = name!;
                return sprite;
            }
        }
        return null;
    }

    /// <summary>What one loop registered: the pictures' folder, the templates and the materials.</summary>
    private sealed class ResourceRegistry(string picturesRoot)
    {
        public string PicturesRoot { get; set; } = picturesRoot;

        public Dictionary<string, Func<SceneObject>> Templates { get; } = new(StringComparer.Ordinal);

        public List<Material> Materials { get; } = [];

        public List<Func<string, Material?>> MaterialResolvers { get; } = [];

        public Dictionary<string, Func<string, SceneObject?>> TemplateFolders { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, Func<string, Picture?>> Drawn { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, Sprite> DrawnSprites { get; } = new(StringComparer.Ordinal);

        public Func<IReadOnlyList<Picture>>? BackdropShapes { get; set; }

        public List<Sprite>? BackdropSprites { get; set; }
    }
}
