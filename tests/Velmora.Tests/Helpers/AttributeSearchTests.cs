/*
 * Exercises the search that finds a stored element of a group by its whole set of attribute
 * values. Stored writes an element and its attribute rows to a test database, and Search builds
 * the wanted attributes from the same compact "type:value|type:value" notation and hands them over
 * with the picture folder. The flag passed as check makes the search skip candidates whose picture
 * is not on disk. The tests cover value comparison, group limits, candidate order, failures, and
 * the thread on which the answer is given.
 */
using Task = System.Threading.Tasks.Task;
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Tests.DB;

namespace Velmora.Tests.Helpers;

public class AttributeSearchTests : IDisposable
{
    private const int Texts = 119;
    private const int Backdrops = 105;

    private readonly TestDatabase db = new();
    private readonly TempFolder data = new();
    private readonly UserPictureFiles files;

    /// <summary>
    /// Both groups must exist before any test stores an element in them; the temporary folder
    /// stands for the app's data folder.
    /// </summary>
    public AttributeSearchTests()
    {
        files = new UserPictureFiles(data.Path);
        db.Group(Texts);
        db.Group(Backdrops);
    }

    public void Dispose()
    {
        db.Dispose();
        data.Dispose();
    }

    /// <summary>A stored element of the group with "type:value" attributes and a picture name.</summary>
    private Element Stored(int group, string attributes, string? picture = null, int sortMenu = 0, int available = 1)
    {
        var element = db.Element(group, with: e =>
        {
            e.image_path = picture;
            e.sort_menu = sortMenu;
            e.available = available;
        });
        foreach (var (type, value) in Parse(attributes))
        {
            ElementAttribute.CreateElementAttribute(element.id, type, value);
        }
        return element;
    }

    /// <summary>
    /// Splits at the first colon, so a value may itself contain colons, but not "|". "1:" gives
    /// type 1 with an empty value; an entry without a colon throws.
    /// </summary>
    private static IEnumerable<(int Type, string Value)> Parse(string attributes) =>
        attributes.Split('|').Select(p => (int.Parse(p[..p.IndexOf(':')]), p[(p.IndexOf(':') + 1)..]));

    /// <summary>
    /// The wanted attributes are built without an insert, so they cannot turn up as stored rows and
    /// match themselves.
    /// </summary>
    private static List<ElementAttribute> Unsaved(string attributes) =>
        Parse(attributes).Select(a => ElementAttribute.CreateElementAttributeWithoutInsert(a.Type, a.Value)).ToList();

    /// <summary>
    /// One byte is no readable image, yet tests with the check still find the element, so the
    /// picture's presence is enough for a match.
    /// </summary>
    private void PictureOnDisk(string name) => data.Write("user-elements/Sprites/elements/" + name, [1]);

    private Task<Element?> Search(int group, string attributes, bool check = false) =>
        AttributeSearch.Search(group, Unsaved(attributes), check, files);

    /// <summary>
    /// An empty or null list must not count as matching, even though the group holds an element.
    /// </summary>
    [Theory]
    [InlineData(Texts)]
    [InlineData(Backdrops)]
    public async Task AnEmptyListFindsNothing(int group)
    {
        Stored(group, "2:#FF0000");

        Assert.Null(await AttributeSearch.Search(group, [], false, files));
        Assert.Null(await AttributeSearch.Search(group, null, false, files));
    }

    /// <summary>
    /// The row is inserted by SQL to get a real NULL, which has to compare equal to the empty value
    /// parsed from "1:".
    /// </summary>
    [Fact]
    public async Task EmptyValuesFindAnElementWhoseStoredValuesAreNull()
    {
        var element = db.Element(Backdrops);
        RowMapper.Execute("INSERT INTO element_attributes (element_id, type, value) VALUES (?, 1, NULL)", element.id);

        var found = await Search(Backdrops, "1:");

        Assert.Equal(element.id, found?.id);
    }

    [Theory]
    [InlineData("1:Bold|1:Italic|2:#FF00FF|4:Hola|5:1", true)]      // another order
    [InlineData("5:1|4:Hola|2:FF00FF|1:Italic|1:Bold", true)]       // no "#" before the colour
    [InlineData("1:Bold|1:Italic|2:#FF00FF|4:Hola|5:1|6:0", false)] // one more type
    [InlineData("1:Bold|1:Italic|2:#FF00FF|4:hola|5:1", false)]     // letter case
    [InlineData("1:Bold|2:#FF00FF|4:Hola|5:1", false)]              // one style less
    public async Task TextsMatchByTheirWholeSetOfValues(string searched, bool found)
    {
        var text = Stored(Texts, "4:Hola|2:#FF00FF|1:Italic|5:1|1:Bold");

        var match = await Search(Texts, searched);

        Assert.Equal(found ? text.id : null, match?.id);
    }

    /// <summary>
    /// The text with sort_menu 5 is tried first, but gone.png is absent, so the search goes on to
    /// the one with 3 instead of giving up.
    /// </summary>
    [Fact]
    public async Task WithThePictureCheckTheFirstTextWithItsPictureWins()
    {
        Stored(Texts, "2:#000000|4:Hola", picture: "gone.png", sortMenu: 5);
        var kept = Stored(Texts, "2:#000000|4:Hola", picture: "kept.png", sortMenu: 3);
        PictureOnDisk("kept.png");

        Assert.Equal(kept.id, (await Search(Texts, "4:Hola|2:000000", check: true))?.id);
    }

    /// <summary>
    /// The text shares the red value and has its picture, so only its group and its other values
    /// keep it from being returned.
    /// </summary>
    [Fact]
    public async Task ARedBackdropDoesNotPickUpAnEarlierRedText()
    {
        Stored(Texts, "2:#FF0000|4:Rojo|5:0", picture: "text.png");
        PictureOnDisk("text.png");

        Assert.Null(await Search(Backdrops, "2:#FF0000|1:3"));
        Assert.Null(await Search(Backdrops, "2:#FF0000|1:3", check: true));
    }

    /// <summary>
    /// The match needs every value: the colour alone finds nothing, although both stored backdrops
    /// have it, and neither does a type 1 value that differs.
    /// </summary>
    [Fact]
    public async Task ABackdropMatchesOnlyInItsGroupWithTheWholeSignature()
    {
        Stored(Backdrops, "1:4|2:#FF0000");
        var same = Stored(Backdrops, "1:3|2:#FF0000");

        Assert.Equal(same.id, (await Search(Backdrops, "2:FF0000|1:3"))?.id);
        Assert.Null(await Search(Backdrops, "2:#FF0000"));
        Assert.Null(await Search(Backdrops, "1:5|2:#FF0000"));
    }

    /// <summary>
    /// The same element is found once the check is off, which shows that the absent picture was the
    /// reason for the refusal.
    /// </summary>
    [Fact]
    public async Task ABackdropWhosePictureIsGoneIsNotReused()
    {
        Stored(Backdrops, "1:3|2:#00FF00", picture: "gone.png");

        Assert.Null(await Search(Backdrops, "1:3|2:#00FF00", check: true));
        Assert.NotNull(await Search(Backdrops, "1:3|2:#00FF00", check: false));
    }

    /// <summary>
    /// The element with sort_menu 9 would lead but is not available. Of the rest, 7 comes before 1,
    /// and the tie at 7 goes to the element stored first.
    /// </summary>
    [Fact]
    public async Task CandidatesAreTheGroupsAvailableElementsInMenuOrder()
    {
        Stored(Backdrops, "1:3|2:#123456", available: 0, sortMenu: 9);
        Stored(Backdrops, "1:3|2:#123456", sortMenu: 1);
        var first = Stored(Backdrops, "1:3|2:#123456", sortMenu: 7);
        Stored(Backdrops, "1:3|2:#123456", sortMenu: 7);

        Assert.Equal(first.id, (await Search(Backdrops, "1:3|2:#123456"))?.id);
    }

    /// <summary>
    /// A database error has to reach the caller; returning null would look like an ordinary miss.
    /// </summary>
    [Fact]
    public async Task AFailingQueryFailsTheSearch()
    {
        RowMapper.Execute(db.Db, "DROP TABLE element_attributes");

        await Assert.ThrowsAsync<SqliteException>(() => Search(Backdrops, "1:3"));
    }

    /// <summary>
    /// The task must already be complete when the call returns, with nothing queued on the main
    /// thread. The loop is not stepped here, so a search that waited for a frame would fail the
    /// first assertion.
    /// </summary>
    [Fact]
    public async Task WithThePictureCheckTheSearchIsAnsweredOnTheCallingThreadWithoutWaitingForAFrame()
    {
        // A loop that is stepped, with the test database's connection in place on it.
        using var host = new HeadlessHost();
        using var connection = SharedConnection.Use(db.Db);
        Stored(Texts, "4:Hola", picture: "gone.png", sortMenu: 2);
        var kept = Stored(Texts, "4:Hola", picture: "kept.png", sortMenu: 1);
        PictureOnDisk("kept.png");

        var search = Search(Texts, "4:Hola", check: true);

        Assert.True(search.IsCompletedSuccessfully);
        Assert.Equal(0, host.Loop.MainThread.PendingCount);
        Assert.Equal(kept.id, (await search)?.id);
    }

    /// <summary>
    /// Comparing the JSON of the found element with that of the row read by id covers all
    /// serialised columns at once. A mix-up with the attribute row would show as type 1 instead of
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheFoundElementIsItsWholeStoredRowNotMixedWithItsAttributeColumns(bool check)
    {
        // The element's type, picture and position differ from its attribute's type and value on purpose.
        var element = db.Element(Backdrops, with: e =>
        {
            e.type = 2;
            e.image_path = "shape.png";
            e.scale = 0.5f;
            e.x = 3.25f;
            e.title = "Arco";
            e.crop_meta = "{}";
            e.product_id = 77;
        });
        ElementAttribute.CreateElementAttribute(element.id, 1, "33");
        PictureOnDisk("shape.png");

        var found = await Search(Backdrops, "1:33", check);

        Assert.NotNull(found);
        Assert.Equal(AttributeJson.ToJson(RowMapper.Find<Element>(db.Db, element.id)), AttributeJson.ToJson(found));
        Assert.Equal(2, found.type);
    }
}
