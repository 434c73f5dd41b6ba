/*
 * Checks the content that a backend opened with seed: true puts into a new folder: documents, the
 * queries over them, and pictures. The documents are there once Open returns, but pictures may
 * still be undrawn. A background worker, visible as SeedPictures, draws them, and reading a
 * pending object makes it on the spot. If a run ends early the next start goes on with the missing
 * pictures, while documents are seeded once, so later edits stay. Read and Nodes are the helpers
 * for loading a document and walking the category tree.
 */
using System.Buffers.Binary;
using Velmora.Cloud.Documents;
using Velmora.Engine.Pictures;

namespace Velmora.Cloud.Tests;

public class SeedTests
{
    /// <summary>
    /// Must match an author id in the seed. The picture test leaves this author out of its list and
    /// checks that the picture is missing.
    /// </summary>
    private const string AuthorWithoutPicture = "nube_deco";

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static async Task<Dictionary<string, object?>> Read(EmbeddedBackend backend, string collection, string id)
    {
        // No user is signed in, so each call also shows that the document can be read without an
        // account.
        var snapshot = await backend.DocumentDatabase.Collection(collection).Document(id).GetSnapshotAsync();
        Assert.True(snapshot.Exists, collection + "/" + id + " is missing");
        return snapshot.ToDictionary()!;
    }

    /// <summary>
    /// Walks the tree depth first and gives each node before its children: a root A with children B
    /// and C comes out as A, B, C. A node without a categories key is a leaf. The walk is lazy, so
    /// a node of the wrong type fails only when it is reached.
    /// </summary>
    private static IEnumerable<Dictionary<string, object?>> Nodes(List<object?> nodes)
    {
        foreach (var node in nodes.Cast<Dictionary<string, object?>>())
        {
            yield return node;
            if (node.TryGetValue("categories", out var children))
            {
                foreach (var child in Nodes((List<object?>)children!))
                {
                    yield return child;
                }
            }
        }
    }

    [Fact]
    public async Task A_fresh_install_serves_the_documents_the_app_reads()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path, seed: true);

        var tree = await Read(backend, "allCategories", "allCategoriesDoc3");
        var roots = (List<object?>)tree["categories"]!;
        // Whole numbers come back as long, so the pattern needs 3L; a plain 3 would not match a
        // boxed long.
        Assert.Contains(Nodes(roots), n => n["id"] is 3L && ((List<object?>)n["initial_elements"]!).Count > 0);
        // IsType is exact, so a version that came back as a long would fail here.
        Assert.All(roots.Cast<Dictionary<string, object?>>(), n => Assert.IsType<double>(n["version"]));
        Assert.NotEmpty((List<object?>)tree["trending_elements"]!);
        Assert.Equal(2L, (await Read(backend, "allGarlands", "allGarlandsDoc"))["id"]);
        var garland = await Read(backend, "garlands", "6001");
        Assert.Equal("garland", garland["type"]);
        Assert.NotEmpty((List<object?>)((Dictionary<string, object?>)garland["attributes"]!)["blocks"]!);
        Assert.NotEmpty((List<object?>)(await Read(backend, "AllPalettes", "AllPalettesDoc"))["palettes"]!);
        Assert.Equal(true, (await Read(backend, "_config_app_view", "realism_ai"))["is_active"]);
        Assert.Equal(true, (await Read(backend, "_config_app_view", "element_searchbar"))["is_active"]);
        Assert.Equal(6, ((List<object?>)(await Read(backend, "_config_data", "season_banner_of_elements"))["title"]!).Count);
        var sections = await Read(backend, "AllCreationCategories", "AllCreationCategoriesDoc");
        // Compares the order too: the keys come back in the order in which the document lists
        // them.
        Assert.Equal(["home_creations", "top_creation_categories", "displayed_creation_categories"], sections.Keys);
        var creation = await Read(backend, "creations", "creation_birthday_pink");
        Assert.IsType<Timestamp>(creation["modified_at"]);
        Assert.NotEmpty((List<object?>)creation["project_elements"]!);
        Assert.Equal("open_selector_elements", (await Read(backend, "home_notification_modal", "summer_launch"))["action_id"]);

        // The value 3 is given twice, yet the two matching documents come back once each.
        var inCategories = await backend.DocumentDatabase.Collection("elementsInCategory").WhereIn("category_id", new[] { 3, 12, 3 }).GetSnapshotAsync();
        Assert.Equal(2, inCategories.Count);
        var children = await backend.DocumentDatabase.Collection("categories").WhereEqualTo("parent_category_id", 4).WhereEqualTo("available", 1)
            .WhereLessThanOrEqualTo("version", 2.151f).OrderByDescending("sort_menu").GetSnapshotAsync();
        // The order is by sort_menu, highest first; that the ids rise is not part of the query.
        // The limit 2.151f widens to a double slightly above 2.151, so a version of exactly 2.151
        // still passes.
        Assert.Equal([5L, 8L, 61L], children.Documents.Select(d => d.ToDictionary()!["id"]));
    }

    [Fact]
    public async Task Every_picture_the_seeded_documents_name_is_stored_as_a_png_under_the_cap()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path, seed: true);
        var names = new List<string>();
        var tree = await Read(backend, "allCategories", "allCategoriesDoc3");
        var garlands = await Read(backend, "allGarlands", "allGarlandsDoc");
        // The garland document has the shape of a category node, so it joins the roots and is
        // checked by the same loop.
        foreach (var node in Nodes([.. (List<object?>)tree["categories"]!, garlands]))
        {
            names.Add("categories/" + node["id"] + ".png");
            // A node may lack initial_elements or hold null there; both count as an empty list.
            foreach (var element in ((List<object?>?)node.GetValueOrDefault("initial_elements") ?? []).Cast<Dictionary<string, object?>>())
            {
                names.Add("elements/" + element["id"] + ".png");
                names.Add("elements/thumbs/" + element["id"] + ".png");
                // Only elements whose attributes hold a colorable_id need this third picture.
                if (element.GetValueOrDefault("attributes") is Dictionary<string, object?> attributes && attributes.TryGetValue("colorable_id", out var colorable))
                {
                    names.Add("colorables/" + colorable + ".png");
                }
            }
        }
        names.Add("config/season_banner_of_elements/" + (await Read(backend, "_config_data", "season_banner_of_elements"))["image_path"] + ".png");
        names.Add("config/home_notification_modal/" + (await Read(backend, "home_notification_modal", "summer_launch"))["image_url"] + ".png");
        var sections = await Read(backend, "AllCreationCategories", "AllCreationCategoriesDoc");
        foreach (var category in ((List<object?>)sections["top_creation_categories"]!).Cast<Dictionary<string, object?>>())
        {
            names.Add("creation-categories/" + category["id"] + ".png");
            foreach (var listed in ((List<object?>)category["creations"]!).Cast<Dictionary<string, object?>>())
            {
                names.Add("creations/" + listed["id"] + ".png");
                names.Add("creations/thumbs/" + listed["id"] + ".png");
                var author = ((Dictionary<string, object?>)listed["user"]!)["id"] as string;
                if (author != AuthorWithoutPicture)
                {
                    names.Add("users/" + author + ".png");
                }
            }
        }
        // Added by hand, since the walk above does not collect it from a document.
        names.Add("users/none.png");
        // One author is seeded without a picture, so the inspirations show the "none" placeholder.
        await Assert.ThrowsAsync<Storage.StorageException>(() => backend.Storage.RootReference.Child("users/" + AuthorWithoutPicture + ".png").GetBytesAsync(2_097_152));

        // Elements and authors can be listed more than once, so repeated names are checked only
        // once.
        foreach (var name in names.Distinct())
        {
            // The argument is the largest size accepted, 2 MiB, so a bigger picture fails here.
            var bytes = await backend.Storage.RootReference.Child(name).GetBytesAsync(2_097_152);
            Assert.True(bytes.AsSpan(0, 8).SequenceEqual(PngSignature), name + " is not a PNG");
            // The width stands at offset 16 of a PNG, after the 8-byte signature and the 4-byte
            // length and 4-byte type of the first chunk, with the highest byte first.
            Assert.True(BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)) > 0, name + " has no width");
            Assert.Equal("image/png", backend.Admin.ContentTypeOf(name));
        }
    }

    [Fact]
    public async Task A_seeded_balloon_picture_is_its_colour_on_a_transparent_ground()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path, seed: true);
        // elements/5301.png is a 256x320 balloon in #C4F285; low in its body the highlight has faded out.
        var picture = Picture.Decode(await backend.Storage.RootReference.Child("elements/5301.png").GetBytesAsync(2_097_152));

        Assert.Equal((256, 320), (picture.Width, picture.Height));
        // Two opposite corners lie outside the balloon, so their alpha must be 0.
        Assert.Equal(0, picture.GetPixel(0, 0).A);
        Assert.Equal(0, picture.GetPixel(255, 319).A);
        // An exact match with no tolerance, so the spot must be free of highlight and edge
        // blending. The row is 320 - 224 = 96; for a spot low in the body, that means rows are
        // counted from the bottom edge.
        Assert.Equal(new Rgba32(0xC4, 0xF2, 0x85, 255), picture.GetPixel(128, 320 - 224));
    }

    [Fact]
    public async Task The_seed_is_loaded_only_on_the_first_start()
    {
        using var folder = new TempFolder();
        using (var backend = TestBackend.Open(folder.Path, seed: true))
        {
            // Turns a seeded true into false. If the second start seeded again, it would read as
            // true there.
            backend.Admin.MergeDocument("_config_app_view", "realism_ai", new Dictionary<string, object?> { ["is_active"] = false });
        }
        using (var backend = TestBackend.Open(folder.Path, seed: true))
        {
            Assert.Equal(false, (await Read(backend, "_config_app_view", "realism_ai"))["is_active"]);
        }
    }

    [Fact]
    public async Task Pictures_not_drawn_when_a_start_ends_are_drawn_by_the_next_start()
    {
        using var folder = new TempFolder();
        // Closed at once: the worker stops between pictures, so most are still to draw.
        TestBackend.Open(folder.Path, seed: true).Dispose();

        using (var backend = TestBackend.Open(folder.Path, seed: true))
        {
            // Not null as long as pictures are left to draw. This relies on the first run having
            // been closed before the worker could finish.
            Assert.NotNull(backend.SeedPictures);
            // A limit in real time, since the worker runs on its own thread; Wait gives false if
            // the time runs out.
            Assert.True(backend.SeedPictures!.Wait(TimeSpan.FromSeconds(60)));
            Assert.True(backend.SeedPictures.Finished);
            Assert.True(backend.Admin.HasObjectFile("elements/5301.png"));
            Assert.True(backend.Admin.HasObjectFile("users/none.png"));
            // No partly written file remains, neither from this run nor from the one that was cut
            // short.
            Assert.Empty(Directory.GetFiles(Path.Combine(folder.Path, "storage"), "*.part", SearchOption.AllDirectories));
        }
        using (var backend = TestBackend.Open(folder.Path, seed: true))
        {
            // With everything drawn there is no work left, so this start has no worker at all.
            Assert.Null(backend.SeedPictures);
            var picture = Picture.Decode(await backend.Storage.RootReference.Child("elements/5301.png").GetBytesAsync(2_097_152));
            Assert.Equal((256, 320), (picture.Width, picture.Height));
        }
    }

    [Fact]
    public async Task A_pending_object_is_made_once_for_concurrent_readers_and_a_later_write_wins()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        var made = 0;
        // The maker runs only when the object is first needed. The sleep holds it open long enough
        // for the four readers to overlap, and Interlocked keeps the count right even if it ran on
        // several threads.
        backend.Admin.PutPendingObject("elements/1.png", () =>
        {
            Interlocked.Increment(ref made);
            Thread.Sleep(50);
            return [7, 7];
        }, "image/png");
        backend.Admin.PutPendingObject("elements/2.png", () => [1], "image/png");

        // Task.Run starts the reads on separate threads, so they do not just follow one another.
        // All four must get the bytes of the single call to the maker.
        var reads = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => backend.Storage.RootReference.Child("elements/1.png").GetBytesAsync(10))));
        Assert.All(reads, bytes => Assert.Equal([7, 7], bytes));
        Assert.Equal(1, made);
        Assert.Equal("image/png", backend.Admin.ContentTypeOf("elements/1.png"));

        // Written while the object is still pending, which ends the pending state.
        // MakePendingObject then has nothing to do and returns false, and the maker's single byte
        // does not replace the three written here.
        backend.Admin.PutObject("elements/2.png", [2, 2, 2], "image/png");
        Assert.False(backend.Admin.MakePendingObject("elements/2.png"));
        Assert.Equal([2, 2, 2], backend.Admin.ReadObject("elements/2.png"));
    }
}
