using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Velmora.Cloud.Auth;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.LoadingScene;

namespace Velmora.Firebase.Auth;

/// <summary>
/// The app's view of who is signed in. It listens to every change of the authentication state: takes
/// the user, makes a local record available at once (the local copy, a record kept from earlier in the
/// run, or a minimal in-memory one), routes the sign-in screen onwards and refreshes the record from the
/// account document in the background. One manager serves every entry into the sign-in scene: each
/// entry binds it to that scene's screen and forgets the user it held, so a sign-out followed by a
/// sign-in of the same account is taken again.
/// </summary>
public class FirebaseAuthManager : SingletonComponent<FirebaseAuthManager>
{
    /// <summary>Reads of the account document the background refresh makes before it gives up.</summary>
    public const int RemoteRefreshRetries = 5;

    /// <summary>The authentication service to use; set by the sign-in scene's builder.</summary>
    public IAuthService? authService;

    /// <summary>The authentication service once initialised; other screens read the current user through it.</summary>
    public IAuthService? auth;

    /// <summary>The basic record (id, name, e-mail) of the last user this manager took.</summary>
    public FirebaseUserData? user;

    public Button? googleSignInButton;
    public Button? mailSignInButton;
    public Button? appleSignInButton;

    /// <summary>The screen of the current sign-in scene, routed to after a sign-in.</summary>
    public AuthComponent? authComponent;

    /// <summary>The login form of the current sign-in scene, reset after a password-reset mail was sent.</summary>
    public MailLoginComponent? mailLoginComponent;

    /// <summary>The Google sign-in client: on the desktop the backend's local identity provider.</summary>
    public LocalGoogleIdentityProvider? googleSignIn;

    /// <summary>The Google sign-in configuration built by <see cref="ConfigureGoogleSignIn"/>.</summary>
    public GoogleSignInConfiguration? configuration;

    /// <summary>The Sign in with Apple client; absent where the platform has none (the desktop).</summary>
    public IAppleAuthClient? appleAuthManager;

    /// <summary>The notice that tells the user a deletion failed; set by the sign-in scene's builder.</summary>
    public AlertsComponent? accountNotice;

    /// <summary>The running app's start-up flags, which a sign-in sets; handed in by the sign-in scene's builder.</summary>
    public StartupState? startupState;

    /// <summary>The error of a manager that signs a user in without the start-up flags its builder hands it.</summary>
    public const string MissingStartupStateError = "FirebaseAuthManager has no start-up state: the sign-in scene's builder hands it in.";

    private StartupState Startup => startupState ?? throw new InvalidOperationException(MissingStartupStateError);

    /// <summary>The live manager.</summary>
    public static FirebaseAuthManager? instance => Instance;

    /// <summary>-1 not decided yet, 0 nobody signed in, 1 a user is signed in.</summary>
    public static int alreadyLogged
    {
        get => StartupState.Find()?.AlreadyLogged ?? -1;
        set => StartupState.Current.AlreadyLogged = value;
    }

    /// <summary>Set by every sign-up attempt and never reset; while true every taken user gets the new-account test.</summary>
    public static bool tryToCheckSignUp
    {
        get => StartupState.Find()?.TryToCheckSignUp ?? false;
        set => StartupState.Current.TryToCheckSignUp = value;
    }

    /// <summary>A name for the log: the record's name, else its e-mail, else "Sin nombre".</summary>
    public static string NameOf(FirebaseUserData? record) => record?.user_name ?? record?.user_email ?? "Sin nombre";

    /// <summary>Binds the manager to a new entry into the sign-in scene: forgets the held user and waits for the backend again.</summary>
    public void BindToScene(AuthComponent screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        authComponent = screen;
        user = null;
        StartRoutine(WaitForFirebaseInitialization());
    }

    /// <summary>The sign-in scene's retry: waits for the backend again.</summary>
    public void RetryLogin() => StartRoutine(WaitForFirebaseInitialization());

    /// <summary>Waits until the document database is initialised; then, when connected, takes the authentication state.</summary>
    public IEnumerator WaitForFirebaseInitialization()
    {
        yield return new WaitUntil(static () => FirebaseInitializer.IsInitialized);
        if (CheckForInternetModule.instance is not { } check || check.isConnectedToInternet)
        {
            InitializeFirebase();
            ConfigureGoogleSignIn();
            ConfigureUIButtons();
        }
    }

    /// <summary>Registers the state listener once and runs it, so a user still signed in from an earlier launch is taken at once.</summary>
    public void InitializeFirebase()
    {
        auth = authService;
        if (auth is null)
        {
            Log.Error("FirebaseAuth instance could not be initialized.");
            return;
        }
        auth.StateChanged -= AuthStateChanged;
        auth.StateChanged += AuthStateChanged;
        AuthStateChanged(this, EventArgs.Empty);
    }

    /// <summary>The state listener; every continuation runs on the main thread.</summary>
    public async void AuthStateChanged(object? sender, EventArgs e)
    {
        if (auth is null)
        {
            Log.Error("FirebaseAuth instance is not initialized in AuthStateChanged.");
            return;
        }
        try
        {
            await TakeUser(auth);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("Exception in AuthStateChanged: " + ex.Message);
            Log.Error(ex.ToString());
        }
    }

    /// <summary>Refreshes the user's record from the account document; never fails (failures are logged).</summary>
    public async Task RefreshUserDataFromRemoteAsync(AuthUser? authUser)
    {
        if (authUser is null)
        {
            return;
        }
        try
        {
            StartupTimer.Lap("[FirebaseAuthManager] Refrescando datos de usuario desde Firestore...");
            var record = await FirebaseUserData.loadUserData(authUser, RemoteRefreshRetries);
            if (record is not null)
            {
                StartupTimer.Lap("[FirebaseAuthManager] Guardando datos de usuario locales tras refresco remoto");
                await FirebaseUserJsonStore.SaveAsync(record);
                StartupTimer.Lap("[FirebaseAuthManager] Refresco remoto completado");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Remote user data refresh failed.");
            StartupTimer.Lap("[FirebaseAuthManager] Refresco remoto falló");
        }
    }

    /// <summary>How long the notice of a failed deletion stays before the log-out goes on, in seconds.</summary>
    public const float DeletionNoticeSeconds = AlertsComponent.VisibleSeconds;

    /// <summary>The text of the notice that the account was not deleted.</summary>
    public const int AccountNotDeletedTextId = AuthTextIds.AccountNotDeleted;

    /// <summary>Builds the Google configuration (the backend's web client id, the e-mail and an identity token) and installs it.</summary>
    public void ConfigureGoogleSignIn()
    {
        configuration = new GoogleSignInConfiguration(googleSignIn?.RegisteredClientId ?? "", RequestEmail: true, RequestIdToken: true);
        if (googleSignIn is not null)
        {
            googleSignIn.Configuration = configuration;
        }
    }

    /// <summary>Binds the sign-in buttons that are present.</summary>
    public void ConfigureUIButtons()
    {
        appleSignInButton?.OnClick.AddListener(() => _ = SignInWithApple());
        googleSignInButton?.OnClick.AddListener(GoogleMethodSignIn);
        mailSignInButton?.OnClick.AddListener(() => authComponent?.OpenMailLogin());
    }

    /// <summary>The Google button: the client is signed out first, so the account choice is always offered.</summary>
    public void GoogleMethodSignIn() => _ = GoogleMethodSignInAsync();

    public Task GoogleMethodSignInAsync()
    {
        Startup.TryToCheckSignUp = true;
        googleSignIn?.SignOut();
        ConfigureGoogleSignIn();
        return SignInWithGoogleAndroid();
    }

    public Task SignInWithGoogleAndroid() => SignInWithGoogle("Google Sign-In failed on Android: ");

    public Task SignInWithGoogleIOS() => SignInWithGoogle("Google Sign-In failed on iOS: ");

    private async Task SignInWithGoogle(string failureLine)
    {
        if (googleSignIn is null)
        {
            return;
        }
        GoogleSignInUser google;
        try
        {
            if (configuration is not null)
            {
                googleSignIn.Configuration = configuration;
            }
            google = await googleSignIn.SignIn();
        }
        catch (GoogleSignInException e) when (e.Status == GoogleSignInStatus.Canceled)
        {
            return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(failureLine + e.Message);
            return;
        }
        if (string.IsNullOrEmpty(google.IdToken))
        {
            Log.Error("El IdToken de Google User está vacío.");
            return;
        }
        if (auth is null)
        {
            return;
        }
        try
        {
            var signedIn = await auth.SignInWithCredentialAsync(GoogleAuthProvider.GetCredential(google.IdToken, null));
            user = BasicRecord(signedIn);
            FirebaseEventsModule.instance?.RecordAuthSuccess(AuthComponent.GOOGLE_AUTH);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Firebase authentication with Google failed: " + e.Message);
        }
    }

    /// <summary>
    /// The Apple button. The client gets the SHA-256 of a fresh random nonce and a fresh random state;
    /// an answer whose state differs is dropped, and the raw nonce goes into the credential, so an answer
    /// replayed from another attempt signs nobody in. Failures show nothing.
    /// </summary>
    public async Task SignInWithApple()
    {
        Startup.TryToCheckSignUp = true;
        Log.Info("Iniciando sesión con Apple...");
        if (appleAuthManager is null || auth is null)
        {
            return;
        }
        var rawNonce = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var state = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        AppleCredential apple;
        try
        {
            apple = await appleAuthManager.LoginWithAppleId(new AppleLoginArgs(Sha256Hex.Of(rawNonce), state));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e.Message);
            return;
        }
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(apple.State ?? ""), Encoding.UTF8.GetBytes(state)))
        {
            Log.Error("Sign in with Apple answered for another request.");
            return;
        }
        try
        {
            var credential = OAuthProvider.GetCredential(OAuthProvider.AppleProviderId,
                Encoding.UTF8.GetString(apple.IdentityToken), rawNonce, Encoding.UTF8.GetString(apple.AuthorizationCode));
            var signedIn = await auth.SignInWithCredentialAsync(credential);
            user = BasicRecord(signedIn);
            FirebaseEventsModule.instance?.RecordAuthSuccess(AuthComponent.APPLE_AUTH);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A refused Apple credential shows nothing, as the other provider failures do.
        }
    }

    /// <summary>Signs in with the e-mail and password as typed; a failure shows the scene's error modal.</summary>
    public async Task SignInWithEmailAndPassword(string email, string password)
    {
        if (auth is null)
        {
            return;
        }
        AuthResult result;
        try
        {
            result = await auth.SignInWithEmailAndPasswordAsync(email, password);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("SignInWithEmailAndPassword failed: " + e.Message);
            authComponent?.LoginError();
            return;
        }
        if (result.User is not { } signedIn)
        {
            return;
        }
        user = BasicRecord(signedIn);
        FirebaseEventsModule.instance?.RecordAuthSuccess(AuthComponent.EMAIL_AUTH);
    }

    /// <summary>Creates an e-mail account with the name; false (and the e-mail-in-use modal for code 8) when the service refuses.</summary>
    public async Task<bool> SignUpAsync(string email, string password, string name)
    {
        Startup.TryToCheckSignUp = true;
        if (auth is null)
        {
            return false;
        }
        try
        {
            var result = await auth.CreateUserWithEmailAndPasswordAsync(email, password);
            if (result.User is not { } created)
            {
                return false;
            }
            await created.UpdateUserProfileAsync(new UserProfile(name));
            user = BasicRecord(created);
            FirebaseEventsModule.instance?.RecordAuthSuccess(AuthComponent.EMAIL_AUTH);
            return true;
        }
        catch (AuthException e)
        {
            Log.Error("SignUp failed: " + e.Message);
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Firebase error code: {0}", e.ErrorCode));
            FirebaseEventsModule.instance?.RecordAuthError(e.ErrorCode.ToString(CultureInfo.InvariantCulture));
            if (e.ErrorCode == AuthErrorCode.EmailAlreadyInUse)
            {
                authComponent?.mailSignUpComponent?.validateSignUpForm?.ShowEmailInUseErrorModal();
            }
            return false;
        }
    }

    /// <summary>Asks for a password-reset mail to the address as typed; the login form is reset, or told of the failure.</summary>
    public async Task SendForgotPassword(string email)
    {
        if (auth is null)
        {
            return;
        }
        try
        {
            await auth.SendPasswordResetEmailAsync(email);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("SendForgotPassword failed: " + e.Message);
            mailLoginComponent?.OnErrorForgotPassword();
            return;
        }
        mailLoginComponent?.Init();
    }

    /// <summary>Signs out of the service and the Google client and clears the current record; the token cache and the local copy stay.</summary>
    public void SignOut()
    {
        try
        {
            (auth ?? authService)?.SignOut();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Firebase SignOut failed: " + e.Message);
        }
        FirebaseUserData.currentUserData = null;
        try
        {
            googleSignIn?.SignOut();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Google Sign-Out failed: " + e.Message);
        }
    }

    /// <summary>
    /// Deletes the signed-in account, then runs <paramref name="onComplete"/> whatever the outcome. A failed
    /// deletion first shows a notice that the account was not deleted and leaves it up long enough to read.
    /// </summary>
    public async Task DeleteCurrentUser(Action? onComplete)
    {
        if ((auth ?? authService)?.CurrentUser is not { } current)
        {
            onComplete?.Invoke();
            return;
        }
        try
        {
            await current.DeleteAsync();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Error eliminando cuenta: {0}", e.Message));
            if (accountNotice is { IsAlive: true } notice)
            {
                notice.Appear(AuthTextIds.Text(AccountNotDeletedTextId));
                await EngineLoop.Current.Delay(DeletionNoticeSeconds);
            }
        }
        onComplete?.Invoke();
    }

    private static FirebaseUserData BasicRecord(AuthUser signedIn) => new()
    {
        UID = signedIn.UserId,
        UserId = signedIn.UserId,
        user_name = signedIn.DisplayName,
        DisplayName = signedIn.DisplayName,
        user_email = signedIn.Email,
        Email = signedIn.Email,
    };

    protected override void OnDestroy()
    {
        if (auth is not null)
        {
            auth.StateChanged -= AuthStateChanged;
        }
        base.OnDestroy();
    }

    private async Task TakeUser(IAuthService service)
    {
        if (service.CurrentUser is not { } current)
        {
            Log.Info("No user is currently signed in.");
            Startup.AlreadyLogged = 0;
            return;
        }
        if (Startup.TryToCheckSignUp)
        {
            FirebaseUserData.CheckForNewAccount(service);
        }
        if (user is { UID: { Length: > 0 } held } && held == current.UserId)
        {
            return;
        }
        Startup.AlreadyLogged = 1;
        // Replaced before the first wait, so a second event for the same user ends at the check above.
        user = new FirebaseUserData
        {
            UID = current.UserId,
            UserId = current.UserId,
            user_name = current.DisplayName,
            DisplayName = current.DisplayName,
            user_email = current.Email,
            Email = current.Email,
        };
        StartupTimer.Lap("[AuthStateChanged] Usuario autenticado: " + NameOf(user));

        FirebaseUserData? local = null;
        try
        {
            StartupTimer.Lap("[AuthStateChanged] InitializeUserData begin");
            local = await FirebaseUserJsonStore.LoadAsync(current.UserId);
            if (local is not null)
            {
                local.unlocked_collections_ids ??= [];
                local.seen_surveys ??= [];
                FirebaseUserData.currentUserData = local;
                StartupTimer.Lap("[AuthStateChanged] InitializeUserData loaded from local JSON");
            }
            else
            {
                StartupTimer.Lap("[AuthStateChanged] No local cache JSON");
            }
            StartupTimer.Lap("[AuthStateChanged] InitializeUserData end");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Failed to initialize local user data cache: " + e.Message);
            StartupTimer.Lap("[AuthStateChanged] InitializeUserData failed");
            local = null;
        }

        if (local is null && FirebaseUserData.currentUserData is null)
        {
            FirebaseUserData.currentUserData = new FirebaseUserData
            {
                UID = current.UserId,
                UserId = current.UserId,
                unlocked_collections_ids = [],
                seen_surveys = [],
                user_role = FirebaseUserData.DEFAULT_USER_ROLE,
            };
            StartupTimer.Lap("[AuthStateChanged] Created fallback local user data (in-memory only)");
        }
        StartupTimer.Lap("[AuthStateChanged] Datos locales listos: " + NameOf(FirebaseUserData.currentUserData));

        if (authComponent is { IsAlive: true } screen)
        {
            screen.LoginSuccessfull();
        }
        StartupTimer.Lap("[AuthStateChanged] Iniciando refresco remoto");
        _ = RefreshUserDataFromRemoteAsync(current);
    }
}
