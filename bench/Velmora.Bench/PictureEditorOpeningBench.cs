/*
 * Times the opening of the picture editor on an element whose cropped and uncropped PNG files
 * Setup generates in a temporary folder. Setup points the loop's folder service there, writes both
 * files under the element's image_path and loads a scene that creates the editor and a stage
 * object with a renderer. OpenEditor then works on those shared objects, so building the interface
 * is not timed. BareDecode reads the same two files through Picture.Decode alone.
 */
using BenchmarkDotNet.Attributes;
using Velmora.Common;
using Velmora.Common.CommonModules;
using Velmora.Common.ScreenKit;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ImageEditor;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Scenes;

namespace Velmora.Bench;

/// <summary>
/// The picture editor opening on a background-removed picture whose uncropped original is 1024 × 1024: the stage's
/// picture read from its file, then the editor loading both pictures and laying the cropped one out over the
/// original, against a bare decode of the same two PNG files.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PictureEditorOpeningBench
{
    private const int Side = 1024;

    // The visible subject: a disc inside a margin, as a removal leaves it.
    private static readonly CropMeta Crop = new() { minX = 112, minY = 96, width = 800, height = 840 };

    private string folder = "";
    private string croppedPath = "";
    private string uncroppedPath = "";
    private HeadlessHost host = null!;
    private ImageEditorComponent editor = null!;
    private ElementInStageComponent stageElement = null!;
    private SpriteRenderer renderer = null!;
    private Element element = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(540, 960);
        host.Loop.Services.Set(new AppFolderPaths(folder));
        Log.SetConsoleEnabled(false);
        // crop_meta describes the same rectangle that cuts the cropped picture below, so the
        // stored metadata and the two files agree; change them together.
        element = new Element { id = 7, group_id = Group.MY_ELEMENTS_GROUP, image_path = "7.png", bg_removed = 1, crop_meta = Crop.ToJson() };
        var original = Photo();
        var cropped = original.Crop(Crop.minX, Crop.minY, Crop.width, Crop.height);
        // Both files carry the name 7.png and differ only by folder, so a single image_path serves
        // the cropped and the uncropped picture.
        croppedPath = Path.Combine(Directory.CreateDirectory(Path.Combine(folder, "user-elements", "Sprites", "elements")).FullName, element.image_path);
        uncroppedPath = Path.Combine(Directory.CreateDirectory(Path.Combine(folder, "user-elements", "Sprites", "uncropped-elements")).FullName, element.image_path);
        File.WriteAllBytes(croppedPath, cropped.EncodePng());
        File.WriteAllBytes(uncroppedPath, original.EncodePng());
        // The editor, renderer and stageElement fields are assigned inside this delegate, so the
        // benchmarks depend on the scene having been loaded and stepped at the end of Setup.
        host.WithScene(0, "Editor", _ =>
        {
            var kit = new ScreenKit(Theme.Default, new Icons(AppIcons.DefaultFolder));
            var canvas = kit.Canvas("UI");
            editor = ImageEditorBuilder.Build(kit, canvas.Transform).Editor;
            var placed = new SceneObject("Picture");
            renderer = placed.AddComponent<SpriteRenderer>();
            stageElement = placed.AddComponent<ElementInStageComponent>();
            stageElement.associateProjectElement = new ProjectElements { element = element };
        });
        host.Loop.LoadSceneAsync(0);
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        // Console logging was switched off in Setup through a static call, so it is switched back
        // on here.
        Log.SetConsoleEnabled(true);
        Directory.Delete(folder, recursive: true);
    }

    // A photo-like picture: a soft gradient with a transparent margin around an opaque disc.
    private static Picture Photo()
    {
        var picture = new Picture(Side, Side);
        var pixels = picture.Pixels;
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                // The disc is centred on (512, 516) with radius 400, so it spans about x 112 to
                // 912 and y 116 to 916. Crop covers x 112 to 912 and y 96 to 936, which leaves 20
                // transparent rows above and below the disc. Moving the disc means adjusting Crop
                // as well.
                var (dx, dy) = (x - 512f, y - 516f);
                var inside = (dx * dx) + (dy * dy) < 400f * 400f;
                var i = ((y * Side) + x) * 4;
                // The divisors keep the colours within a byte: 1023 / 4 and 2046 / 8 both give
                // 255.
                pixels[i] = (byte)(x / 4);
                pixels[i + 1] = (byte)(y / 4);
                pixels[i + 2] = (byte)((x + y) / 8);
                pixels[i + 3] = inside ? (byte)255 : (byte)0;
            }
        }
        return picture;
    }

    /// <summary>
    /// The summed widths, 800 + 1024 = 1824, are returned so that the decodes have a used result.
    /// File reading is timed here because OpenEditor also starts from files.
    /// </summary>
    [Benchmark(Baseline = true, Description = "bare decode of the two PNG files")]
    public int BareDecode() =>
        Picture.Decode(File.ReadAllBytes(croppedPath)).Width + Picture.Decode(File.ReadAllBytes(uncroppedPath)).Width;

    [Benchmark(Description = "the stage's picture from its file, then the editor opening on it")]
    public int OpenEditor()
    {
        // The sprite is reloaded on each invocation and set before Init, so the editor opens on a
        // stage object that already shows its picture, and the cost of that load is part of the
        // result.
        renderer.Sprite = Tools.FindUserSpriteByName(ElementActionsExtendedComponent.ElementsFolder, element.image_path, false);
        editor.Init(stageElement, -1);
        return editor.editableRT!.Width;
    }
}
