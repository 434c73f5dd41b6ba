using Velmora.DB.Models;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>
/// Which local catalogue elements a start category of the selector shows: the catalogue root its titled products,
/// the user's pictures, garlands, backgrounds and backdrops their groups, any other id the elements of that group
/// and of its sub-groups. Only available elements, at most <see cref="MaxShown"/>.
/// </summary>
public static class SelectorCatalogue
{
    public const int CATALOGUE_ROOT = 0;
    public const int MY_IMAGES = 1;
    public const int GARLANDS = 2;
    public const int BACKGROUNDS = 3;
    public const int BACKDROPS = 61;
    public const int BACKDROP_SHAPES = 121;
    public const int LATEX_BALLOONS = 72;

    /// <summary>The most tiles one opening shows; the catalogue's paging comes with the catalogue menus.</summary>
    public const int MaxShown = 60;

    /// <summary>The elements the category shows, in catalogue order.</summary>
    public static List<Element> ElementsOf(int category)
    {
        IEnumerable<Element> found = category switch
        {
            CATALOGUE_ROOT => Element.GetAllElementsByCategory(Category.PRODUCTS_CATEGORY)
                .Where(e => e.available == 1 && e.group_id is null && !string.IsNullOrEmpty(e.title)),
            MY_IMAGES => Groups(Group.MY_ELEMENTS_GROUP, Group.MY_BACKGROUNDS_GROUP),
            GARLANDS => Groups(Group.GARLANDS_GROUP, Group.MY_GARLANDS_GROUP),
            BACKGROUNDS => Element.GetAllElementsByCategory(Category.BACKGROUNDS_CATEGORY).Where(e => e.available == 1),
            BACKDROPS => Groups(Group.BACKDROPS_GROUP, Group.MY_BACKDROPS_GROUP),
            _ => Groups([category, .. Group.GetGroupsByParentGroupIdIncludingUnavailables(category).Where(g => g.id != category).Select(g => g.id)]),
        };
        return [.. found.Take(MaxShown)];
    }

    private static IEnumerable<Element> Groups(params int[] groups) => groups.SelectMany(Element.GetAllElementsByGroup);
}
