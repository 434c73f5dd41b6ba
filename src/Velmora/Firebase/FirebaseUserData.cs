using Velmora.Cloud;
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

    public string UserId = "";
    public string? user_name;
    public string? user_email;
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
