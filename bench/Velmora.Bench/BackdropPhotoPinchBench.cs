using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Pictures;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Scenes;

namespace Velmora.Bench;

/// <summary>
/// A two-finger pinch frame in the colourable editor at 540x960, drawn through the Raylib backend: with a 1024×1024
/// photo inside a masked 512×640 shape (the photo zooms, is held over the shape, its outline follows, and it is drawn
/// faint plus its full-opacity copy cut by the mask), against the same frame with the shape alone and the same two
/// fingers moving. Needs a display (xvfb-run); the window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BackdropPhotoPinchBench
{
    private const int Width = 540, Height = 960;

    /// <summary>Pixels each finger moves in and out, one way each frame.</summary>
    private const float Spread = 10f;

    private DrawnBenchHost drawn = null!;
    private CustomBackdropImageEditorComponent photo = null!;
    private Vector2 centre;
    private int swings;

    [GlobalSetup(Target = nameof(ShapeAlone))]
    public void SetupShapeAlone() => Setup(withPhoto: false);

    [GlobalSetup(Target = nameof(PhotoInMaskedShape))]
    public void SetupPhoto() => Setup(withPhoto: true);

    private void Setup(bool withPhoto)
    {
        drawn = new DrawnBenchHost(Width, Height, attached: false, title: "Velmora photo pinch bench");
        ElementPreviewComponent? preview = null;
        drawn.Host.WithScene(0, "Editor", _ =>
        {
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(c =>
            {
                c.OrthographicSize = DecoEditionController.FULL_ZOOM_ORTHOGRAPHIC_SIZE;
                c.TargetTexture = drawn.Target;
            });
            camera.Transform.Position = new Vector3(0f, 0f, -DecoEditionSceneBuilder.CameraDistance);
            TouchHandlerExtended.Init();
            var kit = new ScreenKit(Theme.Default);
            var editor = ElementsExtensionBuilder.Build(kit, kit.Canvas("UI").Transform, camera);
            preview = editor.elementPreviewComponent!;
        });
        drawn.Host.Loop.LoadSceneAsync(0);
        drawn.Host.Step(3);
        drawn.Attach();

        var shape = Sprite.Create(SolidShape(512, 640));
        preview!.SceneObject.Transform.Root.SceneObject.SetActive(true);
        preview.Prepare();
        var alt = preview.altElementPreviewSpriteRenderer!;
        alt.Sprite = shape;
        preview.altElementPreviewSpriteMask!.Sprite = shape;
        preview.elementPreviewSpriteMask!.Sprite = shape;
        alt.SceneObject.SetActive(true);
        alt.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f);
        photo = preview.customBackdropImageEditorComponent!;
        if (withPhoto)
        {
            preview.AddCustomImageToBackdrop(Sprite.Create(CaptureBench.Pattern(1024)), null);
        }
        var at = Camera.Main!.WorldToScreenPoint(alt.Transform.Position);
        centre = new Vector2(at.X, at.Y);
        drawn.Host.Input.TouchDown(0, centre - new Vector2(100f, 0f));
        drawn.Host.Input.TouchDown(1, centre + new Vector2(100f, 0f));
        drawn.Host.Step(2);
        if (withPhoto && !photo.isInteracting)
        {
            throw new InvalidOperationException("The fingers did not land on the photo.");
        }
    }

    private static Texture SolidShape(int width, int height)
    {
        var picture = new Picture(width, height);
        picture.Fill(new Rgba32(255, 255, 255, 255));
        return Tools.ToTexture(picture, "shape");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        drawn.Dispose();
    }

    // The fingers spread and close by turns, so every frame zooms.
    private int Pinch()
    {
        swings++;
        var d = 100f + (swings % 2 == 0 ? Spread : -Spread);
        drawn.Host.Input.TouchMove(0, centre - new Vector2(d, 0f));
        drawn.Host.Input.TouchMove(1, centre + new Vector2(d, 0f));
        drawn.Host.Step();
        RaylibGpuWait.Finish();
        return swings;
    }

    [Benchmark(Baseline = true, Description = "pinch frame, shape alone")]
    public int ShapeAlone() => Pinch();

    [Benchmark(Description = "pinch frame, 1024x1024 photo in the masked shape")]
    public int PhotoInMaskedShape() => Pinch();
}
