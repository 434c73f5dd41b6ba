/*
 * Drives the survey panels through taps, typing and stepped time, then checks layout, texts and
 * recorded answers. The constructor sets up the backend state, an English interface and the survey
 * canvas, and steps one frame so the panels can start. A test counts uses with
 * AddToSurveyCondition, calls ShowSurveyForKey and steps past the slide before it taps. Answers
 * are read from the process-wide current user and from the analytics records of the test world.
 */
using System.Globalization;
using Velmora.Cloud.Analytics;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers.Multilanguage;
using Velmora.Scenes.Surveys;
using Velmora.Tests.Helpers;

namespace Velmora.Tests.Services;

/// <summary>The drawn survey panels driven the way a user drives them: taps, typing and the animations in between.</summary>
public sealed class SurveyScreenTests : IDisposable
{
    private const string Search = SurveysModule.SEARCHBAR_USEFULNESS_SURVEY_KEY;
    private const string Deco = SurveysModule.DECO_SATISFACTION_SURVEY_KEY;

    /// <summary>
    /// Field initializers run from top to bottom, so the host exists before SurveyTestWorld, which
    /// adds a scene object and registers folder paths with the ambient engine loop.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly TempFolder folder = new();
    private readonly SurveyTestWorld world = new();
    private readonly MultilanguageManager texts;
    private readonly IDisposable textsScope;
    private readonly SurveysModule surveys;

    public SurveyScreenTests()
    {
        var store = new PreferenceStore(folder.Path);
        // An English interface: what the panels show is English, what they record stays Spanish.
        texts = new MultilanguageManager(store, new CultureInfo("en-GB"));
        // Put in force before the canvas is built, so the panels find the English texts; disposing
        // the scope ends it.
        textsScope = texts.UseInCurrentFlow();
        surveys = SurveysCanvasBuilder.Build(store);
        host.Step();
    }

    public void Dispose()
    {
        // The host goes after the world and the texts that were set up on it, and the folder
        // holding the preferences goes last.
        world.Dispose();
        textsScope.Dispose();
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Relies on exactly one panel of each kind; none or two would throw here.
    /// </summary>
    private SurveyComponent Panel(SurveyComponent.SurveyType kind) => surveys.surveyComponents.Single(p => p.surveyType == kind);

    /// <summary>
    /// Clicks a screen position rather than calling the component, so the layout at that moment
    /// decides what receives the tap.
    /// </summary>
    private void Tap(Component target)
    {
        var centre = target.GetComponent<RectTransform>()!.WorldRect.Center;
        host.Click(centre.X, centre.Y);
    }

    // The search-bar survey once it is due, slid into place.
    private SurveyComponent ShowSearchbarSurvey()
    {
        for (var i = 0; i < 3; i++)
        {
            surveys.AddToSurveyCondition(Search);
        }
        surveys.ShowSurveyForKey(Search);
        // Long enough for the slide to end, so the positions that tests read afterwards are the
        // resting ones.
        host.StepSeconds(0.2f);
        return Panel(SurveyComponent.SurveyType.Utility);
    }

    /// <summary>
    /// Inactive objects are searched too, because parts such as the thanks panel are hidden at
    /// first. Several labels may share a name and the first is taken, while ButtonNamed insists on
    /// a single match.
    /// </summary>
    private static TextLabel Label(SurveyComponent panel, string objectName) =>
        panel.GetComponentsInChildren<TextLabel>(includeInactive: true).First(l => l.SceneObject.Name == objectName);

    private static Button ButtonNamed(SurveyComponent panel, string name) =>
        panel.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name);

    [Fact]
    public void A_user_answers_the_search_bar_survey_with_a_comment_and_is_never_asked_again()
    {
        var panel = Panel(SurveyComponent.SurveyType.Utility);
        var rect = panel.GetComponent<RectTransform>()!;
        for (var i = 0; i < 3; i++)
        {
            surveys.AddToSurveyCondition(Search);
        }

        surveys.ShowSurveyForKey(Search);
        host.Step();
        // The card slides up from below the screen to its place at the bottom.
        Assert.True(rect.AnchoredPosition.Y < 0f);
        host.StepSeconds(0.2f);
        Assert.Equal(Theme.Default.Spacing.Screen, rect.AnchoredPosition.Y, 3);
        // The keyboard lift starts from that place, not from where the entrance began.
        Assert.Equal(new System.Numerics.Vector2(0f, Theme.Default.Spacing.Screen), panel.originalAnchoredPosition);
        Assert.Equal("Did the search bar help you find what you were looking for?", Label(panel, "Question").Text);
        Assert.Equal(["Yes", "No", "I’m not sure"], panel.optionsRTs.Select(o => o.GetComponentInChildren<TextLabel>()!.Text));
        // The cover is active until an option is chosen; the check after the tap expects it gone.
        Assert.True(panel.sendCoverGO!.ActiveSelf);
        Assert.Equal("0/50", panel.commentLimitText!.Text);
        var comments = panel.commentsAndFooterPanelRT!;
        var hiddenY = comments.AnchoredPosition.Y;
        // Hidden, the block leaves only its footer under the options; shown, the comment field takes that place.
        var optionsFoot = panel.surveyOptionsPanelRT!.WorldRect.Min.Y;
        // Y grows upwards, so the gap is the lower edge of the options minus the upper edge of the
        // footer.
        var footerGap = optionsFoot - panel.commentsFooterRT!.WorldRect.Max.Y;
        Assert.InRange(footerGap, 1f, 40f);

        Tap(panel.optionsRTs[1]);
        host.StepSeconds(0.25f);
        // A smaller Y means the block has moved down, which makes room for the comment field above
        // the footer.
        Assert.True(hiddenY > comments.AnchoredPosition.Y);
        // The field now sits as far below the options as the footer did before the tap, compared
        // to one decimal place.
        Assert.Equal(footerGap, optionsFoot - panel.commentInput!.RectTransform.WorldRect.Max.Y, 1);
        Assert.True(panel.commentsFooterRT.WorldRect.Max.Y < panel.commentInput.RectTransform.WorldRect.Min.Y);
        // Tapping option 1 hides its unselected look and leaves the other two as they were.
        Assert.Equal([true, false, true], panel.optionLooks.Select(o => o.Unselected.ActiveSelf));
        Assert.False(panel.sendCoverGO.ActiveSelf);

        var field = panel.commentInput!;
        Tap(field);
        Assert.True(field.IsFocused);
        Assert.True(panel.isEditingComment);
        host.TypeText("  Me costó encontrar el dorado  ");
        host.Step();
        Assert.Equal("  Me costó encontrar el dorado  ", panel.Comment);
        // The counter includes the spaces at both ends: 28 characters of text plus 4 spaces make
        // 32. The stored comment checked further down is trimmed.
        Assert.Equal("32/50", panel.commentLimitText.Text);
        Assert.Equal("  Me costó encontrar el dorado  ", field.TextComponent!.Text);

        Tap(panel.sendButtonRT!);
        // No frame is stepped after the tap, so the panels must swap at once; the thanks panel
        // then fades in over the next quarter second.
        Assert.False(panel.surveyPanelGO!.ActiveSelf);
        Assert.True(panel.surveySendPanelCanvasGroup!.SceneObject.ActiveSelf);
        Assert.Equal("Thank you!", Label(panel, "Thanks").Text);
        host.StepSeconds(0.25f);
        Assert.Equal(1f, panel.surveySendPanelCanvasGroup.Alpha, 3);
        var seen = Assert.Single(FirebaseUserData.currentUserData!.seen_surveys!);
        // "No" reads the same in English and Spanish, so this does not show which language is
        // stored; the German test below does, with "No estoy seguro".
        Assert.Equal((Search, "No", "Me costó encontrar el dorado"), (seen.surveyKey, seen.selectedOption, seen.comment));
        // Picks out the event records, as the sink may hold other kinds too.
        var answer = Assert.Single(world.Analytics.Records, r => r.Kind == AnalyticsKinds.Event);
        Assert.Equal("No", answer.Property("Response"));

        Tap(ButtonNamed(panel, "Close"));
        host.StepSeconds(0.2f);
        Assert.False(panel.SceneObject.ActiveSelf);

        // Once per user: neither survey is counted or offered again.
        for (var i = 0; i < 3; i++)
        {
            surveys.AddToSurveyCondition(Search);
            surveys.AddToSurveyCondition(Deco);
        }
        surveys.ShowSurveyForKey(Search);
        surveys.ShowSurveyForKey(Deco);
        host.Step();
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.False(Panel(SurveyComponent.SurveyType.Satisfaction).SceneObject.ActiveSelf);
        // Still the three uses from the start: the calls made after the answer were not counted.
        Assert.Equal(3, surveys.searchbarUsesCounter);
    }

    [Fact]
    public void Skipping_the_decoration_survey_slides_it_away_and_records_an_empty_answer()
    {
        var panel = Panel(SurveyComponent.SurveyType.Satisfaction);
        // A single use makes this survey due, where the tests count three for the search bar.
        surveys.AddToSurveyCondition(Deco);
        surveys.ShowSurveyForKey(Deco);
        host.StepSeconds(0.2f);
        Assert.Equal(["Not satisfied", "Neutral", "Satisfied"], panel.optionsRTs.Select(o => o.GetComponentInChildren<TextLabel>()!.Text));
        // Outside the editor there is no stage to take a snapshot of: no picture, and no empty frame for it.
        Assert.False(panel.decoImage!.Enabled);
        Assert.False(panel.imageLoaderGO!.ActiveSelf);
        Assert.False(panel.decoPictureGO!.ActiveSelf);

        Tap(ButtonNamed(panel, "Skip"));
        // The panel stays active while it slides out and is switched off at the end, hence one
        // check before the time step and one after.
        Assert.True(panel.SceneObject.ActiveSelf);
        host.StepSeconds(0.2f);

        Assert.False(panel.SceneObject.ActiveSelf);
        var seen = Assert.Single(FirebaseUserData.currentUserData!.seen_surveys!);
        Assert.Equal((Deco, "", ""), (seen.surveyKey, seen.selectedOption, seen.comment));
        // A skipped survey is stored as seen, with empty option and comment, but sends no
        // analytics event.
        Assert.DoesNotContain(world.Analytics.Records, r => r.Kind == AnalyticsKinds.Event);
    }

    [Fact]
    public void The_comment_field_takes_no_more_than_fifty_characters()
    {
        var panel = Panel(SurveyComponent.SurveyType.Satisfaction);
        surveys.AddToSurveyCondition(Deco);
        surveys.ShowSurveyForKey(Deco);
        host.StepSeconds(0.2f);

        Tap(panel.commentInput!);
        host.TypeText(new string('é', 48) + "abcd");
        host.Step();

        // 48 and 4 make 52 typed characters, so the last two, "cd", are dropped. The accented
        // letters take two bytes each in UTF-8, which shows that the limit counts characters and
        // not bytes.
        Assert.Equal(new string('é', 48) + "ab", panel.Comment);
        Assert.Equal("50/50", panel.commentLimitText!.Text);
    }

    [Fact]
    public void The_shown_panel_follows_a_change_of_language_and_still_records_the_spanish_answer()
    {
        var panel = ShowSearchbarSurvey();

        // Changed while the panel is open and checked without stepping a frame, so the labels must
        // be updated within this call.
        texts.ChangeLanguage(MultilanguageManager.GER);

        Assert.Equal("Hat dir die Suchleiste geholfen, das Gesuchte zu finden?", Label(panel, "Question").Text);
        Assert.Equal("Senden", panel.sendButtonRT!.GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal("Was könnten wir verbessern?", ((TextLabel)panel.commentInput!.Placeholder!).Text);
        Tap(panel.optionsRTs[2]);
        Tap(panel.sendButtonRT);
        Assert.Equal("No estoy seguro", FirebaseUserData.currentUserData!.seen_surveys!.Single().selectedOption);
    }

    [Fact]
    public void A_question_longer_than_two_lines_pushes_the_options_down_instead_of_running_into_them()
    {
        var panel = ShowSearchbarSurvey();
        var question = Label(panel, "Question");
        // Measured before the text is tripled, as the height the longer question has to exceed.
        var twoLines = question.RectTransform.Rect.Height;

        question.Text = string.Join(' ', Enumerable.Repeat(question.Text, 3));
        // One frame lets the layout follow the new text before the edges are compared.
        host.Step();

        Assert.True(question.RectTransform.Rect.Height > twoLines);
        var subtitle = Label(panel, "Subtitle").RectTransform.WorldRect;
        // With Y growing upwards, an element lies above the next when its lower edge is at or over
        // the other's upper edge. The 0.01 allows for float rounding.
        Assert.True(question.RectTransform.WorldRect.Min.Y >= subtitle.Max.Y - 0.01f);
        Assert.True(subtitle.Min.Y >= panel.surveyOptionsPanelRT!.WorldRect.Max.Y - 0.01f);
    }

    [Fact]
    public void A_panel_started_without_a_comment_field_logs_an_error()
    {
        using var log = new LogCapture();
        var canvas = UiFactory.CreateCanvas("bare survey canvas");
        // Added directly and not through SurveysCanvasBuilder, so nothing fills in commentInput;
        // the error is expected once the step below starts the component.
        var bare = UiFactory.Child(canvas.Transform, "bare panel").SceneObject.AddComponent<SurveyComponent>();

        host.Step();

        Assert.Contains(SurveyComponent.MissingCommentInputError, log.Messages);
        Assert.Null(bare.commentInput);
    }
}
