using System.Numerics;
using Velmora.CapturePlugin;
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
        var download = kit.IconButton(header.Transform, "Download", "download");
        download.SceneObject.SetActive(false);
        kit.IconButton(header.Transform, "Save", "check", () => editor?.SaveElement());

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
            e.downloadImageGO = download.SceneObject;
        });
        panel.SceneObject.SetActive(false);
        preview.SceneObject.SetActive(false);
        root.SetActive(false);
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
        return previewObject.AddComponent<ElementPreviewComponent>(p =>
        {
            p.fadeSpriteRenderer = fade;
            p.thumbnailSpriteRenderer = thumbnail;
            p.elementPreviewSpriteRenderer = main;
            p.altElementPreviewSpriteRenderer = alt;
            p.elementPreviewSpriteMask = mainMask;
            p.altElementPreviewSpriteMask = altMask;
        });
    }
}
