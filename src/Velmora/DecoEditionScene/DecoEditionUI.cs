using Velmora.Common.CommonComponents;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Input;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene;

/// <summary>The editor's menu router: opens the bottom menus and the catalogue selector.</summary>
public class DecoEditionUI : Component
{
    public const int CATALOGUE_SELECTOR = 0;
    public const int MY_PICTURES = 1;
    public const int GARLAND_MENU = 2;
    public const int BACKDROP_MENU = 3;
    public const int TEXT_EDITOR = 4;

    /// <summary>The catalogue selector modal.</summary>
    public SelectorModalComponent? selectorModalComponent;

    /// <summary>The bottom menu with the element actions panel and the editors.</summary>
    public BottomMenuComponent? bottomMenuComponent;

    /// <summary>The garland designer and the element editor.</summary>
    public ExtensionsComponent? extensionsComponent;

    /// <summary>The tooltip about the new place of the user's pictures.</summary>
    public TooltipComponent? myImagesChangedPlaceTooltipComponent;

    /// <summary>The placed element whose element the next <see cref="ChangeProjectElement"/> replaces.</summary>
    public ProjectElements? toChangeProjectElement;

    /// <summary>The bottom menu open now (0 to 4), none before one is opened.</summary>
    public int? openBottomMenuCategory { get; private set; }

    /// <summary>The garland subcategory the garland selector shows, none for the garland menu itself.</summary>
    public int? openGarlandsSubcategory { get; private set; }

    /// <summary>Esc leaves the editor, as the back button does.</summary>
    protected override void Update()
    {
        if (UserInput.GetKeyDown(Key.Escape) && DecoEditionController.instance is { IsAlive: true } controller)
        {
            controller.GoToMain();
        }
    }

    /// <summary>Opens a bottom menu: 0 catalogue selector, 1 the user's pictures, 2 garlands, 3 backdrops, 4 texts; other values open nothing.</summary>
    public void OpenBottomMenuCategory(int bottomMenuCategory)
    {
        if (bottomMenuCategory is < CATALOGUE_SELECTOR or > TEXT_EDITOR)
        {
            return;
        }
        openBottomMenuCategory = bottomMenuCategory;
        openGarlandsSubcategory = null;
        if (bottomMenuCategory == CATALOGUE_SELECTOR)
        {
            selectorModalComponent?.Open();
        }
    }

    /// <summary>Opens the garland selector at a subcategory.</summary>
    public void OpenGarlandsSubcategory(int subcategoryId)
    {
        openBottomMenuCategory = GARLAND_MENU;
        openGarlandsSubcategory = subcategoryId;
    }

    /// <summary>Replaces the element of <see cref="toChangeProjectElement"/> by <paramref name="element"/>; optionally with an undo step.</summary>
    public void ChangeProjectElement(Element element, bool addToHistory)
    {
        if (toChangeProjectElement is not { } placed || DecoEditionController.instance is not { IsAlive: true } controller)
        {
            return;
        }
        var before = ProjectElements.CopyProjectElement(placed);
        var after = ProjectElements.CopyProjectElement(placed);
        after.element_id = element.id;
        after.element = element;
        controller.ChangeElementFromProject(after, false);
        if (addToHistory)
        {
            HistoryComponent.instance?.AddProjectElementToHistory(before, ProjectElements.CopyProjectElement(placed));
        }
    }

    /// <summary>Opens the element-swap picker on a placed element's group.</summary>
    public void OpenModalGroupChange(ProjectElements projectElement, ProjectSubElements? projectSubElement, ProjectSubElements? pendingSubElement)
    {
        toChangeProjectElement = projectElement;
        selectorModalComponent?.Open();
    }
}
