using Velmora.Common.CommonComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Firebase;

namespace Velmora.Common.CommonModules;

/// <summary>
/// Counts the triggers of the in-app surveys, offers a survey once it is due and its remote switch is
/// on, and records the answer or the skip. A user answers at most one survey: once the account record
/// lists any survey as seen, nothing is counted or shown again.
/// </summary>
public sealed class SurveysModule : SingletonComponent<SurveysModule>
{
    public const string SEARCHBAR_USEFULNESS_SURVEY_KEY = "searchbar_usefulness_survey";
    public const string DECO_SATISFACTION_SURVEY_KEY = "deco_satisfaction_survey";
    public const string SEARCHBAR_USES_KEY = "SearchbarUsesCounter";
    public const string EXPORT_DECORATIONS_KEY = "ExportDecorationsCounter";
    public const int SEARCHBAR_USES_TO_SHOW_SURVEY = 3;
    public const int EXPORT_DECORATIONS_TO_SHOW_SURVEY = 1;

    /// <summary>The prefix of a survey's remote switch.</summary>
    public const string SHOW_SWITCH_PREFIX = "show_";

    /// <summary>The live module.</summary>
    public static SurveysModule? instance => Instance;

    public int exportDecorationsCounter;
    public int searchbarUsesCounter;

    /// <summary>The survey panels (scene data).</summary>
    public List<SurveyComponent> surveyComponents = [];

    /// <summary>Where the counters are kept; the app's preferences when the builder sets none.</summary>
    public PreferenceStore? preferences;

    private PreferenceStore Store => preferences ??= Preferences.Store;

    protected override void Awake()
    {
        base.Awake();
        if (!IsDuplicate)
        {
            InitializeSurveyCounters();
        }
    }

    /// <summary>Reads both counters from the preferences.</summary>
    public void InitializeSurveyCounters()
    {
        exportDecorationsCounter = Store.GetInt(EXPORT_DECORATIONS_KEY, 0);
        searchbarUsesCounter = Store.GetInt(SEARCHBAR_USES_KEY, 0);
    }

    /// <summary>Counts one trigger of a survey, unless the user has already seen a survey.</summary>
    public void AddToSurveyCondition(string surveyKey)
    {
        if (FirebaseUserData.HasSeenAnySurvey())
        {
            return;
        }
        switch (surveyKey)
        {
            case DECO_SATISFACTION_SURVEY_KEY:
                exportDecorationsCounter++;
                Store.SetInt(EXPORT_DECORATIONS_KEY, exportDecorationsCounter);
                break;
            case SEARCHBAR_USEFULNESS_SURVEY_KEY:
                searchbarUsesCounter++;
                Store.SetInt(SEARCHBAR_USES_KEY, searchbarUsesCounter);
                break;
        }
        Store.Save();
    }

    /// <summary>True when the survey is due and the user has seen no survey yet.</summary>
    public bool AreSurveyConditionsFulfilled(string surveyKey)
    {
        if (FirebaseUserData.HasSeenAnySurvey())
        {
            return false;
        }
        return surveyKey switch
        {
            DECO_SATISFACTION_SURVEY_KEY => exportDecorationsCounter >= EXPORT_DECORATIONS_TO_SHOW_SURVEY,
            SEARCHBAR_USEFULNESS_SURVEY_KEY => searchbarUsesCounter >= SEARCHBAR_USES_TO_SHOW_SURVEY,
            _ => false,
        };
    }

    /// <summary>Shows the survey when it is due and its remote switch is on; otherwise it stays due for the next trigger.</summary>
    public void ShowSurveyForKey(string key)
    {
        if (!AreSurveyConditionsFulfilled(key) || !FirebaseRemoteConfigController.CheckForShowSurveyByKey(SHOW_SWITCH_PREFIX + key))
        {
            return;
        }
        Log.Info("Entra survey ");
        var panel = PanelFor(key);
        if (panel is null)
        {
            Log.Warning("No se encontró un prefab para la clave: " + key);
            return;
        }
        panel.setOnCallSendSurveyCallback(SubmitSurveyResponse);
        panel.setOnCallSeenNoResponseSurveyCallback(SeenSurveyAndNoResponse);
        panel.Init(key);
    }

    /// <summary>Reports an answer and stores it as the user's seen survey.</summary>
    public void SubmitSurveyResponse(string surveyKey, string selectedOption, string comment)
    {
        Log.Info("Respuesta recibida para " + surveyKey + ": Opción " + selectedOption + ", Comentario: " + comment);
        MixpanelEventsModule.instance?.RecordSurveyResponse(surveyKey, selectedOption);
        Remember(surveyKey, selectedOption, comment);
    }

    /// <summary>Stores a skipped survey as seen, with an empty answer and comment.</summary>
    public void SeenSurveyAndNoResponse(string surveyKey) => Remember(surveyKey, "", "");

    private static void Remember(string surveyKey, string selectedOption, string comment)
    {
        // The entry is added to the user's record at once; storing it remotely finishes later.
        var store = FirebaseUserData.SeenSurvey(surveyKey, selectedOption, comment);
        store.ContinueWith(
            t => Log.Warning("The seen survey could not be stored: " + t.Exception?.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    private SurveyComponent? PanelFor(string key)
    {
        SurveyComponent.SurveyType? kind = key switch
        {
            SEARCHBAR_USEFULNESS_SURVEY_KEY => SurveyComponent.SurveyType.Utility,
            DECO_SATISFACTION_SURVEY_KEY => SurveyComponent.SurveyType.Satisfaction,
            _ => null,
        };
        return kind is null ? null : surveyComponents.FirstOrDefault(p => p.OrNull() is not null && p.surveyType == kind);
    }
}
