using System.Collections;
using System.Globalization;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Runtime;

namespace Velmora.Scenes;

/// <summary>
/// "--open text:new" (a new project, the text editor on a new text), "--open text:ID" (the stored text ID placed
/// on a new project and opened as the element actions' edit opens it) and "--open swap-strip:ID" (project ID with
/// the swap strip of its first garland that has sub-elements), "--open export:ID" (project ID's export screen on a
/// fresh snapshot) and "--open colourable:ID" (a new project with the colourable editor opened on element ID's
/// configuration, as its catalogue tile opens it).
/// </summary>
public static class EditorToolOpening
{
    public const string Prefix = "text:";

    public const string StripPrefix = "swap-strip:";

    public const string ExportPrefix = "export:";

    public const string ColorablePrefix = "colourable:";

    public const string BackdropPrefix = "backdrop:";

    public const string NewText = "new";

    /// <summary>Frames a placed text is given to show its picture before the editor opens on it.</summary>
    public const int PictureFrames = 30;

    public static bool IsTextName(string? name) => name?.StartsWith(Prefix, StringComparison.Ordinal) == true || IsStripName(name) || IsExportName(name)
        || IsColorableName(name) || IsBackdropName(name);

    public static bool IsBackdropName(string? name) => name?.StartsWith(BackdropPrefix, StringComparison.Ordinal) == true;

    public static bool IsColorableName(string? name) => name?.StartsWith(ColorablePrefix, StringComparison.Ordinal) == true;

    public static bool IsStripName(string? name) => name?.StartsWith(StripPrefix, StringComparison.Ordinal) == true;

    public static bool IsExportName(string? name) => name?.StartsWith(ExportPrefix, StringComparison.Ordinal) == true;

    /// <summary>The project a strip or export form opens; none for the other forms.</summary>
    public static int? StripProject(string? name) =>
        ProjectPrefix(name) is { } prefix && int.TryParse(name![prefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;

    private static string? ProjectPrefix(string? name) => IsStripName(name) ? StripPrefix : IsExportName(name) ? ExportPrefix : null;

    /// <summary>Null when the form can be opened, else the message naming what is wrong; nothing is changed.</summary>
    public static string? Check(string name, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (ProjectPrefix(name) is { } prefix)
        {
            return StripProject(name) is { } project
                ? EditorOpening.CheckStoredProject(dataFolder, project)
                : $"Unknown project: {name[prefix.Length..]}. Use {prefix}ID.";
        }
        if (IsColorableName(name))
        {
            return CheckElement(name[ColorablePrefix.Length..], ColorablePrefix, "colourable element", dataFolder, StoredProjects.ColorableExists, NoColorable);
        }
        if (IsBackdropName(name))
        {
            return CheckElement(name[BackdropPrefix.Length..], BackdropPrefix, "backdrop", dataFolder, StoredProjects.BackdropExists, NoBackdrop);
        }
        var target = name[Prefix.Length..];
        if (target == NewText)
        {
            return null;
        }
        if (!int.TryParse(target, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            return $"Unknown text: {target}. Use {Prefix}ID or {Prefix}{NewText}.";
        }
        return StoredProjects.TextExists(Path.Combine(dataFolder, DatabaseManager.DatabaseFileName), id) ? null : $"No text element has the id {id}.";
    }

    // A fresh folder gets its database on the way into the editor, whose opening checks the id once it is there.
    private static string? CheckElement(string id, string prefix, string kind, string dataFolder, Func<string, int, bool> exists, Func<int, string> none)
    {
        if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var elementId))
        {
            return $"Unknown {kind}: {id}. Use {prefix}ID.";
        }
        var database = Path.Combine(dataFolder, DatabaseManager.DatabaseFileName);
        return !File.Exists(database) || exists(database, elementId) ? null : none(elementId);
    }

    private static string NoColorable(int id) => $"No colourable element has the id {id}.";

    private static string NoBackdrop(int id) => $"No backdrop (group 105) has the id {id}.";

    /// <summary>For a text form, the editor opens the text editor once its project is on the stage.</summary>
    public static void FollowUp(string? name, DecoEditionController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (IsStripName(name))
        {
            controller.SceneObject.AddComponent<StripOpeningComponent>();
            return;
        }
        if (IsExportName(name))
        {
            controller.SceneObject.AddComponent<ExportOpeningComponent>();
            return;
        }
        if (IsColorableName(name))
        {
            var colorable = int.Parse(name![ColorablePrefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture);
            controller.SceneObject.AddComponent<ColorableOpeningComponent>(c => c.elementId = colorable);
            return;
        }
        if (IsBackdropName(name))
        {
            var backdrop = int.Parse(name![BackdropPrefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture);
            controller.SceneObject.AddComponent<BackdropOpeningComponent>(c => c.elementId = backdrop);
            return;
        }
        if (!IsTextName(name))
        {
            return;
        }
        var target = name![Prefix.Length..];
        int? textId = target == NewText ? null : int.Parse(target, NumberStyles.None, CultureInfo.InvariantCulture);
        controller.SceneObject.AddComponent<TextOpeningComponent>(c => c.textId = textId);
    }

    /// <summary>Waits for the loaded project, then opens the text editor (placing the stored text first).</summary>
    private sealed class TextOpeningComponent : Component
    {
        public int? textId;

        protected override void Start() => StartRoutine(OpenWhenLoaded());

        private IEnumerator OpenWhenLoaded()
        {
            yield return new WaitUntil(() => DecoEditionController.projectLoaded);
            yield return null;
            if (DecoEditionController.instance is not { decoEditionUI: { } ui } controller)
            {
                yield break;
            }
            if (textId is not { } id)
            {
                ui.OpenBottomMenuCategory(DecoEditionUI.TEXT_EDITOR);
                yield break;
            }
            if (Element.GetElementById(id) is not { } element)
            {
                yield break;
            }
            var placed = controller.AddElementToProject(element);
            DecoEditionScene.DecoEditionStageComponents.ElementInStageComponent? stageObject = null;
            yield return new WaitUntil(() => (stageObject = controller.decoEditionStage?.GetElementInStage(placed.id)) is not null);
            // Its picture, when it has one on the device, shows within a few frames.
            for (var frame = 0; frame < PictureFrames && stageObject is { elementSpriteRenderer.Sprite: null }; frame++)
            {
                yield return null;
            }
            ui.OpenTextsExtension(stageObject);
        }
    }

    /// <summary>Waits for the loaded project and its pictures, then presses the top bar's export.</summary>
    private sealed class ExportOpeningComponent : Component
    {
        protected override void Start() => StartRoutine(OpenWhenLoaded());

        private IEnumerator OpenWhenLoaded()
        {
            yield return new WaitUntil(() => DecoEditionController.projectLoaded);
            for (var frame = 0; frame < PictureFrames; frame++)
            {
                yield return null;
            }
            var module = DecoEditionScene.DecoEditionModules.DecoEditionModule.instance;
            module?.ShareOrDownload();
            // A project with stored renders opens on them, so the render view can be seen without a picture service.
            yield return new WaitUntil(() => module?.exportDecoScreenComponent is not { IsOpen: false });
            yield return null;
            module?.exportDecoScreenComponent?.ShowPreviousRenders();
        }
    }

    /// <summary>An opening that runs a frame after the project is on the stage.</summary>
    private abstract class OpeningWhenLoaded : Component
    {
        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            yield return new WaitUntil(() => DecoEditionController.projectLoaded);
            yield return null;
            yield return Open();
        }

        protected abstract IEnumerator Open();
    }

    /// <summary>Waits for the loaded project, then opens the colourable editor on the element's configuration.</summary>
    private sealed class ColorableOpeningComponent : OpeningWhenLoaded
    {
        public int elementId;

        protected override IEnumerator Open()
        {
            if (DecoEditionController.instance is not { decoEditionUI.extensionsComponent: { } hub })
            {
                yield break;
            }
            var element = Element.GetElementById(elementId);
            var attribute = element is null ? null : ElementAttribute.GetAllElementAttributes(element.id).FirstOrDefault(a => a.type == ElementAttribute.COLORABLE_JSON_ATTRIBUTES);
            if (element is null || attribute?.value is not { } json)
            {
                OpenedScreenStatus.Of(EngineLoop.Current).Fail(2, NoColorable(elementId));
                Application.Quit();
                yield break;
            }
            hub.OpenElementsExtension(DecoEditionStage.ParseColorable(json), null, element);
        }
    }

    /// <summary>Waits for the loaded project, places the backdrop and opens the backdrop editor on it as the edit action does.</summary>
    private sealed class BackdropOpeningComponent : OpeningWhenLoaded
    {
        public int elementId;

        protected override IEnumerator Open()
        {
            if (DecoEditionController.instance is not { decoEditionUI.bottomMenuComponent: { } menu } controller)
            {
                yield break;
            }
            if (Element.GetElementById(elementId) is not { group_id: Group.MY_BACKDROPS_GROUP } element)
            {
                OpenedScreenStatus.Of(EngineLoop.Current).Fail(2, NoBackdrop(elementId));
                Application.Quit();
                yield break;
            }
            var placed = controller.AddElementToProject(element);
            DecoEditionScene.DecoEditionStageComponents.ElementInStageComponent? stageObject = null;
            yield return new WaitUntil(() => (stageObject = controller.decoEditionStage?.GetElementInStage(placed.id)) is not null);
            for (var frame = 0; frame < PictureFrames && stageObject is { elementSpriteRenderer.Sprite: null }; frame++)
            {
                yield return null;
            }
            menu.OpenBackdropsExtension(stageObject!);
        }
    }

    /// <summary>Waits for the loaded project, then slides up the swap strip of its first garland with sub-elements.</summary>
    private sealed class StripOpeningComponent : Component
    {
        public const string NoGarlandWarning = "[swap-strip] The project has no garland with sub-elements; the strip shows the first garland.";

        protected override void Start() => StartRoutine(OpenWhenLoaded());

        private IEnumerator OpenWhenLoaded()
        {
            // The editor's load does not attach stored sub-element rows, and its first save deletes them: they are
            // read as soon as the placed elements are in memory, whose records then carry them through the save.
            var controllerNow = DecoEditionController.instance;
            yield return new WaitUntil(() => controllerNow is not { IsAlive: true } || controllerNow.projectElementsList.Count > 0);
            if (controllerNow is { IsAlive: true } && MainController.instance?.inEditionProject is { } project)
            {
                var stored = ProjectSubElements.GetAllProjectSubElements(project.id);
                foreach (var entry in controllerNow.projectElementsList.Where(p => p.projectSubElements is not { Count: > 0 }))
                {
                    var rows = stored.Where(r => r.parent_element_id == entry.id).OrderBy(r => r.order_index).ToList();
                    if (rows.Count > 0)
                    {
                        foreach (var row in rows)
                        {
                            row.element = Element.GetElementById(row.sub_element_id);
                        }
                        entry.projectSubElements = rows;
                    }
                }
            }
            yield return new WaitUntil(() => DecoEditionController.projectLoaded);
            yield return null;
            if (DecoEditionController.instance is not { decoEditionUI.bottomMenuComponent: { } menu } controller)
            {
                yield break;
            }
            var placed = controller.projectElementsList.FirstOrDefault(p => p.projectSubElements is { Count: > 0 });
            if (placed is null)
            {
                Engine.Device.Log.Warning(NoGarlandWarning);
                placed = controller.projectElementsList.FirstOrDefault(p => p.element?.category_id == Category.GARLANDS_CATEGORY)
                    ?? controller.projectElementsList.FirstOrDefault();
            }
            if (placed is not null)
            {
                // As the garland's change action does: the bottom menu slides the strip up in its slot and fills it.
                menu.OpenSelectorMenu(SelectorCatalogue.GARLANDS, placed);
            }
        }
    }
}
