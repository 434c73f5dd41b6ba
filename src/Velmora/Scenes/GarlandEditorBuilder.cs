/*
 * Puts the garland editor together in one pass: first the world pieces, then the panel, and last
 * the component that runs them all. Build makes the preview, the fade, the older shapes and the
 * capture balloon before the panel, because the strip, the lists and the block editor are handed
 * references to them. One capture balloon and its live picture are shared by the strip, both
 * balloon lists, the block editor and the material pictures. Buttons and tabs are made before the
 * components they call, so their handlers read local variables that are filled in later. The pools
 * get their tile factories along the way, and everything is switched off before the editor is
 * returned.
 */
using System.Numerics;
using Velmora.CapturePlugin;
using Velmora.ColorSelector;
using Velmora.Common.Balloons;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.LoadGarland;

namespace Velmora.Scenes;

/// <summary>
/// The garland editor of the editor scene, built hidden: the panel on the kit (top bar, screen tabs, the palette
/// screen, the block strip and the block editor with its tabs, lists and the colour selector), the preview with its
/// builder, fade and older shapes, the capture balloon with its camera and live picture, and the tile pools.
/// </summary>
public static class GarlandEditorBuilder
{
    // ---- Scene values ------------------------------------------------------------------------------

    /// <summary>Where the capture balloon stands: far beside the stage, so no stage camera ever sees it.</summary>
    public static readonly Vector3 CaptureBalloonPlace = new(5000f, 0f, 0f);

    /// <summary>The live picture's side in pixels: a strip tile's picture at the largest window, sharp without costing a copy much.</summary>
    public const int CapturePictureSide = 160;

    /// <summary>The capture balloon's scale: a balloon of the size a garland's balloons have.</summary>
    public const float CaptureBalloonScale = 0.2f;

    /// <summary>The interface texts of the material names, by material number.</summary>
    public static readonly int[] MaterialNameTextIds = [3914, 3915, 3916];

    /// <summary>The older garland shapes "0" to "6" (the ones whose key has a template of its own or a mirrored one).</summary>
    public const int LegacyShapeCount = 7;

    /// <summary>Pool sizes: tiles made in advance; the pools grow by copying when a garland needs more.</summary>
    public const int StripPoolSize = 10, BalloonPoolSize = 12, MaterialPoolSize = 3;

    /// <summary>
    /// Each tag is used twice by BalloonList, once to register the pool and once as the list's own
    /// poolTag, so the two lists draw from separate pools although their tiles are built alike.
    /// </summary>
    public const string HistoryPoolTag = "historyBalloonInSelectorPool";
    public const string InUsePoolTag = "inUseBalloonInSelectorPool";

    /// <summary>The strip's height: its hidden offset, so a slid strip is wholly out of its slot.</summary>
    public static float StripHeight => -GarlandBlocksSelectorComponent.HiddenY;

    /// <summary>
    /// Numbers of interface texts, handed to the kit's bars, headers and modal. 3914 to 3916 are
    /// missing from this run because MaterialNameTextIds holds them.
    /// </summary>
    private const int TitleTextId = 3902, PalettesTabTextId = 3903, CustomiseTabTextId = 3904;
    private const int HistoryTextId = 3905, InUseTextId = 3906, ColoursTextId = 3907, MaterialsTextId = 3908;
    private const int NoBalloonsTextId = 3909, MixTitleTextId = 3910, MixBodyTextId = 3911, MixTextId = 3912, CancelTextId = 3913;
    private const int CustomiseHeaderTextId = 3918, PaletteHeaderTextId = 3919;

    /// <summary>Builds the editor under the editor's canvas, its world pieces at the scene's root, and its pools in <paramref name="pooling"/>.</summary>
    public static GarlandsExtensionComponent Build(ScreenKit kit, Transform canvas, Camera stageCamera, ObjectPooling pooling)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(pooling);
        // Done before anything else is built, since the looks and the template at
        // BalloonResources.TemplatePath are asked for further down.
        BalloonResources.EnsureRegistered();
        var theme = kit.Theme;
        var space = theme.Spacing;

        // ---- World: preview, builder, fade, shapes, capture balloon ----
        var previewObject = new SceneObject("GarlandPreview");
        // This spawner serves the live preview and is also given to the editor. The older shapes
        // are built with another one, so building them leaves this spawner's current garland
        // alone.
        var spawner = BalloonSpawnerFactory.Create(previewObject.Transform);
        var fade = BuildFade(previewObject.Transform, theme);
        var looks = BalloonResources.Looks();
        var (shapes, shapesAlt) = BuildLegacyShapes(previewObject.Transform);
        // The renderer and its target are handed to several users below, and there is only one of
        // each. A change to the balloon's look or to the target's size therefore reaches the
        // strip, the lists and the material pictures together.
        var (captureMR, captureTarget, captureCamera) = BuildCaptureBalloon();
        // One target and one sprite per look, with the same index as the look. The painter below
        // gets the targets and the preview gets the sprites that show them.
        var thumbnails = MaterialThumbnails(looks.Count);
        // The painter sits on an object of its own at the scene's root, so it stays active when
        // the preview and the capture balloon are switched off below.
        new SceneObject("Material pictures").AddComponent<MaterialThumbnailPainter>(p =>
        {
            p.captureCamera = captureCamera;
            p.captureBalloon = captureMR;
            p.looks = looks;
            p.targets = thumbnails.Targets;
        });
        // Materials, name texts and thumbnails are three parallel lists read by material number. A
        // new material needs an entry at the same place in each, or names and pictures shift
        // against the looks.
        var preview = previewObject.AddComponent<GarlandPreviewComponent>(p =>
        {
            p.balloonSpawner = spawner;
            p.fadeSpriteRenderer = fade;
            p.garlandShapes = shapes;
            p.garlandShapesAlt = shapesAlt;
            p.balloonMaterials = [.. looks];
            p.balloonMaterialsMultilanguageIndexes = MaterialNameTextIds;
            p.balloonMaterialsThumbsSprites = thumbnails.Sprites;
        });
        // The fade and the older shapes hang under this object, so switching it off hides them as
        // well, whatever their own state.
        previewObject.SetActive(false);

        // ---- Panel ----
        var root = ScreenKit.Overlay(UiFactory.Child(canvas, "GarlandsExtension"));
        var panel = UiFactory.Child(root.Transform, "Panel");
        // Anchored along the whole bottom edge with the pivot at its middle. With a zero size
        // delta the width is the parent's own, and the height comes from FitHeight below.
        panel.SetAnchorsAndPivot(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        panel.SizeDelta = Vector2.Zero;
        panel.AnchoredPosition = new Vector2(0f, GarlandsExtensionComponent.HiddenY);
        kit.Surface(panel, theme.Colors.Surface, 0f);
        // Children take the full width but keep their own heights, stacked from the top bar down.
        // Both screens are rows of this one column, so the panel's height follows whichever of
        // them takes part in the layout.
        panel.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
            g.Padding = ScreenKit.Inset(0f, 0f);
        });
        ScreenKit.FitHeight(panel);

        // The handlers below capture this variable, not its present value. Until the component is
        // assigned near the end, a press does nothing because of the null check; afterwards the
        // same handlers reach the editor.
        GarlandsExtensionComponent? editor = null;
        var topBar = kit.TopBar(panel.Transform, TitleTextId, "x", "check", () => editor?.OnPressCloseButtton(), () => editor?.OnPressCheckButton());
        var rotate = kit.TopBarButton(topBar, "Rotate colours", "arrows-shuffle", () => editor?.OnPressRotateColorPalette());
        var download = kit.TopBarButton(topBar, "Download", "download", () => editor?.DownloadGarlandImage());
        var closeDropper = kit.TopBarButton(topBar, "Close eyedropper", "color-picker");
        // The bar's call does not hand back its check button, so it is looked up by the child name
        // "Trailing". Renaming that child in the kit would make this line throw while the scene is
        // built.
        var check = topBar.Transform.Find("Trailing")!.SceneObject.GetComponent<Button>()!;

        // The handler receives the tab's position, so the order of these two tabs must agree with
        // the screen numbers of GarlandsExtensionComponent, CUSTOMIZE_UI among them.
        var screens = kit.TabBar(panel.Transform, [new KitTab("palette", PalettesTabTextId), new KitTab("adjustments", CustomiseTabTextId)],
            GarlandsExtensionComponent.CUSTOMIZE_UI, i => editor?.OnPressSwitchUIButton(i));

        // The palette screen: its header and its list of palette tiles.
        var paletteGroup = kit.Stack(panel.Transform, "Palette screen", space.Small, ScreenKit.Inset(space.Edge, space.Small));
        var paletteGroupCanvas = paletteGroup.SceneObject.AddComponent<CanvasGroup>();
        var paletteHeader = kit.Text(paletteGroup.Transform, "Palette header", PaletteHeaderTextId, theme.Type.Subtitle, theme.Colors.Ink, TextAlignment.Center);
        var palettes = GarlandPalettesBuilder.Build(kit, paletteGroup.Transform, pooling, preview, StripHeight + theme.Sizes.TabBar + ColorSelectorBuilder.SlotHeight + (3f * space.Small));
        // As tall as the customise screen (header, strip, tabs and lists), so switching screens never uncovers the stage's bar.
        var paletteRoom = paletteGroup.SceneObject.GetComponent<LayoutElement>() ?? paletteGroup.SceneObject.AddComponent<LayoutElement>();
        // The five small spaces are the three gaps between the customise screen's four rows and
        // its inset above and below. With a small space of 8 that adds 40 to the four row heights.
        // A row added to that screen must be added to this sum too.
        paletteRoom.MinHeight = theme.Type.Subtitle.LineHeight + StripHeight + theme.Sizes.TabBar + ColorSelectorBuilder.SlotHeight + (5f * space.Small);

        // The customise screen: header, strip, block editor.
        var customiseGroup = kit.Stack(panel.Transform, "Customise screen", space.Small, ScreenKit.Inset(0f, space.Small));
        var customiseCanvas = customiseGroup.SceneObject.AddComponent<CanvasGroup>();
        var customiseHeader = kit.Text(customiseGroup.Transform, "Customise header", CustomiseHeaderTextId, theme.Type.Subtitle, theme.Colors.Ink, TextAlignment.Center);

        // The slot keeps its fixed height in the column while the strip moves inside it, so
        // sliding the strip does not shift the tabs and lists below.
        var stripSlot = Slot(customiseGroup.Transform, "Strip slot", StripHeight);
        var stripRow = kit.ScrollRow(stripSlot.Transform, "Strip", StripHeight, space.Small);
        var stripRect = ScreenKit.Overlay(stripRow.GetComponent<RectTransform>()!);
        var stripSkeleton = kit.Skeleton(stripRow.Content!.Transform, "Strip loading", StripHeight - space.Medium);
        stripSkeleton.SceneObject.Tag = "Finish";
        var strip = stripRow.SceneObject.AddComponent<GarlandBlocksSelectorComponent>(s =>
        {
            s.captureBalloonMR = captureMR;
            s.captureBalloonTexture = captureTarget.Texture;
            s.garlandBlockInSelectorsParent = stripRow.Content;
            s.loadingSkeleton = stripSkeleton.SceneObject;
            s.objectPooling = pooling;
        });
        _ = stripRect;

        // Same arrangement as with the editor: the tab handler captures the variable now and finds
        // the component once it has been added below.
        GarlandBlockEditorComponent? blockEditor = null;
        // ChangeSelectorTab gets the position in this list, so the order history, in use, colours,
        // materials has to match the tab numbers of GarlandBlockEditorComponent.
        var blockTabs = kit.TabBar(customiseGroup.Transform,
            [new KitTab("history", HistoryTextId), new KitTab("list-check", InUseTextId), new KitTab("color-swatch", ColoursTextId), new KitTab("sparkles", MaterialsTextId)],
            GarlandBlockEditorComponent.COLORS_TAB, i => blockEditor?.ChangeSelectorTab(i));
        var listSlot = Slot(customiseGroup.Transform, "Lists", ColorSelectorBuilder.SlotHeight);
        // Leaves one medium space above and below a tile in the list slot: a slot of 120 with a
        // medium space of 12 gives tiles 96 high.
        var tileSide = ColorSelectorBuilder.SlotHeight - (2f * space.Medium);
        var history = BalloonList(kit, listSlot.Transform, "History", HistoryPoolTag, captureMR, captureTarget, pooling, tileSide);
        var inUse = BalloonList(kit, listSlot.Transform, "In use", InUsePoolTag, captureMR, captureTarget, pooling, tileSide);
        var materialsRow = kit.ScrollRow(listSlot.Transform, "Materials", ColorSelectorBuilder.SlotHeight, space.Medium);
        ScreenKit.Overlay(materialsRow.GetComponent<RectTransform>()!);
        // The template is a function, so no tile is made on this line; the pool calls it when it
        // needs one. The parent is the row's content, which puts the tiles straight into the
        // scrolling row.
        pooling.pools.Add(new Pool { tag = GarlandBlockEditorComponent.MATERIAL_SELECT_POOL_TAG, size = MaterialPoolSize, parent = materialsRow.Content!.Transform, Template = () => MaterialTile(kit, tileSide) });
        var noBalloons = kit.Text(listSlot.Transform, "No balloons", NoBalloonsTextId, theme.Type.Body, theme.Colors.Muted, TextAlignment.Center);
        ScreenKit.Overlay(noBalloons.RectTransform);
        // The lists, the "no balloons" text and the colour selector all lie over one another in
        // the same slot, so just one of them should be active at a time.
        var colorSelector = ColorSelectorBuilder.Build(kit, listSlot.Transform, DropperCamera(stageCamera));
        // With these four switched off the colour selector alone stays visible, which agrees with
        // COLORS_TAB, the tab the bar was built with.
        history.SceneObject.SetActive(false);
        inUse.SceneObject.SetActive(false);
        materialsRow.SceneObject.SetActive(false);
        noBalloons.SceneObject.SetActive(false);

        // Assigning the variable here is what brings the tab handler above to life. Later lines
        // also depend on it: the editor is given this component, and the eyedropper's close button
        // calls it.
        blockEditor = customiseGroup.SceneObject.AddComponent<GarlandBlockEditorComponent>(b =>
        {
            b.captureBalloonMR = captureMR;
            b.tabsElementsSelectorGO = blockTabs.Bar.SceneObject;
            b.noBalloonsGO = noBalloons.SceneObject;
            b.materialsScrollRect = materialsRow;
            b.materialsPanelGO = materialsRow.SceneObject;
            b.historyBalloonsSelectorComponent = history;
            b.inUseBBalloonsSelectorComponent = inUse;
            b.colorSelectorManager = colorSelector;
            b.objectPooling = pooling;
            b.onCallShowTab = tab => ShowTab(theme, blockTabs, tab);
        });

        pooling.pools.Add(new Pool { tag = GarlandBlocksSelectorComponent.GARLAND_BLOCK_IN_SELECTOR_POOL_TAG, size = StripPoolSize, parent = stripRow.Content!.Transform, Template = () => StripTile(kit, StripHeight - space.Medium) });
        // Set after the last pool of this method is registered, so that the list of pools is
        // complete by the time spawning is allowed.
        pooling.CanSpawnNews = true;

        // Built under the root after the panel, not inside it, so it is neither part of the
        // panel's column nor moved with it.
        var modal = kit.ModalParts(root.Transform, "Confirm mix", MixTitleTextId, MixBodyTextId, MixTextId, CancelTextId, () => editor?.OnConfirmMixGarlands());

        var pictures = BuildGarlandCapture(root.SceneObject);
        // Added last because it needs nearly every piece made above. From this assignment on, the
        // handlers of the top bar, the screen tabs and the modal have something to call.
        editor = root.SceneObject.AddComponent<GarlandsExtensionComponent>(e =>
        {
            e.captureManager = pictures;
            e.garlandPreviewComponent = preview;
            e.garlandBlocksSelectorComponent = strip;
            e.garlandBlockEditorComponent = blockEditor;
            e.garlandStyleVariationsSelectorComponent = palettes;
            e.colorSelectorManager = colorSelector;
            e.balloonSpawner = spawner;
            e.captureBalloonMR = captureMR.SceneObject;
            e.panelRT = panel;
            e.topBarGO = topBar.SceneObject;
            e.checkButton = check;
            e.downloadButton = download;
            e.closeDropperButtonGO = closeDropper.SceneObject;
            e.selectVariantStyleHeaderGO = paletteHeader.SceneObject;
            e.customizeHeaderGO = customiseHeader.SceneObject;
            e.selectVariantStyleExtraUIGroup = paletteGroupCanvas;
            e.customizeExtraUIGroup = customiseCanvas;
            e.rotateColorsButtonGO = rotate.SceneObject;
            e.confirmMixGarlandModal = modal.Presenter;
            e.onCallShowScreen = ui => ShowTab(theme, screens, ui);
        });
        // The palettes and the editor refer to each other. The palettes were built first, so their
        // side of the link can be filled in only now.
        palettes.garlandsExtension = editor;
        closeDropper.OnClick.AddListener(() => blockEditor.CloseDropper());
        closeDropper.SceneObject.SetActive(false);
        // The capture camera is a child of this balloon and goes off with it. The component that
        // draws the live picture stands on a separate object and stays active.
        captureMR.SceneObject.SetActive(false);
        root.SceneObject.SetActive(false);
        return editor;
    }

    // A tab bar's look follows the shown tab when the editor changes it itself (not only on a tap).
    private static void ShowTab(Theme theme, KitTabBar bar, int index)
    {
        // Repaints all tabs, not just the two that change, so no record of the previous tab is
        // needed. With index 2 of four tabs, the third gets the selected colour and the others the
        // unselected one; an index outside the bar leaves none marked.
        for (var i = 0; i < bar.Tabs.Count; i++)
        {
            var color = i == index ? theme.Colors.TabSelected : theme.Colors.TabUnselected;
            bar.Tabs[i].Icon.Color = color;
            bar.Tabs[i].Caption.Color = color;
        }
    }

    // A slot of a fixed height whose content slides inside it and is clipped at its edges.
    private static RectTransform Slot(Transform parent, string name, float height)
    {
        var slot = UiFactory.Child(parent, name);
        ScreenKit.Fixed(slot, height: height);
        slot.SceneObject.AddComponent<RectMask>();
        return slot;
    }

    /// <summary>
    /// The capture service of saved garlands: its camera sees the balloon layers only (a garland keeps its layers
    /// while captured), so no stage picture behind the copy gets into the garland's picture.
    /// </summary>
    private static CaptureManager BuildGarlandCapture(SceneObject root)
    {
        var cameraObject = new SceneObject("GarlandsCaptureCamera", root);
        // Starts from no layers and adds one for each of the material numbers 0, 1 and 2. A
        // further material with a layer of its own would be missing from saved pictures until the
        // loop's bound is raised.
        var mask = 0;
        for (var material = 0; material <= 2; material++)
        {
            mask |= CullingMask.Of(GarlandBlockComponent.LayerOfMaterial(material));
        }
        var camera = cameraObject.AddComponent<Camera>(c => c.CullingMask = mask);
        // The camera's object is kept off so that it does not draw with the scene's other cameras;
        // the capture service holds the reference to it.
        cameraObject.SetActive(false);
        return root.AddComponent<CaptureManager>(m => m.CaptureCamera = camera);
    }

    /// <summary>
    /// Builds one scrolling list of balloon tiles together with its own pool. The loading skeleton
    /// sits among the tiles in the row's content, and its tag marks it as an element that persists
    /// when the tiles change.
    /// </summary>
    private static BalloonsSelectorComponent BalloonList(ScreenKit kit, Transform parent, string name, string poolTag, MeshRenderer capture, RenderTarget live, ObjectPooling pooling, float side)
    {
        var row = kit.ScrollRow(parent, name, ColorSelectorBuilder.SlotHeight, kit.Theme.Spacing.Medium);
        ScreenKit.Overlay(row.GetComponent<RectTransform>()!);
        var skeleton = kit.Skeleton(row.Content!.Transform, name + " loading", side);
        skeleton.SceneObject.Tag = BalloonsSelectorComponent.PERSISTENT_ELEMENT_IN_SELECTOR_TAG;
        pooling.pools.Add(new Pool { tag = poolTag, size = BalloonPoolSize, parent = row.Content!.Transform, Template = () => BalloonTile(kit, side) });
        return row.SceneObject.AddComponent<BalloonsSelectorComponent>(l =>
        {
            l.captureBalloonMR = capture;
            l.captureBalloonTexture = live.Texture;
            l.poolTag = poolTag;
            l.balloonsInSelectorsParent = row.Content;
            l.balloonsInSelectorScrollRect = row;
            l.loadingSkeleton = skeleton.SceneObject;
            l.objectPooling = pooling;
        });
    }

    private static SceneObject StripTile(ScreenKit kit, float side)
    {
        var (rt, picture, frame, button) = PictureTile(kit, "Block tile", side);
        var mask = rt.SceneObject.AddComponent<RectMask>();
        // The mask starts disabled and is passed to the tile's component, which decides when the
        // picture has to be clipped.
        mask.Enabled = false;
        rt.SceneObject.AddComponent<GarlandBlockInSelectorComponent>(t =>
        {
            t.rectMask2D = mask;
            t.selectedImageGO = frame;
            t.balloonPreviewRawImage = picture;
            t.button = button;
        });
        return rt.SceneObject;
    }

    private static SceneObject BalloonTile(ScreenKit kit, float side)
    {
        var (rt, picture, frame, button) = PictureTile(kit, "Balloon tile", side);
        rt.SceneObject.AddComponent<BalloonInSelectorComponent>(t =>
        {
            t.rawImage = picture;
            t.outline = frame;
            t.button = button;
        });
        return rt.SceneObject;
    }

    // A square tile: a soft well, the balloon's picture over it and a ring that marks it, with a button over all.
    internal static (RectTransform Tile, RawImage Picture, SceneObject Frame, Button Button) PictureTile(ScreenKit kit, string name, float side)
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        ScreenKit.Fixed(rt, side, side);
        var well = kit.Surface(rt, kit.Theme.Colors.Picture, kit.Theme.Radii.Control);
        // The ring is made of two filled surfaces: a primary one over the whole tile and, inside
        // it, one in the well's colour that leaves just the rim uncovered. The picture is added
        // after both, so it lies above them.
        var frameRect = ScreenKit.Overlay(UiFactory.Child(rt.Transform, "Selected"));
        var frame = kit.Surface(frameRect, kit.Theme.Colors.Primary, kit.Theme.Radii.Control);
        frame.RaycastTarget = false;
        var inner = ScreenKit.Overlay(UiFactory.Child(frameRect.Transform, "Inner"));
        // The inset is twice the border on each side: a border of 1 gives offsets of 2 and -2, so
        // a ring 2 wide stays visible.
        inner.OffsetMin = new Vector2(kit.Theme.Sizes.Border * 2f, kit.Theme.Sizes.Border * 2f);
        inner.OffsetMax = -inner.OffsetMin;
        kit.Surface(inner, kit.Theme.Colors.Picture, kit.Theme.Radii.Control).RaycastTarget = false;
        frameRect.SceneObject.SetActive(false);
        var pictureRect = ScreenKit.Overlay(UiFactory.Child(rt.Transform, "Picture"));
        var picture = pictureRect.SceneObject.AddComponent<RawImage>(r => r.RaycastTarget = false);
        var button = rt.SceneObject.AddComponent<KitButton>(b =>
        {
            // The ring and the picture ignore raycasts, so a tap anywhere on the tile lands on the
            // well, which is the graphic the button tints.
            b.TargetGraphic = well;
            b.Transition = SelectionTransition.None;
            b.tapColor = kit.Theme.Colors.PressedTint;
        });
        // Tiles are handed over inactive and with the ring hidden, so a pooled tile does not show
        // before it has been given a balloon.
        rt.SceneObject.SetActive(false);
        return (rt, picture, frameRect.SceneObject, button);
    }

    private static SceneObject MaterialTile(ScreenKit kit, float side)
    {
        var theme = kit.Theme;
        var rt = new SceneObject("Material tile").AddComponent<RectTransform>();
        ScreenKit.Fixed(rt, side * 1.6f, side);
        // First child the selected look, second the unselected one.
        var selected = ScreenKit.Overlay(UiFactory.Child(rt.Transform, "Selected look"));
        kit.Surface(selected, theme.Colors.PrimarySoft, theme.Radii.Control).RaycastTarget = false;
        var unselected = ScreenKit.Overlay(UiFactory.Child(rt.Transform, "Unselected look"));
        var well = kit.Surface(unselected, theme.Colors.SurfaceVariant, theme.Radii.Control);
        var content = kit.Stack(rt.Transform, "Content", theme.Spacing.Tight, ScreenKit.Inset(theme.Spacing.Tight));
        ScreenKit.Overlay(content);
        var picture = UiFactory.Child(content.Transform, "Picture");
        // The picture gets what the caption leaves: three tight spaces are the inset above, the
        // gap and the inset below. With a side of 96, a caption line of 16 and a tight space of 4
        // it is 96 - 28 = 68 high.
        ScreenKit.Fixed(picture, height: side - (theme.Type.Caption.LineHeight + (3f * theme.Spacing.Tight)));
        var image = picture.SceneObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var label = kit.Literal(content.Transform, "Name", "", theme.Type.Caption, theme.Colors.Ink, TextAlignment.Center);
        label.RaycastTarget = false;
        var button = rt.SceneObject.AddComponent<KitButton>(b =>
        {
            b.TargetGraphic = well;
            b.Transition = SelectionTransition.None;
            b.tapColor = theme.Colors.PressedTint;
        });
        rt.SceneObject.AddComponent<MaterialSelectComponent>(m =>
        {
            m.materialImage = image;
            m.materialNameTexts = [label];
            m.button = button;
        });
        selected.SceneObject.SetActive(false);
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }

    // The scrim of the theme behind the garland: a sprite far larger than any view of the stage.
    private static SpriteRenderer BuildFade(Transform parent, Theme theme)
    {
        var fade = new SceneObject("Fade", parent);
        fade.Transform.LocalScale = new Vector3(100000f, 100000f, 1f);
        var renderer = fade.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = Sprite.Create(Texture.White, pixelsPerUnit: 1f, name: "Garland fade");
            // Takes the scrim's hue from the theme but replaces its alpha with the motion
            // setting's, so the fade's strength is changed there and not in the colour.
            s.Color = theme.Colors.Scrim with { A = theme.Motion.ScrimAlpha };
            s.SortingLayerName = SortingLayers.Top;
            s.SortingOrder = 0;
        });
        // Only the renderer is off, not the object, so the preview can show the fade by enabling
        // the renderer it was given.
        renderer.Enabled = false;
        return renderer;
    }

    /// <summary>The older shapes "0" to "6" from their templates ("3" and "5" mirrored), capture and display versions, hidden; shapes 0 and 1 are also the pose references.</summary>
    private static (ElementInStageComponent?[] Shapes, ElementInStageComponent?[] ShapesAlt) BuildLegacyShapes(Transform parent)
    {
        var holder = new SceneObject("Legacy shapes", parent);
        var spawner = BalloonSpawnerFactory.Create(holder.Transform);
        var shapes = new ElementInStageComponent?[LegacyShapeCount];
        var alts = new ElementInStageComponent?[LegacyShapeCount];
        var i = 0;
        // Results are stored in the order LegacyShapes yields them, not by key. More than
        // LegacyShapeCount entries would run past the arrays, so the constant and that list have
        // to change together.
        foreach (var (_, config, mirror) in GarlandsExtensionComponent.LegacyShapes())
        {
            // Built at once, while the scene is assembled: the routine builds before its first wait.
            spawner.SpawnGarlandCorutine(config).MoveNext();
            // Both versions are read straight after the build step, because the spawner has just
            // one current pair and the next shape uses it again. A version that is null is skipped
            // here and stored as null below.
            foreach (var copy in new[] { spawner.currentGarland, spawner.currentGarlandAlt })
            {
                if (copy is null)
                {
                    continue;
                }
                copy.Transform.SetParent(holder.Transform, worldPositionStays: true);
                // Mirrored through its blocks, so placing the shape (which sets its own scale) keeps it mirrored.
                foreach (var block in mirror ? copy.Transform.Children : [])
                {
                    // Flips the sign of X alone: a block scaled (0.2, 0.2, 0.2) becomes (-0.2,
                    // 0.2, 0.2). Position, Y and Z stay as they are.
                    block.LocalScale = block.LocalScale with { X = -block.LocalScale.X };
                }
                copy.SceneObject.SetActive(false);
            }
            shapes[i] = spawner.currentGarland;
            alts[i] = spawner.currentGarlandAlt;
            i++;
        }
        return (shapes, alts);
    }

    private static (MeshRenderer Balloon, RenderTarget Live, Camera Camera) BuildCaptureBalloon()
    {
        var balloon = BuiltInResources.LoadTemplate(BalloonResources.TemplatePath)!;
        balloon.Name = "Capture balloon";
        // Place and scale are set before the bounds are measured below; changing either afterwards
        // would leave the camera framed on the old ones.
        balloon.Transform.Position = CaptureBalloonPlace;
        balloon.Transform.LocalScale = new Vector3(CaptureBalloonScale);
        var renderer = balloon.GetComponent<MeshRenderer>()!;
        var live = new RenderTarget(CapturePictureSide, CapturePictureSide, TextureFormat.Rgba32, 24, "Capture balloon");
        var cameraObject = new SceneObject("Capture balloon camera", balloon.Transform);
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            // White with zero alpha: the area around the balloon stays transparent, so a tile's
            // own background shows through the picture.
            c.BackgroundColor = new Color(1f, 1f, 1f, 0f);
            c.TargetTexture = live;
            c.Depth = -1f;
        });
        // Drawn when the balloon's look changes, by the component below, not with every frame.
        camera.Enabled = false;
        new SceneObject("Capture balloon picture").AddComponent<CaptureBalloonCamera>(p =>
        {
            p.captureCamera = camera;
            p.captureBalloon = renderer;
        });
        var bounds = BalloonSpawner.CalculateBounds(balloon);
        GarlandScreenComponent.AdjustCameraToBounds(camera, bounds);
        // Both moves keep the world pose, so the framing just computed survives. The camera ends
        // as the balloon's child, and is therefore switched on and off with it.
        camera.Transform.SetParent(null, worldPositionStays: true);
        cameraObject.Transform.SetParent(balloon.Transform, worldPositionStays: true);
        return (renderer, live, camera);
    }

    private static (RenderTarget[] Targets, Sprite?[] Sprites) MaterialThumbnails(int count)
    {
        var targets = new RenderTarget[count];
        var sprites = new Sprite?[count];
        for (var i = 0; i < count; i++)
        {
            targets[i] = new RenderTarget(CapturePictureSide, CapturePictureSide, TextureFormat.Rgba32, 0, "Material " + i);
            // The sprite is made over the target's own texture, so whatever is later painted into
            // target i appears in sprite i without another assignment.
            sprites[i] = Sprite.Create(targets[i].Texture, name: "Material " + i);
        }
        return (targets, sprites);
    }

    // The eyedropper samples a camera of its own that follows the stage camera.
    private static Camera DropperCamera(Camera stageCamera)
    {
        var camera = new SceneObject("Eyedropper camera").AddComponent<Camera>();
        // Disabled so that it adds no drawing of its own to each frame; the mirror component ties
        // it to the stage camera given as its source.
        camera.Enabled = false;
        camera.SceneObject.AddComponent<StageCameraMirror>(m => m.source = stageCamera);
        return camera;
    }
}
