using Velmora.Cloud.Analytics;
using Velmora.DB.Models;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Common.CommonModules;

/// <summary>
/// The product-analytics vocabulary: the user's identity, people properties and counters, and the
/// product events of home, editor, export, inspirations, surveys and notices. Screens call one
/// operation per event on <see cref="instance"/> and pass this module's constants. A missing value
/// leaves its property out; reporting never throws into the caller.
/// </summary>
public sealed class MixpanelEventsModule : SingletonComponent<MixpanelEventsModule>
{
    public const string OPEN_DECO_SCENE_BY_NEW = "New";
    public const string OPEN_DECO_SCENE_BY_SAVED = "Saved";
    public const string OPEN_DECO_SCENE_BY_INSPO = "Inspo";
    public const string OPEN_DECO_SCENE_BY_GARLAND_SHORTCUT = "Shortcut Garland";
    public const string OPEN_DECO_SCENE_BY_REMOVE_BG_SHORTCUT = "Shortcut Rm BG";
    public const string OPEN_DECO_SCENE_BY_INFLATE_SHORTCUT = "Shortcut Inflate";
    public const string OPEN_DECO_SCENE_BY_BACKDROP_SHORTCUT = "Shortcut Backdrop";
    public const string PROJECT_ACTION_RENAME = "Rename";
    public const string PROJECT_ACTION_DUPLICATE = "Duplicate";
    public const string PROJECT_ACTION_DELETE = "Delete";
    public const string DOWNLOAD_REALISM_AI = "Download";
    public const string SHARE_REALISM_AI = "Share";
    public const string FIRST_TIME_REALISM_AI = "First Time";
    public const string REGENERATE_REALISM_AI = "Regenerate";
    public const string IMAGE_EDITION_BG_REMOVED = "Bg Removed";
    public const string IMAGE_EDITION_BG_EDITED = "Bg Rm Edited";
    public const string IMAGE_EDITION_INFLATE = "Inflate";
    public const string IMAGE_EDITION_CREATE_BACKDROP = "Create Backdrop";
    public const string GARLAND_PALETTE_TEST_PALETTE_OPTION = "Palette";
    public const string GARLAND_PALETTE_TEST_CUSTOM_OPTION = "Custom";
    public const string GARLAND_PALETTE_TEST_EXIT_OPTION = "Exit";

    /// <summary>Answers of an early survey; nothing reads it.</summary>
    public static readonly IReadOnlyList<string> SURVEY_ANSWERS = ["Saltar", "Tienda", "Decorador", "Mi Fiesta"];

    /// <summary>The live module.</summary>
    public static MixpanelEventsModule? instance => Instance;

    /// <summary>The analytics client; the run's own when the builder sets none.</summary>
    public MixpanelClient? mixpanel;

    /// <summary>The title of a local group by id (a failed lookup throws and leaves the group name out).</summary>
    internal Func<int, string?> groupTitle = id => Group.GetGroupById(id, MultilanguageManager.instance).title;

    private MixpanelClient Client => mixpanel ??= AppAnalytics.Mixpanel;

    protected override void Start() => Client.Init();

    public void RecordUser(FirebaseUserData? firebaseUserData)
    {
        if (firebaseUserData is null || string.IsNullOrEmpty(firebaseUserData.UserId))
        {
            return;
        }
        Client.Identify(firebaseUserData.UserId);
        PeopleSet("$name", firebaseUserData.user_name);
        PeopleSet("$email", firebaseUserData.user_email);
    }

    public void RecordUserUsage(string? userUsage) => PeopleSet("User Usage", userUsage);

    public void RecordPrevCreatedProjectByUserEvent(int prevQuantity) => Client.PeopleIncrement("Created Projects", prevQuantity);

    public void RecordCreatedProjectByUserEvent() => Client.PeopleIncrement("Created Projects", 1);

    public void RecordCreatedElementByUserEvent() => Client.PeopleIncrement("Created Elements", 1);

    public void RecordNewCreationEvent() => Track("New Creation");

    public void RecordOpenDecoSceneTypeEvent(string? type) => Track("Open Deco Edition", ("Type", type));

    public void RecordProjectActionOptionEvent(string? option) => Track("Modify Project Creation", ("Option", option));

    public void RecordOnShareElementsQuantityCreationEvent(int elementsQuantity) => Track("Share Creation", ("Quantity of Elements", elementsQuantity));

    public void RecordOnDownloadCreationElementsQuantityEvent(int elementsQuantity) => Track("Dowload Creation", ("Quantity of Elements", elementsQuantity));

    /// <summary>"Add element to creation" with the group name, the element id ("t" for texts) and the source.</summary>
    public void RecordAddProjectElement(Element element, string? whereComeFrom)
    {
        ArgumentNullException.ThrowIfNull(element);
        object elementId = FirebaseEventsModule.IsText(element) ? Element.ID_TEXT_FOR_ANALYTICS : element.remote_id;
        Track("Add element to creation",
            ("Group Name", FirebaseEventsModule.GroupName(element, groupTitle)),
            ("Element Id", elementId),
            ("Src", whereComeFrom));
    }

    public void RecordClickSeasonBannerOfElementsEvent() => Track("Click Season Banner Of Elements");

    public void RecordOpenInspoPreviewEvent(string? categoryName, string? inspo_id) => Track("View Inspo", ("Category Name", categoryName), ("Inspo ID", inspo_id));

    public void RecordOpenInspoEvent(string? categoryName, string? inspo_id) => Track("Open Inspo", ("Category Name", categoryName), ("Inspo ID", inspo_id));

    public void RecordSaveInspoEvent(string? categoryName, string? inspo_id) => Track("Save Inspo", ("Category Name", categoryName), ("Inspo ID", inspo_id));

    /// <summary>A survey answer, as an event named after the survey key in title case.</summary>
    public void RecordSurveyResponse(string? surveyKey, string? selectedOption) =>
        Track(Tools.ConvertSnakeToTitleCase(surveyKey), ("Response", selectedOption));

    public void RecordGenerateRealismAI(string? type) => Track("Generate Realism AI", ("Type", type));

    public void RecordDownloadOrShareRealismAI(string? downloadOrShare) => Track("Download Realism AI", ("Type", downloadOrShare));

    /// <summary>An onboarding answer: the whole list for a multiple-choice question, else its first entry as a text.</summary>
    public void RecordOnboardingSurveyAnswer(string? questionKey, IReadOnlyList<string>? answers, bool isMultiple)
    {
        object? answer = isMultiple ? answers?.ToArray() : answers is { Count: > 0 } ? answers[0] : null;
        Track("Onboarding Survey", ("Question ID", questionKey), ("Answer", answer));
    }

    public void RecordImageEdition(string? option) => Track("Image Edition", ("Option", option));

    /// <summary>"Garland Palette Test" with one property, "A" for the first layout (0) and "B" for any other.</summary>
    public void RecordGarlandPaletteTest(int initialUI, string? option) => Track("Garland Palette Test", (initialUI == 0 ? "A" : "B", option));

    public void RecordScreenshotDeco() => Track("Screenshot");

    public void RecordHomeNotificationActionClicked(string? actionId, string? modalId) =>
        Track("Click To Notification Modal", ("Action ID", actionId), ("Notification ID", modalId));

    private void Track(string eventName, params (string Name, object? Value)[] properties)
    {
        var list = new List<KeyValuePair<string, object>>(properties.Length);
        foreach (var (name, value) in properties)
        {
            if (value is not null)
            {
                list.Add(new(name, value));
            }
        }
        Client.Track(eventName, list);
    }

    private void PeopleSet(string property, string? value)
    {
        if (value is not null)
        {
            Client.PeopleSet(property, value);
        }
    }
}
