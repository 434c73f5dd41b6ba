/*
 * Fetches the season banner's record and picture asynchronously, shows them at the catalogue's
 * root and turns a tap into a request to open a category. Init drives the sequence: reuse a stored
 * record or load one, check that it leads somewhere, download the picture, fill the widgets, size
 * the layout, then activate the object. The record kept by Init is what a later tap reads, so a
 * tap before a load opens nothing. The bannerIsActive flag lives in the shared editor state, where
 * the catalogue modal consults it when the search focus changes.
 */
using System.Numerics;
using Velmora.Common.CommonModules;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>The season banner at the catalogue's root: a picture with a title; a tap opens the banner's category.</summary>
public class SeasonBannerComponent : Component
{
    /// <summary>The cloud-storage folder of banner pictures.</summary>
    public const string FOLDER_NAME = "season_banner_of_elements";

    public Image? bannerImage;

    public LayoutElement? bannerLayout;

    public TextLabel? bannerText;

    public Button? bannerButton;

    public FirebaseSeasonBannerElements? firebaseSeasonBannerElement;

    /// <summary>Where the banner record and its picture come from; the backend's when none are handed in.</summary>
    public Func<Task<FirebaseSeasonBannerElements?>>? loadBanner;

    /// <summary>
    /// Receives the record's image_path; a null sprite leaves the title showing over a transparent
    /// image.
    /// </summary>
    public Func<string, Task<Sprite?>>? downloadPicture;

    public Action<int>? onCallPressBannerAndOpenCategory;

    /// <summary>Whether the last load found a banner with a category or a collection.</summary>
    public static bool bannerIsActive
    {
        // Reads as false while no editor state is found.
        get => DecoEditionState.Find()?.BannerIsActive ?? false;
        set => DecoEditionState.Current.BannerIsActive = value;
    }

    /// <summary>
    /// Assigns rather than adds, so a second callback replaces the first and null disconnects the
    /// tap.
    /// </summary>
    public void setOnCallPressBannerAndOpenCategoryCallback(Action<int>? callback) => onCallPressBannerAndOpenCategory = callback;

    protected override void Awake() => bannerButton?.OnClick.AddListener(OnPressBanner);

    /// <summary>
    /// An id of 0 means no target; a null record has none either, so callers may use the record
    /// after a true result.
    /// </summary>
    private static bool HasTarget(FirebaseSeasonBannerElements? record) => record is not null && (record.category_id != 0 || record.collection_id != 0);

    private static string TitleOf(FirebaseSeasonBannerElements record)
    {
        // The language number indexes the title list; a number outside the list or a null entry
        // gives an empty title.
        var lang = MultilanguageManager.instance?.LANG ?? MultilanguageManager.ENG;
        return lang >= 0 && lang < record.title.Count ? record.title[lang] ?? "" : "";
    }

    /// <summary>Loads the banner once and shows it, unless the search input has the focus.</summary>
    public async void Init()
    {
        if (bannerText is not null)
        {
            bannerText.Text = "";
        }
        // A stored record with a target skips both downloads, since the image and layout keep what
        // the earlier run set; only the title is written again.
        if (HasTarget(firebaseSeasonBannerElement))
        {
            if (bannerText is not null)
            {
                bannerText.Text = TitleOf(firebaseSeasonBannerElement!);
            }
            SceneObject.SetActive(true);
            return;
        }
        FirebaseSeasonBannerElements? record;
        try
        {
            record = await (loadBanner?.Invoke() ?? FirebaseSeasonBannerElements.LoadSeasonBannerElement());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Init is async void, so no caller could catch this failure; it is logged and handled
            // as a missing banner.
            Velmora.Engine.Device.Log.Warning("The season banner could not be read: " + e.Message);
            record = null;
        }
        // The component may have been destroyed during the await, and its scene object must not be
        // touched then.
        if (!IsAlive)
        {
            return;
        }
        // Stored even without a target: the check at the top then fails and the next Init loads
        // again.
        firebaseSeasonBannerElement = record;
        if (!HasTarget(record))
        {
            bannerIsActive = false;
            SceneObject.SetActive(false);
            return;
        }
        Sprite? picture = null;
        if (!string.IsNullOrEmpty(record!.image_path))
        {
            try
            {
                picture = await (downloadPicture?.Invoke(record.image_path)
                    ?? FirebaseStorageManager.DownloadImage(record.image_path, FOLDER_NAME, null, null, null, record, true));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Velmora.Engine.Device.Log.Warning("The season banner's picture could not be read: " + e.Message);
            }
        }
        if (!IsAlive)
        {
            return;
        }
        if (bannerImage is not null)
        {
            bannerImage.Sprite = picture;
            bannerImage.PreserveAspect = true;
            // Without a picture only the alpha drops to 0; white restores full opacity and leaves
            // the sprite untinted.
            bannerImage.Color = picture is null ? bannerImage.Color with { A = 0f } : Color.White;
        }
        // Set even if the search focus keeps the banner hidden below, because the modal calls Init
        // again on losing focus only when this is true.
        bannerIsActive = true;
        if (bannerText is not null)
        {
            bannerText.Text = TitleOf(record);
            if (record.ColorTitle is { } colour)
            {
                bannerText.Color = new Color(colour.X, colour.Y, colour.Z, colour.W);
            }
        }
        AdjustImageSizeToFitWidth();
        if (!SelectorModalComponent.searchBarIsSelected)
        {
            SceneObject.SetActive(true);
        }
    }

    public void Exit() => SceneObject.SetActive(false);

    /// <summary>The picture spans the banner's width without distortion: its height follows the picture's proportion.</summary>
    public void AdjustImageSizeToFitWidth()
    {
        if (bannerImage is not { Sprite: { } sprite } image || bannerLayout is null || sprite.Rect.Height <= 0f)
        {
            return;
        }
        var width = image.RectTransform.Rect.Width;
        if (width > 0f)
        {
            // Width divided by the picture's aspect ratio: a 600 by 200 sprite in a 300 wide image
            // gives 300 / 3 = 100. A width of 0 leaves the previous height.
            bannerLayout.PreferredHeight = width / (sprite.Rect.Width / sprite.Rect.Height);
        }
    }

    /// <summary>A tap: recorded, then the banner's category opens (a banner with only a collection does nothing more).</summary>
    public void OnPressBanner()
    {
        MixpanelEventsModule.instance?.RecordClickSeasonBannerOfElementsEvent();
        if (firebaseSeasonBannerElement is { category_id: not 0 } record)
        {
            onCallPressBannerAndOpenCategory?.Invoke(record.category_id);
        }
    }
}
