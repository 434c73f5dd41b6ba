using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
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

    /// <summary>The bottom menu open now (0 to 4), none before one is opened.</summary>
    public int? openBottomMenuCategory { get; private set; }

    /// <summary>The garland subcategory the garland selector shows, none for the garland menu itself.</summary>
    public int? openGarlandsSubcategory { get; private set; }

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
}
