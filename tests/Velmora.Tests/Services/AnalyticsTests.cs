/*
 * Checks what the Firebase and Mixpanel event modules send, with both writing to one in-memory
 * sink. A test calls a module inside Sent, which picks out the records added by that call and
 * renders each through Show, so the data tables can state expectations as plain lines of service,
 * kind, name and properties. The Mixpanel module is ready after the constructor's host step, while
 * the Firebase module stays closed until a test raises its flag or calls Init. The later tests
 * leave the modules and work on the clients, the background sink's thread and failures, the
 * settings file and the event log on disk.
 */
using System.Diagnostics;
using System.Text.Json;
using Velmora.Cloud.Analytics;
using Velmora.Common.CommonModules;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.Tests.Helpers;

namespace Velmora.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Shared by both modules; the service name that opens each rendered line tells their records
    /// apart.
    /// </summary>
    private readonly MemoryAnalyticsSink sink = new();
    private readonly FirebaseEventsModule firebase;
    private readonly MixpanelEventsModule mixpanel;

    /// <summary>
    /// Builds both modules over the shared sink with a title lookup covering three cases: group 7
    /// has a title, group 8 exists without one, and an id outside the table, such as 9, throws as a
    /// failed lookup would.
    /// </summary>
    public AnalyticsTests()
    {
        var titles = new Dictionary<int, string?> { [7] = "Globos", [8] = null };
        firebase = new SceneObject("firebase events").AddComponent<FirebaseEventsModule>(m =>
        {
            m.analytics = new FirebaseAnalyticsClient(sink);
            m.groupTitle = id => titles.TryGetValue(id, out var t) ? t : throw new InvalidOperationException("No group has the id " + id + ".");
        });
        mixpanel = new SceneObject("mixpanel events").AddComponent<MixpanelEventsModule>(m =>
        {
            m.mixpanel = new MixpanelClient(sink, "test-token");
            m.groupTitle = id => titles.TryGetValue(id, out var t) ? t : throw new InvalidOperationException("No group has the id " + id + ".");
        });
        // Runs the modules' first frame, in which the Mixpanel client starts and writes its init
        // record. The Firebase module is still not ready afterwards, and the test of dropped
        // events depends on that.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Renders a record as one line, for example: firebase event auth_error {error_code="17"}. The
    /// braces are left out when there are no properties. Properties keep the order in which they
    /// were sent, so the expected lines check that order as well.
    /// </summary>
    private static string Show(AnalyticsRecord r) =>
        r.Service + " " + r.Kind + " " + r.Name + (r.Properties.Count == 0 ? "" : " {" + string.Join(", ", r.Properties.Select(p => p.Key + "=" + ShowValue(p.Value))) + "}");

    /// <summary>
    /// Only strings get quotes, so a line shows whether an id went out as the text "345" or the
    /// number 345. Lists are put in square brackets, and the invariant culture keeps numbers the
    /// same on machines with other regional settings.
    /// </summary>
    private static string ShowValue(object value) => value switch
    {
        string s => "\"" + s + "\"",
        IEnumerable<string> list => "[" + string.Join(", ", list) + "]",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!,
    };

    /// <summary>
    /// Returns the lines for the records that the action added. The count taken first leaves out
    /// earlier records such as Mixpanel's init, and an action that sends nothing gives an empty
    /// array. It reads the sink straight after the action, so it suits only a sink written on the
    /// calling thread.
    /// </summary>
    private string[] Sent(Action act)
    {
        var before = sink.Records.Count;
        act();
        return sink.Records.Skip(before).Select(Show).ToArray();
    }

    /// <summary>
    /// Without titles the element has no category at all, rather than a category with an empty
    /// title list.
    /// </summary>
    private static Element ElementOf(int? group, int remoteId, params string[] categoryTitles) => new()
    {
        group_id = group,
        remote_id = remoteId,
        remote_category = categoryTitles.Length == 0 ? null : new FirebaseCategory { title = [.. categoryTitles] },
    };

    /// <summary>
    /// Pairs each constant with its text written out, so that changing a constant fails here
    /// instead of silently changing the values sent. The last row joins the survey answers, which
    /// fixes their order as well as their spelling.
    /// </summary>
    public static TheoryData<string, string> Constants => new()
    {
        { FirebaseEventsModule.ELEMENT_ADDED_FROM_CATEGORY, "category" },
        { FirebaseEventsModule.ELEMENT_ADDED_FROM_SEARCH, "search" },
        { FirebaseEventsModule.ELEMENT_ADDED_FROM_TEXTS, "texts" },
        { FirebaseEventsModule.ELEMENT_ADDED_FROM_GARLANDS, "garlands" },
        { FirebaseEventsModule.ELEMENT_ADDED_FROM_BACKDROPS, "backdrops" },
        { FirebaseEventsModule.ELEMENT_ADDED_FROM_MY_IMAGES, "my_images" },
        { MixpanelEventsModule.OPEN_DECO_SCENE_BY_NEW, "New" },
        { MixpanelEventsModule.OPEN_DECO_SCENE_BY_SAVED, "Saved" },
        { MixpanelEventsModule.OPEN_DECO_SCENE_BY_INSPO, "Inspo" },
        { MixpanelEventsModule.OPEN_DECO_SCENE_BY_GARLAND_SHORTCUT, "Shortcut Garland" },
        { MixpanelEventsModule.OPEN_DECO_SCENE_BY_REMOVE_BG_SHORTCUT, "Shortcut Rm BG" },
        { MixpanelEventsModule.OPEN_DECO_SCENE_BY_INFLATE_SHORTCUT, "Shortcut Inflate" },
        { MixpanelEventsModule.OPEN_DECO_SCENE_BY_BACKDROP_SHORTCUT, "Shortcut Backdrop" },
        { MixpanelEventsModule.PROJECT_ACTION_RENAME, "Rename" },
        { MixpanelEventsModule.PROJECT_ACTION_DUPLICATE, "Duplicate" },
        { MixpanelEventsModule.PROJECT_ACTION_DELETE, "Delete" },
        { MixpanelEventsModule.DOWNLOAD_REALISM_AI, "Download" },
        { MixpanelEventsModule.SHARE_REALISM_AI, "Share" },
        { MixpanelEventsModule.FIRST_TIME_REALISM_AI, "First Time" },
        { MixpanelEventsModule.REGENERATE_REALISM_AI, "Regenerate" },
        { MixpanelEventsModule.IMAGE_EDITION_BG_REMOVED, "Bg Removed" },
        { MixpanelEventsModule.IMAGE_EDITION_BG_EDITED, "Bg Rm Edited" },
        { MixpanelEventsModule.IMAGE_EDITION_INFLATE, "Inflate" },
        { MixpanelEventsModule.IMAGE_EDITION_CREATE_BACKDROP, "Create Backdrop" },
        { MixpanelEventsModule.GARLAND_PALETTE_TEST_PALETTE_OPTION, "Palette" },
        { MixpanelEventsModule.GARLAND_PALETTE_TEST_CUSTOM_OPTION, "Custom" },
        { MixpanelEventsModule.GARLAND_PALETTE_TEST_EXIT_OPTION, "Exit" },
        { string.Join(",", MixpanelEventsModule.SURVEY_ANSWERS), "Saltar,Tienda,Decorador,Mi Fiesta" },
    };

    [Theory]
    [MemberData(nameof(Constants))]
    public void ConstantsHoldTheirExactTexts(string constant, string expected) => Assert.Equal(expected, constant);

    /// <summary>
    /// The first column selects a case in the switch of the test below. A name without a case there
    /// would send nothing and fail, because each row expects a line.
    /// </summary>
    public static TheoryData<string, string[]> FirebaseCalls => new()
    {
        { "RecordAppOpen", ["firebase event app_open"] },
        { "RecordOpenAuthScene", ["firebase event auth_opened"] },
        { "RecordAuthSuccess", ["firebase event auth_method {auth_success=\"google\"}"] },
        { "RecordAuthError", ["firebase event auth_error {error_code=\"17\"}"] },
        { "RecordAddProjectElement", ["firebase event add_element_to_creation {group_name=\"Globos\", element_id=\"345\", src=\"search\", src_path=\"search>Globos\"}"] },
        { "RecordUser", ["firebase user_id user-1"] },
        { "RecordUserUsage", ["firebase user_property user_usage {value=\"Decorador\"}"] },
        { "SetUserId", ["firebase user_id user-2"] },
        { "SetUserProperty", ["firebase user_property plan {value=\"pro\"}"] },
    };

    [Theory]
    [MemberData(nameof(FirebaseCalls))]
    public void EveryFirebaseOperationSendsItsEventWhenReady(string operation, string[] expected)
    {
        // Raised by hand, because Init would also send records of its own.
        firebase.isFirebaseReady = true;
        // Reached through the static instance, which shows that the component built in the
        // constructor registered itself there.
        var module = FirebaseEventsModule.instance!;
        var sent = Sent(() =>
        {
            switch (operation)
            {
                case "RecordAppOpen": module.RecordAppOpen(); break;
                case "RecordOpenAuthScene": module.RecordOpenAuthScene(); break;
                case "RecordAuthSuccess": module.RecordAuthSuccess("google"); break;
                case "RecordAuthError": module.RecordAuthError("17"); break;
                case "RecordAddProjectElement": module.RecordAddProjectElement(ElementOf(7, 345), FirebaseEventsModule.ELEMENT_ADDED_FROM_SEARCH, "search>Globos"); break;
                case "RecordUser": module.RecordUser(new FirebaseUserData { UserId = "user-1" }); break;
                case "RecordUserUsage": module.RecordUserUsage("Decorador"); break;
                case "SetUserId": module.SetUserId("user-2"); break;
                case "SetUserProperty": module.SetUserProperty("plan", "pro"); break;
            }
        });
        Assert.Equal(expected, sent);
    }

    /// <summary>
    /// Columns are the group id, the category titles, the source path and the expected event. With
    /// two titles the first is reported. Groups 8 and 9 carry the category "Fondos" and still send
    /// no group name: a group whose title is missing or cannot be read does not fall back to the
    /// category, and the event goes out all the same.
    /// </summary>
    public static TheoryData<int?, string[], string, string> AddedElements => new()
    {
        { Group.MY_TEXTS_GROUP, [], "", "add_element_to_creation {element_id=\"t\", src=\"texts\"}" },
        { null, [], "", "add_element_to_creation {element_id=\"345\", src=\"texts\"}" },
        { null, ["Fondos", "Backgrounds"], "", "add_element_to_creation {group_name=\"Fondos\", element_id=\"345\", src=\"texts\"}" },
        { 7, ["Fondos"], "", "add_element_to_creation {group_name=\"Globos\", element_id=\"345\", src=\"texts\"}" },
        { 8, ["Fondos"], "", "add_element_to_creation {element_id=\"345\", src=\"texts\"}" },
        { 9, ["Fondos"], "category>Globos", "add_element_to_creation {element_id=\"345\", src=\"texts\", src_path=\"category>Globos\"}" },
    };

    /// <summary>Texts report "t"; a group beats a category; an untitled or unreadable group and an empty path are left out.</summary>
    [Theory]
    [MemberData(nameof(AddedElements))]
    public void AnAddedElementReportsItsGroupIdAndSource(int? group, string[] categoryTitles, string srcPath, string expected)
    {
        firebase.isFirebaseReady = true;
        var element = ElementOf(group, 345, categoryTitles);

        // The source is "texts" in each row, yet only the row in the texts group reports "t"; the
        // id depends on the group, not on the source.
        var sent = Sent(() => firebase.RecordAddProjectElement(element, FirebaseEventsModule.ELEMENT_ADDED_FROM_TEXTS, srcPath));

        Assert.Equal(["firebase event " + expected], sent);
    }

    [Fact]
    public void BeforeInitEventsUserIdsAndPropertiesAreDroppedWithWarnings()
    {
        // Opened before the calls, since it has to be listening when the warnings are written.
        using var log = new LogCapture();

        var sent = Sent(() =>
        {
            firebase.RecordAppOpen();
            firebase.SetUserId("user-1");
            firebase.SetUserProperty("plan", "pro");
        });

        Assert.Empty(sent);
        // The whole list is compared, so each dropped call must give exactly one warning, in call
        // order. The filter on level and prefix keeps messages from elsewhere out of the
        // comparison.
        Assert.Equal(
            [
                "FirebaseEventsModule: Firebase not ready. Event 'app_open' not logged.",
                "FirebaseEventsModule: Firebase not ready. UserId not set.",
                "FirebaseEventsModule: Firebase not ready. User property 'plan' not set.",
            ],
            log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("FirebaseEventsModule", StringComparison.Ordinal)).Select(e => e.Message));
    }

    [Fact]
    public void TheUserAndItsUsageAreSetWithoutTheReadinessTest()
    {
        using var log = new LogCapture();

        // The readiness flag is still down here. RecordUser and RecordUserUsage send regardless,
        // whereas SetUserId and SetUserProperty would be dropped.
        var sent = Sent(() =>
        {
            firebase.RecordUser(new FirebaseUserData { UserId = "user-1" });
            firebase.RecordUser(new FirebaseUserData { UserId = "" });
            firebase.RecordUser(null);
            firebase.RecordUserUsage(null);
        });

        // Four calls leave two records: an empty id and a null user send nothing, while a null
        // usage is sent as an empty text.
        Assert.Equal(["firebase user_id user-1", "firebase user_property user_usage {value=\"\"}"], sent);
        // One message for the empty id and one for the null user.
        Assert.Equal(2, log.Messages.Count(m => m == "InitUserAnalytics: Missing or invalid user data."));
    }

    [Fact]
    public void InitEnablesCollectionAndSendsAppOpenOnce()
    {
        using var log = new LogCapture();

        var sent = Sent(firebase.Init);

        Assert.True(firebase.isFirebaseReady);
        // Order matters: collection is switched on before the first event goes out, and app_open
        // appears once.
        Assert.Equal(["firebase collection_enabled true", "firebase event app_open"], sent);
        Assert.Contains("Event 'app_open' logged with no parameters.", log.Messages);
    }

    [Fact]
    public void ACustomEventLeavesOutParametersWithoutAValueAndWritesNumbersAsText()
    {
        firebase.isFirebaseReady = true;
        using var log = new LogCapture();

        // The number 1.5 arrives as the quoted text "1.5" with a point, and "b" disappears because
        // its value is null.
        var sent = Sent(() => firebase.LogCustomEvent("custom", new Dictionary<string, object?> { ["a"] = 1.5, ["b"] = null, ["c"] = "x" }));

        Assert.Equal(["firebase event custom {a=\"1.5\", c=\"x\"}"], sent);
        Assert.Contains("Event 'custom' logged with parameters.", log.Messages);
    }

    /// <summary>
    /// As in the Firebase table, the first column selects a switch case. Lines marked people_set or
    /// people_increment change the user's profile, and the others are events. Numbers stay numbers
    /// here: the element id is 345 without quotes, where the Firebase module sends "345" as text.
    /// </summary>
    public static TheoryData<string, string[]> MixpanelCalls => new()
    {
        { "RecordUser", ["mixpanel identify user-1", "mixpanel people_set $name {value=\"Ana\"}", "mixpanel people_set $email {value=\"ana@example.com\"}"] },
        { "RecordUserUsage", ["mixpanel people_set User Usage {value=\"Tienda\"}"] },
        { "RecordPrevCreatedProjectByUserEvent", ["mixpanel people_increment Created Projects {value=4}"] },
        { "RecordCreatedProjectByUserEvent", ["mixpanel people_increment Created Projects {value=1}"] },
        { "RecordCreatedElementByUserEvent", ["mixpanel people_increment Created Elements {value=1}"] },
        { "RecordNewCreationEvent", ["mixpanel event New Creation"] },
        { "RecordOpenDecoSceneTypeEvent", ["mixpanel event Open Deco Edition {Type=\"Shortcut Rm BG\"}"] },
        { "RecordProjectActionOptionEvent", ["mixpanel event Modify Project Creation {Option=\"Duplicate\"}"] },
        { "RecordOnShareElementsQuantityCreationEvent", ["mixpanel event Share Creation {Quantity of Elements=12}"] },
        { "RecordOnDownloadCreationElementsQuantityEvent", ["mixpanel event Dowload Creation {Quantity of Elements=3}"] },
        { "RecordAddProjectElement", ["mixpanel event Add element to creation {Group Name=\"Globos\", Element Id=345, Src=\"category\"}"] },
        { "RecordAddProjectElementText", ["mixpanel event Add element to creation {Element Id=\"t\", Src=\"texts\"}"] },
        { "RecordClickSeasonBannerOfElementsEvent", ["mixpanel event Click Season Banner Of Elements"] },
        { "RecordOpenInspoPreviewEvent", ["mixpanel event View Inspo {Category Name=\"Bodas\", Inspo ID=\"32\"}"] },
        { "RecordOpenInspoEvent", ["mixpanel event Open Inspo {Category Name=\"Bodas\", Inspo ID=\"32\"}"] },
        { "RecordSaveInspoEvent", ["mixpanel event Save Inspo {Category Name=\"Bodas\", Inspo ID=\"32\"}"] },
        { "RecordSurveyResponse", ["mixpanel event Searchbar Usefulness Survey {Response=\"Sí\"}"] },
        { "RecordSurveyResponseDeco", ["mixpanel event Deco Satisfaction Survey {Response=\"Neutral\"}"] },
        { "RecordGenerateRealismAI", ["mixpanel event Generate Realism AI {Type=\"First Time\"}"] },
        { "RecordDownloadOrShareRealismAI", ["mixpanel event Download Realism AI {Type=\"Share\"}"] },
        { "RecordOnboardingSurveyAnswerSingle", ["mixpanel event Onboarding Survey {Question ID=\"usage\", Answer=\"Tienda\"}"] },
        { "RecordOnboardingSurveyAnswerMultiple", ["mixpanel event Onboarding Survey {Question ID=\"usage\", Answer=[Tienda, Decorador]}"] },
        { "RecordImageEdition", ["mixpanel event Image Edition {Option=\"Inflate\"}"] },
        { "RecordGarlandPaletteTestA", ["mixpanel event Garland Palette Test {A=\"Exit\"}"] },
        { "RecordGarlandPaletteTestB", ["mixpanel event Garland Palette Test {B=\"Palette\"}"] },
        { "RecordScreenshotDeco", ["mixpanel event Screenshot"] },
        { "RecordHomeNotificationActionClicked", ["mixpanel event Click To Notification Modal {Action ID=\"open_selector_garlands\", Notification ID=\"n-1\"}"] },
        { "NullValue", ["mixpanel event Open Deco Edition"] },
    };

    [Theory]
    [MemberData(nameof(MixpanelCalls))]
    public void EveryMixpanelOperationSendsItsEventAndProperties(string operation, string[] expected)
    {
        var m = MixpanelEventsModule.instance!;
        var sent = Sent(() =>
        {
            switch (operation)
            {
                case "RecordUser": m.RecordUser(new FirebaseUserData { UserId = "user-1", user_name = "Ana", user_email = "ana@example.com" }); break;
                case "RecordUserUsage": m.RecordUserUsage("Tienda"); break;
                // The number passed is the amount added to the counter, here 4, while
                // RecordCreatedProjectByUserEvent adds 1 to the same counter.
                case "RecordPrevCreatedProjectByUserEvent": m.RecordPrevCreatedProjectByUserEvent(4); break;
                case "RecordCreatedProjectByUserEvent": m.RecordCreatedProjectByUserEvent(); break;
                case "RecordCreatedElementByUserEvent": m.RecordCreatedElementByUserEvent(); break;
                case "RecordNewCreationEvent": m.RecordNewCreationEvent(); break;
                case "RecordOpenDecoSceneTypeEvent": m.RecordOpenDecoSceneTypeEvent(MixpanelEventsModule.OPEN_DECO_SCENE_BY_REMOVE_BG_SHORTCUT); break;
                case "RecordProjectActionOptionEvent": m.RecordProjectActionOptionEvent(MixpanelEventsModule.PROJECT_ACTION_DUPLICATE); break;
                case "RecordOnShareElementsQuantityCreationEvent": m.RecordOnShareElementsQuantityCreationEvent(12); break;
                case "RecordOnDownloadCreationElementsQuantityEvent": m.RecordOnDownloadCreationElementsQuantityEvent(3); break;
                case "RecordAddProjectElement": m.RecordAddProjectElement(ElementOf(7, 345), FirebaseEventsModule.ELEMENT_ADDED_FROM_CATEGORY); break;
                // An element in the texts group sends the id "t" and no group name, although its
                // remote id is 345.
                case "RecordAddProjectElementText": m.RecordAddProjectElement(ElementOf(Group.MY_TEXTS_GROUP, 345), FirebaseEventsModule.ELEMENT_ADDED_FROM_TEXTS); break;
                case "RecordClickSeasonBannerOfElementsEvent": m.RecordClickSeasonBannerOfElementsEvent(); break;
                case "RecordOpenInspoPreviewEvent": m.RecordOpenInspoPreviewEvent("Bodas", "32"); break;
                case "RecordOpenInspoEvent": m.RecordOpenInspoEvent("Bodas", "32"); break;
                case "RecordSaveInspoEvent": m.RecordSaveInspoEvent("Bodas", "32"); break;
                // The survey id picks the event name: this one gives "Searchbar Usefulness Survey"
                // and the next "Deco Satisfaction Survey". Only the response travels as a
                // property.
                case "RecordSurveyResponse": m.RecordSurveyResponse("searchbar_usefulness_survey", "Sí"); break;
                case "RecordSurveyResponseDeco": m.RecordSurveyResponse("deco_satisfaction_survey", "Neutral"); break;
                case "RecordGenerateRealismAI": m.RecordGenerateRealismAI(MixpanelEventsModule.FIRST_TIME_REALISM_AI); break;
                case "RecordDownloadOrShareRealismAI": m.RecordDownloadOrShareRealismAI(MixpanelEventsModule.SHARE_REALISM_AI); break;
                // Both onboarding cases pass the same two answers. With isMultiple false only the
                // first is sent, as plain text; with true the whole list is sent.
                case "RecordOnboardingSurveyAnswerSingle": m.RecordOnboardingSurveyAnswer("usage", ["Tienda", "Decorador"], isMultiple: false); break;
                case "RecordOnboardingSurveyAnswerMultiple": m.RecordOnboardingSurveyAnswer("usage", ["Tienda", "Decorador"], isMultiple: true); break;
                case "RecordImageEdition": m.RecordImageEdition(MixpanelEventsModule.IMAGE_EDITION_INFLATE); break;
                // The first argument picks the property name: 0 reports the option under A, and 2
                // in the next case reports it under B.
                case "RecordGarlandPaletteTestA": m.RecordGarlandPaletteTest(0, MixpanelEventsModule.GARLAND_PALETTE_TEST_EXIT_OPTION); break;
                case "RecordGarlandPaletteTestB": m.RecordGarlandPaletteTest(2, MixpanelEventsModule.GARLAND_PALETTE_TEST_PALETTE_OPTION); break;
                case "RecordScreenshotDeco": m.RecordScreenshotDeco(); break;
                case "RecordHomeNotificationActionClicked": m.RecordHomeNotificationActionClicked("open_selector_garlands", "n-1"); break;
                // A null type leaves the property out, so the event is sent with no properties
                // instead of an empty Type.
                case "NullValue": m.RecordOpenDecoSceneTypeEvent(null); break;
            }
        });
        Assert.Equal(expected, sent);
    }

    [Fact]
    public void MixpanelStartsOnTheModulesFirstFrame()
    {
        Assert.True(mixpanel.mixpanel!.Initialized);
        // Looked up in the sink itself, because the record came during the constructor's step,
        // before a call to Sent. The space at the end belongs to the match: this record has an
        // empty name, and Show writes a space before the name.
        Assert.Contains("mixpanel init ", sink.Records.Select(Show));
    }

    [Fact]
    public void ASlowSinkDoesNotDelayTheCallerAndStillGetsEveryRecordInOrder()
    {
        // With 150 ms for each write, five direct writes would hold the caller for about 750 ms,
        // and even one would break the time bound checked below.
        var slow = new SlowSink(TimeSpan.FromMilliseconds(150));
        using var background = new BackgroundAnalyticsSink(slow);
        var client = new MixpanelClient(background, null);

        var watch = Stopwatch.StartNew();
        for (var i = 0; i < 5; i++)
        {
            client.Track("event " + i);
        }
        watch.Stop();

        Assert.True(watch.Elapsed < TimeSpan.FromMilliseconds(150), "the caller waited " + watch.Elapsed);
        // Has to succeed before the names are read: until then the worker may still be adding to
        // the list. Ten seconds is ample for about 750 ms of writes.
        Assert.True(background.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "event " + i), slow.Names);
        // None of the writes may run on the thread that called Track.
        Assert.All(slow.Threads, t => Assert.NotEqual(Environment.CurrentManagedThreadId, t));
    }

    [Fact]
    public void AFailingSinkNeverReachesTheCaller()
    {
        var client = new FirebaseAnalyticsClient(new FailingSink());
        // There is no assertion on these two calls: the sink throws on each write, so an exception
        // that got through the client would fail the test by itself.
        client.LogEvent("app_open");
        client.SetUserId("user-1");

        // The second half puts the failure on the worker's side. Flush must still return true, so
        // a failed write may neither end the worker nor leave its record pending for ever.
        using var background = new BackgroundAnalyticsSink(new FailingSink());
        new MixpanelClient(background, null).Track("x");
        // A bound on the wait, not a speed goal: the whole suite shares the machine with this worker.
        Assert.True(background.Flush(TimeSpan.FromSeconds(30)));
    }

    /// <summary>
    /// Each content is valid JSON, but its root is an array, a string, a number or null, so there
    /// is no object to read settings from.
    /// </summary>
    [Theory]
    [InlineData("[\"mixpanel_token\"]")]
    [InlineData("\"secret-token-123\"")]
    [InlineData("42")]
    [InlineData("null")]
    public void SettingsWhoseRootIsNotAnObjectCountAsAbsentWithAWarning(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, AnalyticsSettings.FileName), content);
        using var log = new LogCapture();

        var settings = AnalyticsSettings.Load(folder.Path);

        // Falls back to the values for an absent file: no token, and writing to the file left on.
        Assert.Null(settings.MixpanelToken);
        Assert.True(settings.WriteToFile);
        // The warning must name the settings file, so that a reader of the log knows which file to
        // correct.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(AnalyticsSettings.FileName, StringComparison.Ordinal));
    }

    [Fact]
    public void EventsAreWrittenAsJsonLinesInTheDataFolderWithoutTheToken()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, AnalyticsSettings.FileName), "{\"mixpanel_token\":\"secret-token-123\"}");
        // The backend is closed at the end of this block, before the log is read back, so the file
        // is complete and no longer held open.
        using (var backend = AnalyticsBackend.Open(folder.Path))
        {
            // Shows that the token really was loaded; without this, its absence from the log below
            // would prove nothing.
            Assert.Equal("secret-token-123", backend.Settings.MixpanelToken);
            backend.Firebase.LogEvent("add_element_to_creation", [new("element_id", "t"), new("src", "texts")]);
            backend.Mixpanel.Track("Onboarding Survey", [new("Question ID", "usage"), new("Answer", new[] { "Tienda", "Mi \"Fiesta\"" }), new("Count", 3)]);
            Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));
        }

        var lines = File.ReadAllLines(Path.Combine(folder.Path, "analytics", "events.jsonl"));
        // Two events give exactly two lines, in the order sent, which is why the first is read as
        // the Firebase event and the second as the Mixpanel one.
        Assert.Equal(2, lines.Length);
        Assert.DoesNotContain(lines, l => l.Contains("secret-token-123", StringComparison.Ordinal));
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("firebase", first.RootElement.GetProperty("service").GetString());
        Assert.Equal("add_element_to_creation", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("t", first.RootElement.GetProperty("properties").GetProperty("element_id").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        var properties = second.RootElement.GetProperty("properties");
        // The quotation marks inside the answer survive being written and parsed again, and the
        // list is stored as a JSON array.
        Assert.Equal("Mi \"Fiesta\"", properties.GetProperty("Answer")[1].GetString());
        // GetInt32 reads only a JSON number, so this also shows that the count was not turned into
        // text as the Firebase module does with its parameters.
        Assert.Equal(3, properties.GetProperty("Count").GetInt32());
    }

    /// <summary>
    /// Waits before recording each write, and notes the thread that did it. The two lists grow
    /// together, so the same index in both belongs to one record.
    /// </summary>
    private sealed class SlowSink(TimeSpan delay) : IAnalyticsSink
    {
        public List<string> Names { get; } = [];

        public List<int> Threads { get; } = [];

        public void Write(AnalyticsRecord record)
        {
            Thread.Sleep(delay);
            // Guards both lists while they are added to. The test reads them without this lock,
            // which holds only because it waits for Flush first.
            lock (Names)
            {
                Names.Add(record.Name);
                Threads.Add(Environment.CurrentManagedThreadId);
            }
        }
    }

    /// <summary>
    /// Throws on each write, as a full disk might, so nothing sent through it is ever stored.
    /// </summary>
    private sealed class FailingSink : IAnalyticsSink
    {
        public void Write(AnalyticsRecord record) => throw new IOException("disk full");
    }
}
