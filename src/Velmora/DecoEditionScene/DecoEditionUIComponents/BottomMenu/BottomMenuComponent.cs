using System.Collections;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>
/// The editor's bottom bar and the switch between its modes: at rest the category bar, in every other mode the
/// selected-category bar with the mode's own title and buttons. Four panels slide up out of the bottom edge and
/// back (the bottom element selector, the sub-element strip, the element actions and the multi-selection's
/// actions); a slide first kills that panel's running tweens without completing them, so the newer call wins.
/// </summary>
public class BottomMenuComponent : Component
{
    /// <summary>Where a hidden panel rests, below the bottom edge.</summary>
    public const float ClosedY = -165f;

    /// <summary>Seconds a panel slide takes.</summary>
    public const float SlideSeconds = 0.1f;

    /// <summary>The title of zoom mode and of the custom-background adjust mode.</summary>
    public const int ZoomModeTextId = 379, AdjustCustomBackgroundTextId = 245;

    /// <summary>The local lists the selector shows for the texts and garlands categories.</summary>
    private static int MapSelectorGroup(int groupId) => groupId switch
    {
        FirebaseCategory.TEXTS_CATEGORY => -FirebaseCategory.TEXTS_CATEGORY,
        FirebaseCategory.GARLANDS_CATEGORY => -FirebaseCategory.GARLANDS_CATEGORY,
        _ => groupId,
    };

    public ElementsSelectorMenuComponent? elementsSelectorMenuComponent;

    public SubElementToChangeSelectorComponent? subElementToChangeSelectorComponent;

    public ElementActionsExtendedComponent? elementActionsExtendedComponent;

    /// <summary>May be absent; its open and close callbacks are wired to the slides when present.</summary>
    public GroupOfElementsActionsExtendedComponent? groupOfElementsActionsExtendedComponent;

    public BackdropsExtensionComponent? backdropsExtensionComponent;

    public TextsExtensionComponent? textsExtensionComponent;

    /// <summary>The title of the selected-category bar.</summary>
    public TextLabel? bottomMenuText;

    /// <summary>The category bar and the selected-category bar (title and buttons).</summary>
    public SceneObject? categoriesSectionGO, categorieSelectedGO;

    /// <summary>The quotation cover panel, shown only while a custom background is being adjusted.</summary>
    public SceneObject? coverQuotationPanelGO;

    public Button? checkButton, checkMamparasButton, checkTextsButton, checkElementsButton, checkSaveCustomBackgroundButton, checkZoomModeButton, closeButton;

    /// <summary>The placed element whose sub-elements the strip shows.</summary>
    public ProjectElements? projectElementInEdition;

    public Action? onCallChangeCheckButtonAction, onCallChangeCheckMamparasButtonAction, onCallChangeCheckTextsButtonAction,
        onCallChangeCheckElementsButtonAction, onCallChangeCloseButtonAction;

    /// <summary>The element the backdrop editor was last opened for from the bar, none before.</summary>
    public Element? openedBackdropShape { get; private set; }

    /// <summary>The placed backdrop the backdrop editor was last opened on, none before.</summary>
    public ElementInStageComponent? openedBackdropElement { get; private set; }

    private RectTransform? SelectorRect => RectOf(elementsSelectorMenuComponent?.elementsSelectorScrollRect?.SceneObject.Transform.Parent?.SceneObject ?? elementsSelectorMenuComponent?.SceneObject);

    /// <summary>The sliding panel of each tool: the object the builder slides, its own rectangle else.</summary>
    public RectTransform? selectorPanelRT, subElementPanelRT, elementActionsPanelRT, groupActionsPanelRT;

    private RectTransform? Selector => selectorPanelRT ?? SelectorRect;

    private RectTransform? Strip => subElementPanelRT ?? RectOf(subElementToChangeSelectorComponent?.SceneObject);

    private RectTransform? Actions => elementActionsPanelRT ?? RectOf(elementActionsExtendedComponent?.SceneObject);

    private RectTransform? GroupActions => groupActionsPanelRT ?? RectOf(groupOfElementsActionsExtendedComponent?.SceneObject);

    private static RectTransform? RectOf(SceneObject? o) => o is { IsAlive: true } ? o.GetComponent<RectTransform>() : null;

    protected override void Awake()
    {
        if (groupOfElementsActionsExtendedComponent is { } group)
        {
            WireGroupPanel(group);
        }
    }

    /// <summary>Takes the multi-selection's panel and makes the slides its open and close callbacks.</summary>
    public void SetUpGroupOfElementsActionsMenu(GroupOfElementsActionsExtendedComponent panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        groupOfElementsActionsExtendedComponent = panel;
        WireGroupPanel(panel);
    }

    private void WireGroupPanel(GroupOfElementsActionsExtendedComponent panel)
    {
        panel.setOnCallOpenMenuCallback(OpenGroupElemenstActionsExtendedMenu);
        panel.setOnCallCloseMenuCallback(CloseGroupElemenstActionsExtendedMenu);
    }

    // ---- The bottom selector and the sub-element strip ---------------------------------------------

    /// <summary>Opens the bottom element selector on a category, or the sub-element strip of the given element.</summary>
    public void OpenSelectorMenu(int groupId, ProjectElements? projectElementWithSubElements)
    {
        Bars(category: false);
        onCallChangeCheckButtonAction = CloseSelectorMenuWithoutParameters;
        Kill(Selector);
        StartRoutine(OpenSelectorMenuCorutine(groupId, projectElementWithSubElements));
        Show(checkMamparasButton, false);
        Show(checkElementsButton, false);
        Show(checkZoomModeButton, false);
        Show(checkSaveCustomBackgroundButton, false);
        Show(checkButton, true);
    }

    /// <summary>Waits for the actions panel to leave, titles the bar and slides the selector (or the strip) up.</summary>
    public IEnumerator OpenSelectorMenuCorutine(int groupId, ProjectElements? projectElementWithSubElements)
    {
        if (elementActionsExtendedComponent is { IsAlive: true, SceneObject.ActiveInHierarchy: true })
        {
            CloseElementActionsExtendedMenu();
            yield return new WaitForSeconds(SlideSeconds);
        }
        else
        {
            yield return null;
        }
        if (CategoryNames.Find(groupId) is { } category && TitleAt(category.title) is { } title)
        {
            ChangeBottomMenuText(title);
        }
        if (projectElementWithSubElements is not null)
        {
            projectElementInEdition = projectElementWithSubElements;
            if (Selector is { SceneObject.ActiveInHierarchy: true })
            {
                CloseSelectorMenu(true);
                yield break;
            }
            var language = (MultilanguageManager.instance?.LANG ?? MultilanguageManager.ENG) + 1;
            var elementId = projectElementWithSubElements.element?.id ?? projectElementWithSubElements.element_id ?? 0;
            ChangeBottomMenuText(TranslatedTexts.GetTranslatedText("elements", "title", language, elementId) ?? "");
            SlideUp(Strip);
            subElementToChangeSelectorComponent?.Init(projectElementInEdition);
            yield break;
        }
        if (elementsSelectorMenuComponent?.elementsSelectorScrollRect is { } scroll)
        {
            scroll.StopMovement();
            scroll.HorizontalNormalizedPosition = 0f;
        }
        if (Selector is { } selector)
        {
            selector.SceneObject.SetActive(true);
            SlideUp(selector);
        }
        elementsSelectorMenuComponent?.ReloadElementsInSelector(MapSelectorGroup(groupId), -1);
    }

    /// <summary>The check button's target while the selector or the strip is shown.</summary>
    public void CloseSelectorMenuWithoutParameters() => CloseSelectorMenu(false);

    /// <summary>Closes the selector (and with the flag brings the strip up after it), or closes the strip.</summary>
    public void CloseSelectorMenu(bool openSubElementToChangeSelector)
    {
        if (!openSubElementToChangeSelector)
        {
            categorieSelectedGO?.SetActive(false);
        }
        var selector = Selector;
        Kill(selector);
        if (openSubElementToChangeSelector || projectElementInEdition is null)
        {
            SlideDown(selector, () =>
            {
                elementsSelectorMenuComponent?.DeleteElementsInSelector();
                selector?.SceneObject.SetActive(false);
                if (openSubElementToChangeSelector && projectElementInEdition is { } edited)
                {
                    SlideUp(Strip);
                    subElementToChangeSelectorComponent?.Init(edited);
                }
            });
        }
        else
        {
            projectElementInEdition = null;
            var strip = Strip;
            Kill(strip);
            SlideDown(strip, () => subElementToChangeSelectorComponent?.Deactivate());
        }
        if (!openSubElementToChangeSelector)
        {
            categoriesSectionGO?.SetActive(true);
        }
    }

    // ---- The tools that open in the bar ------------------------------------------------------------

    /// <summary>Backdrop mode on a placed backdrop.</summary>
    public void OpenBackdropsExtension(ElementInStageComponent backdropElementInStageComponent)
    {
        openedBackdropElement = backdropElementInStageComponent;
        openedBackdropShape = null;
        BackdropMode();
    }

    /// <summary>Backdrop mode for a new backdrop of a catalogue shape.</summary>
    public void OpenBackdropsExtensionFromBottomMenu(Element element)
    {
        openedBackdropShape = element;
        openedBackdropElement = null;
        BackdropMode();
    }

    private void BackdropMode()
    {
        Bars(category: false);
        backdropsExtensionComponent?.OpenBackdropsExtension(openedBackdropElement, openedBackdropShape);
        Buttons(check: false, mamparas: true, texts: false, saveBackground: false, zoom: false);
    }

    /// <summary>Text mode on a stage text, or for a new text with none.</summary>
    public void OpenTextsExtension(ElementInStageComponent? textElementInStageComponent)
    {
        Bars(category: false);
        Buttons(check: false, mamparas: false, texts: true, saveBackground: false, zoom: false);
        if (textsExtensionComponent is { isOpen: false } texts)
        {
            texts.OpenTextsExtension(textElementInStageComponent);
        }
    }

    public void CloseBackdropsExtension() => CloseExtension();

    public void CloseGarlandsExtension() => CloseExtension();

    public void CloseTextsExtension() => CloseExtension();

    public void CloseElementsExtension() => CloseExtension();

    private void CloseExtension()
    {
        Bars(category: true);
        Show(closeButton, false);
    }

    /// <summary>Zoom mode borrows the selected-category bar: its confirm, the close button and text 379.</summary>
    public void OpenZoomModeMenu()
    {
        Bars(category: false);
        Show(checkButton, false);
        Show(checkMamparasButton, false);
        Show(checkElementsButton, false);
        Show(checkZoomModeButton, true);
        ChangeBottomMenuText(UiName(ZoomModeTextId));
        EnableCloseButton(true);
    }

    public void CloseZoomModeMenu()
    {
        Bars(category: true);
        Show(checkSaveCustomBackgroundButton, false);
        Show(checkZoomModeButton, false);
        Show(closeButton, false);
        coverQuotationPanelGO?.SetActive(false);
    }

    /// <summary>The custom-background adjust mode: its save confirm, the cover panel and text 245.</summary>
    public void OpenAdjustCustomBackgroundMenu()
    {
        Bars(category: false);
        Show(checkButton, false);
        Show(checkMamparasButton, false);
        Show(checkElementsButton, false);
        Show(checkSaveCustomBackgroundButton, true);
        Show(checkZoomModeButton, false);
        ChangeBottomMenuText(UiName(AdjustCustomBackgroundTextId));
        coverQuotationPanelGO?.SetActive(true);
    }

    public void CloseAdjustCustomBackgroundMenu()
    {
        Bars(category: true);
        Show(closeButton, false);
        coverQuotationPanelGO?.SetActive(false);
    }

    // ---- The actions panels ------------------------------------------------------------------------

    /// <summary>Both bottom selectors jump down at once, then the element actions panel slides up.</summary>
    public void OpenElementActionsExtendedMenu() => OpenActionsPanel(group: false);

    /// <summary>The same for the multi-selection's actions panel.</summary>
    public void OpenGroupElemenstActionsExtendedMenu() => OpenActionsPanel(group: true);

    private void OpenActionsPanel(bool group)
    {
        var selector = Selector;
        var strip = Strip;
        var panelRect = group ? GroupActions : Actions;
        Kill(selector);
        Kill(strip);
        Kill(Actions);
        if (group)
        {
            Kill(GroupActions);
        }
        Bars(category: true);
        if (strip is { SceneObject.ActiveInHierarchy: true })
        {
            Move(strip, ClosedPosition(strip), 0f, () =>
            {
                subElementToChangeSelectorComponent?.Deactivate();
                projectElementInEdition = null;
            });
        }
        if (selector is { SceneObject.ActiveInHierarchy: true })
        {
            Move(selector, ClosedPosition(selector), 0f, () =>
            {
                elementsSelectorMenuComponent?.DeleteElementsInSelector();
                selector.SceneObject.SetActive(false);
            });
        }
        var scroll = group ? groupOfElementsActionsExtendedComponent?.scrollRect : elementActionsExtendedComponent?.scrollRect;
        if (scroll is not null)
        {
            scroll.StopMovement();
            var vertical = elementsSelectorMenuComponent?.elementsSelectorScrollRect?.VerticalNormalizedPosition ?? scroll.VerticalNormalizedPosition;
            scroll.NormalizedPosition = new System.Numerics.Vector2(0f, vertical);
        }
        if (panelRect is { SceneObject.ActiveInHierarchy: false } hidden)
        {
            // A hidden panel rises from below the edge, not from where it was last shown.
            hidden.AnchoredPosition = hidden.AnchoredPosition with { Y = ClosedPosition(hidden) };
        }
        if (group)
        {
            groupOfElementsActionsExtendedComponent?.SceneObject.SetActive(true);
        }
        else if (elementActionsExtendedComponent is { } panel)
        {
            panel.SceneObject.SetActive(true);
            panel.isOpen = true;
        }
        panelRect?.SceneObject.SetActive(true);
        if (scroll?.Content is { } content)
        {
            content.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
        SlideUp(panelRect);
    }

    /// <summary>Marks the panel closed and slides it down; it stays active below the edge.</summary>
    public void CloseElementActionsExtendedMenu()
    {
        if (elementActionsExtendedComponent is not { } panel)
        {
            return;
        }
        panel.isOpen = false;
        var rect = Actions;
        Kill(rect);
        SlideDown(rect, null);
    }

    /// <summary>Slides the multi-selection's panel down and hides it.</summary>
    public void CloseGroupElemenstActionsExtendedMenu()
    {
        var rect = GroupActions;
        Kill(rect);
        SlideDown(rect, () =>
        {
            if (groupOfElementsActionsExtendedComponent is { IsAlive: true } panel)
            {
                panel.SceneObject.SetActive(false);
            }
            rect?.SceneObject.SetActive(false);
        });
    }

    // ---- The bar's title and buttons ---------------------------------------------------------------

    public void ChangeBottomMenuText(string text)
    {
        if (bottomMenuText is not null)
        {
            bottomMenuText.Text = text ?? "";
        }
    }

    public void EnableCloseButton(bool enable) => Show(closeButton, enable);

    public void CheckButtonAction() => onCallChangeCheckButtonAction?.Invoke();

    public void CheckMamparasButtonAction() => onCallChangeCheckMamparasButtonAction?.Invoke();

    public void CheckTextsButtonAction() => onCallChangeCheckTextsButtonAction?.Invoke();

    public void CheckElementsButtonAction() => onCallChangeCheckElementsButtonAction?.Invoke();

    public void CloseButtonAction() => onCallChangeCloseButtonAction?.Invoke();

    public void setOnCallChangeCheckButtonActionCallback(Action? callback) => onCallChangeCheckButtonAction = callback;

    public void setOnCallChangeCheckMamparasButtonActionCallback(Action? callback) => onCallChangeCheckMamparasButtonAction = callback;

    public void setOnCallChangeCheckTextsButtonActionCallback(Action? callback) => onCallChangeCheckTextsButtonAction = callback;

    public void setOnCallChangeCheckElementsButtonActionCallback(Action? callback) => onCallChangeCheckElementsButtonAction = callback;

    public void setOnCallChangeCloseButtonActionCallback(Action? callback) => onCallChangeCloseButtonAction = callback;

    // ---- Helpers -----------------------------------------------------------------------------------

    private void Bars(bool category)
    {
        categoriesSectionGO?.SetActive(category);
        categorieSelectedGO?.SetActive(!category);
    }

    private void Buttons(bool check, bool mamparas, bool texts, bool saveBackground, bool zoom)
    {
        Show(checkButton, check);
        Show(checkMamparasButton, mamparas);
        Show(checkTextsButton, texts);
        Show(checkElementsButton, false);
        Show(checkSaveCustomBackgroundButton, saveBackground);
        Show(checkZoomModeButton, zoom);
    }

    private static void Show(Button? button, bool shown)
    {
        if (button is { IsAlive: true })
        {
            button.SceneObject.SetActive(shown);
        }
    }

    private static string? TitleAt(List<string> titles)
    {
        var lang = MultilanguageManager.instance?.LANG ?? MultilanguageManager.ENG;
        return lang >= 0 && lang < titles.Count ? titles[lang] : null;
    }

    private static string UiName(int id) => MultilanguageManager.instance?.GetUiName(id) ?? "";

    /// <summary>Stops a panel's running slides without completing them, so their completion actions never run.</summary>
    private static void Kill(RectTransform? rect)
    {
        if (rect is not null)
        {
            TweenManager.Default.Kill(rect);
        }
    }

    private static void SlideUp(RectTransform? rect)
    {
        if (rect is null)
        {
            return;
        }
        rect.SceneObject.SetActive(true);
        Move(rect, 0f, SlideSeconds, null);
    }

    private static void SlideDown(RectTransform? rect, Action? done)
    {
        if (rect is null)
        {
            done?.Invoke();
            return;
        }
        Move(rect, ClosedPosition(rect), SlideSeconds, done);
    }

    /// <summary>The hidden offset: -165, or a taller panel's own height, so no part of it shows below the bar.</summary>
    private static float ClosedPosition(RectTransform rect) => Math.Min(ClosedY, -rect.Rect.Height);

    private static void Move(RectTransform rect, float y, float seconds, Action? done)
    {
        var tween = rect.AnchorMoveYTo(y, seconds);
        if (done is not null)
        {
            tween.OnComplete(done);
        }
    }
}
