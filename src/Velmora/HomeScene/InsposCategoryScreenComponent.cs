using System.Collections;
using System.Numerics;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;

namespace Velmora.HomeScene;

/// <summary>One category's creations in a grid under a top bar; the grid only grows, its cards are hidden and refilled at each <see cref="Init"/>.</summary>
public class InsposCategoryScreenComponent : Component
{
    /// <summary>The scroll content, rebuilt after the grid is filled so the scroll length fits.</summary>
    public RectTransform? scrollContentRT;

    public List<InspoSelectComponent> inspoSelectComponents = [];

    /// <summary>Makes a new card inside the given container.</summary>
    public Func<Transform, InspoSelectComponent>? prefabInspoSelectComponent;

    /// <summary>The parent of every card in the grid.</summary>
    public Transform? inspoSelectParent;

    public TextLabel? categoryNameText;

    public InspoScreenSlot screenAdapter = new();

    /// <summary>Where a card's tap goes: the slide stack's preview opener.</summary>
    public InspoSelectComponent.OnPressInspoSelectCallback? openFullScreenInspo;

    public FirebaseCreationCategory? associatedFirebaseCreationCategory;

    public void Init(FirebaseCreationCategory firebaseCreationCategory)
    {
        ArgumentNullException.ThrowIfNull(firebaseCreationCategory);
        foreach (var card in inspoSelectComponents)
        {
            card.OrNull()?.SceneObject.SetActive(false);
        }
        associatedFirebaseCreationCategory = firebaseCreationCategory;
        StartRoutine(InitCorutine(firebaseCreationCategory));
    }

    public IEnumerator InitCorutine(FirebaseCreationCategory firebaseCreationCategory)
    {
        ArgumentNullException.ThrowIfNull(firebaseCreationCategory);
        if (categoryNameText.OrNull() is { } title)
        {
            title.Text = InsposSelectorRowComponent.TitleIn(firebaseCreationCategory, MultilanguageManager.instance?.LANG ?? 0);
        }
        yield return null;
        screenAdapter.SetLoaded(true);
        foreach (var creation in firebaseCreationCategory.categoryCreations)
        {
            var card = GetFirstInspoSelectInactive();
            if (card is null)
            {
                if (prefabInspoSelectComponent is null || inspoSelectParent is null)
                {
                    break;
                }
                card = prefabInspoSelectComponent(inspoSelectParent);
                inspoSelectComponents.Add(card);
            }
            if (inspoSelectParent is not null)
            {
                card.Transform.SetParent(inspoSelectParent, false);
            }
            card.Transform.LocalScale = Vector3.One;
            card.SceneObject.SetActive(true);
            card.setOnPressInspoSelectCallback(openFullScreenInspo);
            StartRoutine(card.InitCorutine(creation, firebaseCreationCategory));
        }
        if (scrollContentRT.OrNull() is { } content)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        }
    }

    /// <summary>The back control: the categories screen comes back as it was.</summary>
    public void Exit()
    {
        screenAdapter.ChangeScreen(InspoScreenSlot.CATEGORIES_SCREEN, InspoScreenSlot.FROM_LEFT, false);
        StartRoutine(screenAdapter.ExitToRightAnimationCorutine());
    }

    public InspoSelectComponent? GetFirstInspoSelectInactive() =>
        inspoSelectComponents.Find(c => c.OrNull() is { } card && !card.SceneObject.ActiveSelf);
}
