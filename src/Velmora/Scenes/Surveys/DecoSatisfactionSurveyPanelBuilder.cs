using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Scenes.Surveys;

/// <summary>
/// Builds the decoration survey shown after an export: the question, a snapshot of the decoration
/// (with a loading label while it is taken), "Not satisfied", "Neutral" and "Satisfied", the comment
/// field and the footer, all on one card. The comment stays in place, so the panel is given no blocks
/// to slide.
/// </summary>
public static class DecoSatisfactionSurveyPanelBuilder
{
    public const float PictureHeight = 360f;

    private static float PictureTop => SurveyPanelParts.BelowHeader;

    private static float OptionsTop => PictureTop + PictureHeight + SurveyLook.BlockGap;

    private static float CommentTop => OptionsTop + SurveyLook.OptionHeight + SurveyLook.BlockGap;

    private static float FooterTop => CommentTop + SurveyLook.FieldHeight + 8f + SurveyLook.CounterHeight + SurveyLook.BlockGap;

    public static float CardHeight => FooterTop + SurveyLook.ButtonHeight + 44f;

    public static SurveyComponent Build(Transform canvas)
    {
        var panel = SurveyPanelParts.Card(canvas, "Decoration satisfaction survey", SurveyComponent.SurveyType.Satisfaction, CardHeight);
        var page = UiFactory.Child(panel.Transform, "Question page");
        page.Stretch();
        panel.surveyPanelGO = page.SceneObject;
        SurveyPanelParts.Surface(page.Transform, "Card", 0f, CardHeight, SurveyLook.Card);
        SurveyPanelParts.Header(page.Transform, SurveyTextIds.DecoQuestionTextId);

        var frame = SurveyPanelParts.Surface(page.Transform, "Picture frame", PictureTop, PictureHeight, SurveyLook.PictureFill, SurveyLook.OptionRadius, SurveyLook.Padding);
        var picture = UiFactory.Child(frame.Transform, "Decoration");
        picture.Stretch();
        picture.OffsetMin = new Vector2(16f);
        picture.OffsetMax = new Vector2(-16f);
        panel.decoImage = picture.SceneObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
            i.Enabled = false;
        });
        var loader = UiFactory.CreateLabel(frame.Transform, "Loader", "", SurveyLook.SubtitleSize, SurveyLook.Muted, TextAlignment.Center);
        loader.Font = SurveyLook.Face;
        loader.RectTransform.Stretch();
        loader.SceneObject.AddComponent<LoadingText>();
        loader.SceneObject.SetActive(false);
        panel.imageLoaderGO = loader.SceneObject;

        SurveyPanelParts.Options(page.Transform, OptionsTop, panel, SurveyTextIds.DecoOptions);
        SurveyPanelParts.Comment(page.Transform, CommentTop, panel, SurveyTextIds.CommentHintTextId);
        SurveyPanelParts.Footer(page.Transform, FooterTop, panel);

        SurveyPanelParts.ThankYou(panel);
        panel.SceneObject.SetActive(false);
        return panel;
    }
}
