/*
 * Builds the full-screen picture editor and its background brush as one tree under a canvas, and
 * returns their components. Build lays out the bars, the picture area, the options, the brush's
 * tools and the waiting overlay, then adds the components and hands them those objects. Option
 * mode and brush mode each have a top bar and a bottom panel, and the brush's pair starts hidden.
 * History, brush and editor refer to one another, so they are created in that order and the last
 * link is set afterwards. The root is left inactive, and the standalone component beneath it works
 * on the same brush and editor.
 */
using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ImageEditor;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Scenes;

/// <summary>
/// The full-screen picture editor: a top bar, the picture in its box, the option buttons (or the brush's tools),
/// and the waiting overlay of a removal or an inflate; with it the standalone brush that shares its pictures.
/// </summary>
public static class ImageEditorBuilder
{
    /// <summary>
    /// The brush's title and the touch-up button share id 3860, so changing that text changes both
    /// places.
    /// </summary>
    public const int TitleTextId = 3868, BrushTitleTextId = 3860, CreateBackdropTextId = 3859, TouchUpTextId = 3860, DownloadTextId = 3861,
        EraseTextId = 3862, RestoreTextId = 3863, ShowOriginalTextId = 3864, BrushSizeTextId = 3871, SaveTextId = 3872,
        InflateWarningTextId = 3870;

    /// <summary>The brush size slider's range, in units of the displayed picture.</summary>
    public const float MinBrushSize = 8f, MaxBrushSize = 120f;

    /// <summary>
    /// Editor and Standalone both hold this one Brush, so state that either leaves on it is met by
    /// the other.
    /// </summary>
    public sealed record Pieces(ImageEditorComponent Editor, RemoveBgEditorComponent Standalone, RemoveBgImageEditorComponent Brush);

    public static Pieces Build(ScreenKit kit, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var root = ScreenKit.Overlay(UiFactory.Child(canvas, "ImageEditor"));
        kit.Surface(root, theme.Colors.Surface, 0f);
        var column = kit.Stack(root.Transform, "Column", 0f);
        column.Stretch();
        // Declared before the buttons because their handlers capture these variables, not their
        // present values. Each is assigned further down, and a handler reads it at the tap; until
        // then the null checks make a tap do nothing.
        ImageEditorComponent? editor = null;
        RemoveBgImageEditorComponent? brush = null;
        RemoveBgHistoryComponent? history = null;

        var topOptions = kit.TopBar(column.Transform, TitleTextId, "arrow-left", "download", () => editor?.OnPressExitButton(), () => editor?.DownloadImageToGallery());
        var topBrush = kit.TopBar(column.Transform, BrushTitleTextId, "check", "arrow-back-up", () => brush?.Exit(), () => history?.GoToBackwardHistory());
        var redo = kit.TopBarButton(topBrush, "Redo", "arrow-forward-up", () => history?.GoToForwardHistory());
        // Both bars sit in the same column, so only one should be active at a time; the options'
        // bar is the one shown first.
        topBrush.SceneObject.SetActive(false);

        // The editing area: the picture box centred in it, zoomed and panned by two fingers.
        var area = UiFactory.Child(column.Transform, "EditingArea");
        // Takes the height the bars and bottom panels leave over. The mask added next keeps a
        // zoomed picture from being drawn over them.
        ScreenKit.Fill(area);
        area.SceneObject.AddComponent<RectMask>();
        area.SceneObject.AddComponent<Image>(i => i.Color = theme.Colors.PageTop);
        var box = UiFactory.Child(area.Transform, "Pictures");
        box.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        // A square starting size, nine tenths of the greatest box height. The box itself goes to
        // the editor and to the zoom component, so both act on the same rectangle.
        box.SizeDelta = new Vector2(ImageEditorComponent.MaxBoxHeight * 0.9f, ImageEditorComponent.MaxBoxHeight * 0.9f);
        var edited = UiFactory.Child(box.Transform, "Editable");
        edited.Stretch();
        // Ignores raycasts, as the original and the circle do, so touches pass through to the
        // editing area behind.
        var editableImage = edited.SceneObject.AddComponent<RawImage>(r => r.RaycastTarget = false);
        // Stretched over the same box as the edited picture, so the two line up at any zoom; as
        // the later sibling it covers the edited one when switched on.
        var original = UiFactory.Child(box.Transform, "Original");
        original.Stretch();
        var originalImage = original.SceneObject.AddComponent<RawImage>(r => r.RaycastTarget = false);
        original.SceneObject.SetActive(false);
        // A child of the area and not of the picture box, so zooming the box does not scale the
        // circle with it.
        var circleRect = UiFactory.Child(area.Transform, "BrushCircle");
        circleRect.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        var circle = circleRect.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = UiFactory.RoundedSprite;
            i.Type = ImageType.Sliced;
            i.Color = Color.White with { A = RemoveBgImageEditorComponent.CircleAlpha };
            i.RaycastTarget = false;
        });
        circleRect.SceneObject.AddComponent<Velmora.Engine.Ui.Outline>(o => o.EffectColor = theme.Colors.Ink);
        circleRect.SceneObject.SetActive(false);

        // The options.
        // The strip keeps its own margin from the screen's edges; the row only adds room above and below.
        var options = kit.Row(column.Transform, "Options", theme.Spacing.Small, ScreenKit.Inset(0f, theme.Spacing.Medium));
        ScreenKit.Fixed(options, height: theme.Sizes.TabBar);
        var strip = kit.ScrollRow(options.Transform, "Strip", theme.Sizes.Button, theme.Spacing.Small);
        ScreenKit.Fill(strip.GetComponent<RectTransform>()!, height: false);
        var removeBg = kit.PrimaryButton(strip.Content!.Transform, "RemoveBackground", ElementActionsBuilder.RemoveBackgroundTextId, () => editor?.OnPressEditOption(ImageEditorComponent.REMOVE_BG));
        var touchUp = kit.PrimaryButton(strip.Content.Transform, "TouchUp", TouchUpTextId, () => editor?.OnPressEditOption(ImageEditorComponent.EDIT_BG));
        var inflate = kit.SecondaryButton(strip.Content.Transform, "Inflate", ElementActionsBuilder.InflateTextId, () => editor?.OnPressEditOption(ImageEditorComponent.INFLATE_BALLOON));
        // Its result is not kept, because the editor gets no reference to this button, unlike the
        // three before it.
        kit.SecondaryButton(strip.Content.Transform, "CreateBackdrop", CreateBackdropTextId, () => editor?.OnPressEditOption(ImageEditorComponent.CREATE_BACKDROP));

        // The brush's tools.
        var tools = kit.Stack(column.Transform, "BrushTools", theme.Spacing.Small, ScreenKit.Inset(theme.Spacing.Large, theme.Spacing.Medium));
        var modes = kit.Row(tools.Transform, "Modes", theme.Spacing.Small);
        // Each mode has two buttons, an idle one that selects it and a highlighted one without a
        // handler, so tapping the mode already in use does nothing.
        var eraseOff = kit.SecondaryButton(modes.Transform, "Erase", EraseTextId, () => brush?.SetEraseMode());
        var eraseOn = kit.PrimaryButton(modes.Transform, "EraseActive", EraseTextId);
        var restoreOff = kit.SecondaryButton(modes.Transform, "Restore", RestoreTextId, () => brush?.SetRestoreMode());
        var restoreOn = kit.PrimaryButton(modes.Transform, "RestoreActive", RestoreTextId);
        kit.Spacer(modes.Transform);
        // The toggle's new value is ignored and the brush flips its own state. The two agree
        // because both start off: the row with false, the original picture inactive.
        var overlay = kit.ToggleRow(tools.Transform, "ShowOriginal", ShowOriginalTextId, false, _ => brush?.ToggleOriginalImage());
        var sizeRow = kit.Row(tools.Transform, "BrushSize", theme.Spacing.Medium);
        ScreenKit.Fixed(sizeRow, height: theme.Sizes.Button);
        kit.Text(sizeRow.Transform, "Caption", BrushSizeTextId, theme.Type.Body, theme.Colors.Ink);
        var slider = SizeSlider(kit, sizeRow.Transform);
        tools.SceneObject.SetActive(false);

        // The waiting overlay.
        var fade = ScreenKit.Overlay(UiFactory.Child(root.Transform, "LoadingFade"));
        fade.SceneObject.AddComponent<Image>(i => i.Color = theme.Colors.Scrim);
        var waiting = kit.Stack(fade.Transform, "Waiting", theme.Spacing.Medium, ScreenKit.Inset(theme.Spacing.Large));
        // Spans the full width but is anchored at mid-height, so the stack stays centred as its
        // height follows the texts that are shown.
        waiting.SetAnchorsAndPivot(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f));
        ScreenKit.FitHeight(waiting);
        // A row of its own keeps the spinner square: the stack stretches its direct children across.
        var spinnerRow = kit.Row(waiting.Transform, "SpinnerRow", 0f);
        spinnerRow.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        kit.Spinner(spinnerRow.Transform);
        // Both texts start empty and hidden, and are handed to the editor, one for each kind of
        // wait.
        var removingText = kit.Literal(waiting.Transform, "RemovingText", "", theme.Type.Title, theme.Colors.OnPrimary, TextAlignment.Center);
        var inflatingText = kit.Literal(waiting.Transform, "InflatingText", "", theme.Type.Title, theme.Colors.OnPrimary, TextAlignment.Center);
        var warning = kit.Text(waiting.Transform, "InflateWarning", InflateWarningTextId, theme.Type.Body, theme.Colors.OnPrimary, TextAlignment.Center);
        removingText.SceneObject.SetActive(false);
        inflatingText.SceneObject.SetActive(false);
        warning.SceneObject.SetActive(false);
        fade.SceneObject.SetActive(false);

        // Comes before the brush, whose initializer needs it; its own link back to the brush is
        // set once the brush exists.
        history = area.SceneObject.AddComponent<RemoveBgHistoryComponent>(h =>
        {
            // Found by the child name "Trailing" that the top bar gives its right-hand button.
            // Were that name to change, IconOf would return null and the undo arrow would have no
            // image to recolour.
            h.backwardArrowImage = IconOf(topBrush.Transform.Find("Trailing"));
            h.forwardArrowImage = IconOf(redo.Transform);
            h.enableButtonColor = theme.Colors.Ink;
            h.disableButtonColor = theme.Colors.Outline;
        });
        var zoom = area.SceneObject.AddComponent<ImageZoomPanComponent>(z =>
        {
            z.imageRT = box;
            z.containerRT = area;
        });
        // On an object of its own inside the area, so the brush can be switched on and off while
        // the pictures stay visible.
        var brushObject = new SceneObject("RemoveBgImageEditor", area.SceneObject);
        brush = brushObject.AddComponent<RemoveBgImageEditorComponent>(b =>
        {
            b.editableImageUI = editableImage;
            b.originalImageUI = originalImage;
            b.circleImage = circle;
            b.circleRT = circleRect;
            b.slider = slider;
            b.eraseButtonRTs = [eraseOff.SceneObject, eraseOn.SceneObject];
            b.restoreButtonRTs = [restoreOff.SceneObject, restoreOn.SceneObject];
            b.historyComponent = history;
            b.imageZoomPanComponent = zoom;
            b.editingArea = area;
        });
        history.imageEditor = brush;
        // The first value change stands for the press: while pressSlider is false, the start call
        // goes out before the new size. Later changes in the same drag pass only the size, until
        // the end of the drag closes it.
        slider.OnValueChanged.AddListener(v =>
        {
            if (!brush.pressSlider)
            {
                brush.OnBrushSizeChangeStart();
            }
            brush.OnBrushSizeChanged(v);
        });
        slider.OnDragEnded.AddListener(_ => brush.OnBrushSizeChangeEnd());
        brushObject.SetActive(false);
        _ = overlay;

        // Added last because it takes nearly everything built above; this assignment also brings
        // the handlers that captured the variable to life.
        editor = root.SceneObject.AddComponent<ImageEditorComponent>(e =>
        {
            e.topPanelGO = topOptions.SceneObject;
            e.bottomMenuOptionsPanelGO = options.SceneObject;
            e.topPanelRemoveBgEditorGO = topBrush.SceneObject;
            e.bottomMenuBgEditorGO = tools.SceneObject;
            e.removeBgButtonGO = removeBg.SceneObject;
            e.editBgButtonGO = touchUp.SceneObject;
            e.inflateBalloonButtonGO = inflate.SceneObject;
            e.rawTexturesParentRT = box;
            e.editableImageUI = editableImage;
            e.originalImageUI = originalImage;
            e.loadingFadeGO = fade.SceneObject;
            e.loadingRemoveBgText = removingText;
            e.loadingInflateBalloonText = inflatingText;
            e.inflateBalloonWarningGO = warning.SceneObject;
            e.removeBgImageEditorComponent = brush;
        });
        root.SceneObject.SetActive(false);

        // Sits under the root, so it is inactive whenever the editor is closed.
        var standaloneObject = new SceneObject("RemoveBgEditor", root.SceneObject);
        var standalone = standaloneObject.AddComponent<RemoveBgEditorComponent>(s =>
        {
            s.removeBgImageEditorComponent = brush;
            s.imageEditorComponent = editor;
        });
        return new Pieces(editor, standalone, brush);
    }

    /// <summary>
    /// Returns the image of the last direct child that has one, or null for a missing button or one
    /// without such a child. With a background child followed by an icon child, it gives the icon;
    /// the button's own image is not considered.
    /// </summary>
    private static Image? IconOf(Transform? button) =>
        button is null ? null : button.Children.Select(c => c.SceneObject.GetComponent<Image>()).LastOrDefault(i => i is not null);

    // A track with a fill and a round handle, the brush radius along it.
    private static Slider SizeSlider(ScreenKit kit, Transform parent)
    {
        var theme = kit.Theme;
        var rt = UiFactory.Child(parent, "Slider");
        ScreenKit.Fill(rt);
        var track = UiFactory.Child(rt.Transform, "Track");
        // Anchored from the left edge to the right, so a width of 0 in SizeDelta means exactly the
        // slider's width; only the height is a real size.
        track.SetAnchorsAndPivot(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f));
        track.SizeDelta = new Vector2(0f, theme.Spacing.Small);
        kit.Surface(track, theme.Colors.SurfaceVariant, theme.Spacing.Small / 2f);
        var fillArea = UiFactory.Child(rt.Transform, "Fill Area");
        fillArea.Stretch();
        var fill = UiFactory.Child(fillArea.Transform, "Fill");
        // Starts at the left edge with no width; the slider stretches it through FillRect as the
        // value grows.
        fill.SetAnchorsAndPivot(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        fill.SizeDelta = new Vector2(0f, theme.Spacing.Small);
        kit.Surface(fill, theme.Colors.Primary, theme.Spacing.Small / 2f);
        var handleArea = UiFactory.Child(rt.Transform, "Handle Slide Area");
        handleArea.Stretch();
        var handle = UiFactory.Child(handleArea.Transform, "Handle");
        handle.SizeDelta = new Vector2(theme.Sizes.Button * 0.5f, theme.Sizes.Button * 0.5f);
        // The corner radius is half the handle's side, which makes it a circle: a button size of
        // 48 gives a handle of 24 and a radius of 12.
        var knob = kit.Surface(handle, theme.Colors.Primary, theme.Sizes.Button * 0.25f);
        return rt.SceneObject.AddComponent<Slider>(s =>
        {
            s.FillRect = fill;
            s.HandleRect = handle;
            s.TargetGraphic = knob;
            // The range goes in before the value, so the default size is set against 8 to 120 and
            // not the slider's initial range. It is set without notifying, as no user has moved
            // the handle.
            s.MinValue = MinBrushSize;
            s.MaxValue = MaxBrushSize;
            s.SetValueWithoutNotify(RemoveBgImageEditorComponent.DefaultBrushSize);
        });
    }
}
