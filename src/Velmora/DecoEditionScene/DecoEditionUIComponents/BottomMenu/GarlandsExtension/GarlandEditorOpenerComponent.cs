using System.Collections;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// Opens the garland editor once the editor has its project on the stage, as the command line asks: on a local
/// garland element as a catalogue pick without category, or on the project's user garlands merging.
/// </summary>
public class GarlandEditorOpenerComponent : Component
{
    /// <summary>The garland element to open as a catalogue pick; none for a merge.</summary>
    public int? garlandElementId;

    protected override void Start() => StartRoutine(OpenWhenLoaded());

    /// <summary>The exit code of an id that names no garland, or a project with fewer than two user garlands.</summary>
    public const int BadId = 2;

    /// <summary>Whether the editor is switched to its palette screen once open.</summary>
    public bool openOnPalettes;

    /// <summary>The project of a merge.</summary>
    public int? mergeProjectId;

    private IEnumerator OpenWhenLoaded()
    {
        yield return new WaitUntil(() => DatabaseManager.isLoaded);
        if (Problem() is { } problem)
        {
            Scenes.OpenedScreenStatus.Of(EngineLoop.Current).Fail(BadId, problem);
            Application.Quit();
            yield break;
        }
        yield return new WaitUntil(() => DecoEditionController.instance is { IsAlive: true } && DecoEditionController.projectLoaded);
        // One frame more, so the stage's own end of loading (which hides the editor) has run.
        yield return null;
        var controller = DecoEditionController.instance!;
        var hub = controller.decoEditionUI?.extensionsComponent;
        if (garlandElementId is { } id)
        {
            hub?.OpenGarlandsExtension(null, null, Element.GetElementById(id), null);
            if (openOnPalettes && hub?.garlandsExtensionComponent is { } editor)
            {
                yield return null;
                yield return new WaitUntil(() => editor.checkAction is not null || !editor.isOpen);
                if (editor.isOpen)
                {
                    editor.OnPressSwitchUIButton(GarlandsExtensionComponent.SELECT_VARIANT_STYLE_UI);
                }
            }
        }
        else if (controller.decoEditionStage is { } stage)
        {
            var garlands = stage.elementInStageComponentsList
                .Where(e => e is { IsAlive: true } && e.associateProjectElement?.element?.group_id == Group.MY_GARLANDS_GROUP)
                .ToList();
            hub?.OpenGarlandsExtension(null, garlands, null, null);
        }
        Destroy(SceneObject);
    }

    private string? Problem()
    {
        if (garlandElementId is { } id)
        {
            return Element.GetElementById(id)?.group_id is Group.GARLANDS_GROUP or Group.MY_GARLANDS_GROUP ? null : Scenes.GarlandEditorOpening.GarlandProblem(id);
        }
        var project = mergeProjectId ?? 0;
        var garlands = ProjectElements.GetAllProjectElements(project).Count(p => p.element?.group_id == Group.MY_GARLANDS_GROUP);
        return Scenes.GarlandEditorOpening.MergeProblem(project, garlands);
    }
}
