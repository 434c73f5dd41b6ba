using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.HomeScene;

namespace Velmora.Scenes;

/// <summary>
/// Builds home's push notice: a full-screen dimming image and a sheet resting on the bottom edge with the
/// notice's picture (its close button over the picture), or a close button of its own when there is no
/// picture, the title, the text and the action button. It starts hidden.
/// </summary>
public static class HomeNotificationModalBuilder
{
    /// <summary>
    /// The sheet's height in canvas units: short enough that the component's hide position (−970) takes it
    /// wholly below the bottom edge, on every screen the canvas scales to.
    /// </summary>
    public const float PanelHeight = 940f;

    /// <summary>Sorts the notice above home's own screens and version notices.</summary>
    public const int SortingOrder = 50;

    public static HomeNotificationModalComponent Build(ScreenKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var canvas = kit.Canvas("Home Notification Canvas", SortingOrder);
        var root = ScreenKit.Overlay(UiFactory.Child(canvas.Transform, "Home Notification Modal"));
        var fade = ScreenKit.Overlay(UiFactory.Child(root.Transform, "Fade")).SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);

        var panel = kit.Card(root.Transform, "Message Panel", theme.Spacing.Large);
        panel.SetAnchorsAndPivot(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        panel.OffsetMin = new Vector2(theme.Spacing.Screen, 0f);
        panel.OffsetMax = new Vector2(-theme.Spacing.Screen, PanelHeight);
        panel.AnchoredPosition = new Vector2(0f, HomeNotificationModalComponent.HiddenY);

        HomeNotificationModalComponent? component = null;
        var closeRow = kit.Row(panel.Transform, "Close Row");
        kit.Spacer(closeRow.Transform);
        kit.IconButton(closeRow.Transform, "Close", "x", () => component!.OnPressCloseButton());

        var picture = UiFactory.Child(panel.Transform, "Picture");
        var image = picture.SceneObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        ScreenKit.Fixed(picture, height: 0f);
        var pictureClose = kit.IconButton(picture.Transform, "Close Over Picture", "x", () => component!.OnPressCloseButton());
        var closeRect = pictureClose.RectTransform;
        closeRect.SetAnchorsAndPivot(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f));
        closeRect.AnchoredPosition = new Vector2(-theme.Spacing.Medium, -theme.Spacing.Medium);

        var title = kit.Literal(panel.Transform, "Title", "", theme.Type.Heading, theme.Colors.Ink, TextAlignment.Center);
        var description = kit.Literal(panel.Transform, "Description", "", theme.Type.Body, theme.Colors.Body, TextAlignment.Center);
        ScreenKit.Fill(kit.Spacer(panel.Transform, inColumn: true), width: false);
        var buttons = kit.Row(panel.Transform, "Buttons");
        kit.Spacer(buttons.Transform);
        var button = kit.PrimaryButton(buttons.Transform, "Action Button", HomeNotificationModalComponent.DefaultButtonTextId, () => component!.OnPressActionButton());
        kit.Spacer(buttons.Transform);
        var label = button.label!;
        // The label shows the notice's own text; the default id is only its fallback.
        if (label.SceneObject.GetComponent<Helpers.Multilanguage.MultilanguageText>() is { } translated)
        {
            EngineObject.DestroyImmediate(translated);
        }

        component = root.SceneObject.AddComponent<HomeNotificationModalComponent>(c =>
        {
            c.notificationImage = image;
            c.fadeImage = fade;
            c.messagePanelRT = panel;
            c.titleText = title;
            c.descriptionText = description;
            c.buttonText = label;
            c.enabledImageCloseButtonGO = pictureClose.SceneObject;
            c.disabledImageCloseButtonGO = closeRow.SceneObject;
        });
        root.SceneObject.SetActive(false);
        return component;
    }

    /// <summary>A kit with the running app's icons, for the notice's close buttons.</summary>
    public static ScreenKit Kit() => ScreenKit.OfApp();
}
