using System.Collections;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Input;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene;

/// <summary>
/// The editor's menu router: opens the pickers elements come from, remembers which placed element the next pick
/// replaces, and turns each pick into an edit of the open project (add, replace, or swap one sub-element), each
/// replacement with its undo step. Opening the catalogue selector also writes the thumbnail and saves one frame later.
/// </summary>
public class DecoEditionUI : Component
{
    public const int CATALOGUE_SELECTOR = 0;
    public const int MY_PICTURES = 1;
    public const int GARLAND_MENU = 2;
    public const int BACKDROP_MENU = 3;
    public const int TEXT_EDITOR = 4;

    /// <summary>The selector modal delivers picks.</summary>
    public const int MODAL_SELECTOR_MENU = 0;

    /// <summary>The bottom selector delivers picks.</summary>
    public const int BOTTOM_SELECTOR_MENU = 1;

    /// <summary>The tooltip key of the tooltip about the new place of the user's pictures.</summary>
    public const string MY_IMAGES_CHANGED_PLACE_TOOLTIP_KEY = "MyImagesChangedPlaceTooltip";

    /// <summary>The style of the garland and backdrop openings.</summary>
    public const int GARLANDS_STYLE = 3;

    /// <summary>The catalogue selector modal.</summary>
    public SelectorModalComponent? selectorModalComponent;

    /// <summary>The bottom menu with the element actions panel and the editors.</summary>
    public BottomMenuComponent? bottomMenuComponent;

    /// <summary>The garland designer and the element editor.</summary>
    public ExtensionsComponent? extensionsComponent;

    /// <summary>The user's own pictures and backgrounds and the background-removal modal, held for other parts.</summary>
    public Component? customElementsModule, customBackgroundsModule;

    /// <summary>The background-removal introduction.</summary>
    public DecoEditionUIComponents.FeatureIntroductions.BackgroundRemoverModalComponent? backgroundRemoverModalComponent;

    /// <summary>The strip that swaps a placed element's sub-elements; the router refreshes its slot after a swap.</summary>
    public SubElementToChangeSelectorComponent? subElementToChangeSelectorComponent;

    /// <summary>The tooltip about the new place of the user's pictures.</summary>
    public TooltipComponent? myImagesChangedPlaceTooltipComponent;

    /// <summary>The placed element whose element the next pick replaces; none adds the pick as a new placed element.</summary>
    public ProjectElements? toChangeProjectElement;

    /// <summary>With <see cref="toChangeProjectElement"/>, the sub-element (by its order) the next pick replaces.</summary>
    public ProjectSubElements? toChangeProjectSubElement;

    /// <summary>Which picker delivers picks: <see cref="MODAL_SELECTOR_MENU"/> or <see cref="BOTTOM_SELECTOR_MENU"/>.</summary>
    public int currentMenu;

    /// <summary>The bottom-bar entry opened last (0 to 4), none before one is opened.</summary>
    public int? openBottomMenuCategory { get; private set; }

    /// <summary>The garland subcategory opened last, none for the garland menu itself.</summary>
    public int? openGarlandsSubcategory { get; private set; }

    private static DecoEditionController? Controller => DecoEditionController.instance is { IsAlive: true } c ? c : null;

    protected override void Start()
    {
        SetDefaultOnSelectElementInSelectorCallback();
        if (selectorModalComponent?.elementsSearchedMenuComponent is { } searched)
        {
            searched.onCallSelectElement = OnSelectedElement;
        }
        if (bottomMenuComponent?.elementsSelectorMenuComponent is { } bottomGrid)
        {
            bottomGrid.onCallSelectElement = OnSelectedElement;
        }
    }

    /// <summary>Esc goes to the open garland editor, else leaves the export screen when it is up (asking first while a render is made), else
    /// closes the selector when it is open, and otherwise leaves the editor, as the back button does.</summary>
    protected override void Update()
    {
        if (!UserInput.GetKeyDown(Key.Escape))
        {
            return;
        }
        // The garland editor takes Esc first: a running eyedropper stops, else the editor closes.
        if (extensionsComponent?.garlandsExtensionComponent is { IsAlive: true, isOpen: true } garlandEditor)
        {
            garlandEditor.OnPressEscape();
            return;
        }
        if (DecoEditionModules.DecoEditionModule.instance?.exportDecoScreenComponent is { IsAlive: true, IsOpen: true } export)
        {
            export.Exit();
            return;
        }
        if (SelectorModalComponent.isModalOpen && selectorModalComponent is { IsAlive: true } modal)
        {
            modal.OnPressCloseModal();
        }
        else if (Controller is { } controller)
        {
            controller.GoToMain();
        }
    }

    // ---- Openers ----------------------------------------------------------------------------------

    /// <summary>An entry of the bottom bar: 0 catalogue, 1 the user's pictures, 2 garlands, 3 backdrops, 4 texts; other values only run the preamble.</summary>
    public void OpenBottomMenuCategory(int bottomMenuCategory)
    {
        MenuPreamble();
        switch (bottomMenuCategory)
        {
            case CATALOGUE_SELECTOR:
                DecoEditionController.elementAddedSource = "category";
                StartRoutine(CategoryRoutine(SelectorCatalogue.CATALOGUE_ROOT));
                break;
            case MY_PICTURES:
                DecoEditionController.elementAddedSource = "my_images";
                StartRoutine(CategoryRoutine(SelectorCatalogue.MY_IMAGES));
                break;
            case GARLAND_MENU:
                StartRoutine(StyledRoutine(SelectorCatalogue.GARLANDS, "garlands"));
                break;
            case BACKDROP_MENU:
                StartRoutine(StyledRoutine(SelectorCatalogue.BACKDROPS, "backdrops"));
                break;
            case TEXT_EDITOR:
                openBottomMenuCategory = bottomMenuCategory;
                OpenTextsExtension();
                return;
            default:
                return;
        }
        openBottomMenuCategory = bottomMenuCategory;
        openGarlandsSubcategory = null;
        ClearPendingForModal();
    }

    /// <summary>Opens the selector on a catalogue category and saves; the change-background action passes 3.</summary>
    public void OpenSelectorModalOnCategory(int categoryId)
    {
        MenuPreamble();
        DecoEditionController.elementAddedSource = "category";
        StartRoutine(CategoryRoutine(categoryId));
        ClearPendingForModal();
    }

    /// <summary>Opens the selector on a garland category and saves; notification actions use it.</summary>
    public void OpenGarlandsSubcategory(int subcategoryId)
    {
        MenuPreamble();
        StartRoutine(StyledRoutine(subcategoryId, "garlands"));
        openBottomMenuCategory = GARLAND_MENU;
        openGarlandsSubcategory = subcategoryId;
        ClearPendingForModal();
    }

    /// <summary>Opens the selector on the backdrops and saves, without the preamble.</summary>
    public void OpenBackdropsCategory()
    {
        StartRoutine(StyledRoutine(SelectorCatalogue.BACKDROPS, "backdrops"));
        ClearPendingForModal();
    }

    /// <summary>Opens the selector on the backdrop shapes at once, without saving.</summary>
    public void OpenBackdropsExtension() => selectorModalComponent?.OpenSelectorModal(0, GARLANDS_STYLE, 0, SelectorCatalogue.BACKDROP_SHAPES);

    /// <summary>
    /// Opens the bottom menu's text editor on a placed text (the element actions' edit on a text), or for a new text
    /// with none. The bottom menu switches to its text mode; the editor opens unless the bottom menu opened it already.
    /// </summary>
    public void OpenTextsExtension(ElementInStageComponent? elementInStage = null)
    {
        bottomMenuComponent?.OpenTextsExtension(elementInStage);
        if (bottomMenuComponent?.textsExtensionComponent is { isOpen: false } texts)
        {
            texts.OpenTextsExtension(elementInStage);
        }
    }

    /// <summary>Opens the picker that replaces a placed element, or one of its sub-elements.</summary>
    public void OpenModalGroupChange(ProjectElements projectElement, ProjectSubElements? projectSubElement) =>
        OpenModalGroupChange(projectElement, projectSubElement, null);

    /// <summary>The same; the third argument is kept for callers that pass the pending sub-element, which is the second.</summary>
    public void OpenModalGroupChange(ProjectElements projectElement, ProjectSubElements? projectSubElement, ProjectSubElements? pendingSubElement)
    {
        ArgumentNullException.ThrowIfNull(projectElement);
        toChangeProjectElement = projectElement;
        toChangeProjectSubElement = projectSubElement ?? pendingSubElement;
        var category = projectElement.element?.category_id;
        if (category == Category.BACKGROUNDS_CATEGORY)
        {
            bottomMenuComponent?.OpenSelectorMenu(SelectorCatalogue.BACKGROUNDS, null);
            currentMenu = BOTTOM_SELECTOR_MENU;
        }
        else if (toChangeProjectSubElement is null && category == Category.GARLANDS_CATEGORY)
        {
            bottomMenuComponent?.OpenSelectorMenu(SelectorCatalogue.GARLANDS, projectElement);
            currentMenu = BOTTOM_SELECTOR_MENU;
        }
        else
        {
            StartRoutine(OpenThenSave(() => selectorModalComponent?.OpenModalGroupChange(projectElement, toChangeProjectSubElement, toChangeProjectSubElement)));
            currentMenu = MODAL_SELECTOR_MENU;
        }
    }

    /// <summary>Makes <see cref="OnSelectedElement"/> the selection callback of the modal's element grid.</summary>
    public void SetDefaultOnSelectElementInSelectorCallback()
    {
        if (selectorModalComponent?.elementsSelectorMenuComponent is { } grid)
        {
            grid.onCallSelectElement = OnSelectedElement;
        }
    }

    /// <summary>Makes <see cref="OnSelectBackdropShape"/> the selection callback of the modal's element grid.</summary>
    public void SetSelectShapeAttributeOnSelectElementInSelectorCallback()
    {
        if (selectorModalComponent?.elementsSelectorMenuComponent is { } grid)
        {
            grid.onCallSelectElement = OnSelectBackdropShape;
        }
    }

    /// <summary>Closes the selector and opens the backdrop editor for a new backdrop of that shape.</summary>
    public void OnSelectBackdropShape(Element element)
    {
        selectorModalComponent?.CloseModal();
        bottomMenuComponent?.OpenBackdropsExtensionFromBottomMenu(element);
    }

    // ---- Picks ------------------------------------------------------------------------------------

    /// <summary>A pick from a picker's grid: stops the picker's loading, adds or replaces, then closes the selector.</summary>
    public void OnSelectedElement(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (currentMenu == BOTTOM_SELECTOR_MENU)
        {
            bottomMenuComponent?.elementsSelectorMenuComponent?.StopAllRoutines();
        }
        else
        {
            selectorModalComponent?.groupsSelectorMenuComponent?.StopAllRoutines();
            selectorModalComponent?.elementsSelectorMenuComponent?.StopAllRoutines();
        }
        if (toChangeProjectElement is null)
        {
            CreateProjectElement(element);
        }
        else if (toChangeProjectSubElement is not null)
        {
            ChangeProjectSubElement(element);
        }
        else
        {
            ChangeProjectElement(element, true);
        }
        if (DecoEditionModules.DecoEditionModule.instance?.exportDecoScreenComponent is { IsAlive: true, IsOpen: true } export)
        {
            export.Exit();
            return;
        }
        if (SelectorModalComponent.isModalOpen && selectorModalComponent is { IsAlive: true } modal)
        {
            modal.CloseModal();
        }
    }

    /// <summary>Adds the element, or replaces the first placed element of its category when that category is full.</summary>
    public void CreateProjectElement(Element newElement)
    {
        ArgumentNullException.ThrowIfNull(newElement);
        if (Controller is not { } controller)
        {
            return;
        }
        var sameCategory = controller.projectElementsList.Where(p => p.element?.category_id == newElement.category_id).ToList();
        var limit = newElement.category_id is { } category ? Category.GetMaxElementsForCategory(category) : null;
        if (limit is null || sameCategory.Count < limit)
        {
            controller.AddElementToProject(newElement);
            return;
        }
        var target = sameCategory[0];
        if (target.element?.category_id == Category.BACKGROUNDS_CATEGORY)
        {
            ReleaseBackgroundPicture(controller, target);
            var source = DecoEditionController.elementAddedSource;
            DecoEditionController.srcPath = source + (newElement.group_id == Group.MY_BACKGROUNDS_GROUP ? " > Fondos > Mi Fondo" : " > Fondos");
            FirebaseEventsModule.instance?.RecordAddProjectElement(newElement, source, DecoEditionController.srcPath);
        }
        toChangeProjectElement = target;
        ChangeProjectElement(newElement, true);
    }

    /// <summary>Puts the element into the pending placed element; with <paramref name="addToHistory"/> one undo step.</summary>
    public void ChangeProjectElement(Element toChangeElement, bool addToHistory)
    {
        if (toChangeProjectElement is { } placed)
        {
            ChangeProjectElementInmediatly(toChangeElement, placed, addToHistory);
        }
    }

    /// <summary>Puts the element into the given placed element; the pending replacement is neither read nor changed.</summary>
    public void ChangeProjectElementInmediatly(Element toChangeElement, ProjectElements toChangeInmediatlyProjectElement, bool addToHistory)
    {
        ArgumentNullException.ThrowIfNull(toChangeElement);
        ArgumentNullException.ThrowIfNull(toChangeInmediatlyProjectElement);
        if (Controller is { } controller)
        {
            controller.ChangeElement(toChangeInmediatlyProjectElement, toChangeElement, addToHistory);
        }
        else
        {
            toChangeInmediatlyProjectElement.element = toChangeElement;
        }
    }

    /// <summary>
    /// Puts the element into the pending sub-element (matched by its order) and rebuilds the garland, with an undo
    /// step that also keeps the sub-element's former and new element, so undo and redo can put them back.
    /// </summary>
    public void ChangeProjectSubElement(Element toChangeElement)
    {
        ArgumentNullException.ThrowIfNull(toChangeElement);
        if (toChangeProjectElement is not { } placed || toChangeProjectSubElement is not { } pending)
        {
            return;
        }
        if (placed.projectSubElements?.FirstOrDefault(s => s.order_index == pending.order_index) is not { } subElement)
        {
            return;
        }
        Controller?.ChangeSubElement(placed, subElement, toChangeElement);
        if (subElementToChangeSelectorComponent is { IsAlive: true } strip && strip.SceneObject.ActiveInHierarchy)
        {
            _ = strip.Refresh(subElement);
        }
    }

    // ---- Routines ---------------------------------------------------------------------------------

    private IEnumerator CategoryRoutine(int categoryId) =>
        OpenThenSave(() => selectorModalComponent?.OpenSelectorModal(0, 0, 0, categoryId));

    private IEnumerator StyledRoutine(int startGroup, string source) => OpenThenSave(() =>
    {
        selectorModalComponent?.OpenSelectorModal(0, GARLANDS_STYLE, 0, startGroup);
        DecoEditionController.elementAddedSource = source;
    });

    /// <summary>Opens the picker, waits a frame, writes the thumbnail and then saves; runs to its end even when the picker closes.</summary>
    private static IEnumerator OpenThenSave(Action open)
    {
        open();
        yield return null;
        if (Controller is not { } controller)
        {
            yield break;
        }
        yield return controller.SaveDecoThumbnailCorutine();
        if (controller.IsAlive)
        {
            controller.SaveDeco(false, false);
        }
    }

    private void ClearPendingForModal()
    {
        toChangeProjectElement = null;
        currentMenu = MODAL_SELECTOR_MENU;
    }

    /// <summary>What every menu opening but the backdrop ones does first: nothing selected, no actions panel, no held backdrop picture.</summary>
    private void MenuPreamble()
    {
        Controller?.decoEditionStage?.DeselectElementsInStage();
        bottomMenuComponent?.CloseElementActionsExtendedMenu();
        ElementPreviewComponent.addedBackdropImageFromShortcutSprite = null;
        if (extensionsComponent?.elementsExtensionComponent is { } editor)
        {
            editor.backdropImageElementInStage = null;
        }
    }

    /// <summary>Frees the replaced background's picture: the built-in default's as a built-in, another's when no other object shows it.</summary>
    private static void ReleaseBackgroundPicture(DecoEditionController controller, ProjectElements target)
    {
        if (controller.decoEditionStage is not { } stage || stage.GetElementInStage(target.id) is not { elementSpriteRenderer: { } renderer }
            || renderer.Sprite?.Texture is not { } texture || target.element is not { } old)
        {
            return;
        }
        var key = DecoEditionStage.PictureCacheKey(old);
        renderer.Sprite = null;
        // The built-in default's picture stays with the resource registry, which hands it out again.
        if (old.remote_id != DecoEditionController.DEFAULT_BACKGROUND_ELEMENT_ID)
        {
            stage.CheckForTextureDeleting(texture, key);
        }
    }
}
