using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.CapturePlugin;
using Velmora.ColorSelector;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>
/// The colourable-element editor: a shape tinted with a colour of the shared selector, saved as an element of the
/// customised-elements group whose one attribute is its configuration (an identical earlier element is reused),
/// and the routines that rebuild such a picture without the decorator, when a colourable is placed or a project loads.
/// </summary>
public class ElementsExtensionComponent : Component
{
    /// <summary>The default scale of a colourable element.</summary>
    public const float DEFAULT_SCALE = 2.0f;

    /// <summary>A placed element rebuilt at load is saved at twice its drawn size, so its row's scale halves.</summary>
    public const float InspoScaleFactor = 0.5f;

    /// <summary>Frames a load-time save waits for the stage object to write its GPU capture.</summary>
    public const int GpuWriteFrames = 120;

    public const string GalleryFailedLog = "[ElementsExtensionComponent] The element's picture could not be saved to the gallery: ";

    public const string NotReadyWarning = "[ElementsExtensionComponent] The shape's picture did not arrive; the element keeps its picture until the next load.";

    /// <summary>The remote ids of the colourable catalogue elements the stage treats as colourable; fixed at start-up.</summary>
    public static IReadOnlyList<int> colorableElementsIds => DB.Migrations.ColorableCatalogue.colorableElementsIds;

    /// <summary>Whether the remote id is one of the catalogue's colourable elements.</summary>
    public static bool IsColorableRemoteId(int remoteId) => remoteId != 0 && colorableElementsIds.Contains(remoteId);

    /// <summary>
    /// A catalogue colourable placed as it is (not yet a customised element): the stage draws no catalogue picture
    /// for it, so a load rebuilds it like a customised element.
    /// </summary>
    public static bool IsPlacedCatalogueColorable(Element? element) =>
        element is not null && element.group_id != Group.MY_CUSTOMIZED_ELEMENTS_GROUP && string.IsNullOrEmpty(element.image_path)
        && IsColorableRemoteId(element.remote_id);

    public SceneObject? topPanelGO;
    public CaptureManager? captureManager;
    public ColorSelectorManager? colorSelectorManager;
    public ElementPreviewComponent? elementPreviewComponent;

    /// <summary>The add-photo control, shown only for shapes that hold a photo.</summary>
    public CustomBackdropImageModule? customBackdropImageModule;

    /// <summary>The photo controls (turn, mirror, back to the first placement, remove), shown while a photo is in the shape.</summary>
    public SceneObject? editCustomBackdropImageGO;

    public SceneObject? downloadImageGO;

    /// <summary>The element being rebuilt by a regeneration routine.</summary>
    public Element? element;

    /// <summary>The placed element being edited, or none.</summary>
    public ElementInStageComponent? elementInStageComponent { get; private set; }

    public Vector3 originScalePreview { get; private set; } = Vector3.One;

    public Vector3 originPosPreview { get; private set; }

    public float defaultScaleSet { get; private set; } = DEFAULT_SCALE;

    public string? currentShape { get; private set; }

    public ColorableConfig? colorableConfig { get; private set; }

    public bool isFromInspo { get; private set; }

    /// <summary>The stage picture being turned into a backdrop photo; none when not.</summary>
    public ElementInStageComponent? backdropImageElementInStage;

    /// <summary>The remote type written into a newly created element.</summary>
    public string type { get; private set; } = "";

    public bool isDownloading { get; private set; }

    /// <summary>Whether the editor is open, from opening until its save or closing has ended.</summary>
    public bool isOpen { get; private set; }

    private bool saving;

    // Undo and redo are off while the decorator edits; they come back once, before the save records its step.
    private bool historyDisabled;

    private void RestoreHistory()
    {
        if (historyDisabled)
        {
            historyDisabled = false;
            HistoryComponent.instance?.EnableHistoryButtons();
        }
    }

    private static DecoEditionController? Controller => DecoEditionController.instance is { IsAlive: true } c ? c : null;

    protected override void Awake()
    {
        if (elementPreviewComponent?.elementPreviewSpriteRenderer is { } main)
        {
            originScalePreview = main.Transform.LocalScale;
            originPosPreview = main.Transform.Position;
        }
        elementPreviewComponent?.setOnCallToggleDownloadButtonCallback(ToggleImageDownloaderButton);
        if (PhotoEditor is { } photo)
        {
            photo.setOnCallOpenEditImageCallback(OpenEditBackdropImage);
            photo.setOnCallCloseEditImageCallback(CloseEditBackdropImage);
        }
    }

    private CustomBackdropImageEditorComponent? PhotoEditor => elementPreviewComponent?.customBackdropImageEditorComponent;

    private bool HasPhoto => PhotoEditor is { hasImage: true };

    /// <summary>Opens the editor on a configuration, for a placed element or a catalogue element (or neither).</summary>
    public void OpenElementsExtension(ColorableConfig config, ElementInStageComponent? placed, Element? catalogueElement)
    {
        ArgumentNullException.ThrowIfNull(config);
        SceneObject.SetActive(true);
        downloadImageGO?.SetActive(false);
        topPanelGO?.SetActive(true);
        customBackdropImageModule?.setOnCallOpenBackdropCustomImageCallback(OpenCustomBackdropImageEditor);
        isDownloading = false;
        type = !string.IsNullOrEmpty(catalogueElement?.remote_type) ? catalogueElement.remote_type!
            : placed?.associateProjectElement?.element?.remote_type ?? "";
        customBackdropImageModule?.SceneObject.SetActive(config.wrapable && ElementPreviewComponent.addedBackdropImageFromShortcutSprite is null);
        editCustomBackdropImageGO?.SetActive(false);
        elementInStageComponent = placed;
        colorableConfig = config;
        currentShape = config.colorolable_id;
        if (placed is { IsAlive: true })
        {
            Controller?.decoEditionStage?.DeselectElementsInStage();
            placed.SceneObject.SetActive(false);
        }
        // A catalogue row without a scale would give an invisible preview and element.
        defaultScaleSet = catalogueElement is { scale: > 0f } ? catalogueElement.scale : DEFAULT_SCALE;
        isFromInspo = false;
        isOpen = true;
        HistoryComponent.instance?.DisableHistoryButtons();
        historyDisabled = true;
        if (elementPreviewComponent is { } preview)
        {
            colorSelectorManager?.setOnCallOpenDropperCallback(preview.EnableFade);
            preview.OpenFromChangeColor();
            preview.Init(config, placed, catalogueElement, config.wrapable);
            if (placed is not null)
            {
                PlaceLike(placed);
            }
            else if (catalogueElement is not null)
            {
                preview.SetDefaultTransformValues(new Vector3(defaultScaleSet, defaultScaleSet, 1f), originPosPreview, Vector3.Zero);
            }
            else
            {
                preview.ChangeTransformValues(originScalePreview, originPosPreview, Vector3.Zero, true);
            }
        }
        OpenColorPicker(string.IsNullOrEmpty(config.hex) ? null : Tools.HexToColor(config.hex));
    }

    /// <summary>Opens the shared selector on the colour, or on the preview's current colour when there is none.</summary>
    public void OpenColorPicker(Color? color) =>
        colorSelectorManager?.Open(color ?? elementPreviewComponent?.CurrentColor ?? Color.White);

    /// <summary>The save button: saves only once the preview is ready and no download runs.</summary>
    public void SaveElement()
    {
        if (saving || isDownloading || elementPreviewComponent is not { previewIsReady: true })
        {
            return;
        }
        StartRoutine(SaveElementInmediatlyCorutine(true, false));
    }

    /// <summary>The configuration's row as the save writes it: type 1 with the configuration's JSON.</summary>
    public static ElementAttribute ConfigAttribute(ColorableConfig config) =>
        ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.COLORABLE_JSON_ATTRIBUTES, AttributeJson.ToJson(config));

    /// <summary>Writes the tint, reuses an identical element or creates one with its captured picture, hands it to the stage and closes.</summary>
    public IEnumerator SaveElementInmediatlyCorutine(bool changeColor, bool saveGPU)
    {
        if (colorableConfig is null || elementPreviewComponent is not { } preview)
        {
            yield break;
        }
        saving = true;
        try
        {
            colorableConfig.hex = "#" + Tools.ColorToHex(preview.CurrentColor);
            var withPhoto = HasPhoto;
            string? photoName = null;
            if (withPhoto)
            {
                var existing = preview.existingBackdropImageFileName;
                var meta = string.IsNullOrEmpty(existing)
                    ? PhotoEditor!.GetImageMeta("", customBackdropImageModule?.imagePicker?.extension ?? "")
                    : PhotoEditor!.GetImageMeta(existing, "");
                photoName = meta.image_name;
                colorableConfig.over_image_meta = AttributeJson.ToJson(meta);
            }
            else
            {
                colorableConfig = ColorableAttributesUtils.CreateColorableConfig(colorableConfig.colorolable_id, colorableConfig.hex, colorableConfig.wrapable);
            }
            var attribute = ConfigAttribute(colorableConfig);
            var search = Tools.SearchForMatchingElementWithAttributes(Group.MY_CUSTOMIZED_ELEMENTS_GROUP, [attribute], true);
            yield return ElementPreviewComponent.WaitForTaskCompletion(search);
            if (search.IsCompletedSuccessfully && search.CompletedResult() is { } found)
            {
                HandToStage(found, changeColor);
            }
            else
            {
                var created = CreateElement(attribute);
                if (withPhoto)
                {
                    preview.OnPressSave(preview.elementPreviewSpriteRenderer!.Transform, false);
                    yield return null;
                }
                yield return CaptureRoutine(created.id, saveGPU);
                if (withPhoto)
                {
                    // A restored photo keeps its file; only a newly placed one is written, once its element exists.
                    if (string.IsNullOrEmpty(preview.existingBackdropImageFileName) && photoName is not null)
                    {
                        customBackdropImageModule?.SaveImage(photoName);
                    }
                    preview.OnSaved();
                    RemovePictureTurnedIntoPhoto();
                }
                HandToStage(created, changeColor);
            }
            if (elementInStageComponent is { IsAlive: true } placed)
            {
                placed.SceneObject.SetActive(true);
            }
            elementInStageComponent = null;
            CloseElementsExtension();
        }
        finally
        {
            saving = false;
        }
    }

    // The stage picture the photo came from goes, as its own undoable step.
    private void RemovePictureTurnedIntoPhoto()
    {
        if (backdropImageElementInStage is { IsAlive: true, associateProjectElement: { } row })
        {
            Controller?.DeleteElementFromProject(row.id, true);
        }
        backdropImageElementInStage = null;
    }

    // The new element's row and its one attribute; a placed element's product is copied, not shared.
    private Element CreateElement(ElementAttribute attribute)
    {
        var productId = 0;
        if (elementInStageComponent?.associateProjectElement?.element is { product_id: { } pid and not 0 } && Product.GetProductById(pid) is { } product)
        {
            productId = Product.DuplicateProduct(product, MultilanguageManager.instance).id;
        }
        var kind = currentShape is ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_METAL_CURTAIN or ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_SQUARES_CURTAIN
            ? Element.TYPE_BOX_COLLIDER
            : Element.TYPE_POLYGON_COLLIDER;
        var created = Element.CreateElement(Group.MY_CUSTOMIZED_ELEMENTS_GROUP, defaultScaleSet, Category.PRODUCTS_CATEGORY, kind, productId, 1, null, type, 0);
        ElementAttribute.CreateElementAttributeFromAttribute(created.id, attribute);
        return created;
    }

    // Renders the main picture at its origin, at half scale, into the picture named by the element id, then puts it back.
    private IEnumerator CaptureRoutine(int elementId, bool saveGPU)
    {
        if (elementPreviewComponent?.elementPreviewSpriteRenderer is not { } main)
        {
            yield break;
        }
        var kept = PlaceForCapture(elementPreviewComponent, main);
        if (captureManager is { } manager)
        {
            manager.ObjectToCapture = main.SceneObject;
            manager.SetElementsFolder();
            manager.FilenameCustomToggle = true;
            manager.FilenameCustomValue = elementId.ToString(CultureInfo.InvariantCulture);
            if (saveGPU && elementInStageComponent is { IsAlive: true } placed)
            {
                yield return manager.CaptureWithGPU(1, false, placed);
                // The stage object writes the read-back frames later; the next identical save must find the file.
                var name = elementId.ToString(CultureInfo.InvariantCulture) + ".png";
                for (var frame = 0; frame < GpuWriteFrames && placed.IsAlive && !Tools.DoesUserSpriteExistInFolder(ElementInStageComponent.FOLDER_NAME, name); frame++)
                {
                    yield return null;
                }
            }
            else
            {
                yield return manager.TakeScreenshot(1, false, null);
                yield return null;
            }
        }
        else
        {
            Log.Error("[ElementsExtensionComponent] No capture service; the element's picture is made at the next load.");
        }
        RestoreAfterCapture(elementPreviewComponent, main, kept);
    }

    // The main picture alone goes to its origin, unturned and at half scale, and shows for the capture.
    private (Vector3 Scale, Vector3 Position, Vector3 Rotation) PlaceForCapture(ElementPreviewComponent preview, SpriteRenderer main)
    {
        var t = main.Transform;
        var kept = (t.LocalScale, t.Position, t.LocalEulerAngles);
        preview.ChangeTransformValues(originScalePreview, originPosPreview, Vector3.Zero, false);
        t.LocalScale = new Vector3(t.LocalScale.X / 2f, t.LocalScale.Y / 2f, t.LocalScale.Z);
        main.SceneObject.SetActive(true);
        return kept;
    }

    private static void RestoreAfterCapture(ElementPreviewComponent preview, SpriteRenderer main, (Vector3 Scale, Vector3 Position, Vector3 Rotation) kept)
    {
        main.SceneObject.SetActive(false);
        preview.ChangeTransformValues(kept.Scale, kept.Position, kept.Rotation, false);
    }

    // A placed element takes the element (one undo step when the decorator saved); with none it is added to the project.
    private void HandToStage(Element saved, bool changeColor)
    {
        RestoreHistory();
        if (elementInStageComponent is { IsAlive: true } placed && placed.associateProjectElement is { } record)
        {
            if (isFromInspo)
            {
                record.scale *= InspoScaleFactor;
            }
            if (Controller?.decoEditionUI is { } ui)
            {
                ui.ChangeProjectElementInmediatly(saved, record, changeColor);
            }
            else
            {
                Controller?.ChangeElement(record, saved, changeColor);
            }
        }
        else if (elementInStageComponent is null)
        {
            Controller?.AddElementToProject(saved);
        }
    }

    /// <summary>Rebuilds a colourable's picture when a catalogue colourable has been placed.</summary>
    public IEnumerator OpenExtensionAndCreateElementCorutine(ElementInStageComponent elementInStage, ColorableConfig? config, bool fromInspo) =>
        Regenerate(elementInStage, config, fromInspo, false);

    /// <summary>The same while a project loads: the placed element stays shown and the capture renders it on the GPU.</summary>
    public IEnumerator OpenExtensionAndCreateElementWhenInitStageCorutine(ElementInStageComponent elementInStage, ColorableConfig? config, bool fromInspo) =>
        Regenerate(elementInStage, config, fromInspo, true);

    private IEnumerator Regenerate(ElementInStageComponent elementInStage, ColorableConfig? config, bool fromInspo, bool atLoad)
    {
        ArgumentNullException.ThrowIfNull(elementInStage);
        if (config is null || elementPreviewComponent is not { } preview)
        {
            Log.Warning("[ElementsExtensionComponent] No readable colourable configuration; the element keeps its placeholder.");
            elementInStage.ShowPlaceholderUntilPictureArrives();
            yield break;
        }
        SceneObject.SetActive(true);
        topPanelGO?.SetActive(false);
        isFromInspo = fromInspo;
        elementInStageComponent = elementInStage;
        element = elementInStage.associateProjectElement?.element;
        if (!atLoad)
        {
            elementInStage.SceneObject.SetActive(false);
        }
        // A rebuild never restores a photo: the saved element's configuration holds none.
        colorableConfig = ColorableAttributesUtils.CreateColorableConfig(config.colorolable_id, config.hex, config.wrapable);
        currentShape = config.colorolable_id;
        preview.SceneObject.SetActive(true);
        if (!atLoad)
        {
            preview.OpenFromCreate(element);
        }
        defaultScaleSet = DEFAULT_SCALE;
        PlaceLike(elementInStage);
        if (atLoad)
        {
            yield return preview.SetProjectElmentAsPreviewWhenInitStageCorutine(colorableConfig, elementInStage, null, false);
        }
        else
        {
            preview.Prepare();
            yield return preview.SetProjectElmentAsPreviewCorutine(colorableConfig, elementInStage, null, false);
        }
        if (!preview.previewIsReady)
        {
            // Saving now would store an element without a picture, which every identical save would then reuse.
            Log.Warning(NotReadyWarning);
            if (elementInStage.IsAlive)
            {
                elementInStage.SceneObject.SetActive(true);
                elementInStage.ShowPlaceholderUntilPictureArrives();
            }
            elementInStageComponent = null;
            CloseElementsExtension();
            yield break;
        }
        preview.OpenFromChangeColor();
        yield return SaveElementInmediatlyCorutine(false, atLoad);
    }

    // Both preview pictures take the placed element's scale, position and turn.
    /// <summary>A picked photo goes into the shape.</summary>
    public void OpenCustomBackdropImageEditor(Sprite photo)
    {
        ArgumentNullException.ThrowIfNull(photo);
        elementPreviewComponent?.AddCustomImageToBackdrop(photo, null);
    }

    /// <summary>
    /// The my-images backdrop shortcut: the picked photo waits in the preview, and the catalogue opens on the
    /// backdrops so the decorator picks the shape it goes into.
    /// </summary>
    public void OpenGalleryForWaitingPhoto()
    {
        if (customBackdropImageModule is not { } module || elementPreviewComponent is not { } preview)
        {
            return;
        }
        module.SetCallbacks();
        module.setOnCallOpenBackdropCustomImageCallback(preview.OnAddedCustomImageToBackdropFromShortcut);
        module.OpenGallery();
    }

    /// <summary>
    /// The picture editor's backdrop option: the placed picture becomes the photo waiting for a shape, its texture held
    /// for the save to write as the photo file, and the placed picture leaves the project once a shape is saved with it.
    /// </summary>
    public void UsePlacedPictureAsWaitingPhoto(ElementInStageComponent picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (customBackdropImageModule is not { } module || elementPreviewComponent is not { } preview || picture.elementSpriteRenderer?.Sprite is not { } sprite)
        {
            Log.Warning("[ElementsExtensionComponent] The picture has nothing to show yet; it does not become a backdrop photo.");
            return;
        }
        backdropImageElementInStage = picture;
        module.setOnCallOpenBackdropCustomImageCallback(preview.OnAddedCustomImageToBackdropFromShortcut);
        module.OnUploadImage(sprite);
        module.imagePicker?.SetMyImageToCurrentTextureForBackdrop(sprite.Texture, picture.associateProjectElement?.element?.image_path ?? "");
    }

    /// <summary>The photo controls replace the add-photo control.</summary>
    public void OpenEditBackdropImage()
    {
        customBackdropImageModule?.SceneObject.SetActive(false);
        editCustomBackdropImageGO?.SetActive(true);
    }

    /// <summary>The photo is gone: the dimming comes back, no saved photo is kept and the add-photo control returns.</summary>
    public void CloseEditBackdropImage()
    {
        if (elementPreviewComponent is { } preview)
        {
            if (preview.fadeSpriteRenderer is { } fade && preview.originFadeColor is { } color)
            {
                fade.Color = color;
            }
            preview.existingBackdropImageFileName = "";
        }
        customBackdropImageModule?.SceneObject.SetActive(true);
        editCustomBackdropImageGO?.SetActive(false);
    }

    /// <summary>The download button: the preview as a picture in the gallery's album; ignored while one runs.</summary>
    public void DownloadElementImage()
    {
        if (isDownloading || !isOpen)
        {
            return;
        }
        isDownloading = true;
        StartRoutine(DownloadElementImageCorutine());
    }

    /// <summary>Captures the preview at its origin into the cache folder, then saves it to the gallery with a notice.</summary>
    public IEnumerator DownloadElementImageCorutine()
    {
        var name = GarlandsExtension.GarlandsExtensionComponent.GalleryFileName(Time.LocalNow);
        var folder = "";
        try
        {
            if (elementPreviewComponent is not { elementPreviewSpriteRenderer: { } main } preview || captureManager is not { } manager)
            {
                yield break;
            }
            var withPhoto = HasPhoto;
            if (withPhoto)
            {
                preview.OnPressSave(main.Transform, true);
                yield return null;
            }
            var kept = PlaceForCapture(preview, main);
            manager.ObjectToCapture = main.SceneObject;
            manager.SetCacheFolder();
            manager.FilenameCustomToggle = true;
            manager.FilenameCustomValue = name;
            folder = manager.CapturePath;
            yield return manager.TakeScreenshot(1, false, null);
            yield return null;
            if (withPhoto)
            {
                preview.OnSaved();
            }
            RestoreAfterCapture(preview, main, kept);
        }
        finally
        {
            isDownloading = false;
            if (PhotoEditor is { } photo)
            {
                photo.canEdit = true;
            }
        }
        GarlandsExtension.GarlandsExtensionComponent.SaveToGallery(folder, name, GalleryFailedLog);
    }

    private void PlaceLike(ElementInStageComponent placed)
    {
        var t = placed.Transform;
        elementPreviewComponent?.ChangeTransformValues(t.LocalScale, t.Position, new Vector3(0f, 0f, t.LocalEulerAngles.Z), true);
    }

    /// <summary>Closes the editor: panels hidden, the placed element shown again, the selector and the preview closed.</summary>
    public void CloseElementsExtension()
    {
        topPanelGO?.SetActive(false);
        downloadImageGO?.SetActive(false);
        customBackdropImageModule?.SceneObject.SetActive(false);
        editCustomBackdropImageGO?.SetActive(false);
        customBackdropImageModule?.imagePicker?.DestroyTexture();
        PhotoEditor?.Exit();
        elementPreviewComponent?.ClearAddBackdropImageFromShortcut();
        if (elementInStageComponent is { IsAlive: true } placed && !placed.SceneObject.ActiveSelf)
        {
            placed.SceneObject.SetActive(true);
        }
        if (colorSelectorManager is { } selector && selector.SceneObject.ActiveSelf)
        {
            selector.Exit();
        }
        RestoreHistory();
        if (elementPreviewComponent is { } preview && preview.SceneObject.ActiveSelf)
        {
            preview.Exit();
        }
        elementInStageComponent = null;
        isOpen = false;
    }

    public void ToggleImageDownloaderButton(bool show)
    {
        downloadImageGO?.SetActive(show);
        // The header lays its buttons out again, or the shown button keeps the place it had while hidden.
        if (downloadImageGO?.Transform.Parent?.SceneObject.GetComponent<Velmora.Engine.Ui.RectTransform>() is { } header)
        {
            Velmora.Engine.Ui.LayoutRebuilder.MarkLayoutForRebuild(header);
        }
    }
}
