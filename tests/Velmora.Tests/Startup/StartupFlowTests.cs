/*
 * Tests the launch from splash to sign-in, home or editor, driving `MainController` and the
 * simulated backend through a `StartupWorld`. Tests set the backend's condition first, then
 * launch, step frames or seconds, and compare scene, overlay, log and analytics. Going home waits
 * for user data and a ready backend, and a delayed start of remote configuration runs beside it;
 * opening the editor has to stop both. Much of the progress is visible just in the log, so the
 * Spanish messages are part of what is checked.
 */
using Velmora.Cloud;
using Velmora.Cloud.Analytics;
using Velmora.Cloud.Messaging;
using Velmora.Common.CommonModules;
using Velmora.DecoEditionScene;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.Firebase.Auth;
using Velmora.Scenes;

namespace Velmora.Tests.Startup;

/// <summary>The launch as a user lives it: splash, the backend coming up, sign-in or home, the editor behind the overlay.</summary>
public sealed class StartupFlowTests : IDisposable
{
    private readonly StartupWorld world = new();

    public void Dispose() => world.Dispose();

    private HeadlessHost Host => world.Host;

    /// <summary>
    /// Searches the whole run's log, so a false result means that the message has not appeared
    /// since the start.
    /// </summary>
    private bool Logged(string text) => world.Log.Messages.Any(m => m.Contains(text, StringComparison.Ordinal));

    private int Count(string kind) => world.Analytics.Records.Count(r => r.Kind == kind);

    [Fact]
    public void A_fresh_launch_shows_the_splash_then_the_sign_in_screen_with_the_overlay_gone()
    {
        world.Launch();
        // One second falls within the splash; by the third second the sign-in screen must have
        // taken over.
        Host.StepSeconds(1f);
        Assert.Equal(AppScenes.FirstSceneName, world.Scene);
        Assert.Contains(FirebaseEventsModule.APP_OPEN_EVENT, world.Events);

        Host.StepSeconds(2f);

        Assert.Equal(AppScenes.AuthSceneName, world.Scene);
        Assert.Equal(0, FirebaseAuthManager.alreadyLogged);
        Assert.Null(FirebaseUserData.currentUserData);
        Assert.False(world.OverlayShown);
        // The bar's object stays hidden: the start-up overlay shows the balloons alone.
        Assert.False(world.Controller.loadingBarComponent!.SceneObject.ActiveSelf);
        // Comparing the full list checks the order and also that no other event was sent.
        Assert.Equal([FirebaseEventsModule.APP_OPEN_EVENT, FirebaseEventsModule.AUTH_OPENED_EVENT], world.Events);
        Assert.Contains("Permission granted for push notifications", world.Log.Messages);
        Assert.Contains("Push notification permission: granted", world.Log.Messages);
    }

    [Fact]
    public void A_user_still_signed_in_goes_home_recorded_once_with_the_role_and_remote_configuration_half_a_second_later()
    {
        world.SignUpBeforehand();
        world.Launch();
        // The half second counts from this message, so the test waits for it before measuring.
        // After 0.4 seconds remote configuration must still be off, after 0.7 it must be on, which
        // brackets the delay without depending on one exact frame.
        world.StepUntilDone(() => Logged("[MainController] Iniciando carga de Main..., usuario loggeado"));
        Assert.True(FirebaseStarter.isFirebaseReady);
        Assert.False(FirebaseRemoteConfigController.isRemoteConfigReady);
        Host.StepSeconds(0.4f);
        Assert.False(FirebaseRemoteConfigController.isRemoteConfigReady);
        Host.StepSeconds(0.3f);
        Assert.True(FirebaseRemoteConfigController.isRemoteConfigReady);

        world.StepUntilDone(() => world.Scene == AppScenes.HomeSceneName);
        Host.Step(2);
        Assert.True(Logged("[MainController] Escena Main cargada correctamente."));
        Assert.False(world.OverlayShown);
        Assert.Equal("student", MainController.userRole);
        Assert.True(Logged("[AuthStateChanged] Created fallback local user data (in-memory only)"));
        // Both records are counted here and the identification again after the second trip home,
        // because going home runs the same code and must not repeat it.
        Assert.Equal(1, Count(AnalyticsKinds.Identify));
        Assert.Equal(1, Count(AnalyticsKinds.UserId));

        // Back home from the editor later in the run: recorded no second time, remote configuration not started again.
        var activations = world.Log.Messages.Count(m => m.Contains("Push notification permission", StringComparison.Ordinal));
        world.Controller.GoToMain();
        // Waits well beyond the half second delay, so a second start would have had time to log
        // its permission message.
        Host.StepSeconds(1.5f);
        Assert.Equal(1, Count(AnalyticsKinds.Identify));
        Assert.Equal(activations, world.Log.Messages.Count(m => m.Contains("Push notification permission", StringComparison.Ordinal)));
    }

    [Fact]
    public void Remote_configuration_starts_only_once_the_backend_is_ready()
    {
        world.Backend.Simulation.DependencyStatus = DependencyStatus.UnavailableOther;
        world.Launch();
        Host.Step(3);
        Assert.True(Logged("Could not resolve all Firebase dependencies: UnavailableOther"));
        // Puts the user in place by hand, because the failed backend supplies none. The wait for
        // user data can then end, leaving the backend as the one thing missing.
        FirebaseUserData.currentUserData = new FirebaseUserData { UserId = "u1", user_email = "ana@example.com", user_role = "admin" };

        world.Controller.GoToMain();
        Host.StepSeconds(2f);
        Assert.True(Logged("[MainController] Datos de usuario disponibles: ana@example.com"));
        // The role is taken from the user data while the app still waits, before home is reached.
        Assert.Equal("admin", MainController.userRole);
        Assert.False(FirebaseRemoteConfigController.isRemoteConfigReady);
        Assert.NotEqual(AppScenes.HomeSceneName, world.Scene);

        // Setting the flag is enough: the pending trip home goes on by itself, with no second call
        // of `GoToMain`.
        FirebaseStarter.isFirebaseReady = true;
        Host.StepSeconds(1f);
        Assert.True(FirebaseRemoteConfigController.isRemoteConfigReady);
        Assert.Equal(AppScenes.HomeSceneName, world.Scene);
    }

    [Fact]
    public void Opening_a_project_stops_a_pending_go_home_and_the_delayed_start_and_opens_the_editor_behind_the_overlay()
    {
        world.Launch();
        Host.Step(3);
        FirebaseUserData.currentUserData = new FirebaseUserData { UserId = "u1", user_name = "Ana" };
        world.Controller.GoToMain();
        Host.Step(2);
        // Proves that the trip home was really under way. Without this the later checks would also
        // pass if it had never begun.
        Assert.True(Logged("[MainController] Datos de usuario disponibles: Ana"));

        // The overlay, the bar's object and its zero label are checked with no frame in between,
        // so they must be set within this call.
        world.Controller.LoadDecoEditionScene(true);
        Assert.True(world.OverlayShown);
        Assert.True(world.Controller.loadingBarComponent!.SceneObject.ActiveSelf);
        Assert.Equal("Loading 0%", world.Controller.loadingBarComponent.percentText!.Text);
        world.StepUntilDone(() => world.Scene == AppScenes.DecoEditionSceneName);
        world.StepUntilDone(() => !world.OverlayShown);
        // One more second outlasts the half second delay. A start or a trip home that was not
        // stopped would show here as a ready configuration or a changed scene.
        Host.StepSeconds(1f);

        Assert.Equal(AppScenes.DecoEditionSceneName, world.Scene);
        Assert.True(Logged("[MainController] Carga de DecoEdition finalizada."));
        Assert.False(Logged("[MainController] Escena Main cargada correctamente."));
        Assert.False(FirebaseRemoteConfigController.isRemoteConfigReady);
        Assert.False(world.Controller.loadingBarComponent.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_cancelled_editor_load_hides_the_overlay_and_a_late_download_opens_nothing()
    {
        world.Launch();
        Host.Step(3);
        world.Controller.LoadDecoEditionScene(false);
        Host.Step(5);
        // After five frames the load is still waiting for the project, so the cancel below meets a
        // load in progress.
        Assert.True(world.OverlayShown);

        world.Controller.CancelLoadingDecoScene();
        Assert.False(world.OverlayShown);
        Assert.False(MainController.projectIsReadyToBeLoaded);
        // Plays the download that finishes after the cancel. The cancel had reset this flag, and a
        // waiting load that was still alive would now see it and open the editor.
        MainController.projectIsReadyToBeLoaded = true;
        Host.StepSeconds(1f);
        Assert.Equal(AppScenes.FirstSceneName, world.Scene);
        Assert.False(Logged("[MainController] Proyecto listo para cargar"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Offline_at_launch_waits_behind_the_no_connection_notice_and_goes_on_once_the_backend_answers(bool signedIn)
    {
        // The account is made while the backend still answers; from then on it is offline, before
        // the launch begins.
        if (signedIn)
        {
            world.SignUpBeforehand();
        }
        world.Backend.Simulation.Offline = true;
        world.Launch();
        // Longer than the three seconds in which an online launch reaches the sign-in screen, so
        // staying in the first scene is due to the lost connection.
        Host.StepSeconds(4f);
        var notice = CheckForInternetModule.instance!.noInternetModalGO!;
        Assert.Equal(AppScenes.FirstSceneName, world.Scene);
        Assert.True(world.OverlayShown);
        Assert.True(notice.ActiveSelf);

        // The connection returns before the notice is closed, so the check that follows the button
        // can succeed.
        world.Backend.Simulation.Offline = false;
        CheckForInternetModule.instance.OnPressCloseModalButton();
        var goal = signedIn ? AppScenes.HomeSceneName : AppScenes.AuthSceneName;
        world.StepUntilDone(() => world.Scene == goal);
        Host.Step(2);

        Assert.False(notice.ActiveSelf);
        Assert.False(world.OverlayShown);
        // The waiting message belongs to the way home, so it must be present with a signed-in user
        // and absent without one.
        Assert.Equal(signedIn, Logged("[MainController] Esperando conexión a internet..."));
    }

    [Fact]
    public void Push_messages_and_a_new_token_reach_the_handlers_and_the_token_is_never_logged()
    {
        world.Launch();
        Host.StepSeconds(0.5f);

        var token = world.Backend.Messaging.GetTokenAsync();
        world.Backend.InjectMessage(new CloudMessage("m1", "velmora-news", null, [], NotificationOpened: false));
        // The token is read further down through `Result`, which would block the test if the task
        // had not finished by then.
        world.StepUntilDone(() => token.IsCompleted);
        Host.Step(3);

        Assert.Contains("Received a push registration token.", world.Log.Messages);
        Assert.Contains("Received a new push notification from: velmora-news", world.Log.Messages);
        // Looks for the token's text in the messages of the whole run, not just in the line that
        // reports its arrival.
        Assert.DoesNotContain(world.Log.Messages, m => m.Contains(token.Result, StringComparison.Ordinal));
    }
}
