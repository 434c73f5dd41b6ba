using System.Collections;
using System.Globalization;
using Velmora.Common.CommonModules;
using Velmora.DecoEditionScene;
using Velmora.Engine.Runtime;

namespace Velmora.Scenes;

/// <summary>What a home notice's button does in the editor: open it, then its catalogue selector or its garland menu.</summary>
public sealed class EditorNoticeActions : IEditorNoticeActions
{
    // The editor opens a new project from home; the waits have no time-out, as the editor always reports its load.
    public IEnumerator OpenEditor()
    {
        MainController.instance?.LoadDecoEditionScene(true);
        yield return new WaitUntil(() => SceneManager.ActiveSceneName == NotificationActionsModule.DECO_EDITION_SCENE_NAME);
        yield return new WaitUntil(() => DecoEditionController.projectLoaded);
    }

    public IEnumerator OpenCatalogueSelector(string search)
    {
        var ui = DecoEditionController.instance?.decoEditionUI;
        if (ui is null)
        {
            yield break;
        }
        ui.OpenBottomMenuCategory(DecoEditionUI.CATALOGUE_SELECTOR);
        if (search.Length == 0 || ui.selectorModalComponent is not { } selector)
        {
            yield break;
        }
        yield return new WaitUntil(() => selector.modalIsLoaded);
        selector.elementsSearcherBarComponent?.Submit(search);
    }

    public void OpenGarlands(string value)
    {
        var ui = DecoEditionController.instance?.decoEditionUI;
        if (ui is null)
        {
            return;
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
}
