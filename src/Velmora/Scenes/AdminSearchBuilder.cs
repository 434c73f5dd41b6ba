/*
 * Builds three separate overlays under the given parent and ties them together through one
 * RemoteProjectsComponent, which is returned to the caller. The component sits on the search
 * dialog's own root and receives the id field, the opening button and the root of each overlay, so
 * the overlays must exist before it is added. All three roots are hidden at the end.
 */
using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.HomeScene;
using static Velmora.HomeScene.HomeTextIds;

namespace Velmora.Scenes;

/// <summary>The administrators' creation search on the screen kit: the search dialog, the searching notice and the not-found dialog.</summary>
public static class AdminSearchBuilder
{
    public static RemoteProjectsComponent Build(ScreenKit kit, Transform parent, SceneObject openButton)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var t = kit.Theme;
        var (searchRoot, searchCard, searchPresenter) = kit.ModalFrame(parent, "Creation search");
        kit.Text(searchCard.Transform, "Title", SearchCreationTitleTextId, t.Type.Heading, t.Colors.Ink, TextAlignment.Center);
        var field = kit.TextField(searchCard.Transform, "Creation id", CreationIdHintTextId);
        var buttons = kit.EvenRow(searchCard.Transform, "Buttons", t.Spacing.Medium);
        var cancel = kit.SecondaryButton(buttons.Transform, "Cancel", CancelTextId);
        var search = kit.PrimaryButton(buttons.Transform, "Search", SearchTextId);
        // The entrance gets this dialog's own presenter; the not-found dialog below is given its
        // own in the same way.
        searchRoot.SceneObject.AddComponent<ModalEntrance>(m => m.presenter = searchPresenter);

        var searching = kit.BusyOverlay(parent, "Searching", SearchingTextId);

        var (errorRoot, errorCard, errorPresenter) = kit.ModalFrame(parent, "Creation not found");
        kit.Text(errorCard.Transform, "Title", CreationNotFoundTitleTextId, t.Type.Heading, t.Colors.Ink, TextAlignment.Center);
        kit.Text(errorCard.Transform, "Body", CreationNotFoundBodyTextId, t.Type.Body, t.Colors.Body, TextAlignment.Center);
        var ok = kit.Row(errorCard.Transform, "Buttons", t.Spacing.Medium);
        // Relies on the kit's row carrying a HorizontalLayoutGroup; a row without one would fail
        // here.
        ok.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        // Closes only this dialog and leaves the search dialog's state alone.
        kit.PrimaryButton(ok.Transform, "OK", OkTextId, () => errorRoot.SceneObject.SetActive(false));
        errorRoot.SceneObject.AddComponent<ModalEntrance>(m => m.presenter = errorPresenter);

        var component = searchRoot.SceneObject.AddComponent<RemoteProjectsComponent>(r =>
        {
            r.idInput = field;
            r.openSearchProjectButtonGO = openButton;
            r.searchForRemoteProjectModalGO = searchRoot.SceneObject;
            r.searchingTextPanelGO = searching.SceneObject;
            r.errorModalGO = errorRoot.SceneObject;
        });
        cancel.OnClick.AddListener(() => searchRoot.SceneObject.SetActive(false));
        // Attached here and not where the button is made, since the handler belongs to the
        // component created just above.
        search.OnClick.AddListener(component.SearchForProject);
        foreach (var root in new[] { searchRoot, searching, errorRoot })
        {
            root.SceneObject.SetActive(false);
        }
        return component;
    }
}
