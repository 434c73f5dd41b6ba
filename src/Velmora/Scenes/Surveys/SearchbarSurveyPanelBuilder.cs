using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Scenes.Surveys;

/// <summary>
/// Builds the search-bar survey: the question, "Yes", "No" and "I'm not sure", and a comment block that
/// the panel slides up under the options for "Yes" and back down for the others. The card is cut in two
/// so that it grows and shrinks with that block: the header part is drawn over the comment part, whose
/// own background carries the card's lower edge. The panel slides the block in the card's own
/// coordinates, so the blocks sit at fixed distances from the card's top; inside them the kit's pieces
/// lay themselves out.
/// </summary>
public static class SearchbarSurveyPanelBuilder
{
    private static ThemeSizes Sizes => Theme.Default.Sizes;

    private static ThemeSpacing Space => Theme.Default.Spacing;

    private static float FooterBottom => Sizes.Button + Space.Edge - 4f;

    private static float OptionsTop => Space.Edge + SurveyPanelParts.HeaderHeight(new ScreenKit(Theme.Default)) + SurveyLook.BlockGap;

    /// <summary>Where the comment block sits when shown, from the card's top.</summary>
    public static float CommentTop => OptionsTop + Sizes.Option + SurveyLook.BlockGap;

    /// <summary>
    /// The card's height. The panel hides the comment block a tenth of that height above the options;
    /// the footer inside the block is placed so that it then lands just under the options, which fixes
    /// the height: H = (options top + 2 x (options + gap) + footer) / 0.9.
    /// </summary>
    public static float CardHeight => (OptionsTop + (2f * (Sizes.Option + SurveyLook.BlockGap)) + FooterBottom) / (1f - Offset);

    private const float Offset = SurveyComponent.DefaultCommentsOffsetPercent;

    /// <summary>The footer's distance from the top of the comment block.</summary>
    private static float FooterInBlock => Sizes.Option + SurveyLook.BlockGap + (Offset * CardHeight);

    public static SurveyComponent Build(Transform canvas) => Build(canvas, ScreenKit.OfApp());

    public static SurveyComponent Build(Transform canvas, ScreenKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var t = kit.Theme;
        var panel = SurveyPanelParts.Card(canvas, "Searchbar usefulness survey", SurveyComponent.SurveyType.Utility, CardHeight);
        var page = UiFactory.Child(panel.Transform, "Question page");
        page.Stretch();
        panel.surveyPanelGO = page.SceneObject;

        // Drawn first, so that the header covers it when it slides up.
        var comments = SurveyPanelParts.Row(kit, page.Transform, "Comment and footer", CommentTop, FooterInBlock + FooterBottom, 0f);
        var lip = t.Radii.Card * 1.5f;
        SurveyPanelParts.Surface(kit, comments.Transform, "Lower card", -lip, FooterInBlock + FooterBottom + lip, t.Colors.Surface);
        var comment = SurveyPanelParts.Comment(kit, comments.Transform, panel, SurveyTextIds.ImproveHintTextId);
        SurveyPanelParts.PlaceRow(comment, 0f, SurveyPanelParts.CommentHeight(kit), t.Spacing.Edge);
        var footer = SurveyPanelParts.Footer(kit, comments.Transform, panel);
        SurveyPanelParts.PlaceRow(footer, FooterInBlock, t.Sizes.Button, t.Spacing.Edge);
        panel.commentsAndFooterPanelRT = comments;

        SurveyPanelParts.Surface(kit, page.Transform, "Upper card", 0f, CommentTop, t.Colors.Surface);
        var header = SurveyPanelParts.Header(kit, page.Transform, SurveyTextIds.SearchbarQuestionTextId);
        SurveyPanelParts.PlaceRow(header, t.Spacing.Edge, SurveyPanelParts.HeaderHeight(kit), t.Spacing.Edge);
        var options = SurveyPanelParts.Options(kit, page.Transform, panel, SurveyTextIds.SearchbarOptions);
        SurveyPanelParts.PlaceRow(options, OptionsTop, t.Sizes.Option, t.Spacing.Edge);
        panel.surveyOptionsPanelRT = options;

        SurveyPanelParts.ThankYou(kit, panel, overCard: true);
        panel.SceneObject.SetActive(false);
        return panel;
    }
}
