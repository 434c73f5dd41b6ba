using Velmora.DB.FirebaseModels;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>How the selector finds and names a category.</summary>
public static class CategoryNames
{
    /// <summary>The category record by id: the fallback queries' record, else the loaded tree's; none for an unknown id.</summary>
    public static FirebaseCategory? Find(int id) => FirebaseCategory.GetCategoryById(id) ?? FirebaseCategory.GetCategoryFromCacheById(id);

    /// <summary>
    /// A category's name in the interface language; English when its list lacks that language (the local groups
    /// that stand in for categories carry only Spanish and English), else the first name there is.
    /// </summary>
    public static string TitleOf(FirebaseCategory? category)
    {
        if (category?.title is not { Count: > 0 } titles)
        {
            return "";
        }
        var lang = MultilanguageManager.instance?.LANG ?? MultilanguageManager.ENG;
        if (lang >= 0 && lang < titles.Count && !string.IsNullOrEmpty(titles[lang]))
        {
            return titles[lang];
        }
        return titles.Count > MultilanguageManager.ENG && !string.IsNullOrEmpty(titles[MultilanguageManager.ENG]) ? titles[MultilanguageManager.ENG] : titles[0] ?? "";
    }
}
