using System.Numerics;
using Velmora.CapturePlugin;
using Velmora.ColorSelector;
using Velmora.Common.Fonts;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Device;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Scenes;

/// <summary>
/// The text editor of the editor scene, hidden: its kit panel on the bottom bar (input field,
/// tabs for style, colour and font, style, alignment, neon and font buttons, each button with its two looks as
/// children 0 and 1), the two mesh texts with the fade layer above the stage, and the capture service that
/// renders the texts' pictures.
/// </summary>
public static class TextsExtensionBuilder
{
    /// <summary>Texts of the panel: the field's hint, the three tabs and the neon button.</summary>
    public const int HintTextId = 3800, StyleTabTextId = 3801, ColorTabTextId = 3802, FontTabTextId = 3803, NeonTextId = 3804;

    /// <summary>The bottom bar's texts entry.</summary>
    public const int EntryTextId = 3805;

    /// <summary>How far above the bar's top edge the panel's slot lets it show: past the top of any screen.</summary>
    public const float OpenAbove = 100_000f;

    /// <summary>The points of the preview texts' size: a line of 3.6 world units at full zoom.</summary>
    public const float PreviewFontSize = 36f;

    /// <summary>Sorting orders over every placed element (a project holds at most a few thousand).</summary>
    public const int FadeSortingOrder = 1_000_000, TextSortingOrder = FadeSortingOrder + 1;

    /// <summary>The capture text rests far off the stage, where the stage camera never shows it.</summary>
    public static readonly Vector3 CaptureRestPosition = new(1000f, 0f, 0f);

    /// <summary>The fade layer between the stage and the text: dark enough that the stage stays below the bloom's threshold.</summary>
    public static readonly Color FadeColor = new(0.1f, 0.04f, 0.12f, 0.72f);

    /// <summary>How far before the stage (towards the camera) the fade and the visible text float.</summary>
    public const float FadeDepth = -400f, TextDepth = -401f;

    /// <summary>The neon look: glow strength, outline width and colours.</summary>
    public const float NeonGlowPower = 0.9f, NeonOutlineWidth = 0.06f;

    /// <summary>The colours of the selector's swatches when the scene hands in no shared selector.</summary>
    public static readonly IReadOnlyList<Color> Swatches =
    [
        Color.White, new(0.1f, 0.1f, 0.1f), new(0.9f, 0.13f, 0.2f), new(1f, 0.42f, 0.62f), new(1f, 0.6f, 0.1f),
        new(1f, 0.84f, 0.2f), new(0.83f, 0.69f, 0.22f), new(0.3f, 0.8f, 0.35f), new(0.1f, 0.7f, 0.7f),
        new(0.2f, 0.5f, 1f), new(0.45f, 0.3f, 0.9f), new(0.75f, 0.35f, 0.85f), new(0.6f, 0.4f, 0.25f),
    ];

    /// <summary>
    /// Builds the editor above <paramref name="bar"/> (the panel, whose title and check button are the bar's) and in the
    /// world (the texts), hidden. The scene's
    /// shared colour selector comes in as <paramref name="sharedColorSelector"/>; with none the colour tab gets its own row of swatches.
    /// </summary>
    public static TextsExtensionComponent Build(ScreenKit kit, Transform bar, Camera mainCamera, ColorSelectorManager? sharedColorSelector = null)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(mainCamera);
        var theme = kit.Theme;
        var root = new SceneObject("TextsExtension");

        var capture = BuildCapture(root);
        var preview = BuildPreview(root, mainCamera, capture.CaptureCamera!, theme);

        // The panel rests on the bar's top edge; the slot clips what slides below that edge and nothing above it. The
        // panel reaches one corner radius under the edge, so only its top corners show rounded.
        var radius = theme.Radii.Control;
        var slot = UiFactory.Child(bar, "TextsExtensionSlot");
        slot.SetAnchorsAndPivot(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0f));
        slot.SizeDelta = new Vector2(0f, radius);
        slot.AnchoredPosition = new Vector2(0f, -radius);
        slot.SceneObject.AddComponent<RectMask>(m => m.Padding = new Vector4(0f, radius, 0f, -OpenAbove));

        var inset = ScreenKit.Inset(theme.Spacing.Large, theme.Spacing.Medium);
        inset.Bottom += (int)MathF.Round(radius);
        var panel = kit.Stack(slot.Transform, "TextsExtensionPanel", theme.Spacing.Small, inset);
        panel.SetAnchorsAndPivot(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        panel.AnchoredPosition = Vector2.Zero;
        panel.SizeDelta = panel.SizeDelta with { X = 0f };
        ScreenKit.FitHeight(panel);
        kit.Surface(panel, theme.Colors.Surface, theme.Radii.Control);

        TextsExtensionComponent? texts = null;
        var field = kit.TextField(panel.Transform, "TextInput", HintTextId);

        var tabsRow = kit.EvenRow(panel.Transform, "Tabs", theme.Spacing.Small);
        ScreenKit.Fixed(tabsRow, height: theme.Sizes.Button);
        var tabs = new List<Transform>();
        foreach (var (name, icon, textId) in new[] { ("Style", "bold", StyleTabTextId), ("Color", "palette", ColorTabTextId), ("Font", "typography", FontTabTextId) })
        {
            var index = tabs.Count;
            tabs.Add(TwoLook(kit, tabsRow.Transform, name, icon, textId, null, () => texts?.ChangeTab(index)).Transform);
        }

        var styleTab = kit.Stack(panel.Transform, "StyleTab", theme.Spacing.Small);
        var styles = kit.EvenRow(styleTab.Transform, "Styles", theme.Spacing.Small);
        ScreenKit.Fixed(styles, height: theme.Sizes.Button);
        var bold = TwoLook(kit, styles.Transform, "Bold", "bold", null, null, null);
        var italic = TwoLook(kit, styles.Transform, "Italic", "italic", null, null, null);
        var underline = TwoLook(kit, styles.Transform, "Underline", "underline", null, null, null);
        var alignments = kit.EvenRow(styleTab.Transform, "Alignments", theme.Spacing.Small);
        ScreenKit.Fixed(alignments, height: theme.Sizes.Button);
        var left = TwoLook(kit, alignments.Transform, "Left", "align-left", null, null, null);
        var center = TwoLook(kit, alignments.Transform, "Center", "align-center", null, null, null);
        var right = TwoLook(kit, alignments.Transform, "Right", "align-right", null, null, null);
        TextEditorComponent? editor = null;
        var neon = TwoLook(kit, styleTab.Transform, "Neon", "bulb", NeonTextId, null, () => editor?.OnPressToggleNeonEffect());
        ScreenKit.Fixed(neon.GetComponent<RectTransform>()!, height: theme.Sizes.Button);

        var colorTab = kit.Stack(panel.Transform, "ColorTab", theme.Spacing.Small);
        ScreenKit.Fixed(colorTab, height: (theme.Sizes.Button * 3f) + (theme.Spacing.Small * 2f));
        var selector = sharedColorSelector ?? BuildSwatches(kit, colorTab.Transform);

        var fontTab = kit.ScrollList(panel.Transform, "FontTab", theme.Spacing.Small);
        fontTab.Horizontal = false;
        ScreenKit.Fixed(fontTab.GetComponent<RectTransform>()!, height: (theme.Sizes.Button * 3f) + (theme.Spacing.Small * 2f));
        var fontButtons = fontTab.Content!;
        for (var i = 0; i < preview.fontAssets.Count; i++)
        {
            var index = i;
            var button = TwoLook(kit, fontButtons.Transform, AppFonts.Names[i], null, null, (AppFonts.Names[i], preview.fontAssets[i]), () => editor?.ToggleFont(index));
            ScreenKit.Fixed(button.GetComponent<RectTransform>()!, height: theme.Sizes.Button);
        }

        editor = root.AddComponent<TextEditorComponent>(e =>
        {
            e.fontScrollRect = fontTab;
            e.inputField = field;
            e.styleButtonsParentTransform = styles.Transform;
            e.aligmentButtonsParentTransform = alignments.Transform;
            e.fontButtonsParentTransform = fontButtons.Transform;
            e.neonEffectButtonTransform = neon.Transform;
            e.boldButton = bold;
            e.italicButton = italic;
            e.underlineButton = underline;
            e.leftAlignButton = left;
            e.centerAlignButton = center;
            e.rightAlignButton = right;
        });
        texts = root.AddComponent<TextsExtensionComponent>(t =>
        {
            t.captureManager = capture;
            t.colorSelectorManager = selector;
            t.textEditorComponent = editor;
            t.textPreviewComponent = preview;
            t.uiGO = panel.SceneObject;
            t.rectTransform = panel;
            t.mainCamera = mainCamera;
            t.attributesTabsTransforms = tabs;
            t.attributesEditorGOs = [styleTab.SceneObject, colorTab.SceneObject, fontTab.SceneObject];
        });
        panel.SceneObject.SetActive(false);
        root.SetActive(false);
        return texts;
    }

    /// <summary>The two mesh texts (the visible one before the fade layer, the capture one off the stage) and the fade layer.</summary>
    private static TextPreviewComponent BuildPreview(SceneObject root, Camera mainCamera, Camera captureCamera, Theme theme)
    {
        var previewObject = new SceneObject("TextPreview", root);
        var faces = Enumerable.Range(0, AppFonts.Names.Count).Select(theme.Fonts.Library.Get).ToList();
        TextRenderer Text(string name, Vector3 at)
        {
            var obj = new SceneObject(name, previewObject);
            obj.Transform.Position = at;
            return obj.AddComponent<TextRenderer>(t =>
            {
                t.Font = faces[0];
                t.FontSize = PreviewFontSize;
                t.WordWrap = false;
                t.SortingOrder = TextSortingOrder;
            });
        }
        var capture = Text("PreviewText", CaptureRestPosition);
        var collider = capture.SceneObject.AddComponent<BoxCollider2D>();
        var visible = Text("AltPreviewText", new Vector3(0f, 0f, TextDepth));
        var fadeObject = new SceneObject("Fade", previewObject);
        fadeObject.Transform.Position = new Vector3(0f, 0f, FadeDepth);
        // Wide enough to cover the stage at any zoom and window shape.
        fadeObject.Transform.LocalScale = new Vector3(10_000f, 10_000f, 1f);
        var fade = fadeObject.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = Sprite.Create(Texture.White);
            s.Color = FadeColor;
            s.SortingOrder = FadeSortingOrder;
        });
        fadeObject.SetActive(false);
        return previewObject.AddComponent<TextPreviewComponent>(p =>
        {
            p.previewText = capture;
            p.altPreviewText = visible;
            p.previewTextCollider2D = collider;
            p.fontAssets = faces;
            p.baseNeonFontAsset = NeonFace();
            p.fadeSpriteRenderer = fade;
            // The texts' post-processing is the stage camera's bloom; the capture text's bloom colour is the capture camera's.
            p.previewTextPostProcessVolume = mainCamera.Bloom;
            p.altPreviewTextPostProcessVolume = mainCamera.Bloom;
            p.previewTextBloom = captureCamera.Bloom;
            p.altPreviewTextBloom = mainCamera.Bloom;
        });
    }

    /// <summary>The face whose material carries the neon look; none (neon then leaves materials as they are) when it cannot be read.</summary>
    private static FontAsset? NeonFace()
    {
        try
        {
            var face = FontLibrary.LoadDejaVu();
            var m = face.Material;
            m.EnableKeyword(ShaderCatalog.GlowKeyword);
            m.SetFloat(ShaderCatalog.GlowPowerProperty, NeonGlowPower);
            m.SetColor(ShaderCatalog.GlowColorProperty, Color.White);
            m.SetColor(ShaderCatalog.FaceColorProperty, Color.White);
            m.SetFloat(ShaderCatalog.OutlineWidthProperty, NeonOutlineWidth);
            m.SetColor(ShaderCatalog.OutlineColorProperty, new Color(1f, 1f, 1f, 0.5f));
            return face;
        }
        catch (IOException e)
        {
            Log.Warning("[TextsExtensionBuilder] " + e.Message);
            return null;
        }
    }

    /// <summary>The capture camera (capture layer only, drawn on demand) and the capture service over it.</summary>
    private static CaptureManager BuildCapture(SceneObject root)
    {
        var cameraObject = new SceneObject("TextsCaptureCamera", root);
        var camera = cameraObject.AddComponent<Camera>(c => c.CullingMask = 1 << CaptureManager.CaptureLayer);
        cameraObject.SetActive(false);
        return root.AddComponent<CaptureManager>(m => m.CaptureCamera = camera);
    }

    /// <summary>The colour tab's own selector: a scrolling row of swatches.</summary>
    private static ColorSelectorManager BuildSwatches(ScreenKit kit, Transform parent)
    {
        var theme = kit.Theme;
        // The selector slides itself in and out, so it rests on a host of its own outside the tab's layout.
        var host = UiFactory.Child(parent, "ColorSelectorHost");
        ScreenKit.Fixed(host, height: theme.Sizes.Button * 1.5f);
        var holder = kit.Stack(host.Transform, "ColorSelector", theme.Spacing.Small);
        ScreenKit.Overlay(holder);
        // The selection frame lies behind the swatches, so the chosen colour shows untinted inside its halo.
        var frame = UiFactory.Child(holder.Transform, "SelectionFrame");
        ScreenKit.Overlay(frame);
        frame.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        frame.SizeDelta = new Vector2(theme.Sizes.Button + (theme.Sizes.Border * 4f));
        var focus = kit.Surface(frame, theme.Colors.FocusRing with { A = 0.5f }, (theme.Sizes.Button / 2f) + (theme.Sizes.Border * 2f));
        focus.RaycastTarget = false;
        var row = kit.ScrollRow(holder.Transform, "Swatches", theme.Sizes.Button, theme.Spacing.Small);
        var container = row.Content!;
        foreach (var color in Swatches)
        {
            // A thin ring of the control border keeps light swatches (white) visible on the panel.
            var ring = UiFactory.Child(container.Transform, "Swatch ring");
            ScreenKit.Fixed(ring, theme.Sizes.Button, theme.Sizes.Button);
            // Not an image: the slider takes every image under its container for a swatch.
            ring.SceneObject.AddComponent<RawImage>(r =>
            {
                r.Texture = KitShapes.Rounded.Texture;
                r.Color = theme.Colors.ControlBorder;
                r.RaycastTarget = false;
            });
            var swatch = UiFactory.Child(ring.Transform, "Swatch");
            swatch.Stretch();
            swatch.OffsetMin = new Vector2(theme.Sizes.Border);
            swatch.OffsetMax = new Vector2(-theme.Sizes.Border);
            kit.Surface(swatch, color, (theme.Sizes.Button / 2f) - theme.Sizes.Border);
        }
        var slider = holder.SceneObject.AddComponent<ColorSlider>(s =>
        {
            s.colorsContainer = container;
            s.scrollRect = row;
            s.selectionFrame = frame;
        });
        return holder.SceneObject.AddComponent<ColorSelectorManager>(m =>
        {
            m.colorSlider = slider;
            m.landing = row.SceneObject;
        });
    }

    /// <summary>
    /// A button with two looks: child 0 unselected, child 1 selected (hidden at first), each an icon, a caption or a
    /// face's name written in that face, on the variant or the soft accent surface.
    /// </summary>
    private static Button TwoLook(ScreenKit kit, Transform parent, string name, string? icon, int? textId, (string Name, FontAsset Face)? face, Action? onClick)
    {
        var theme = kit.Theme;
        var rt = UiFactory.Child(parent, name);
        ScreenKit.Fixed(rt, height: theme.Sizes.Button);
        var hit = rt.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        foreach (var selected in new[] { false, true })
        {
            var look = UiFactory.Child(rt.Transform, selected ? "Selected" : "Unselected");
            ScreenKit.Overlay(look);
            var surface = kit.Surface(look, selected ? theme.Colors.PrimarySoft : theme.Colors.SurfaceVariant, theme.Radii.Control);
            surface.RaycastTarget = false;
            var ink = selected ? theme.Colors.Primary : theme.Colors.Ink;
            var content = kit.Row(look.Transform, "Content", theme.Spacing.Small);
            ScreenKit.Overlay(content);
            content.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
            if (icon is not null)
            {
                kit.Icon(content.Transform, icon, ink);
            }
            if (textId is { } id)
            {
                var caption = kit.Text(content.Transform, "Caption", id, theme.Type.Button, ink, TextAlignment.Center);
                caption.RaycastTarget = false;
                caption.WordWrap = false;
            }
            if (face is { } f)
            {
                var caption = kit.Literal(content.Transform, "Caption", f.Name, theme.Type.Body, ink, TextAlignment.Center);
                caption.Font = f.Face;
                caption.RaycastTarget = false;
            }
            look.SceneObject.SetActive(!selected);
        }
        var button = rt.SceneObject.AddComponent<KitButton>(b =>
        {
            b.TargetGraphic = hit;
            b.Transition = SelectionTransition.None;
            b.tapColor = theme.Colors.PressedTint;
        });
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }
        return button;
    }
}
