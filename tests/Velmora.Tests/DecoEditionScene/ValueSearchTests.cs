/*
 * Checks which stored element takes the place of a placed one when a project is opened. Each test
 * fills a fresh editor world with elements and attribute rows, writes a picture to the user's
 * folder where one is needed, opens a project and reads the resulting entry and stage. The order
 * matters, since the load looks at what the database and the folder hold at the moment of opening.
 */
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.Engine.Pictures;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>The load brings back a generated element whose picture is missing by reusing an identical earlier one.</summary>
public class ValueSearchTests
{
    /// <summary>
    /// Both elements store exactly this text, so the group and the attribute type are what decide a
    /// match.
    /// </summary>
    private const string Record = "{\"colorolable_id\":\"star\",\"hex\":\"#FF0000\",\"wrapable\":false}";

    /// <summary>
    /// The project stores scale 1.5. For customised and user elements a match keeps 1.5 and a miss
    /// gives 3, while for the catalogue garland it is the match that gives 3 and the miss that
    /// keeps 1.5.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, float> Cases => new()
    {
        { "a customised element reuses one of its own group", Group.MY_CUSTOMIZED_ELEMENTS_GROUP, Group.MY_CUSTOMIZED_ELEMENTS_GROUP, 1, true, 1.5f },
        { "but not an element of another group", Group.MY_CUSTOMIZED_ELEMENTS_GROUP, Group.MY_BACKDROPS_GROUP, 1, false, 3f },
        { "nor a row of another type", Group.MY_CUSTOMIZED_ELEMENTS_GROUP, Group.MY_CUSTOMIZED_ELEMENTS_GROUP, 2, false, 3f },
        { "a catalogue garland reuses a user garland", Group.GARLANDS_GROUP, Group.MY_GARLANDS_GROUP, 1, true, 3f },
        { "but not another catalogue garland", Group.GARLANDS_GROUP, Group.GARLANDS_GROUP, 1, false, 1.5f },
        { "a user backdrop reuses a backdrop", Group.MY_BACKDROPS_GROUP, Group.MY_BACKDROPS_GROUP, 1, true, 1.5f },
        { "a user garland reuses a user garland", Group.MY_GARLANDS_GROUP, Group.MY_GARLANDS_GROUP, 1, true, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_value_search_takes_only_a_same_type_row_of_the_key_group(string name, int placedGroup, int candidateGroup, int candidateType, bool matches, float scale)
    {
        using var w = new EditorTestWorld();
        w.EnsureGroup(placedGroup);
        w.EnsureGroup(candidateGroup);
        var placed = w.Db.Element(placedGroup, with: e =>
        {
            // A catalogue garland is identified by a remote id and has no picture name; the others
            // name a file that is not written to disk.
            e.type = Element.TYPE_BOX_COLLIDER;
            (e.remote_id, e.image_path) = placedGroup == Group.GARLANDS_GROUP ? (547_000, null) : (0, "missing.png");
        });
        ElementAttribute.CreateElementAttribute(placed.id, 1, Record);
        var candidate = w.Db.Element(candidateGroup, with: e => { e.type = Element.TYPE_BOX_COLLIDER; e.image_path = "made.png"; });
        ElementAttribute.CreateElementAttribute(candidate.id, candidateType, Record);
        // Written before the project opens, because a match must end with a sprite on the stage.
        UserPicture(w, "made.png");

        w.Open(w.StoredProject((placed, 0, 0, 1.5f, 0, 0)));

        var entry = Assert.Single(w.List);
        Assert.True((matches ? candidate.id : placed.id) == entry.element!.id, name);
        Assert.Equal(entry.element_id, entry.element.id);
        Assert.Equal(scale, entry.scale);
        if (matches)
        {
            Assert.NotNull(w.Stage.GetElementInStage(entry.id)!.elementSpriteRenderer!.Sprite);
        }
    }

    /// <summary>
    /// The picture is written after the load, so the direct search runs with the file present and
    /// must return the element's own row.
    /// </summary>
    [Fact]
    public void An_element_whose_own_row_is_the_last_with_its_record_reuses_itself()
    {
        using var w = new EditorTestWorld();
        w.EnsureGroup(Group.MY_CUSTOMIZED_ELEMENTS_GROUP);
        var own = w.Db.Element(Group.MY_CUSTOMIZED_ELEMENTS_GROUP, with: e => { e.type = Element.TYPE_BOX_COLLIDER; e.image_path = "own.png"; });
        ElementAttribute.CreateElementAttribute(own.id, 1, Record);
        w.Open(w.StoredProject((own, 0, 0, 1, 0, 0)));
        UserPicture(w, "own.png");

        var match = w.Stage.SearchForMatchingElementWithAttributes(w.Stage.elementInStageComponentsList[0]);

        Assert.Equal(own.id, match?.id);
        Assert.Equal(own.id, w.List[0].element!.id);
    }

    private static void UserPicture(EditorTestWorld w, string name)
    {
        var folder = Path.Combine(w.DataFolder, "user-elements", "Sprites", "elements");
        Directory.CreateDirectory(folder);
        var picture = new Picture(8, 8);
        picture.Fill(new Rgba32(10, 20, 30, 255));
        File.WriteAllBytes(Path.Combine(folder, name), picture.EncodePng());
    }
}
