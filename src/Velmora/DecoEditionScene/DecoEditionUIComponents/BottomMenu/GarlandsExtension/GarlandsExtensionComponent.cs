using System.Collections;
using System.Numerics;
using Velmora.ColorSelector;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DB;
using Velmora.DB.Migrations;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.LoadGarland;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// The garland editor: opens on a stage garland, on stage garlands to merge or on a catalogue garland, shows its
/// palette or customise screen, rotates the block colours, applies balloons to blocks, keeps the in-use balloons and
/// closes. It wires its preview, block strip and block editor once when it is created.
/// </summary>
public partial class GarlandsExtensionComponent : Component
{
    public const int SELECT_VARIANT_STYLE_UI = 0;
    public const int CUSTOMIZE_UI = 1;

    /// <summary>The panel's hidden offset below the bottom edge and its slide time.</summary>
    public const float HiddenY = -285f;
    public const float SlideSeconds = 0.1f;

    public const string SpawnUiLog = "Garland Spawn UI ";
    public const string NoStripSourceLog = "Es null";
    public const string ExitOption = "Exit";

    /// <summary>The notice of an opening that built no garland.</summary>
    public const int NothingToEditTextId = 3900;

    /// <summary>The material number of a material name: "latex" 1, "chrome" 2, "mate" 0, else the text as a decimal integer, else 0.</summary>
    public static int GetIndexByMaterialName(string? materialName) => MaterialIndex.GetIndexByMaterialName(materialName);

    /// <summary>The material name of a number: 1 "latex", 2 "chrome", any other "mate".</summary>
    public static string GetMaterialNameByIndex(int index) => MaterialIndex.GetMaterialNameByIndex(index);

    // ---- State -------------------------------------------------------------------------------------

    public int currentUI = CUSTOMIZE_UI;
    public int garlandSpawnUI = CUSTOMIZE_UI;
    public ElementInStageComponent? garlandElementInStageComponent;
    public List<ElementInStageComponent> garlandElementInStageComponents = [];
    public Element? garlandElement;
    public Vector3 garlandsCenterPosition;
    public int currentSelectedPaletteId;
    public int currentGarlandElementId;
    public int? currentFirebaseCategoryId;
    public bool isSelectVariantStyleLoaded;
    public bool isDownloading;
    public Func<IEnumerator>? OnSetBlockSelectorCorutine;
    public Vector3 originScalePreview;
    public Vector3 originPosPreview;

    /// <summary>True from an opening's start until its closing has ended.</summary>
    public bool isOpen { get; private set; }

    /// <summary>What the check button does now: the confirm-merge modal or the save.</summary>
    public Action? checkAction { get; private set; }

    // ---- Parts (set by the scene builder) ------------------------------------------------------------

    public GarlandPreviewComponent? garlandPreviewComponent;
    public GarlandBlocksSelectorComponent? garlandBlocksSelectorComponent;
    public GarlandBlockEditorComponent? garlandBlockEditorComponent;
    public GarlandStyleVariationsSelectorComponent? garlandStyleVariationsSelectorComponent;
    public ColorSelectorManager? colorSelectorManager;
    public BalloonSpawner? balloonSpawner;

    /// <summary>The block editor's balloon-capture object; the stage load hides it at its end.</summary>
    public SceneObject? captureBalloonMR;

    public RectTransform? panelRT;
    public SceneObject? topBarGO;
    public Button? checkButton;
    public Button? downloadButton;
    public SceneObject? closeDropperButtonGO;
    public SceneObject? selectVariantStyleHeaderGO;
    public SceneObject? customizeHeaderGO;
    public CanvasGroup? selectVariantStyleExtraUIGroup;
    public CanvasGroup? customizeExtraUIGroup;
    public SceneObject? rotateColorsButtonGO;
    public ModalPresenter? confirmMixGarlandModal;

    /// <summary>Told the screen shown, so the screen switch's look follows a screen the editor chose itself.</summary>
    public Action<int>? onCallShowScreen;

    /// <summary>Told with an optional garland remote id and an optional palette id when a saved garland is to be reported.</summary>
    public Action<int?, int?>? onCallSpawnGarlandOrUsePalette;

    public void setOnCallSpawnGarlandOrUsePaletteCallback(Action<int?, int?>? callback) => onCallSpawnGarlandOrUsePalette = callback;

    private bool wired;
    private bool stageGarlandWasSelected;

    protected override void Awake() => Wire();

    /// <summary>Wires the parts once: strip → block selection and block editor, block editor → preview, builder → the preview's looks.</summary>
    public void Wire()
    {
        if (wired)
        {
            return;
        }
        wired = true;
        var preview = garlandPreviewComponent;
        if (preview is not null)
        {
            preview.garlandsExtension = this;
        }
        if (garlandBlocksSelectorComponent is { } strip)
        {
            strip.setOnCallSelectBlockCallback(OnSelectBlock);
            strip.blockEditor = garlandBlockEditorComponent;
            strip.garlandsExtension = this;
            if (preview is not null)
            {
                strip.setOnCallCustomizeCaptureBallonCallback(preview.ChangeMeshRenderer);
            }
        }
        if (garlandBlockEditorComponent is { } editor)
        {
            editor.garlandsExtension = this;
            editor.setOnCallToggleColorPickerCallback(ToggleGarlandBlocksSelector);
            if (preview is not null)
            {
                editor.setOnCallChangeColorCallback(preview.ChangeBlockColor);
                editor.setOnCallChangeMaterialCallback(preview.ChangeBlockMaterial);
                editor.setOnCallCustomizeCaptureBallonCallback(preview.ChangeMeshRenderer);
                editor.balloonMaterialsSprites = preview.balloonMaterialsThumbsSprites;
                editor.balloonMaterialsMultilanguageIndexes = preview.balloonMaterialsMultilanguageIndexes;
            }
            editor.colorSelectorManager ??= colorSelectorManager;
            foreach (var list in new[] { editor.historyBalloonsSelectorComponent, editor.inUseBBalloonsSelectorComponent })
            {
                if (list is not null)
                {
                    list.garlandsExtension = this;
                }
            }
        }
        if (balloonSpawner is not null && preview is not null)
        {
            balloonSpawner.materials = [.. preview.balloonMaterials];
        }
        if (preview?.garlandShapes.FirstOrDefault() is { } first)
        {
            originScalePreview = first.Transform.LocalScale;
            originPosPreview = first.Transform.Position;
        }
    }

    // ---- Opening -----------------------------------------------------------------------------------

    /// <summary>Shows the editor and opens it on exactly one of: a stage garland, stage garlands to merge, a catalogue garland.</summary>
    public void OpenGarlandsExtension(ElementInStageComponent? elementInStage, List<ElementInStageComponent>? elementsInStage, Element? element, int? categoryId = null)
    {
        Wire();
        SceneObject.SetActive(true);
        StartRoutine(OpenGarlandsExtensionCorutine(elementInStage, elementsInStage, element, categoryId));
    }

    private IEnumerator OpenGarlandsExtensionCorutine(ElementInStageComponent? elementInStage, List<ElementInStageComponent>? elementsInStage, Element? element, int? categoryId)
    {
        isOpen = true;
        currentFirebaseCategoryId = categoryId;
        SetInteractable(checkButton, true);
        closeDropperButtonGO?.SetActive(false);
        isSelectVariantStyleLoaded = false;
        currentGarlandElementId = 0;
        SetInteractable(downloadButton, false);
        garlandElementInStageComponents = [];
        SlidePanel(HiddenY, 0f);
        isDownloading = false;
        DetachStageSelection(elementInStage);
        HistoryComponent.instance?.DisableHistoryButtons();
        colorSelectorManager?.setOnCallOpenDropperCallback(OnOpenColorDropper);
        if (garlandBlockEditorComponent is { } editor)
        {
            editor.startLoad = true;
            editor.SetHistoryBalloons();
        }
        garlandElementInStageComponent = elementInStage;
        garlandElement = null;
        currentSelectedPaletteId = 0;
        topBarGO?.SetActive(true);
        rotateColorsButtonGO?.SetActive(true);
        if (element is { remote_id: { } remote } && remote != 0)
        {
            currentGarlandElementId = remote;
        }

        var preview = garlandPreviewComponent!;
        var spawner = balloonSpawner;
        if (elementInStage is not null)
        {
            garlandElement = elementInStage.associateProjectElement?.element;
            if (garlandElement is not null)
            {
                yield return preview.InitFromElementCorutine(garlandElement);
            }
            if (preview.garlandElementInStageComponentAlt is not null)
            {
                var t = elementInStage.Transform;
                var shapeEuler = FirstShapeEuler();
                var k = GarlandPreviewComponent.StageGarlandScale(elementInStage);
                preview.ChangeTransformValues(new Vector3(t.LocalScale.X * k, t.LocalScale.Y * k, t.LocalScale.Y * k),
                    t.Position, new Vector3(shapeEuler.X, shapeEuler.Y, t.LocalEulerAngles.Z), true);
                preview.garlandElementInStageComponent?.SceneObject.SetActive(false);
                preview.garlandElementInStageComponentAlt?.SceneObject.SetActive(true);
                elementInStage.SceneObject.SetActive(false);
            }
        }
        else if (elementsInStage is not null)
        {
            garlandElementInStageComponents = [.. elementsInStage];
            garlandsCenterPosition = GarlandPreviewComponent.GetCenterOfElements(elementsInStage) with { Z = 0f };
            yield return preview.InitFromElementsList(garlandElementInStageComponents);
            if (preview.garlandElementInStageComponentAlt is not null)
            {
                var shapeEuler = FirstShapeEuler();
                preview.ChangeTransformValues(Vector3.One, garlandsCenterPosition, new Vector3(shapeEuler.X, shapeEuler.Y, 0f), true);
                garlandsCenterPosition = preview.garlandElementInStageComponent?.Transform.Position ?? garlandsCenterPosition;
                FitIntoFreeSpace();
            }
        }
        else if (element is not null)
        {
            yield return preview.InitFromElementWithJsonCorutine(element);
            PlacePoseReferences();
            if (preview.garlandElementInStageComponentAlt is not null)
            {
                var second = preview.garlandShapes.Length > 1 ? preview.garlandShapes[1] : null;
                var p = second?.Transform.Position ?? Vector3.Zero;
                var shapeEuler = FirstShapeEuler();
                preview.ChangeTransformValues(Vector3.One, new Vector3(p.X + 0.2f, p.Y, 0f), new Vector3(shapeEuler.X, shapeEuler.Y, 0f), true);
            }
        }

        // An opening that built nothing (a catalogue garland without configuration, an unreadable stage garland) has
        // nothing to edit: the user is told, the editor closes and the stage garland shows as it was.
        if (preview.garlandElementInStageComponentAlt is null)
        {
            ShowNotice(NothingToEditTextId);
            CloseGarlandsExtension();
            yield break;
        }

        if (spawner?.currentGarland is not null && spawner.garlandConfig is { } config)
        {
            OnSetBlockSelectorCorutine = () => garlandBlocksSelectorComponent!.InitFromAttributesCorutine(config, true);
        }
        else if (garlandElement is { } legacy)
        {
            OnSetBlockSelectorCorutine = () => garlandBlocksSelectorComponent!.InitCorutine(legacy, true);
        }
        else
        {
            OnSetBlockSelectorCorutine = null;
        }

        currentUI = SELECT_VARIANT_STYLE_UI;
        currentSelectedPaletteId = elementInStage?.associateProjectElement?.element?.preset_palette_id ?? 0;
        if ((element is null && currentSelectedPaletteId == 0) || elementsInStage is not null)
        {
            currentUI = CUSTOMIZE_UI;
        }
        if (element is not null)
        {
            garlandSpawnUI = categoryId is not null ? FirebaseRemoteConfigController.GetGarlandSpawnUI() : CUSTOMIZE_UI;
            currentUI = garlandSpawnUI;
            Log.Info(SpawnUiLog + Log.Num(garlandSpawnUI));
        }

        yield return null;
        yield return SwitchUICorutine();

        checkAction = elementsInStage is not null ? OpenConfirmMixGarlandModal : SaveGarland;
        GarlandPreviewComponent.canSelectBlockInPreview = true;
        SetInteractable(downloadButton, true);
    }

    /// <summary>
    /// Moves the older shapes, the pose references, so the second one stands in the middle of the stage seen between
    /// the editor's top bar and the panel's top: a catalogue garland placed by it fills the space above the panel.
    /// </summary>
    public void PlacePoseReferences()
    {
        var shapes = garlandPreviewComponent?.garlandShapes;
        if (shapes is not { Length: > 1 } || shapes[1] is not { } second || second.Transform.Parent is not { } holder
            || Camera.Main is not { } camera || FreeSpaceOnScreen() is not { } free)
        {
            return;
        }
        var middle = (free.Min + free.Max) / 2f;
        var world = camera.ScreenToWorldPoint(new Vector3(middle, 0f));
        var delta = new Vector3(world.X - 0.2f, world.Y, 0f) - (second.Transform.Position with { Z = 0f });
        holder.Position += delta with { Z = 0f };
    }

    /// <summary>The share of the free space a framed garland may take, so it never touches the panel or the bar.</summary>
    public const float FreeSpaceFill = 0.9f;

    /// <summary>
    /// The screen rectangle (pixels, bottom-left origin) between the stage's visible top and the panel's top where
    /// the panel rests with one screen shown (both screens are as tall), whatever the last closing left; none
    /// before the scene is laid out.
    /// </summary>
    public (Vector2 Min, Vector2 Max)? FreeSpaceOnScreen()
    {
        if (panelRT is not { IsAlive: true } panel || DecoEditionController.instance?.visibleAreaRT is not { IsAlive: true } area)
        {
            return null;
        }
        selectVariantStyleExtraUIGroup?.SceneObject.SetActive(false);
        customizeExtraUIGroup?.SceneObject.SetActive(true);
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        var panelCorners = panel.GetWorldCorners();
        var pixelsPerUnit = panel.Rect.Width > 0f ? (panelCorners[2].X - panelCorners[1].X) / panel.Rect.Width : 1f;
        // The panel may still be sliding in: its top where it rests.
        var panelTop = panelCorners[1].Y - (panel.AnchoredPosition.Y * pixelsPerUnit);
        var areaTop = area.GetWorldCorners()[1].Y;
        return areaTop > panelTop ? (new Vector2(panelCorners[1].X, panelTop), new Vector2(panelCorners[2].X, areaTop)) : null;
    }

    /// <summary>
    /// Shrinks and moves both copies, when the garland where it stands does not fit there, so its whole box stands
    /// in the middle of the free space above the panel; several stage garlands merged can cover the whole stage.
    /// </summary>
    public void FitIntoFreeSpace()
    {
        if (garlandPreviewComponent?.garlandElementInStageComponentAlt is not { IsAlive: true } display
            || Camera.Main is not { } camera || FreeSpaceOnScreen() is not { } free)
        {
            return;
        }
        var onScreen = ScreenBox(camera, BalloonSpawner.CalculateBounds(display.SceneObject));
        if (onScreen.Min.X >= free.Min.X && onScreen.Min.Y >= free.Min.Y && onScreen.Max.X <= free.Max.X && onScreen.Max.Y <= free.Max.Y)
        {
            return;
        }
        var size = onScreen.Max - onScreen.Min;
        var room = (free.Max - free.Min) * FreeSpaceFill;
        var shrink = MathF.Min(1f, MathF.Min(size.X > 0f ? room.X / size.X : 1f, size.Y > 0f ? room.Y / size.Y : 1f));
        var preview = garlandPreviewComponent;
        var t = display.Transform;
        preview.ChangeTransformValues(t.LocalScale * shrink, t.Position, t.LocalEulerAngles, true);
        // Shrinking is about the copy's own origin: the box's centre is moved to the free space's centre after it.
        var shrunk = ScreenBox(camera, BalloonSpawner.CalculateBounds(display.SceneObject));
        var from = camera.ScreenToWorldPoint(new Vector3((shrunk.Min + shrunk.Max) / 2f, 0f));
        var to = camera.ScreenToWorldPoint(new Vector3((free.Min + free.Max) / 2f, 0f));
        preview.ChangeTransformValues(t.LocalScale, t.Position + (to - from), t.LocalEulerAngles, true);
    }

    /// <summary>The screen rectangle covering a world box's eight corners.</summary>
    public static (Vector2 Min, Vector2 Max) ScreenBox(Camera camera, Bounds box)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = camera.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    private Vector3 FirstShapeEuler() =>
        garlandPreviewComponent?.garlandShapes.FirstOrDefault() is { } first ? first.Transform.LocalEulerAngles : Vector3.Zero;

    /// <summary>The check button's press.</summary>
    public void OnPressCheckButton() => checkAction?.Invoke();

    public void OpenConfirmMixGarlandModal() => confirmMixGarlandModal?.Show();

    /// <summary>The confirm-merge modal's save.</summary>
    public void OnConfirmMixGarlands()
    {
        confirmMixGarlandModal?.Hide();
        SaveGarland();
    }

    // ---- Screens -----------------------------------------------------------------------------------

    public void OnPressSwitchUIButton(int uiID)
    {
        currentUI = uiID;
        StartRoutine(SwitchUICorutine());
    }

    private IEnumerator SwitchUICorutine()
    {
        var preview = garlandPreviewComponent;
        onCallShowScreen?.Invoke(currentUI);
        switch (currentUI)
        {
            case CUSTOMIZE_UI:
                rotateColorsButtonGO?.SetActive(preview?.garlandElementInStageComponentAlt is { } d && d.subElementInStageComponents.Length >= 2);
                garlandStyleVariationsSelectorComponent?.SceneObject.SetActive(false);
                garlandBlocksSelectorComponent?.SceneObject.SetActive(true);
                garlandBlockEditorComponent?.SceneObject.SetActive(true);
                customizeExtraUIGroup?.SceneObject.SetActive(true);
                selectVariantStyleExtraUIGroup?.SceneObject.SetActive(false);
                selectVariantStyleHeaderGO?.SetActive(false);
                customizeHeaderGO?.SetActive(true);
                SetGroupInteractable(customizeExtraUIGroup, false);
                if (OnSetBlockSelectorCorutine is { } fill)
                {
                    RefreshInUseBalloons();
                    yield return fill();
                    if (garlandBlockEditorComponent is { } editor)
                    {
                        editor.startLoad = false;
                    }
                }
                else
                {
                    Log.Info(NoStripSourceLog);
                }
                // The engine draws a balloon with its outline on as its rim alone, which would wash every block out;
                // the picked block's highlight marks it instead.
                preview?.ToggleOutlineVisibility(false);
                SetGroupInteractable(customizeExtraUIGroup, true);
                break;
            case SELECT_VARIANT_STYLE_UI:
                garlandBlocksSelectorComponent?.SceneObject.SetActive(false);
                garlandBlockEditorComponent?.SceneObject.SetActive(false);
                garlandStyleVariationsSelectorComponent?.SceneObject.SetActive(true);
                selectVariantStyleExtraUIGroup?.SceneObject.SetActive(true);
                customizeExtraUIGroup?.SceneObject.SetActive(false);
                SetGroupInteractable(selectVariantStyleExtraUIGroup, false);
                colorSelectorManager?.SceneObject.SetActive(false);
                preview?.ToggleOutlineVisibility(false);
                selectVariantStyleHeaderGO?.SetActive(true);
                customizeHeaderGO?.SetActive(false);
                garlandBlockEditorComponent?.CloseDropper();
                preview?.garlandElementInStageComponentAlt?.DeselectGarlandBlocks();
                if (garlandStyleVariationsSelectorComponent is { } palettes)
                {
                    if (!isSelectVariantStyleLoaded)
                    {
                        SetInteractable(checkButton, false);
                        yield return palettes.InitCorutine(currentSelectedPaletteId == 0 ? null : currentSelectedPaletteId);
                        SetInteractable(checkButton, true);
                        isSelectVariantStyleLoaded = true;
                    }
                    else
                    {
                        if (currentSelectedPaletteId == 0)
                        {
                            palettes.ClearSelection();
                        }
                        palettes.Show(currentSelectedPaletteId == 0 ? null : currentSelectedPaletteId);
                    }
                }
                SetGroupInteractable(selectVariantStyleExtraUIGroup, true);
                break;
        }
    }

    // ---- Rotating colours ----------------------------------------------------------------------------

    /// <summary>Moves every block's colour and material one block forward, the last block's wrapping to the first.</summary>
    public void OnPressRotateColorPalette()
    {
        var preview = garlandPreviewComponent;
        if (preview?.garlandElementInStageComponent is not { } capture || preview.garlandElementInStageComponentAlt is not { } display)
        {
            return;
        }
        var n = capture.subElementInStageComponents.Length;
        if (n == 0)
        {
            return;
        }
        var keptMaterial = display.GetSubElementMaterial(n - 1);
        var keptColor = display.GetSubElementColor(n - 1);
        for (var i = n - 1; i >= 1; i--)
        {
            Apply(i, display.GetSubElementMaterial(i - 1), display.GetSubElementColor(i - 1));
        }
        Apply(0, keptMaterial, keptColor);
        if (currentUI == CUSTOMIZE_UI && OnSetBlockSelectorCorutine is not null && balloonSpawner?.garlandConfig is { } config && garlandBlocksSelectorComponent is { } strip)
        {
            StartRoutine(strip.InitFromAttributesCorutine(config, false));
        }

        void Apply(int block, int? material, Color? color)
        {
            if (material is { } m)
            {
                preview.ChangeBlockMaterialByBlockId(m, block);
            }
            if (color is { } c)
            {
                preview.ChangeBlockColorByBlockId(c, block);
            }
        }
    }

    // ---- Eyedropper and strip ----------------------------------------------------------------------

    /// <summary>The colour selector's eyedropper opened: the fade as asked, no block picking, the close-dropper button shown.</summary>
    public void OnOpenColorDropper(bool enableFade)
    {
        garlandPreviewComponent?.EnableFade(enableFade);
        GarlandPreviewComponent.canSelectBlockInPreview = false;
        closeDropperButtonGO?.SetActive(true);
    }

    /// <summary>The block editor's colour picker opened (strip hidden) or closed (strip shown).</summary>
    public void ToggleGarlandBlocksSelector(bool enable) => garlandBlocksSelectorComponent?.ToggleSelector(!enable);

    // ---- Closing -----------------------------------------------------------------------------------

    /// <summary>Esc on the desktop: a running eyedropper stops, else the editor closes as its close button does.</summary>
    public void OnPressEscape()
    {
        if (colorSelectorManager?.dropperTool is { isRunning: true })
        {
            garlandBlockEditorComponent?.CloseDropper();
            return;
        }
        OnPressCloseButtton();
    }

    public void OnPressCloseButtton()
    {
        if (currentGarlandElementId != 0 && currentFirebaseCategoryId is not null)
        {
            MixpanelEventsModule.instance?.RecordGarlandPaletteTest(garlandSpawnUI, ExitOption);
        }
        CloseGarlandsExtension();
    }

    /// <summary>
    /// Ends the editing: the stage garland is shown and selected again, the history buttons come back, the builder's
    /// garland is destroyed and the panel slides away.
    /// </summary>
    public void CloseGarlandsExtension()
    {
        garlandBlockEditorComponent?.Exit();
        if (garlandElementInStageComponent is { IsAlive: true } stageGarland)
        {
            stageGarland.SceneObject.SetActive(true);
            if (stageGarlandWasSelected && stageGarland.associateProjectElement is { } record)
            {
                DecoEditionController.instance?.decoEditionStage?.SelectElementInStage(record.id);
            }
        }
        topBarGO?.SetActive(false);
        garlandPreviewComponent?.Exit();
        HistoryComponent.instance?.EnableHistoryButtons();
        balloonSpawner?.DestroyGarlandSpawned();
        GarlandPreviewComponent.canSelectBlockInPreview = false;
        checkAction = null;
        StartRoutine(CloseCorutine());
    }

    private IEnumerator CloseCorutine()
    {
        closeDropperButtonGO?.SetActive(false);
        captureBalloonMR?.SetActive(false);
        garlandBlocksSelectorComponent?.SceneObject.SetActive(false);
        garlandBlockEditorComponent?.SceneObject.SetActive(false);
        garlandStyleVariationsSelectorComponent?.SceneObject.SetActive(false);
        SetGroupInteractable(selectVariantStyleExtraUIGroup, false);
        selectVariantStyleExtraUIGroup?.SceneObject.SetActive(false);
        customizeExtraUIGroup?.SceneObject.SetActive(false);
        colorSelectorManager?.SceneObject.SetActive(false);
        garlandPreviewComponent?.ToggleOutlineVisibility(false);
        selectVariantStyleHeaderGO?.SetActive(false);
        customizeHeaderGO?.SetActive(false);
        topBarGO?.SetActive(false);
        yield return null;
        if (garlandElementInStageComponents.Count > 0)
        {
            DecoEditionController.instance?.decoEditionStage?.DeselectElementsInStage();
        }
        DecoEditionController.instance?.decoEditionUI?.bottomMenuComponent?.CloseElementActionsExtendedMenu();
        garlandPreviewComponent?.EnableFade(false);
        SlidePanel(null, HiddenY);
        yield return null;
        garlandStyleVariationsSelectorComponent?.Exit();
        SceneObject.SetActive(false);
        garlandElementInStageComponent = null;
        isOpen = false;
    }

    // ---- Helpers -----------------------------------------------------------------------------------

    private void DetachStageSelection(ElementInStageComponent? stageGarland)
    {
        stageGarlandWasSelected = stageGarland is { isSelected: true };
        var stage = DecoEditionController.instance?.decoEditionStage;
        if (stage is not { IsAlive: true })
        {
            return;
        }
        stage.DeselectElementsInStage();
        stage.elementActionsUIComponent?.SceneObject.SetActive(false);
        stage.spriteOutline?.SceneObject.SetActive(false);
        stageGarlandWasSelected |= stageGarland is not null;
    }

    private void SlidePanel(float? from, float to)
    {
        if (panelRT is not { IsAlive: true } panel)
        {
            return;
        }
        TweenManager.Default.Kill(panel);
        if (from is { } start)
        {
            panel.AnchoredPosition = panel.AnchoredPosition with { Y = start };
        }
        panel.AnchorMoveYTo(to, SlideSeconds);
    }

    private static void SetInteractable(Selectable? control, bool interactable)
    {
        if (control is not null)
        {
            control.Interactable = interactable;
        }
    }

    private static void SetGroupInteractable(CanvasGroup? group, bool interactable)
    {
        if (group is not null)
        {
            group.Interactable = interactable;
        }
    }

    private static void ShowNotice(int textId) => AlertsComponent.instance?.Appear((MultilanguageManager.instance?.GetUiName(textId) ?? ""));

    /// <summary>The older garland shapes "0" to "6" as configurations, the mirrored ones flagged.</summary>
    internal static IEnumerable<(string Key, GarlandConfig Config, bool Mirror)> LegacyShapes() =>
        GarlandShapeTemplates.All.Take(7).Select(r => (r.Key, JsonMapper.FromJson<GarlandConfig>(r.TemplateJson)!, r.Mirror));
}
