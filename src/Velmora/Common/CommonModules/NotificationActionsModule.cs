using System.Collections;
using System.Globalization;
using Velmora.DecoEditionScene;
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
        yield return OpenEditor();
        var ui = DecoEditionController.instance?.decoEditionUI;
        if (ui is null)
        {
            yield break;
        }
        ui.OpenBottomMenuCategory(DecoEditionUI.CATALOGUE_SELECTOR);
        if (value.Length == 0 || ui.selectorModalComponent is not { } selector)
        {
            yield break;
        }
        yield return new WaitUntil(() => selector.modalIsLoaded);
        selector.elementsSearcherBarComponent?.Submit(value);
    }

    private IEnumerator OpenSelectorGarlandsCorutine(string value)
    {
        yield return OpenEditor();
        var ui = DecoEditionController.instance?.decoEditionUI;
        if (ui is null)
        {
            yield break;
        }
        if (int.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var subcategory))
        {
            ui.OpenGarlandsSubcategory(subcategory);
        }
        else
        {
            ui.OpenBottomMenuCategory(DecoEditionUI.GARLAND_MENU);
        }
    }

    // The editor opens a new project from home; the waits have no time-out, as the editor always reports its load.
    private static IEnumerator OpenEditor()
    {
        MainController.instance?.LoadDecoEditionScene(true);
        yield return new WaitUntil(() => SceneManager.ActiveSceneName == DECO_EDITION_SCENE_NAME);
        yield return new WaitUntil(() => DecoEditionController.projectLoaded);
    }
}
