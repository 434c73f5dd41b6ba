namespace Velmora.Firebase;

/// <summary>The plain transfer form of <see cref="FirebaseUserData"/>, field by field.</summary>
public sealed class FirebaseUserDataDto
{
    public string? UID;
    public List<int>? unlocked_collections_ids;
    public string? user_role;
    public string? user_name;
    public string? user_email;
    public List<SurveyResponseDto?>? seen_surveys;
    public string? Email;
    public string? UserId;
    public string? DisplayName;
}

/// <summary>The plain transfer form of <see cref="SurveyResponse"/>.</summary>
public sealed class SurveyResponseDto
{
    public string? surveyKey;
    public string? selectedOption;
    public string? comment;
}
