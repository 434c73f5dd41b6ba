/*
 * Tests how the sign-in manager follows the backend's user and where the app goes after a sign-in.
 * Most tests launch a `StartupWorld`, step it until a scene is reached, then read the static state
 * and count log lines to see how often something happened. `FirebaseAuthManager.alreadyLogged` is
 * the state they share: 1 with a user taken, 0 after a sign-out, and -1 while the backend never
 * came up. The world runs on a clock moved by hand, which makes account times exact.
 */
using Velmora.Cloud;
using Velmora.Common.CommonComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.Firebase.Auth;
using Velmora.Scenes;

namespace Velmora.Tests.Startup;

/// <summary>The sign-in state listener and the route after a sign-in.</summary>
public sealed class SignInStateTests : IDisposable
{
    private readonly SteppedClock clock = new();
    private readonly StartupWorld world;

    public SignInStateTests()
    {
        world = new StartupWorld(clock: clock);
    }

    public void Dispose() => world.Dispose();

    private HeadlessHost Host => world.Host;

    /// <summary>
    /// Counts messages that contain the text, over the whole run, so a second sign-in raises the
    /// number to 2 and does not start from zero.
    /// </summary>
    private int Count(string text) => world.Log.Messages.Count(m => m.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// The account must exist before the launch, since the start-up then finds a user and goes home
    /// without the sign-in screen.
    /// </summary>
    private void GoHomeSignedIn()
    {
        world.SignUpBeforehand();
        world.Launch();
        world.StepUntilDone(() => world.Scene == AppScenes.HomeSceneName);
        Host.Step(3);
    }

    [Fact]
    public void The_sign_in_scene_hands_its_manager_the_apps_start_up_state_and_a_manager_without_it_refuses_to_sign_in()
    {
        GoHomeSignedIn();
        // The flags the manager sets are the ones every start-up reader sees through the statics.
        Assert.Same(StartupState.Current, FirebaseAuthManager.instance!.startupState);

        var bare = new SceneObject("bare manager").AddComponent<FirebaseAuthManager>();
        // The error has to be thrown by the call itself. The returned task is discarded, so a
        // failure stored in it would go unnoticed and the assertion would fail.
        var error = Assert.Throws<InvalidOperationException>(() => { _ = bare.GoogleMethodSignInAsync(); });
        Assert.Equal(FirebaseAuthManager.MissingStartupStateError, error.Message);
    }

    [Fact]
    public void An_event_for_the_user_already_held_routes_and_refreshes_nothing()
    {
        GoHomeSignedIn();
        Assert.Equal(1, Count("[AuthComponent] Login exitoso"));

        // Raises the event by hand for the user who is already held; the second that follows gives
        // a wrong refresh time to show up in the log.
        FirebaseAuthManager.instance!.AuthStateChanged(null, EventArgs.Empty);
        Host.StepSeconds(1f);

        Assert.Equal(1, Count("[AuthComponent] Login exitoso"));
        Assert.Equal(1, Count("[AuthStateChanged] Iniciando refresco remoto"));
        Assert.Equal(1, FirebaseAuthManager.alreadyLogged);
    }

    [Fact]
    public void After_a_sign_out_the_same_account_signing_in_again_is_taken_by_the_one_manager_and_goes_home()
    {
        GoHomeSignedIn();
        var manager = FirebaseAuthManager.instance;
        world.Backend.Auth.SignOut();
        // No frame is stepped in between: the sign-out reaches the manager within the call.
        Assert.Equal(0, FirebaseAuthManager.alreadyLogged);
        // The cached user data is cleared by the test, so the second sign-in cannot go home on
        // what the first one left.
        FirebaseUserData.currentUserData = null;

        world.Controller.GoToAuthScene();
        world.StepUntilDone(() => world.Scene == AppScenes.AuthSceneName);
        Host.Step(3);
        Assert.False(world.OverlayShown);
        world.SignIn();
        world.StepUntilDone(() => world.Scene == AppScenes.HomeSceneName);

        // Coming back to the sign-in scene must not replace the manager; a second one would handle
        // the same sign-in twice.
        Assert.Same(manager, FirebaseAuthManager.instance);
        Assert.Equal(2, Count("[AuthComponent] Login exitoso"));
        // The sign-in screen was opened once, after the sign-out.
        Assert.Equal(1, world.Events.Count(e => e == Common.CommonModules.FirebaseEventsModule.AUTH_OPENED_EVENT));
    }

    /// <summary>
    /// The limit is exclusive: 9,999 ms after creation still counts as new, 10,000 ms does not.
    /// Signing out, moving the clock and signing in again sets the last sign-in that far behind the
    /// creation.
    /// </summary>
    [Theory]
    [InlineData(9_999, true)]
    [InlineData(10_000, false)]
    public void An_account_is_new_while_its_last_sign_in_lies_under_ten_seconds_after_its_creation(int laterMs, bool isNew)
    {
        world.SignUpBeforehand();
        world.Backend.Auth.SignOut();
        clock.Advance(TimeSpan.FromMilliseconds(laterMs));
        world.SignIn();

        FirebaseUserData.CheckForNewAccount(world.Backend.Auth);

        Assert.Equal(isNew, FirebaseUserData.isSignUp);
        Assert.Contains(isNew ? "Es nueva cuenta" : "No es nueva cuenta", world.Log.Messages);
    }

    /// <summary>
    /// The survey opens when the account is new or the pending flag is 1, and its key is not among
    /// the seen surveys. So `(false, 1, false)` opens it, `(false, 1, true)` does not, and `(false,
    /// 0, false)` has no reason to.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false, true)]
    [InlineData(true, 0, true, false)]
    [InlineData(false, 1, false, true)]
    [InlineData(false, 1, true, false)]
    [InlineData(false, 0, false, false)]
    public void A_new_account_or_a_pending_survey_opens_the_onboarding_survey_unless_it_was_seen(bool signUp, int pending, bool seen, bool survey)
    {
        world.Launch();
        Host.Step(3);
        // These values are static or stored, so they are set after the launch, when start-up can
        // no longer be relied on to leave them alone.
        FirebaseUserData.isSignUp = signUp;
        Preferences.SetInt(MainController.PendingOnboardingSurveyKey, pending);
        FirebaseUserData.currentUserData = new FirebaseUserData
        {
            UserId = "u1",
            seen_surveys = seen ? [new SurveyResponse { surveyKey = AuthComponent.OnboardingSurveyKey }] : [],
        };
        var onboarding = new SceneObject("survey").AddComponent<OnboardingSurveyComponent>();
        var screen = new SceneObject("auth").AddComponent<AuthComponent>(a => a.onboardingSurveyComponent = onboarding);

        screen.LoginSuccessfull();
        Host.Step(3);

        Assert.Equal(survey, onboarding.started);
        // The tooltip flag is written together with the survey; on the way to the main screen it
        // keeps its default of 0.
        Assert.Equal(survey ? 1 : 0, Preferences.GetInt(AuthComponent.MyImagesTooltipKey));
        Assert.Equal(!survey, world.Log.Messages.Contains("Going to main screen."));
    }

    [Fact]
    public void When_the_backend_is_unavailable_the_sign_in_screen_never_takes_a_user()
    {
        world.SignUpBeforehand();
        // Must be set before the launch, as the dependency check runs during start-up.
        world.Backend.Simulation.DependencyStatus = DependencyStatus.UnavailableMissing;
        world.Launch();
        Host.StepSeconds(5f);

        Assert.Equal(AppScenes.AuthSceneName, world.Scene);
        Assert.Equal(-1, FirebaseAuthManager.alreadyLogged);
        Assert.Null(FirebaseAuthManager.instance!.auth);
        Assert.False(FirebaseStarter.isFirebaseReady);
        Assert.False(FirebaseInitializer.IsInitialized);
        Assert.False(FirebaseStorageManager.storageLoaded);
        // The failure is logged three times in one launch, so another place that checks the
        // dependencies, or one less, changes this count.
        Assert.Equal(3, Count("Could not resolve all Firebase dependencies: UnavailableMissing"));
    }

    /// <summary>A clock tests move by hand.</summary>
    private sealed class SteppedClock : TimeProvider
    {
        private DateTimeOffset now = new(2026, 3, 1, 10, 0, 0, TimeSpan.Zero);

        /// <summary>
        /// Overrides the wall clock alone. Timers and timestamps still come from the base class and
        /// run in real time.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => now;

        public void Advance(TimeSpan by) => now += by;
    }
}
