using System.Collections;
using System.Globalization;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene;

/// <summary>
/// Opens the catalogue sheet on a category, or the bottom element selector on a group, once the editor has its
/// project on the stage and its category tree loaded; an id that names no category or group is reported instead.
/// The generator target opens the catalogue sheet at its root and the AI element generator in it on <see cref="term"/>,
/// as a generator banner of the search does.
/// </summary>
public class CatalogueOpenerComponent : Component
{
    public enum Target
    {
        Catalogue,
        BottomSelector,
        Generator,
    }

    public Target target;

    public int id;

    /// <summary>The search term the generator opens on.</summary>
    public string term = "";

    /// <summary>Told the message when the id names nothing.</summary>
    public Action<string>? onUnknown;

    protected override void Start() => StartRoutine(OpenWhenReady());

    private IEnumerator OpenWhenReady()
    {
        yield return new WaitUntil(() => DecoEditionController.projectLoaded && DecoEditionController.instance is { IsAlive: true });
        var controller = DecoEditionController.instance!;
        if (controller.categoriesTask is { } categories)
        {
            yield return new WaitUntil(() => categories.IsCompleted);
        }
        if (!IsKnown(id))
        {
            onUnknown?.Invoke("No category or group has the id " + id.ToString(CultureInfo.InvariantCulture) + ".");
            yield break;
        }
        var ui = controller.decoEditionUI;
        if (target == Target.Generator && ui?.selectorModalComponent is { } modal)
        {
            DecoEditionController.elementAddedSource = "category";
            modal.OpenSelectorModal(0, 0, 0, 0);
            yield return new WaitUntil(() => modal.modalIsLoaded);
            modal.OnPressOpenElementGenerator(term);
        }
        else if (target == Target.Catalogue)
        {
            DecoEditionController.elementAddedSource = "category";
            ui?.selectorModalComponent?.OpenSelectorModal(0, 0, 0, id);
        }
        else if (target == Target.BottomSelector && ui is not null)
        {
            ui.currentMenu = DecoEditionUI.BOTTOM_SELECTOR_MENU;
            ui.bottomMenuComponent?.OpenSelectorMenu(id, null);
        }
        Destroy(SceneObject);
    }

    /// <summary>The root, the user's pictures, a category of the loaded tree or a local group.</summary>
    public static bool IsKnown(int id) =>
        id is 0 or 1 || CategoryNames.Find(id) is not null || (id > 0 && RowMapper.Find<Group>(id) is not null);
}
