using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Scenes.Surveys;

/// <summary>
/// Builds the search-bar survey: the question, "Yes", "No" and "I'm not sure", and a comment block that
/// the panel slides down under the options for "No" and "I'm not sure" and back up for "Yes". The card
/// is a column of two parts: the question with its options, and an area the comment block slides in,
/// which clips what slides above it, so the hidden block leaves only its footer under the options and
/// the card grows and shrinks with it.
/// </summary>
public static class SearchbarSurveyPanelBuilder
{
    public static SurveyComponent Build(Transform canvas) => Build(canvas, ScreenKit.OfApp());

    public static SurveyComponent Build(Transform canvas, ScreenKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var t = kit.Theme;
        var panel = SurveyPanelParts.Card(kit, canvas, "Searchbar usefulness survey", SurveyComponent.SurveyType.Utility);
        var page = kit.Stack(panel.Transform, "Question page", 0f);
        panel.surveyPanelGO = page.SceneObject;

        var edge = (int)t.Spacing.Edge;
        var gap = (int)t.Spacing.Large;
        var upper = kit.Stack(page.Transform, "Upper card", t.Spacing.Large, new RectOffset(edge, edge, edge, gap));
        kit.Surface(upper, t.Colors.Surface, t.Radii.Card);
        CardJoint(kit, upper);
        SurveyPanelParts.Header(kit, upper.Transform, SurveyTextIds.SearchbarQuestionTextId);
        panel.surveyOptionsPanelRT = SurveyPanelParts.Options(kit, upper.Transform, panel, SurveyTextIds.SearchbarOptions);

        kit.SlideArea(page.Transform, "Comment and footer", out var comments, t.Spacing.Large, new RectOffset(edge, edge, 0, edge));
        kit.Surface(comments, t.Colors.Surface, t.Radii.Card);
        SurveyPanelParts.Comment(kit, comments.Transform, panel, SurveyTextIds.ImproveHintTextId);
        panel.commentsFooterRT = SurveyPanelParts.Footer(kit, comments.Transform, panel);
        panel.commentsAndFooterPanelRT = comments;

        SurveyPanelParts.ThankYou(kit, panel);
        panel.SceneObject.SetActive(false);
        return panel;
    }

    // Square white across the upper part's foot, as deep as the card's corners on either side of it: the
    // comment block drawn over it hides it, and where the block's own top corners round off it shows, so
    // the two parts read as one card wherever the block is.
    private static void CardJoint(ScreenKit kit, RectTransform upper)
    {
        var joint = ScreenKit.Overlay(UiFactory.Child(upper.Transform, "Joint"));
        joint.SetAnchorsAndPivot(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0.5f));
        joint.SizeDelta = new Vector2(0f, 2f * kit.Theme.Radii.Card);
        joint.AnchoredPosition = Vector2.Zero;
        joint.Transform.SetAsFirstSibling();
        joint.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = kit.Theme.Colors.Surface;
            i.RaycastTarget = false;
        });
    }
}
