/*
 * Names the text-table numbers that OnboardingSurveyBuilder passes to the kit for its header,
 * questions, options, hints and buttons. The values run from 2661 to 2680 without a gap, and the
 * header, declared first, holds the last one. A new text needs a number outside that range and an
 * entry in the table.
 */
namespace Velmora.Scenes;

/// <summary>The interface text ids of the onboarding survey.</summary>
public static class OnboardingSurveyTextIds
{
    public const int HeaderTextId = 2680;
    public const int UsageQuestionTextId = 2661;
    public const int ProfessionalDecoratorTextId = 2662;
    public const int PartyShopTextId = 2663;
    public const int OwnCelebrationTextId = 2664;
    public const int JustExploringTextId = 2665;
    public const int EventsQuestionTextId = 2666;
    public const int BirthdaysTextId = 2667;
    public const int WeddingsTextId = 2668;
    public const int BabyShowersTextId = 2669;
    public const int CorporateEventsTextId = 2670;
    public const int OtherEventsTextId = 2671;
    public const int ExperienceQuestionTextId = 2672;
    public const int JustStartingTextId = 2673;
    public const int OneToThreeYearsTextId = 2674;
    public const int MoreThanThreeYearsTextId = 2675;
    public const int ChooseOneTextId = 2676;
    public const int ChooseSeveralTextId = 2677;
    public const int NextTextId = 2678;
    public const int StartTextId = 2679;
}
