using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.FeatureIntroductions;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Scenes;

/// <summary>
/// The background-removal introduction: a card with a sample picture whose background a mask hides and shows again,
/// the sample's pulsing remove-background button, a title and a text, and the try-now and close buttons.
/// </summary>
public static class BackgroundRemoverModalBuilder
{
    public const int TitleTextId = 3865, BodyTextId = 3866, TryNowTextId = 3867, CloseTextId = 3873;

    /// <summary>The sample's height: the mask's hiding inset is half of it.</summary>
    public const float SampleHeight = BackgroundRemoverModalComponent.HiddenInset * 2f;

    public static BackgroundRemoverModalComponent Build(ScreenKit kit, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var (root, card, _) = kit.ModalFrame(canvas, "BackgroundRemoverModal");
        BackgroundRemoverModalComponent? modal = null;

        var sample = UiFactory.Child(card.Transform, "Sample");
        ScreenKit.Fixed(sample, height: SampleHeight);
        ScreenKit.Fill(sample, height: false);
        kit.Surface(sample, theme.Colors.SurfaceVariant, theme.Radii.Card);
        // The background lies behind the subject; the mask's insets cut it away while the subject stays.
        var maskRect = UiFactory.Child(sample.Transform, "Mask");
        maskRect.Stretch();
        var mask = maskRect.SceneObject.AddComponent<RectMask>();
        var backgroundRect = UiFactory.Child(maskRect.Transform, "Background");
        backgroundRect.Stretch();
        var background = backgroundRect.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = BuiltInResources.LoadSprite(BuiltInResources.ThumbnailSpritesFolder, BuiltInResources.DefaultBackgroundThumbName);
            i.Color = i.Sprite is null ? theme.Colors.PrimarySoft : Color.White;
            i.RaycastTarget = false;
        });
        var subject = kit.Icon(sample.Transform, "balloon", theme.Colors.Primary, SampleHeight * 0.6f);
        subject.RectTransform.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        subject.RectTransform.AnchoredPosition = Vector2.Zero;
        var pulseHolder = kit.Row(sample.Transform, "SampleButton", 0f);
        pulseHolder.SetAnchorsAndPivot(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        pulseHolder.AnchoredPosition = new Vector2(0f, theme.Spacing.Medium);
        var sampleButton = kit.PrimaryButton(pulseHolder.Transform, "RemoveBackground", ElementActionsBuilder.RemoveBackgroundTextId);
        // A picture of the button, not a button: it takes no touch.
        foreach (var graphic in sampleButton.SceneObject.GetComponentsInChildren<Graphic>())
        {
            graphic.RaycastTarget = false;
        }
        ScreenKit.FitHeight(pulseHolder).HorizontalFit = FitMode.PreferredSize;

        kit.Text(card.Transform, "Title", TitleTextId, theme.Type.Title, theme.Colors.Ink, TextAlignment.Center);
        kit.Text(card.Transform, "Body", BodyTextId, theme.Type.Body, theme.Colors.Muted, TextAlignment.Center);
        var buttons = kit.Row(card.Transform, "Buttons", theme.Spacing.Medium);
        kit.Spacer(buttons.Transform);
        kit.SecondaryButton(buttons.Transform, "Close", CloseTextId, () => modal?.CloseModal());
        kit.PrimaryButton(buttons.Transform, "TryNow", TryNowTextId, () => modal?.OnPressTryNowButton());

        root.SceneObject.SetActive(false);
        modal = root.SceneObject.AddComponent<BackgroundRemoverModalComponent>(m =>
        {
            m.rectMask2D = mask;
            m.backgroundToRemoveImage = background;
            m.removeBgButtonRT = pulseHolder;
            m.contentGO = card.SceneObject;
        });
        return modal;
    }
}
