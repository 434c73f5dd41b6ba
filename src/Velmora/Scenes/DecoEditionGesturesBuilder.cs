using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Scenes;

/// <summary>
/// The editor's gesture pieces: the centre guides, the solid and dotted selection outlines and the corner handles
/// on the stage; the camera's zoom mode with its buttons in the top bar, its bar in the bottom menu, its frame,
/// pan area and tooltips; and the desktop's two-finger forms (Ctrl-drag, wheel).
/// </summary>
public static class DecoEditionGesturesBuilder
{
    /// <summary>The zoom bar's text.</summary>
    public const int ZoomModeTextId = 379;

    /// <summary>The zoom-in tooltip's header and body.</summary>
    public const int ZoomInTooltipHeaderTextId = 3790, ZoomInTooltipBodyTextId = 3791;

    /// <summary>The zoom-off tooltip's header and body.</summary>
    public const int ZoomOffTooltipHeaderTextId = 3792, ZoomOffTooltipBodyTextId = 3793;

    /// <summary>World units of one dash and one gap of the dotted outline.</summary>
    public const float DottedDashWorldUnits = 0.45f, DottedGapWorldUnits = 0.3f;

    /// <summary>The width of a centre guide in world units.</summary>
    public const float GuideWidthWorldUnits = 0.08f;

    /// <summary>Icons are drawn at this many pixels for the handles.</summary>
    private const int HandleIconPixels = 128;

    /// <summary>The icon inside a handle's disc, as a share of the disc.</summary>
    private const float HandleGlyphShare = 0.6f;

    /// <summary>Everything the builder made, for the scene builder and tests.</summary>
    public sealed record Pieces(CameraGesturesComponent Camera, ElementActionsUIComponent Handles, KitButton ZoomIn, KitButton ZoomOff, KitButton ZoomConfirm, KitButton ZoomClose);

    /// <summary>Builds the pieces and hands them to the stage, the camera and the bottom menu.</summary>
    public static Pieces Build(ScreenKit kit, Icons icons, Camera camera, DecoEditionStage stage, Vector2 stageHalfSize, RectTransform topBar, RectTransform visibleArea, BottomMenuComponent bottomMenu, Transform bottomBar)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(bottomMenu);
        var colors = kit.Theme.Colors;
        var options = EditorGestureOptions.Current;

        stage.verticalLine = Guide("VerticalGuide", new Vector3(0f, stageHalfSize.Y, 0f), new Vector3(0f, -stageHalfSize.Y, 0f), colors.Primary);
        stage.horizontalLine = Guide("HorizontalGuide", new Vector3(stageHalfSize.X, 0f, 0f), new Vector3(-stageHalfSize.X, 0f, 0f), colors.Primary);
        stage.spriteOutline = Outline("SpriteOutline", new Material(ShaderCatalog.Sprite, "Outline") { Color = colors.Primary });
        var dotted = new Material(ShaderCatalog.Sprite, "DottedOutline") { Color = colors.Ink };
        dotted.SetFloat(LineRenderer.DashLengthProperty, DottedDashWorldUnits);
        dotted.SetFloat(LineRenderer.GapLengthProperty, DottedGapWorldUnits);
        stage.spriteDottedOutline = Outline("SpriteDottedOutline", dotted);

        var handles = BuildHandles(kit, icons, options.HandleSizeWorldUnits, out var handleColliders);
        handles.elementActionsExtendedComponent = bottomMenu.elementActionsExtendedComponent;
        stage.elementActionsUIComponent = handles;

        var gestures = camera.SceneObject.AddComponent<CameraGesturesComponent>(c =>
        {
            c.preserveLookColliders = handleColliders;
            c.targetRectTransform = visibleArea;
            c.backgroundSR = PanArea(stageHalfSize);
            c.outlineGO = ZoomFrame(kit, visibleArea);
        });
        var zoomIn = kit.TopBarButton(topBar, "ZoomIn", "zoom-in", gestures.EnableZoomMode);
        zoomIn.SceneObject.AddComponent<CanvasGroup>();
        // Shown in zoom-in's place (never both), so it takes no room of its own to balance.
        var zoomOff = kit.IconButton(topBar.Transform, "ZoomOff", "zoom-reset", gestures.ResetCameraZoomWithAnimation);
        zoomOff.SceneObject.SetActive(false);
        gestures.zoomInButton = zoomIn;
        gestures.zoomOffButtonGO = zoomOff.SceneObject;

        var (confirm, close) = ZoomBar(bottomMenu, gestures);
        gestures.introduceZoomInTooltipComponent = Tooltip(kit, visibleArea, "IntroduceZoomInTooltip", ZoomInTooltipHeaderTextId, ZoomInTooltipBodyTextId);
        gestures.introduceZoomOffTooltipComponent = Tooltip(kit, visibleArea, "IntroduceZoomOffTooltip", ZoomOffTooltipHeaderTextId, ZoomOffTooltipBodyTextId);

        WireDesktopTwoFingerForms(camera);
        return new Pieces(gestures, handles, zoomIn, zoomOff, confirm, close);
    }

    /// <summary>
    /// The desktop's second finger: Ctrl-drag mirrors the pointer about the selected element's centre on screen
    /// (the screen's centre in zoom mode or without a selection); the wheel pinches about the pointer in zoom
    /// mode, so the point under it stays, and about the selected element's centre otherwise, so it scales in place.
    /// </summary>
    public static void WireDesktopTwoFingerForms(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var loop = EngineLoop.Current;
        var synthesizer = TwoFingerGestureSynthesizer.For(loop);
        synthesizer.PivotProvider = () => SelectedCentreOnScreen(camera) ?? new Vector2(loop.ScreenWidth, loop.ScreenHeight) / 2f;
        synthesizer.WheelPivotProvider = pointer => SelectedCentreOnScreen(camera) ?? pointer;
    }

    /// <summary>The multi-selection's or the selected element's centre in screen pixels; none in zoom mode or without a selection.</summary>
    private static Vector2? SelectedCentreOnScreen(Camera camera)
    {
        if (CameraGesturesComponent.isZoomMode || !camera.IsAlive || StageTouchGuards.Stage is not { } stage)
        {
            return null;
        }
        // A multi-selection turns and scales about its group's centre.
        var centre = stage.multipleElementsSelectorComponent is { HasSelection: true, groupOfElementsInStageComponent: { } group }
            ? group.Transform.Position
            : stage.elementInStageComponentsList.FirstOrDefault(e => e is { IsAlive: true, isSelected: true })?.Transform.Position;
        if (centre is null)
        {
            return null;
        }
        var screen = camera.WorldToScreenPoint(centre.Value);
        return new Vector2(screen.X, screen.Y);
    }

    private static LineRenderer Guide(string name, Vector3 from, Vector3 to, Color color)
    {
        var line = new SceneObject(name).AddComponent<LineRenderer>(l =>
        {
            l.StartWidth = l.EndWidth = GuideWidthWorldUnits;
            l.SharedMaterial = new Material(ShaderCatalog.Sprite, name) { Color = color };
            l.SortingLayerName = SortingLayers.Top;
            l.SetPositions([from, to]);
        });
        line.SceneObject.SetActive(false);
        return line;
    }

    private static SpriteOutline Outline(string name, Material material)
    {
        var sceneObject = new SceneObject(name);
        sceneObject.AddComponent<LineRenderer>(l =>
        {
            l.SharedMaterial = material;
            l.SortingLayerName = SortingLayers.Top;
        });
        var outline = sceneObject.AddComponent<SpriteOutline>();
        outline.CreateLineRenderer();
        sceneObject.SetActive(false);
        return outline;
    }

    /// <summary>The four handles: discs in the accent colour with a white icon, each with a round touch area.</summary>
    private static ElementActionsUIComponent BuildHandles(ScreenKit kit, Icons icons, float size, out Collider2D[] colliders)
    {
        var set = new SceneObject("ElementActionsUI");
        ElementActionsUIComponent? handles = null;
        var rotate = Handle(kit, icons, set.Transform, "ScaleAndRotateButton", "rotate-clockwise", size, null);
        var delete = Handle(kit, icons, set.Transform, "DeleteButton", "trash", size, () => handles?.DeleteProjectElement());
        var duplicate = Handle(kit, icons, set.Transform, "DuplicateButton", "copy", size, () => handles?.DuplicateProjectElement());
        var flip = Handle(kit, icons, set.Transform, "FlipButton", "flip-vertical", size, () => handles?.Flip());
        handles = set.AddComponent<ElementActionsUIComponent>(h =>
        {
            h.scaleAndRotateButtonGO = rotate;
            h.deleteButtonGO = delete;
            h.duplicateButtonGO = duplicate;
            h.flipButtonGO = flip;
        });
        colliders = [.. new[] { rotate, delete, duplicate, flip }.Select(h => h.GetComponent<Collider2D>()!)];
        set.SetActive(false);
        return handles;
    }

    internal static SceneObject Handle(ScreenKit kit, Icons icons, Transform parent, string name, string icon, float size, Action? onTap)
    {
        var disc = icons.GetSprite("circle-filled", HandleIconPixels);
        var handle = new SceneObject(name, parent.SceneObject);
        var scale = size / (HandleIconPixels / disc.PixelsPerUnit);
        handle.Transform.LocalScale = new Vector3(scale, scale, 1f);
        handle.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = disc;
            r.Color = kit.Theme.Colors.Primary;
            r.SortingLayerName = SortingLayers.Top;
            r.SortingOrder = 1;
        });
        var glyph = new SceneObject("Icon", handle);
        glyph.Transform.LocalScale = new Vector3(HandleGlyphShare, HandleGlyphShare, 1f);
        glyph.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = icons.GetSprite(icon, HandleIconPixels);
            r.Color = kit.Theme.Colors.OnPrimary;
            r.SortingLayerName = SortingLayers.Top;
            r.SortingOrder = 2;
        });
        handle.AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = HandleIconPixels / disc.PixelsPerUnit / 2f;
            c.IsTrigger = true;
        });
        if (onTap is not null)
        {
            var touchable = handle.AddComponent<TouchableObject>(t =>
            {
                t.touchFromOut = false;
                t.colorOnTapAnimation = false;
            });
            touchable.offTouched += onTap;
        }
        return handle;
    }

    /// <summary>The area the camera stays over: the stage box, drawn by nothing.</summary>
    private static SpriteRenderer PanArea(Vector2 stageHalfSize)
    {
        var texture = new Texture(1, 1, "PanArea");
        var area = new SceneObject("PanArea").AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.Create(texture, pixelsPerUnit: 1f);
            r.Color = new Color(1f, 1f, 1f, 0f);
        });
        area.Transform.LocalScale = new Vector3(stageHalfSize.X * 2f, stageHalfSize.Y * 2f, 1f);
        return area;
    }

    /// <summary>The frame around the visible stage while zoom mode is on: four bars on the layout groups, never in the way of touches.</summary>
    private static SceneObject ZoomFrame(ScreenKit kit, RectTransform visibleArea)
    {
        var frame = kit.Stack(visibleArea.Transform, "ZoomFrame", 0f);
        ScreenKit.Overlay(frame);
        var thickness = kit.Theme.Spacing.Small;
        Bar(kit, frame.Transform, "Top", -1f, thickness);
        var middle = kit.Row(frame.Transform, "Middle", 0f);
        ScreenKit.Fill(middle);
        Bar(kit, middle.Transform, "Left", thickness, -1f);
        ScreenKit.Fill(kit.Spacer(middle.Transform));
        Bar(kit, middle.Transform, "Right", thickness, -1f);
        Bar(kit, frame.Transform, "Bottom", -1f, thickness);
        frame.SceneObject.SetActive(false);
        return frame.SceneObject;
    }

    private static void Bar(ScreenKit kit, Transform parent, string name, float width, float height)
    {
        var bar = UiFactory.Child(parent, name);
        ScreenKit.Fixed(bar, width, height);
        if (width < 0f)
        {
            ScreenKit.Fill(bar, height: false);
        }
        else
        {
            ScreenKit.Fill(bar, width: false);
        }
        kit.Surface(bar, kit.Theme.Colors.Primary, 0f).RaycastTarget = false;
    }

    /// <summary>
    /// Zoom mode borrows the bottom menu's selected-category bar: its zoom confirm keeps the zoom, its close control
    /// runs what zoom mode set as the close action (leaving it); the bar shows text 379 meanwhile.
    /// </summary>
    private static (KitButton Confirm, KitButton Close) ZoomBar(BottomMenuComponent menu, CameraGesturesComponent gestures)
    {
        if (menu.checkZoomModeButton is not KitButton confirm || menu.closeButton is not KitButton close)
        {
            throw new InvalidOperationException("The bottom menu has no zoom confirm or close control.");
        }
        confirm.OnClick.AddListener(gestures.CloseZoomModeAndPreserveZoom);
        return (confirm, close);
    }

    /// <summary>
    /// An introduction bubble over the top (or the bottom, above the bottom menu's panels or <paramref name="bottomRoom"/>)
    /// of an area: header and body on a card, and with <paramref name="withAction"/> an action button whose label and
    /// action the tooltip's selected action gives.
    /// </summary>
    internal static TooltipComponent Tooltip(ScreenKit kit, RectTransform visibleArea, string name, int headerTextId, int bodyTextId, bool atBottom = false,
        float? bottomRoom = null, bool withAction = false)
    {
        var holder = kit.Stack(visibleArea.Transform, name, 0f, ScreenKit.Inset(kit.Theme.Spacing.Large));
        ScreenKit.Overlay(holder);
        if (atBottom)
        {
            ScreenKit.Fill(kit.Spacer(holder.Transform, inColumn: true));
        }
        var card = kit.Card(holder.Transform, "Card", kit.Theme.Spacing.Small);
        ScreenKit.FitHeight(card);
        var header = kit.Text(card.Transform, "Header", headerTextId, kit.Theme.Type.Subtitle, kit.Theme.Colors.Ink);
        var body = kit.Text(card.Transform, "Body", bodyTextId, kit.Theme.Type.Caption, kit.Theme.Colors.Body);
        KitButton? action = null;
        if (withAction)
        {
            var actions = kit.Row(card.Transform, "Actions", 0f);
            kit.Spacer(actions.Transform);
            action = kit.PrimaryButton(actions.Transform, "Action", headerTextId);
        }
        if (atBottom)
        {
            // Room for the bottom menu's panel slot, so a strip or panel that comes up never cuts the card.
            ScreenKit.Fixed(UiFactory.Child(holder.Transform, "PanelRoom"), height: bottomRoom ?? kit.Theme.Sizes.BottomPanel);
        }
        else
        {
            ScreenKit.Fill(kit.Spacer(holder.Transform, inColumn: true));
        }
        var tooltip = holder.SceneObject.AddComponent<TooltipComponent>(t =>
        {
            t.headerText = header;
            t.bodyText = body;
            t.multilanguageHeaderTextId = headerTextId;
            t.multilanguageBodyTextId = bodyTextId;
            t.tooltipArea = card;
            t.actionButton = action;
            t.actionButtonText = action?.label;
        });
        holder.SceneObject.AddComponent<CanvasGroup>();
        holder.SceneObject.SetActive(false);
        return tooltip;
    }
}
