using System.Collections;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;

namespace Velmora.HomeScene;

/// <summary>
/// An inspiration card: the creation's thumbnail, the author's name and picture; a tap opens the preview.
/// Its loading can be cancelled, so a card given another creation, or destroyed, is never written by an
/// older request: every step after a request first asks <see cref="CanApplyChanges"/>.
/// </summary>
public class InspoSelectComponent : Component
{
    public const string InitFailedMessage = "InspoSelectComponent initialization failed: ";

    /// <summary>The picture an author without a picture of his own shows, in the authors' folder.</summary>
    public const string NoUserPictureName = "none";

    public delegate void OnPressInspoSelectCallback(FirebaseCreation firebaseCreation, FirebaseCreationCategory? firebaseCreationCategory, Sprite? inspoThumbSprite);

    /// <summary>The thumbnail; its width follows the picture's aspect.</summary>
    public Image? inspoPreviewImage;

    public Image? userImage;

    /// <summary>The loading cover; while it shows, taps on the card are ignored.</summary>
    public SceneObject? loadingPanelGO;

    public TextLabel? userNameText;

    public FirebaseCreation? associatedFirebaseCreation;

    public FirebaseCreationCategory? associatedFirebaseCreationCategory;

    public OnPressInspoSelectCallback? onPressInspoSelectPreview;

    /// <summary>Belongs to the initialisation now running.</summary>
    public CancellationTokenSource? initCancellationTokenSource;

    /// <summary>A picture by name and folder key, never kept on the device (card thumbnails).</summary>
    public Func<string, string, Task<Sprite?>> downloadImageWithoutCache { get; set; } =
        static (name, folder) => FirebaseStorageManager.DownloadImageWithoutLocalCache(name, folder, null, null, null, null);

    /// <summary>A picture by name and folder key through the device cache (author pictures).</summary>
    public Func<string, string, Task<Sprite?>> downloadCachedImage { get; set; } =
        static (name, folder) => FirebaseStorageManager.DownloadImage(name, folder, null, null, null, null, true);

    /// <summary>The running initialisation, for whoever needs to wait for it.</summary>
    public Task? initTask { get; private set; }

    /// <summary>Starts the card's initialisation and ends at once.</summary>
    public IEnumerator InitCorutine(FirebaseCreation? firebaseCreation, FirebaseCreationCategory? firebaseCreationCategory)
    {
        BeginInitAsync(firebaseCreation, firebaseCreationCategory);
        yield break;
    }

    /// <summary>Starts the initialisation for a creation; an earlier one of this card stops applying anything.</summary>
    public void BeginInitAsync(FirebaseCreation? firebaseCreation, FirebaseCreationCategory? firebaseCreationCategory)
    {
        CancelPendingInit();
        associatedFirebaseCreation = firebaseCreation;
        associatedFirebaseCreationCategory = firebaseCreationCategory;
        if (firebaseCreation is null)
        {
            loadingPanelGO.OrNull()?.SetActive(false);
            return;
        }
        initCancellationTokenSource = new CancellationTokenSource();
        initTask = InitializeAsync(firebaseCreation, firebaseCreationCategory, initCancellationTokenSource.Token);
    }

    /// <summary>Cancels and disposes the running initialisation's source, if any.</summary>
    public void CancelPendingInit()
    {
        if (initCancellationTokenSource is not { } source)
        {
            return;
        }
        initCancellationTokenSource = null;
        source.Cancel();
        source.Dispose();
    }

    /// <summary>The initialisation; it always completes normally, a failure is logged.</summary>
    public async Task InitializeAsync(FirebaseCreation firebaseCreation, FirebaseCreationCategory? firebaseCreationCategory, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(firebaseCreation);
        try
        {
            loadingPanelGO.OrNull()?.SetActive(true);
            var author = firebaseCreation.user;
            if (userNameText.OrNull() is { } name)
            {
                name.Text = author?.Name ?? "";
            }
            var thumbnail = await downloadImageWithoutCache(firebaseCreation.id, FirebaseStorageManager.CREATIONS_THUMBS_REFERENCE);
            if (!CanApplyChanges(cancellationToken))
            {
                return;
            }
            if (thumbnail is not null && inspoPreviewImage.OrNull() is { } preview)
            {
                preview.Sprite = thumbnail;
                AdjustWidthToImage();
            }
            loadingPanelGO.OrNull()?.SetActive(false);
            if (author is null)
            {
                return;
            }
            var picture = await downloadCachedImage(author.Id, FirebaseStorageManager.USERS_REFERENCE);
            if (!CanApplyChanges(cancellationToken))
            {
                return;
            }
            if (picture is null)
            {
                picture = await downloadCachedImage(NoUserPictureName, FirebaseStorageManager.USERS_REFERENCE);
                if (!CanApplyChanges(cancellationToken))
                {
                    return;
                }
            }
            if (picture is not null && userImage.OrNull() is { } user)
            {
                user.Sprite = picture;
            }
        }
        catch (Exception e)
        {
            Log.Warning(InitFailedMessage + e.Message);
            if (CanApplyChanges(cancellationToken))
            {
                loadingPanelGO.OrNull()?.SetActive(false);
            }
        }
    }

    /// <summary>True when the token is not cancelled and the card still exists.</summary>
    public bool CanApplyChanges(CancellationToken cancellationToken) => !cancellationToken.IsCancellationRequested && IsAlive && SceneObject.IsAlive;

    /// <summary>Makes the thumbnail as wide as its picture's aspect asks at its current height.</summary>
    public void AdjustWidthToImage()
    {
        if (inspoPreviewImage.OrNull() is not { Sprite: { } sprite } image)
        {
            return;
        }
        var rt = image.RectTransform;
        var width = (float)sprite.Rect.Width / sprite.Rect.Height * rt.Rect.Height;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        // Inside a row the layout reads the preferred width, so the card follows the picture too.
        if (image.SceneObject.GetComponent<LayoutElement>() is { } element)
        {
            element.PreferredWidth = width;
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    /// <summary>The card's tap: opens the preview unless the card is still loading.</summary>
    public void OnPressInspo()
    {
        if (loadingPanelGO.OrNull() is { ActiveSelf: true } || associatedFirebaseCreation is not { } creation)
        {
            return;
        }
        onPressInspoSelectPreview?.Invoke(creation, associatedFirebaseCreationCategory, inspoPreviewImage.OrNull()?.Sprite);
    }

    public void setOnPressInspoSelectCallback(OnPressInspoSelectCallback? callback) => onPressInspoSelectPreview = callback;

    protected override void OnDestroy()
    {
        CancelPendingInit();
        base.OnDestroy();
    }
}
