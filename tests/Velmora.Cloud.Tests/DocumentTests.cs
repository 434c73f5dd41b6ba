/*
 * Tests the document database from its value rules up to its offline behaviour, mostly through a
 * backend opened on a temporary folder. Data goes in either as a signed-up user through the public
 * API or directly through Admin, and is read back as snapshots to compare values, field order and
 * document order. The value conversion and the merge are also tested on their own, without a
 * backend. The offline tests depend on call order: what was read while online decides what can be
 * answered once the simulation is set offline.
 */
using System.Text;
using Velmora.Cloud.Documents;

namespace Velmora.Cloud.Tests;

public class DocumentTests
{
    /// <summary>
    /// Carries milliseconds, so the round trip would fail if timestamps were cut to whole seconds.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 3, 1, 10, 30, 15, 123, DateTimeKind.Utc);

    [Fact]
    public async Task A_document_keeps_every_value_kind_through_a_write_and_a_read()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        await TestBackend.SignUp(backend, "ana@example.com");
        var creation = await backend.DocumentDatabase.Collection("creations").AddAsync(new Dictionary<string, object?>());

        // Numbers have two stored kinds: integers read back as long and floating-point values as
        // double, so 1.0 must stay a double and not turn into 1. The last map has keys that begin
        // with a dollar sign, one of them the key that marks a timestamp in the stored form, and
        // it must still come back as plain data.
        await creation.SetAsync(new Dictionary<string, object?>
        {
            ["whole"] = 7,
            ["big"] = long.MaxValue,
            ["fraction"] = 1.0,
            ["single"] = 0.5f,
            ["text"] = "Fiesta \"grande\" ñ",
            ["flag"] = true,
            ["nothing"] = null,
            ["when"] = Moment,
            ["list"] = new object?[] { 1, 2.5, "three", null, new List<object?> { false } },
            ["map"] = new Dictionary<string, object?> { ["x"] = 1.25, ["y"] = -3 },
            ["dollars"] = new Dictionary<string, object?> { ["$t"] = 5, ["$m"] = "not a tag" },
        });
        var fields = (await creation.GetSnapshotAsync()).ToDictionary()!;

        Assert.Equal(7L, Assert.IsType<long>(fields["whole"]));
        Assert.Equal(long.MaxValue, fields["big"]);
        Assert.Equal(1.0, Assert.IsType<double>(fields["fraction"]));
        Assert.Equal(0.5, fields["single"]);
        Assert.Equal("Fiesta \"grande\" ñ", fields["text"]);
        Assert.Equal(true, fields["flag"]);
        // The key is checked apart from its value, because a field stored as null is not the same
        // as a missing field.
        Assert.True(fields.ContainsKey("nothing"));
        Assert.Null(fields["nothing"]);
        Assert.Equal(Moment, Assert.IsType<Timestamp>(fields["when"]).ToDateTime());
        Assert.Equal(new List<object?> { 1L, 2.5, "three", null, new List<object?> { false } }, (List<object?>)fields["list"]!);
        Assert.Equal(new Dictionary<string, object?> { ["x"] = 1.25, ["y"] = -3L }, (Dictionary<string, object?>)fields["map"]!);
        Assert.Equal(new Dictionary<string, object?> { ["$t"] = 5L, ["$m"] = "not a tag" }, (Dictionary<string, object?>)fields["dollars"]!);
        // Comparing the keys as a sequence also checks that fields come back in the order in which
        // they were written.
        Assert.Equal(["whole", "big", "fraction", "single", "text", "flag", "nothing", "when", "list", "map", "dollars"], fields.Keys);
    }

    [Fact]
    public async Task A_merge_write_changes_only_its_field_and_a_list_replaces_the_stored_list_whole()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        var user = await TestBackend.SignUp(backend, "ana@example.com");
        var account = backend.DocumentDatabase.Collection("UsersData").Document(user.UserId);
        List<object?> Survey(string key) => [new Dictionary<string, object?> { ["surveyKey"] = key, ["selectedOption"] = "", ["comment"] = "" }];
        await account.SetAsync(new Dictionary<string, object?> { ["seen_surveys"] = Survey("a").Concat(Survey("b")).ToList() }, SetOptions.MergeAll);

        // The stored list holds two entries, a and b. Merging element by element would leave more
        // than one; replacing the list whole leaves just this one.
        await account.SetAsync(new Dictionary<string, object?> { ["seen_surveys"] = Survey("onboarding_survey") }, SetOptions.MergeAll);

        var fields = (await account.GetSnapshotAsync()).ToDictionary()!;
        var surveys = Assert.IsType<List<object?>>(fields["seen_surveys"]);
        Assert.Equal("onboarding_survey", ((Dictionary<string, object?>)Assert.Single(surveys)!)["surveyKey"]);
        Assert.Equal("student", fields["user_role"]);
        Assert.Equal("ana@example.com", fields["user_email"]);
        // The first five fields were not written by this test, so they come from the sign-up. The
        // merged field is new to the document and goes to the end.
        Assert.Equal(["UID", "unlocked_collections_ids", "user_role", "user_name", "user_email", "seen_surveys"], fields.Keys);
    }

    /// <summary>
    /// Mixes public fields with a property so that both kinds of member are covered. The member
    /// names become the map's keys with their case unchanged.
    /// </summary>
    public sealed class Survey
    {
        public string? surveyKey = "onboarding_survey";
        public string? selectedOption = "decorator";
        public string? comment { get; set; } = "";
    }

    [Fact]
    public void Records_are_written_as_maps_of_their_public_fields_and_properties()
    {
        var written = DocumentValues.NormalizeMap(new Dictionary<string, object?> { ["seen_surveys"] = new List<Survey> { new() } });

        var entry = Assert.IsType<Dictionary<string, object?>>(Assert.Single((List<object?>)written["seen_surveys"]!));
        Assert.Equal(new Dictionary<string, object?> { ["surveyKey"] = "onboarding_survey", ["selectedOption"] = "decorator", ["comment"] = "" }, entry);
        // An empty field name is refused with an exception; the entry is not silently dropped.
        Assert.Throws<ArgumentException>(() => DocumentValues.NormalizeMap(new Dictionary<string, object?> { [""] = 1 }));
    }

    [Fact]
    public void Nested_maps_merge_and_other_values_replace()
    {
        var stored = new Dictionary<string, object?>
        {
            ["title"] = new Dictionary<string, object?> { ["es"] = "Hola", ["en"] = "Hello" },
            ["tags"] = new List<object?> { "a", "b" },
        };

        // Merge changes the stored map in place, which is why the checks look at that same map. In
        // the title, es stays, en is replaced and de is added, while the tags end up as just c.
        DocumentTable.Merge(stored, new Dictionary<string, object?>
        {
            ["title"] = new Dictionary<string, object?> { ["en"] = "Hi", ["de"] = "Hallo" },
            ["tags"] = new List<object?> { "c" },
        });

        Assert.Equal(new Dictionary<string, object?> { ["es"] = "Hola", ["en"] = "Hi", ["de"] = "Hallo" }, (Dictionary<string, object?>)stored["title"]!);
        Assert.Equal(new List<object?> { "c" }, (List<object?>)stored["tags"]!);
    }

    /// <summary>
    /// The rows give each filter something to reject: c12 is not available, c13 has a version above
    /// 2.151, and c14 and c15 have other parents. The version is typed as object to mix int and
    /// double, so comparisons must work across number kinds. The sort value 9 occurs twice, in c11
    /// and c16, to show how a tie is ordered.
    /// </summary>
    private static void SeedCategories(EmbeddedBackend backend)
    {
        (string Id, int Parent, int Available, object Version, int Sort)[] rows =
        [
            ("c10", 5, 1, 1.0, 3), ("c11", 5, 1, 2, 9), ("c12", 5, 0, 1.0, 5), ("c13", 5, 1, 2.2, 7),
            ("c14", 6, 1, 1, 8), ("c15", 7, 1, 0.5, 1), ("c16", 5, 1, 2.151, 9),
        ];
        foreach (var row in rows)
        {
            backend.Admin.SetDocument("categories", row.Id, new Dictionary<string, object?>
            {
                ["id"] = int.Parse(row.Id[1..]), ["parent_category_id"] = row.Parent, ["available"] = row.Available,
                ["version"] = row.Version, ["sort_menu"] = row.Sort,
            });
        }
        // This one has neither version nor sort_menu, so it must drop out of queries that filter
        // on the first or order by the second, even where its parent and availability match.
        backend.Admin.SetDocument("categories", "c17", new Dictionary<string, object?> { ["id"] = 17, ["parent_category_id"] = 5, ["available"] = 1 });
    }

    /// <summary>
    /// Each label must equal a switch arm in the test below, since unmatched text falls to the last
    /// arm, version &lt;= 1. Without an ordering, results come by id: for version &lt;= 1, c15 is
    /// last although its 0.5 is the lowest version. In the descending order the tie at 9 runs
    /// backwards too, with c16 before c11.
    /// </summary>
    public static TheoryData<string, string[]> QueryCases => new()
    {
        { "parent 5, available, version <= 2.151, by sort_menu descending", ["c16", "c11", "c10"] },
        { "parent in [5, 6, 5, 6.0], version <= 2.151, available", ["c10", "c11", "c14", "c16"] },
        { "category_id in [7]", ["c15"] },
        { "ordered by sort_menu descending only", ["c16", "c11", "c14", "c13", "c12", "c10", "c15"] },
        { "version <= 1", ["c10", "c12", "c14", "c15"] },
    };

    [Theory]
    [MemberData(nameof(QueryCases))]
    public async Task Each_query_form_finds_the_right_documents_in_the_right_order(string form, string[] expected)
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        SeedCategories(backend);
        var categories = backend.DocumentDatabase.Collection("categories");

        // The float 2.151f widened to double is about 2.15100002, slightly above the stored 2.151,
        // so c16 passes the bound while c13 with 2.2 does not.
        var query = form switch
        {
            "parent 5, available, version <= 2.151, by sort_menu descending" => categories.WhereEqualTo("parent_category_id", 5)
                .WhereEqualTo("available", 1).WhereLessThanOrEqualTo("version", 2.151f).OrderByDescending("sort_menu"),
            "parent in [5, 6, 5, 6.0], version <= 2.151, available" => categories.WhereIn("parent_category_id", new object[] { 5, 6, 5, 6.0 })
                .WhereLessThanOrEqualTo("version", 2.151f).WhereEqualTo("available", 1),
            "category_id in [7]" => categories.WhereIn("parent_category_id", new[] { 7 }),
            "ordered by sort_menu descending only" => categories.OrderByDescending("sort_menu"),
            _ => categories.WhereLessThanOrEqualTo("version", 1),
        };
        var found = await query.GetSnapshotAsync();

        Assert.Equal(expected, found.Documents.Select(d => d.Id));
    }

    [Fact]
    public async Task Changing_a_map_that_was_read_changes_neither_the_snapshot_nor_the_store()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        SeedCategories(backend);
        var found = (await backend.DocumentDatabase.Collection("categories").WhereEqualTo("parent_category_id", 7).GetSnapshotAsync()).Documents.Single();

        // ToDictionary has to hand out a separate copy on each call: the 99 written here must show
        // up neither in a second call, nor in TryGetValue, nor in the store.
        found.ToDictionary()!["sort_menu"] = 99;

        Assert.Equal(1L, found.ToDictionary()!["sort_menu"]);
        Assert.True(found.TryGetValue("sort_menu", out var sort) && sort is 1L);
        Assert.Equal(1L, backend.Admin.GetDocument("categories", "c15")!["sort_menu"]);
    }

    [Fact]
    public void An_in_filter_counts_repeated_values_once()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);

        // The int, long and double forms of 3 are equal as numbers, so they collapse into one
        // entry at the first one's place: 3, 3L, 3.0, 4 becomes 3L, 4L.
        var query = backend.DocumentDatabase.Collection("elementsInCategory").WhereIn("category_id", new object[] { 3, 3L, 3.0, 4 });

        Assert.Equal(new List<object?> { 3L, 4L }, (List<object?>)Assert.Single(query.Filters).Value!);
        // A query that already has an in filter refuses a second one, even on another field. An
        // empty list of values is refused as well.
        Assert.Throws<ArgumentException>(() => query.WhereIn("other", new[] { 1 }));
        Assert.Throws<ArgumentException>(() => backend.DocumentDatabase.Collection("x").WhereIn("f", Array.Empty<int>()));
    }

    [Fact]
    public async Task Offline_a_read_answers_from_the_device_copy_or_fails_as_offline()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        backend.Admin.SetDocument("_config_app_view", "realism_ai", new Dictionary<string, object?> { ["is_active"] = true });
        backend.Admin.SetDocument("_config_app_view", "element_searchbar", new Dictionary<string, object?> { ["is_active"] = true });
        var config = backend.DocumentDatabase.Collection("_config_app_view");
        // These two online reads decide what the device can answer later. The first leaves a copy
        // of an existing document, the second leaves the knowledge that a document is absent.
        await config.Document("realism_ai").GetSnapshotAsync();
        var missingOnline = await config.Document("never_there").GetSnapshotAsync();
        backend.Simulation.Offline = true;

        var copy = await config.Document("realism_ai").GetSnapshotAsync();
        var missingOffline = await config.Document("never_there").GetSnapshotAsync();
        // This document exists but was not read while online, so the device can say neither what
        // it holds nor that it is missing, and the read throws. The absent one above instead gives
        // a snapshot whose Exists is false.
        var unread = await Assert.ThrowsAsync<DocumentDatabaseException>(() => config.Document("element_searchbar").GetSnapshotAsync());

        Assert.False(missingOnline.Exists);
        Assert.True(copy.Exists && copy.FromDeviceCopy);
        Assert.Equal(true, copy.ToDictionary()!["is_active"]);
        Assert.False(missingOffline.Exists);
        Assert.Contains("client is offline", unread.Message, StringComparison.OrdinalIgnoreCase);
        // The call is made and counted while the simulation is still offline; the unread document
        // is fetched only after that flag is cleared.
        await config.Database.EnableNetworkAsync();
        Assert.Equal(1, backend.NetworkEnableCount());
        backend.Simulation.Offline = false;
        Assert.True((await config.Document("element_searchbar").GetSnapshotAsync()).Exists);
    }

    [Fact]
    public async Task The_device_copy_outlives_a_restart()
    {
        using var folder = new TempFolder();
        using (var backend = TestBackend.Open(folder.Path))
        {
            backend.Admin.SetDocument("AllPalettes", "AllPalettesDoc", new Dictionary<string, object?> { ["palettes"] = new List<object?> { 1 } });
            await backend.DocumentDatabase.Collection("AllPalettes").Document("AllPalettesDoc").GetSnapshotAsync();
        }
        using (var backend = TestBackend.Open(folder.Path))
        {
            // The new backend goes offline before its first read, so the values below can come
            // only from what the earlier one left in the folder.
            backend.Simulation.Offline = true;

            var copy = await backend.DocumentDatabase.Collection("AllPalettes").Document("AllPalettesDoc").GetSnapshotAsync();
            // Just the single document was read before the restart, yet the collection lists it,
            // so an offline listing does not need an earlier listing of the same collection.
            var listed = await backend.DocumentDatabase.Collection("AllPalettes").GetSnapshotAsync();

            Assert.True(copy.FromDeviceCopy);
            Assert.Equal(new List<object?> { 1L }, (List<object?>)copy.ToDictionary()!["palettes"]!);
            Assert.Equal("AllPalettesDoc", Assert.Single(listed.Documents).Id);
        }
    }

    /// <summary>
    /// The letter é takes two bytes in UTF-8, so 751 of them make 1502 bytes, just over the limit
    /// of 1500, although the character count is far below it.
    /// </summary>
    public static TheoryData<string> BadIds => new()
    {
        "", ".", "..", "a/b", "../UsersData", "a\\b", "tab\there", "nul\0", new string('é', 751),
    };

    [Theory]
    [MemberData(nameof(BadIds))]
    public void Document_ids_with_slashes_dots_control_characters_or_too_many_bytes_are_refused(string id)
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);

        Assert.Throws<ArgumentException>(() => backend.DocumentDatabase.Collection("creations").Document(id));
        // Collection names are held to the same rules as document ids.
        Assert.Throws<ArgumentException>(() => backend.DocumentDatabase.Collection(id));
    }

    [Fact]
    public void An_id_of_exactly_1500_bytes_is_accepted()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        var id = new string('é', 750);

        Assert.Equal(1500, Encoding.UTF8.GetByteCount(id));
        Assert.Equal(id, backend.DocumentDatabase.Collection("creations").Document(id).Id);
    }

    /// <summary>
    /// The defaults of -1 show whether a member was set: collection_id is missing from the document
    /// and must keep its default, while category_id must lose it.
    /// </summary>
    public sealed class Banner
    {
        public int category_id = -1;
        public int collection_id = -1;
        public string? color_title_hex;
        public List<string>? title;
        public float version { get; set; }
    }

    [Fact]
    public async Task A_document_maps_onto_a_record_by_field_names()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        // The values also need converting: the array becomes a list of strings and the whole
        // number 2 a float. A field without a matching member is passed over without an error.
        backend.Admin.SetDocument("_config_data", "season_banner_of_elements", new Dictionary<string, object?>
        {
            ["category_id"] = 12, ["color_title_hex"] = "#FFAA00", ["title"] = new[] { "Verano", "Summer" }, ["version"] = 2,
            ["unknown_field"] = "ignored",
        });

        var banner = (await backend.DocumentDatabase.Collection("_config_data").Document("season_banner_of_elements").GetSnapshotAsync()).ConvertTo<Banner>()!;

        Assert.Equal(12, banner.category_id);
        Assert.Equal(-1, banner.collection_id);
        Assert.Equal("#FFAA00", banner.color_title_hex);
        Assert.Equal(["Verano", "Summer"], banner.title!);
        Assert.Equal(2f, banner.version);
    }

    [Fact]
    public async Task Injected_failures_end_the_task_with_their_message_once()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        var document = backend.DocumentDatabase.Collection("AllPalettes").Document("AllPalettesDoc");
        // The failure is used up by the first document read. The second read gets through and
        // reports a document that does not exist, since none was stored.
        backend.Simulation.InjectFailure(CloudOperation.DocumentRead, "Failed to get document because the client is offline.");

        var failure = await Assert.ThrowsAsync<DocumentDatabaseException>(() => document.GetSnapshotAsync());

        Assert.Equal(DocumentErrorCode.Unavailable, failure.Code);
        Assert.False((await document.GetSnapshotAsync()).Exists);
    }
}
