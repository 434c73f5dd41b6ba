namespace Velmora.Firebase;

/// <summary>One survey the user answered or skipped, as kept in the account document's "seen_surveys".</summary>
public class SurveyResponse
{
    public string? surveyKey;
    public string? selectedOption;
    public string? comment;
}
