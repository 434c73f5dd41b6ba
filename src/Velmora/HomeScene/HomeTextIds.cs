/*
 * Names the numeric ids of home's interface texts, so that screens refer to a constant instead of
 * a bare number. The class holds only compile-time constants and no wording; an id must match the
 * entry the text lookup holds for it, or a screen shows the wrong caption. Being constants, the
 * values are copied into the assemblies that use them, which need a rebuild after a change.
 */
namespace Velmora.HomeScene;

/// <summary>The interface texts of home, by id.</summary>
public static class HomeTextIds
{
    public const int RenameNoticePrefixTextId = 23;
    public const int DeleteNoticeSuffixTextId = 24;
    public const int DefaultProjectNameTextId = 25;
    public const int DuplicateTitlePrefixTextId = 27;
    /// <summary>
    /// The delete notice's two halves do not have neighbouring ids: the prefix is 36 and the suffix
    /// 24, so neither can be worked out from the other.
    /// </summary>
    public const int DeleteNoticePrefixTextId = 36;
    public const int LanguageTextId = 272;

    public const int HomeTabTextId = 645;
    public const int CancelTextId = 751;

    /// <summary>
    /// From here the ids run without a gap from 2460 to 2499, apart from 612 and 742, which sit
    /// among them by use and not by number. Check both blocks for a clash before adding an id.
    /// </summary>
    public const int ProjectsTabTextId = 2460;
    public const int MyProjectsTitleTextId = 2461;
    public const int ShowAllTextId = 2462;
    public const int NoProjectsTitleTextId = 2463;
    public const int NoProjectsBodyTextId = 2464;
    public const int NewProjectTextId = 2465;
    public const int ShortcutsTitleTextId = 2466;
    public const int GarlandShortcutTextId = 2467;
    public const int RemoveBackgroundShortcutTextId = 2468;
    public const int InflateShortcutTextId = 2469;
    public const int BackdropShortcutTextId = 2470;
    public const int InspirationsTitleTextId = 2471;
    public const int SeeInspirationsTextId = 2472;
    public const int OpenProjectTextId = 2473;
    public const int RenameTextId = 2474;
    public const int DuplicateTextId = 2475;
    public const int DeleteTextId = 2476;
    public const int RenameTitleTextId = 2477;
    public const int SaveTextId = 2478;
    public const int DeleteTitleTextId = 2479;
    public const int DeleteBodyTextId = 2480;
    public const int NameHintTextId = 2481;
    public const int SettingsTitleTextId = 2482;
    public const int PrivacyPolicyTextId = 2483;
    public const int LogOutTextId = 2484;
    public const int DeleteAccountTextId = 2485;
    public const int DeleteAccountTitleTextId = 2486;
    public const int DeleteAccountBodyTextId = 2487;
    public const int VersionTextId = 2488;
    public const int ChooseLanguageTextId = 2489;
    public const int RateTitleTextId = 2490;
    public const int RateBodyTextId = 2491;
    public const int RateButtonTextId = 2492;
    public const int NotNowTextId = 612;
    public const int SearchCreationTitleTextId = 2493;
    public const int CreationIdHintTextId = 2494;
    public const int SearchTextId = 2495;
    public const int SearchingTextId = 2496;
    public const int CreationNotFoundTitleTextId = 2497;
    public const int CreationNotFoundBodyTextId = 2498;
    public const int OkTextId = 742;
    public const int MySectionTitleTextId = 2499;
}
