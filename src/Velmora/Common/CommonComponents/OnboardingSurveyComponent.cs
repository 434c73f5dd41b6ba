using System.Collections;
using System.Numerics;
using Velmora.Common.CommonModules;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers;

namespace Velmora.Common.CommonComponents;

/// <summary>
/// The first-run survey of the sign-in scene: its questions one after the other, a progress bar, and
/// the next and start buttons. The first question's answer is the user's declared use, stored in the
/// user's record and as a user property; every answer goes to product analytics. A freshly signed-up
/// user may not have a record yet: answers given before it exists are held and sent as soon as it does.
/// At the end the survey goes home.
/// </summary>
public class OnboardingSurveyComponent : Component
{
    public const string PENDING_SURVEY_KEY = "pending_onboarding_survey";

    /// <summary>The survey's key in the user's seen surveys.</summary>
    public const string ONBOARDING_SURVEY_KEY = "onboarding_survey";

    public const float ProgressSeconds = 0.2f;
    public const float FinishSeconds = 0.25f;
    public const float QuestionExitSeconds = 0.1f;
    public const float ButtonFadeSeconds = 0.15f;
    public const float PairSwitchSeconds = 0.1f;

    /// <summary>One answer held until the user's record exists.</summary>
    public sealed class PendingAnswer
    {
        public int index;
        public string questionKey = "";
        public List<string> answers = [];
        public bool isMultiple;
        public bool hasFirstQuestionSpecial;
        public string userUsage = "";
    }

    /// <summary>The questions, in order.</summary>
    public List<OnboardingQuestionComponent> onboardingQuestionComponents = [];

    /// <summary>The next button's inactive look (0) and active button (1); they serve every question but the last.</summary>
    public List<CanvasGroup> nextButtonCanvasGroups = [];

    /// <summary>The start button's inactive look (0) and active button (1), on the last question.</summary>
    public List<CanvasGroup> startButtonCanvasGroups = [];

    /// <summary>Shown in place of the start buttons while the user's record is not ready.</summary>
    public SceneObject? loadingFinishButtonGO;

    public RectTransform? progressBarRT;
    public Vector2 initialAnchoredPos;
    public float fullWidth;
    public float stepDistance;

    public UIAnimator? onboardingSurveyUIAnimator;

    /// <summary>The question on screen; -1 before the first.</summary>
    public int currentQuestion = -1;

    /// <summary>The longest wait for the user's record on the last question before the start buttons are offered anyway.</summary>
    public float finishLoadingTimeoutSeconds = 6f;

    public List<PendingAnswer> pendingAnswers = [];

    private Routine? lastQuestionWait;
    private Routine? advancing;

    /// <summary>Whether the survey has been started in this scene.</summary>
    public bool started { get; private set; }

    /// <summary>True when the signed-in user's record has been loaded.</summary>
    public static bool IsUserRecordReady => FirebaseUserData.currentUserData is { UID: { Length: > 0 } };

    protected override void Awake()
    {
        foreach (var question in onboardingQuestionComponents)
        {
            question.setOnCallSelectAnswerCallback(OnSelectQuestionOption);
        }
    }

    /// <summary>Starts the survey: an empty progress bar, the entrance, the first question.</summary>
    public void Init()
    {
        started = true;
        SceneObject.SetActive(true);
        if (progressBarRT is not null)
        {
            // Hidden until now, the page has not been laid out yet: the bar's width is measured after a layout pass.
            if (GetComponent<RectTransform>() is { } page)
            {
                LayoutRebuilder.ForceRebuildLayoutImmediate(page);
            }
            initialAnchoredPos = progressBarRT.AnchoredPosition;
            fullWidth = progressBarRT.Rect.Width;
            var count = onboardingQuestionComponents.Count;
            stepDistance = fullWidth / (count < 2 ? 1 : count);
            progressBarRT.AnchoredPosition = initialAnchoredPos - new Vector2(fullWidth, 0f);
        }
        onboardingSurveyUIAnimator?.PlayEnterAnimation();
        Preferences.SetInt(PENDING_SURVEY_KEY, 1);
        GetNextQuestion();
    }

    /// <summary>The next and start buttons: leaves the question on screen and shows the next one, or goes home after the last.</summary>
    public void GetNextQuestion()
    {
        // A second press while the first still moves on would skip a question (or go home twice).
        if (advancing is { IsRunning: true })
        {
            return;
        }
        advancing = StartRoutine(Advance());
    }

    /// <summary>An answer of the question on screen changed: its button pair follows.</summary>
    public void OnSelectQuestionOption()
    {
        if (currentQuestion >= 0 && currentQuestion < onboardingQuestionComponents.Count)
        {
            SwitchButtonPair(onboardingQuestionComponents[currentQuestion], currentQuestion == LastIndex ? startButtonCanvasGroups : nextButtonCanvasGroups);
        }
    }

    private int LastIndex => onboardingQuestionComponents.Count - 1;

    private IEnumerator Advance()
    {
        var questions = onboardingQuestionComponents;
        if (currentQuestion == 0 && questions.Count > 0)
        {
            var usage = questions[0].selectedAnswer;
            if (IsUserRecordReady)
            {
                StoreDeclaredUse(usage);
            }
            else
            {
                var entry = PendingFor(0);
                entry.userUsage = usage;
                entry.hasFirstQuestionSpecial = true;
            }
        }
        if (currentQuestion >= 0 && currentQuestion < questions.Count)
        {
            var question = questions[currentQuestion];
            var isMultiple = question.surveyType == OnboardingQuestionComponent.SurveyType.MultipleSelection;
            List<string> answers = isMultiple ? [.. question.selectedAnswersList] : [question.selectedAnswer];
            if (IsUserRecordReady)
            {
                MixpanelEventsModule.instance?.RecordOnboardingSurveyAnswer(question.questionKey, answers, isMultiple);
            }
            else
            {
                var entry = PendingFor(currentQuestion);
                entry.questionKey = question.questionKey;
                entry.answers = answers;
                entry.isMultiple = isMultiple;
            }
        }
        FlushPendingAnswers();

        currentQuestion++;
        if (progressBarRT is not null)
        {
            progressBarRT.AnchorMoveXTo(initialAnchoredPos.X + (stepDistance * currentQuestion) - fullWidth, ProgressSeconds).WithEase(Ease.OutCubic);
        }
        if (currentQuestion >= questions.Count)
        {
            yield return new WaitForSeconds(FinishSeconds);
            MainController.instance?.GoToMain();
            yield break;
        }
        if (currentQuestion > 0)
        {
            questions[currentQuestion - 1].Exit();
            yield return new WaitForSeconds(QuestionExitSeconds);
        }

        var current = questions[currentQuestion];
        if (currentQuestion == LastIndex)
        {
            HideNextButtons(fade: currentQuestion > 0);
            ShowFrom(Group(startButtonCanvasGroups, 0), 0f);
            Hide(Group(startButtonCanvasGroups, 1));
            if (!IsUserRecordReady)
            {
                loadingFinishButtonGO?.SetActive(true);
                StopRoutine(lastQuestionWait);
                lastQuestionWait = StartRoutine(WaitForUserRecord(currentQuestion));
                current.Init();
                yield break;
            }
            UpdateStartButtons();
        }
        else if (currentQuestion == 0)
        {
            ShowFrom(Group(nextButtonCanvasGroups, 0), 1f, fade: false);
            Hide(Group(nextButtonCanvasGroups, 1));
            Hide(Group(startButtonCanvasGroups, 0));
            Hide(Group(startButtonCanvasGroups, 1));
        }
        else
        {
            HideNextButtons(fade: true);
            ShowFrom(Group(nextButtonCanvasGroups, 0), 0f);
            Hide(Group(startButtonCanvasGroups, 0));
            Hide(Group(startButtonCanvasGroups, 1));
            StopRoutine(lastQuestionWait);
            lastQuestionWait = null;
        }
        loadingFinishButtonGO?.SetActive(false);
        current.Init();
    }

    /// <summary>Sends what is held, in question order, once the user's record exists.</summary>
    private void FlushPendingAnswers()
    {
        if (!IsUserRecordReady || pendingAnswers.Count == 0)
        {
            return;
        }
        foreach (var entry in pendingAnswers.OrderBy(p => p.index))
        {
            if (entry.index == 0 && entry.hasFirstQuestionSpecial)
            {
                StoreDeclaredUse(entry.userUsage);
            }
            if (!string.IsNullOrEmpty(entry.questionKey))
            {
                MixpanelEventsModule.instance?.RecordOnboardingSurveyAnswer(entry.questionKey, entry.answers, entry.isMultiple);
            }
        }
        pendingAnswers.Clear();
    }

    private void StoreDeclaredUse(string usage)
    {
        _ = StoreSeenSurvey(usage);
        FirebaseEventsModule.instance?.RecordUserUsage(usage);
        MixpanelEventsModule.instance?.RecordUserUsage(usage);
        Preferences.SetInt(PENDING_SURVEY_KEY, 0);
    }

    private static async Task StoreSeenSurvey(string usage)
    {
        try
        {
            await FirebaseUserData.SeenSurvey(ONBOARDING_SURVEY_KEY, usage, "");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[OnboardingSurvey] The declared use could not be stored: " + e.Message);
        }
    }

    private PendingAnswer PendingFor(int index)
    {
        var entry = pendingAnswers.Find(p => p.index == index);
        if (entry is null)
        {
            entry = new PendingAnswer { index = index };
            pendingAnswers.Add(entry);
        }
        return entry;
    }

    private IEnumerator WaitForUserRecord(int question)
    {
        var waited = 0f;
        while (!IsUserRecordReady && currentQuestion == question && waited < finishLoadingTimeoutSeconds)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        loadingFinishButtonGO?.SetActive(false);
        if (currentQuestion == question)
        {
            UpdateStartButtons();
        }
        lastQuestionWait = null;
    }

    private void UpdateStartButtons()
    {
        if (currentQuestion == LastIndex && currentQuestion >= 0)
        {
            SwitchButtonPair(onboardingQuestionComponents[currentQuestion], startButtonCanvasGroups);
        }
    }

    /// <summary>The active button of the pair shows exactly while the question is answered, cross-fading with the inactive one.</summary>
    private static void SwitchButtonPair(OnboardingQuestionComponent question, List<CanvasGroup> pair)
    {
        if (Group(pair, 0) is not { } inactive || Group(pair, 1) is not { } active)
        {
            return;
        }
        var answered = question.IsAnswered;
        if (answered && !active.SceneObject.ActiveSelf)
        {
            CrossFade(inactive, active);
        }
        else if (!answered && active.SceneObject.ActiveSelf)
        {
            CrossFade(active, inactive);
        }
    }

    private static void CrossFade(CanvasGroup from, CanvasGroup to)
    {
        to.SceneObject.SetActive(true);
        to.Alpha = 0f;
        from.FadeTo(0f, PairSwitchSeconds).OnComplete(() => from.SceneObject.SetActive(false));
        to.FadeTo(1f, PairSwitchSeconds);
    }

    private void HideNextButtons(bool fade)
    {
        Hide(Group(nextButtonCanvasGroups, 0));
        if (Group(nextButtonCanvasGroups, 1) is not { } active)
        {
            return;
        }
        if (fade && active.SceneObject.ActiveSelf)
        {
            active.FadeTo(0f, ButtonFadeSeconds).OnComplete(() => active.SceneObject.SetActive(false));
        }
        else
        {
            Hide(active);
        }
    }

    private static CanvasGroup? Group(List<CanvasGroup> pair, int index) => index < pair.Count ? pair[index].OrNull() : null;

    private static void ShowFrom(CanvasGroup? group, float alpha, bool fade = true)
    {
        if (group is null)
        {
            return;
        }
        group.SceneObject.SetActive(true);
        if (fade)
        {
            group.Alpha = alpha;
            group.FadeTo(1f, ButtonFadeSeconds);
        }
        else
        {
            group.Alpha = 1f;
        }
    }

    private static void Hide(CanvasGroup? group) => group?.SceneObject.SetActive(false);
}
