/*
 * Checks how groups, categories and translated titles are read and changed in the test database.
 * Each test opens its own TestDatabase, fills it through the helpers or raw SQL, then calls the
 * static methods of the models, which take no connection. The database must therefore be opened
 * before the first model call. Group names come from translated_texts through a
 * MultilanguageManager that may be null, and Title writes the rows those lookups find.
 */
using System.Globalization;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Tests.DB;

public class GroupTests
{
    private const int NoLocalisation = -1;

    /// <summary>
    /// Null stands for running without localisation. Otherwise the preference folder gets a fresh
    /// GUID, so a language stored by one case cannot reach the next, and LANG is set explicitly
    /// instead of relying on what the es-ES culture would select.
    /// </summary>
    private static MultilanguageManager? Languages(int language)
    {
        if (language == NoLocalisation)
        {
            return null;
        }
        var manager = new MultilanguageManager(new Velmora.Engine.Device.PreferenceStore(Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"))), new CultureInfo("es-ES"));
        manager.LANG = language;
        return manager;
    }

    /// <summary>
    /// The values are bound in the order of the placeholders (table, text, language, row id), which
    /// differs from the parameter order of this helper.
    /// </summary>
    private static void Title(TestDatabase t, string table, int id, int language, string text) =>
        RowMapper.Execute(t.Db, "INSERT INTO translated_texts (\"table\", \"column\", text, language_id, table_id) VALUES (?, 'title', ?, ?, ?)", table, text, language, id);

    /// <summary>
    /// Portuguese has a manager but no rows, and the last case has no manager. Both give a null
    /// name: the lookup does not fall back to another language or to the title column.
    /// </summary>
    [Theory]
    [InlineData(MultilanguageManager.SPA, "Globos", "Fondos")]
    [InlineData(MultilanguageManager.ENG, "Balloons", "Backgrounds")]
    [InlineData(MultilanguageManager.POR, null, null)]
    [InlineData(NoLocalisation, null, null)]
    public void Group_names_follow_the_interface_language_where_a_title_exists(int language, string? balloons, string? backgrounds)
    {
        using var t = new TestDatabase();
        t.Group(72, title: "Latex", sortMenu: 1);
        t.Group(79, 79, "Fondos", sortMenu: 5);
        Title(t, "groups", 72, 1, "Globos");
        Title(t, "groups", 72, 2, "Balloons");
        Title(t, "groups", 79, 1, "Fondos");
        Title(t, "groups", 79, 2, "Backgrounds");
        var languages = Languages(language);

        var groups = Group.GetAllGroups(languages);
        // The higher sort_menu comes first: 79 has 5 and 72 has 1.
        Assert.Equal([79, 72], groups.Select(g => g.id));
        Assert.Equal([backgrounds, balloons], groups.Select(g => g.name));
        Assert.Equal("Latex", groups[1].title);
        Assert.Equal(balloons, Group.GetGroupById(72, languages).name);
    }

    [Fact]
    public void A_root_has_no_parent_and_an_unknown_group_is_an_error()
    {
        using var t = new TestDatabase();
        t.Group(79, 79);
        t.Group(81, 0);
        t.Group(90, 81);

        // A root is stored in two ways, as a group that is its own parent (79) or with parent 0
        // (81). Following 79 literally would return the group itself.
        Assert.Null(Group.GetGroupById(79, null).ParentGroup(null));
        Assert.Null(Group.GetGroupById(81, null).ParentGroup(null));
        Assert.Equal(81, Group.GetGroupById(90, null).ParentGroup(null)!.id);
        Assert.Throws<InvalidOperationException>(() => Group.GetGroupById(4040, null));
        Assert.Equal((1, (int?)null), (Group.GetMaxElementsForGroup(79), Group.GetMaxElementsForGroup(80)));
        Assert.Equal((1, (int?)null), (Category.GetMaxElementsForCategory(3), Category.GetMaxElementsForCategory(4)));
        // Category 9 has no group of its own and yields 0 instead of an error.
        Assert.Equal([78, 3, 2, 0], new[] { 2, 3, 4, 9 }.Select(Category.GetCategoryGroup));
    }

    [Fact]
    public void Deleting_a_group_detaches_its_hidden_elements_and_collections_and_leaves_its_children()
    {
        using var t = new TestDatabase();
        t.Group(100, title: "Viejo");
        t.Group(101, 100);
        var hidden = t.Element(100, with: e => e.available = 0);
        var shown = t.Element(100);
        RowMapper.Execute(t.Db, "INSERT INTO collections (id, title, group_id) VALUES (3, 'Navidad', 100)");

        Group.DeleteGroup(Group.GetGroupById(100, null));

        // The hidden element (available = 0) must lose its group as well, so the detaching cannot
        // go through a query that filters on availability.
        Assert.Equal([null, null], new[] { hidden.id, shown.id }.Select(id => Element.GetElementById(id)!.group_id));
        Assert.Equal("null", t.StorageClass("collections", "group_id", 3));
        // The child keeps parent id 100 although that row is now gone.
        Assert.Equal(100, Group.GetGroupById(101, null).parent_group_id);
        Assert.Equal(0, t.Count("SELECT COUNT(*) FROM groups WHERE id = 100"));
    }

    [Fact]
    public void Updating_a_group_stamps_it_and_lists_of_children_include_hidden_ones_on_request()
    {
        using var t = new TestDatabase();
        t.Group(81, 0);
        t.Group(82, 81, available: 0);
        t.Group(83, 81, sortMenu: 3);
        var group = Group.GetGroupById(83, null);
        group.title = "Mamparas";
        // The pinned clock is two hours past 14:30:15, which gives the 16:30:15 expected below.
        using (DbClock.Pin(TestDatabase.Now.AddHours(2)))
        {
            Group.UpdateGroup(group);
        }

        Assert.Equal("2025-03-01 16:30:15", t.Raw("groups", "updated_at", 83));
        Assert.Equal([82, 83], Group.GetGroupsByParentGroupIdIncludingUnavailables(81).Select(g => g.id));
        Assert.Equal([83], Group.GetGroupsByParentGroupId(81, null).Select(g => g.id));
    }

    [Fact]
    public void Translations_are_found_by_table_column_language_and_row()
    {
        using var t = new TestDatabase();
        var element = t.Element();
        // Two rows share the same key and the first one wins, also in the dictionary, where a
        // plain Add for the second would throw. The groups row has the same row id, so it catches
        // a lookup that ignores the table name.
        Title(t, "elements", element.id, 1, "Estrella");
        Title(t, "elements", element.id, 1, "Duplicada");
        Title(t, "groups", element.id, 1, "Otra tabla");

        Assert.Equal("Estrella", TranslatedTexts.GetTranslatedText("elements", "title", 1, element.id));
        Assert.Null(TranslatedTexts.GetTranslatedText("elements", "title", 2, element.id));
        Assert.Equal("Estrella", TranslatedTexts.GetAllTranslationsForLanguage("elements", "title", 1)[element.id]);
    }
}
