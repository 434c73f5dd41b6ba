/*
 * Covers the language manager without scene objects: choosing and storing a language, relabelling
 * registered labels, formatting dates and looking up interface and catalogue texts. Each test
 * gives the manager a preference store in a temporary folder and a fixed device culture, so the
 * result does not depend on the machine's own settings. A second manager on a new store over the
 * same folder shows what was really written to disk.
 */
using System.Globalization;
using Velmora.Engine.Device;
using Velmora.Helpers.Multilanguage;
using Velmora.Tests.DB;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.Multilanguage;

public class MultilanguageManagerTests
{
    /// <summary>A preference file of the test's own; a new store on the same folder is the next launch.</summary>
    private sealed class FakeStore : IDisposable
    {
        private readonly TempFolder folder = new();

        public PreferenceStore Preferences { get; private set; }

        public FakeStore()
        {
            Preferences = new PreferenceStore(folder.Path);
        }

        public bool Stored => File.Exists(Preferences.FilePath);

        /// <summary>
        /// Replaces Preferences as well as returning the new store, so later checks through this
        /// object look at the new launch and not at the old store's memory.
        /// </summary>
        public PreferenceStore NextLaunch() => Preferences = new PreferenceStore(folder.Path);

        public void Dispose() => folder.Dispose();
    }

    /// <summary>
    /// Only the language part of the culture counts, so es-MX gives Spanish and de-AT German; a
    /// language outside the six falls back to English, id 1. The guess is not written to the
    /// preferences, which leaves a later launch free to follow a changed device language.
    /// </summary>
    [Theory]
    [InlineData("es-MX", 0, "es")]
    [InlineData("en-GB", 1, "en")]
    [InlineData("pt-BR", 2, "pt")]
    [InlineData("fr-FR", 3, "fr")]
    [InlineData("it-IT", 4, "it")]
    [InlineData("de-AT", 5, "de")]
    [InlineData("nl-NL", 1, "en")]
    [InlineData("ja-JP", 1, "en")]
    public void Without_a_stored_choice_the_language_follows_the_device_and_is_not_stored(string device, int expected, string prefix)
    {
        using var store = new FakeStore();
        var manager = new MultilanguageManager(store.Preferences, new CultureInfo(device));

        Assert.Equal(expected, manager.LANG);
        Assert.Equal(prefix, manager.GetLangPrefix());
        Assert.False(store.Preferences.HasKey(MultilanguageManager.LANG_KEY));
        Assert.False(store.Stored);
    }

    [Fact]
    public void Changing_the_language_relabels_living_labels_at_once_and_is_kept_for_the_next_launch()
    {
        using var store = new FakeStore();
        var manager = new MultilanguageManager(store.Preferences, new CultureInfo("es-ES"));
        using var host = new HeadlessHost();
        // The labels below are built without a manager, so this scope has to be open before they
        // begin; it makes this manager the one they register with.
        using var scope = manager.UseInCurrentFlow();
        var shown = new string[3];
        var labels = Enumerable.Range(0, 3).Select(i => new MultilanguageText(i == 1 ? 213 : 73, text => shown[i] = text)).ToArray();
        foreach (var label in labels)
        {
            label.Begin();
        }
        Assert.Equal(["Día", " (copia)", "Día"], shown);

        labels[2].End();
        // The marker replaces the last text of the ended label. If End had left it registered, the
        // language change would overwrite the marker with "Giorno".
        shown[2] = "destroyed";
        manager.ChangeLanguage(MultilanguageManager.ITA);

        // Text 213 reads the same in Spanish and Italian, so the change is visible only in the
        // first label.
        Assert.Equal(["Giorno", " (copia)", "destroyed"], shown);
        Assert.Equal(2, manager.multilanguageTexts.Count);
        // The device is now German, so Italian can only come from the stored choice.
        var nextLaunch = new MultilanguageManager(store.NextLaunch(), new CultureInfo("de-DE"));
        Assert.Equal(MultilanguageManager.ITA, nextLaunch.LANG);
        Assert.Equal("Giorno", nextLaunch.GetUiName(73));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(99)]
    public void A_language_id_outside_zero_to_five_is_refused_and_never_stored(int id)
    {
        using var store = new FakeStore();
        var manager = new MultilanguageManager(store.Preferences, new CultureInfo("fr-FR"));

        // Both ways of setting the language must reject the id before anything changes: French,
        // taken from the device, stays current and the key stays absent.
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.LANG = id);
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.ChangeLanguage(id));
        Assert.Equal(MultilanguageManager.FRA, manager.LANG);
        Assert.False(store.Preferences.HasKey(MultilanguageManager.LANG_KEY));

        // A stored value from elsewhere that is no language falls back to the device's.
        store.Preferences.SetInt(MultilanguageManager.LANG_KEY, id);
        store.Preferences.Save();
        Assert.Equal(MultilanguageManager.FRA, new MultilanguageManager(store.NextLaunch(), new CultureInfo("fr-FR")).LANG);
    }

    /// <summary>
    /// The day keeps two digits in each language, and the ISO date is used as written: 23:45 UTC on
    /// 1 March stays 1 March and does not move with the time zone. Text that is no date, an empty
    /// string and an impossible day such as 30 February give the same Spanish message whichever
    /// language is set.
    /// </summary>
    [Theory]
    [InlineData(0, "2025-03-01", "01/marzo/2025")]
    [InlineData(1, "2025-03-01", "01 March 2025")]
    [InlineData(2, "2025-03-01", "01 de março de 2025")]
    [InlineData(3, "2025-03-01", "01 mars 2025")]
    [InlineData(4, "2025-03-01", "01 marzo 2025")]
    [InlineData(5, "2025-03-01", "01. März 2025")]
    [InlineData(5, "2025-03-01T23:45:00Z", "01. März 2025")]
    [InlineData(3, "2024-12-09T08:00:00", "09 décembre 2024")]
    [InlineData(1, "not a date", "Fecha inválida")]
    [InlineData(5, "", "Fecha inválida")]
    [InlineData(0, "2025-02-30", "Fecha inválida")]
    public void Dates_are_written_the_way_each_language_writes_them(int language, string iso, string expected)
    {
        using var store = new FakeStore();
        var manager = new MultilanguageManager(store.Preferences, new CultureInfo("en-US"));
        manager.ChangeLanguage(language);
        Assert.Equal(expected, manager.FormatISODateByLanguage(iso));
    }

    [Fact]
    public void Texts_come_from_the_first_row_of_an_id_with_line_breaks_and_an_unknown_id_gives_nothing()
    {
        using var folder = new TempFolder();
        // In this raw string the JSON holds an escaped backslash followed by n, so the parsed text
        // contains those two characters and not a line break.
        File.WriteAllText(folder.File("ui_translated.json"), """
            {"version":"t","name":"ui","elements":[
              {"id":5,"name":["uno\\ndos","one\\ntwo","um","un","uno","eins"]},
              {"id":5,"name":["otro","other","outro","autre","altro","andere"]}]}
            """);
        using var store = new FakeStore();
        var manager = new MultilanguageManager(store.Preferences, new CultureInfo("en-US"), new TextResourceFolder(folder.Path));
        string? shown = null;

        manager.addMultilanguageText(new MultilanguageText(5, t => shown = t));

        // English is index 1 of the name array, taken from the first of the two rows with id 5.
        // The line break is made only on the way to a label; GetUiName returns the two characters
        // unchanged, and an empty string for an id without a row.
        Assert.Equal("one\ntwo", shown);
        Assert.Equal("one\\ntwo", manager.GetUiName(5));
        Assert.Equal("", manager.GetUiName(6));
    }

    [Fact]
    public void Catalogue_titles_follow_the_interface_language()
    {
        using var t = new TestDatabase();
        var element = t.Element();
        // The table numbers languages from 1 while the manager counts from 0, so Spanish is 1 here
        // and 0 there.
        Velmora.DB.RowMapper.Execute(t.Db, "INSERT INTO translated_texts (\"table\", \"column\", text, language_id, table_id) VALUES ('elements', 'title', 'Globo', 1, ?), ('elements', 'title', 'Balloon', 2, ?)", element.id, element.id);
        using var store = new FakeStore();
        var manager = new MultilanguageManager(store.Preferences, new CultureInfo("es-ES"));

        Assert.Equal("Globo", manager.ChangeElementsText(element.id));
        manager.ChangeLanguage(MultilanguageManager.ENG);
        Assert.Equal("Balloon", manager.ChangeElementsText(element.id));
        manager.ChangeLanguage(MultilanguageManager.GER);
        // There is no German row, and the lookup returns null instead of falling back to another
        // language.
        Assert.Null(manager.ChangeElementsText(element.id));
    }
}
