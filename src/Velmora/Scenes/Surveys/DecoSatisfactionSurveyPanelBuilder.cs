using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Scenes.Surveys;

/// <summary>
/// Builds the decoration survey shown after an export: the question, a snapshot of the decoration
/// (with a loading label while it is taken), "Not satisfied", "Neutral" and "Satisfied", the comment
/// field and the footer, in one column on one card as tall as what it shows. The comment stays in
/// place, so the panel is given no blocks to slide.
/// </summary>
public static class DecoSatisfactionSurveyPanelBuilder
{
    public static SurveyComponent Build(Transform canvas) => Build(canvas, ScreenKit.OfApp());

    public static SurveyComponent Build(Transform canvas, ScreenKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var t = kit.Theme;
        var panel = SurveyPanelParts.Card(kit, canvas, "Decoration satisfaction survey", SurveyComponent.SurveyType.Satisfaction);
        var page = kit.Card(panel.Transform, "Question page", t.Spacing.Large);
        panel.surveyPanelGO = page.SceneObject;
        SurveyPanelParts.Header(kit, page.Transform, SurveyTextIds.DecoQuestionTextId);

        var frame = kit.Stack(page.Transform, "Picture frame", 0f, ScreenKit.Inset(t.Spacing.Small));
        ScreenKit.Fixed(frame, height: SurveyLook.PictureHeight);
        kit.Surface(frame, t.Colors.Picture, t.Radii.Control);
        var picture = UiFactory.Child(frame.Transform, "Decoration");
        ScreenKit.Fill(picture);
        panel.decoImage = picture.SceneObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
            i.Enabled = false;
        });
        var loader = kit.Literal(frame.Transform, "Loader", "", t.Type.Subtitle, t.Colors.Muted, TextAlignment.Center);
        ScreenKit.Overlay(loader.RectTransform);
        loader.SceneObject.AddComponent<LoadingText>();
        loader.SceneObject.SetActive(false);
        panel.imageLoaderGO = loader.SceneObject;
        panel.decoPictureGO = frame.SceneObject;
        frame.SceneObject.SetActive(false);

        SurveyPanelParts.Options(kit, page.Transform, panel, SurveyTextIds.DecoOptions);
        SurveyPanelParts.Comment(kit, page.Transform, panel, SurveyTextIds.CommentHintTextId);
        SurveyPanelParts.Footer(kit, page.Transform, panel);

        SurveyPanelParts.ThankYou(kit, panel);
        panel.SceneObject.SetActive(false);
        return panel;
    }
}
