using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Scenes;

/// <summary>
/// The editor's bottom menu on the screen kit: the bar holding the category bar (the catalogue's entries) and, in its
/// place in every other mode, the selected-category bar (close control, title, the modes' confirm controls); and
/// above the bar a clipped slot of the bottom panels' height where the bottom element selector, the sub-element strip
/// and the element actions panel slide up from below.
/// </summary>
public static class BottomMenuBuilder
{
    /// <summary>The parts the other builders hand on.</summary>
    public sealed record Pieces(SceneObject Menu, BottomMenuComponent Component, RectTransform PanelSlot);

    public static Pieces Build(ScreenKit kit, Transform parent, BackgroundInStageComponent background, IStagePictureSource pictures, ObjectPooling pooling,
        IGarlandBalloonLists? balloons = null)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(pooling);
        var theme = kit.Theme;
        var bar = UiFactory.Child(parent, "BottomMenu");
        ScreenKit.Fixed(bar, height: theme.Sizes.TabBar);
        kit.Surface(bar, theme.Colors.Surface, 0f);
        BottomMenuComponent? menu = null;

        // The slot sits on the bar's top edge; what is below its bottom (a hidden panel) is clipped away.
        var slot = UiFactory.Child(bar.Transform, "Panels");
        slot.SetAnchorsAndPivot(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0f));
        slot.SizeDelta = new Vector2(0f, theme.Sizes.BottomPanel);
        slot.AnchoredPosition = Vector2.Zero;
        slot.SceneObject.AddComponent<RectMask>();

        var selectorPanel = Panel(kit, slot, "BottomElementsSelector");
        var strip = kit.ScrollRow(selectorPanel.Transform, "Strip", theme.Sizes.BottomPanel, theme.Spacing.Tight);
        var stripRect = strip.GetComponent<RectTransform>()!;
        stripRect.Stretch();
        if (strip.Content!.SceneObject.GetComponent<HorizontalLayoutGroup>() is { } row)
        {
            row.Padding = ScreenKit.Inset(theme.Spacing.Small, theme.Spacing.Tight);
            row.ChildForceExpandHeight = false;
        }
        var skeleton = kit.Skeleton(selectorPanel.Transform, "Skeleton", theme.Sizes.BottomPanel - 2f * theme.Spacing.Tight);
        ScreenKit.Overlay(skeleton.SceneObject.GetComponent<RectTransform>()!);
        skeleton.SceneObject.SetActive(false);
        var grid = strip.Content.SceneObject.AddComponent<ElementsSelectorMenuComponent>(g =>
        {
            g.elementsSelectorScrollRect = strip;
            g.elementsInSelectorParentRT = strip.Content;
            g.loadingSkeleton = skeleton.SceneObject;
            g.selectorLocation = SelectorLocation.BottomElementsSelector;
            g.objectPooling = pooling;
            g.garlandBalloonLists = balloons ?? IGarlandBalloonLists.None;
            g.addCustomBackgroundButtonTemplate = (under, onTap) =>
            {
                var add = kit.IconButton(under, "AddCustomBackground", "plus", onTap);
                ScreenKit.Fixed(add.SceneObject.GetComponent<RectTransform>()!, theme.Sizes.BottomPanel - 2f * theme.Spacing.Tight, theme.Sizes.BottomPanel - 2f * theme.Spacing.Tight);
                return add.SceneObject;
            };
        });
        selectorPanel.SceneObject.SetActive(false);

        var stripPanel = Panel(kit, slot, "SubElementToChangeSelector");
        var subElements = SubElementStripBuilder.Build(kit, stripPanel.Transform, pictures);
        stripPanel.SceneObject.SetActive(false);

        var actionsPanel = Panel(kit, slot, "ElementActions");
        var actionsPieces = ElementActionsBuilder.Build(kit, actionsPanel.Transform, background);
        // In the slot the actions fill the panel, their strip centred in its height.
        actionsPieces.Root.Stretch();
        var actions = actionsPieces.Panel;
        actionsPanel.SceneObject.SetActive(false);

        var categories = SelectorModalBuilder.BottomEntries(kit, bar.Transform, () => DecoEditionController.instance?.decoEditionUI);
        categories.Stretch();

        var selected = kit.Row(bar.Transform, "CategorieSelected", theme.Spacing.Small, ScreenKit.Inset(theme.Spacing.Large, theme.Spacing.Small));
        selected.Stretch();
        var close = kit.IconButton(selected.Transform, "Close", "x", () => menu?.CloseButtonAction());
        var title = kit.Literal(selected.Transform, "Title", "", theme.Type.Subtitle, theme.Colors.Ink, TextAlignment.Center);
        title.RaycastTarget = false;
        ScreenKit.Fill(title.RectTransform, height: false);
        var check = kit.IconButton(selected.Transform, "Check", "check", () => menu?.CheckButtonAction());
        var checkBackdrops = kit.IconButton(selected.Transform, "CheckBackdrops", "check", () => menu?.CheckMamparasButtonAction());
        var checkTexts = kit.IconButton(selected.Transform, "CheckTexts", "check", () => menu?.CheckTextsButtonAction());
        var checkElements = kit.IconButton(selected.Transform, "CheckElements", "check", () => menu?.CheckElementsButtonAction());
        // The adjust screen and zoom mode handle these two clicks themselves.
        var checkBackground = kit.IconButton(selected.Transform, "CheckSaveCustomBackground", "check");
        var checkZoom = kit.IconButton(selected.Transform, "CheckZoomMode", "check");
        foreach (var button in new Button[] { close, check, checkBackdrops, checkTexts, checkElements, checkBackground, checkZoom })
        {
            button.SceneObject.SetActive(false);
        }
        selected.SceneObject.SetActive(false);

        var cover = ScreenKit.Overlay(UiFactory.Child(bar.Transform, "CoverQuotationPanel"));
        cover.SceneObject.AddComponent<Image>(i => i.Color = theme.Colors.Surface with { A = 0.85f });
        cover.SceneObject.SetActive(false);
        // Under the selected-category bar: the adjust mode's title and save confirm stay clear and tappable.
        cover.Transform.SiblingIndex = selected.Transform.SiblingIndex;

        menu = bar.SceneObject.AddComponent<BottomMenuComponent>(m =>
        {
            m.elementsSelectorMenuComponent = grid;
            m.subElementToChangeSelectorComponent = subElements;
            m.elementActionsExtendedComponent = actions;
            m.bottomMenuText = title;
            m.categoriesSectionGO = categories.SceneObject;
            m.categorieSelectedGO = selected.SceneObject;
            m.coverQuotationPanelGO = cover.SceneObject;
            m.checkButton = check;
            m.checkMamparasButton = checkBackdrops;
            m.checkTextsButton = checkTexts;
            m.checkElementsButton = checkElements;
            m.checkSaveCustomBackgroundButton = checkBackground;
            m.checkZoomModeButton = checkZoom;
            m.closeButton = close;
            m.selectorPanelRT = selectorPanel;
            m.subElementPanelRT = stripPanel;
            m.elementActionsPanelRT = actionsPanel;
        });
        return new Pieces(bar.SceneObject, menu, slot);
    }

    /// <summary>A panel of the slot, resting hidden below the slot's bottom edge.</summary>
    private static RectTransform Panel(ScreenKit kit, RectTransform slot, string name)
    {
        var panel = UiFactory.Child(slot.Transform, name);
        panel.Stretch();
        panel.AnchoredPosition = new Vector2(0f, BottomMenuComponent.ClosedY);
        kit.Surface(panel, kit.Theme.Colors.Surface, 0f);
        return panel;
    }
}
