using System.Collections;
using Velmora.Engine.Runtime;

namespace Velmora.Common.CommonModules;

/// <summary>
/// Runs the action of a home notice's button: opens the editor and there the catalogue selector
/// (optionally searching a text) or the garland menu (optionally at a subcategory). Lives on an object
/// kept across scenes, because its routines continue after the scene change they start.
/// </summary>
public sealed class NotificationActionsModule : Component
{
    public const string OPEN_SELECTOR_ELEMENTS_ACTION = "open_selector_elements";
    public const string OPEN_SELECTOR_GARLANDS_ACTION = "open_selector_garlands";
    public const string DECO_EDITION_SCENE_NAME = "DecoEditionScene";

    /// <summary>What the actions do in the editor; the editor's side, handed in by the builder so this shared module names no feature.</summary>
    public IEditorNoticeActions? editor;

    /// <summary>Runs the operation of a notice action id; other ids run nothing.</summary>
    public void RunAction(string? actionId, string? value)
    {
        switch (actionId)
        {
            case OPEN_SELECTOR_ELEMENTS_ACTION:
                OpenSelectorElements(value ?? "");
                break;
            case OPEN_SELECTOR_GARLANDS_ACTION:
                OpenSelectorGarlands(value ?? "");
                break;
        }
    }

    /// <summary>Opens the editor with the catalogue selector; a non-empty value is searched.</summary>
    public void OpenSelectorElements(string value) => StartRoutine(OpenSelectorElementsCorutine(value ?? ""));

    /// <summary>Opens the editor at a garland subcategory, or at the garland menu when the value is not a whole number.</summary>
    public void OpenSelectorGarlands(string value) => StartRoutine(OpenSelectorGarlandsCorutine(value ?? ""));

    private IEnumerator OpenSelectorElementsCorutine(string value)
    {
        var actions = Editor;
        yield return actions.OpenEditor();
        yield return actions.OpenCatalogueSelector(value);
    }

    private IEnumerator OpenSelectorGarlandsCorutine(string value)
    {
        var actions = Editor;
        yield return actions.OpenEditor();
        actions.OpenGarlands(value);
    }

    private IEditorNoticeActions Editor =>
        editor ?? throw new InvalidOperationException("The notice actions were given no editor actions: the app-wide objects' builder hands them in.");
}
