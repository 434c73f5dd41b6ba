/*
 * Fills one reusable tile from a category and hands taps to a single callback. InitCorutine stores
 * the category and raises the cover before it waits for the picture; OnPressCategorySelect reads
 * that same cover and category to decide whether a tap counts. The row sets the callback first,
 * then runs InitCorutine as a routine on the active tile.
 */
using System.Collections;
using System.Globalization;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers.Multilanguage;

namespace Velmora.HomeScene;

/// <summary>A category tile: the category's picture and title; a tap opens the category once its picture request has ended.</summary>
public class InspoCategorySelectComponent : Component
{
    public delegate void OnPressCategorySelectCallback(FirebaseCreationCategory firebaseCreationCategory);

    public Image? categoryImage;

    public TextLabel? categoryNameText;

    /// <summary>The loading cover; taps are ignored while it shows.</summary>
    public SceneObject? loadingPanelGO;

    public FirebaseCreationCategory? associatedFirebaseCreationCategory;

    public OnPressCategorySelectCallback? onPressCategorySelect;

    /// <summary>A picture by name and folder key through the device cache.</summary>
    public Func<string, string, Task<Sprite?>> downloadCachedImage { get; set; } =
        static (name, folder) => FirebaseStorageManager.DownloadImage(name, folder, null, null, null, null, true);

    /// <summary>
    /// As an iterator it runs nothing, not even the null check, until the routine is first
    /// advanced.
    /// </summary>
    public IEnumerator InitCorutine(FirebaseCreationCategory firebaseCreationCategory)
    {
        ArgumentNullException.ThrowIfNull(firebaseCreationCategory);
        associatedFirebaseCreationCategory = firebaseCreationCategory;
        if (categoryNameText.OrNull() is { } title)
        {
            title.Text = InsposSelectorRowComponent.TitleIn(firebaseCreationCategory, MultilanguageManager.instance?.LANG ?? 0);
        }
        loadingPanelGO.OrNull()?.SetActive(true);
        // The picture's name is the id in invariant digits, so the device's culture cannot change
        // it.
        var request = downloadCachedImage(firebaseCreationCategory.id.ToString(CultureInfo.InvariantCulture), FirebaseStorageManager.CREATION_CATEGORIES_REFERENCE);
        yield return new WaitUntil(() => request.IsCompleted);
        // A failed or cancelled request leaves the image's current sprite in place; a successful
        // one assigns its result even when that is null.
        if (request.IsCompletedSuccessfully && categoryImage.OrNull() is { } image)
        {
            image.Sprite = request.CompletedResult();
        }
        // Reached after a failed request too, so a tile without its picture can still be tapped.
        loadingPanelGO.OrNull()?.SetActive(false);
    }

    public void OnPressCategorySelect()
    {
        if (loadingPanelGO.OrNull() is { ActiveSelf: true } || associatedFirebaseCreationCategory is not { } category)
        {
            return;
        }
        onPressCategorySelect?.Invoke(category);
    }

    /// <summary>
    /// Replaces the earlier callback rather than adding to it, so a reused tile reports a tap once;
    /// null silences it.
    /// </summary>
    public void setOnPressCategorySelectCallback(OnPressCategorySelectCallback? callback) => onPressCategorySelect = callback;
}
