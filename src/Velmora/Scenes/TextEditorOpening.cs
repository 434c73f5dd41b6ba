using System.Collections;
using System.Globalization;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.Engine.Runtime;

namespace Velmora.Scenes;

/// <summary>
/// "--open text:new" (a new project, the text editor on a new text) and "--open text:ID" (the stored text ID placed
/// on a new project and opened as the element actions' edit opens it).
/// </summary>
public static class TextEditorOpening
{
    public const string Prefix = "text:";

    public const string NewText = "new";

    /// <summary>Frames a placed text is given to show its picture before the editor opens on it.</summary>
    public const int PictureFrames = 30;

    public static bool IsTextName(string? name) => name?.StartsWith(Prefix, StringComparison.Ordinal) == true;

    /// <summary>Null when the form can be opened, else the message naming what is wrong; nothing is changed.</summary>
    public static string? Check(string name, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(name);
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

    /// <summary>For a text form, the editor opens the text editor once its project is on the stage.</summary>
    public static void FollowUp(string? name, DecoEditionController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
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
}
