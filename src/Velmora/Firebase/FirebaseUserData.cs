using System.Globalization;
using Velmora.Cloud;
using Velmora.Cloud.Auth;
using Velmora.Cloud.Documents;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.LoadingScene;

namespace Velmora.Firebase;

/// <summary>
/// The record that mirrors a user's account document ("UsersData"/{user id}), plus three fields taken
/// from the authentication user; the process-wide record of the signed-in user; the few operations on
/// it (the read with retries, the one writable field, answered surveys); and the identity-token cache.
/// A missing text or list is unset (null), so the local copy leaves it out.
/// </summary>
public class FirebaseUserData
{
    /// <summary>The role of an ordinary user.</summary>
    public const string DEFAULT_USER_ROLE = AccountDocuments.DefaultRole;

    /// <summary>The role that unlocks the authoring tools in the interface; the backend checks its own copy of it.</summary>
    public const string ADMIN_USER_ROLE = AccountDocuments.AdminRole;

    /// <summary>How long one wait between two reads of a missing account document lasts, in seconds.</summary>
    public const float MissingDocumentWaitSeconds = 1f;

    public const string NoUserLog = "No hay usuario autenticado";
    public const string TokenErrorLog = "Error obteniendo token Firebase: {0}";

    /// <summary>Two account times closer than this (milliseconds) mean the account was just created.</summary>
    public const long NewAccountWindowMs = 10_000;

    /// <summary>The fields of the account document the app may write.</summary>
    public static readonly IReadOnlySet<string> AllowedRemoteUpdateFields = AccountDocuments.ClientWritableFields;

    public string? UID;
    public List<int>? unlocked_collections_ids;
    public string? user_role;
    public string? user_name;
    public string? user_email;
    public List<SurveyResponse>? seen_surveys;
    public string? Email;
    public string? UserId;
    public string? DisplayName;

    /// <summary>The signed-in user's record, or none until it has been loaded.</summary>
    public static FirebaseUserData? currentUserData
    {
        get => LoopValue<FirebaseUserData, FirebaseUserData?>.Read(null);
        set => LoopValue<FirebaseUserData, FirebaseUserData?>.Write(value, "The signed-in user's data");
    }

    /// <summary>Whether the last new-account test found a new account.</summary>
    public static bool isSignUp
    {
        get => StartupState.Find()?.IsSignUp ?? false;
        set => StartupState.Current.IsSignUp = value;
    }

    /// <summary>Loaded records by <see cref="UID"/>; the first record of an id stays. Nothing reads it.</summary>
    public static IReadOnlyDictionary<string, FirebaseUserData> users => FirebaseUserState.Current.Users;

    /// <summary>The document database, the same handle as <see cref="FirebaseInitializer.Firestore"/>.</summary>
    public static IDocumentDatabase? db => FirebaseInitializer.Firestore;

    /// <summary>
    /// Reads the user's account document, up to <paramref name="retries"/> times; every missing read
    /// (the last one too) is followed by a one-second wait on the engine's clock. On success the record
    /// becomes <see cref="currentUserData"/> and is written to the local copy. None when the document never
    /// turned up or could not be read; nothing is thrown.
    /// </summary>
    public static async Task<FirebaseUserData?> loadUserData(AuthUser existingUser, int retries)
    {
        ArgumentNullException.ThrowIfNull(existingUser);
        Lap("[FirebaseUserData] Cargando datos de usuario desde Firestore...");
        try
        {
            var firestore = db ?? throw new InvalidOperationException("The document database is not initialised.");
            var reference = firestore.Collection(AccountDocuments.Collection).Document(existingUser.UserId);
            DocumentSnapshot? found = null;
            for (var i = 0; i < retries; i++)
            {
                var snapshot = await reference.GetSnapshotAsync();
                if (snapshot.Exists)
                {
                    found = snapshot;
                    break;
                }
                await Wait(MissingDocumentWaitSeconds);
            }
            if (found is null)
            {
                Log.Error("User data does not exist in Firestore after retries.");
                return null;
            }
            var record = found.ConvertTo<FirebaseUserData>() ?? throw new InvalidDataException("The account document has no fields.");
            record.Email = existingUser.Email;
            record.UserId = existingUser.UserId;
            record.DisplayName = existingUser.DisplayName;
            if (string.IsNullOrEmpty(record.UID))
            {
                record.UID = existingUser.UserId;
            }
            EnsureUserDataDefaults(record);
            AddUser(record);
            currentUserData = record;
            await FirebaseUserJsonStore.SaveAsync(record);
            return record;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Failed to load user data from Firestore: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Writes one allowed field of the record into its account document (a merge: only that field changes)
    /// and then rewrites the local copy. Blocked or malformed updates write nothing and are logged; a
    /// failed document write fails the task.
    /// </summary>
    public static async Task<FirebaseUserData?> UpdateUserData(FirebaseUserData? firebaseUserData, string? fieldName)
    {
        if (firebaseUserData is null)
        {
            Log.Error("UpdateUserData called with null firebaseUserData.");
            return null;
        }
        if (string.IsNullOrEmpty(fieldName))
        {
            Log.Error("UpdateUserData requires a field name.");
            return firebaseUserData;
        }
        if (!AllowedRemoteUpdateFields.Contains(fieldName))
        {
            Log.Error("Attempt to update unsupported field '" + fieldName + "' was blocked.");
            return firebaseUserData;
        }
        var documentId = !string.IsNullOrEmpty(firebaseUserData.UserId) ? firebaseUserData.UserId : firebaseUserData.UID;
        if (string.IsNullOrEmpty(documentId))
        {
            Log.Error("UpdateUserData could not determine document id (UserId/UID missing).");
            return firebaseUserData;
        }
        firebaseUserData.seen_surveys ??= [];
        var value = firebaseUserData.seen_surveys.Select(static s => (object?)new Dictionary<string, object?>
        {
            ["surveyKey"] = s?.surveyKey,
            ["selectedOption"] = s?.selectedOption,
            ["comment"] = s?.comment,
        }).ToList();
        var firestore = db ?? throw new InvalidOperationException("The document database is not initialised.");
        await firestore.Collection(AccountDocuments.Collection).Document(documentId)
            .SetAsync(new Dictionary<string, object?> { [fieldName] = value }, SetOptions.MergeAll);
        await FirebaseUserJsonStore.SaveAsync(firebaseUserData);
        return firebaseUserData;
    }

    /// <summary>
    /// Records an answered or skipped survey: appends it to the current record at once (the same key may
    /// appear several times), then writes "seen_surveys". A failed write fails the returned task; the entry
    /// in memory stays. Without a current record nothing happens.
    /// </summary>
    public static async Task SeenSurvey(string surveyKey, string selectedOption, string comment)
    {
        var user = currentUserData;
        if (user is null)
        {
            return;
        }
        user.seen_surveys ??= [];
        user.seen_surveys.Add(new SurveyResponse { surveyKey = surveyKey, selectedOption = selectedOption, comment = comment });
        await UpdateUserData(user, AccountDocuments.SeenSurveysField);
    }

    /// <summary>Sets <see cref="isSignUp"/>: an account whose creation and last sign-in lie under 10 s apart is new.</summary>
    public static void CheckForNewAccount(IAuthService auth)
    {
        ArgumentNullException.ThrowIfNull(auth);
        if (auth.CurrentUser is not { } user)
        {
            return;
        }
        var created = user.Metadata.CreationTimestamp;
        var lastSignIn = user.Metadata.LastSignInTimestamp;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "📅 Usuario creado el: {0} UTC", DateTimeOffset.FromUnixTimeMilliseconds(created).UtcDateTime));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "🔑 Último inicio de sesión: {0} UTC", DateTimeOffset.FromUnixTimeMilliseconds(lastSignIn).UtcDateTime));
        isSignUp = Math.Abs(created - lastSignIn) < NewAccountWindowMs;
        Log.Info(isSignUp ? "Es nueva cuenta" : "No es nueva cuenta");
    }

    /// <summary>Whether the current record lists the survey key (ordinal, case-sensitive).</summary>
    public static bool HasSeenSurvey(string surveyKey) =>
        currentUserData?.seen_surveys?.Exists(s => s is not null && string.Equals(s.surveyKey, surveyKey, StringComparison.Ordinal)) ?? false;

    /// <summary>True when a user record exists and lists at least one seen survey.</summary>
    public static bool HasSeenAnySurvey() => currentUserData?.seen_surveys is { Count: > 0 };

    /// <summary>Gives the record empty lists where its lists are unset.</summary>
    public static void EnsureUserDataDefaults(FirebaseUserData? record)
    {
        if (record is null)
        {
            return;
        }
        record.unlocked_collections_ids ??= [];
        record.seen_surveys ??= [];
    }

    /// <summary>Keeps the record under its <see cref="UID"/> unless that id already has one.</summary>
    public static void AddUser(FirebaseUserData? user)
    {
        if (user?.UID is not { } uid)
        {
            return;
        }
        FirebaseUserState.Current.Users.TryAdd(uid, user);
    }

    /// <summary>Creates the account document of an authentication user when it is missing and returns the record;
    /// an existing document is left as it is (and not read into the record).</summary>
    public static async Task<FirebaseUserData> newUser(AuthUser user)
    {
        ArgumentNullException.ThrowIfNull(user);
        Log.Info("New user registered: " + user.UserId);
        var record = new FirebaseUserData
        {
            UID = user.UserId,
            unlocked_collections_ids = [],
            seen_surveys = [],
            user_role = DEFAULT_USER_ROLE,
            user_name = user.DisplayName ?? "Unknown",
            user_email = user.Email,
            Email = user.Email,
            UserId = user.UserId,
            DisplayName = user.DisplayName,
        };
        try
        {
            var firestore = db ?? throw new InvalidOperationException("The document database is not initialised.");
            var reference = firestore.Collection(AccountDocuments.Collection).Document(user.UserId);
            if ((await reference.GetSnapshotAsync()).Exists)
            {
                return record;
            }
            await reference.SetAsync(new Dictionary<string, object?>
            {
                [AccountDocuments.UidField] = record.UID,
                [AccountDocuments.UnlockedCollectionsField] = new List<object?>(),
                [AccountDocuments.RoleField] = record.user_role,
                [AccountDocuments.NameField] = record.user_name,
                [AccountDocuments.EmailField] = record.user_email,
                [AccountDocuments.SeenSurveysField] = new List<object?>(),
            });
            AddUser(record);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Failed to save user data in Firestore: " + e.Message);
        }
        return record;
    }

    /// <summary>Makes the user's local copy the current record; returns it, or none (and clears the current record).</summary>
    public static async Task<FirebaseUserData?> InitializeUserData(string? userId)
    {
        Lap("[FirebaseUserData] InitializeUserData start");
        FirebaseUserData? copy = null;
        try
        {
            copy = await FirebaseUserJsonStore.LoadAsync(userId);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[FirebaseUserData] Local cache load failed (store): " + e.Message);
        }
        currentUserData = copy;
        Lap(copy is null
            ? "[FirebaseUserData] No local cache found; waiting for Firestore"
            : "[FirebaseUserData] InitializeUserData loaded existing cache (store)");
        return copy;
    }

    /// <summary>
    /// The signed-in user's identity token for protected cloud calls. A token is reused for the same user
    /// unless it is strictly older than <see cref="FirebaseUserState.TokenValidity"/> (UTC now from the
    /// engine's clock); otherwise a new one is fetched with a forced refresh. Fails when nobody is signed in
    /// or the token cannot be had; a failure keeps the earlier cache. The token is never logged or written.
    /// </summary>
    public static async Task<string> GetFreshTokenAsync()
    {
        var state = FirebaseUserState.Current;
        var user = DefaultAuth?.CurrentUser;
        if (user is null)
        {
            Log.Error(NoUserLog);
            throw new InvalidOperationException(NoUserLog);
        }
        var needed = state.CachedUserId != user.UserId
            || Time.UtcNow - state.TokenFetchTime > state.TokenValidity
            || string.IsNullOrEmpty(state.CachedToken);
        if (!needed)
        {
            return state.CachedToken!;
        }
        try
        {
            var token = await user.TokenAsync(forceRefresh: true);
            state.CachedToken = token;
            state.CachedUserId = user.UserId;
            state.TokenFetchTime = Time.UtcNow;
            return token;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, TokenErrorLog, e.Message));
            throw;
        }
    }

    /// <summary>The plain transfer form of the record (lists copied; unset stays unset).</summary>
    public FirebaseUserDataDto ToDto() => new()
    {
        UID = UID,
        unlocked_collections_ids = unlocked_collections_ids is null ? null : [.. unlocked_collections_ids],
        user_role = user_role,
        user_name = user_name,
        user_email = user_email,
        seen_surveys = seen_surveys?.Select(static s => s is null ? null : new SurveyResponseDto
        {
            surveyKey = s.surveyKey,
            selectedOption = s.selectedOption,
            comment = s.comment,
        }).ToList(),
        Email = Email,
        UserId = UserId,
        DisplayName = DisplayName,
    };

    /// <summary>A record from its transfer form (none for none).</summary>
    public static FirebaseUserData? FromDto(FirebaseUserDataDto? dto) => dto is null ? null : new FirebaseUserData
    {
        UID = dto.UID,
        unlocked_collections_ids = dto.unlocked_collections_ids is null ? null : [.. dto.unlocked_collections_ids],
        user_role = dto.user_role,
        user_name = dto.user_name,
        user_email = dto.user_email,
        seen_surveys = dto.seen_surveys?.Select(static s => s is null ? null : new SurveyResponse
        {
            surveyKey = s.surveyKey,
            selectedOption = s.selectedOption,
            comment = s.comment,
        }).ToList()!,
        Email = dto.Email,
        UserId = dto.UserId,
        DisplayName = dto.DisplayName,
    };

    /// <summary>The id of the user signed in to the running app; none when nobody is.</summary>
    public static string? SignedInUserId => DefaultAuth?.CurrentUser?.UserId;

    // The authentication service of the running app.
    private static IAuthService? DefaultAuth => EngineLoop.Ambient?.Services.Find<EmbeddedBackend>()?.Auth;

    // Waits on the engine's clock where a loop runs, so tests step time instead of sleeping.
    private static Task Wait(float seconds) =>
        EngineLoop.Ambient is { } loop ? loop.Delay(seconds) : Task.Delay(TimeSpan.FromSeconds(seconds));

    private static void Lap(string line) => StartupTimer.Lap(line);
}
