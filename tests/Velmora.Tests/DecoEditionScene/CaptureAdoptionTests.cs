/*
 * Checks how a stage object takes over a picture rendered from itself, by running
 * SetElementImageFromCaptureCorutine on a bare object with no editor scene around it. The
 * constructor builds the object, its sprite renderer and a loading overlay that starts out
 * visible. Capture creates a render target and starts the coroutine, and the test then steps the
 * host and inspects the file, the sprite, the collider and the target. In each case the target
 * must end up released, whether the capture is adopted, only written, or refused.
 */
using Velmora.CapturePlugin;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Tests.LoadGarland;
using Velmora.Tests.Panels;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>A stage object adopting a picture rendered from itself: the file, the shown picture, the collider's timing and the clean-up.</summary>
public sealed class CaptureAdoptionTests : IDisposable
{
    /// <summary>
    /// Serves both as the element's image_path and as the usual capture file name, so a written
    /// capture lands where the element looks for its picture.
    /// </summary>
    private const string Name = "cap.png";

    private readonly TempFolder data = new();
    private readonly CaptureStage stage;
    private readonly string elements;
    private readonly SceneObject overlay;
    private readonly ElementInStageComponent stageObject;

    public CaptureAdoptionTests()
    {
        stage = new CaptureStage(data.Path);
        stage.Host.Loop.Services.Set(new AppFolderPaths(data.Path));
        // Creates the folder as well as naming it, so the refusal test can list it even though
        // nothing was written.
        elements = new UserPictureFiles(data.Path).EnsureUserFolder(ElementInStageComponent.FOLDER_NAME);
        var main = new SceneObject("Main").AddComponent<MainController>();
        overlay = new SceneObject("Loading overlay");
        main.loadingScreen = overlay;
        stageObject = new SceneObject("Garland").AddComponent<ElementInStageComponent>();
        stageObject.SceneObject.AddComponent<SpriteRenderer>();
        stageObject.associateProjectElement = new ProjectElements
        {
            element = new Element { id = 31, group_id = Group.MY_GARLANDS_GROUP, image_path = Name, type = Element.TYPE_BOX_COLLIDER },
        };
        stage.Host.Step();
        // Assigned after the first step and without a sprite, so each test starts from an object
        // that shows no picture.
        stageObject.elementSpriteRenderer = stageObject.SceneObject.GetComponent<SpriteRenderer>();
    }

    public void Dispose()
    {
        stage.Dispose();
        data.Dispose();
    }

    private RenderTarget Capture(string fileName, Extension kind, int proportion, int width = 8, int height = 4)
    {
        var target = new RenderTarget(width, height, TextureFormat.Rgba32, 24, "Capture");
        // Only starts the coroutine; the caller must step the host before checking anything. The
        // target is returned so that its release can be checked.
        stageObject.StartRoutine(stageObject.SetElementImageFromCaptureCorutine(target, TextureFormat.Rgba32, fileName, elements, kind, proportion));
        return target;
    }

    [Fact]
    public void AnObjectWithoutAPictureShowsTheCaptureAndGetsItsColliderOnlyOnceTheOverlayIsHidden()
    {
        using var log = new LogCapture();
        var target = Capture(Name, Extension.PNG, 2);
        stage.Host.Step(4);

        var path = Path.Combine(elements, Name);
        Assert.True(Picture.TryReadHeader(File.ReadAllBytes(path), out var header, out _));
        // Both sides are divided, so the capture keeps its aspect.
        Assert.Equal((4, 2), (header.Width, header.Height));
        Assert.NotNull(stageObject.elementSpriteRenderer!.Sprite);
        Assert.Null(stageObject.SceneObject.GetComponent<Collider2D>());
        // The picture is written and its target freed at once; only the collider waits for the overlay.
        Assert.True(target.IsReleased);

        overlay.SetActive(false);
        stage.Host.Step(2);

        Assert.NotNull(stageObject.SceneObject.GetComponent<Collider2D>());
        Assert.True(target.IsReleased);
        // The whole list is compared, so the order counts and an extra message with this prefix
        // would fail too.
        Assert.Equal(
        [
            "[ElementInStage] Garland: Starting capture coroutine for 'cap.png' with PNG.",
            "[ElementInStage] Garland: Screenshot saved to " + path + " (GPU path).",
            "[ElementInStage] Garland: Assigned captured sprite from " + path + ".",
            "[ElementInStage] Garland: Capture coroutine completed for 'cap.png'.",
        ], log.Of(LogLevel.Info).Where(m => m.StartsWith("[ElementInStage]", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnObjectThatShowsAPictureKeepsItWhileTheFileIsWritten()
    {
        var shown = MemoryPictureSource.Square("shown", new Rgba32(1, 2, 3, 255));
        stageObject.elementSpriteRenderer!.Sprite = shown;
        // The kind is JPG while the name ends in ".png"; the file is still expected under exactly
        // the name that was passed in.
        var target = Capture(Name, Extension.JPG, 1);
        stage.Host.Step(4);

        Assert.True(File.Exists(Path.Combine(elements, Name)));
        Assert.Same(shown, stageObject.elementSpriteRenderer.Sprite);
        Assert.True(target.IsReleased);
    }

    [Theory]
    // A refused kind or file name writes nothing, adopts nothing and still releases the target.
    [InlineData(Name, Extension.TGA, "Unsupported image format.")]
    [InlineData("../cap.png", Extension.PNG, "[ElementInStage] Garland: The capture file name is not a plain file name; nothing is written.")]
    public void ARefusedCaptureWritesNothingAndStillReleasesItsTarget(string fileName, Extension kind, string error)
    {
        using var log = new LogCapture();
        var target = Capture(fileName, kind, 1);
        stage.Host.Step(4);

        Assert.Empty(Directory.EnumerateFileSystemEntries(elements));
        // "../cap.png" joined to the elements folder resolves to this path one level up, so an
        // empty elements folder alone would not prove that nothing was written.
        Assert.False(File.Exists(Path.Combine(data.Path, "user-elements", "Sprites", Name)));
        Assert.Null(stageObject.elementSpriteRenderer!.Sprite);
        Assert.True(target.IsReleased);
        Assert.Equal([error], log.Of(LogLevel.Error));
        // The completion message is logged for a refusal as well, so it marks the end of the
        // coroutine and not a successful save.
        Assert.Contains("[ElementInStage] Garland: Capture coroutine completed for '" + fileName + "'.", log.Of(LogLevel.Info));
    }
}
