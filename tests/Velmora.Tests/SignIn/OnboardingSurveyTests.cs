/*
 * Drives the onboarding survey with simulated clicks in a headless host and checks what it reports
 * to analytics, what it stores and where it leads. Each test first sets the shared user record to
 * present or missing, then builds and starts the survey, and answers by choosing options and
 * tapping the next or start button. Reports, the declared use and the pending mark are read back
 * through small properties. The user record and the preferences are static state, so the order of
 * record, start and answers decides the outcome.
 */
using System.Globalization;
using Velmora.Cloud.Analytics;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers.Multilanguage;
using Velmora.Scenes;
using Velmora.Tests.Services;
using Kit = Velmora.Common.ScreenKit.ScreenKit;

namespace Velmora.Tests.SignIn;

/// <summary>The onboarding survey answered as a new user answers it, with the user's record there from the start, arriving late, or never.</summary>
public sealed class OnboardingSurveyTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempFolder folder = new();
    private readonly IDisposable texts;
    private readonly SurveyTestWorld world;
    private OnboardingSurveyComponent survey = null!;

    public OnboardingSurveyTests()
    {
        texts = new MultilanguageManager(new PreferenceStore(folder.Path), new CultureInfo("en-GB")).UseInCurrentFlow();
        host.Loop.Services.Set(new PreferenceStore(folder.Path));
        // Both scenes are empty; the tests build the survey themselves and only watch the name of
        // the active scene.
        host.WithScene(1, "AuthScene", _ => { }).WithScene(2, "HomeScene", _ => { });
        host.LoadFirstScene(1);
        world = new SurveyTestWorld();
        FirebaseRemoteConfigController.isRemoteConfigReady = true;
        new SceneObject("main controller").AddComponent<MainController>();
    }

    /// <summary>
    /// The temp folder goes last, because the preference stores made in the constructor live in it.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        host.Dispose();
        texts.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Call RecordReady first, so that Init already finds the record there or missing. Null
    /// questions are handed to the builder as they are; a test that wants a shorter survey passes
    /// its own list.
    /// </summary>
    private void Start(IReadOnlyList<OnboardingSurveyBuilder.Question>? questions = null)
    {
        var kit = new Kit(Theme.Default);
        survey = OnboardingSurveyBuilder.Build(kit, kit.Canvas("Sign in").Transform, questions);
        host.Step();
        survey.Init();
        host.StepSeconds(1f);
    }

    /// <summary>
    /// A null record is how the tests say that it has not arrived. A ready one starts with an empty
    /// survey list, so a survey entry found later was added by the survey.
    /// </summary>
    private static void RecordReady(bool ready) =>
        FirebaseUserData.currentUserData = ready ? new FirebaseUserData { UID = "user-1", UserId = "user-1", seen_surveys = [] } : null;

    /// <summary>
    /// Clicks at a screen position and not on the component, so whatever lies on top takes the
    /// click, as it would for a user. The half second lets the change it causes play out before the
    /// next check.
    /// </summary>
    private void Tap(RectTransform target)
    {
        var centre = target.WorldRect.Center;
        host.Click(centre.X, centre.Y);
        host.StepSeconds(0.5f);
    }

    /// <summary>
    /// Takes the options of the question that is current at the time of the call, so the same index
    /// means another answer after each Next.
    /// </summary>
    private void Choose(int option) => Tap(survey.onboardingQuestionComponents[survey.currentQuestion].optionsRTs[option]);

    /// <summary>
    /// In each pair, index 0 is the inactive look of the button and 1 the active one.
    /// </summary>
    private bool Shows(List<CanvasGroup> pair, int which) => pair[which].SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Checks the active button first, so a refused answer fails here with a clear message and not
    /// later as a missing report.
    /// </summary>
    private void Next(List<CanvasGroup> pair)
    {
        Assert.True(Shows(pair, 1), "the active button is not shown");
        Tap(pair[1].Transform.Find("Button")!.SceneObject.GetComponent<RectTransform>()!);
    }

    /// <summary>
    /// Gives each event as "question=answer", in the order sent. An answer that is an array is
    /// joined with plus signs, as in "event_types=corporate_events+birthdays".
    /// </summary>
    private string[] Reported => [.. world.Analytics.Records
        .Where(r => r.Kind == AnalyticsKinds.Event && r.Name == "Onboarding Survey")
        .Select(r => r.Property("Question ID") + "=" + (r.Property("Answer") is string[] many ? string.Join("+", many) : r.Property("Answer")))];

    private string? DeclaredUse => world.Analytics.Records.LastOrDefault(r => r.Kind == AnalyticsKinds.PeopleSet && r.Name == "User Usage")?.Property("value") as string;

    /// <summary>
    /// The default of -1 tells a key that was never written from a 0, which means the answers have
    /// been sent.
    /// </summary>
    private int Pending => Preferences.GetInt(OnboardingSurveyComponent.PENDING_SURVEY_KEY, -1);

    [Fact]
    public void With_the_record_ready_each_answer_is_reported_as_its_question_is_left_and_the_survey_goes_home()
    {
        RecordReady(true);
        Start();
        // The survey counts as pending as soon as it opens, before any answer; leaving the first
        // question with the record there sets it to 0.
        Assert.Equal(1, Pending);
        Assert.True(Shows(survey.nextButtonCanvasGroups, 0));
        Assert.False(Shows(survey.nextButtonCanvasGroups, 1));

        Choose(0);
        Next(survey.nextButtonCanvasGroups);
        Assert.Equal(["usage=professional_decorator"], Reported);
        Assert.Equal(0, Pending);
        Assert.Equal("professional_decorator", DeclaredUse);
        Assert.Equal("professional_decorator", FirebaseUserData.currentUserData!.seen_surveys!.Single(s => s.surveyKey == "onboarding_survey").selectedOption);

        // Two events, and both taken back: the next button turns inactive again.
        Choose(1);
        Choose(3);
        Assert.True(Shows(survey.nextButtonCanvasGroups, 1));
        Choose(1);
        Choose(3);
        // The extra time lets the swap between the two button looks finish before both are
        // checked.
        host.StepSeconds(0.5f);
        Assert.False(Shows(survey.nextButtonCanvasGroups, 1));
        Assert.True(Shows(survey.nextButtonCanvasGroups, 0));
        Choose(3);
        Choose(0);
        Next(survey.nextButtonCanvasGroups);
        // The answer to the first question is not sent again when the second one is left.
        Assert.Equal(["usage=professional_decorator", "event_types=corporate_events+birthdays"], Reported);

        // The last question offers the start buttons at once: the record is there.
        Assert.False(survey.loadingFinishButtonGO!.ActiveSelf);
        Assert.True(Shows(survey.startButtonCanvasGroups, 0));
        Choose(2);
        Next(survey.startButtonCanvasGroups);
        Assert.Equal("experience=more_than_three_years", Reported[^1]);
        host.StepUntil(() => SceneManager.ActiveSceneName == "HomeScene", 300);
    }

    [Fact]
    public void Answers_given_before_the_record_arrives_are_held_and_sent_in_order_when_the_third_question_is_left()
    {
        RecordReady(false);
        Start();
        Choose(2);
        Next(survey.nextButtonCanvasGroups);
        Choose(1);
        Next(survey.nextButtonCanvasGroups);
        // Two questions have been left, yet nothing went out and the survey is still pending,
        // because there is no record to attach the answers to.
        Assert.Empty(Reported);
        Assert.Null(DeclaredUse);
        Assert.Equal(1, Pending);
        Assert.True(survey.loadingFinishButtonGO!.ActiveSelf);

        RecordReady(true);
        // A few frames are enough for the open survey to notice the record; no tap is needed.
        host.Step(3);
        Assert.False(survey.loadingFinishButtonGO.ActiveSelf);
        Choose(0);
        Next(survey.startButtonCanvasGroups);

        // The question left is reported at once, then what was held, in question order.
        Assert.Equal(["experience=just_starting", "usage=own_celebration", "event_types=weddings"], Reported);
        Assert.Equal(0, Pending);
        Assert.Equal("own_celebration", DeclaredUse);
        Assert.Equal("own_celebration", FirebaseUserData.currentUserData!.seen_surveys!.Single().selectedOption);
        host.StepUntil(() => SceneManager.ActiveSceneName == "HomeScene", 300);
    }

    [Fact]
    public void Without_a_record_the_start_buttons_come_after_six_seconds_and_nothing_is_sent()
    {
        RecordReady(false);
        Start();
        Choose(0);
        Next(survey.nextButtonCanvasGroups);
        Choose(0);
        Next(survey.nextButtonCanvasGroups);
        Choose(1);

        host.StepSeconds(5f);
        // The waiting ring lies over the start button: a tap there does not finish the survey.
        Assert.True(survey.loadingFinishButtonGO!.ActiveSelf);
        Tap(survey.startButtonCanvasGroups[1].GetComponent<RectTransform>()!);
        Assert.Equal(2, survey.currentQuestion);
        // Together with the half second of the tap above, this brings the wait to 6.5 seconds,
        // past the six-second limit.
        host.StepSeconds(1f);
        Assert.False(survey.loadingFinishButtonGO.ActiveSelf);

        Next(survey.startButtonCanvasGroups);
        host.StepSeconds(2f);
        Assert.Empty(Reported);
        // The last answer is held as well, so all three wait; the pending mark stays at 1 and the
        // scene does not change.
        Assert.Equal(3, survey.pendingAnswers.Count);
        Assert.Equal(1, Pending);
        Assert.Equal("AuthScene", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_survey_of_one_question_fills_the_bar_with_it_and_offers_the_start_buttons()
    {
        RecordReady(true);
        Start([OnboardingSurveyBuilder.Questions[0]]);
        var bar = survey.progressBarRT!;
        // An empty bar sits one full width to the left of its place; a full one is back at its
        // initial position, as checked at the end.
        Assert.Equal(-survey.fullWidth, bar.AnchoredPosition.X, 1f);
        // Without a real width the empty and the full position would be the same, and both
        // position checks would pass for nothing.
        Assert.True(survey.fullWidth > 100f);
        // The only question is also the last, so the start pair is shown from the beginning and
        // the next pair is not.
        Assert.True(Shows(survey.startButtonCanvasGroups, 0));
        Assert.False(Shows(survey.nextButtonCanvasGroups, 0));

        Choose(1);
        Next(survey.startButtonCanvasGroups);

        Assert.Equal(survey.initialAnchoredPos.X, bar.AnchoredPosition.X, 1f);
        Assert.Equal(["usage=party_shop"], Reported);
    }
}
