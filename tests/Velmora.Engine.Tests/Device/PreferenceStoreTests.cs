/*
 * Checks PreferenceStore, a typed key-value store that keeps changes in memory until Save writes
 * them to one file in its folder. A restart is played by building a second store on the same
 * folder, which sees only what reached the disk. The failure tests cover an interrupted save, a
 * corrupt file and symbolic links in place of the store's files; in each the earlier or outside
 * content must survive.
 */
using System.Text;
using Velmora.Engine.Device;

namespace Velmora.Engine.Tests.Device;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_of_each_kind_survive_a_restart_on_the_same_folder()
    {
        using var folder = new TempFolder();
        var first = new PreferenceStore(folder.Path);
        first.SetInt("PROJECT_COUNTER", 7);
        first.SetFloat("InAppSecsElapsed", 0.1f);
        first.SetString("deco_project_hash_3", "ab\"c\\ñ€\n");
        // A null string is stored as "" under a key that exists, so the read below gives "" and
        // not the default "x".
        first.SetString("empty", null);
        Assert.True(first.Save());

        var second = new PreferenceStore(folder.Path);
        Assert.Equal(7, second.GetInt("PROJECT_COUNTER"));
        Assert.Equal(0.1f, second.GetFloat("InAppSecsElapsed"));
        Assert.Equal("ab\"c\\ñ€\n", second.GetString("deco_project_hash_3"));
        Assert.True(second.HasKey("empty"));
        Assert.Equal("", second.GetString("empty", "x"));
        // The float is written in its short form; widened to a double it would show as
        // 0.10000000149011612.
        Assert.Contains("\"InAppSecsElapsed\": 0.1", File.ReadAllText(second.FilePath));
    }

    [Fact]
    public void Defaults_kinds_and_deletion_behave_like_a_key_value_store()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path);
        Assert.False(store.HasKey("LANGUAGE"));
        Assert.Equal(3, store.GetInt("LANGUAGE", 3));
        Assert.Equal("none", store.GetString("LANGUAGE", "none"));

        store.SetInt("LANGUAGE", 2);
        // Reading a key as another kind gives the default; setting it as another kind replaces it.
        Assert.Equal(-1f, store.GetFloat("LANGUAGE", -1f));
        store.SetString("LANGUAGE", "es");
        // Setting the string removed the int 2, so the int read falls back to 0: a key holds one
        // kind at a time.
        Assert.Equal(0, store.GetInt("LANGUAGE"));
        Assert.Equal("es", store.GetString("LANGUAGE"));

        store.SetInt("BalloonInHistory_1", 11);
        store.DeleteKey("LANGUAGE");
        Assert.False(store.HasKey("LANGUAGE"));
        Assert.True(store.HasKey("BalloonInHistory_1"));
        store.Save();

        store.DeleteAll();
        store.Save();
        // DeleteAll, like the setters, reaches the disk only through the Save that follows it.
        Assert.False(new PreferenceStore(folder.Path).HasKey("BalloonInHistory_1"));
    }

    [Fact]
    public void Nothing_is_written_before_save_and_a_store_without_a_file_starts_empty()
    {
        using var folder = new TempFolder();
        // The folder does not exist yet, so Save has to create it as well as the file.
        var store = new PreferenceStore(Path.Combine(folder.Path, "not-yet"));
        store.SetInt("ReviewCheck", 1);
        Assert.True(store.HasUnsavedChanges);
        Assert.False(File.Exists(store.FilePath));
        // A new store reads from disk, where the unsaved value is not yet present.
        Assert.False(new PreferenceStore(store.Folder).HasKey("ReviewCheck"));
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        Assert.True(new PreferenceStore(store.Folder).HasKey("ReviewCheck"));
    }

    [Fact]
    public void A_crash_while_writing_leaves_the_previous_file_readable()
    {
        using var folder = new TempFolder();
        var before = new PreferenceStore(folder.Path);
        before.SetInt("HasShownUpdateModal", 1);
        before.Save();

        var crashing = new PreferenceStore(folder.Path);
        crashing.SetInt("HasShownUpdateModal", 2);
        // The hook runs inside Save before the new file takes the old one's place, so throwing
        // there imitates a crash at the last moment.
        crashing.BeforeReplace = () => throw new IOException("power cut");
        // Save reports the failure as false instead of throwing, and keeps the changes marked as
        // unsaved so that a later call can retry.
        Assert.False(crashing.Save());
        Assert.True(crashing.HasUnsavedChanges);

        // A half-written temporary file from an earlier crash is ignored as well.
        File.WriteAllText(crashing.FilePath + ".tmp", "{\"int\":{\"HasShow");
        var restarted = new PreferenceStore(folder.Path);
        Assert.Equal(1, restarted.GetInt("HasShownUpdateModal"));

        // The next save of the same store succeeds and replaces the leftover.
        crashing.BeforeReplace = null;
        Assert.True(crashing.Save());
        Assert.Equal(2, new PreferenceStore(folder.Path).GetInt("HasShownUpdateModal"));
    }

    /// <summary>
    /// The cases are a truncated document, a root that is not an object, a value of the wrong type,
    /// and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"PROJECT_COUNTER\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"int\":{\"PROJECT_COUNTER\":\"seven\"}}")]
    [InlineData("")]
    public void A_corrupt_file_is_reported_read_as_empty_and_kept_until_the_next_save(string content)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, PreferenceStore.FileName);
        File.WriteAllText(path, content, new UTF8Encoding(false));
        using var log = new LogCapture();

        var store = new PreferenceStore(folder.Path);
        Assert.False(store.HasKey("PROJECT_COUNTER"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(path, StringComparison.Ordinal));
        // Loading leaves the bad file untouched; only the save below replaces it, after which the
        // old text is found under ".corrupt".
        Assert.Equal(content, File.ReadAllText(path));

        store.SetInt("PROJECT_COUNTER", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(folder.Path).GetInt("PROJECT_COUNTER"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
    }

    [Fact]
    public void A_preferences_file_that_is_a_link_out_of_the_folder_is_not_read_and_the_save_never_writes_through_a_link()
    {
        using var folder = new TempFolder();
        // The target lies beside the test's folder, not in it. WriteAllText creates no
        // directories, so "velmora-tests" must already exist at this point.
        var outside = Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(outside, "{\"string\":{\"password\":\"hunter2\"}}");
        var path = Path.Combine(folder.Path, PreferenceStore.FileName);
        File.CreateSymbolicLink(path, outside);
        // The temporary name is linked too, because Save writes there first; following that link
        // would overwrite the outside file.
        File.CreateSymbolicLink(path + ".tmp", outside);
        using var log = new LogCapture();

        var store = new PreferenceStore(folder.Path);
        Assert.False(store.HasKey("password"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(path, StringComparison.Ordinal));
        store.SetInt("PROJECT_COUNTER", 1);
        Assert.True(store.Save());

        // A null LinkTarget means the path is now an ordinary file: the save replaced the link
        // itself and not what it pointed to.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("{\"string\":{\"password\":\"hunter2\"}}", File.ReadAllText(outside));
        File.Delete(outside);
    }

    [Fact]
    public void Floats_that_json_cannot_hold_round_trip_as_text()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path);
        // JSON numbers have no form for NaN or infinity, so these values have to be stored as text
        // and turned back into floats on load.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.PositiveInfinity);
        Assert.True(store.Save());
        var again = new PreferenceStore(folder.Path);
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("inf"));
    }
}
