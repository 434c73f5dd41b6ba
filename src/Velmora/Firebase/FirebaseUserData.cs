using Velmora.Cloud.Documents;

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
