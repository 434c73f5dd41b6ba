using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.DeveloperTools;

/// <summary>
/// A developer tool: on its first frame it renders every sprite of a resource folder alone, at 100
/// pixels per unit, into its own PNG file under the app's data folder, one sprite per frame.
/// </summary>
public sealed class SpriteSheetSplitter : Component
{
    public const string TempObjectName = "TempSpriteRenderer";

    /// <summary>The resource folder whose sprites are written.</summary>
    public string sourceFolder = "Sprites/elements";

    /// <summary>The folder under the app's data folder that receives the PNG files.</summary>
    public string destinationFolder = "splitted";

    /// <summary>The camera that frames each sprite.</summary>
    public Camera? renderCamera;

    /// <summary>The app's data folder; the install folder unless set.</summary>
    public string? dataFolder;

    /// <summary>True once the routine has gone through every sprite (or stopped on an error).</summary>
    public bool Finished { get; private set; }

    protected override void Start() => StartRoutine(Split());

    /// <summary>How far past a whole pixel a size may be and still count as that pixel: float noise, not picture.</summary>
    public const float PixelTolerance = 0.001f;

    /// <summary>The pixel size a sprite's picture is written at: its bounds at 100 pixels per unit, rounded up.</summary>
    public static (int Width, int Height) PixelSize(Bounds bounds) => (WholePixels(bounds.Extents.X), WholePixels(bounds.Extents.Y));

    // A 30-pixel sprite's half-width of 0.15 units comes back as 30.000002 pixels; that is still 30.
    private static int WholePixels(float halfExtent) => Math.Max(1, (int)MathF.Ceiling((halfExtent * 2f * Tools.SpritePixelsPerUnit) - PixelTolerance));

    private IEnumerator Split()
    {
        try
        {
            // A folder of its own rather than the name glued to the data folder's path.
            var destination = Directory.CreateDirectory(Path.Combine(dataFolder ?? AppFolders.InstallPath, destinationFolder)).FullName;
            var sprites = BuiltInResources.LoadAllSprites(sourceFolder);
            if (sprites.Count == 0)
            {
                Log.Error("No se encontraron sprites en " + sourceFolder);
                yield break;
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Cargados {0} sprites desde {1}", sprites.Count, sourceFolder));
            if (renderCamera is null)
            {
                Log.Error("[SpriteSheetSplitter] renderCamera is not assigned.");
                yield break;
            }
            foreach (var sprite in sprites)
            {
                yield return Write(sprite, renderCamera, destination);
            }
        }
        finally
        {
            Finished = true;
        }
    }

    private static IEnumerator Write(Sprite sprite, Camera camera, string destination)
    {
        var temp = new SceneObject(TempObjectName);
        temp.AddComponent<SpriteRenderer>().Sprite = sprite;
        var bounds = sprite.Bounds;
        camera.Orthographic = true;
        camera.OrthographicSize = bounds.Extents.Y;
        camera.Transform.Position = new Vector3(bounds.Center.X, bounds.Center.Y, -10f);
        var (width, height) = PixelSize(bounds);
        var target = new RenderTarget(width, height, TextureFormat.Rgba32, depthBits: 24, name: sprite.Name);
        camera.TargetTexture = target;
        try
        {
            yield return WaitForEndOfFrame.Instance;
            camera.Render();
            var backend = RenderWorld.Current.Backend ?? throw new InvalidOperationException("Rendering a sprite needs a drawing backend.");
            var pixels = backend.ReadPixels(target);
            var path = Path.Combine(destination, sprite.Name + ".png");
            File.WriteAllBytes(path, new Picture(pixels.Width, pixels.Height, pixels.ToRgba32()).EncodePng());
            Log.Info("Sprite " + sprite.Name + " guardado como PNG en " + path + ".");
        }
        finally
        {
            camera.TargetTexture = null;
            target.Release();
            Destroy(temp);
        }
    }
}
