/*
 * Checks how the palettes, feature switches, season banner and home notice are read from their
 * documents and cached. Each test writes a document, calls the loader and compares the result, the
 * log and often the number of reads. A successful read is kept and answers the next call, while a
 * missing or malformed document or a failed read leaves nothing behind, so the next call reads
 * again. The loaders report failure through null or false and a log message, not an exception.
 */
using Velmora.Cloud.Documents;
using Velmora.DB.FirebaseModels;

namespace Velmora.Tests.Remote;

/// <summary>Palettes and the configuration documents: kept only after a successful read, the offline flag only for an offline failure.</summary>
public sealed class ConfigDocumentTests : IDisposable
{
    private readonly RemoteWorld world = new();

    public void Dispose() => world.Dispose();

    private const string PalettesPath = FirebaseColorPalette.Collection + "/" + FirebaseColorPalette.Document;

    [Fact]
    public async Task Palettes_are_read_once_with_their_defaults_and_skipped_entries_logged()
    {
        // Mixes good and bad entries: a palette with one valid colour and a string, a string in
        // place of a palette, and a palette with neither an id nor a hex value.
        world.Put(FirebaseColorPalette.Collection, FirebaseColorPalette.Document, new()
        {
            ["palettes"] = new List<object?>
            {
                new Dictionary<string, object?> { ["id"] = 4L, ["colors"] = new List<object?> { new Dictionary<string, object?> { ["hex"] = "#FF0000", ["material"] = 1L }, "x" } },
                "not a palette",
                new Dictionary<string, object?> { ["colors"] = new List<object?> { new Dictionary<string, object?> { ["material"] = 2L } } },
            },
        });

        var first = await FirebaseColorPalette.GetAllColorPalettes();
        var second = await FirebaseColorPalette.GetAllColorPalettes();

        Assert.Same(first, second);
        Assert.Equal(1, world.Reads.ReadsOf(PalettesPath));
        // The string entry is skipped, and the palette without an id gets -1.
        Assert.Equal([4, -1], first!.Select(p => p.id));
        Assert.Equal([("#FF0000", 1)], first![0].colors.Select(c => (c.hex, c.material)));
        // A colour without "hex" becomes white and keeps its material.
        Assert.Equal([("#FFFFFF", 2)], first![1].colors.Select(c => (c.hex, c.material)));
        // The idx in these messages is the position in the stored list, counting from 0, so
        // skipped entries can be found in the document.
        Assert.Contains("[GetAllColorPalettes] palette idx=1 no es Dictionary", world.Log.Messages);
        Assert.Contains("[GetAllColorPalettes] color idx=1 en palette 4 no es Dictionary", world.Log.Messages);
        Assert.Contains("[GetAllColorPalettes] Guardado en cache. Total palettes=2", world.Log.Messages);
    }

    [Fact]
    public async Task Palettes_that_cannot_be_read_give_none_and_are_read_again()
    {
        // No document has been written yet, so this covers the missing case.
        Assert.Null(await FirebaseColorPalette.GetAllColorPalettes());
        Assert.Contains("[GetAllColorPalettes] Documento AllPalettesDoc no existe en Firestore.", world.Log.Messages);

        world.Put(FirebaseColorPalette.Collection, FirebaseColorPalette.Document, new() { ["palettes"] = "no list" });
        Assert.Null(await FirebaseColorPalette.GetAllColorPalettes());
        Assert.Contains("[GetAllColorPalettes] 'palettes' no es List<object>", world.Log.Messages);

        world.Put(FirebaseColorPalette.Collection, FirebaseColorPalette.Document, new() { ["palettes"] = new List<object?>() });
        Assert.Empty((await FirebaseColorPalette.GetAllColorPalettes())!);
        Assert.Empty((await FirebaseColorPalette.GetAllColorPalettes())!);
        // The missing document, the wrong type and the first empty list cost one read each. An
        // empty list is a valid result and is kept, so the fourth call reads nothing.
        Assert.Equal(3, world.Reads.ReadsOf(PalettesPath));
    }

    [Fact]
    public async Task A_switch_is_false_while_its_document_is_missing_and_read_once_it_exists()
    {
        // The search bar switch has its own document but sits in the collection of
        // FirebaseRealismAIConfig, and it shares that class's missing message.
        const string path = FirebaseRealismAIConfig.Collection + "/" + FirebaseSearchbarConfig.Document;

        Assert.False(await FirebaseSearchbarConfig.IsElementSearchbarActive());
        Assert.False(await FirebaseSearchbarConfig.IsElementSearchbarActive());
        Assert.Equal(2, world.Log.Messages.Count(m => m == FirebaseRealismAIConfig.MissingLog));

        world.Put(FirebaseRealismAIConfig.Collection, FirebaseSearchbarConfig.Document, new() { ["is_active"] = true });
        Assert.True(await FirebaseSearchbarConfig.IsElementSearchbarActive());
        Assert.True(await FirebaseSearchbarConfig.IsElementSearchbarActive());
        // Two reads found nothing and the third found the switch; the fourth call used the kept
        // value.
        Assert.Equal(3, world.Reads.ReadsOf(path));
        // Its document was never written, so the value kept for the search bar must not leak into
        // this switch.
        Assert.False(await FirebaseRealismAIConfig.IsRealismAIFeatureActive());
    }

    [Theory]
    [InlineData("#12ABEF", true)]
    [InlineData("12ABEF", true)]
    [InlineData("#12ABEF80", true)]
    [InlineData("#1AE", false)]
    public async Task The_season_banner_colour_converts_six_or_eight_hex_digits(string hex, bool converts)
    {
        world.Put(FirebaseSeasonBannerElements.Collection, FirebaseSeasonBannerElements.Document, new()
        {
            ["category_id"] = 5L, ["color_title_hex"] = hex, ["title"] = new List<object?> { "Verano", "Summer" },
        });

        var banner = await FirebaseSeasonBannerElements.LoadSeasonBannerElement();

        Assert.Equal(5, banner!.category_id);
        Assert.Equal(["Verano", "Summer"], banner.title);
        // A hex text that cannot be converted, such as the three-digit "#1AE", only leaves
        // ColorTitle null; the banner itself still loads.
        Assert.Equal(converts, banner.ColorTitle is not null);
        Assert.Same(banner, await FirebaseSeasonBannerElements.LoadSeasonBannerElement());
    }

    [Fact]
    public async Task The_home_notice_is_kept_per_id_and_only_an_offline_failure_sets_the_offline_flag()
    {
        world.Put(FirebaseHomeNotificationModal.Collection, "a", new() { ["title"] = new Dictionary<string, object?> { ["en"] = "A" }, ["action_id"] = "x" });
        world.Put(FirebaseHomeNotificationModal.Collection, "b", new() { ["title"] = new Dictionary<string, object?> { ["en"] = "B" } });

        Assert.Equal("A", (await FirebaseHomeNotificationModal.LoadHomeNotificationModal("a"))!.title!["en"]);
        Assert.Equal("B", (await FirebaseHomeNotificationModal.LoadHomeNotificationModal("b"))!.title!["en"]);
        Assert.Equal("B", (await FirebaseHomeNotificationModal.LoadHomeNotificationModal("b"))!.title!["en"]);
        Assert.Equal("A", (await FirebaseHomeNotificationModal.LoadHomeNotificationModal("a"))!.title!["en"]);
        // Asked in the order a, b, b, a. Only the latest notice is held, so b replaces a, the
        // second b is free, and the last a has to be read again.
        Assert.Equal((2, 1), (world.Reads.ReadsOf("home_notification_modal/a"), world.Reads.ReadsOf("home_notification_modal/b")));
        Assert.Same(FirebaseCacheManager.firebaseHomeNotification, FirebaseHomeNotificationModal.firebaseHomeNotificationModal);

        world.Backend.Simulation.Offline = true;
        // A new id is used because the held notice "a" could be answered without reaching the
        // backend.
        Assert.Null(await FirebaseHomeNotificationModal.LoadHomeNotificationModal("c"));
        Assert.True(FirebaseHomeNotificationModal.LastLoadWasOffline);
        Assert.Contains(FirebaseHomeNotificationModal.FailurePrefix + DocumentDatabaseException.OfflineMessage, world.Log.Messages);

        world.Backend.Simulation.Offline = false;
        Assert.Null(await FirebaseHomeNotificationModal.LoadHomeNotificationModal("c"));
        // The document is still missing, but the read got through, so the flag from the offline
        // attempt must be cleared.
        Assert.False(FirebaseHomeNotificationModal.LastLoadWasOffline);
        Assert.Contains(FirebaseHomeNotificationModal.MissingLog, world.Log.Messages);

        // A refused read also gives null, yet it must not be taken for being offline.
        world.Reads.ReadFailures.Enqueue(DocumentDatabaseException.PermissionMessage);
        Assert.Null(await FirebaseHomeNotificationModal.LoadHomeNotificationModal("d"));
        Assert.False(FirebaseHomeNotificationModal.LastLoadWasOffline);
    }
}
