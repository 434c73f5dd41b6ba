using System.Numerics;
using Velmora.Common;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Scenes;

/// <summary>
/// The editor scene (build index 3): the camera over the stage, the stage registry with its element parent
/// and corner markers, the controller, history and save triggers, the capture camera of the thumbnails, and
/// the interface of top bar, visible stage area and bottom menu on the screen kit.
/// </summary>
public static class DecoEditionSceneBuilder
{
    /// <summary>The camera's orthographic size: the stage fully zoomed out, as new elements are sized against it.</summary>
    public const float CameraOrthographicSize = DecoEditionController.FULL_ZOOM_ORTHOGRAPHIC_SIZE;

    /// <summary>
    /// How far the camera stands in front of the stage plane. Each layer comes 0.1 nearer the viewer, so a
    /// project of thousands of elements reaches hundreds of units in front of the stage; the camera stands
    /// beyond them all (half its far plane away) so that none falls behind its near plane and vanishes.
    /// </summary>
    public const float CameraDistance = 500f;

    /// <summary>
    /// Half the stage box: the camera's view at full zoom on a 9:16 screen (35 × 9/16 wide, 35 high), the area
    /// the default background covers, the thumbnail frames and group duplicates land in.
    /// </summary>
    public static readonly Vector2 StageHalfSize = new(CameraOrthographicSize * 9f / 16f, CameraOrthographicSize);

    private const int ProjectTitleTextId = 26;

    /// <summary>The header and body of the tooltip that tells where the user's own pictures are now.</summary>
    public const int MyImagesTooltipHeaderTextId = 3794, MyImagesTooltipBodyTextId = 3795;

    /// <summary>Builds the scene with the app's pictures: the file store's.</summary>
    public static void Build(Scene scene) => Build(scene, StagePictureSource.FileStore);

    /// <summary>Builds the scene, taking catalogue pictures from <paramref name="pictures"/>.</summary>
    public static DecoEditionController Build(Scene scene, IStagePictureSource pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = CameraOrthographicSize;
            c.BackgroundColor = Theme.Default.Colors.PageTop;
        });
        camera.Transform.Position = new Vector3(0f, 0f, -CameraDistance);

        var stageObject = new SceneObject("DecoEditionStage");
        // The element parent stays at the identity, so stage coordinates are world coordinates.
        var elements = new SceneObject("ElementsInStage", stageObject).Transform;
        var bottomLeft = new SceneObject("BottomLeft", stageObject).Transform;
        bottomLeft.Position = new Vector3(-StageHalfSize.X, -StageHalfSize.Y, 0f);
        var topRight = new SceneObject("TopRight", stageObject).Transform;
        topRight.Position = new Vector3(StageHalfSize.X, StageHalfSize.Y, 0f);
        var stage = stageObject.AddComponent<DecoEditionStage>(s =>
        {
            s.pictureSource = pictures;
            s.elementPrefab = DecoEditionStage.DefaultStageObject;
            s.elementsInStageParentTransform = elements;
            s.bottomLeft = bottomLeft;
            s.topRight = topRight;
            s.loadingImageSprite = BuiltInResources.LoadSprite(BuiltInResources.StageSpritesFolder, BuiltInResources.LoadingImageName);
            s.loadingSpinnerGO = StageTemplate(BuiltInResources.LoadingSpinnerName, stageObject);
            s.reimagineLoadingSpinnerGO = StageTemplate(BuiltInResources.ReimagineLoadingSpinnerName, stageObject);
        });
        var background = stageObject.AddComponent<BackgroundInStageComponent>();


        var icons = EngineLoop.Ambient?.Services.Find<Icons>() ?? new Icons(AppIcons.DefaultFolder);
        var kit = new ScreenKit(Theme.Default, icons);
        var canvas = kit.Canvas("DecoEditionUI");
        // On a window of another shape the stage shows inside the same phone-shaped area as the editor's interface.
        canvas.GetComponentInChildren<LetterBoxUI>()!.stageCamera = camera;
        var column = kit.Stack(canvas.Transform, "Editor", 0f);
        column.Stretch();

        var editor = new SceneObject("DecoEditionController");
        // The menus' tile pools, filled one a frame before the overlay lifts; the garland editor adds its own before the filling starts.
        var pooling = editor.AddComponent<ObjectPooling>();
        var history = editor.AddComponent<HistoryComponent>();
        editor.AddComponent<GameManager>();
        DecoEditionController? controller = null;

        var bar = kit.TopBarParts(column.Transform, ProjectTitleTextId, "arrow-left", "arrow-back-up",
            () => controller?.GoToMain(), () => history.GoToBackwardHistory());
        var topBar = bar.Bar;
        var redo = kit.TopBarButton(topBar, "Redo", "arrow-forward-up", () => history.GoToForwardHistory());
        // Without a balancing room beside the back button: a fourth pair of rooms would squeeze the title.
        var exportDot = ExportDecoScreenBuilder.ExportRedDot(kit, kit.IconButton(topBar.Transform, "Export", "share", () => DecoEditionModule.instance?.ShareOrDownload()));
        history.backwardArrowImage = bar.Trailing?.icon;
        history.forwardArrowImage = redo.icon;
        history.enableButtonColor = kit.Theme.Colors.Ink;
        history.disableButtonColor = kit.Theme.Colors.Muted;

        var visibleArea = UiFactory.Child(column.Transform, "VisibleArea");
        ScreenKit.Fill(visibleArea);

        // The garland editor comes first: the catalogue's balloon lists and block recolouring read it.
        var garlandEditor = GarlandEditorBuilder.Build(kit, canvas.Transform, camera, pooling);
        var bottomPieces = BottomMenuBuilder.Build(kit, column.Transform, background, pictures, pooling, garlandEditor);
        var (bottomMenuObject, bottomMenu) = (bottomPieces.Menu, bottomPieces.Component);
        ElementActionsBuilder.BuildNotices(kit, canvas.Transform, bottomMenu.elementActionsExtendedComponent!);
        BackdropsExtensionBuilder.Build(kit, bottomPieces.PanelSlot, camera, bottomMenu);

        var extensions = new SceneObject("Extensions").AddComponent<ExtensionsComponent>(x =>
        {
            x.garlandsExtensionComponent = garlandEditor;
            x.elementsExtensionComponent = ElementsExtensionBuilder.Build(kit, canvas.Transform, camera);
        });

        var texts = TextsExtensionBuilder.Build(kit, bottomMenuObject.Transform, camera);
        bottomMenu.textsExtensionComponent = texts;
        texts.bottomMenuComponent = bottomMenu;
        bottomMenu.setOnCallChangeCheckTextsButtonActionCallback(texts.PressCheckButton);
        texts.setOnCallChangeBottomMenuTextCallback(bottomMenu.ChangeBottomMenuText);
        texts.setOnCallCloseMenuCallback(bottomMenu.CloseTextsExtension);

        var selector = SelectorModalBuilder.Build(kit, canvas.Transform, pictures, pooling, garlandEditor);
        if (selector.myImagesShortcutsComponent is { } shortcuts && extensions.elementsExtensionComponent is { } colourables)
        {
            shortcuts.openBackdropPhotoGallery = colourables.OpenGalleryForWaitingPhoto;
        }
        var customElements = CustomElementsBuilder.Build(kit, canvas.Transform);
        var customBackgrounds = CustomBackgroundsBuilder.Build(kit, canvas.Transform, camera, visibleArea, bottomMenu.checkSaveCustomBackgroundButton!);
        selector.userPictureModules = new UserPictureModules(customElements.Module, customBackgrounds);
        // Over the bottom of the stage, next to the menu's "My images", so it does not cover the zoom introduction.
        var myImagesTooltip = DecoEditionGesturesBuilder.Tooltip(kit, visibleArea, "MyImagesChangedPlaceTooltip",
            MyImagesTooltipHeaderTextId, MyImagesTooltipBodyTextId, atBottom: true);
        myImagesTooltip.tooltipKey = DecoEditionUI.MY_IMAGES_CHANGED_PLACE_TOOLTIP_KEY;
        var ui = editor.AddComponent<DecoEditionUI>(u =>
        {
            u.myImagesChangedPlaceTooltipComponent = myImagesTooltip;
            u.bottomMenuComponent = bottomMenu;
            u.extensionsComponent = extensions;
            u.selectorModalComponent = selector;
            u.customElementsModule = customElements.Module;
            u.customBackgroundsModule = customBackgrounds;
            u.subElementToChangeSelectorComponent = bottomMenu.subElementToChangeSelectorComponent;
            u.backgroundRemoverModalComponent = BackgroundRemoverModalBuilder.Build(kit, canvas.Transform);
        });
        var pictureEditor = ImageEditorBuilder.Build(kit, canvas.Transform);
        var actions = bottomMenu.elementActionsExtendedComponent!;
        actions.imageEditorComponent = pictureEditor.Editor;
        actions.removeBgEditorComponent = pictureEditor.Standalone;
        pictureEditor.Standalone.setOnCallendEditRemoveBgCallback(actions.OnEditRemovedBg);
        // The background set's upload starts the same background import as the catalogue's "Add background" tile.
        actions.onCallUploadBackground = () => selector.elementsSelectorMenuComponent?.AddCustomBackground();
        controller = editor.AddComponent<DecoEditionController>(c =>
        {
            c.editionState = DecoEditionState.Of(EngineLoop.Current);
            c.decoEditionUI = ui;
            c.decoEditionStage = stage;
            c.visibleAreaRT = visibleArea;
            c.topBarGO = topBar.SceneObject;
            c.exportRedDotCTA = exportDot;
            c.bottomMenuGO = bottomMenuObject;
            c.objectPooling = pooling;
        });
        editor.AddComponent<QuietSaveComponent>(q =>
        {
            q.history = history;
            q.controller = controller;
        });
        // Under the editor's notice (built with the group tools below), so its notices show over it.
        var module = BuildCaptureModule(camera, bottomLeft, topRight, visibleArea, stageObject.Transform, ExportDecoScreenBuilder.Build(kit, canvas.Transform));
        DecoDataUploaderBuilder.Build(kit, canvas.Transform, module, actions, extensions);
        DecoEditionGesturesBuilder.Build(kit, icons, camera, stage, StageHalfSize, topBar, visibleArea, bottomMenu, bottomMenuObject.Transform);
        DecoEditionMultiSelectionBuilder.Build(kit, icons, stage, bottomMenuObject.Transform);
        canvas.SceneObject.AddComponent<CameraSizeAdjusterModule>(m => m.uiCanvas = canvas.SceneObject.GetComponent<RectTransform>());
        // Hidden until the project is on the stage.
        topBar.SceneObject.SetActive(false);
        bottomMenuObject.SetActive(false);
        _ = module;
        return controller;
    }

    // The registry's stage piece as a child of the stage; none when no app registered it (a bare test loop).
    private static SceneObject? StageTemplate(string name, SceneObject stage)
    {
        var piece = BuiltInResources.LoadTemplate(BuiltInResources.StageTemplatesFolder + name);
        piece?.Transform.SetParent(stage.Transform, false);
        return piece;
    }

    /// <summary>
    /// The capture cameras: the thumbnails' with its markers at the stage box's corners, and the snapshots' over the
    /// visible area with markers of its own; and the export screen that receives each export snapshot.
    /// </summary>
    private static DecoEditionModule BuildCaptureModule(Camera main, Transform bottomLeft, Transform topRight, RectTransform visibleArea, Transform stage, ExportDecoScreenComponent exportScreen)
    {
        var landscape = CaptureCamera("CameraLandscape", main);
        var portrait = CaptureCamera("CameraPortrait", main);
        return new SceneObject("DecoEditionModule").AddComponent<DecoEditionModule>(m =>
        {
            m.cameraLandscape = landscape;
            m.point1Landscape = bottomLeft;
            m.point2Landscape = topRight;
            m.cameraPortrait = portrait;
            m._objToScreenshot = visibleArea;
            m.point1Portrait = new SceneObject("BottomLeftPortrait", stage.SceneObject).Transform;
            m.point2Portrait = new SceneObject("TopRightPortrait", stage.SceneObject).Transform;
            m.exportDecoScreenComponent = exportScreen;
        });
    }

    private static Camera CaptureCamera(string name, Camera main)
    {
        var captureObject = new SceneObject(name);
        var capture = captureObject.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.BackgroundColor = main.BackgroundColor;
        });
        capture.Transform.Position = new Vector3(0f, 0f, -CameraDistance);
        captureObject.SetActive(false);
        return capture;
    }
}
