/*
 * Exercises the path from counted triggers to a stored survey answer, with one SurveysModule that
 * serves a utility panel and a satisfaction panel. The constructor builds the preference store,
 * the two inactive panels and the module, then steps a frame. Many tests raise a counter with
 * Count, ask for a survey by key and read what changed in the panels, the preferences, the user
 * record or the recorded document writes. Others call Init on a panel directly, which leaves the
 * module's counters and remote switches out of play. Some tests also set static state on
 * FirebaseUserData and FirebaseRemoteConfigController.
 */
using Velmora.Cloud.Analytics;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Tests.Helpers;

namespace Velmora.Tests.Services;

public sealed class SurveysTests : IDisposable
{
    /// <summary>
    /// Each key has its own trigger counter and its own kind of panel: Search opens the utility
    /// panel and Deco the satisfaction panel.
    /// </summary>
    private const string Search = SurveysModule.SEARCHBAR_USEFULNESS_SURVEY_KEY;
    private const string Deco = SurveysModule.DECO_SATISFACTION_SURVEY_KEY;

    /// <summary>
    /// Field initialisers run in this order before the constructor body, so the host exists before
    /// the survey world and before any scene object is created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly TempFolder folder = new();
    private readonly SurveyTestWorld world = new();
    private readonly PreferenceStore store;
    private readonly SurveyComponent utilityPanel;
    private readonly SurveyComponent satisfactionPanel;
    private readonly SurveysModule surveys;

    public SurveysTests()
    {
        // The store lives in the test's own folder, so a second store opened on the same path can
        // read what this one wrote.
        store = new PreferenceStore(folder.Path);
        utilityPanel = Panel(SurveyComponent.SurveyType.Utility);
        satisfactionPanel = Panel(SurveyComponent.SurveyType.Satisfaction);
        // Module() reads the store and both panel fields, so they have to be assigned before this
        // call.
        surveys = Module();
        host.Step();
    }

    public void Dispose()
    {
        // The folder goes last, after the host whose module still holds a store on that path.
        world.Dispose();
        host.Dispose();
        folder.Dispose();
    }

    private static SurveyComponent Panel(SurveyComponent.SurveyType kind)
    {
        var panel = new SceneObject(kind + " survey").AddComponent<SurveyComponent>(p => p.surveyType = kind);
        // Panels start inactive, so an active panel later in a test proves that the module showed
        // it.
        panel.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The store is assigned inside the AddComponent callback because the module needs it to load
    /// its counters. The next-run test relies on this: it reads the right counts as soon as
    /// AddComponent returns, with no frame in between.
    /// </summary>
    private SurveysModule Module() => new SceneObject("surveys").AddComponent<SurveysModule>(m =>
    {
        m.preferences = store;
        m.surveyComponents = [utilityPanel, satisfactionPanel];
    });

    /// <summary>
    /// Raises the counter through the module's public entry. Zero times leaves it untouched, which
    /// is how the Deco row with 0 asks for a survey that was never triggered.
    /// </summary>
    private void Count(string key, int times)
    {
        for (var i = 0; i < times; i++)
        {
            surveys.AddToSurveyCondition(key);
        }
    }

    /// <summary>
    /// The rows sit on both sides of each threshold: Search is refused at 2 and offered at 3, Deco
    /// is refused at 0 and offered at 1.
    /// </summary>
    [Theory]
    [InlineData(Search, 2, false)]
    [InlineData(Search, 3, true)]
    [InlineData(Deco, 0, false)]
    [InlineData(Deco, 1, true)]
    public void ASurveyIsOfferedOnceItsCounterReachesItsThreshold(string key, int triggers, bool offered)
    {
        Count(key, triggers);

        surveys.ShowSurveyForKey(key);

        // The panel of the other kind must stay inactive in every row, so a mix-up between key and
        // panel fails even where the survey is due.
        var panel = key == Search ? utilityPanel : satisfactionPanel;
        Assert.Equal(offered, panel.SceneObject.ActiveSelf);
        Assert.False((key == Search ? satisfactionPanel : utilityPanel).SceneObject.ActiveSelf);
        if (offered)
        {
            // A newly shown survey starts on its question page with the send button covered, since
            // no option has been picked yet.
            Assert.True(panel.QuestionPageShown);
            Assert.True(panel.SendCoverShown);
            Assert.Equal(key, panel.surveyKey);
        }
    }

    [Fact]
    public void CountersAreKeptInThePreferencesAndReadByTheNextRun()
    {
        Count(Search, 2);
        Count(Deco, 1);

        // No save is requested here, so both counts must have reached the folder through
        // AddToSurveyCondition alone.
        var reopened = new PreferenceStore(folder.Path);
        Assert.Equal(2, reopened.GetInt(SurveysModule.SEARCHBAR_USES_KEY));
        Assert.Equal(1, reopened.GetInt(SurveysModule.EXPORT_DECORATIONS_KEY));
        // A second host plays the next run. Its module gets no panels, because only the loaded
        // counters are read.
        using var next = new HeadlessHost();
        var module = new SceneObject("surveys").AddComponent<SurveysModule>(m => m.preferences = reopened);
        Assert.Equal(2, module.searchbarUsesCounter);
        Assert.Equal(1, module.exportDecorationsCounter);
    }

    [Fact]
    public void ARemoteSwitchThatIsOffOrNotReadyKeepsTheSurveyDue()
    {
        // One trigger already meets Deco's threshold, so from here on only the remote
        // configuration decides.
        Count(Deco, 1);
        // The switch is looked up under "show_" plus the survey key and holds its value as text.
        world.Remote.Values["show_" + Deco] = "false";
        surveys.ShowSurveyForKey(Deco);
        Assert.False(satisfactionPanel.SceneObject.ActiveSelf);

        world.Remote.Values["show_" + Deco] = "true";
        // With the switch on again, a configuration that is not ready still blocks the survey.
        // Neither refusal uses up the counter, so the last call shows the panel without another
        // trigger.
        FirebaseRemoteConfigController.isRemoteConfigReady = false;
        surveys.ShowSurveyForKey(Deco);
        Assert.False(satisfactionPanel.SceneObject.ActiveSelf);

        FirebaseRemoteConfigController.isRemoteConfigReady = true;
        surveys.ShowSurveyForKey(Deco);
        Assert.True(satisfactionPanel.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnsweringOrSkippingOneSurveyEndsCountingAndShowingOfBoth(bool answer)
    {
        // Both surveys are made due first. If Deco's is withheld later, the cause can only be the
        // answer or the skip, not a low counter.
        Count(Search, 3);
        Count(Deco, 1);
        surveys.ShowSurveyForKey(Search);

        if (answer)
        {
            // Option 1 is stored as "No", and a comment of nothing but spaces is stored as an
            // empty string.
            utilityPanel.SelectOption(1);
            utilityPanel.SetComment("   ");
            utilityPanel.OnPressSendButton();
        }
        else
        {
            utilityPanel.OnPressSkipButton();
        }
        // Five more triggers for each key must change nothing: the counters stay at 3 and 1
        // because one recorded survey stops the counting for both.
        Count(Search, 5);
        Count(Deco, 5);
        surveys.ShowSurveyForKey(Deco);

        // A skip leaves a record too, with an empty option and comment, and that record is what
        // ends the other survey as well.
        var seen = Assert.Single(FirebaseUserData.currentUserData!.seen_surveys!);
        Assert.Equal((Search, answer ? "No" : "", ""), (seen.surveyKey, seen.selectedOption, seen.comment));
        Assert.Equal(3, surveys.searchbarUsesCounter);
        Assert.Equal(1, surveys.exportDecorationsCounter);
        Assert.False(satisfactionPanel.SceneObject.ActiveSelf);
        Assert.False(surveys.AreSurveyConditionsFulfilled(Search));
        // The write merges and carries the seen_surveys field alone, so the other fields of the
        // user's document are left as they were.
        var write = Assert.Single(world.Documents.Writes);
        Assert.Equal("UsersData/user-1", write.Path);
        Assert.True(write.Merge);
        Assert.Equal(["seen_surveys"], write.Data.Keys);
        // Only an answer produces an analytics event. An answer leads to the thank-you page, while
        // a skip closes the panel at once.
        var events = world.Analytics.Records.Where(r => r.Kind == AnalyticsKinds.Event).ToArray();
        if (answer)
        {
            Assert.Equal("Searchbar Usefulness Survey", Assert.Single(events).Name);
            Assert.Equal("No", events[0].Property("Response"));
            Assert.True(utilityPanel.ThankYouPageShown);
        }
        else
        {
            Assert.Empty(events);
            Assert.False(utilityPanel.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void WithoutAUserRecordCountingGoesOnAndNothingIsStored()
    {
        // With no user record the sent answer has nowhere to go, so the survey is not marked as
        // seen and the next trigger still takes the counter from 1 to 2.
        FirebaseUserData.currentUserData = null;
        Count(Deco, 1);
        surveys.ShowSurveyForKey(Deco);

        satisfactionPanel.SelectOption(2);
        satisfactionPanel.OnPressSendButton();
        Count(Deco, 1);

        Assert.Equal(2, surveys.exportDecorationsCounter);
        Assert.Empty(world.Documents.Writes);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void OnAUtilityPanelOnlySiHidesTheCommentBlock(int option, bool commentShown)
    {
        utilityPanel.Init(Search);
        // Recording starts after Init, so the single light impact must come from SelectOption.
        using var haptics = Haptics.Record();

        utilityPanel.SelectOption(option);

        Assert.Equal(commentShown, utilityPanel.CommentBlockShown);
        // Any valid option lifts the send cover, whether or not it shows the comment block.
        Assert.False(utilityPanel.SendCoverShown);
        Assert.Equal(option, utilityPanel.SelectedLook);
        Assert.Equal([HapticKind.LightImpact], haptics.Played);
    }

    [Fact]
    public void OnAUtilityPanelTheCommentBlockSlidesOutOfSightAndBackAndTheThankYouPageFadesIn()
    {
        var canvas = new SceneObject("survey canvas");
        canvas.AddComponent<Canvas>();
        var panelObject = new SceneObject("utility survey panel", canvas);
        panelObject.AddComponent<RectTransform>().Stretch();
        var options = new SceneObject("options", panelObject).AddComponent<RectTransform>();
        // The two start positions define the slide. The comment block's own y of -400 is its
        // visible place, and its hidden place is derived from the options: -100 + 960 / 10 = -4.
        options.AnchoredPosition = new System.Numerics.Vector2(10, -100);
        var comments = new SceneObject("comments", panelObject).AddComponent<RectTransform>();
        comments.AnchoredPosition = new System.Numerics.Vector2(0, -400);
        var thankYou = new SceneObject("thank you", panelObject).AddComponent<CanvasGroup>();
        var panel = panelObject.AddComponent<SurveyComponent>(p =>
        {
            p.surveyType = SurveyComponent.SurveyType.Utility;
            p.surveyOptionsPanelRT = options;
            p.commentsAndFooterPanelRT = comments;
            p.surveySendPanelCanvasGroup = thankYou;
        });
        host.Step();
        // Hidden place: the options' x, and their y raised by a tenth of the panel's 960-pixel height.
        Assert.Equal(new System.Numerics.Vector2(10, -4), comments.AnchoredPosition);
        Assert.False(panel.CommentBlockShown);

        panel.Init(Search);
        panel.SelectOption(1);
        // A quarter of a second is enough for the slide to finish in either direction.
        host.StepSeconds(0.25f);
        Assert.Equal(-400f, comments.AnchoredPosition.Y, 3);
        panel.SelectOption(0);
        host.StepSeconds(0.25f);
        Assert.Equal(-4f, comments.AnchoredPosition.Y, 3);

        // Sending swaps the page at once but starts its animation from scale 0.9 and alpha 0, so
        // the values are checked both before and after time passes.
        panel.OnPressSendButton();
        Assert.Equal(0.9f, panelObject.Transform.LocalScale.X, 3);
        Assert.Equal(0f, thankYou.Alpha);
        host.StepSeconds(0.25f);
        Assert.Equal(1f, panelObject.Transform.LocalScale.X, 3);
        Assert.Equal(1f, thankYou.Alpha, 3);
    }

    [Fact]
    public void EditingTheCommentLiftsThePanelAboveTheKeyboardUntilTheKeyboardCloses()
    {
        var canvas = new SceneObject("survey canvas");
        canvas.AddComponent<Canvas>();
        var panelObject = new SceneObject("satisfaction survey panel", canvas);
        var rect = panelObject.AddComponent<RectTransform>();
        rect.AnchoredPosition = new System.Numerics.Vector2(5, 20);
        var field = UiFactory.CreateInputField(panelObject.Transform, "", new System.Numerics.Vector2(300, 80), "comment");
        var panel = panelObject.AddComponent<SurveyComponent>(p => p.commentInput = field);
        var screen = UiScreen.Current;
        // The safe area ends 60 pixels short of the 960-pixel screen, and that gap is part of the
        // expected lift.
        screen.SafeArea = new UiRect(0, 0, 540, 900);
        host.Step();

        screen.KeyboardVisible = true;
        field.ActivateInputField();
        // The lift is delayed: the panel has not moved after 0.05 seconds and is fully raised once
        // 0.15 have passed.
        host.StepSeconds(0.05f);
        Assert.Equal(new System.Numerics.Vector2(5, 20), rect.AnchoredPosition);
        host.StepSeconds(0.1f);
        // Lifted by the part of the screen outside the safe area (60), the field's height (80) and the offset (100).
        Assert.Equal(new System.Numerics.Vector2(5, 60 + 20 + 80 + 100), rect.AnchoredPosition);

        // The way back has no delay. One frame after the keyboard closes the panel is at its old
        // place, although the field is still active.
        screen.KeyboardVisible = false;
        host.Step();
        Assert.Equal(new System.Numerics.Vector2(5, 20), rect.AnchoredPosition);
        field.DeactivateInputField();
        Assert.False(panel.isEditingComment);
    }

    [Fact]
    public void TheCommentStopsAtItsLimitAndIsSentTrimmed()
    {
        var sent = new List<(string, string, string)>();
        satisfactionPanel.setOnCallSendSurveyCallback((k, a, c) => sent.Add((k, a, c)));
        satisfactionPanel.Init(Deco);

        // Sixty characters are cut to the limit of 50. The next text has 2 + 10 + 2 = 14
        // characters, so the counter includes the outer spaces that are trimmed only on sending.
        satisfactionPanel.SetComment(new string('x', 60));
        Assert.Equal("50/50", satisfactionPanel.CommentLimitText);
        satisfactionPanel.SetComment("  muy bonito  ");
        Assert.Equal("14/50", satisfactionPanel.CommentLimitText);

        // Without a chosen option the button does nothing, so the callback must stay silent until
        // SelectOption has run.
        satisfactionPanel.OnPressSendButton();
        Assert.Empty(sent);
        satisfactionPanel.SelectOption(0);
        satisfactionPanel.OnPressSendButton();

        Assert.Equal([(Deco, "Nada satisfecho", "muy bonito")], sent);
        Assert.False(satisfactionPanel.QuestionPageShown);
        Assert.True(satisfactionPanel.ThankYouPageShown);
    }

    [Fact]
    public void AnOptionOutsideTheListIsWarnedAboutAndNothingIsRecorded()
    {
        using var log = new LogCapture();
        var sent = 0;
        utilityPanel.setOnCallSendSurveyCallback((_, _, _) => sent++);
        utilityPanel.Init(Search);

        // Three answers mean indices 0 to 2, so 3 is the first one out of range. It does not count
        // as a selection, and the send that follows is ignored.
        utilityPanel.SelectOption(3);
        utilityPanel.OnPressSendButton();

        Assert.Equal(0, sent);
        Assert.Contains("Opción seleccionada fuera de rango: 3. Respuestas disponibles: 3", log.Messages);
    }

    [Fact]
    public void ASatisfactionPanelShowsAFreshSnapshotOfTheStageWhileItsLoaderShows()
    {
        // The backend records each render pass, which lets the end of the test trace the snapshot
        // back to the pass that drew it.
        var backend = new RecordingRenderBackend();
        RenderWorld.Current.Attach(backend);
        new SceneObject("main camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // The editor's capture camera over a frame of the whole screen.
        var frame = UiFactory.Child(new SceneObject("canvas").AddComponent<Canvas>().Transform, "frame");
        frame.Stretch();
        var portrait = new SceneObject("portrait").AddComponent<Camera>();
        portrait.SceneObject.SetActive(false);
        var module = new SceneObject("deco edition").AddComponent<DecoEditionModule>(m =>
        {
            m.cameraPortrait = portrait;
            m._objToScreenshot = frame;
            m.point1Portrait = new SceneObject("bottom left").Transform;
            m.point2Portrait = new SceneObject("top right").Transform;
        });
        var pictureFrame = satisfactionPanel.decoPictureGO = new SceneObject("picture frame");
        host.Step();

        // Init returns before the picture exists: the loader is up, the snapshot is null and the
        // frame is already active. The picture has to arrive within the next three frames.
        satisfactionPanel.Init(Deco);
        Assert.True(satisfactionPanel.ImageLoaderShown);
        Assert.Null(satisfactionPanel.DecoSnapshot);
        Assert.True(pictureFrame.ActiveSelf);
        host.Step(3);

        Assert.False(satisfactionPanel.ImageLoaderShown);
        Assert.False(module.animation);
        Assert.True(pictureFrame.ActiveSelf);
        var snapshot = satisfactionPanel.DecoSnapshot!;
        // The captured frame is stretched over the canvas, so the snapshot takes the full 540 by
        // 960 screen.
        Assert.Equal((540f, 960f), (snapshot.Rect.Width, snapshot.Rect.Height));
        Assert.Equal(System.Numerics.Vector2.Zero, snapshot.Pivot);
        // Passes without a target are filtered out. The snapshot must share the texture of the
        // last pass that had one, so it cannot be an older picture.
        Assert.Same(snapshot.Texture, backend.Passes.Last(p => p.View.Target is not null).View.Target!.Texture);
    }

    [Fact]
    public void OutsideTheEditorASatisfactionPanelOpensWithoutASnapshot()
    {
        // No DecoEditionModule is in the scene, so there is nothing to capture and Init switches
        // the picture frame off.
        var frame = satisfactionPanel.decoPictureGO = new SceneObject("picture frame");
        satisfactionPanel.Init(Deco);

        Assert.False(satisfactionPanel.ImageLoaderShown);
        Assert.Null(satisfactionPanel.DecoSnapshot);
        Assert.False(frame.ActiveSelf, "no empty frame where no picture can come");
    }

    [Fact]
    public void ADueSurveyWithoutAPanelIsWarnedAbout()
    {
        using var log = new LogCapture();
        // Only the utility panel is left. Deco's counter is met, so the call gets as far as
        // looking for a panel and fails there.
        surveys.surveyComponents = [utilityPanel];
        Count(Deco, 1);

        surveys.ShowSurveyForKey(Deco);

        Assert.Contains("Entra survey ", log.Messages);
        Assert.Contains("No se encontró un prefab para la clave: " + Deco, log.Messages);
    }
}
