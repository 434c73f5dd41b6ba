/*
 * Checks the JSON copy of a user's record that is kept on disk, one file for each id in a cache
 * folder under the world's data folder. The tests go through the store's save and load and compare
 * the exact text, the file names and the log. A save turns the record into one line and names the
 * file after a cleaned id; a load cleans the id the same way and gives null when the content can't
 * be used.
 */
using System.Text;
using Velmora.Firebase;

namespace Velmora.Tests.SignIn;

public sealed class LocalCopyTests
{
    [Fact]
    public void A_record_is_written_as_one_line_in_the_fixed_key_order_with_unset_fields_left_out()
    {
        using var world = new SignInWorld();
        // The values cover the cases that are easy to mix up: an empty text is written as "", a
        // null list entry as null, and an empty survey as {}, while fields left null do not
        // appear.
        var record = new FirebaseUserData
        {
            UID = "u1",
            unlocked_collections_ids = [3, -1, 12],
            user_role = "student",
            user_email = "",
            seen_surveys = [new SurveyResponse { surveyKey = "onboarding_survey", selectedOption = "Globos" }, null!, new SurveyResponse()],
            Email = "ana@example.com",
            UserId = "u1",
        };

        world.Run(FirebaseUserJsonStore.SaveAsync(record));

        var path = Path.Combine(world.DataFolder, "FirebaseUserDataCache", "u1_firebase_user_data.json");
        const string Expected = """{"UID":"u1","unlocked_collections_ids":[3,-1,12],"user_role":"student","user_email":"","seen_surveys":[{"surveyKey":"onboarding_survey","selectedOption":"Globos"},null,{}],"Email":"ana@example.com","UserId":"u1"}""";
        // Comparing bytes and not text also rules out a byte order mark and a line break at the
        // end.
        Assert.Equal(Encoding.UTF8.GetBytes(Expected), File.ReadAllBytes(path));
        // Building the text alone leaves unset lists out; it is the save that turns them into
        // empty ones, as the next test shows.
        Assert.Equal("{}", FirebaseUserJsonStore.BuildJson(new FirebaseUserData()));
    }

    [Fact]
    public void A_save_gives_unset_lists_empty_ones_and_a_record_without_any_id_is_not_written()
    {
        using var world = new SignInWorld();
        var record = new FirebaseUserData { UserId = "u2" };

        world.Run(FirebaseUserJsonStore.SaveAsync(record));
        // This record has a name but neither UID nor UserId, so there is nothing to name a file
        // after: the save logs a line and ends without an exception.
        world.Run(FirebaseUserJsonStore.SaveAsync(new FirebaseUserData { user_name = "nobody" }));

        Assert.Equal("""{"unlocked_collections_ids":[],"seen_surveys":[],"UserId":"u2"}""",
            File.ReadAllText(Path.Combine(world.DataFolder, "FirebaseUserDataCache", "u2_firebase_user_data.json")));
        // The empty list is set on the caller's own record, not just in the written text.
        Assert.NotNull(record.seen_surveys);
        Assert.Contains("[FirebaseUserJsonStore] SaveAsync: userId is empty.", world.Logs.Messages);
        Assert.Single(Directory.GetFiles(Path.Combine(world.DataFolder, "FirebaseUserDataCache")));
    }

    [Fact]
    public void Texts_with_quotes_backslashes_line_breaks_control_and_non_ascii_characters_survive_a_save_and_a_load()
    {
        using var world = new SignInWorld();
        const string Awkward = "Zoë \"la\" \\ Globos\r\n\tß€ \u0001\u001f 🎈";
        var record = new FirebaseUserData
        {
            UID = "u3",
            user_name = Awkward,
            DisplayName = "",
            seen_surveys = [new SurveyResponse { surveyKey = "k", selectedOption = "", comment = Awkward }],
        };

        world.Run(FirebaseUserJsonStore.SaveAsync(record));
        var loaded = world.Run(FirebaseUserJsonStore.LoadAsync("u3"));

        Assert.NotNull(loaded);
        Assert.Equal(Awkward, loaded.user_name);
        // Empty and unset stay apart on the way back: "" loads as "", a field that was not written
        // loads as null.
        Assert.Equal("", loaded.DisplayName);
        Assert.Null(loaded.user_email);
        Assert.Equal(Awkward, loaded.seen_surveys!.Single().comment);
        Assert.Equal("", loaded.seen_surveys!.Single().selectedOption);
        var text = FirebaseUserJsonStore.BuildJson(record);
        Assert.Contains("\\\"la\\\" \\\\ Globos\\r\\n\\tß€ \\u0001\\u001F 🎈", text, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', text);
    }

    /// <summary>
    /// Each forbidden character becomes one underscore, so the fifth case, with eight of them,
    /// keeps its length. Dots are kept, since without a separator they can't lead out of the
    /// folder. The set is fixed and not taken from the operating system, so a file name is the same
    /// everywhere.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("a/b", "a_b")]
    [InlineData("a\\b", "a_b")]
    [InlineData("../x", ".._x")]
    [InlineData("a:b*c?d\"e<f>g|h\u0000", "a_b_c_d_e_f_g_h_")]
    [InlineData("   ", "anonymous")]
    [InlineData("", "anonymous")]
    [InlineData(null, "anonymous")]
    [InlineData("ünï cödé", "ünï cödé")]
    public void File_names_are_made_safe_the_same_way_on_every_machine(string? id, string expected) =>
        Assert.Equal(expected, FirebaseUserJsonStore.SanitizeFileComponent(id));

    [Fact]
    public void An_id_with_a_separator_stays_inside_the_cache_folder_and_three_spaces_are_anonymous()
    {
        using var world = new SignInWorld();
        var folder = Path.Combine(world.DataFolder, "FirebaseUserDataCache");

        world.Run(FirebaseUserJsonStore.SaveAsync(new FirebaseUserData { UID = "../../evil/id" }));
        // A UID of spaces still wins over the UserId; only the file name falls back to
        // "anonymous".
        world.Run(FirebaseUserJsonStore.SaveAsync(new FirebaseUserData { UID = "   " , UserId = "ignored" }));

        Assert.Equal(
            [".._.._evil_id_firebase_user_data.json", "anonymous_firebase_user_data.json"],
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The load cleans the raw id in the same way and so finds the file, while the id inside
        // the record comes back unchanged.
        Assert.Equal("../../evil/id", world.Run(FirebaseUserJsonStore.LoadAsync("../../evil/id"))!.UID);
    }

    [Theory]
    [InlineData("""{"UID":"u4","user_na""", true)]
    [InlineData("""{"UID":"u4","unlocked_collections_ids":["x"]}""", true)]
    [InlineData("   ", false)]
    [InlineData("", false)]
    public void A_truncated_malformed_or_blank_file_loads_as_nothing(string content, bool warns)
    {
        using var world = new SignInWorld();
        var path = FirebaseUserJsonStore.GetSerializedUserDataPath("u4");
        File.WriteAllText(path, content);

        Assert.Null(world.Run(FirebaseUserJsonStore.LoadAsync("u4")));
        // Broken JSON logs one line, a blank file none. The count is taken before the next load,
        // which covers a file that does not exist.
        Assert.Equal(warns ? 1 : 0, world.Logs.Messages.Count(m => m.StartsWith("[FirebaseUserJsonStore] Failed to load: ", StringComparison.Ordinal)));
        Assert.Null(world.Run(FirebaseUserJsonStore.LoadAsync("nobody-saved-this")));
    }

    [Fact]
    public void A_file_with_keys_of_another_build_loads_and_the_next_save_drops_them()
    {
        using var world = new SignInWorld();
        var path = FirebaseUserJsonStore.GetSerializedUserDataPath("u5");
        // The text starts with a byte order mark and has unknown keys at the top, inside a survey
        // and with a nested object as value; none of them may stop the load.
        File.WriteAllText(path, "\uFEFF" + """{"UID":"u5","theme":"dark","user_role":"student","seen_surveys":[{"surveyKey":"a","extra":1}],"future":{"x":[1,2]}}""");

        var loaded = world.Run(FirebaseUserJsonStore.LoadAsync("u5"));
        Assert.NotNull(loaded);
        Assert.Equal("student", loaded.user_role);
        // The load leaves a missing list null; the [] in the text expected below comes from the
        // save.
        Assert.Null(loaded.unlocked_collections_ids);
        world.Run(FirebaseUserJsonStore.SaveAsync(loaded));

        Assert.Equal("""{"UID":"u5","unlocked_collections_ids":[],"user_role":"student","seen_surveys":[{"surveyKey":"a"}]}""", File.ReadAllText(path));
    }
}
