using System.Numerics;
using Velmora.CapturePlugin;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Scenes;

/// <summary>
/// The colourable-element editor of the editor scene, hidden: its kit panel at the bottom (title, download, close
/// and save buttons over the colour selector), and in the world the two shape pictures with their masks, the fade
/// layer and the thumbnail above the stage, and the capture service that renders the element's picture.
/// </summary>
public static class ElementsExtensionBuilder
{
    /// <summary>The panel's title.</summary>
    public const int TitleTextId = 81;

    /// <summary>The add-photo control's label and the photo controls' caption.</summary>
    public const int AddPhotoTextId = 4380, PhotoTextId = 4381;

    /// <summary>The photo's colour while it is edited: the parts outside the shape show faintly.</summary>
    public static readonly Color PhotoEditColor = new(1f, 1f, 1f, 0.45f);

    /// <summary>The main picture rests far off the stage, where the stage camera never shows it.</summary>
    public static readonly Vector3 CaptureRestPosition = new(1000f, 0f, 0f);

    /// <summary>Builds the editor under <paramref name="canvas"/> (the panel) and in the world (the preview), hidden.</summary>
    public static ElementsExtensionComponent Build(ScreenKit kit, Transform canvas, Camera mainCamera)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(mainCamera);
        var theme = kit.Theme;
        var root = new SceneObject("ElementsExtension");
        var capture = BuildCapture(root, "ElementsCaptureCamera");
        var preview = BuildPreview(root);

        var panel = kit.Stack(canvas, "ElementsExtensionPanel", theme.Spacing.Small, ScreenKit.Inset(theme.Spacing.Large, theme.Spacing.Medium));
        panel.SetAnchorsAndPivot(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        panel.AnchoredPosition = Vector2.Zero;
        panel.SizeDelta = panel.SizeDelta with { X = 0f };
        ScreenKit.FitHeight(panel);
        kit.Surface(panel, theme.Colors.Surface, theme.Radii.Control);

        ElementsExtensionComponent? editor = null;
        var header = kit.Row(panel.Transform, "Header", theme.Spacing.Medium);
        kit.IconButton(header.Transform, "Close", "x", () => editor?.CloseElementsExtension());
        var title = kit.Text(header.Transform, "Title", TitleTextId, theme.Type.Heading, theme.Colors.Ink);
        ScreenKit.Fill(title.RectTransform, height: false);
        var download = kit.IconButton(header.Transform, "Download", "download", () => editor?.DownloadElementImage());
        download.SceneObject.SetActive(false);
        kit.IconButton(header.Transform, "Save", "check", () => editor?.SaveElement());

        var photo = preview.customBackdropImageEditorComponent!;
        var photoRow = kit.Row(panel.Transform, "PhotoRow", theme.Spacing.Medium);
        CustomBackdropImageModule? module = null;
        var addPhoto = kit.SecondaryButton(photoRow.Transform, "AddPhoto", AddPhotoTextId, () => module?.OpenGallery());
        module = addPhoto.SceneObject.AddComponent<CustomBackdropImageModule>();
        // The picker stays beside the canvas rather than under the button: the my-images shortcut and the picture
        // editor hand it a photo while this editor is hidden, and a hidden picker would never finish its import.
        module.imagePicker = ImagePicker.ImagePickerBuilder.Build(kit, canvas.SceneObject, canvas, "BackdropPhotoPicker");
        addPhoto.SceneObject.SetActive(false);
        var photoControls = kit.Row(photoRow.Transform, "PhotoControls", theme.Spacing.Small);
        var caption = kit.Text(photoControls.Transform, "Caption", PhotoTextId, theme.Type.Body, theme.Colors.Ink);
        ScreenKit.Fill(caption.RectTransform, height: false);
        kit.IconButton(photoControls.Transform, "Rotate", "rotate-clockwise", photo.RotateImage);
        kit.IconButton(photoControls.Transform, "Flip", "flip-vertical", photo.Flip);
        kit.IconButton(photoControls.Transform, "ResetZoom", "zoom-reset", photo.ResetZoom);
        kit.IconButton(photoControls.Transform, "Remove", "trash", photo.OnPressRemoveImage);
        ScreenKit.Fill(photoControls, height: false);
        photoControls.SceneObject.SetActive(false);

        var slot = UiFactory.Child(panel.Transform, "ColorSelectorSlot");
        ScreenKit.Fixed(slot, height: ColorSelectorBuilder.SlotHeight);
        slot.SceneObject.AddComponent<RectMask>();
        var selector = ColorSelectorBuilder.Build(kit, slot.Transform, mainCamera);

        var spinnerHost = ScreenKit.Overlay(UiFactory.Child(canvas, "ElementsPreviewSpinner"));
        var spinner = kit.Spinner(spinnerHost.Transform);
        var spinnerRect = spinner.GetComponent<RectTransform>()!;
        spinnerRect.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        spinnerRect.AnchoredPosition = Vector2.Zero;
        spinnerHost.SceneObject.SetActive(false);
        preview.loadingSpinnerGO = spinnerHost.SceneObject;

        editor = root.AddComponent<ElementsExtensionComponent>(e =>
        {
            e.topPanelGO = panel.SceneObject;
            e.captureManager = capture;
            e.colorSelectorManager = selector;
            e.elementPreviewComponent = preview;
            e.customBackdropImageModule = module;
            e.editCustomBackdropImageGO = photoControls.SceneObject;
            e.downloadImageGO = download.SceneObject;
        });
        panel.SceneObject.SetActive(false);
        preview.SceneObject.SetActive(false);
        root.SetActive(false);
        return editor;
    }

    // The photo inside the visible shape: faint and whole while edited, its full-opacity copy cut by the shape's mask,
    // a stand-in copy for downloads, and the outline around it.
    private static CustomBackdropImageEditorComponent BuildPhoto(SceneObject previewObject, SpriteRenderer alt)
    {
        var order = TextsExtensionBuilder.TextSortingOrder;
        var photoObject = new SceneObject("BackdropPhoto", alt.SceneObject);
        photoObject.Transform.LocalPosition = new Vector3(0f, 0f, CustomBackdropImageEditorComponent.PhotoLocalZ);
        var photo = photoObject.AddComponent<SpriteRenderer>(s =>
        {
            s.Color = PhotoEditColor;
            s.SortingOrder = order + 1;
        });
        SpriteRenderer Copy(string name, SceneObject parent) =>
            new SceneObject(name, parent).AddComponent<SpriteRenderer>(s =>
            {
                s.SortingOrder = order + 2;
                s.MaskInteraction = MaskInteraction.VisibleInsideMask;
            });
        var full = Copy("FullOpacityPhoto", photoObject);
        full.Transform.LocalPosition = new Vector3(0f, 0f, CustomBackdropImageEditorComponent.CopyLocalZ);
        var download = Copy("DownloadPhoto", alt.SceneObject);
        download.SceneObject.SetActive(false);
        var outlineObject = new SceneObject("BackdropPhotoOutline", previewObject);
        outlineObject.AddComponent<LineRenderer>(l =>
        {
            l.SharedMaterial = new Material(ShaderCatalog.Sprite, "BackdropPhotoOutline") { Color = Color.White };
            l.SortingLayerName = SortingLayers.Top;
        });
        var outline = outlineObject.AddComponent<GroupSpriteRendererOutline>();
        outline.CreateLineRenderer();
        outlineObject.SetActive(false);
        var editor = photoObject.AddComponent<CustomBackdropImageEditorComponent>(c =>
        {
            c.spriteRenderer = photo;
            c.fullOpacitySpriteRenderer = full;
            c.useForDownloadFullOpacitySpriteRenderer = download;
            c.groupSpriteRendererOutline = outline;
            c.backdropSpriteRenderer = alt;
        });
        photoObject.SetActive(false);
        return editor;
    }

    /// <summary>An editor's capture service on <paramref name="root"/>, with its camera (off) that sees only the capture layer.</summary>
    public static CaptureManager BuildCapture(SceneObject root, string cameraName)
    {
        ArgumentNullException.ThrowIfNull(root);
        var cameraObject = new SceneObject(cameraName, root);
        var captureCamera = cameraObject.AddComponent<Camera>(c => c.CullingMask = 1 << CaptureManager.CaptureLayer);
        cameraObject.SetActive(false);
        return root.AddComponent<CaptureManager>(m => m.CaptureCamera = captureCamera);
    }

    // The fade, the thumbnail, the capture picture off the stage and the visible picture before the fade, each copy with its mask.
    private static ElementPreviewComponent BuildPreview(SceneObject root)
    {
        var previewObject = new SceneObject("ElementPreview", root);
        SpriteRenderer Picture(string name, Vector3 at, int order)
        {
            var obj = new SceneObject(name, previewObject);
            obj.Transform.Position = at;
            obj.Transform.LocalScale = new Vector3(ElementsExtensionComponent.DEFAULT_SCALE, ElementsExtensionComponent.DEFAULT_SCALE, 1f);
            return obj.AddComponent<SpriteRenderer>(s => s.SortingOrder = order);
        }
        var fade = Picture("Fade", new Vector3(0f, 0f, TextsExtensionBuilder.FadeDepth), TextsExtensionBuilder.FadeSortingOrder);
        // Wide enough to cover the stage at any zoom and window shape.
        fade.Transform.LocalScale = new Vector3(10_000f, 10_000f, 1f);
        fade.Sprite = Sprite.Create(Texture.White);
        fade.Color = TextsExtensionBuilder.FadeColor;
        var main = Picture("PreviewPicture", CaptureRestPosition, TextsExtensionBuilder.TextSortingOrder);
        var alt = Picture("AltPreviewPicture", new Vector3(0f, 0f, TextsExtensionBuilder.TextDepth), TextsExtensionBuilder.TextSortingOrder);
        var thumbnail = Picture("Thumbnail", new Vector3(0f, 0f, TextsExtensionBuilder.TextDepth), TextsExtensionBuilder.TextSortingOrder);
        thumbnail.SceneObject.SetActive(false);
        var mainMask = main.SceneObject.AddComponent<SpriteMask>(m => m.Enabled = false);
        var altMask = alt.SceneObject.AddComponent<SpriteMask>(m => m.Enabled = false);
        var photo = BuildPhoto(previewObject, alt);
        return previewObject.AddComponent<ElementPreviewComponent>(p =>
        {
            p.customBackdropImageEditorComponent = photo;
            p.fadeSpriteRenderer = fade;
            p.thumbnailSpriteRenderer = thumbnail;
            p.elementPreviewSpriteRenderer = main;
            p.altElementPreviewSpriteRenderer = alt;
            p.elementPreviewSpriteMask = mainMask;
            p.altElementPreviewSpriteMask = altMask;
        });
    }
}
