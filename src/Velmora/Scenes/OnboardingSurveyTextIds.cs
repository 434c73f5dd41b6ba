namespace Velmora.Scenes;

/// <summary>The interface text ids of the onboarding survey.</summary>
public static class OnboardingSurveyTextIds
{
    public const int HeaderTextId = 2480;
    public const int UsageQuestionTextId = 2461;
    public const int ProfessionalDecoratorTextId = 2462;
    public const int PartyShopTextId = 2463;
    public const int OwnCelebrationTextId = 2464;
    public const int JustExploringTextId = 2465;
    public const int EventsQuestionTextId = 2466;
    public const int BirthdaysTextId = 2467;
    public const int WeddingsTextId = 2468;
    public const int BabyShowersTextId = 2469;
    public const int CorporateEventsTextId = 2470;
    public const int OtherEventsTextId = 2471;
    public const int ExperienceQuestionTextId = 2472;
    public const int JustStartingTextId = 2473;
    public const int OneToThreeYearsTextId = 2474;
    public const int MoreThanThreeYearsTextId = 2475;
    public const int ChooseOneTextId = 2476;
    public const int ChooseSeveralTextId = 2477;
    public const int NextTextId = 2478;
    public const int StartTextId = 2479;
}
