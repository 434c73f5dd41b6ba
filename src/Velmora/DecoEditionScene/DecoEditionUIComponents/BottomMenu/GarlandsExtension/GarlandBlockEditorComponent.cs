/*
 * Edits the look of one garland block through four tabs: recent balloons, balloons in use, colours
 * and materials. Init prepares the editor for a garland and ChangeElementsSelectorTab shows one
 * panel, loading its content on the first visit. Colour and material choices are stored in
 * selectedColor and selectedMaterial, then sent out through callbacks, first to the block and then
 * to the shared capture balloon, so both keep the same look. Balloon tiles take another path and
 * call the garland editor directly. The callbacks and the two element lists have to be set before
 * the tabs that use them are opened.
 */
using System.Collections;
using Velmora.ColorSelector;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// The block editor under the strip: the block being edited changed from the balloon history, the balloons in
/// use, the colour selector or the material tiles, one tab each; it keeps the capture balloon in the block's look.
/// </summary>
public class GarlandBlockEditorComponent : Component
{
    public const int HISTORY_TAB = 0;
    public const int IN_USE_TAB = 1;
    public const int COLORS_TAB = 2;
    public const int MATERIALS_TAB = 3;
    public const string MATERIAL_SELECT_POOL_TAG = "materialSelectPool";
    public const string InUseLog = "Cargando globos en uso...";
    public const string CloseDropperLog = "CLose dropper";

    public MeshRenderer? captureBalloonMR;
    public SceneObject? tabsElementsSelectorGO;
    /// <summary>
    /// This array and the next are indexed by tab number: the "on" object shows for the current
    /// tab, the "off" object for the others.
    /// </summary>
    public SceneObject?[] onTabsElementsSelectorGO = [];
    public SceneObject?[] offTabsElementsSelectorGO = [];
    public SceneObject? noBalloonsGO;
    public ScrollRect? materialsScrollRect;
    public SceneObject? materialsPanelGO;
    /// <summary>
    /// Indexed by material number, as is balloonMaterialsSprites, and not by tile position;
    /// DisplayOrder turns a position into the number.
    /// </summary>
    public int[] balloonMaterialsMultilanguageIndexes = [];
    public Sprite?[] balloonMaterialsSprites = [];
    public BalloonsSelectorComponent? historyBalloonsSelectorComponent;
    public BalloonsSelectorComponent? inUseBBalloonsSelectorComponent;
    public ColorSelectorManager? colorSelectorManager;
    public GarlandsExtensionComponent? garlandsExtension;
    public ObjectPooling? objectPooling;
    public Action<Color>? onCallChangeColor;
    public Action<int>? onCallChangeMaterial;
    public Action<MeshRenderer?, int, Color?>? onCallCustomizeCaptureBallon;
    public Action<bool>? onCallToggleColorPicker;

    /// <summary>Told the tab shown, so the tab bar's look follows a tab the editor chose itself.</summary>
    public Action<int>? onCallShowTab;
    public Color selectedColor = Color.White;
    public Element? selectedElement;
    /// <summary>
    /// -1 stands for no tab, so the first real tab passes the same-tab check in
    /// ChangeElementsSelectorTab.
    /// </summary>
    public int currentElementsSelectorTab = -1;
    /// <summary>
    /// ChangeMaterialUI sets this together with selectedMaterial: this one decides which tile is
    /// marked, the other is what the callbacks receive.
    /// </summary>
    public int currentMaterialId;
    public int selectedMaterial;
    public List<Element> inUseBalloonsElements = [];
    public List<Element> historyBalloonsElements = [];
    /// <summary>
    /// True once the balloons have been handed to their list; later visits to the tab then move the
    /// mark and do not rebuild the tiles. Init resets it for each garland.
    /// </summary>
    public bool inUseBalloonsLoaded;
    public bool historyBalloonsLoaded;
    public List<MaterialSelectComponent> materialSelectComponents = [];
    public bool materialsSpawned;
    /// <summary>
    /// When false, Init leaves the current tab as it is.
    /// </summary>
    public bool startLoad = true;

    /// <summary>
    /// Keeps the handler on the static colour event at most once, so one colour choice is not
    /// applied twice.
    /// </summary>
    private bool subscribed;

    public void setOnCallChangeColorCallback(Action<Color>? callback) => onCallChangeColor = callback;

    public void setOnCallChangeMaterialCallback(Action<int>? callback) => onCallChangeMaterial = callback;

    public void setOnCallCustomizeCaptureBallonCallback(Action<MeshRenderer?, int, Color?>? callback) => onCallCustomizeCaptureBallon = callback;

    public void setOnCallToggleColorPickerCallback(Action<bool>? callback) => onCallToggleColorPicker = callback;

    protected override void Start()
    {
        if (colorSelectorManager is { } selector)
        {
            selector.setOnCallOpenColorPickerCallback(() => onCallToggleColorPicker?.Invoke(true));
            selector.colorSlider?.setOnCallCloseDropperCallback(CloseDropper);
        }
    }

    // Colour choices reach the block editor only while it is shown.
    protected override void OnEnable()
    {
        if (!subscribed)
        {
            ColorSelectorManager.OnColorSelected += SelectColor;
            subscribed = true;
        }
        // Exit hides the selector but keeps the tab number, and choosing the same tab again
        // returns early, so the colour panel has to be reopened here.
        if (currentElementsSelectorTab == COLORS_TAB && colorSelectorManager is { } selector && !selector.SceneObject.ActiveSelf)
        {
            selector.Open(selectedColor);
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>
    /// Called on both disable and destroy; the flag makes the second call do nothing. The event is
    /// static, so a handler left on it would keep this component reachable and called after it is
    /// gone.
    /// </summary>
    private void Unsubscribe()
    {
        if (subscribed)
        {
            ColorSelectorManager.OnColorSelected -= SelectColor;
            subscribed = false;
        }
    }

    /// <summary>Starts the editor for a garland: tab by the in-use list (colours when it is empty) and the material tiles once.</summary>
    public void Init()
    {
        SceneObject.SetActive(true);
        tabsElementsSelectorGO?.SetActive(true);
        captureBalloonMR?.SceneObject.SetActive(true);
        inUseBalloonsLoaded = historyBalloonsLoaded = false;
        if (startLoad)
        {
            // Forgets the last tab, since choosing the tab already current would return early and
            // leave the new garland's balloons unloaded.
            currentElementsSelectorTab = -1;
            ChangeElementsSelectorTab(inUseBalloonsElements.Count == 0 ? COLORS_TAB : IN_USE_TAB);
        }
        if (!materialsSpawned)
        {
            materialSelectComponents = [];
            StartRoutine(SpawnMaterials());
            // Set at once although the tiles arrive over later frames, so another Init in between
            // does not start a second set.
            materialsSpawned = true;
        }
    }

    /// <summary>The material tiles, one a frame: chrome, latex and mate first, then the others by number.</summary>
    private IEnumerator SpawnMaterials()
    {
        var pooling = objectPooling ?? DecoEditionController.instance?.objectPooling;
        for (var i = 0; i < balloonMaterialsSprites.Length; i++)
        {
            // Position 0 gives material 2, position 1 gives 1, position 2 gives 0, and from 3 on
            // the numbers are equal.
            var m = DisplayOrder(i);
            if (pooling?.GetObjPool(MATERIAL_SELECT_POOL_TAG)?.GetComponent<MaterialSelectComponent>() is { } tile)
            {
                tile.Transform.SiblingIndex = tile.Transform.Parent?.ChildCount ?? 0;
                // A material number past the end of an array falls back to text index 0 or no
                // sprite; with two sprites, position 0 already asks for material 2.
                tile.Init(m < balloonMaterialsMultilanguageIndexes.Length ? balloonMaterialsMultilanguageIndexes[m] : 0,
                    m < balloonMaterialsSprites.Length ? balloonMaterialsSprites[m] : null, m);
                tile.setOnCallPressMaterialCallback(ChangeMaterial);
                // ChangeMaterialUI marks the tiles that exist when it runs; tiles spawned after
                // the materials tab was opened have to mark themselves here.
                if (m == currentMaterialId && currentElementsSelectorTab == MATERIALS_TAB)
                {
                    tile.Select();
                }
                else
                {
                    tile.Deselect();
                }
                materialSelectComponents.Add(tile);
            }
            yield return null;
        }
    }

    /// <summary>The material shown at tile position <paramref name="i"/>: positions 0 and 2 swap, so chrome comes first.</summary>
    public static int DisplayOrder(int i) => i switch { 0 => 2, 2 => 0, _ => i };

    public void ChangeSelectorTab(int tabId) => ChangeElementsSelectorTab(tabId);

    /// <summary>
    /// Switches tabs in a fixed order: stop a running dropper, store and report the tab, update the
    /// tab objects, hide every panel, then show and load the chosen one. Choosing the current tab
    /// does nothing, and a number outside 0 to 3 leaves all panels hidden.
    /// </summary>
    public void ChangeElementsSelectorTab(int tabId)
    {
        if (tabId == currentElementsSelectorTab)
        {
            return;
        }
        if (colorSelectorManager?.dropperTool is { isRunning: true })
        {
            CloseDropper();
        }
        currentElementsSelectorTab = tabId;
        onCallShowTab?.Invoke(tabId);
        // Runs to the longer array, with a check for each, so the two may differ in length. For
        // tab 2, on[2] is shown and off[2] hidden, and the reverse holds at every other index.
        for (var i = 0; i < Math.Max(onTabsElementsSelectorGO.Length, offTabsElementsSelectorGO.Length); i++)
        {
            if (i < onTabsElementsSelectorGO.Length)
            {
                onTabsElementsSelectorGO[i]?.SetActive(i == tabId);
            }
            if (i < offTabsElementsSelectorGO.Length)
            {
                offTabsElementsSelectorGO[i]?.SetActive(i != tabId);
            }
        }
        colorSelectorManager?.SceneObject.SetActive(false);
        noBalloonsGO?.SetActive(false);
        materialsPanelGO?.SetActive(false);
        historyBalloonsSelectorComponent?.SceneObject.SetActive(false);
        inUseBBalloonsSelectorComponent?.SceneObject.SetActive(false);
        switch (tabId)
        {
            case HISTORY_TAB:
                historyBalloonsSelectorComponent?.SceneObject.SetActive(true);
                GetHistoryBalloons();
                break;
            case IN_USE_TAB:
                inUseBBalloonsSelectorComponent?.SceneObject.SetActive(true);
                GetInUseBalloons();
                break;
            case COLORS_TAB:
                OpenColorPicker();
                break;
            case MATERIALS_TAB:
                materialsPanelGO?.SetActive(true);
                // Marks and scrolls to the current material without calling the change callbacks,
                // so opening the tab leaves the block untouched.
                ChangeMaterialUI(currentMaterialId);
                break;
        }
    }

    /// <summary>Reads the balloon history into balloon elements, one per distinct signature, newest first.</summary>
    public void SetHistoryBalloons()
    {
        historyBalloonsElements.Clear();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var element in Element.GetElementsByIds(BalloonHistoryManager.GetHistory()))
        {
            // The list finds the tile to mark by this signature, so it must be stored on the
            // element before the list is filled.
            element.attrSignature = GarlandsExtensionComponent.BuildAttributeSignature(ElementAttribute.GetAllElementAttributes(element.id));
            // The first element with a signature stays, so of several balloons that look alike the
            // most recent one is listed.
            if (seen.Add(element.attrSignature))
            {
                historyBalloonsElements.Add(element);
            }
        }
    }

    /// <summary>
    /// Decides on emptiness from the stored history but shows historyBalloonsElements, which
    /// SetHistoryBalloons fills; that must have run before the first visit after Init, as the list
    /// is handed over once.
    /// </summary>
    public void GetHistoryBalloons()
    {
        if (BalloonHistoryManager.GetHistory().Count == 0)
        {
            ShowEmpty(historyBalloonsSelectorComponent);
            return;
        }
        if (!historyBalloonsLoaded)
        {
            historyBalloonsSelectorComponent?.Init(selectedElement, historyBalloonsElements);
            historyBalloonsLoaded = true;
        }
        else if (selectedElement is not null)
        {
            historyBalloonsSelectorComponent?.SelectElementUI(selectedElement, true);
        }
    }

    public void GetInUseBalloons()
    {
        Log.Info(InUseLog + Log.Num(inUseBalloonsElements.Count));
        if (inUseBalloonsElements.Count == 0)
        {
            ShowEmpty(inUseBBalloonsSelectorComponent);
            return;
        }
        // The selected balloon is marked when its stored colour still equals selectedColor; after
        // a free colour choice it no longer matches, and a null mark clears the list. The limit is
        // on the squared distance, so it allows about 0.00001: a red value off by 0.004 gives
        // 0.000016 and counts as different.
        var mark = selectedElement is { } s
            && s.elementAttributes?.FirstOrDefault(a => a.type == ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE)?.value is { } text
            && Tools.HexToColor(text) is { } c && SquaredDistance(c, selectedColor) < 1e-10f ? s : null;
        if (!inUseBalloonsLoaded)
        {
            inUseBBalloonsSelectorComponent?.Init(mark, inUseBalloonsElements);
            inUseBalloonsLoaded = true;
        }
        else
        {
            inUseBBalloonsSelectorComponent?.SelectElementUI(mark, true);
        }
    }

    private void ShowEmpty(BalloonsSelectorComponent? list)
    {
        list?.SceneObject.SetActive(false);
        noBalloonsGO?.SetActive(true);
    }

    private static float SquaredDistance(Color a, Color b)
    {
        var (r, g, bl, al) = (a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        return (r * r) + (g * g) + (bl * bl) + (al * al);
    }

    /// <summary>
    /// Handles the colour selector's static event while the editor is enabled. The colour is stored
    /// first because the capture balloon, and later ChangeMaterial, take it from the field.
    /// </summary>
    public void SelectColor(Color color)
    {
        selectedColor = color;
        onCallChangeColor?.Invoke(color);
        onCallCustomizeCaptureBallon?.Invoke(captureBalloonMR, selectedMaterial, selectedColor);
    }

    public void OpenColorPicker() => colorSelectorManager?.Open(selectedColor);

    /// <summary>
    /// Makes the present choice the selector's previous colour before closing its UI, then reports
    /// the picker as closed, the counterpart of the true sent from the handler set in Start.
    /// </summary>
    public void CloseCustomColorPicker()
    {
        colorSelectorManager?.SetSelectedColorAsPreviousColor();
        colorSelectorManager?.CloseActiveUI();
        onCallToggleColorPicker?.Invoke(false);
    }

    /// <summary>
    /// Does nothing unless the dropper is running, so callers need not check. Otherwise it hides
    /// the close button, stops the dropper and lets blocks in the preview be selected again through
    /// a static flag.
    /// </summary>
    public void CloseDropper()
    {
        if (colorSelectorManager?.dropperTool is not { isRunning: true } dropper)
        {
            return;
        }
        garlandsExtension?.closeDropperButtonGO?.SetActive(false);
        dropper.StopProcess();
        GarlandPreviewComponent.canSelectBlockInPreview = true;
        Log.Info(CloseDropperLog);
    }

    /// <summary>
    /// Moves the mark to the given material, scrolls its tile into view and stores the number,
    /// without telling the block. The number is stored even when no tile has it yet, which lets
    /// SpawnMaterials mark the tile later.
    /// </summary>
    public void ChangeMaterialUI(int materialId)
    {
        foreach (var tile in materialSelectComponents)
        {
            if (tile.materialIndex == materialId)
            {
                tile.Select();
                if (tile.rectTransform is { } rt)
                {
                    EnsureMaterialSelectIsVisible(rt);
                }
            }
            else
            {
                tile.Deselect();
            }
        }
        currentMaterialId = materialId;
        selectedMaterial = materialId;
    }

    /// <summary>
    /// The mark comes first because it sets selectedMaterial, which the callbacks pass on. The
    /// colour is sent again after the material, so the block ends with the new material in the
    /// selected colour.
    /// </summary>
    public void ChangeMaterial(int materialId)
    {
        ChangeMaterialUI(materialId);
        onCallChangeMaterial?.Invoke(selectedMaterial);
        onCallChangeColor?.Invoke(selectedColor);
        onCallCustomizeCaptureBallon?.Invoke(captureBalloonMR, selectedMaterial, selectedColor);
    }

    /// <summary>
    /// Puts the capture balloon back in the block's look without changing the block; a balloon list
    /// calls it after filling, when its last tile has left the balloon in another look.
    /// </summary>
    public void RefreshBalloonPreview() => onCallCustomizeCaptureBallon?.Invoke(captureBalloonMR, selectedMaterial, selectedColor);

    /// <summary>Empties both balloon lists and closes the colour selector.</summary>
    public void Exit()
    {
        // Both lists are emptied here, but the loaded flags stay set until Init, which must run
        // before the lists are shown again.
        historyBalloonsSelectorComponent?.DeactivateBalloonsInSelector();
        inUseBBalloonsSelectorComponent?.DeactivateBalloonsInSelector();
        colorSelectorManager?.CloseActiveUI();
        colorSelectorManager?.SceneObject.SetActive(false);
    }

    public void EnsureMaterialSelectIsVisible(RectTransform tile) => ScrollIntoView.Horizontally(materialsScrollRect, tile);
}
