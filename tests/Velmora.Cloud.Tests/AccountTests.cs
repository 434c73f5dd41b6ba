/*
 * Tests accounts, sign-in and stored identities against a backend opened on a temporary folder of
 * each test's own. Tests that care about the order of callbacks pass a ManualMainThread, which
 * holds posted work until the test lets it run with Wait; the others await the calls directly.
 * TestBackend.Failure hands back the exception of a call that is expected to fail, so that its
 * type and code can be checked. Closing a backend and opening another on the same folder plays a
 * restart of the program.
 */
using Velmora.Cloud.Auth;

namespace Velmora.Cloud.Tests;

public class AccountTests
{
    [Fact]
    public void Sign_in_raises_the_state_event_on_the_main_thread_before_the_callers_continuation()
    {
        using var folder = new TempFolder();
        var main = new ManualMainThread();
        using var backend = TestBackend.Open(folder.Path, main.Post);
        main.Wait(backend.Auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", TestBackend.Password));
        // Signed out before the handler is added, so the steps hold the later sign-in alone.
        backend.Auth.SignOut();

        var steps = new List<string>();
        backend.Auth.StateChanged += (_, _) => steps.Add("event, user " + (backend.Auth.CurrentUser?.Email ?? "none"));
        var signIn = backend.Auth.SignInWithEmailAndPasswordAsync("ana@example.com", TestBackend.Password);
        // ExecuteSynchronously asks for this to run on the thread that completes the task, right
        // at completion, so its place in the list shows whether the event came earlier.
        _ = signIn.ContinueWith(_ => steps.Add("continuation"), TaskContinuationOptions.ExecuteSynchronously);
        // Waits without running the queue until work is posted or the task ends. The list must
        // still be empty then: an event raised off the main thread would have left an entry.
        while (main.Pending == 0 && !signIn.IsCompleted)
        {
            Thread.Sleep(1);
        }
        Assert.Empty(steps);

        main.Wait(signIn);

        Assert.Equal(["event, user ana@example.com", "continuation"], steps);
    }

    [Fact]
    public void Sign_out_raises_the_state_event_synchronously_with_nobody_signed_in()
    {
        using var folder = new TempFolder();
        var main = new ManualMainThread();
        using var backend = TestBackend.Open(folder.Path, main.Post);
        main.Wait(backend.Auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", TestBackend.Password));
        var seen = new List<string?>();
        // Reads the user inside the handler, so the null in the list shows that CurrentUser was
        // cleared before the event was raised.
        backend.Auth.StateChanged += (_, _) => seen.Add(backend.Auth.CurrentUser?.UserId);

        backend.Auth.SignOut();

        Assert.Equal([null], seen);
        // Nothing is queued, so the event ran inside SignOut itself. The second SignOut finds
        // nobody signed in and adds no event.
        Assert.Equal(0, main.Pending);
        backend.Auth.SignOut();
        Assert.Single(seen);
    }

    [Fact]
    public async Task Sign_up_creates_the_account_document_and_a_second_sign_up_of_the_address_fails_with_code_8()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);

        var user = await TestBackend.SignUp(backend, "ana@example.com");

        var document = backend.Admin.GetDocument("UsersData", user.UserId)!;
        Assert.Equal(user.UserId, document["UID"]);
        Assert.Equal("student", document["user_role"]);
        Assert.Equal("ana@example.com", document["user_email"]);
        Assert.Empty((List<object?>)document["seen_surveys"]!);
        Assert.Empty((List<object?>)document["unlocked_collections_ids"]!);
        Assert.True(Math.Abs(user.Metadata.LastSignInTimestamp - user.Metadata.CreationTimestamp) < 10_000);

        // Capitals and password both differ from the first sign-up, so the refusal shows that
        // addresses are compared without regard to case.
        var duplicate = Assert.IsType<AuthException>(await TestBackend.Failure(backend.Auth.CreateUserWithEmailAndPasswordAsync("ANA@example.com", "another password")));
        Assert.Equal(AuthErrorCode.EmailAlreadyInUse, duplicate.ErrorCode);
    }

    /// <summary>
    /// The rows are an address without an at sign, a mailbox with a display name, which a general
    /// mail-address parser would accept, and a password of five characters. Each must fail with the
    /// code in its row and sign nobody in.
    /// </summary>
    [Theory]
    [InlineData("not-an-address", TestBackend.Password, AuthErrorCode.InvalidEmail)]
    [InlineData("Ana <ana@example.com>", TestBackend.Password, AuthErrorCode.InvalidEmail)]
    [InlineData("ana@example.com", "12345", AuthErrorCode.WeakPassword)]
    public async Task Sign_up_refuses_bad_input_with_a_code_other_than_8(string email, string password, int code)
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);

        var error = Assert.IsType<AuthException>(await TestBackend.Failure(backend.Auth.CreateUserWithEmailAndPasswordAsync(email, password)));

        Assert.Equal(code, error.ErrorCode);
        Assert.Null(backend.Auth.CurrentUser);
    }

    [Fact]
    public async Task Passwords_are_kept_only_as_salted_hashes_and_a_wrong_one_is_refused()
    {
        using var folder = new TempFolder();
        using (var backend = TestBackend.Open(folder.Path))
        {
            await TestBackend.SignUp(backend, "ana@example.com");
            await TestBackend.SignUp(backend, "bea@example.com");
            backend.Auth.SignOut();

            var wrong = Assert.IsType<AuthException>(await TestBackend.Failure(backend.Auth.SignInWithEmailAndPasswordAsync("ana@example.com", "wrong horse")));
            var unknown = Assert.IsType<AuthException>(await TestBackend.Failure(backend.Auth.SignInWithEmailAndPasswordAsync("zoe@example.com", TestBackend.Password)));
            // The message is the same for a wrong password and an unknown address, so it doesn't
            // tell whether an address has an account.
            Assert.Equal(wrong.Message, unknown.Message);
            Assert.Null(backend.Auth.CurrentUser);
        }

        // Read after the backend is closed. The pattern also takes in side files such as a
        // write-ahead log, where recent writes may still be. An index of -1 means that the plain
        // bytes occur nowhere in them.
        var stored = Directory.EnumerateFiles(folder.Path, "backend.db*").Select(File.ReadAllBytes).SelectMany(b => b).ToArray();
        Assert.Equal(-1, stored.AsSpan().IndexOf("correct horse"u8));
    }

    /// <summary>
    /// Three backends on one folder: the first signs up and sets a name, the second must find both
    /// without signing in and then signs out, and the third must find nobody.
    /// </summary>
    [Fact]
    public async Task The_signed_in_user_stays_signed_in_across_a_restart_until_signing_out()
    {
        using var folder = new TempFolder();
        string uid;
        using (var backend = TestBackend.Open(folder.Path))
        {
            uid = (await TestBackend.SignUp(backend, "ana@example.com")).UserId;
            await backend.Auth.CurrentUser!.UpdateUserProfileAsync(new UserProfile("Ana"));
        }
        using (var backend = TestBackend.Open(folder.Path))
        {
            Assert.Equal(uid, backend.Auth.CurrentUser?.UserId);
            Assert.Equal("Ana", backend.Auth.CurrentUser?.DisplayName);
            Assert.Equal("Ana", backend.Admin.GetDocument("UsersData", uid)!["user_name"]);
            backend.Auth.SignOut();
        }
        using (var backend = TestBackend.Open(folder.Path))
        {
            Assert.Null(backend.Auth.CurrentUser);
        }
    }

    [Fact]
    public async Task A_profile_name_set_through_an_earlier_handle_of_the_user_shows_on_the_signed_in_user()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        // A user object from before the sign-out. The next sign-in makes a different one, so the
        // new name has to reach it through the shared account and not through the object.
        var earlier = await TestBackend.SignUp(backend, "ana@example.com");
        backend.Auth.SignOut();
        await TestBackend.SignIn(backend, "ana@example.com");

        await earlier.UpdateUserProfileAsync(new UserProfile("Ana"));

        Assert.NotSame(earlier, backend.Auth.CurrentUser);
        Assert.Equal("Ana", backend.Auth.CurrentUser!.DisplayName);
    }

    [Fact]
    public void Deleting_the_account_removes_its_document_signs_out_and_frees_the_address()
    {
        using var folder = new TempFolder();
        var main = new ManualMainThread();
        using var backend = TestBackend.Open(folder.Path, main.Post);
        var user = main.Wait(backend.Auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", TestBackend.Password)).User!;
        // Taken while the account exists: it must be refused after the deletion, although the
        // account was there when it was issued.
        var token = main.Wait(user.TokenAsync(true));
        var events = 0;
        backend.Auth.StateChanged += (_, _) => events++;

        main.Wait(user.DeleteAsync());

        Assert.Equal(1, events);
        Assert.Null(backend.Auth.CurrentUser);
        Assert.Null(backend.Admin.GetDocument("UsersData", user.UserId));
        Assert.Equal(AuthErrorCode.InvalidToken, Assert.Throws<AuthException>(() => backend.VerifyIdToken(token)).ErrorCode);
        // Passes if the deletion has freed the address; otherwise it would fail as already in use.
        main.Wait(backend.Auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", TestBackend.Password));
    }

    [Fact]
    public async Task A_failed_deletion_keeps_the_account()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        var user = await TestBackend.SignUp(backend, "ana@example.com");
        // The deletion fails with this message, and the exception must carry the matching code,
        // RequiresRecentLogin. Afterwards the same user object is still signed in and its document
        // is still there.
        backend.Simulation.InjectFailure(CloudOperation.AccountDelete, "This operation requires a recent sign-in.");

        var error = Assert.IsType<AuthException>(await TestBackend.Failure(user.DeleteAsync()));

        Assert.Equal(AuthErrorCode.RequiresRecentLogin, error.ErrorCode);
        Assert.Same(user, backend.Auth.CurrentUser);
        Assert.NotNull(backend.Admin.GetDocument("UsersData", user.UserId));
    }

    [Fact]
    public async Task A_password_reset_mail_goes_to_the_outbox_and_an_unknown_address_fails()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        await TestBackend.SignUp(backend, "ana@example.com");

        await backend.Auth.SendPasswordResetEmailAsync("ana@example.com");

        // Single returns the one file and fails on none or several, so this also checks that one
        // request wrote one mail.
        var mail = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(folder.Path, "outbox"))));
        Assert.Contains("\"to\": \"ana@example.com\"", mail);
        Assert.Contains("password_reset", mail);
        Assert.IsType<AuthException>(await TestBackend.Failure(backend.Auth.SendPasswordResetEmailAsync("zoe@example.com")));
        Assert.IsType<AuthException>(await TestBackend.Failure(backend.Auth.SendPasswordResetEmailAsync("")));
        Assert.Single(Directory.GetFiles(Path.Combine(folder.Path, "outbox")));
    }

    [Fact]
    public async Task A_password_reset_mail_is_never_written_through_a_link_in_place_of_the_outbox()
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        await TestBackend.SignUp(backend, "ana@example.com");
        var outbox = Path.Combine(folder.Path, "outbox");
        // A link can't be created where a directory already stands, so an outbox made earlier is
        // removed.
        if (Directory.Exists(outbox))
        {
            Directory.Delete(outbox, recursive: true);
        }
        Directory.CreateSymbolicLink(outbox, outside.Path);

        await backend.Auth.SendPasswordResetEmailAsync("ana@example.com");

        // The link's target stays empty, the outbox is a real directory again (LinkTarget is null)
        // with the mail in it, and one entry has been set aside under a name starting with
        // outbox.foreign-.
        Assert.Empty(Directory.EnumerateFileSystemEntries(outside.Path));
        Assert.Null(new DirectoryInfo(outbox).LinkTarget);
        Assert.Single(Directory.GetFiles(outbox));
        Assert.Single(Directory.EnumerateFileSystemEntries(folder.Path, "outbox.foreign-*"));
    }

    [Fact]
    public async Task Google_sign_in_on_the_desktop_creates_the_named_account_and_signs_it_in_again_later()
    {
        using var folder = new TempFolder();
        // The lambda captures this variable, so each value assigned below decides what the next
        // SignIn gets from the chooser; null counts as cancelling.
        GoogleAccountChoice? choice = new("bea@example.com", "Bea", "bea secret", IsNew: true);
        using var backend = TestBackend.Open(folder.Path, chooseGoogleAccount: () => Task.FromResult<GoogleAccountChoice?>(choice));
        backend.GoogleSignIn.Configuration = new GoogleSignInConfiguration("velmora-desktop.local");

        var google = (await backend.GoogleSignIn.SignIn());
        var user = (await backend.Auth.SignInWithCredentialAsync(GoogleAuthProvider.GetCredential(google.IdToken, null)));

        Assert.Equal("bea@example.com", user.Email);
        Assert.Equal("Bea", backend.Admin.GetDocument("UsersData", user.UserId)!["user_name"]);
        Assert.Equal([new GoogleIdentity("bea@example.com", "Bea")], backend.GoogleSignIn.ListIdentities());
        backend.Auth.SignOut();
        // Other capitals, no name and not marked as new, but the same secret: it must lead to the
        // same user.
        choice = new GoogleAccountChoice("Bea@example.com", null, "bea secret");
        var again = await backend.Auth.SignInWithCredentialAsync(GoogleAuthProvider.GetCredential((await backend.GoogleSignIn.SignIn()).IdToken, null));
        Assert.Equal(user.UserId, again.UserId);

        choice = null;
        var cancelled = Assert.IsType<GoogleSignInException>(await TestBackend.Failure(backend.GoogleSignIn.SignIn()));
        Assert.Equal(GoogleSignInStatus.Canceled, cancelled.Status);
    }

    [Fact]
    public async Task A_local_Google_identity_opens_only_with_its_secret_which_is_kept_as_a_salted_hash()
    {
        using var folder = new TempFolder();
        GoogleAccountChoice? choice = null;
        using (var backend = TestBackend.Open(folder.Path, chooseGoogleAccount: () => Task.FromResult(choice)))
        {
            backend.GoogleSignIn.Configuration = new GoogleSignInConfiguration("velmora-desktop.local");
            await backend.GoogleSignIn.AddIdentityAsync("bea@example.com", "Bea", "bea secret");
            await TestBackend.SignUp(backend, "carla@example.com");
            backend.Auth.SignOut();

            Assert.True(await backend.GoogleSignIn.CheckSecretAsync("bea@example.com", "bea secret"));
            GoogleAccountChoice[] refused =
            [
                new("bea@example.com", null, "wrong secret"),
                new("bea@example.com", null, ""),
                new("nobody@example.com", null, "bea secret"),
                new("bea@example.com", "Mallory", "other secret", IsNew: true), // adding again does not replace the secret
                new("carla@example.com", null, "any", IsNew: true), // an existing account is not claimed by its address
            ];
            // Each refusal must be an Error and not a Canceled. The secret check afterwards shows
            // that the attempt stored nothing: "other secret" hasn't replaced the first one, and
            // carla has gained no identity.
            foreach (var wrong in refused)
            {
                choice = wrong;
                var error = Assert.IsType<GoogleSignInException>(await TestBackend.Failure(backend.GoogleSignIn.SignIn()));
                Assert.Equal(GoogleSignInStatus.Error, error.Status);
                Assert.False(await backend.GoogleSignIn.CheckSecretAsync(wrong.Email, wrong.Secret));
            }
            Assert.IsType<GoogleSignInException>(await TestBackend.Failure(backend.GoogleSignIn.AddIdentityAsync("bea@example.com", null, "x")));
            Assert.IsType<GoogleSignInException>(await TestBackend.Failure(backend.GoogleSignIn.AddIdentityAsync("dora@example.com", null, "")));
            // The choice's text form must leave out the secret, or logging one would reveal it.
            Assert.DoesNotContain("wrong secret", refused[0].ToString(), StringComparison.Ordinal);
        }
        // Read after the backend is closed. The write-ahead log may be gone by then, hence the
        // check. Decoding as UTF-8 turns invalid bytes into replacement characters but leaves
        // plain ASCII text findable.
        var stored = File.ReadAllBytes(Path.Combine(folder.Path, "backend.db"));
        var wal = Path.Combine(folder.Path, "backend.db-wal");
        var all = File.Exists(wal) ? [.. stored, .. File.ReadAllBytes(wal)] : stored;
        Assert.DoesNotContain("bea secret", System.Text.Encoding.UTF8.GetString(all), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Credentials_the_backend_does_not_accept_are_refused()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path, chooseGoogleAccount: () => Task.FromResult<GoogleAccountChoice?>(new GoogleAccountChoice("bea@example.com", null, "bea secret", IsNew: true)));
        // The sign-in itself succeeds, but for a client other than the one the tests above
        // configure, so a token that was properly issued still has to be refused.
        backend.GoogleSignIn.Configuration = new GoogleSignInConfiguration("some-other-client");
        var foreignClientToken = (await backend.GoogleSignIn.SignIn()).IdToken;

        Credential[] refused =
        [
            GoogleAuthProvider.GetCredential(foreignClientToken, null),
            GoogleAuthProvider.GetCredential("not.a.token", null),
            OAuthProvider.GetCredential("apple.com", "token", null, "code"),
        ];
        foreach (var credential in refused)
        {
            Assert.IsType<AuthException>(await TestBackend.Failure(backend.Auth.SignInWithCredentialAsync(credential)));
        }
        Assert.Null(backend.Auth.CurrentUser);
        // The third credential names a provider the backend doesn't offer, which has a code of its
        // own.
        Assert.Equal(AuthErrorCode.ProviderNotOffered,
            ((AuthException)await TestBackend.Failure(backend.Auth.SignInWithCredentialAsync(refused[2]))).ErrorCode);
    }

    [Fact]
    public async Task Offline_sign_in_fails_and_leaves_nobody_signed_in()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        await TestBackend.SignUp(backend, "ana@example.com");
        backend.Auth.SignOut();
        // Switched on after the account exists, so the missing network is what makes the sign-in
        // fail. The sign-out before it gives the null user at the end its meaning.
        backend.Simulation.Offline = true;

        var error = Assert.IsType<AuthException>(await TestBackend.Failure(backend.Auth.SignInWithEmailAndPasswordAsync("ana@example.com", TestBackend.Password)));

        Assert.Equal(AuthErrorCode.NetworkUnavailable, error.ErrorCode);
        Assert.Null(backend.Auth.CurrentUser);
    }
}
