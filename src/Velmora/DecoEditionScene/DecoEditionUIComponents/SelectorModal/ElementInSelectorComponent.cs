/*
 * Runs one pooled grid tile from display to pick. Init binds it to a catalogue record, and the
 * picture is then either found locally at once or fetched by a routine. A tap starts
 * SelectElement, which waits for Resolve to find or create the local element, stores where the
 * pick came from in the editor controller's static fields, sends a usage report without waiting
 * for it, and lets RuleOf decide what Dispatch does. The record outlives a deactivation but the
 * resolved element does not, so code that needs the element must go through Resolve first.
 */
using System.Collections;
using System.Globalization;
using Velmora.Common.CommonModules;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>
/// One tile of an element grid: it shows a catalogue record's thumbnail and caption, turns the record into a local
/// element when tapped (creating the row the first time), reports the use to the element-search service and hands
/// the element on by its kind.
/// </summary>
public class ElementInSelectorComponent : Component
{
    /// <summary>
    /// Serves both as the folder of the built-in sprites and as the folder asked of the download
    /// source.
    /// </summary>
    public const string FOLDER_NAME = "thumbnails";

    /// <summary>The log lines of a tap.</summary>
    public const string NoRecordWarning = "firebaseElement es null, no se puede asignar associatedElement.";
    public const string RemoteIdErrorPrefix = "Error al obtener el elemento por RemoteId: ";
    public const string ElementGoneLog = "The tapped tile has no element any more: ";
    public const string BalloonWithoutGarlandLog = "A balloon was picked with no garland editor open and no balloon to change: ";
    /// <summary>
    /// Not a log line: UseTerm returns it when a pick from the "category" source has an empty
    /// trail.
    /// </summary>
    public const string TrendingTerm = "@trending";

    /// <summary>The alpha of a tile in the category-choosing style.</summary>
    public const float CategorySelectorAlpha = 0.3f;

    /// <summary>The thumbnail's scale on a garland tile's backing panel.</summary>
    public const float GarlandThumbnailScale = 0.8f;

    public Image? thumbnailElementImage, backgroundImage;

    public TextLabel? captionText;

    public SceneObject? loadImageGO, lockedIcon, actionsButton, garlandBackgroundPanelGO, outline;

    public Button? selectButton;

    /// <summary>Where catalogue thumbnails come from; the store's download when none is handed in.</summary>
    public IStagePictureSource? pictures;

    /// <summary>The garland editor's side of a balloon pick.</summary>
    public IGarlandBalloonLists garlandBalloonLists = IGarlandBalloonLists.None;

    /// <summary>
    /// The record shown by the tile. Resolving a garland may replace it with a fuller copy, so read
    /// it again after Resolve instead of keeping an earlier reference.
    /// </summary>
    public FirebaseElement? firebaseElement;

    /// <summary>
    /// Null until Resolve succeeds, and set back to null by Init and OnDisable, so a reused tile
    /// cannot hand on the element of its previous record.
    /// </summary>
    public Element? associatedElement;

    public int id;

    /// <summary>
    /// Where the grid got the record. The value "search" makes the use report send the record's
    /// search id, when it has one.
    /// </summary>
    public string source = "";

    /// <summary>
    /// When true, the outline marks the selection: Init hides it and a tap shows it. When false,
    /// Init decides the outline from the category and a tap leaves it alone.
    /// </summary>
    public bool selectOnUI;

    /// <summary>
    /// The select callback fires only from the default branch of Dispatch; garland, balloon and
    /// backdrop picks that have their own branch do not reach it.
    /// </summary>
    public Action<Element>? onCallSelectElement, onCallDeleteMyElement;

    /// <summary>
    /// Invoked only for a balloon picked while the garland editor is open and selectOnUI is set,
    /// with false as its second argument.
    /// </summary>
    public Action<Element, bool>? onCallSelectElementUI;

    private Routine? downloadRoutine, resolveRoutine;

    public void setOnCallSelectElementCallback(Action<Element>? callback) => onCallSelectElement = callback;

    public void setOnCallDeleteMyElementCallback(Action<Element>? callback) => onCallDeleteMyElement = callback;

    public void setOnCallSelectElementUICallback(Action<Element, bool>? callback) => onCallSelectElementUI = callback;

    /// <summary>
    /// Looked up on each use and null when any link is missing or the modal has been destroyed, so
    /// callers need a fallback such as the default style or an empty trail.
    /// </summary>
    private static SelectorModalComponent? Modal =>
        DecoEditionController.instance?.decoEditionUI?.selectorModalComponent is { IsAlive: true } m ? m : null;

    protected override void Awake() => selectButton?.OnClick.AddListener(() => StartRoutine(SelectElement()));

    /// <summary>
    /// Deactivation is how a grid gives a tile up, so the element is forgotten and a running
    /// download is stopped before it can put its picture on a tile that has been reused.
    /// </summary>
    protected override void OnDisable()
    {
        associatedElement = null;
        if (downloadRoutine is not null)
        {
            StopRoutine(downloadRoutine);
            downloadRoutine = null;
        }
    }

    /// <summary>Shows a record: thumbnail, caption, lock and actions marks, and the garland look.</summary>
    public void Init(FirebaseElement element, bool select, string elementSource)
    {
        ArgumentNullException.ThrowIfNull(element);
        try
        {
            var style = Modal?.currentStyle ?? SelectorModalComponent.DEFAULT_STYLE;
            if (style == SelectorModalComponent.CREATE_PRODUCT_STYLE)
            {
                // In the product style, a record whose element already has a product id is
                // skipped: the method returns before the tile is activated or bound to the record.
                // A record with an image path is looked up by its own id, the others by remote id.
                var local = string.IsNullOrEmpty(element.image_path) ? Element.GetElementByRemoteId(element.id, false) : Element.GetElementById(element.id);
                if (local?.product_id is not null)
                {
                    return;
                }
            }
            source = elementSource ?? "";
            // Must come before ShowThumbnail, which starts a download only when the tile is active
            // in the hierarchy.
            SceneObject.SetActive(true);
            var position = Transform.LocalPosition;
            Transform.LocalPosition = position with { Z = 0f };
            var alpha = style == SelectorModalComponent.SELECT_CATEGORY_STYLE ? CategorySelectorAlpha : 1f;
            SetAlpha(backgroundImage, alpha);
            SetAlpha(thumbnailElementImage, alpha);
            // Switched on before ShowThumbnail because a locally found sprite is set during that
            // call and turns the mark off again; the other order would leave it showing over a
            // finished picture.
            loadImageGO?.SetActive(true);
            firebaseElement = element;
            associatedElement = null;
            Transform.LocalScale = System.Numerics.Vector3.One;
            if (thumbnailElementImage is { } thumbnail)
            {
                thumbnail.Transform.LocalScale = System.Numerics.Vector3.One;
                thumbnail.Sprite = null;
                // Full transparency hides the image while it has no sprite; SetPicture makes it
                // visible again.
                thumbnail.Color = thumbnail.Color with { A = 0f };
            }
            lockedIcon?.SetActive(false);
            actionsButton?.SetActive(false);
            if (captionText is not null)
            {
                captionText.Text = CaptionOf(element);
            }
            ShowThumbnail(element);
            actionsButton?.SetActive(element.category_id is FirebaseCategory.MY_ELEMENTS_CATEGORY or Group.MY_BACKGROUNDS_GROUP);
            garlandBackgroundPanelGO?.SetActive(false);
            selectOnUI = select;
            if (selectOnUI)
            {
                // Starts unselected; the outline appears on a tap or through SelectElementUI.
                outline?.SetActive(false);
            }
            else if (FirebaseCategory.garlandCategoriesIds.Contains(element.category_id))
            {
                outline?.SetActive(false);
                garlandBackgroundPanelGO?.SetActive(true);
                if (thumbnailElementImage is { } t)
                {
                    // Shrinks the picture to 0.8 so that it sits inside the backing panel. The
                    // reset to scale one further up undoes this when the tile is reused for
                    // another kind of record.
                    t.Transform.LocalScale = new System.Numerics.Vector3(GarlandThumbnailScale, GarlandThumbnailScale, 1f);
                }
            }
            else
            {
                outline?.SetActive(true);
            }
            id = element.id;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The failure is logged and not passed on, so a grid filling many tiles goes on with
            // the next one. Only a null element, checked before the try, throws to the caller.
            Log.Error("Init: " + e.Message);
        }
    }

    /// <summary>
    /// The caption: the record's title in the interface language, else its English title, else none. The title
    /// belongs to the record's local element (its own row for a user picture, the row of its remote id otherwise).
    /// </summary>
    public static string CaptionOf(FirebaseElement record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var local = IsLocalRecord(record) ? Element.GetElementById(record.id) : Element.GetElementByRemoteId(record.id, false);
        if (local is null)
        {
            return "";
        }
        // The text lookup is given the language value plus one, for the interface language and for
        // the English fallback alike. The fallback is skipped when the interface is already
        // English, as it would repeat the same query.
        var language = (MultilanguageManager.instance?.LANG ?? MultilanguageManager.ENG) + 1;
        var title = TranslatedTexts.GetTranslatedText("elements", "title", language, local.id);
        if (string.IsNullOrEmpty(title) && language != MultilanguageManager.ENG + 1)
        {
            title = TranslatedTexts.GetTranslatedText("elements", "title", MultilanguageManager.ENG + 1, local.id);
        }
        return title ?? "";
    }

    /// <summary>
    /// Tells whether record.id is the id of a local row or a remote id. CaptionOf and
    /// ResolveAssociatedElement both choose their lookup by it, so the caption and the picked
    /// element come from the same row. One of the three conditions is enough.
    /// </summary>
    private static bool IsLocalRecord(FirebaseElement record) =>
        record.category_id == FirebaseCategory.MY_ELEMENTS_CATEGORY || record.old_group_id is Group.BACKDROP_SHAPES_GROUP or Group.MY_LATEX_GROUP
        || !string.IsNullOrEmpty(record.image_path);

    /// <summary>
    /// Picks the picture's source by the kind of record, first match wins. The first three kinds
    /// are read at once and end in SetPicture; the rest are downloaded under the record's id, so
    /// record 42 asks for "42".
    /// </summary>
    private void ShowThumbnail(FirebaseElement record)
    {
        var name = record.id.ToString(CultureInfo.InvariantCulture);
        Sprite? sprite = null;
        if (record.old_group_id == Group.LATEX_GROUP)
        {
            sprite = Tools.FindSpriteByName(FOLDER_NAME, name);
        }
        else if (record.old_group_id == Group.BACKDROP_SHAPES_GROUP)
        {
            // A backdrop shape's sprite is named by the value of its attribute 1, not by its id.
            // Without that value the sprite stays null and the loading mark stays on.
            if (ElementAttribute.GetElementAttribute(record.id, 1)?.value is { Length: > 0 } shape)
            {
                sprite = Tools.FindSpriteByName(FOLDER_NAME, shape);
            }
        }
        else if (!string.IsNullOrEmpty(record.image_path))
        {
            // Prefers the small user thumbnail and falls back to the picture stored under the same
            // name in the main folder.
            sprite = Tools.FindUserSpriteByName(Tools.FOLDER_NAME_THUMBNAILS, record.image_path, false)
                ?? Tools.FindUserSpriteByName(Tools.FOLDER_NAME, record.image_path, false);
        }
        else if (SceneObject.ActiveInHierarchy)
        {
            downloadRoutine = StartRoutine(Download(name));
            return;
        }
        SetPicture(sprite);
    }

    private IEnumerator Download(string name)
    {
        var task = pictures is { } source ? source.DownloadImage(name, FOLDER_NAME)
            : FirebaseStorageManager.DownloadImage(name, FOLDER_NAME, null, null, null, null, false);
        yield return new WaitUntil(() => task.IsCompleted);
        // Cleared once the wait is over, so OnDisable does not try to stop a routine that has done
        // its work.
        downloadRoutine = null;
        // A failed, cancelled or empty download changes nothing: the image stays transparent and
        // the loading mark stays on.
        if (task.IsCompletedSuccessfully && task.CompletedResult() is { } sprite)
        {
            SetPicture(sprite);
        }
    }

    private void SetPicture(Sprite? sprite)
    {
        // The alive check matters because a download can end after the image was destroyed.
        if (sprite is null || thumbnailElementImage is not { IsAlive: true } image)
        {
            return;
        }
        image.Sprite = sprite;
        image.PreserveAspect = true;
        // Resets the tint to white so the picture keeps its own colours, and copies the
        // background's alpha, which gives 0.3 in the category style and 1 otherwise, or 1 when
        // there is no background.
        image.Color = image.Color with { R = 1f, G = 1f, B = 1f, A = backgroundImage?.Color.A ?? 1f };
        loadImageGO?.SetActive(false);
    }

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic is not null)
        {
            graphic.Color = graphic.Color with { A = alpha };
        }
    }

    public void SelectElementUI() => outline?.SetActive(true);

    public void DeselectElementUI() => outline?.SetActive(false);

    /// <summary>Drops the thumbnail; with the flag its texture is destroyed too.</summary>
    public void DestroyTexture(bool destroyTexture)
    {
        if (thumbnailElementImage is not { Sprite: { } sprite } image)
        {
            return;
        }
        // The image lets go of the sprite before the texture is destroyed, so it never draws from
        // a destroyed texture.
        image.Sprite = null;
        if (destroyTexture && sprite.Texture is { IsAlive: true } texture)
        {
            texture.Destroy();
        }
    }

    /// <summary>The tile's delete control: resolves the element, then hands it to the grid.</summary>
    public void DeleteElement() => StartRoutine(DeleteRoutine());

    private IEnumerator DeleteRoutine()
    {
        yield return Resolve();
        if (associatedElement is { } element)
        {
            onCallDeleteMyElement?.Invoke(element);
        }
    }

    /// <summary>
    /// Resolves the local element, one routine at a time: a second tap while the first resolves waits for the
    /// same resolution, so a record never gets two rows.
    /// </summary>
    public IEnumerator Resolve()
    {
        // The running routine is captured in a local, so the wait follows that resolution and not
        // a later one stored in the field. Callers read associatedElement afterwards, and it may
        // still be null.
        if (resolveRoutine is { IsRunning: true } running)
        {
            yield return new WaitWhile(() => running.IsRunning);
            yield break;
        }
        resolveRoutine = StartRoutine(ResolveAssociatedElement());
        yield return resolveRoutine;
    }

    private IEnumerator ResolveAssociatedElement()
    {
        // An element that is already resolved is kept, so tapping the same tile again does no
        // lookup and creates no row.
        if (associatedElement is not null)
        {
            yield break;
        }
        if (firebaseElement is not { } record)
        {
            Log.Warning(NoRecordWarning);
            yield break;
        }
        Log.Info(record.type ?? "");
        if (record.category_id == FirebaseCategory.CUSTOMIZABLE_BACKDROPS)
        {
            // Changes the record itself, since both the attribute copy below and RuleOf look at
            // its type; with it the pick can reach the backdrop editor.
            record.type = FirebaseElement.BACKDROP_TYPE;
        }
        if (IsLocalRecord(record))
        {
            associatedElement = Element.GetElementById(record.id);
            yield break;
        }
        Element? local = null;
        try
        {
            local = Element.GetElementByRemoteId(record.id, record.category_id == FirebaseCategory.BACKGROUNDS_CATEGORY);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A lookup that throws is logged and then handled like a row that was not found.
            Log.Warning(RemoteIdErrorPrefix + e.Message);
        }
        // A garland needs its attributes, so when no local row holds them the full record is
        // fetched. If the fetch fails, the work goes on with the record at hand.
        if (record.type == FirebaseElement.GARLAND_TYPE && (local is null || local.elementAttributes is not { Count: > 0 }))
        {
            var garland = FirebaseElement.GetGarlandFirebaseElementById(record.id.ToString(CultureInfo.InvariantCulture));
            yield return new WaitUntil(() => garland.IsCompleted);
            if (garland.IsCompletedSuccessfully && garland.CompletedResult() is { } full)
            {
                firebaseElement = record = full;
            }
        }
        if (local is not null)
        {
            // Attributes are copied only into a row that has none, so repeated picks do not add
            // them again.
            if (record.attributes is not null && record.type is FirebaseElement.GARLAND_TYPE or FirebaseElement.BACKDROP_TYPE or FirebaseElement.COLORABLE_TYPE
                && local.elementAttributes is not { Count: > 0 })
            {
                Element.AddAttributesToElementFromFirebaseElement(local, record);
            }
            // Only a row with an image path is refreshed from the record; any other row is used as
            // it stands.
            associatedElement = !string.IsNullOrEmpty(local.image_path) ? Element.UpdateElementFromFirebaseElement(local, record, 0f) : local;
        }
        else
        {
            associatedElement = Element.CreateElementFromFirebaseElement(record, record.category_id == FirebaseCategory.CUSTOMIZABLE_BACKDROPS ? 5f : 0f);
        }
    }

    /// <summary>The tap: resolve, remember where the element came from, report the use and hand it on by its kind.</summary>
    public IEnumerator SelectElement()
    {
        yield return Resolve();
        // Either value can be missing here: the resolution may have found nothing, or the tile may
        // have been deactivated meanwhile, which clears the element.
        if (associatedElement is not { } element || firebaseElement is not { } record)
        {
            Log.Info(ElementGoneLog + id.ToString(CultureInfo.InvariantCulture));
            yield break;
        }
        // Both static fields are set before Dispatch so that whatever places the element can read
        // them, and before the report, which takes the trail from here.
        DecoEditionController.srcPath = Modal?.groupsSelectorMenuComponent?.breadcrumbsGroupsComponent?.GetSrcPath() ?? "";
        DecoEditionController.elementAddedSource = source;
        if (element.group_id is not (Group.LATEX_GROUP or Group.MY_LATEX_GROUP or Group.BACKDROP_SHAPES_GROUP) && record.old_group_id != Group.BACKDROP_SHAPES_GROUP)
        {
            // Keeps the shown picture under the image path, or under the id when there is no path.
            // The balloon groups and backdrop shapes excluded above are not saved.
            Tools.SaveTemporaryThumbnailTexture(string.IsNullOrEmpty(record.image_path) ? record.id.ToString(CultureInfo.InvariantCulture) : record.image_path,
                thumbnailElementImage?.Sprite);
        }
        // An element without a group carries its remote category instead. Category 0 missing from
        // the cache gets a stand-alone "Trending" category; any other missing category leaves
        // null.
        if (element.group_id is null)
        {
            element.remote_category = FirebaseCategory.GetCategoryFromCacheById(record.category_id)
                ?? (record.category_id == 0 ? new FirebaseCategory { id = 0, title = ["Trending"] } : null);
        }
        // Not awaited, so the network never delays the pick; the method catches and logs its own
        // failures.
        _ = SendSpawnedElementInfo(record, source, DecoEditionController.srcPath, DecoEditionController.elementAddedSource);
        if (selectOnUI)
        {
            outline?.SetActive(true);
        }
        Dispatch(element, record);
    }

    /// <summary>The rules a picked element follows, first that holds.</summary>
    /// <summary>The one garland category the garland editor is told about when it opens on a pick.</summary>
    public const int GarlandEditorCategory = 50;

    public enum TileRule
    {
        GarlandEditor,
        BalloonBlock,
        BalloonWithoutGarland,
        BackdropEditor,
        Select,
    }

    /// <summary>Which rule a pick follows; a balloon changes a block only while the garland editor is open.</summary>
    public static TileRule RuleOf(Element element, FirebaseElement record, bool garlandEditorOpen, bool subElementPending)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(record);
        // Checked first, so a garland opens its editor even if its element also sits in a balloon
        // group.
        if (record.type == FirebaseElement.GARLAND_TYPE || record.old_group_id == Group.MY_GARLANDS_GROUP)
        {
            return TileRule.GarlandEditor;
        }
        if (element.group_id is Group.LATEX_GROUP or Group.MY_LATEX_GROUP)
        {
            // With the garland editor open a balloon changes a block, even when a sub-element is
            // waiting for replacement. With it closed, a waiting sub-element makes the balloon an
            // ordinary selection, and otherwise the pick is only logged.
            return garlandEditorOpen ? TileRule.BalloonBlock : subElementPending ? TileRule.Select : TileRule.BalloonWithoutGarland;
        }
        return record.type == FirebaseElement.BACKDROP_TYPE ? TileRule.BackdropEditor : TileRule.Select;
    }

    private void Dispatch(Element element, FirebaseElement record)
    {
        var pending = DecoEditionController.instance?.decoEditionUI?.toChangeProjectSubElement is not null;
        switch (RuleOf(element, record, garlandBalloonLists.IsGarlandEditorOpen, pending))
        {
            case TileRule.BalloonBlock:
                var material = ElementAttribute.GetElementAttribute(element.id, 1)?.value;
                var colour = ElementAttribute.GetElementAttribute(element.id, 2)?.value;
                // The block changes only if attribute 1 parses as an integer and attribute 2 as a
                // colour. The interface callback below is invoked in either case.
                if (material is not null && colour is not null && int.TryParse(material, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)
                    && Tools.HexToColor(colour) is { } parsed)
                {
                    garlandBalloonLists.ChangeGarlandBlock(element, index, parsed);
                }
                if (selectOnUI)
                {
                    onCallSelectElementUI?.Invoke(element, false);
                }
                break;
            case TileRule.GarlandEditor:
                // Passes 50 for a record of category 50 and null for one of any other category.
                garlandBalloonLists.OpenGarlandEditor(element, record.category_id == GarlandEditorCategory ? GarlandEditorCategory : null);
                Modal?.CloseModal();
                break;
            case TileRule.BalloonWithoutGarland:
                Log.Info(BalloonWithoutGarlandLog + element.id.ToString(CultureInfo.InvariantCulture));
                break;
            // The guard needs the extensions component; without it the case does not match and the
            // backdrop goes to the default branch, added as it is.
            case TileRule.BackdropEditor when DecoEditionController.instance?.decoEditionUI is { extensionsComponent: { } hub } ui:
                // A customisable backdrop is a colourable: its editor opens on its configuration, for a new placed element.
                var config = ElementAttribute.GetElementAttribute(element.id, ElementAttribute.COLORABLE_JSON_ATTRIBUTES)?.value is { } json
                    ? DecoEditionStage.ParseColorable(json)
                    : null;
                hub.OpenElementsExtension(config, null, element);
                ui.selectorModalComponent?.CloseModal();
                break;
            default:
                // Any other tile adds its element as it is.
                onCallSelectElement?.Invoke(element);
                break;
        }
    }

    /// <summary>The search term of the use report: the trail's last part, trimmed and in lower case; "@trending" at the root.</summary>
    public static string UseTerm(string srcPath, string elementAddedSource)
    {
        var parts = (srcPath ?? "").Split('>');
        var term = parts[^1].Trim().ToLowerInvariant();
        return term.Length == 0 && elementAddedSource == "category" ? TrendingTerm : term;
    }

    /// <summary>Reports the pick to the element-search service: the search's id for a search tile, else the category's term.</summary>
    public static async Task SendSpawnedElementInfo(FirebaseElement record, string source, string srcPath, string elementAddedSource)
    {
        ArgumentNullException.ThrowIfNull(record);
        try
        {
            var id = record.id.ToString(CultureInfo.InvariantCulture);
            if (source == "search" && record.search_id is { } searchId)
            {
                await UrlDataRetrieverModule.SendElementSpawnedAsync(id, searchId.ToString(CultureInfo.InvariantCulture), "");
            }
            else if (record.category_id != 0)
            {
                await UrlDataRetrieverModule.SendElementSpawnedAsync(id, "", UseTerm(srcPath, elementAddedSource));
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("SendSpawnedElementInfo: " + e.Message);
        }
    }
}
