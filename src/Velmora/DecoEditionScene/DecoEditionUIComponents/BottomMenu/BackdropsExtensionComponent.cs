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
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>
/// The backdrop editor: a plain panel whose outline is one of the shape list, coloured with the shared selector and
/// saved as a user backdrop with its shape and colour rows (an identical earlier backdrop is reused), and the
/// rebuild of a placed backdrop's missing picture while a project loads. It opens inside the bottom menu, whose
/// bar gives its title, confirm and close.
/// </summary>
public class BackdropsExtensionComponent : Component
{
    /// <summary>The scale of a new backdrop.</summary>
    public const float DEFAULT_SCALE = 4.0f;

    /// <summary>The title while the colour is chosen.</summary>
    public const int ColorTitleTextId = 81;

    /// <summary>The picture is written at a quarter of the rendered size.</summary>
    public const int CaptureProportion = 4;

    /// <summary>A placed backdrop is drawn at half its stage scale in the preview.</summary>
    public const float PreviewScaleFactor = 0.5f;

    public const float CloseSeconds = 0.1f;

    public ElementInStageComponent? backdropElementInStageComponent { get; private set; }

    /// <summary>The editor's own controls (shape button, colour selector, strip), shown while it is open.</summary>
    public SceneObject? panelGO;
    public BackdropsSelectorComponent? backdropsSelectorComponent;
    public BackdropPreviewComponent? backdropPreviewComponent;
    public ColorSelectorManager? colorSelectorManager;

    /// <summary>Makes the colour selector when the editor first needs it and none was handed in.</summary>
    public Func<ColorSelectorManager>? colorSelectorBuilder;
    public CaptureManager? captureManager;
    public BottomMenuComponent? bottomMenuComponent;

    public Action<string>? onCallChangeBottomMenuText { get; private set; }
    public Action? OnCallCloseMenu { get; private set; }
    public Action<bool>? onCallEnableCloseButton { get; private set; }

    public Vector3 originScalePreview { get; private set; } = Vector3.One;
    public Vector3 originPosPreview { get; private set; }

    /// <summary>Whether the editor is open, from opening until its closing has ended.</summary>
    public bool isOpen { get; private set; }

    private bool saving;

    // Undo and redo are off while the decorator edits; they come back once, at the save or the closing.
    private bool historyDisabled;

    public void setOnCallChangeBottomMenuTextCallback(Action<string>? callback) => onCallChangeBottomMenuText = callback;

    public void setOnCallCloseMenuCallback(Action? callback) => OnCallCloseMenu = callback;

    public void setOnCallEnableCloseButtonCallback(Action<bool>? callback) => onCallEnableCloseButton = callback;

    private static DecoEditionController? Controller => DecoEditionController.instance is { IsAlive: true } c ? c : null;

    private BackdropPreviewComponent? Preview => backdropPreviewComponent;

    protected override void Awake()
    {
        if (backdropsSelectorComponent is { } strip)
        {
            strip.backdropPreviewComponent = backdropPreviewComponent;
            if (backdropPreviewComponent is { } preview)
            {
                preview.backdropSprites = strip.backdropSprites;
            }
        }
        if (backdropPreviewComponent?.spriteMask is { } mask)
        {
            originScalePreview = mask.Transform.LocalScale;
            originPosPreview = mask.Transform.Position;
        }
    }

    protected override void Start() => bottomMenuComponent?.setOnCallChangeCloseButtonActionCallback(CloseBackdropsExtension);

    /// <summary>Opens on a placed backdrop or for a preset shape element; with neither only the editor shows.</summary>
    public void OpenBackdropsExtension(ElementInStageComponent? placed, Element? preset)
    {
        SceneObject.SetActive(true);
        panelGO?.SetActive(true);
        isOpen = true;
        // Zoom mode takes the close button over while it is on; the editor takes it back.
        bottomMenuComponent?.setOnCallChangeCloseButtonActionCallback(CloseBackdropsExtension);
        if (placed is { IsAlive: true })
        {
            SelectionDecorations.Hide(placed, Controller?.decoEditionStage);
        }
        if (!historyDisabled)
        {
            HistoryComponent.instance?.DisableHistoryButtons();
            historyDisabled = true;
        }
        if (placed is { IsAlive: true })
        {
            PlaceLike(placed);
        }
        else
        {
            Preview?.ChangeTransformValues(originScalePreview, originPosPreview, new Vector3(Preview.Transform.LocalEulerAngles.X, Preview.Transform.LocalEulerAngles.Y, 0f), true);
        }
        backdropElementInStageComponent = placed is { IsAlive: true } ? placed : null;
        colorSelectorManager ??= colorSelectorBuilder?.Invoke();
        colorSelectorManager?.setOnCallOpenDropperCallback(Preview is { } p ? p.EnableFade : null);
        var element = backdropElementInStageComponent?.associateProjectElement?.element ?? preset;
        if (element is null)
        {
            return;
        }
        Preview?.Init(element);
        OpenColorPicker();
    }

    // The placed backdrop hides; both masks take its half scale (mirrored when its row is), place and turn.
    private void PlaceLike(ElementInStageComponent placed)
    {
        if (Preview?.spriteMask is not { } mask)
        {
            return;
        }
        placed.SceneObject.SetActive(false);
        var t = placed.Transform;
        var mirrored = placed.associateProjectElement?.is_flipped == 1;
        var x = Math.Abs(t.LocalScale.X) * PreviewScaleFactor * (mirrored ? -1f : 1f);
        var own = mask.Transform;
        Preview.ChangeTransformValues(
            new Vector3(x, t.LocalScale.Y * PreviewScaleFactor, own.LocalScale.Z),
            new Vector3(t.Position.X, t.Position.Y, own.Position.Z),
            new Vector3(own.LocalEulerAngles.X, own.LocalEulerAngles.Y, t.LocalEulerAngles.Z),
            true);
    }

    /// <summary>The colour step: the strip slides away, the close button hides and the confirm saves.</summary>
    public void OpenColorPicker()
    {
        if (backdropsSelectorComponent is { IsShowing: true } strip)
        {
            strip.Exit();
        }
        EnableCloseButton(false);
        colorSelectorManager?.Open(Preview?.CurrentColor ?? Color.White);
        bottomMenuComponent?.setOnCallChangeCheckMamparasButtonActionCallback(SaveBackdrop);
        onCallChangeBottomMenuText?.Invoke(MultilanguageManager.instance?.GetUiName(ColorTitleTextId) ?? "");
    }

    /// <summary>The shape button: the colour selector slides away and the strip comes up on the shape being edited.</summary>
    public void OpenShapes()
    {
        if (!isOpen || saving)
        {
            return;
        }
        if (colorSelectorManager is { } selector && selector.SceneObject.ActiveSelf)
        {
            selector.Exit();
        }
        backdropsSelectorComponent?.Init(Preview?.shapeIndex);
        EnableCloseButton(true);
    }

    // The bar lays its row out again, so the shown or hidden close button takes or leaves its place.
    private void EnableCloseButton(bool enable)
    {
        onCallEnableCloseButton?.Invoke(enable);
        if (bottomMenuComponent?.categorieSelectedGO?.GetComponent<RectTransform>() is { } bar)
        {
            LayoutRebuilder.MarkLayoutForRebuild(bar);
        }
    }

    /// <summary>The backdrop confirm: saves once.</summary>
    public void SaveBackdrop()
    {
        if (saving || !isOpen || Preview?.associateElement is null && backdropElementInStageComponent is null)
        {
            return;
        }
        StartRoutine(SaveBackdropCorutine());
    }

    /// <summary>The two rows of a backdrop as a save writes them: colour, then shape.</summary>
    public static List<ElementAttribute> BackdropAttributes(Color color, int shapeIndex) =>
    [
        ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.BACKDROPS_COLOR_ATTRIBUTE, "#" + Tools.ColorToHex(color)),
        ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.BACKDROPS_SHAPE_ATTRIBUTE, shapeIndex.ToString(CultureInfo.InvariantCulture)),
    ];

    /// <summary>Reuses an identical backdrop or creates one with its captured picture, hands it to the stage and closes.</summary>
    public IEnumerator SaveBackdropCorutine()
    {
        if (Preview is not { } preview)
        {
            yield break;
        }
        saving = true;
        try
        {
            var attributes = BackdropAttributes(preview.CurrentColor, preview.shapeIndex);
            var search = Tools.SearchForMatchingElementWithAttributes(Group.MY_BACKDROPS_GROUP, attributes, true);
            yield return ElementPreviewComponent.WaitForTaskCompletion(search);
            // Undo comes back before the hand-off, so the step it records stays undoable.
            RestoreHistory();
            if (search.IsCompletedSuccessfully && search.CompletedResult() is { } found)
            {
                colorSelectorManager?.Exit();
                OnCallCloseMenu?.Invoke();
                preview.Exit();
                HandToStage(found);
            }
            else
            {
                var created = Element.CreateElement(Group.MY_BACKDROPS_GROUP, DEFAULT_SCALE, Category.BACKDROPS_CATEGORY, Element.TYPE_POLYGON_COLLIDER,
                    CopiedProduct(), 1, null, "", 0);
                preview.associateElement = created;
                yield return null;
                foreach (var attribute in attributes)
                {
                    ElementAttribute.CreateElementAttributeFromAttribute(created.id, attribute);
                }
                yield return null;
                yield return Capture(created.id);
                colorSelectorManager?.Exit();
                OnCallCloseMenu?.Invoke();
                yield return new WaitForSeconds(CloseSeconds);
                preview.Exit();
                HandToStage(created);
            }
            yield return CloseBackdropExtensionCorutine();
        }
        finally
        {
            saving = false;
        }
    }

    // A placed backdrop's product is copied for the new element, not shared.
    private int CopiedProduct()
    {
        if (backdropElementInStageComponent?.associateProjectElement?.element is { product_id: { } pid and not 0 } && Product.GetProductById(pid) is { } product)
        {
            return Product.DuplicateProduct(product, MultilanguageManager.instance).id;
        }
        return 0;
    }

    // A placed backdrop takes the element (one undo step) and shows again with its outline; with none it is added.
    private void HandToStage(Element saved)
    {
        if (backdropElementInStageComponent is { IsAlive: true } placed && placed.associateProjectElement is { } record)
        {
            placed.SceneObject.SetActive(true);
            SelectionDecorations.Show(placed, Controller?.decoEditionStage);
            if (Controller?.decoEditionUI is { } ui)
            {
                ui.toChangeProjectElement = record;
                ui.ChangeProjectElement(saved, true);
            }
            else
            {
                Controller?.ChangeElement(record, saved, true);
            }
            return;
        }
        DecoEditionController.elementAddedSource = "backdrops";
        Controller?.AddElementToProject(saved);
    }

    // Renders the main mask at its origin into the picture named by the id, then puts it back.
    private IEnumerator Capture(int elementId)
    {
        if (Preview?.spriteMask is not { } mask)
        {
            yield break;
        }
        var t = mask.Transform;
        var (scale, position, rotation) = (t.LocalScale, t.Position, t.LocalEulerAngles);
        Preview.ChangeTransformValues(originScalePreview, originPosPreview, new Vector3(rotation.X, rotation.Y, 0f), false);
        SetMainDrawn(true);
        if (captureManager is { } manager)
        {
            manager.ObjectToCapture = mask.SceneObject;
            manager.SetElementsFolder();
            manager.FilenameCustomToggle = true;
            manager.FilenameCustomValue = elementId.ToString(CultureInfo.InvariantCulture);
            yield return manager.TakeScreenshot(CaptureProportion, false, null);
            yield return null;
        }
        else
        {
            Log.Error("[BackdropsExtensionComponent] No capture service; the backdrop's picture is made at the next load.");
        }
        SetMainDrawn(false);
        Preview.ChangeTransformValues(scale, position, rotation, false);
    }

    // The main copy lies under the visible one and draws only for its capture.
    private void SetMainDrawn(bool drawn)
    {
        if (Preview?.spriteRenderer is { } main)
        {
            main.Enabled = drawn;
        }
    }

    /// <summary>The bottom menu's close.</summary>
    public void CloseBackdropsExtension()
    {
        if (isOpen && !saving)
        {
            StartRoutine(CloseBackdropExtensionCorutine());
        }
    }

    /// <summary>
    /// Closes: with the strip up the bar goes back, the preview hides and the strip slides away. A placed backdrop
    /// left unsaved shows again as it was, and undo comes back.
    /// </summary>
    public IEnumerator CloseBackdropExtensionCorutine()
    {
        if (backdropsSelectorComponent is { IsShowing: true } strip)
        {
            OnCallCloseMenu?.Invoke();
            Preview?.Exit();
            strip.Exit();
            yield return new WaitForSeconds(CloseSeconds);
        }
        else
        {
            yield return null;
        }
        if (colorSelectorManager is { } selector && selector.SceneObject.ActiveSelf)
        {
            selector.Exit();
            OnCallCloseMenu?.Invoke();
        }
        Preview?.Exit();
        if (backdropElementInStageComponent is { IsAlive: true } placed && !placed.SceneObject.ActiveSelf)
        {
            placed.SceneObject.SetActive(true);
            SelectionDecorations.Show(placed, Controller?.decoEditionStage);
        }
        RestoreHistory();
        backdropElementInStageComponent = null;
        isOpen = false;
        panelGO?.SetActive(false);
        SceneObject.SetActive(false);
    }

    private void RestoreHistory()
    {
        if (historyDisabled)
        {
            historyDisabled = false;
            HistoryComponent.instance?.EnableHistoryButtons();
        }
    }

    /// <summary>Rebuilds a placed backdrop's missing picture while a project loads; with <paramref name="createInDB"/> it only shows it.</summary>
    public IEnumerator OpenBackdropsExtensionAndCreateBackdropCorutine(ElementInStageComponent elementInStage, bool createInDB)
    {
        ArgumentNullException.ThrowIfNull(elementInStage);
        SceneObject.SetActive(true);
        isOpen = true;
        PlaceLike(elementInStage);
        backdropElementInStageComponent = elementInStage;
        Preview?.Init(elementInStage.associateProjectElement?.element);
        if (createInDB || elementInStage.associateProjectElement?.element is not { } element)
        {
            yield break;
        }
        yield return SaveBackdropImageCorutine(element.id);
    }

    /// <summary>Writes the element's picture again from the preview; no row changes.</summary>
    public IEnumerator SaveBackdropImageCorutine(int elementId)
    {
        yield return Capture(elementId);
        yield return new WaitForSeconds(CloseSeconds);
        if (backdropElementInStageComponent is { IsAlive: true } placed)
        {
            placed.SceneObject.SetActive(true);
        }
        Preview?.Exit();
        // Awaited: the load's next rebuild would otherwise open the editor that this closing then hides.
        yield return CloseBackdropExtensionCorutine();
    }
}
