using System.Collections;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Runtime;

namespace Velmora.HomeScene;

/// <summary>A row of category tiles; tiles are reused and a new one is made from the template only when none is free.</summary>
public class InsposCategoriesRowComponent : Component
{
    public delegate void OnOpenCategoryCallback(FirebaseCreationCategory firebaseCreationCategory);

    public List<InspoCategorySelectComponent> inspoCategorySelectComponents = [];

    /// <summary>Makes a new tile inside the given container.</summary>
    public Func<Transform, InspoCategorySelectComponent>? prefabInspoCategorySelect;

    /// <summary>Where new tiles are made.</summary>
    public Transform? inspoCategorySelectParent;

    public OnOpenCategoryCallback? onOpenCategory;

    public IEnumerator InitCorutine(IReadOnlyList<FirebaseCreationCategory> categories)
    {
        ArgumentNullException.ThrowIfNull(categories);
        yield return null;
        // A reload lists each category once: every tile shown before is freed first.
        foreach (var shown in inspoCategorySelectComponents)
        {
            shown.OrNull()?.SceneObject.SetActive(false);
        }
        foreach (var category in categories)
        {
            var tile = GetFirstInspoCategorySelectInactive();
            if (tile is null)
            {
                if (prefabInspoCategorySelect is null || inspoCategorySelectParent is null)
                {
                    continue;
                }
                tile = prefabInspoCategorySelect(inspoCategorySelectParent);
                inspoCategorySelectComponents.Add(tile);
            }
            tile.SceneObject.SetActive(true);
            tile.setOnPressCategorySelectCallback(OpenCategory);
            StartRoutine(tile.InitCorutine(category));
        }
    }

    public InspoCategorySelectComponent? GetFirstInspoCategorySelectInactive() =>
        inspoCategorySelectComponents.Find(t => t.OrNull() is { } tile && !tile.SceneObject.ActiveSelf);

    public void OpenCategory(FirebaseCreationCategory firebaseCreationCategory) => onOpenCategory?.Invoke(firebaseCreationCategory);

    public void setOnOpenCategoryCallback(OnOpenCategoryCallback? callback) => onOpenCategory = callback;
}
