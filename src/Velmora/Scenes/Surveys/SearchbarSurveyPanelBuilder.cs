using Velmora.Common.CommonComponents;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Scenes.Surveys;

/// <summary>
/// Builds the search-bar survey: the question, "Yes", "No" and "I'm not sure", and a comment block that
/// the panel slides up under the options for "Yes" and back down for the others. The card is cut in two
/// so that it grows and shrinks with that block: the header part is drawn over the comment part, whose
/// own background carries the card's lower edge.
/// </summary>
public static class SearchbarSurveyPanelBuilder
{
    private const float FooterBottom = SurveyLook.ButtonHeight + 44f;

    /// <summary>Where the comment block sits when shown, from the card's top.</summary>
    public static float CommentTop => OptionsTop + SurveyLook.OptionHeight + SurveyLook.BlockGap;

    /// <summary>
    /// The card's height. The panel hides the comment block a tenth of that height above the options;
    /// the footer inside the block is placed so that it then lands just under the options, which fixes
    /// the height: H = (options top + 2 x (options + gap) + footer) / 0.9.
    /// </summary>
    public static float CardHeight => (OptionsTop + (2f * (SurveyLook.OptionHeight + SurveyLook.BlockGap)) + FooterBottom) / (1f - Offset);

    private static float OptionsTop => SurveyPanelParts.BelowHeader;

    private const float Offset = SurveyComponent.DefaultCommentsOffsetPercent;

    /// <summary>The footer's distance from the top of the comment block.</summary>
    private static float FooterInBlock => SurveyLook.OptionHeight + SurveyLook.BlockGap + (Offset * CardHeight);

    public static SurveyComponent Build(Transform canvas)
    {
        var panel = SurveyPanelParts.Card(canvas, "Searchbar usefulness survey", SurveyComponent.SurveyType.Utility, CardHeight);
        var page = UiFactory.Child(panel.Transform, "Question page");
        page.Stretch();
        panel.surveyPanelGO = page.SceneObject;

        // Drawn first, so that the header covers it when it slides up.
        var comments = SurveyPanelParts.Row(page.Transform, "Comment and footer", CommentTop, FooterInBlock + FooterBottom, 0f);
        SurveyPanelParts.Surface(comments.Transform, "Lower card", -SurveyLook.CardRadius * 1.5f, FooterInBlock + FooterBottom + (SurveyLook.CardRadius * 1.5f), SurveyLook.Card);
        SurveyPanelParts.Comment(comments.Transform, 0f, panel, SurveyTextIds.ImproveHintTextId);
        SurveyPanelParts.Footer(comments.Transform, FooterInBlock, panel);
        panel.commentsAndFooterPanelRT = comments;

        SurveyPanelParts.Surface(page.Transform, "Upper card", 0f, CommentTop, SurveyLook.Card);
        SurveyPanelParts.Header(page.Transform, SurveyTextIds.SearchbarQuestionTextId);
        panel.surveyOptionsPanelRT = SurveyPanelParts.Options(page.Transform, OptionsTop, panel, SurveyTextIds.SearchbarOptions);

        SurveyPanelParts.ThankYou(panel);
        panel.SceneObject.SetActive(false);
        return panel;
    }
}
