using System.Collections;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;

namespace Velmora.HomeScene;

/// <summary>
/// A horizontal row of inspiration cards for one category, with its title and a see-all control. The row
/// never makes cards: it fills the free ones (own active flag off) placed in it, in document order.
/// </summary>
public class InsposSelectorRowComponent : Component
{
    public delegate void OnPressSeeAllInsposCallback(FirebaseCreationCategory firebaseCreationCategory);

    /// <summary>The cards placed in the row; a card whose own active flag is off is free.</summary>
    public List<InspoSelectComponent> inspoSelectComponents = [];

    public TextLabel? categoryNameText;

    public Button? seeAllButton;

    /// <summary>The placeholder shown until the row is filled.</summary>
    public SceneObject? loadingSkeletonGO;

    /// <summary>Where a card's tap goes: the slide stack's preview opener.</summary>
    public InspoSelectComponent.OnPressInspoSelectCallback? openFullScreenInspo;

    public FirebaseCreationCategory? associatedFirebaseCreationCategory;

    public OnPressSeeAllInsposCallback? onPressSeeAllInspos;

    protected override void Awake() => seeAllButton.OrNull()?.OnClick.AddListener(OnPressSeeAll);

    /// <summary>Fills the row for a category: title in the current language, then one card per creation while free cards last.</summary>
    public IEnumerator InitCorutine(FirebaseCreationCategory? firebaseCreationCategory)
    {
        loadingSkeletonGO.OrNull()?.SetActive(false);
        if (firebaseCreationCategory is null)
        {
            yield break;
        }
        associatedFirebaseCreationCategory = firebaseCreationCategory;
        if (categoryNameText.OrNull() is { } title && title.SceneObject.GetComponent<MultilanguageText>() is null)
        {
            title.Text = TitleIn(firebaseCreationCategory, MultilanguageManager.instance?.LANG ?? 0);
            yield return null;
        }
        foreach (var creation in firebaseCreationCategory.categoryCreations)
        {
            yield return SpawnInspoSelectComponentCorutine(creation);
        }
    }

    /// <summary>Gives the first free card the creation; without a free card the creation is not shown.</summary>
    public IEnumerator SpawnInspoSelectComponentCorutine(FirebaseCreation firebaseCreation)
    {
        if (GetFirstInspoSelectInactive() is not { } card)
        {
            yield break;
        }
        card.SceneObject.SetActive(true);
        card.setOnPressInspoSelectCallback(openFullScreenInspo);
        StartRoutine(card.InitCorutine(firebaseCreation, associatedFirebaseCreationCategory));
    }

    /// <summary>The first card in list order whose own active flag is off, or none.</summary>
    public InspoSelectComponent? GetFirstInspoSelectInactive() =>
        inspoSelectComponents.Find(c => c.OrNull() is { } card && !card.SceneObject.ActiveSelf);

    public void OnPressSeeAll()
    {
        if (associatedFirebaseCreationCategory is { } category)
        {
            onPressSeeAllInspos?.Invoke(category);
        }
    }

    public void setOnPressSeeAllInsposCallback(OnPressSeeAllInsposCallback? callback) => onPressSeeAllInspos = callback;

    /// <summary>A category's title in a language (es, en, pt, fr, it, de), or the empty text where it has none.</summary>
    public static string TitleIn(FirebaseCreationCategory category, int language)
    {
        ArgumentNullException.ThrowIfNull(category);
        return language >= 0 && language < category.title.Count ? category.title[language] ?? "" : "";
    }
}
