using System.Collections;
using System.Globalization;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.Engine.Device;
using Velmora.Engine.Input;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.LoadingScene;

namespace Velmora.HomeScene;

/// <summary>
/// The full-screen preview of one inspiration, one object of home reused for every creation: its picture
/// fitted to the width, the author with a follow control, and two actions on the downloaded creation: use
/// it as a template (a new local project opened in the editor) or bookmark it (a new local project with a
/// thumbnail cut from the picture on show). While an action runs the preview takes no input.
/// </summary>
public class FullScreenInspoPreviewComponent : Component
{
    public const int THUMBNAIL_SIZE = 512;
    public const string AspectWarning = "Por favor, asigna una imagen y asegúrate de que Preserve Aspect está habilitado.";
    public const string WaitingLap = "[FullScreenInspoPreviewComponent] Esperando a que DecoEdition cargue...";
    public const string FoundLap = "[FullScreenInspoPreviewComponent] Inspiración encontrada, cargando proyecto...";
    public const string LoadedLap = "[FullScreenInspoPreviewComponent] Proyecto cargado, abriendo DecoEdition...";
    public const string UseTemplateReason = "OnPressUseInspoTemplate";
    public const string InspoSceneType = "Inspo";

    public delegate bool OnCallExitScreenCallback();

    public delegate void OnCallGoToMyProjectsCallback();

    public CanvasGroup? canvasGroup;

    public SceneObject? loadingSpinnerGO;

    public SceneObject? useTemplateButtonGO;

    public SceneObject? loadingUseTemplateButtonGO;

    public SceneObject? bookmarkButtonGO;

    public SceneObject? loadingBookmarkButtonGO;

    public SceneObject? bookmarkedButtonGO;

    /// <summary>The notice that the creation no longer exists; it closes with its own control.</summary>
    public SceneObject? inspoNotFoundModalGO;

    /// <summary>Shows the not-found notice with its entrance, when the scene gives one.</summary>
    public ModalPresenter? inspoNotFoundModal;

    public SceneObject? socialFollowButtonGO;

    public Image? socialImage;

    public Sprite? instagramIconSprite;

    public Sprite? tiktokIconSprite;

    /// <summary>The creation's picture; preserve-aspect on.</summary>
    public Image? inspoImage;

    public Image? userImage;

    public TextLabel? userNameText;

    public FirebaseCreation? associatedFirebaseCreation;

    public FirebaseCreationCategory? associatedFirebaseCreationCategory;

    public OnCallExitScreenCallback? onCallExitScreen;

    public OnCallGoToMyProjectsCallback? onCallGoToMyProjects;

    /// <summary>Builds a new local project from a creation document; none when it is gone or the download failed.</summary>
    public Func<string, Task<Project?>> downloadCreation { get; set; } =
        static id => FirebaseCreation.DownloadCreationFromDatabase(id, false, false, AppCreationServices.ForApp());

    /// <summary>A picture by name and folder key through the device cache.</summary>
    public Func<string, string, Task<Sprite?>> downloadCachedImage { get; set; } =
        static (name, folder) => FirebaseStorageManager.DownloadImage(name, folder, null, null, null, null, true);

    /// <summary>A picture by name and folder key, never kept on the device (the full pictures).</summary>
    public Func<string, string, Task<Sprite?>> downloadImageWithoutCache { get; set; } =
        static (name, folder) => FirebaseStorageManager.DownloadImageWithoutLocalCache(name, folder, null, null, null, null);

    /// <summary>The social link that <see cref="OnPressFollowButton"/> may open: set only when the safe opener accepts it.</summary>
    public string? followLink { get; private set; }

    /// <summary>Opens the preview for a creation, the card's thumbnail shown until the full picture arrives.</summary>
    public void Init(FirebaseCreation firebaseCreation, FirebaseCreationCategory? firebaseCreationCategory, Sprite? inspoThumbSprite)
    {
        ArgumentNullException.ThrowIfNull(firebaseCreation);
        SceneObject.SetActive(true);
        if (canvasGroup.OrNull() is { } group)
        {
            group.Alpha = 0f;
            group.Interactable = true;
        }
        if (inspoImage.OrNull() is { } image)
        {
            image.Sprite = inspoThumbSprite;
            AdaptImageHeightToWidth(image);
        }
        loadingSpinnerGO.OrNull()?.SetActive(true);
        loadingUseTemplateButtonGO.OrNull()?.SetActive(false);
        loadingBookmarkButtonGO.OrNull()?.SetActive(false);
        useTemplateButtonGO.OrNull()?.SetActive(true);
        bookmarkedButtonGO.OrNull()?.SetActive(false);
        bookmarkButtonGO.OrNull()?.SetActive(true);
        HideNotFound();
        associatedFirebaseCreation = firebaseCreation;
        associatedFirebaseCreationCategory = firebaseCreationCategory;
        if (userNameText.OrNull() is { } name)
        {
            name.Text = firebaseCreation.user?.Name ?? "";
        }
        ShowFollowControl(firebaseCreation.user?.social_url);
        if (CategoryName() is { } category)
        {
            MixpanelEventsModule.instance?.RecordOpenInspoPreviewEvent(category, firebaseCreation.id);
        }
        StopAllRoutines();
        StartRoutine(InitCorutine());
    }

    // The network's icon comes from the classification; the control itself shows only for a link the safe opener accepts.
    private void ShowFollowControl(string? url)
    {
        var kind = LinkChecker.HandleLink(url);
        var accepted = kind != LinkChecker.NO_LINK && SafeLinkOpener.CheckSocialLink(url, out _) == SafeLinkVerdict.Accepted;
        followLink = accepted ? url : null;
        if (accepted && socialImage.OrNull() is { } icon)
        {
            icon.Sprite = kind == LinkChecker.INSTAGRAM_LINK ? instagramIconSprite : tiktokIconSprite;
        }
        socialFollowButtonGO.OrNull()?.SetActive(accepted);
    }

    /// <summary>The picture loading: fade in, the author's picture (or the shared placeholder), then the full picture.</summary>
    public IEnumerator InitCorutine()
    {
        if (associatedFirebaseCreation is not { } creation)
        {
            yield break;
        }
        canvasGroup.OrNull()?.FadeTo(1f, 0.4f);
        var author = creation.user?.Id ?? "";
        var picture = downloadCachedImage(author, FirebaseStorageManager.USERS_REFERENCE);
        yield return new WaitUntil(() => picture.IsCompleted);
        if (picture.IsCompletedSuccessfully)
        {
            if (picture.CompletedResult() is { } sprite)
            {
                SetUserPicture(sprite);
            }
            else
            {
                var placeholder = downloadCachedImage(InspoSelectComponent.NoUserPictureName, FirebaseStorageManager.USERS_REFERENCE);
                yield return new WaitUntil(() => placeholder.IsCompleted);
                if (placeholder.IsCompletedSuccessfully)
                {
                    SetUserPicture(placeholder.CompletedResult());
                }
            }
        }
        var full = downloadImageWithoutCache(creation.id, FirebaseStorageManager.CREATIONS_REFERENCE);
        yield return new WaitUntil(() => full.IsCompleted);
        if (full.IsCompletedSuccessfully && full.CompletedResult() is { } fullSprite && inspoImage.OrNull() is { } image)
        {
            image.Sprite = fullSprite;
            AdaptImageHeightToWidth(image);
        }
        loadingSpinnerGO.OrNull()?.SetActive(false);
    }

    private void SetUserPicture(Sprite? sprite)
    {
        if (userImage.OrNull() is { } image)
        {
            image.Sprite = sprite;
        }
    }

    /// <summary>Fits an image's height to its width and its picture's aspect; it needs preserve-aspect on.</summary>
    public static void AdaptImageHeightToWidth(Image? image)
    {
        if (image.OrNull() is not { PreserveAspect: true } fitted)
        {
            Log.Warning(AspectWarning);
            return;
        }
        if (fitted.Sprite is not { } sprite || sprite.Rect.Height <= 0)
        {
            return;
        }
        var rt = fitted.RectTransform;
        var height = rt.Rect.Width / ((float)sprite.Rect.Width / sprite.Rect.Height);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
        // In a column the layout reads the preferred height, so the picture keeps its fitted height there too.
        if (fitted.SceneObject.GetComponent<LayoutElement>() is { } element)
        {
            element.PreferredHeight = height;
            element.MinHeight = height;
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    // ---- Use as template -------------------------------------------------------------------------

    public void OnPressUseInspoTemplate()
    {
        StartupTimer.ResetTimer(UseTemplateReason);
        useTemplateButtonGO.OrNull()?.SetActive(false);
        loadingUseTemplateButtonGO.OrNull()?.SetActive(true);
        StartRoutine(OpenInspoCorutine());
    }

    /// <summary>Opens the creation as a template: the editor load waits behind the overlay while the creation downloads.</summary>
    public IEnumerator OpenInspoCorutine()
    {
        if (associatedFirebaseCreation is not { } creation)
        {
            yield break;
        }
        SetInteractable(false);
        MainController.instance?.LoadDecoEditionScene(false);
        var download = downloadCreation(creation.id);
        StartupTimer.Lap(WaitingLap);
        yield return new WaitUntil(() => download.IsCompleted);
        if (download.IsCompletedSuccessfully && download.CompletedResult() is { } project)
        {
            StartupTimer.Lap(FoundLap);
            LoadProject(project);
            yield break;
        }
        // The editor load started above would wait forever for a project: it is abandoned before the control comes back.
        MainController.instance?.CancelLoadingDecoScene();
        ReactiveUseTemplateButton();
        ShowNotFound();
    }

    /// <summary>Hands a downloaded project to the pending editor load.</summary>
    public void LoadProject(Project project)
    {
        ArgumentNullException.ThrowIfNull(project);
        StartupTimer.Lap(LoadedLap);
        var controller = MainController.instance;
        if (controller?.inEditionProject is not null)
        {
            // Another opening is under way. Our own editor load cleared its ready flag; unless that opening
            // declared its project ready again since, nothing would, so the load is abandoned and the preview answers again.
            if (!MainController.projectIsReadyToBeLoaded)
            {
                controller.CancelLoadingDecoScene();
                ReactiveUseTemplateButton();
            }
            return;
        }
        var creationId = associatedFirebaseCreation?.id;
        if (CategoryName() is { } category)
        {
            MixpanelEventsModule.instance?.RecordOpenInspoEvent(category, creationId);
        }
        ExportDecoScreenComponent.SetFirebaseCreationId(creationId);
        if (controller is not null)
        {
            controller.inEditionProject = project;
        }
        MixpanelEventsModule.instance?.RecordOpenDecoSceneTypeEvent(InspoSceneType);
        MainController.projectIsReadyToBeLoaded = true;
    }

    public void ReactiveUseTemplateButton()
    {
        SetInteractable(true);
        loadingUseTemplateButtonGO.OrNull()?.SetActive(false);
        useTemplateButtonGO.OrNull()?.SetActive(true);
    }

    // ---- Bookmark --------------------------------------------------------------------------------

    public void OnPressBookmark() => StartRoutine(BookmarkCorutine());

    /// <summary>The path of a project's thumbnail in the data folder.</summary>
    public static string ThumbnailPath(int projectId) =>
        Path.Combine(Tools.PersistentDataPath, DecoEditionController.FOLDER_NAME, "Thumbnail_" + projectId.ToString(CultureInfo.InvariantCulture) + ".png");

    public IEnumerator BookmarkCorutine()
    {
        if (associatedFirebaseCreation is not { } creation)
        {
            yield break;
        }
        SetInteractable(false);
        bookmarkButtonGO.OrNull()?.SetActive(false);
        loadingBookmarkButtonGO.OrNull()?.SetActive(true);
        var download = downloadCreation(creation.id);
        yield return new WaitUntil(() => download.IsCompleted);
        if (!download.IsCompletedSuccessfully || download.CompletedResult() is not { } project)
        {
            ShowNotFound();
            ReactiveBookmarkButton();
            yield break;
        }
        var target = ThumbnailPath(project.id);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        if (inspoImage.OrNull()?.Sprite is { } shown)
        {
            yield return ScaleAndCropTextureCoroutine(shown.Texture, result =>
                DataFolderFile.WriteAllBytes(Tools.PersistentDataPath, target, result.EncodePng()));
        }
        if (AlertsComponent.instance is { } alerts)
        {
            alerts.setOnPressAlertCallback(GoToMyProjects);
            alerts.Appear(MultilanguageManager.instance?.GetUiName(InspoTextIds.BookmarkedNoticeTextId) ?? "");
        }
        if (CategoryName() is { } category)
        {
            MixpanelEventsModule.instance?.RecordSaveInspoEvent(category, creation.id);
        }
        loadingBookmarkButtonGO.OrNull()?.SetActive(false);
        SetInteractable(true);
        bookmarkedButtonGO.OrNull()?.SetActive(true);
    }

    public void ReactiveBookmarkButton()
    {
        SetInteractable(true);
        loadingBookmarkButtonGO.OrNull()?.SetActive(false);
        bookmarkButtonGO.OrNull()?.SetActive(true);
    }

    /// <summary>
    /// A 512 by 512 picture of a texture: scaled (bilinear) so its shorter side is 512, then the middle block cut
    /// out (an odd surplus leaves the extra column or row on the far side). Runs on the CPU, so it needs no display.
    /// </summary>
    public static IEnumerator ScaleAndCropTextureCoroutine(Texture sourceTexture, Action<Picture>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(sourceTexture);
        var (width, height) = ScaledSize(sourceTexture.Width, sourceTexture.Height);
        var resized = sourceTexture.ToPicture().Resize(width, height);
        yield return null;
        var (x, y) = CropOrigin(width, height);
        onComplete?.Invoke(resized.Crop(x, y, THUMBNAIL_SIZE, THUMBNAIL_SIZE));
    }

    /// <summary>The size a picture is scaled to before the crop: its shorter side 512, the other by the aspect, halves to even.</summary>
    public static (int Width, int Height) ScaledSize(int width, int height)
    {
        var aspect = (float)width / height;
        return aspect > 1f
            ? ((int)MathF.Round(aspect * THUMBNAIL_SIZE, MidpointRounding.ToEven), THUMBNAIL_SIZE)
            : (THUMBNAIL_SIZE, (int)MathF.Round(THUMBNAIL_SIZE / aspect, MidpointRounding.ToEven));
    }

    /// <summary>Where the 512 by 512 block starts in the scaled picture, counted from its bottom-left corner.</summary>
    public static (int X, int Y) CropOrigin(int width, int height) => ((width - THUMBNAIL_SIZE) / 2, (height - THUMBNAIL_SIZE) / 2);

    // ---- Follow and closing ----------------------------------------------------------------------

    /// <summary>Opens the author's link, only through the safe opener.</summary>
    public void OnPressFollowButton()
    {
        if (followLink is { } link)
        {
            SafeLinkOpener.OpenSocialLink(link);
        }
    }

    /// <summary>The close control (and Esc): reloads the main screen's projects when it is the one showing, then hides.</summary>
    public void Exit()
    {
        if (onCallExitScreen?.Invoke() == true)
        {
            onCallGoToMyProjects?.Invoke();
        }
        SceneObject.SetActive(false);
    }

    public void GoToMyProjects()
    {
        onCallGoToMyProjects?.Invoke();
        SceneObject.SetActive(false);
    }

    public void setOnCallExitScreenCallback(OnCallExitScreenCallback? callback) => onCallExitScreen = callback;

    public void setOnCallGoToMyProjectsCallbackk(OnCallGoToMyProjectsCallback? callback) => onCallGoToMyProjects = callback;

    /// <summary>Hides the not-found notice (its own close control).</summary>
    public void HideNotFound()
    {
        if (inspoNotFoundModalGO.OrNull() is { ActiveSelf: true } notice)
        {
            if (inspoNotFoundModal.OrNull() is { } presenter)
            {
                presenter.Hide();
            }
            else
            {
                notice.SetActive(false);
            }
        }
    }

    private void ShowNotFound()
    {
        if (inspoNotFoundModal.OrNull() is { } presenter)
        {
            presenter.Show();
        }
        else
        {
            inspoNotFoundModalGO.OrNull()?.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (!UserInput.GetKeyDown(Key.Escape))
        {
            return;
        }
        if (inspoNotFoundModalGO.OrNull() is { ActiveSelf: true })
        {
            HideNotFound();
        }
        else if (canvasGroup.OrNull() is not { Interactable: false })
        {
            Exit();
        }
    }

    private void SetInteractable(bool interactable)
    {
        if (canvasGroup.OrNull() is { } group)
        {
            group.Interactable = interactable;
        }
    }

    private string? CategoryName() => associatedFirebaseCreationCategory is { title.Count: > 0 } category ? category.title[0] : null;
}
