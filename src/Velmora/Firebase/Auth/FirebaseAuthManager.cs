using System.Collections;
using Velmora.Cloud.Auth;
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
            alreadyLogged = 0;
            return;
        }
        if (tryToCheckSignUp)
        {
            FirebaseUserData.CheckForNewAccount(service);
        }
        if (user is { UID: { Length: > 0 } held } && held == current.UserId)
        {
            return;
        }
        alreadyLogged = 1;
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
