using System.Collections;
using System.Globalization;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Scenes;

/// <summary>
/// The editor's element tools opened by name from the command line, each on a new project with one element
/// placed and selected: "element-actions:ID" (its actions panel), "picture-editor:ID" and "picture-brush:ID" (the
/// picture editor and its brush, for one of the user's pictures) and "removal-intro" (the removal introduction);
/// "my-picture-modal" (the name modal creating a picture) or "my-picture-modal:ID" (renaming one); and "adjust-background"
/// (the background adjust screen on the picture <c>--pick</c> names).
/// </summary>
public static class PictureToolScreens
{
    public const string ElementActionsPrefix = "element-actions:", PictureEditorPrefix = "picture-editor:", PictureBrushPrefix = "picture-brush:";

    public const string RemovalIntroduction = "removal-intro";

    /// <summary>The realistic render's introduction, over the export screen of a new project.</summary>
    public const string RealismIntroduction = "realism-intro";

    /// <summary>The name modal of the user's pictures: alone to create one, with ":ID" to rename a group-82 element.</summary>
    public const string PictureModal = "my-picture-modal", PictureModalPrefix = PictureModal + ":";

    /// <summary>The background adjust screen on the picked picture.</summary>
    public const string AdjustBackground = "adjust-background";

    /// <summary>The exit code of a name whose element cannot be shown.</summary>
    public const int NoSuchElement = 2;

    /// <summary>The forms as the usage lists them.</summary>
    public static IReadOnlyList<string> Forms { get; } = [ElementActionsPrefix + "ID", PictureEditorPrefix + "ID", PictureBrushPrefix + "ID", RemovalIntroduction, RealismIntroduction,
         PictureModal, PictureModalPrefix + "ID", AdjustBackground];

    private enum Tool
    {
        Actions,
        Editor,
        Brush,
        Introduction,
        RealismIntroduction,
        PictureModal,
        AdjustBackground,
    }

    /// <summary>Whether the name asks for one of these tools.</summary>
    public static bool IsToolName(string? name) => Parse(name) is not null;

    private static (Tool Tool, int? ElementId)? Parse(string? name)
    {
        if (name is null)
        {
            return null;
        }
        if (name == RemovalIntroduction)
        {
            return (Tool.Introduction, null);
        }
        if (name == RealismIntroduction)
        {
            return (Tool.RealismIntroduction, null);
        }
        if (name == PictureModal)
        {
            return (Tool.PictureModal, null);
        }
        if (name == AdjustBackground)
        {
            return (Tool.AdjustBackground, null);
        }
        foreach (var (prefix, tool) in new[] { (PictureModalPrefix, Tool.PictureModal), (ElementActionsPrefix, Tool.Actions), (PictureEditorPrefix, Tool.Editor), (PictureBrushPrefix, Tool.Brush) })
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                return (tool, id);
            }
        }
        return null;
    }

    /// <summary>Opens the editor on a new project and, once it is up, the named tool.</summary>
    public static void Open(EngineLoop loop, string name, IStagePictureSource pictures)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var (tool, elementId) = Parse(name) ?? throw new ArgumentException("Not a picture tool name: " + name, nameof(name));
        var opener = new SceneObject("PictureToolOpener");
        SceneObject.DontDestroyOnLoad(opener);
        opener.AddComponent<PictureToolOpenerComponent>(o =>
        {
            o.tool = (int)tool;
            o.elementId = elementId;
        });
        EditorOpening.Open(loop, null, pictures);
    }

    // The export of the new project, then the introduction over its screen.
    private static IEnumerator OpenRealismIntroduction()
    {
        if (DecoEditionModule.instance is not { exportDecoScreenComponent: { } screen } module)
        {
            yield break;
        }
        module.ShareOrDownload();
        yield return new WaitUntil(() => screen.IsOpen);
        yield return null;
        screen.OpenRealismAIFeatureIntroduction();
    }

    /// <summary>Waits for the editor's project, places and selects the element, then opens the tool.</summary>
    public sealed class PictureToolOpenerComponent : Component
    {
        public int tool;

        public int? elementId;

        protected override void Start() => StartRoutine(OpenWhenReady());

        private IEnumerator OpenWhenReady()
        {
            yield return new WaitUntil(() => DecoEditionController.projectLoaded && DecoEditionController.instance is { IsAlive: true });
            var controller = DecoEditionController.instance!;
            var ui = controller.decoEditionUI;
            if ((Tool)tool == Tool.Introduction)
            {
                ui?.backgroundRemoverModalComponent?.Show();
                Destroy(SceneObject);
                yield break;
            }
            if ((Tool)tool == Tool.RealismIntroduction)
            {
                yield return OpenRealismIntroduction();
                Destroy(SceneObject);
                yield break;
            }
            if ((Tool)tool == Tool.AdjustBackground)
            {
                OpenAdjustBackground(ui);
                Destroy(SceneObject);
                yield break;
            }
            var element = elementId is { } id ? Element.GetElementById(id) : null;
            if ((Tool)tool == Tool.PictureModal && (ui?.customElementsModule as CustomElementsModule)?.customElementsModalComponent is { } modal)
            {
                if (elementId is null)
                {
                    modal.OpenCreateElementModal();
                    Destroy(SceneObject);
                    yield break;
                }
                if (element is { group_id: Group.MY_ELEMENTS_GROUP })
                {
                    modal.OpenEditElementModal(element);
                    Destroy(SceneObject);
                    yield break;
                }
            }
            var wantsPicture = (Tool)tool is Tool.Editor or Tool.Brush or Tool.PictureModal;
            if (element is null || (wantsPicture && element.group_id != Group.MY_ELEMENTS_GROUP))
            {
                var kind = wantsPicture ? "user picture (group 82)" : "element";
                OpenedScreenStatus.Of(EngineLoop.Current).Fail(NoSuchElement, $"No {kind} has the local element id {elementId}.");
                Application.Quit();
                yield break;
            }
            var record = controller.AddElementToProject(element);
            var stage = controller.decoEditionStage;
            ElementInStageComponent? Placed() => stage?.elementInStageComponentsList.LastOrDefault(e => e.associateProjectElement?.id == record.id);
            var placed = Placed();
            // Adding leaves a user garland, backdrop or text without its picture file blank; the tool shows it as a
            // stored project holding it would show it once loaded.
            yield return null;
            if (stage is not null && placed is not null)
            {
                yield return stage.BringBackMissingPictureAsLoadDoes(placed);
                placed = Placed();
            }
            yield return new WaitUntil(() => placed is not { IsAlive: true } || placed.elementIsSpawned);
            var panel = ui?.bottomMenuComponent?.elementActionsExtendedComponent;
            if (placed is not null && panel is not null && panel.elementInStageComponent != placed)
            {
                placed.OnSelect();
            }
            if ((Tool)tool != Tool.Actions && panel is not null)
            {
                OpenPictureTool(panel, (Tool)tool == Tool.Brush);
            }
            Destroy(SceneObject);
        }

        // The picker answers with the --pick picture, which goes through the background module to its adjust screen.
        private static void OpenAdjustBackground(DecoEditionUI? ui)
        {
            if (FilePicker.Current is not DesktopFilePicker { PathToPick.Length: > 0 } || ui?.customBackgroundsModule is not CustomBackgroundsModule backgrounds)
            {
                OpenedScreenStatus.Of(EngineLoop.Current).Fail(NoSuchElement, AdjustBackground + " needs --pick FILE: the picture to adjust.");
                Application.Quit();
                return;
            }
            backgrounds.OpenGallery();
        }

        private static void OpenPictureTool(ElementActionsExtendedComponent panel, bool brush)
        {
            if (brush)
            {
                panel.OpenEditImageUI();
                panel.imageEditorComponent?.OpenEditBg();
            }
            else
            {
                panel.OpenEditImageUI();
            }
        }
    }
}
