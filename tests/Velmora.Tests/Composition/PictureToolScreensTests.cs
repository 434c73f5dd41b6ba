/*
 * Opens the editor's picture tools by name on a composed app and checks that each one comes up on
 * the element asked for, or is refused with an exit code. `Prepare` has to run first: it stores a
 * picture and a garland in a temporary folder, and the later launches compose new apps over that
 * same folder. `Opening` performs one such launch and steps the loop until the caller's condition
 * holds. The conditions look the live components up afresh on every poll through `Find`, `Shown`
 * and `EditedId`.
 */
using System.Globalization;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.FeatureIntroductions;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ImageEditor;
using Velmora.Engine.Pictures;
using Velmora.Engine.Runtime;
using Velmora.Scenes;

namespace Velmora.Tests.Composition;

/// <summary>The editor's picture tools as the command line opens them by name, on the composed app.</summary>
public sealed class PictureToolScreensTests
{
    /// <summary>
    /// Inactive objects are included, so finding a component does not mean it is on screen;
    /// conditions combine this with `Shown`. Null simply means not there yet.
    /// </summary>
    private static T? Find<T>()
        where T : Component => SceneObject.FindFirstObjectByType<T>(includeInactive: true);

    /// <summary>
    /// Null, destroyed, or under an inactive parent all count as not shown, so a condition can pass
    /// an optional child without checking it first.
    /// </summary>
    private static bool Shown(Component? component) => component is { IsAlive: true, SceneObject.ActiveInHierarchy: true };

    /// <summary>
    /// A missing link anywhere in the chain gives null, which equals no picture id, so a
    /// half-loaded editor keeps the wait going.
    /// </summary>
    private static int? EditedId(ImageEditorComponent? editor) => editor?.elementInStageComponent?.associateProjectElement?.element?.id;

    /// <summary>A user picture with its file and a user garland, stored in the folder's database.</summary>
    private static (int Picture, int Garland) Prepare(string folder)
    {
        // This app is disposed when the method returns, so only the plain ids go back to the
        // caller; the element objects stay behind.
        using var app = new ComposedApp(folder);
        var picture = Element.CreateCustomElement(".png", Group.MY_ELEMENTS_GROUP);
        // The file name comes from the created element's `image_path`, so the element must exist
        // before its file can be written.
        var file = Path.Combine(folder, "user-elements", "Sprites", "elements", picture.image_path!);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var pixels = new Picture(40, 30);
        pixels.Fill(new Rgba32(200, 40, 60, 255));
        File.WriteAllBytes(file, pixels.EncodePng());
        // No file is written for the garland: the test needs only its id, to see it refused.
        var garland = Element.CreateCustomElement(".png", Group.MY_GARLANDS_GROUP);
        return (picture.id, garland.id);
    }

    /// <summary>
    /// Runs one whole launch and returns its status. Openings that succeed ignore the result,
    /// because reaching the condition is what they check.
    /// </summary>
    private static OpenedScreenStatus Opening(string folder, string name, Func<EngineLoop, bool> up)
    {
        using var host = new HeadlessHost();
        using var app = AppComposition.Compose(host.Loop, new AppOptions(folder)
        {
            Backend = new BackendOptions { LoadSeed = false, PasswordIterations = 1_000 },
        });
        AppScenes.Register(host.Loop);
        PictureToolScreens.Open(host.Loop, name, new BackendPictureSource(app.Backend.Storage));
        host.StepUntilDone(() => up(host.Loop), seconds: 60);
        // This holds for refused openings too: a refusal is reported through the status, not as a
        // host error.
        Assert.Empty(host.Errors);
        // The status is read while the loop is still alive; host and app are disposed on return.
        var status = OpenedScreenStatus.Of(host.Loop);
        host.Loop.RequestQuit();
        return status;
    }

    [Fact]
    public void Each_form_opens_its_tool_on_the_element_and_an_id_it_cannot_show_exits_2_naming_it()
    {
        using var folder = new TempFolder();
        var (picture, garland) = Prepare(folder.Path);
        var id = picture.ToString(CultureInfo.InvariantCulture);

        Opening(folder.Path, PictureToolScreens.ElementActionsPrefix + id, _ =>
            Find<ElementActionsExtendedComponent>() is { } panel && Shown(panel) && Shown(panel.unlockedActionsGO?.Transform.SceneObject.GetComponent<Engine.Ui.RectTransform>())
            && panel.elementInStageComponent?.associateProjectElement?.element?.id == picture && panel.elementInStageComponent.isSelected);
        Opening(folder.Path, PictureToolScreens.PictureEditorPrefix + id, _ =>
            Find<ImageEditorComponent>() is { } editor && Shown(editor) && EditedId(editor) == picture && Shown(editor.bottomMenuOptionsPanelGO?.GetComponent<Engine.Ui.RectTransform>()));
        // The brush lives inside the picture editor, so both the editor and its background
        // component must hold the picture. Checking the editor alone would also accept the plain
        // editor form.
        Opening(folder.Path, PictureToolScreens.PictureBrushPrefix + id, _ =>
            Find<ImageEditorComponent>() is { } editor && EditedId(editor) == picture && Shown(editor.removeBgImageEditorComponent)
            && editor.removeBgImageEditorComponent!.currentElement?.id == picture && Shown(editor.bottomMenuBgEditorGO?.GetComponent<Engine.Ui.RectTransform>()));
        Opening(folder.Path, PictureToolScreens.RemovalIntroduction, _ => Shown(Find<BackgroundRemoverModalComponent>()));

        // A garland is no user picture, and no element has the last id: each exits 2 naming the id.
        foreach (var (refused, named) in new[]
        {
            (PictureToolScreens.PictureEditorPrefix, garland), (PictureToolScreens.PictureBrushPrefix, garland), (PictureToolScreens.ElementActionsPrefix, 987654),
        })
        {
            // Any exit code ends the wait; the assertions below decide whether it is the right
            // one.
            var status = Opening(folder.Path, refused + named.ToString(CultureInfo.InvariantCulture), loop => OpenedScreenStatus.Of(loop).ExitCode is not null);
            Assert.Equal(PictureToolScreens.NoSuchElement, status.ExitCode);
            Assert.Contains(named.ToString(CultureInfo.InvariantCulture), status.Message, StringComparison.Ordinal);
        }
    }
}
