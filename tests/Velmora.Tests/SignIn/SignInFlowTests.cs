/*
 * Plays the sign-in, sign-up, password reset, Google, sign-out and account deletion flows against
 * a running app and its embedded backend. A test usually prepares accounts straight on the
 * backend, opens the sign-in screen, acts through the screen components or the manager, and then
 * compares the modal, the log, the analytics and the backend's own state. The host advances only
 * when it is stepped, so backend work is waited for by stepping in a loop. Manager and screen are
 * reached through static state, which belongs to the world launched last.
 */
using Velmora.Cloud;
using Velmora.Cloud.Auth;
using Velmora.Common.CommonModules;
using Velmora.Firebase;
using Velmora.Firebase.Auth;
using Velmora.Scenes;
using Velmora.Tests.Startup;

namespace Velmora.Tests.SignIn;

/// <summary>
/// The sign-in flows as a user meets them: the app launched on the real embedded backend, each test in its
/// own folder. Each test makes its world in its own body, so the host's main-thread context is never
/// installed on a thread the test framework goes on awaiting with.
/// </summary>
public sealed class SignInFlowTests
{
    private StartupWorld world = null!;

    /// <summary>
    /// Returns the same object it stores: the test disposes it through its using variable, while
    /// the helpers reach it through the field.
    /// </summary>
    private StartupWorld NewWorld() => world = new StartupWorld();

    private FirebaseAuthManager Manager => FirebaseAuthManager.instance!;

    /// <summary>
    /// Looked up at each use, because the screen belongs to the auth scene and a later visit can
    /// bring another one. Before the launch there is none.
    /// </summary>
    private AuthComponent Screen => Manager.authComponent!;

    /// <summary>
    /// Waits for more than the scene: the check for an earlier login must have ended with nobody
    /// signed in, and the auth service must be set, before a test may act. Accounts have to be
    /// created before this call or on the backend directly.
    /// </summary>
    private AuthComponent OpenSignIn()
    {
        world.Launch();
        world.StepUntilDone(() => world.Scene == AppScenes.AuthSceneName && FirebaseAuthManager.alreadyLogged == 0 && Manager.auth is not null);
        return Screen;
    }

    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Steps the host while waiting, since continuations that return to its main-thread context
    /// need frames to run; blocking on the task here could hang.
    /// </summary>
    private void Run(Task task)
    {
        // Bounded by wall time, not a step count: with the whole suite running the backend's
        // workers can wait a while for a thread.
        var until = DateTime.UtcNow + WaitLimit;
        while (!task.IsCompleted && DateTime.UtcNow < until)
        {
            world.Host.Step();
            Thread.Sleep(2);
        }
        Assert.True(task.IsCompleted, "The task did not finish; log: " + string.Join(" | ", world.Log.Messages.TakeLast(8)));
        // Rethrows the task's own exception and not an AggregateException, so a failed call shows
        // its real cause.
        task.GetAwaiter().GetResult();
    }

    private T Run<T>(Task<T> task)
    {
        // The cast picks the overload without a result; without it the method would call itself
        // for ever.
        Run((Task)task);
        return task.Result;
    }

    private void StepUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow + WaitLimit;
        while (!condition() && DateTime.UtcNow < until)
        {
            world.Host.Step();
            Thread.Sleep(2);
        }
        // The condition is asked once more, so a change made by the very last step still counts.
        Assert.True(condition(), "The awaited change did not happen.");
    }

    /// <summary>
    /// Reads the error modal afresh at each use. Its texts stay set after it is hidden, so Shown
    /// has to be checked together with them.
    /// </summary>
    private (string Title, string Body, bool Shown) Modal =>
        (Screen.errorModalTitleText!.Text, Screen.errorModalBodyText!.Text, Screen.errorModalGO!.SceneObject.ActiveSelf);

    /// <summary>
    /// Gives one value per event, in the order sent. Single makes the test fail if an event lacks
    /// the parameter or has it twice.
    /// </summary>
    private string[] Events(string name, string parameter) => world.Analytics.Records
        .Where(r => r.Kind == "event" && r.Name == name)
        .Select(r => r.Properties.Single(p => p.Key == parameter).Value.ToString()!).ToArray();

    /// <summary>
    /// Works on the backend without the app and signs out at the end. Otherwise the new account
    /// would stay signed in, and a launch would not stop at the sign-in screen.
    /// </summary>
    private void CreateAccount(string email, string? name = null)
    {
        var user = Run(world.Backend.Auth.CreateUserWithEmailAndPasswordAsync(email, StartupWorld.Password)).User!;
        if (name is not null)
        {
            Run(user.UpdateUserProfileAsync(new UserProfile(name)));
        }
        world.Backend.Auth.SignOut();
    }

    /// <summary>
    /// A wrong password and an unknown address must end in the same texts, so the message does not
    /// tell whether an account exists.
    /// </summary>
    [Theory]
    [InlineData("ana@example.com", "wrong password")]
    [InlineData("nobody@example.com", StartupWorld.Password)]
    public void A_failed_email_sign_in_shows_the_login_error_texts_even_after_a_forgot_password_notice(string email, string password)
    {
        using var scope = NewWorld();
        CreateAccount("ana@example.com");
        var screen = OpenSignIn();
        var login = screen.mailLoginComponent!;
        screen.ClosePresentation();
        screen.OpenMailLogin();
        login.OpenForgotPassword();
        login.forgotPaswordEmailInput!.Text = "ana@example.com";
        login.SendForgotPassword();
        // The notice and the login error share one modal. It now holds the notice's texts, which
        // the failed login has to replace.
        Assert.Equal(("E-mail sent", true), (Modal.Title, Modal.Shown));
        // The modal must be gone before the form is sent, or the wait for it further down would
        // end at once on the old notice.
        screen.errorModalGO!.Hide();
        world.Host.StepSeconds(1f);

        login.emailInput!.Text = email;
        login.passwordInput!.Text = password;
        login.SendForm();
        // The button is swapped for the loading one within the call itself, so this holds before
        // any frame has run; both are back in place once the error shows.
        Assert.False(login.loginButtonGO!.ActiveSelf);
        StepUntil(() => screen.errorModalGO!.SceneObject.ActiveSelf);

        Assert.Equal(("Could not sign in", "The e-mail address or the password is wrong.", true), Modal);
        Assert.True(login.loginButtonGO!.ActiveSelf);
        Assert.False(login.loadingLoginButtonGO!.ActiveSelf);
        Assert.Null(world.Backend.Auth.CurrentUser);
        Assert.Contains(world.Log.Messages, m => m.StartsWith("SignInWithEmailAndPassword failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_right_password_signs_in_as_typed_and_records_the_method()
    {
        using var scope = NewWorld();
        CreateAccount("ana@example.com", "Ana");
        var screen = OpenSignIn();
        screen.OpenMailLogin();
        var login = screen.mailLoginComponent!;
        login.emailInput!.Text = "ana@example.com";
        login.passwordInput!.Text = StartupWorld.Password;

        login.SendForm();
        // Waits for the manager's own record and not for the backend's user, because the name
        // checked next is read from that record.
        StepUntil(() => Manager.user is { user_email: "ana@example.com" });

        Assert.Equal("Ana", Manager.user!.user_name);
        Assert.Equal(1, FirebaseAuthManager.alreadyLogged);
        Assert.Equal(["email"], Events(FirebaseEventsModule.AUTH_METHOD_EVENT, FirebaseEventsModule.AUTH_SUCCESS_PARAM));
        Assert.False(Modal.Shown);
    }

    [Fact]
    public void An_empty_field_is_refused_by_the_form_but_a_password_of_one_space_is_sent()
    {
        using var scope = NewWorld();
        CreateAccount("ana@example.com");
        var screen = OpenSignIn();
        screen.OpenMailLogin();
        var login = screen.mailLoginComponent!;
        login.emailInput!.Text = "ana@example.com";

        login.SendForm();
        // The refusal comes within the call, with no frame in between, and the button is left
        // usable.
        Assert.Equal(("Something is missing", true), (Modal.Title, Modal.Shown));
        Assert.True(login.loginButtonGO!.ActiveSelf);

        login.passwordInput!.Text = " ";
        login.SendForm();
        // This log line is written when the sign-in itself fails, so it shows that the form let
        // the space through: it looks for an empty password, not a blank one.
        StepUntil(() => world.Log.Messages.Any(m => m.StartsWith("SignInWithEmailAndPassword failed: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_new_account_from_the_form_is_signed_in_found_new_and_sent_to_the_onboarding_survey()
    {
        using var scope = NewWorld();
        var screen = OpenSignIn();
        screen.OpenMailSignUp();
        var form = screen.mailSignUpComponent!.validateSignUpForm!;
        form.nameInput!.Text = "Bea";
        form.emailInput!.Text = "bea@example.com";
        form.passwordInput!.Text = "globos2026";

        Run(screen.mailSignUpComponent!.SendForm());
        // The log line marks the point where the account has been found to be new, which comes
        // after the form's own task has ended.
        StepUntil(() => world.Log.Messages.Contains("Launching onboarding survey..."));

        Assert.True(FirebaseUserData.isSignUp);
        // The name has to arrive in two places, the backend account and the app's record of the
        // user.
        Assert.Equal("Bea", world.Backend.Auth.CurrentUser!.DisplayName);
        Assert.Equal("Bea", Manager.user!.user_name);
        Assert.False(screen.mailSignUpComponent!.signUpButtonGO!.ActiveSelf);
    }

    [Fact]
    public void An_address_in_use_gives_code_8_its_modal_and_false_and_a_weak_password_only_log_lines()
    {
        using var scope = NewWorld();
        CreateAccount("ana@example.com");
        var screen = OpenSignIn();
        screen.OpenMailSignUp();
        var signUp = screen.mailSignUpComponent!;
        var modal = signUp.validateSignUpForm!.emailAlreadyInUseErrorModalGO!;

        // The address is taken, so the call gives false instead of throwing, and the code 8 goes
        // to both the analytics and the log.
        Assert.False(Run(Manager.SignUpAsync("ana@example.com", StartupWorld.Password, "Ana")));
        Assert.True(modal.ActiveSelf);
        Assert.Equal(["8"], Events(FirebaseEventsModule.AUTH_ERROR_EVENT, FirebaseEventsModule.ERROR_CODE_PARAM));
        Assert.Contains("Firebase error code: 8", world.Log.Messages);
        Assert.True(FirebaseAuthManager.tryToCheckSignUp);

        // Closed by hand, so that the check after the next attempt can tell whether that attempt
        // opened it again.
        modal.SetActive(false);
        // The address is free, so only the password "abc" can be refused; that ends in code 23 and
        // must not open the modal about an address in use.
        Assert.False(Run(Manager.SignUpAsync("new@example.com", "abc", "New")));
        Assert.False(modal.ActiveSelf);
        Assert.Contains("Firebase error code: 23", world.Log.Messages);
        Assert.Null(world.Backend.Auth.CurrentUser);
    }

    [Fact]
    public void A_reset_mail_lands_in_the_outbox_and_an_empty_address_shows_the_sent_notice_then_the_failure()
    {
        using var scope = NewWorld();
        CreateAccount("ana@example.com");
        var screen = OpenSignIn();
        screen.OpenMailLogin();
        var login = screen.mailLoginComponent!;
        // The embedded backend delivers mail as files in this folder, one for each message.
        var outbox = Path.Combine(world.Backend.DataFolder, "outbox");

        Run(Manager.SendForgotPassword("ana@example.com"));
        Assert.Contains("ana@example.com", File.ReadAllText(Assert.Single(Directory.GetFiles(outbox))));
        Assert.True(login.IsLoginFormVisible);

        login.OpenForgotPassword();
        // The address field was left empty. The notice still appears at once, before the backend
        // has answered, and the failure then takes its place in the same modal.
        login.SendForgotPassword();
        Assert.Equal(("E-mail sent", true), (Modal.Title, Modal.Shown));
        StepUntil(() => Modal.Title == "The e-mail could not be sent");
        Assert.Equal("Check the e-mail address and try again.", Modal.Body);
        // Still the one file from the first request: the empty address produced no mail.
        Assert.Single(Directory.GetFiles(outbox));
    }

    [Fact]
    public void Google_signs_in_a_new_identity_and_an_existing_one_only_with_its_secret_and_a_cancel_says_nothing()
    {
        using var scope = NewWorld();
        OpenSignIn();
        // The chooser below reads this variable each time it is asked, so setting it decides the
        // answer to the next sign-in; null means the user cancelled.
        GoogleAccountChoice? next = new("gia@example.com", "Gia", "gia secret", IsNew: true);
        world.App.GoogleChooser.Show = () => Task.FromResult<GoogleAccountChoice?>(next);

        Run(Manager.GoogleMethodSignInAsync());
        StepUntil(() => world.Backend.Auth.CurrentUser is not null);
        var uid = world.Backend.Auth.CurrentUser!.UserId;
        Assert.Equal("Gia", Manager.user!.user_name);
        Assert.True(FirebaseAuthManager.tryToCheckSignUp);
        Manager.SignOut();

        // The same address, now as an existing identity and with a wrong secret: the sign-in logs
        // its failure and nobody is signed in.
        next = new GoogleAccountChoice("gia@example.com", null, "wrong");
        Run(Manager.GoogleMethodSignInAsync());
        Assert.Null(world.Backend.Auth.CurrentUser);
        Assert.Contains(world.Log.Messages, m => m.StartsWith("Google Sign-In failed on Android: ", StringComparison.Ordinal));

        next = new GoogleAccountChoice("gia@example.com", null, "gia secret");
        Run(Manager.GoogleMethodSignInAsync());
        // The right secret leads back to the account made the first time, not to a second one.
        Assert.Equal(uid, world.Backend.Auth.CurrentUser?.UserId);
        Manager.SignOut();

        // The log already holds lines from the earlier attempts, so the count before and after the
        // cancel is compared.
        var errorsBefore = world.Log.Entries.Count(e => e.Level == Engine.Device.LogLevel.Error);
        next = null;
        Run(Manager.GoogleMethodSignInAsync());
        Assert.Equal(errorsBefore, world.Log.Entries.Count(e => e.Level == Engine.Device.LogLevel.Error));
        Assert.Null(world.Backend.Auth.CurrentUser);
        // Four attempts, two successes: the wrong secret and the cancel leave no success event.
        Assert.Equal(["google", "google"], Events(FirebaseEventsModule.AUTH_METHOD_EVENT, FirebaseEventsModule.AUTH_SUCCESS_PARAM));
    }

    [Fact]
    public void A_Google_answer_without_an_identity_token_stops_before_the_backend()
    {
        using var scope = NewWorld();
        OpenSignIn();
        world.App.GoogleChooser.Show = () => Task.FromResult<GoogleAccountChoice?>(new("gia@example.com", "Gia", "gia secret", IsNew: true));
        // Keeps the registered client id and only stops asking for the identity token, so the
        // missing token is the one thing that differs from a working sign-in.
        Manager.configuration = new GoogleSignInConfiguration(world.Backend.GoogleSignIn.RegisteredClientId, RequestIdToken: false);

        Run(Manager.SignInWithGoogleAndroid());

        Assert.Contains("El IdToken de Google User está vacío.", world.Log.Messages);
        Assert.Null(world.Backend.Auth.CurrentUser);
    }

    [Fact]
    public void The_Google_dialog_lists_identities_keeps_open_on_a_wrong_secret_and_signs_in_with_the_right_one()
    {
        using var scope = NewWorld();
        OpenSignIn();
        Run(world.Backend.GoogleSignIn.AddIdentityAsync("gia@example.com", "Gia", "gia secret"));
        // The app has already set the chooser to a method of its dialog, so the delegate's target
        // is the dialog itself.
        var dialog = Assert.IsType<GoogleAccountChooserComponent>(world.App.GoogleChooser.Show!.Target);

        // Not awaited here: the sign-in stays open for as long as the dialog does, and the test
        // has to act in the dialog meanwhile.
        var signIn = Manager.GoogleMethodSignInAsync();
        StepUntil(() => dialog.SceneObject.ActiveSelf);
        var row = Assert.Single(dialog.identityList!.Children);
        Assert.Contains("gia@example.com", row.Name, StringComparison.Ordinal);
        dialog.ChooseIdentity(world.Backend.GoogleSignIn.ListIdentities().Single());
        dialog.secretInput!.Text = "wrong";
        Run(dialog.SendSecret());

        Assert.Equal("That secret is not right.", dialog.messageText!.Text);
        Assert.True(dialog.secretScreenGO!.ActiveSelf);
        // A wrong secret ends only the attempt inside the dialog; the sign-in that opened it goes
        // on waiting.
        Assert.False(signIn.IsCompleted);
        // Neither secret may be logged. Since the wrong one is the word "wrong", a log line with
        // that word for another reason would fail here too.
        Assert.DoesNotContain(world.Log.Messages, m => m.Contains("wrong", StringComparison.Ordinal) || m.Contains("gia secret", StringComparison.Ordinal));

        dialog.secretInput!.Text = "gia secret";
        Run(dialog.SendSecret());
        Run(signIn);
        StepUntil(() => world.Backend.Auth.CurrentUser is not null);
        Assert.Equal("gia@example.com", world.Backend.Auth.CurrentUser!.Email);
    }

    [Fact]
    public void Sign_out_then_back_to_sign_in_clears_the_record_and_keeps_the_token_cache_and_the_local_copy()
    {
        using var scope = NewWorld();
        world.SignUpBeforehand();
        world.Launch();
        world.StepUntilDone(() => FirebaseUserData.currentUserData is { user_email: "ana@example.com" } && world.Scene == AppScenes.HomeSceneName);
        // Asking for the token also fills the cache that is compared after the sign-out.
        var token = Run(FirebaseUserData.GetFreshTokenAsync());
        var uid = world.Backend.Auth.CurrentUser!.UserId;
        // The local copy may be written some frames after the record appears, so its file has to
        // exist before the sign-out for the later check to mean anything.
        StepUntil(() => File.Exists(FirebaseUserJsonStore.GetSerializedUserDataPath(uid)));

        Manager.SignOut();
        world.Controller.GoToAuthScene();
        // IsAlive keeps a destroyed screen, still referenced by the manager, from being taken for
        // the new scene's one.
        world.StepUntilDone(() => world.Scene == AppScenes.AuthSceneName && Manager.authComponent is { IsAlive: true } s && s.presentationScreenGO!.ActiveInHierarchy);

        Assert.Null(FirebaseUserData.currentUserData);
        Assert.Equal(0, FirebaseAuthManager.alreadyLogged);
        // The sign-out clears the record and the login mark, but the cached token and the file
        // stay as they were.
        Assert.Equal(token, FirebaseUserState.Current.CachedToken);
        Assert.True(File.Exists(FirebaseUserJsonStore.GetSerializedUserDataPath(uid)));
        Assert.False(world.Backend.GoogleSignIn.IsSignedIn);
    }

    [Fact]
    public void Deleting_with_nobody_signed_in_completes_at_once_and_a_success_removes_the_account()
    {
        using var scope = NewWorld();
        CreateAccount("ana@example.com");
        OpenSignIn();
        // A counter and not a flag, so that a callback run twice would show: 1 after the call with
        // nobody signed in, 2 after the real deletion.
        var completed = 0;
        Run(Manager.DeleteCurrentUser(() => completed++));
        Assert.Equal(1, completed);

        // Signs in on the backend itself, past the screen, since only a current user is needed
        // here.
        Run(world.Backend.Auth.SignInWithEmailAndPasswordAsync("ana@example.com", StartupWorld.Password));
        var uid = world.Backend.Auth.CurrentUser!.UserId;
        Run(Manager.DeleteCurrentUser(() => completed++));

        Assert.Equal(2, completed);
        Assert.Null(world.Backend.Auth.CurrentUser);
        // The user's document has to go together with the account.
        Assert.Null(world.Backend.Admin.GetDocument("UsersData", uid));
        Assert.False(Manager.accountNotice!.IsShown);
    }

    [Fact]
    public void A_failed_deletion_shows_its_notice_long_enough_to_read_then_logs_out_and_the_account_stays()
    {
        using var scope = NewWorld();
        CreateAccount("ana@example.com");
        OpenSignIn();
        Run(world.Backend.Auth.SignInWithEmailAndPasswordAsync("ana@example.com", StartupWorld.Password));
        var uid = world.Backend.Auth.CurrentUser!.UserId;
        // Makes the account deletion fail on the backend, which leads to the path with the notice.
        world.Backend.Simulation.InjectFailure(CloudOperation.AccountDelete, "recent sign-in required");
        var completed = false;

        // Started but not waited for, because the notice has to be seen while the deletion is
        // still running.
        var delete = Manager.DeleteCurrentUser(() => completed = true);
        StepUntil(() => Manager.accountNotice!.IsShown);
        Assert.Equal("Your account was not deleted. Please try again later.", Manager.accountNotice!.textMessage!.Text);
        // Stops half a second before the notice's time is up: the callback, which runs only
        // afterwards, must not have come yet.
        world.Host.StepSeconds(FirebaseAuthManager.DeletionNoticeSeconds - 0.5f);
        Assert.False(completed);
        Run(delete);

        Assert.True(completed);
        // The failed deletion has to leave the user's document in place.
        Assert.NotNull(world.Backend.Admin.GetDocument("UsersData", uid));
        Assert.Contains(world.Log.Messages, m => m.StartsWith("Error eliminando cuenta: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_local_copy_edited_to_admin_is_only_a_hint_the_backend_grants_nothing_for_it()
    {
        using var scope = NewWorld();
        CreateAccount("ana@example.com");
        // Creating the account also made its document, whose id is the user id; as the account is
        // signed out again, the id is read from there.
        var uid = world.Backend.Admin.DocumentIds("UsersData").Single();
        // The app has not been launched yet, so the cache folder may not exist.
        Directory.CreateDirectory(Path.GetDirectoryName(FirebaseUserJsonStore.GetSerializedUserDataPath(uid))!);
        File.WriteAllText(FirebaseUserJsonStore.GetSerializedUserDataPath(uid), $$"""{"UID":"{{uid}}","user_role":"admin","UserId":"{{uid}}"}""");
        // Signed in before the launch, so the app starts with a user and reads the edited copy for
        // them.
        Run(world.Backend.Auth.SignInWithEmailAndPasswordAsync("ana@example.com", StartupWorld.Password));
        world.Launch();
        world.StepUntilDone(() => FirebaseUserData.currentUserData is not null);

        // The app's own record does take the role from the file; what matters is that the checks
        // below, made on the backend, do not follow it.
        Assert.Equal("admin", FirebaseUserData.currentUserData!.user_role);
        Assert.False(world.Backend.IsAdmin(uid));
        // Written through the client's database as the signed-in user, not through Admin, so the
        // backend's access rules apply.
        var write = world.Backend.DocumentDatabase.Collection("UsersData").Document(uid)
            .SetAsync(new Dictionary<string, object?> { ["user_role"] = "admin" }, Cloud.Documents.SetOptions.MergeAll);
        // Waited for without the Run helper, which would rethrow the refusal that is expected
        // here.
        world.StepUntilDone(() => write.IsCompleted);
        Assert.True(write.IsFaulted);
        Assert.Equal("student", world.Backend.Admin.GetDocument("UsersData", uid)!["user_role"]);
    }

    /// <summary>
    /// Press and release get a frame each, so the app sees the key go down before it comes up.
    /// </summary>
    private void Key(Engine.Input.Key key)
    {
        world.Host.Input.PressKey(key);
        world.Host.Step();
        world.Host.Input.ReleaseKey(key);
        world.Host.Step();
    }

    [Fact]
    public void On_the_desktop_Tab_moves_between_the_fields_Enter_sends_the_form_and_Esc_backs_out()
    {
        using var scope = NewWorld();
        var screen = OpenSignIn();
        screen.OpenMailLogin();
        var login = screen.mailLoginComponent!;
        // Typed text goes to the focused field, so the focus is set and given a frame before the
        // typing.
        login.emailInput!.ActivateInputField();
        world.Host.Step();

        world.Host.Input.TypeText("ana@example.com");
        world.Host.Step();
        Key(Engine.Input.Key.Tab);
        Assert.True(login.passwordInput!.IsFocused);
        // Tab only moves the focus; it leaves no character in either field.
        Assert.Equal(("ana@example.com", ""), (login.emailInput!.Text, login.passwordInput!.Text));
        // The password is still empty, so the message about a missing field shows that Enter did
        // send the form.
        Key(Engine.Input.Key.Enter);
        Assert.Equal(("Something is missing", true), (Modal.Title, Modal.Shown));

        // One press is enough, even with the modal up: the login form closes and the sign-in
        // options are back.
        Key(Engine.Input.Key.Escape);
        Assert.False(login.SceneObject.ActiveSelf);
        Assert.True(screen.signOptionsScreenGO!.ActiveSelf);
    }
}
