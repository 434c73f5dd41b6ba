/*
 * Exercises SaveJSON<ItemJson>, the JSON document of a decoration, from its three sources: files
 * in a folder picked by keyword, templates read through a TextResourceFolder, and text or an empty
 * path handed to the constructor. Document builds the JSON, the tests vary its id, date and names,
 * and the asserts read ids, order and titles back. The creation-file tests start a LogCapture
 * before loading, because a file that cannot be read leaves its trace as an Error entry, not as an
 * exception.
 */
using System.Globalization;
using System.Numerics;
using Velmora.DB;
using Velmora.DB.JsonSeeds;
using Velmora.Engine.Device;

namespace Velmora.Tests.DB;

public class SaveJsonTests
{
    /// <summary>
    /// Joins the text without escaping, so name and modified must hold no quotes or backslashes,
    /// and names must itself be a JSON array. The single element is fixed, which makes 0 the only
    /// valid index.
    /// </summary>
    private static string Document(int id, string modified, string name = "", string names = "[]") =>
        "{\"id\":" + id + ",\"decorationName\":\"" + name + "\",\"modifiedDate\":\"" + modified + "\",\"decorationNames\":" + names
        + ",\"visible\":1,\"elements\":[{\"id\":12,\"type\":4,\"garlandProducts\":[3,4],\"zRotation\":-15.5,\"lastPosition\":{\"x\":1.25,\"y\":-2},\"productName\":\"Arco\"}]}";

    [Fact]
    public void Creation_files_with_the_keyword_load_newest_first_and_other_files_are_left_alone()
    {
        using var folder = new TempFolder();
        var before = CultureInfo.CurrentCulture;
        // Pins the reading of month-first dates whatever the machine's setting: 05/10/2024 is 10
        // May and 06/10/2024 is 10 June. The finally block puts the old culture back for code that
        // runs later.
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        try
        {
            // The keyword may stand inside the name, not only at its start.
            File.WriteAllText(folder.File("micreacion_1.json"), Document(1, "05/10/2024 10:00:00"));
            File.WriteAllText(folder.File("creacion_2.json"), Document(2, "06/10/2024 10:00:00"));
            // A date that cannot be parsed does not drop the document; it sorts last, hence 2, 1,
            // 3.
            File.WriteAllText(folder.File("creacion_3.json"), Document(3, "sometime"));
            // This file has the wrong ending, the next lacks the keyword and the third lies in a
            // subfolder. All three carry the latest date, so one picked up by mistake would come
            // first.
            File.WriteAllText(folder.File("creacion_4.json.bak"), Document(4, "07/10/2024 10:00:00"));
            File.WriteAllText(folder.File("otra_5.json"), Document(5, "07/10/2024 10:00:00"));
            File.WriteAllText(Path.Combine(folder.Folder("sub"), "creacion_6.json"), Document(6, "07/10/2024 10:00:00"));
            File.WriteAllText(folder.File("creacion_7.json"), "{ not json");
            using var log = new LogCapture();

            var documents = SaveJSON<ItemJson>.LoadAllWithKeyword("creacion", folder.Path);

            Assert.Equal([2, 1, 3], documents.Select(d => d.GetId()));
            Assert.Contains(folder.Path, log.Messages);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("creacion_7.json", StringComparison.Ordinal));
            var item = documents[0].GetElement(0)!;
            Assert.Equal((12, 4, -15.5f, new Vector2(1.25f, -2), "Arco"), (item.id, item.type, item.zRotation, item.lastPosition, item.productName));
            Assert.Equal([3, 4], item.garlandProducts);
            Assert.NotNull(documents[0].dataText);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public async Task Creation_files_that_cannot_be_read_are_skipped_each_with_an_error_and_the_rest_load()
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        File.WriteAllText(folder.File("creacion_1.json"), Document(1, "05/10/2024 10:00:00"));
        // The link's target does not exist, while the next link leads to a readable document
        // outside the folder; both must be skipped.
        File.CreateSymbolicLink(folder.File("creacion_2.json"), folder.File("gone.json"));
        File.WriteAllText(outside.File("secret.json"), Document(3, "05/10/2024 10:00:00"));
        File.CreateSymbolicLink(folder.File("creacion_3.json"), outside.File("secret.json"));
        // Opening a named pipe to read blocks until a writer comes, so a load that tried it would
        // hang; the ten-second wait below turns that into a failure.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", folder.File("creacion_4.json")))
        {
            await mkfifo.WaitForExitAsync();
        }
        using var log = new LogCapture();

        var documents = await Task.Run(() => SaveJSON<ItemJson>.LoadAllWithKeyword("creacion", folder.Path)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal([1], documents.Select(d => d.GetId()));
        foreach (var skipped in new[] { "creacion_2.json", "creacion_3.json", "creacion_4.json" })
        {
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(skipped, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Templates_are_found_by_case_sensitive_name_and_ordered_by_their_en_us_date()
    {
        using var folder = new TempFolder();
        var inspirations = folder.Folder("Inspirations");
        File.WriteAllText(Path.Combine(inspirations, "inspiracion_1.json"), Document(31, "1/15/2024 8:00:00 AM"));
        File.WriteAllText(Path.Combine(inspirations, "inspiracion_2.json"), Document(32, "3/15/2024 8:00:00 AM"));
        File.WriteAllText(Path.Combine(inspirations, "Inspiracion_3.json"), Document(33, "5/15/2024 8:00:00 AM"));
        var templates = SaveJSON<ItemJson>.LoadAllTemplates("inspiracion", new TextResourceFolder(folder.Path));

        Assert.Equal([32, 31], templates.Select(d => d.GetId()));
        // The text has no offset and must be read as UTC; taken as local time, it would shift here
        // on a machine outside UTC.
        Assert.Equal(new DateTime(2024, 3, 15, 8, 0, 0, DateTimeKind.Utc), templates[0].GetModifiedDateStandard().ToUniversalTime());
        Assert.Null(templates[0].dataText);
        Assert.Equal(1, templates[0].GetVisible());
    }

    /// <summary>
    /// An own name wins in any language. Without one the language indexes the names, and an index
    /// past the end, such as 4 of two, falls back to the first.
    /// </summary>
    [Theory]
    [InlineData("Mi boda", 0, "Mi boda")]
    [InlineData("Mi boda", 1, "Mi boda")]
    [InlineData("", 0, "Boda")]
    [InlineData("", 1, "Wedding")]
    [InlineData("", 4, "Boda")]
    public void The_title_is_the_decoration_s_own_name_or_the_one_of_the_language(string own, int language, string expected)
    {
        var document = new SaveJSON<ItemJson>(Document(1, "x", own, "[\"Boda\",\"Wedding\"]"), true);
        Assert.Equal(expected, document.GetNameByLanguageId(language));
    }

    [Fact]
    public void The_title_follows_the_interface_language_handed_in_and_is_english_without_one()
    {
        var document = new SaveJSON<ItemJson>(Document(1, "x", "", "[\"Boda\",\"Wedding\"]"), true);
        var languages = new FixedLanguage { LANG = 0 };
        Assert.Equal("Boda", document.GetName(languages));
        // Changed on the same source and document, so a title kept from the first call would fail.
        languages.LANG = 1;
        Assert.Equal("Wedding", document.GetName(languages));
        Assert.Equal("Wedding", document.GetName(null));
    }

    private sealed class FixedLanguage : ILanguageSource
    {
        public int LANG { get; set; }

        public string GetUiName(int id) => "";
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void An_item_outside_the_list_is_logged_and_nothing(int index)
    {
        using var log = new LogCapture();
        var document = new SaveJSON<ItemJson>(Document(1, "x"), true);
        Assert.Null(document.GetElement(index));
        Assert.Contains("Index out of range.", log.Messages);
    }

    [Fact]
    public void An_empty_path_gives_an_empty_document_that_can_be_filled_in_memory()
    {
        var document = new SaveJSON<ItemJson>("", false);
        document.json.AddElement(new ItemJson { id = 9 });
        document.SetId(40);
        // Adding an element and setting the id leave the modified date at its minimum.
        Assert.Equal((40, 1, DateTime.MinValue), (document.GetId(), document.GetElements().Count, document.GetModifiedDate()));
    }
}
