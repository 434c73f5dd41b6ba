namespace Velmora.Scenes.Surveys;

/// <summary>The interface text ids the survey panels show.</summary>
public static class SurveyTextIds
{
    public const int SearchbarQuestionTextId = 600;
    public const int DecoQuestionTextId = 601;
    public const int SubtitleTextId = 602;
    public const int YesTextId = 603;
    public const int NoTextId = 604;
    public const int NotSureTextId = 605;
    public const int NotSatisfiedTextId = 606;
    public const int NeutralTextId = 607;
    public const int SatisfiedTextId = 608;
    public const int ImproveHintTextId = 609;
    public const int CommentHintTextId = 610;
    public const int SendTextId = 611;
    public const int SkipTextId = 612;
    public const int ThankYouTitleTextId = 613;
    public const int ThankYouBodyTextId = 614;
    public const int CloseTextId = 615;

    /// <summary>The option labels of the search-bar survey, in option order.</summary>
    public static readonly int[] SearchbarOptions = [YesTextId, NoTextId, NotSureTextId];

    /// <summary>The option labels of the decoration survey, in option order.</summary>
    public static readonly int[] DecoOptions = [NotSatisfiedTextId, NeutralTextId, SatisfiedTextId];
}
