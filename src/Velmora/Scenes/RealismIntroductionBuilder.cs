/*
 * Builds a hidden modal that presents a picture, a text and two buttons, and returns the component
 * that controls it. The picture sits in a well of fixed height, inside a frame whose width is left
 * to a fitting component watching the image. The buttons are created before the controlling
 * component exists, so their taps reach it through a local variable that is filled in at the end
 * of Build.
 */
using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.DecoEditionScene.DecoEditionUIComponents.FeatureIntroductions;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Scenes;

/// <summary>
/// The realistic render's introduction over the export screen: the design's picture in a frame of its own shape with
/// a sparkle badge, a title and a text, and the close and try buttons. Built hidden.
/// </summary>
public static class RealismIntroductionBuilder
{
    public const int TitleTextId = 4434, BodyTextId = 4435, TryTextId = 4436, CloseTextId = 4437;

    /// <summary>Height of the design's picture, in canvas units.</summary>
    public const float PictureHeight = 560f;

    public static RealismAIFeatureIntroductionComponent Build(ScreenKit kit, Transform page)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var (root, card, presenter) = kit.ModalFrame(page, "RealismIntroduction");
        // The introduction fades as a whole, so its backdrop stays at the scrim's resting opacity.
        presenter.backdropImage!.Color = presenter.backdropImage.Color with { A = theme.Motion.ScrimAlpha };
        // Declared ahead of the buttons because their lambdas capture the variable, not its value.
        // It stays null until the component is added below, and the null-conditional calls make a
        // tap before then do nothing.
        RealismAIFeatureIntroductionComponent? introduction = null;

        var well = UiFactory.Child(card.Transform, "PictureWell");
        ScreenKit.Fixed(well, height: PictureHeight);
        ScreenKit.Fill(well, height: false);
        var frame = UiFactory.Child(well.Transform, "PictureFrame");
        // The anchors span the well's full height at its horizontal middle. With a zero SizeDelta
        // the frame starts 560 units high and 0 wide, centred, so its width has to come from the
        // fitting component below.
        frame.SetAnchorsAndPivot(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f));
        frame.SizeDelta = Vector2.Zero;
        kit.Surface(frame, theme.Colors.SurfaceVariant, theme.Radii.Card);
        var pictureRect = UiFactory.Child(frame.Transform, "Picture");
        pictureRect.Stretch();
        var picture = pictureRect.SceneObject.AddComponent<Image>(i => i.RaycastTarget = false);
        var fit = frame.SceneObject.AddComponent<AdjustMaskToImageOnSpriteChange>(a => a.childImage = picture);
        var badge = kit.Icon(frame.Transform, "sparkles", theme.Colors.Primary, theme.Sizes.Icon * 1.5f);
        // Both anchors are the frame's top right corner and the pivot is the badge's centre, so
        // the badge straddles the corner and follows it when the frame changes width.
        badge.RectTransform.SetAnchorsAndPivot(new Vector2(1f), new Vector2(1f), new Vector2(0.5f));
        badge.RectTransform.AnchoredPosition = Vector2.Zero;

        kit.Text(card.Transform, "Title", TitleTextId, theme.Type.Title, theme.Colors.Ink, TextAlignment.Center);
        kit.Text(card.Transform, "Body", BodyTextId, theme.Type.Body, theme.Colors.Muted, TextAlignment.Center);
        var buttons = kit.Row(card.Transform, "Buttons", theme.Spacing.Medium);
        kit.Spacer(buttons.Transform);
        kit.SecondaryButton(buttons.Transform, "Close", CloseTextId, () => introduction?.Exit());
        var tryButton = kit.PrimaryButton(buttons.Transform, "Try", TryTextId, () => introduction?.OnPressTryButton());

        var group = root.SceneObject.AddComponent<CanvasGroup>();
        root.SceneObject.SetActive(false);
        introduction = root.SceneObject.AddComponent<RealismAIFeatureIntroductionComponent>(m =>
        {
            m.adjustMaskToImageOnSpriteChange = fit;
            m.tryButtonGO = tryButton.SceneObject;
            m.canvasGroup = group;
            m.picture = picture;
        });
        return introduction;
    }
}
