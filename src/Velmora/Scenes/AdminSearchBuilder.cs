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
        searchRoot.SceneObject.AddComponent<ModalEntrance>(m => m.presenter = searchPresenter);

        var searching = ScreenKit.Overlay(UiFactory.Child(parent, "Searching"));
        searching.SceneObject.AddComponent<Image>(i => i.Color = t.Colors.Scrim with { A = t.Motion.ScrimAlpha });
        var pill = kit.Card(searching.Transform, "Notice", t.Spacing.Medium);
        pill.SetAnchorsAndPivot(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f));
        pill.OffsetMin = new Vector2(t.Spacing.Edge, 0f);
        pill.OffsetMax = new Vector2(-t.Spacing.Edge, 0f);
        ScreenKit.FitHeight(pill);
        pill.SceneObject.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        var spinner = kit.Spinner(pill.Transform);
        spinner.GetComponent<LayoutElement>()!.FlexibleWidth = 0f;
        kit.Text(pill.Transform, "Text", SearchingTextId, t.Type.Body, t.Colors.Ink, TextAlignment.Center);

        var (errorRoot, errorCard, errorPresenter) = kit.ModalFrame(parent, "Creation not found");
        kit.Text(errorCard.Transform, "Title", CreationNotFoundTitleTextId, t.Type.Heading, t.Colors.Ink, TextAlignment.Center);
        kit.Text(errorCard.Transform, "Body", CreationNotFoundBodyTextId, t.Type.Body, t.Colors.Body, TextAlignment.Center);
        var ok = kit.Row(errorCard.Transform, "Buttons", t.Spacing.Medium);
        ok.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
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
        search.OnClick.AddListener(component.SearchForProject);
        foreach (var root in new[] { searchRoot, searching, errorRoot })
        {
            root.SceneObject.SetActive(false);
        }
        return component;
    }
}
