using System.Numerics;
using Velmora.ColorSelector;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Scenes;

/// <summary>
/// The editor scene's one colour selector on the kit: a row with the eyedropper, the free picker and the swatches
/// (the landing view), the picker view in the same place, and the eyedropper over the stage. It is built hidden,
/// resting at its hidden offset inside a slot of that height, so sliding it down hides it whole. The garland,
/// colourable, backdrop and text editors open it (<see cref="ColorSelectorManager.Open(Color)"/>), listen to
/// <see cref="ColorSelectorManager.OnColorSelected"/> while they are shown and close it with <see cref="ColorSelectorManager.Exit"/>.
/// </summary>
public static class ColorSelectorBuilder
{
    /// <summary>The slot's height: the selector's hidden offset, so a slid selector is wholly out of its slot.</summary>
    public static float SlotHeight => -ColorSelectorManager.HiddenY;

    /// <summary>The swatches: the balloon colours decorators ask for most, light to dark, white first and black last.</summary>
    public static readonly Color[] Swatches =
    [
        Color.White, Hex(0xF8, 0xC8, 0xDC), Hex(0xF4, 0x8F, 0xB1), Hex(0xE9, 0x1E, 0x63), Hex(0xC6, 0x28, 0x28),
        Hex(0xFF, 0x98, 0x00), Hex(0xFF, 0xD5, 0x4F), Hex(0xD4, 0xAF, 0x37), Hex(0xC5, 0xE1, 0xA5), Hex(0x43, 0xA0, 0x47),
        Hex(0x1B, 0x5E, 0x20), Hex(0x80, 0xDE, 0xEA), Hex(0x42, 0xA5, 0xF5), Hex(0x1A, 0x23, 0x7E), Hex(0xD0, 0xC0, 0xE6),
        Hex(0x8E, 0x24, 0xAA), Hex(0xBC, 0xAA, 0xA4), Hex(0x79, 0x55, 0x48), Hex(0x9E, 0x9E, 0x9E), Color.Black,
    ];

    /// <summary>Builds the selector in a masked slot under <paramref name="parent"/>; <paramref name="stageCamera"/> is what the eyedropper samples.</summary>
    public static ColorSelectorManager Build(ScreenKit kit, Transform parent, Camera? stageCamera)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var space = kit.Theme.Spacing;
        var root = ScreenKit.Overlay(UiFactory.Child(parent, "Color selector"));
        root.SceneObject.AddComponent<Image>(i => i.Color = kit.Theme.Colors.Surface);

        var landing = kit.Row(root.Transform, "Landing", space.Small, ScreenKit.Inset(space.Medium, space.Small));
        ScreenKit.Overlay(landing);
        var dropperButton = kit.IconButton(landing.Transform, "Eyedropper", "color-picker");
        var pickerButton = kit.IconButton(landing.Transform, "Custom colour", "palette");
        var row = kit.ScrollRow(landing.Transform, "Swatches", kit.Theme.Sizes.Button, space.Small);
        ScreenKit.Fill(row.GetComponent<RectTransform>()!, height: false);
        var swatchSide = kit.Theme.Sizes.Button - space.Small;
        foreach (var (color, i) in Swatches.Select((c, i) => (c, i)))
        {
            var swatch = UiFactory.Child(row.Content!.Transform, "Swatch " + i);
            ScreenKit.Fixed(swatch, swatchSide, swatchSide);
            var image = kit.Surface(swatch, color, swatchSide / 2f);
            image.Color = color;
        }
        var frame = UiFactory.Child(row.Content!.Transform, "Selected swatch");
        ScreenKit.Overlay(frame);
        frame.SetAnchorsAndPivot(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f));
        frame.SizeDelta = new Vector2(swatchSide + space.Tight, swatchSide + space.Tight);
        kit.Surface(frame, kit.Theme.Colors.Primary, (swatchSide + space.Tight) / 2f).RaycastTarget = false;
        frame.SceneObject.Tag = "Finish";
        frame.Transform.SiblingIndex = 0;
        var slider = landing.SceneObject.AddComponent<ColorSlider>(s =>
        {
            s.colorsContainer = row.Content;
            s.selectionFrame = frame;
            s.scrollRect = row;
        });

        var picker = ColorPicker.Create(root.Transform, new Vector2(100f, 100f));
        var pickerRect = picker.GetComponent<RectTransform>()!;
        ScreenKit.Overlay(pickerRect);
        pickerRect.OffsetMin = new Vector2(space.Edge, space.Small);
        pickerRect.OffsetMax = new Vector2(-space.Edge, -space.Small);

        var dropper = root.SceneObject.AddComponent<DropperTool>(d => d.renderCamera = stageCamera);
        var selector = root.SceneObject.AddComponent<ColorSelectorManager>(m =>
        {
            m.colorSlider = slider;
            m.landing = landing.SceneObject;
            m.colorPicker = picker.SceneObject;
            m.colorPickerScript = picker;
            m.showColorPickerButton = pickerButton;
            m.showColorDropperButton = dropperButton;
            m.dropperTool = dropper;
        });
        root.AnchoredPosition = new Vector2(0f, ColorSelectorManager.HiddenY);
        root.SceneObject.SetActive(false);
        return selector;
    }

    private static Color Hex(byte r, byte g, byte b) => ColorBytes.FromBytes(r, g, b);
}
