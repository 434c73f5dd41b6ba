/*
 * Runs the Apple sign-in twice in a launched world and checks what goes out and what comes back. A
 * fake Apple client keeps each request and answers first with the state it was sent, then with the
 * state of the earlier request. The manager's auth service is wrapped so that credentials are
 * noted on their way to the real one. One recorded credential after two requests therefore shows
 * that the replayed answer was dropped before the auth service.
 */
using System.Text;
using Velmora.Cloud.Auth;
using Velmora.Engine.Device;
using Velmora.Firebase.Auth;
using Velmora.Scenes;
using Velmora.Tests.Startup;

namespace Velmora.Tests.SignIn;

public sealed class AppleSignInTests
{
    /// <summary>An Apple client that answers with the state it is told to, and an account service that records the credential it gets.</summary>
    private sealed class AppleStandIn(Func<AppleLoginArgs, string?> answerState) : IAppleAuthClient
    {
        public List<AppleLoginArgs> Requests { get; } = [];

        public Task<AppleCredential> LoginWithAppleId(AppleLoginArgs args)
        {
            Requests.Add(args);
            return Task.FromResult(new AppleCredential(Encoding.UTF8.GetBytes("apple-id-token"), Encoding.UTF8.GetBytes("apple-code"), answerState(args)));
        }
    }

    private sealed class RecordingAuth(IAuthService inner) : IAuthService
    {
        public List<Credential> Credentials { get; } = [];

        public AuthUser? CurrentUser => inner.CurrentUser;

        public event EventHandler? StateChanged
        {
            add => inner.StateChanged += value;
            remove => inner.StateChanged -= value;
        }

        public Task<AuthResult> SignInWithEmailAndPasswordAsync(string email, string password) => inner.SignInWithEmailAndPasswordAsync(email, password);

        public Task<AuthResult> CreateUserWithEmailAndPasswordAsync(string email, string password) => inner.CreateUserWithEmailAndPasswordAsync(email, password);

        /// <summary>
        /// The credential is noted before the inner call, so it counts even when the inner service
        /// refuses it.
        /// </summary>
        public Task<AuthUser> SignInWithCredentialAsync(Credential credential)
        {
            Credentials.Add(credential);
            return inner.SignInWithCredentialAsync(credential);
        }

        public Task SendPasswordResetEmailAsync(string email) => inner.SendPasswordResetEmailAsync(email);

        public void SignOut() => inner.SignOut();
    }

    [Fact]
    public void Apple_gets_the_hash_of_a_fresh_nonce_and_a_state_and_only_an_answer_with_that_state_is_sent_with_the_raw_nonce()
    {
        using var world = new StartupWorld();
        world.Launch();
        // The manager's auth service must exist by now, because it is wrapped and put back just
        // below.
        world.StepUntilDone(() => world.Scene == AppScenes.AuthSceneName && FirebaseAuthManager.instance?.auth is not null);
        var manager = FirebaseAuthManager.instance!;
        var recording = new RecordingAuth(manager.auth!);
        manager.auth = recording;
        var replayed = "";
        // The lambda reads the variable at each request: while it is empty the client echoes the
        // request's own state, and once it is filled the client sends that older state instead.
        var apple = new AppleStandIn(args => replayed.Length > 0 ? replayed : args.State);
        manager.appleAuthManager = apple;

        Step(world, manager.SignInWithApple());
        replayed = apple.Requests[0].State;
        Step(world, manager.SignInWithApple());

        Assert.Equal(2, apple.Requests.Count);
        Assert.NotEqual(apple.Requests[0].State, apple.Requests[1].State);
        Assert.NotEqual(apple.Requests[0].HashedNonce, apple.Requests[1].HashedNonce);
        // Two requests but one credential: the second answer carried the first request's state and
        // went no further.
        var credential = Assert.Single(recording.Credentials);
        Assert.Equal(OAuthProvider.AppleProviderId, credential.Provider);
        // Apple saw only the hash, while the credential carries the raw nonce; hashing the latter
        // must give what the first request sent.
        Assert.Equal(apple.Requests[0].HashedNonce, Sha256Hex.Of(credential.RawNonce!));
        Assert.Equal(("apple-id-token", "apple-code"), (credential.IdToken, credential.AccessToken));
        Assert.Null(world.Backend.Auth.CurrentUser);
        Assert.True(FirebaseAuthManager.tryToCheckSignUp);
    }

    /// <summary>
    /// Steps the world until the task ends and demands success, so a refused answer must end the
    /// sign-in quietly and not with an exception.
    /// </summary>
    private static void Step(StartupWorld world, Task task)
    {
        world.StepUntilDone(() => task.IsCompleted);
        Assert.True(task.IsCompletedSuccessfully);
    }
}
