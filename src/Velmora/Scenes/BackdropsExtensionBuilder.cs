using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Scenes;

/// <summary>
/// The backdrop editor of the editor scene, hidden: in the bottom menu's panel slot a row with the shape button
/// beside its colour selector, and over it the strip of shape tiles (with a colour button to go back); in the world
/// the two masked shape copies and the fade above the stage, and the capture service that renders the picture. The
/// bottom menu's bar gives its title, confirm and close.
/// </summary>
public static class BackdropsExtensionBuilder
{
    /// <summary>The preview's scale: half a new backdrop's, as a placed backdrop is drawn in it.</summary>
    public const float PreviewScale = BackdropsExtensionComponent.DEFAULT_SCALE * BackdropsExtensionComponent.PreviewScaleFactor;

    /// <summary>Builds the editor in <paramref name="panelSlot"/> (the menu's clipped slot) and in the world, wired to <paramref name="menu"/>.</summary>
    public static BackdropsExtensionComponent Build(ScreenKit kit, RectTransform panelSlot, Camera mainCamera, BottomMenuComponent menu)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(panelSlot);
        ArgumentNullException.ThrowIfNull(mainCamera);
        ArgumentNullException.ThrowIfNull(menu);
        var theme = kit.Theme;
        var root = new SceneObject("BackdropsExtension");
        var capture = ElementsExtensionBuilder.BuildCapture(root, "BackdropsCaptureCamera");
        var preview = BuildPreview(root);

        BackdropsExtensionComponent? editor = null;
        var panel = UiFactory.Child(panelSlot.Transform, "BackdropsPanel");
        panel.Stretch();
        var colorRow = kit.Row(panel.Transform, "ColorRow", theme.Spacing.Small, ScreenKit.Inset(theme.Spacing.Medium, theme.Spacing.Small));
        colorRow.Stretch();
        kit.Surface(colorRow, theme.Colors.Surface, 0f);
        kit.IconButton(colorRow.Transform, "Shapes", "shape", () => editor?.OpenShapes());
        var colorSlot = UiFactory.Child(colorRow.Transform, "ColorSelectorSlot");
        ScreenKit.Fill(colorSlot);
        colorSlot.SceneObject.AddComponent<RectMask>();

        var stripPanel = UiFactory.Child(panel.Transform, "BackdropsSelector");
        stripPanel.Stretch();
        stripPanel.AnchoredPosition = new Vector2(0f, BackdropsSelectorComponent.HiddenY);
        kit.Surface(stripPanel, theme.Colors.Surface, 0f);
        var stripRow = kit.Row(stripPanel.Transform, "StripRow", theme.Spacing.Small, ScreenKit.Inset(theme.Spacing.Medium, theme.Spacing.Small));
        stripRow.Stretch();
        kit.IconButton(stripRow.Transform, "Colour", "palette", () => editor?.OpenColorPicker());
        var tileSide = theme.Sizes.BottomPanel - (4f * theme.Spacing.Small);
        var scroll = kit.ScrollRow(stripRow.Transform, "Tiles", tileSide, theme.Spacing.Small);
        ScreenKit.Fill(scroll.GetComponent<RectTransform>()!, height: false);
        var strip = stripPanel.SceneObject.AddComponent<BackdropsSelectorComponent>(s =>
        {
            s.backdropSprites = BuiltInResources.BackdropSprites();
            s.contentArea = scroll.Content!.Transform;
            s.rectTransform = stripPanel;
            s.scrollRect = scroll;
            s.tileTemplate = under => Tile(kit, under, tileSide);
        });
        stripPanel.SceneObject.SetActive(false);

        editor = root.AddComponent<BackdropsExtensionComponent>(e =>
        {
            e.panelGO = panel.SceneObject;
            e.backdropsSelectorComponent = strip;
            e.backdropPreviewComponent = preview;
            // Made when the editor first opens: a scene that never shows it carries no second selector.
            e.colorSelectorBuilder = () => ColorSelectorBuilder.Build(kit, colorSlot.Transform, mainCamera);
            e.captureManager = capture;
            e.bottomMenuComponent = menu;
        });
        editor.setOnCallChangeBottomMenuTextCallback(menu.ChangeBottomMenuText);
        editor.setOnCallCloseMenuCallback(menu.CloseBackdropsExtension);
        editor.setOnCallEnableCloseButtonCallback(menu.EnableCloseButton);
        menu.backdropsExtensionComponent = editor;
        menu.setOnCallChangeCheckMamparasButtonActionCallback(editor.SaveBackdrop);
        panel.SceneObject.SetActive(false);
        preview.SceneObject.SetActive(false);
        root.SetActive(false);
        return editor;
    }

    // A square tile: the shape's picture over the surface, a primary ring when selected, a faint one when not.
    private static BackdropTile Tile(ScreenKit kit, Transform under, float side)
    {
        var theme = kit.Theme;
        var rt = UiFactory.Child(under, "BackdropTile");
        ScreenKit.Fixed(rt, side, side);
        var background = kit.Surface(rt, theme.Colors.SurfaceVariant, theme.Radii.Control);
        var selected = ScreenKit.Overlay(UiFactory.Child(rt.Transform, "Selected"));
        kit.Surface(selected, theme.Colors.Primary, theme.Radii.Control).RaycastTarget = false;
        var unselected = ScreenKit.Overlay(UiFactory.Child(rt.Transform, "Unselected"));
        kit.Surface(unselected, theme.Colors.SurfaceVariant, theme.Radii.Control).RaycastTarget = false;
        // The ring is the edge of the mark left around the inner well.
        var well = ScreenKit.Overlay(UiFactory.Child(rt.Transform, "Well"));
        well.OffsetMin = new Vector2(theme.Spacing.Tight, theme.Spacing.Tight);
        well.OffsetMax = new Vector2(-theme.Spacing.Tight, -theme.Spacing.Tight);
        kit.Surface(well, theme.Colors.Surface, theme.Radii.Control).RaycastTarget = false;
        var pictureRect = ScreenKit.Overlay(UiFactory.Child(rt.Transform, "BackDropImage"));
        pictureRect.OffsetMin = new Vector2(theme.Spacing.Small, theme.Spacing.Small);
        pictureRect.OffsetMax = new Vector2(-theme.Spacing.Small, -theme.Spacing.Small);
        var image = pictureRect.SceneObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.Color = theme.Colors.Ink;
            i.RaycastTarget = false;
        });
        var button = rt.SceneObject.AddComponent<TapButton>(b =>
        {
            b.TargetGraphic = background;
            b.Transition = SelectionTransition.None;
        });
        return new BackdropTile(rt.SceneObject, image, selected.SceneObject, unselected.SceneObject, button);
    }

    // The fade, then both masked copies before it; the main copy's picture draws only while a capture runs.
    private static BackdropPreviewComponent BuildPreview(SceneObject root)
    {
        var previewObject = new SceneObject("BackdropPreview", root);
        var fadeObject = new SceneObject("Fade", previewObject);
        fadeObject.Transform.Position = new Vector3(0f, 0f, TextsExtensionBuilder.FadeDepth);
        fadeObject.Transform.LocalScale = new Vector3(10_000f, 10_000f, 1f);
        var fade = fadeObject.AddComponent<SpriteRenderer>(s =>
        {
            s.SortingOrder = TextsExtensionBuilder.FadeSortingOrder;
            s.Sprite = Sprite.Create(Texture.White);
            s.Color = TextsExtensionBuilder.FadeColor;
        });
        (SpriteMask Mask, SpriteRenderer Picture) Copy(string name)
        {
            var maskObject = new SceneObject(name + "Mask", previewObject);
            maskObject.Transform.Position = new Vector3(0f, 0f, TextsExtensionBuilder.TextDepth);
            maskObject.Transform.LocalScale = new Vector3(PreviewScale, PreviewScale, 1f);
            var mask = maskObject.AddComponent<SpriteMask>(m => m.Enabled = false);
            // On the mask's own object: the capture frames the captured object's own picture.
            var picture = maskObject.AddComponent<SpriteRenderer>(s => s.SortingOrder = TextsExtensionBuilder.TextSortingOrder);
            return (mask, picture);
        }
        var main = Copy("Backdrop");
        var alt = Copy("AltBackdrop");
        main.Picture.Enabled = false;
        return previewObject.AddComponent<BackdropPreviewComponent>(p =>
        {
            p.fadeSpriteRenderer = fade;
            p.spriteRenderer = main.Picture;
            p.altSpriteRenderer = alt.Picture;
            p.spriteMask = main.Mask;
            p.altSpriteMask = alt.Mask;
        });
    }
}
