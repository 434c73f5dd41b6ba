/*
 * Opens a merge of a pack project's garlands in the fully composed app and checks where the result
 * lands on screen. The test composes the app on an empty folder, registers its scenes, asks for
 * the merge and steps until the editor has finished opening. It then compares the garland's
 * projected box with the space the editor reports as free.
 */
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.LoadGarland;
using Velmora.Scenes;

namespace Velmora.Tests.DecoEditionScene.GarlandEditor;

/// <summary>A merge opened as the command line opens it, on a fresh data folder's pack projects, at both phone sizes.</summary>
public sealed class GarlandMergeFramingTests
{
    [Theory]
    [InlineData(1, 2, 540, 960)]
    [InlineData(3, 9, 540, 960)]
    [InlineData(3, 9, 1080, 1920)]
    public void A_merged_garland_stands_whole_in_the_space_above_the_panel(int projectId, int garlands, int width, int height)
    {
        using var folder = new TempFolder();
        // Disposal runs in reverse order of declaration: the app first, then the host, and the
        // folder that holds their data last.
        using var host = new HeadlessHost(width, height);
        // The load draws the pack's garland pictures again, which reads a capture back.
        RenderWorld.Of(host.Loop).Attach(new RecordingRenderBackend());
        using var app = AppComposition.Compose(host.Loop, new AppOptions(folder.Path)
        {
            Backend = new BackendOptions { LoadSeed = false, PasswordIterations = 1_000 },
        });
        AppScenes.Register(host.Loop);

        GarlandEditorOpening.Open(host.Loop, GarlandEditorOpening.MergePrefix + projectId, projectId, new BackendPictureSource(app.Backend.Storage));
        // Editor() answers null until the scene and its controller exist, and checkAction is set
        // only when the opening has ended, so the pattern covers both waits.
        host.StepUntilDone(() => Editor() is { checkAction: not null }, seconds: 120);
        host.Step(10);

        var editor = Editor()!;
        Assert.Equal(garlands, editor.garlandElementInStageComponents.Count);
        var display = editor.garlandPreviewComponent!.garlandElementInStageComponentAlt!;
        var free = editor.FreeSpaceOnScreen()!.Value;
        var box = GarlandsExtensionComponent.ScreenBox(
            Camera.Main!, BalloonSpawner.CalculateBounds(display.SceneObject));
        // Reaching 30% of the free space in one direction is enough, because a long thin garland
        // fills hardly any of the other.
        Assert.True(box.Max.X - box.Min.X > 0.3f * (free.Max.X - free.Min.X) || box.Max.Y - box.Min.Y > 0.3f * (free.Max.Y - free.Min.Y),
            $"the garland {box} is lost in the free space {free}");
        Assert.True(box.Min.X >= free.Min.X && box.Min.Y >= free.Min.Y && box.Max.X <= free.Max.X && box.Max.Y <= free.Max.Y,
            $"the garland {box} runs out of the free space {free}");
        host.Loop.RequestQuit();
    }

    /// <summary>
    /// The static instance can refer to a controller that is no longer alive, hence the IsAlive
    /// test before anything is read through it.
    /// </summary>
    private static GarlandsExtensionComponent? Editor() =>
        DecoEditionController.instance is { IsAlive: true } c ? c.decoEditionUI?.extensionsComponent?.garlandsExtensionComponent : null;
}
