using System.Globalization;
using Velmora.Cloud;
using Velmora.Cloud.Auth;
using Velmora.Cloud.Documents;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Firebase;

/// <summary>The signed-in user's record: identity, name, e-mail and the surveys already seen.</summary>
public class FirebaseUserData
{
    /// <summary>The signed-in user's record, or none until it has been loaded.</summary>
    public static FirebaseUserData? currentUserData
    {
        get => AppState.Find()?.CurrentUserData ?? null;
        set => AppState.Current.CurrentUserData = value;
    }

    /// <summary>The role of an ordinary user, given to a record made before the account document arrives.</summary>
    public const string DEFAULT_USER_ROLE = AccountDocuments.DefaultRole;

    /// <summary>Two account times closer than this (milliseconds) mean the account was just created.</summary>
    public const long NewAccountWindowMs = 10_000;

    /// <summary>Whether the last new-account test found a new account.</summary>
    public static bool isSignUp
    {
        get => StartupState.Find()?.IsSignUp ?? false;
        set => StartupState.Current.IsSignUp = value;
    }

    public string UserId = "";
    public string? UID;
    public string? DisplayName;
    public string? Email;
    public string? user_name;
    public string? user_email;
    public string? user_role;
    public List<int>? unlocked_collections_ids;
    public List<SurveyResponse>? seen_surveys;

    public const string NoUserLog = "No hay usuario autenticado";
    public const string TokenErrorLog = "Error obteniendo token Firebase: {0}";

    /// <summary>
    /// The signed-in user's identity token, newly signed by the running app's backend. Fails, after logging why, when nobody
    /// is signed in or the token cannot be had. The token itself is never logged.
    /// </summary>
    public static async Task<string> GetFreshTokenAsync()
    {
        var user = EngineLoop.Ambient?.Services.Find<EmbeddedBackend>()?.Auth.CurrentUser;
        if (user is null)
        {
            Log.Error(NoUserLog);
            throw new InvalidOperationException(NoUserLog);
        }
        try
        {
            return await user.TokenAsync(forceRefresh: true);
        }
        catch (Exception e)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, TokenErrorLog, e.Message));
            throw;
        }
    }

    /// <summary>Whether the signed-in user's record lists the survey as seen.</summary>
    public static bool HasSeenSurvey(string surveyKey) =>
        currentUserData?.seen_surveys?.Exists(s => s.surveyKey == surveyKey) ?? false;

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

    /// <summary>
    /// Reads the user's account document, up to <paramref name="retries"/> times a second apart until it
    /// exists; on success makes it <see cref="currentUserData"/>, writes the local copy and returns it.
    /// None when it never arrives or cannot be read (logged).
    /// </summary>
    public static async Task<FirebaseUserData?> loadUserData(AuthUser user, int retries)
    {
        ArgumentNullException.ThrowIfNull(user);
        if (FirebaseInitializer.Firestore is not { } firestore)
        {
            return null;
        }
        for (var attempt = 1; attempt <= retries; attempt++)
        {
            try
            {
                var snapshot = await firestore.Collection(AccountDocuments.Collection).Document(user.UserId).GetSnapshotAsync();
                if (snapshot.Exists && snapshot.ConvertTo<FirebaseUserData>() is { } record)
                {
                    record.UserId = user.UserId;
                    record.unlocked_collections_ids ??= [];
                    record.seen_surveys ??= [];
                    currentUserData = record;
                    await FirebaseUserJsonStore.SaveAsync(record);
                    return record;
                }
            }
            catch (Exception e) when (e is DocumentDatabaseException or InvalidOperationException or IOException or FormatException or InvalidCastException)
            {
                Log.Warning("Failed to load user data: " + e.Message);
                return null;
            }
            if (attempt < retries)
            {
                await Task.Delay(TimeSpan.FromSeconds(1));
            }
        }
        return null;
    }

    /// <summary>True when a user record exists and lists at least one seen survey.</summary>
    public static bool HasSeenAnySurvey() => currentUserData?.seen_surveys is { Count: > 0 };

    /// <summary>
    /// Records a seen survey: appends it to the user's list at once (so no other survey is offered
    /// meanwhile), then merges the "seen_surveys" field into the account document. A failed store only
    /// fails the returned task; the entry in memory stays. Without a user record nothing happens.
    /// </summary>
    public static async Task SeenSurvey(string surveyKey, string selectedOption, string comment)
    {
        var user = currentUserData;
        if (user is null)
        {
            return;
        }
        user.seen_surveys ??= [];
        user.seen_surveys.Add(new SurveyResponse { surveyKey = surveyKey ?? "", selectedOption = selectedOption ?? "", comment = comment ?? "" });
        var firestore = FirebaseInitializer.Firestore ?? throw new InvalidOperationException("The document database is not initialised.");
        var list = user.seen_surveys.Select(s => (object?)new Dictionary<string, object?>
        {
            ["surveyKey"] = s.surveyKey,
            ["selectedOption"] = s.selectedOption,
            ["comment"] = s.comment,
        }).ToList();
        await firestore.Collection(AccountDocuments.Collection).Document(user.UserId)
            .SetAsync(new Dictionary<string, object?> { [AccountDocuments.SeenSurveysField] = list }, SetOptions.MergeAll);
    }
}
