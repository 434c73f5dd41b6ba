/*
 * Writes a small seed file and reads it back through GameJSON and a TextResourceFolder, checking
 * header, elements and the failure for an absent file.
 */
using Velmora.DB.JsonSeeds;
using Velmora.Engine.Device;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Tests.DB;

public class SeedFileTests
{
    [Fact]
    public void A_seed_file_is_read_by_its_name_without_the_ending_and_a_missing_one_fails()
    {
        using var folder = new TempFolder();
        // The repeated 10 must survive, the unknown key must not stop the read, and element 501,
        // which has only an id, must give an empty product list, not null.
        File.WriteAllText(folder.File("garlands_translated.json"), """
            {"version":"2","name":"garlands","elements":[
              {"id":500,"garlandProducts":[10,11,10],"old_id":7,"name":["Arco","Arch"],"group_id":4,"unknown":true},
              {"id":501}]}
            """);
        var resources = new TextResourceFolder(folder.Path);

        var garlands = new GameJSON<GarlandJson>("garlands_translated.json", resources);

        Assert.Equal(("2", "garlands", 2), (garlands.getVersion(), garlands.getName(), garlands.getElements().Length));
        Assert.Equal([10, 11, 10], garlands.getElement(0).garlandProducts);
        Assert.Equal(["Arco", "Arch"], garlands.getElement(0).name);
        Assert.Empty(garlands.getElement(1).garlandProducts);
        // The constructor itself throws, before any element is asked for.
        Assert.Throws<FileNotFoundException>(() => new GameJSON<GroupJson>("groups.json", resources));
    }
}
