/*
 * Round trips of a project through the backend: SaveCreation turns placed elements into one stored
 * document, and DownloadCreationFromDatabase turns a document back into local project and element
 * rows. The tests check both ends, the raw document through the backend's admin access and the
 * local tables through SQL counts and model queries. Services supplies the hooks that the code
 * under test calls, and these write into the uploads list and the recording bar for later asserts.
 * A user has to be signed up before a save can succeed, while downloads here also run with nobody
 * signed in.
 */
using System.Globalization;
using Velmora.Cloud.Documents;
using Velmora.DB;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.Helpers;

namespace Velmora.Tests.Remote;

/// <summary>Upload and download of shared creations against a real backend, with the mends that keep other users' creations and local data safe.</summary>
public sealed class CreationTests : IDisposable
{
    /// <summary>
    /// The x of 12.3456789 has more than four decimals on purpose: the upload sends it as 12.3456,
    /// so the sent text differs from the local one and no longer matches the local garland on
    /// download.
    /// </summary>
    private const string GarlandJson = "{\"blocks\":[{\"color\":\"#F4A6C1\",\"material\":1,\"balloons\":[{\"position\":{\"x\":12.3456789,\"y\":1.5,\"z\":0},\"rotation\":{\"x\":0,\"y\":0,\"z\":0},\"scale\":{\"x\":1,\"y\":1,\"z\":1}}]}]}";

    private readonly RemoteWorld world = new();
    /// <summary>
    /// Names handed to the thumbnail upload, in call order; its length tells how often a picture
    /// was sent.
    /// </summary>
    private readonly List<string> uploads = [];
    private readonly RecordingLoadingBar bar = new();

    public CreationTests()
    {
        foreach (var group in new[] { Group.MY_ELEMENTS_GROUP, Group.MY_GARLANDS_GROUP, 119, Group.MY_BACKGROUNDS_GROUP, 79 })
        {
            world.Database.Group(group);
        }
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The user id is passed on untouched, so null, empty text and "0" reach the code under test as
    /// they are. The thumbnail bytes depend on nothing but the path's length: "g.png" gives 1, 2,
    /// 3, 5 on every call, so two placements of one garland have identical pictures. A null path
    /// gives no picture.
    /// </summary>
    private CreationServices Services(string? user, IFormatProvider? culture = null) => new()
    {
        CreatorUserId = user,
        GarlandThumbnail = path => path is null ? null : [1, 2, 3, (byte)path.Length],
        UploadGarlandThumbnail = (name, _) =>
        {
            // The task is already complete when returned, so the name is on the list before the
            // save goes on.
            uploads.Add(name);
            return Task.CompletedTask;
        },
        FindMatchingElement = (group, attributes) => Tools.SearchForMatchingElementWithAttributes(group, attributes, false),
        LoadingBar = bar,
        Culture = culture ?? CultureInfo.InvariantCulture,
    };

    /// <summary>
    /// Builds the placement in memory, with the element object and its id kept in step; no row is
    /// written here.
    /// </summary>
    private ProjectElements Placed(Element element, float x = 0, int order = 0, float scale = 1, int flipped = 0) =>
        new() { element = element, element_id = element.id, x = x, order_index = order, scale = scale, is_flipped = flipped };

    /// <summary>
    /// The element comes first because its attributes are stored under its id. They are added in
    /// argument order, which the round trip later expects to find in the document.
    /// </summary>
    private Element WithAttributes(int? group, int category, Action<Element>? with, params (int Type, string Value)[] attributes)
    {
        var element = world.Database.Element(group, category, with);
        foreach (var (type, value) in attributes)
        {
            ElementAttribute.CreateElementAttribute(element.id, type, value);
        }
        return element;
    }

    /// <summary>
    /// Six placements, of which five are expected in the document: the last, a picture in the
    /// user's own elements group, is left out. The user's background goes up as the default
    /// background, the text with its attributes, the catalogue element by remote id 5001, and one
    /// garland is placed twice to test sharing.
    /// </summary>
    private (Project Project, List<ProjectElements> Placed) Fixture()
    {
        var background = world.Database.Element(Group.MY_BACKGROUNDS_GROUP, 3);
        var text = WithAttributes(119, 1, null, (4, "Hola"), (2, "#FF0000"));
        var catalogue = world.Database.Element(null, 1, e => e.remote_id = 5001);
        var garland = WithAttributes(Group.MY_GARLANDS_GROUP, 4, e => { e.new_garland = 1; e.image_path = "g.png"; }, (2, GarlandJson));
        var picture = world.Database.Element(Group.MY_ELEMENTS_GROUP, 1);
        var project = Project.CreateProject("Fiesta", 1, null);
        // Scale 0 and flipped 1 differ from the usual 1 and 0, so a default slipped in on the way
        // would show up.
        return (project, [
            Placed(background), Placed(text, x: 1.23456f, order: 1), Placed(catalogue, order: 2, scale: 0, flipped: 1),
            Placed(garland, order: 3), Placed(garland, x: 2, order: 4), Placed(picture, order: 5)]);
    }

    private Dictionary<string, object?> Stored(string id) => world.Backend.Admin.GetDocument(FirebaseCreation.Collection, id)!;

    /// <summary>
    /// Cast throws on an entry that is not a map, so a malformed list fails the test here.
    /// </summary>
    private static List<Dictionary<string, object?>> Maps(Dictionary<string, object?> document) =>
        ((List<object?>)document["project_elements"]!).Cast<Dictionary<string, object?>>().ToList();

    /// <summary>
    /// Four steps that build on one another: save, inspect the document, download it as a second
    /// project, then save the first project again under the id it was given.
    /// </summary>
    [Fact]
    public async Task A_project_goes_up_in_the_documents_order_and_comes_back_as_a_new_project_with_the_same_elements()
    {
        var uid = await world.SignUp("ana@example.com");
        var (project, placed) = Fixture();
        // The download finds this row by its remote id. Without it a background element would have
        // to be made, and the count of new elements below would no longer stand for the garland
        // alone.
        world.Database.Element(null, 3, e => e.remote_id = FirebaseCreation.DefaultBackgroundRemoteId);

        var id = await FirebaseCreation.SaveCreation(project, placed, Services(uid));

        var document = Stored(id);
        // Two sequences are compared, so the order of the fields counts as well as their names.
        Assert.Equal(["title", "modified_at", "creator_user_id", "project_elements"], document.Keys);
        Assert.Equal(("Fiesta", uid), (document["title"], document["creator_user_id"]));
        var maps = Maps(document);
        Assert.Equal(5, maps.Count);
        Assert.Equal(["remote_id", "sort_menu", "collection_id", "recompense_id", "x", "y", "z", "rotation_angle", "order_index", "scale",
            "is_flipped", "group_id", "category_id"], maps[0].Keys);
        // Whole numbers come back from the backend as 64-bit values, hence the L: a boxed int
        // would not equal a boxed long.
        Assert.Equal((2034L, 122L), (maps[0]["remote_id"], maps[0]["group_id"]));
        // Placement numbers are rounded, 1.23456 to 1.2346, unlike the numbers inside a garland's
        // text, which are cut.
        Assert.Equal(1.2346, maps[1]["x"]);
        Assert.Equal([(4L, "Hola"), (2L, "#FF0000")], ((List<object?>)maps[1]["attributes"]!).Cast<Dictionary<string, object?>>().Select(a => (a["type"], a["value"])));
        Assert.False(maps[2].ContainsKey("attributes"));
        Assert.Equal(0.0, maps[2]["scale"]);
        var garlandValue = (string)((Dictionary<string, object?>)((List<object?>)maps[3]["attributes"]!)[0]!)["value"]!;
        // The comma belongs to the check: it proves that no digit follows. Rounding would have
        // given 12.3457.
        Assert.Contains("12.3456,", garlandValue);
        // The shortening applies to what is sent; the local attribute keeps its full text.
        Assert.Equal(GarlandJson, ElementAttribute.GetElementAttribute(placed[3].element!.id, 2)!.value);
        // Two placements of the garland share one upload, and both entries point to that same
        // name.
        Assert.Single(uploads);
        Assert.Equal(uploads[0], maps[3]["thumbnail_hash"]);
        Assert.Equal(uploads[0], maps[4]["thumbnail_hash"]);
        Assert.Equal(true, maps[3]["new_garland"]);
        Assert.Matches("^[0-9a-f]{64}\\.png$", uploads[0]);

        // Counted after the upload and before the download, so the difference is what the download
        // added.
        var elementsBefore = world.Database.Count("SELECT COUNT(*) FROM elements");
        // The first flag binds the new project to the document id, and the second, off here, would
        // keep just garlands and backgrounds.
        var copy = await FirebaseCreation.DownloadCreationFromDatabase(id, true, false, Services(uid));

        Assert.Equal((id, "Fiesta"), (copy!.firebase_creation_id, copy.title));
        // Sorted here by order_index, which is distinct for each of the five rows, so the test
        // does not lean on the order of the query.
        var rows = ProjectElements.GetAllProjectElements(copy.id).OrderBy(r => r.order_index).ToList();
        Assert.Equal(5, rows.Count);
        Assert.Equal(Element.GetElementByRemoteId(2034, false)!.id, rows[0].element_id);
        // The text has no catalogue match to go by; it is found again through its attributes, and
        // the existing element is reused. The catalogue element is reused through its remote id.
        Assert.Equal(placed[1].element!.id, rows[1].element_id);
        Assert.Equal(placed[2].element!.id, rows[2].element_id);
        Assert.Equal((0f, 1), (rows[2].scale, rows[2].is_flipped));
        Assert.Equal(rows[3].element_id, rows[4].element_id);
        // The garland's value came back cut to four decimals, so it is a new element, made once for both copies.
        Assert.Equal(elementsBefore + 1, world.Database.Count("SELECT COUNT(*) FROM elements"));
        Assert.Equal(FirebaseCreation.DownloadTargetPercentage, bar.Targets.Single());
        Assert.Equal(0.3f, bar.loadingPercent, 5);
        Assert.Contains(FirebaseCreation.DownloadedLog, world.Log.Messages);

        // A later upload of the bound project rewrites the same document.
        project.firebase_creation_id = id;
        project.title = "Fiesta 2";
        // Saving with an id set returns that same id. The document is emptied before it is
        // rewritten, as the log line reports, so entries of the earlier upload do not linger.
        Assert.Equal(id, await FirebaseCreation.SaveCreation(project, placed.Take(1).ToList(), Services(uid)));
        Assert.Equal("Fiesta 2", Stored(id)["title"]);
        Assert.Contains("El documento " + id + " ha sido limpiado.", world.Log.Messages);
    }

    /// <summary>
    /// The owner uploads first, then a second user tries to overwrite the same document, once as an
    /// ordinary user and once as an admin.
    /// </summary>
    [Fact]
    public async Task Another_users_creation_is_refused_before_any_write_unless_the_uploader_is_an_admin()
    {
        var owner = await world.SignUp("owner@example.com");
        var (project, placed) = Fixture();
        var id = await FirebaseCreation.SaveCreation(project, placed.Take(2).ToList(), Services(owner));
        // Dictionaries are compared by content, nested lists included, so even a changed
        // modified_at would fail the later check.
        var before = Stored(id);
        var other = await world.SignUp("other@example.com");
        project.firebase_creation_id = id;

        Assert.Equal(FirebaseCreation.ErrorResult, await FirebaseCreation.SaveCreation(project, placed.Take(1).ToList(), Services(other)));
        Assert.Equal(before, Stored(id));
        Assert.Contains(world.Log.Entries, e => e.Level == Engine.Device.LogLevel.Error && e.Message.Contains("pertenece a otro usuario", StringComparison.Ordinal));
        // The owner check has to come before the emptying step; in the other order a refused
        // upload would still destroy the owner's elements.
        Assert.DoesNotContain("El documento " + id + " ha sido limpiado.", world.Log.Messages);

        // The role is merged into the account document through admin access, and the very same
        // save then passes, taking the document from two entries to one.
        world.Backend.Admin.MergeDocument(AccountDocuments.Collection, other, new Dictionary<string, object?> { [AccountDocuments.RoleField] = AccountDocuments.AdminRole });
        Assert.Equal(id, await FirebaseCreation.SaveCreation(project, placed.Take(1).ToList(), Services(other)));
        Assert.Single(Maps(Stored(id)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0")]
    public async Task Without_a_user_record_the_creation_still_goes_up_and_without_anyone_signed_in_the_backend_refuses_it(string? user)
    {
        var uid = await world.SignUp("ana@example.com");
        var (project, placed) = Fixture();

        var id = await FirebaseCreation.SaveCreation(project, placed, Services(user));

        // The app names creator "0"; the backend records the signed-in uploader in its place.
        Assert.Equal(uid, Stored(id)["creator_user_id"]);
        // No default background exists locally in this test, yet five entries go up: the upload
        // does not depend on that row.
        Assert.Equal(5, Maps(Stored(id)).Count);
        world.Backend.Auth.SignOut();
        // A fresh project without a creation id is used, so the refusal comes from nobody being
        // signed in and not from the owner check.
        Assert.Equal(FirebaseCreation.ErrorResult, await FirebaseCreation.SaveCreation(Project.CreateProject("Otra", 1, null), placed, Services(user)));
        Assert.Single(world.Backend.Admin.DocumentIds(FirebaseCreation.Collection));
    }

    /// <summary>
    /// An unknown id is reported and not created anew, so a project bound to a deleted document
    /// does not bring it back.
    /// </summary>
    [Fact]
    public async Task A_creation_id_that_names_no_document_gives_Error_and_writes_nothing()
    {
        var uid = await world.SignUp("ana@example.com");
        var (project, placed) = Fixture();
        project.firebase_creation_id = "gone";

        Assert.Equal(FirebaseCreation.ErrorResult, await FirebaseCreation.SaveCreation(project, placed, Services(uid)));
        Assert.Contains("El documento con ID gone no existe.", world.Log.Messages);
        Assert.Empty(world.Backend.Admin.DocumentIds(FirebaseCreation.Collection));
    }

    /// <summary>
    /// Writes a document by hand with the title and the entries in the given order. Without entries
    /// the list is present but empty, which differs from a missing document.
    /// </summary>
    private void Creation(string id, params Dictionary<string, object?>[] entries) =>
        world.Put(FirebaseCreation.Collection, id, new() { ["title"] = "T", ["project_elements"] = entries.Cast<object?>().ToList() });

    /// <summary>
    /// The first two entries are readable and the third is not: 1e12 exceeds the 32-bit limit of
    /// 2,147,483,647. The failure thus comes after good entries, and work done for those must leave
    /// no rows behind.
    /// </summary>
    [Fact]
    public async Task A_download_failing_mid_way_leaves_projects_and_elements_as_they_were()
    {
        Creation("broken",
            new() { ["remote_id"] = 0L, ["category_id"] = 1L },
            new() { ["remote_id"] = 0L, ["group_id"] = 119L, ["attributes"] = new List<object?> { new Dictionary<string, object?> { ["type"] = 4L, ["value"] = "Hola" } } },
            new() { ["remote_id"] = 1e12 });
        var counts = new[] { "projects", "project_elements", "elements", "element_attributes" }
            .Select(t => world.Database.Count("SELECT COUNT(*) FROM " + t)).ToList();

        // The failure reaches the caller as null and a log line, not as an exception.
        Assert.Null(await FirebaseCreation.DownloadCreationFromDatabase("broken", false, false, Services(null)));

        Assert.Equal(counts, new[] { "projects", "project_elements", "elements", "element_attributes" }.Select(t => world.Database.Count("SELECT COUNT(*) FROM " + t)));
        Assert.Contains(world.Log.Messages, m => m.StartsWith("Error descargando datos: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Stored kinds are mixed on purpose. Under de-DE the text "1,5" is 1.5, whereas the invariant
    /// culture takes the comma for a thousands separator. The flag accepts "True" and 1.0 as 1 and
    /// reads "no" as 0, an order of 2.5 becomes 2, and an absent scale becomes 1.
    /// </summary>
    [Fact]
    public async Task The_download_reads_any_stored_kind_in_the_device_culture_and_keeps_only_garlands_and_backgrounds_when_asked()
    {
        var comma = CultureInfo.GetCultureInfo("de-DE");
        Creation("kinds",
            new() { ["remote_id"] = "7001", ["category_id"] = 3L, ["x"] = "1,5", ["is_flipped"] = "True" },
            new() { ["remote_id"] = 7002L, ["category_id"] = 1L, ["is_flipped"] = 1.0, ["order_index"] = 2.5, ["group_id"] = 117L },
            new() { ["remote_id"] = 7003L, ["category_id"] = 5L, ["group_id"] = 105L, ["is_flipped"] = "no" },
            new() { ["remote_id"] = 0L, ["category_id"] = 1L },
            new() { ["remote_id"] = 0L, ["category_id"] = 1L });

        var all = await FirebaseCreation.DownloadCreationFromDatabase("kinds", false, false, Services(null, comma));
        // Rows in document order: each entry's own x marks it.
        var rows = ProjectElements.GetAllProjectElements(all!.id).OrderBy(r => r.id).ToList();

        Assert.Null(all.firebase_creation_id);
        Assert.Equal(5, rows.Count);
        Assert.Equal((1.5f, 1, 1f), (rows[0].x, rows[0].is_flipped, rows[0].scale));
        Assert.Equal((1, 2), (rows[1].is_flipped, rows[1].order_index));
        Assert.Equal(0, rows[2].is_flipped);
        // Two bare entries with remote id 0 have nothing to be matched by, so they become two
        // elements and are not merged.
        Assert.NotEqual(rows[3].element_id, rows[4].element_id);
        Assert.Equal(Element.GetElementByRemoteId(7001, false)!.id, rows[0].element_id);

        var garlandsOnly = await FirebaseCreation.DownloadCreationFromDatabase("kinds", true, true, Services(null, comma));
        // The first entry stays for its category 3 and the second for its group 117, though its
        // category is 1. Their element ids equal those of the first download, so the elements made
        // then are reused.
        Assert.Equal([rows[0].element_id, rows[1].element_id], ProjectElements.GetAllProjectElements(garlandsOnly!.id).Select(r => r.element_id));
        Assert.Equal("kinds", garlandsOnly.firebase_creation_id);
    }

    [Fact]
    public async Task A_missing_creation_writes_nothing_and_an_empty_one_still_raises_the_bar_target()
    {
        Assert.Null(await FirebaseCreation.DownloadCreationFromDatabase("nothing", false, false, Services(null)));
        Assert.Contains("El documento con ID nothing no existe.", world.Log.Messages);
        Assert.Equal(0, world.Database.Count("SELECT COUNT(*) FROM projects"));

        Creation("empty");
        var project = await FirebaseCreation.DownloadCreationFromDatabase("empty", false, false, Services(null));
        Assert.Empty(ProjectElements.GetAllProjectElements(project!.id));
        // Both downloads share this bar, so the single target shows that the missing document
        // raised none.
        Assert.Equal([FirebaseCreation.DownloadTargetPercentage], bar.Targets);
    }

    [Theory]
    [InlineData(12.3456789f, 12.3457)]
    [InlineData(1.23456f, 1.2346)]
    [InlineData(0f, 0.0)]
    public void Values_are_rounded_to_even_at_four_decimals_on_the_widened_value(float value, double expected)
    {
        // Compared at four decimals because the result is a float: 12.3457 widened to double is
        // not exactly 12.3457.
        Assert.Equal(expected, FirebaseCreation.RoundToFourDecimals(new System.Numerics.Vector3(value, 0, 0)).X, 4);
    }

    /// <summary>
    /// Stands in for the loading bar and keeps the targets in call order.
    /// </summary>
    private sealed class RecordingLoadingBar : ILoadingProgress
    {
        public List<float> Targets { get; } = [];

        public float loadingPercent { get; set; }

        public void SetTargetPercentage(float target) => Targets.Add(target);

        /// <summary>
        /// Does nothing, so loadingPercent holds just what was assigned to it, with no animation in
        /// between.
        /// </summary>
        public void UpdateLoadingBar(float value, float seconds)
        {
        }
    }
}
