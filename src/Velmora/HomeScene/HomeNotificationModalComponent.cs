using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers.Multilanguage;

namespace Velmora.HomeScene;

/// <summary>
/// The notice a push message opens in home: loads the notice document (three tries), shows its texts in the
/// interface language with English as fallback, its picture and its button, slides in over a dimmed screen,
/// and runs the button's action through the app's notification actions.
/// </summary>
public class HomeNotificationModalComponent : Component
{
    public const string OPEN_SELECTOR_ELEMENTS_ACTION_ID = "open_selector_elements";
    public const string OPEN_SELECTOR_GARLANDS_ACTION_ID = "open_selector_garlands";

    /// <summary>The default button label's interface text.</summary>
    public const int DefaultButtonTextId = 179;

    /// <summary>Where the panel rests when hidden and when shown, in canvas units.</summary>
    public const float HiddenY = -970f;
    public const float ShownY = 0f;

    /// <summary>The dimming image's opacity while the notice is shown.</summary>
    public const float FadeAlpha = 0.33f;

    /// <summary>The slide and fade time, in seconds.</summary>
    public const float AnimationSeconds = 0.25f;

    public const int LoadAttempts = 3;
    public const int RetryDelayMs = 800;

    public Image? notificationImage;
    public Image? fadeImage;
    public RectTransform? messagePanelRT;
    public TextLabel? titleText;
    public TextLabel? descriptionText;
    public TextLabel? buttonText;
    public SceneObject? enabledImageCloseButtonGO;
    public SceneObject? disabledImageCloseButtonGO;

    public string currentActionId = "";
    public string currentActionValue = "";
    public string currentModalId = "";
    public FirebaseHomeNotificationModal? firebaseHomeNotificationModal;
    public Vector2 hidePosition;

    /// <summary>The picture download; the cloud picture cache unless a test gives its own.</summary>
    public Func<string, Task<Sprite?>> downloadImage = name =>
        FirebaseStorageManager.DownloadImage(name, FirebaseStorageManager.HOME_NOTIFICATION_REFERENCE, null, null, null, null, true);

    /// <summary>The pause between tries; a test gives its own clock.</summary>
    public Func<int, Task> delay = ms => Task.Delay(ms);

    /// <summary>The notice's root, shown while a notice is on screen.</summary>
    private SceneObject Root => SceneObject;

    protected override void Awake()
    {
        hidePosition = new Vector2(messagePanelRT?.AnchoredPosition.X ?? 0f, HiddenY);
    }

    /// <summary>Loads and shows the notice <paramref name="modalId"/>; a bad id or a notice that cannot be loaded shows nothing.</summary>
    public async Task Init(string modalId)
    {
        if (!DeepLinkActionsComponent.IsPlainDocumentId(modalId))
        {
            Log.Warning("HomeNotificationModalComponent: unable to load modal with id '" + modalId + "'.");
            return;
        }
        ResetView();
        firebaseHomeNotificationModal = await LoadModalWithRetry(modalId, LoadAttempts, RetryDelayMs);
        if (firebaseHomeNotificationModal is not { } modal)
        {
            Log.Warning("HomeNotificationModalComponent: unable to load modal with id '" + modalId + "'.");
            return;
        }
        var language = MultilanguageManager.instance;
        var code = language?.GetLangPrefix() ?? "en";
        currentModalId = modalId;
        Sprite? picture = null;
        var withPicture = !string.IsNullOrEmpty(modal.image_url);
        ShowPictureLayout(withPicture);
        if (withPicture)
        {
            picture = await downloadImage(modal.image_url!);
            if (notificationImage is not null)
            {
                notificationImage.Sprite = picture;
            }
        }
        SetText(titleText, GetStringValue(modal.title, code, "en"));
        SetText(descriptionText, GetStringValue(modal.description, code, "en"));
        var label = GetStringValue(modal.button_text, code, "en");
        SetText(buttonText, label.Length > 0 ? label : language?.GetUiName(DefaultButtonTextId) ?? "");
        currentActionId = modal.action_id ?? "";
        currentActionValue = GetStringValue(modal.action_value, code, "en");
        Root.SetActive(true);
        if (withPicture && picture is not null)
        {
            AdaptImageHeightToWidth(notificationImage);
        }
        EnterAnimation();
    }

    /// <summary>Loads the notice up to <paramref name="maxAttempts"/> times, turning the network back on after an offline failure.</summary>
    public async Task<FirebaseHomeNotificationModal?> LoadModalWithRetry(string modalId, int maxAttempts, int delayMs)
    {
        for (var attempt = 1; attempt <= maxAttempts; attempt++)
        {
            if (await FirebaseHomeNotificationModal.LoadHomeNotificationModal(modalId) is { } modal)
            {
                return modal;
            }
            if (FirebaseHomeNotificationModal.LastLoadWasOffline)
            {
                await EnsureFirestoreOnlineAsync();
            }
            if (attempt < maxAttempts)
            {
                await delay(delayMs);
            }
        }
        return null;
    }

    public static async Task EnsureFirestoreOnlineAsync()
    {
        if (FirebaseInitializer.Firestore is not { } db)
        {
            return;
        }
        try
        {
            await db.EnableNetworkAsync();
        }
        catch (Exception e) when (e is Cloud.Documents.DocumentDatabaseException or InvalidOperationException)
        {
            Log.Warning("HomeNotificationModalComponent: failed to enable Firestore network: " + e.Message);
        }
    }

    /// <summary>The text for a language code, else for the fallback code, else empty text.</summary>
    public static string GetStringValue(IReadOnlyDictionary<string, string>? texts, string langCode, string fallback)
    {
        if (texts is null)
        {
            return "";
        }
        if (texts.TryGetValue(langCode, out var text) && !string.IsNullOrEmpty(text))
        {
            return text;
        }
        return texts.TryGetValue(fallback, out var other) && !string.IsNullOrEmpty(other) ? other : "";
    }

    public void OnPressCloseButton() => ExitAnimation();

    public void OnPressActionButton()
    {
        MixpanelEventsModule.instance?.RecordHomeNotificationActionClicked(currentActionId, currentModalId);
        var actions = MainController.instance?.notificationActionsModule;
        switch (currentActionId)
        {
            case OPEN_SELECTOR_ELEMENTS_ACTION_ID:
                actions?.OpenSelectorElements(currentActionValue);
                break;
            case OPEN_SELECTOR_GARLANDS_ACTION_ID:
                actions?.OpenSelectorGarlands(currentActionValue);
                break;
        }
        Log.Info("Action button " + currentActionId);
        ExitAnimation();
    }

    public void ResetView()
    {
        if (hidePosition.Y != HiddenY)
        {
            hidePosition = new Vector2(messagePanelRT?.AnchoredPosition.X ?? 0f, HiddenY);
        }
        if (messagePanelRT is not null)
        {
            messagePanelRT.AnchoredPosition = hidePosition;
        }
        if (fadeImage is not null)
        {
            fadeImage.Color = Color.Clear;
        }
        currentActionId = "";
        currentActionValue = "";
        currentModalId = "";
        ShowPictureLayout(false);
    }

    public void EnterAnimation()
    {
        messagePanelRT?.AnchorMoveYTo(ShownY, AnimationSeconds);
        fadeImage?.FadeTo(FadeAlpha, AnimationSeconds);
    }

    public void ExitAnimation()
    {
        fadeImage?.FadeTo(0f, AnimationSeconds);
        if (messagePanelRT is null)
        {
            Root.SetActive(false);
            return;
        }
        messagePanelRT.AnchorMoveYTo(hidePosition.Y, AnimationSeconds).OnComplete(() => Root.SetActive(false));
    }

    /// <summary>Keeps the picture's width and gives it the height its picture's proportions ask for.</summary>
    public void AdaptImageHeightToWidth(Image? image)
    {
        if (image is null || !image.PreserveAspect || image.Sprite is not { } sprite || sprite.Rect.Height <= 0)
        {
            Log.Warning("Por favor, asigna una imagen y asegúrate de que Preserve Aspect está habilitado.");
            return;
        }
        if (messagePanelRT is not null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(messagePanelRT);
        }
        var width = image.RectTransform.Rect.Width;
        var height = width / (sprite.Rect.Width / sprite.Rect.Height);
        var layout = image.SceneObject.GetComponent<LayoutElement>() ?? image.SceneObject.AddComponent<LayoutElement>();
        layout.PreferredHeight = height;
        image.RectTransform.SizeDelta = new Vector2(image.RectTransform.SizeDelta.X, height);
    }

    private void ShowPictureLayout(bool withPicture)
    {
        notificationImage?.SceneObject.SetActive(withPicture);
        enabledImageCloseButtonGO?.SetActive(withPicture);
        disabledImageCloseButtonGO?.SetActive(!withPicture);
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
