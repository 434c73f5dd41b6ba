/*
 * Times the two ways a colourable element's save can go: creating a new element with its captured
 * picture, and searching the existing customised elements for one to reuse. Each class builds its
 * own temp folder and catalogue database, and lends the connection to the model code through
 * SharedConnection.Use for the length of a call. ColorableCreateBench does its scene and rendering
 * work inside gl.Invoke, with the bare version drawing through its own camera and target.
 * ColorableReuseBench runs no frames; it fills the tables with 5,000 elements, gives one a picture
 * file, and checks that both lookups find that one before anything is timed.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Velmora.CapturePlugin;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Bench;

/// <summary>
/// The colourable editor's save when no identical element exists: the new element's row and its configuration row,
/// then the capture of a 512×512 shape (render, read-back, PNG and the file), against the same work done bare: one
/// render and read-back, the PNG encoding and write, and two plain inserts. Runs on a hidden window (Xvfb).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ColorableCreateBench
{
    /// <summary>
    /// The host, manager, camera, target and backend below are created and used inside this
    /// thread's Invoke, so new code that touches them belongs there too.
    /// </summary>
    private RaylibRenderThread gl = null!;
    private HeadlessHost host = null!;
    private CaptureManager manager = null!;
    private Camera bareCamera = null!;
    private RenderTarget bareTarget = null!;
    private RaylibRenderBackend backend = null!;
    private SqliteConnection connection = null!;
    private SqliteCommand bareElement = null!;
    private SqliteCommand bareAttribute = null!;
    private string folder = "";
    private string picturesFolder = "";
    private ElementAttribute configRow = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "velmora-colourable-bench", Guid.NewGuid().ToString("N"));
        connection = BenchCatalogue.Open(folder);
        // Built once and stored by both benchmarks, so the two write the same configuration text
        // and only the owning element differs.
        configRow = ElementsExtensionComponent.ConfigAttribute(ColorableAttributesUtils.CreateColorableConfig("36", "#E5C408", false));
        bareElement = connection.CreateCommand();
        bareElement.CommandText = "INSERT INTO elements (group_id, category_id, type, x, y, z, rotation_angle, scale, available, image_path) VALUES (120, 1, 1, 0, 0, 0, 0, 2, 1, 'e.png')";
        bareElement.Prepare();
        bareAttribute = connection.CreateCommand();
        // last_insert_rowid() takes the id of the latest insert on this connection, so bareElement
        // has to run just before this command with no other insert between them.
        bareAttribute.CommandText = "INSERT INTO element_attributes (type, value, element_id) VALUES (1, $v, last_insert_rowid())";
        bareAttribute.Parameters.AddWithValue("$v", configRow.value);
        bareAttribute.Prepare();
        gl = new RaylibRenderThread(64, 64, "Velmora colourable bench");
        gl.Invoke(b =>
        {
            backend = b;
            host = new HeadlessHost();
            host.Loop.Services.Set(new AppFolderPaths(folder));
            RenderWorld.Of(host.Loop).Attach(b);
            var shape = new SceneObject("Shape");
            shape.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(CaptureBench.Pattern(512));
            manager = Velmora.Scenes.ElementsExtensionBuilder.BuildCapture(new SceneObject("Editor"), "Capture camera");
            manager.SetElementsFolder();
            // With the custom name on, Create can name each picture after its element's id.
            manager.FilenameCustomToggle = true;
            manager.ObjectToCapture = shape;
            // Read after SetElementsFolder, so that the bare write goes to the same folder as the
            // manager's captures.
            picturesFolder = manager.CapturePath;
            bareTarget = new RenderTarget(512, 512);
            bareCamera = CaptureBench.BareCamera(bareTarget);
            host.Step(2);
        });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host is disposed through Invoke, which needs the render thread alive, so gl itself
        // goes second.
        gl.Invoke(_ => host.Dispose());
        gl.Dispose();
        bareElement.Dispose();
        bareAttribute.Dispose();
        connection.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "bare: render, read-back, PNG, write, two inserts")]
    public long Bare() => gl.Invoke(_ =>
    {
        bareCamera.Render();
        var bytes = CaptureManager.Encode(backend.ReadPixels(bareTarget), Extension.PNG)!;
        // The same file is overwritten on each call, whereas Create leaves a new picture per call.
        // Both add two rows to the database every time.
        var path = Path.Combine(picturesFolder, "bare.png");
        File.WriteAllBytes(path, bytes);
        bareElement.ExecuteNonQuery();
        bareAttribute.ExecuteNonQuery();
        return bytes.Length;
    });

    [Benchmark(Description = "colourable save, create path")]
    public long Create() => gl.Invoke(_ =>
    {
        // The create calls below take no connection; this scope supplies it and ends with the
        // call.
        using (SharedConnection.Use(connection))
        {
            var created = Element.CreateElement(Group.MY_CUSTOMIZED_ELEMENTS_GROUP, ElementsExtensionComponent.DEFAULT_SCALE, Category.PRODUCTS_CATEGORY,
                Element.TYPE_POLYGON_COLLIDER, 0, 1, null, "", 0);
            ElementAttribute.CreateElementAttributeFromAttribute(created.id, configRow);
            // The id exists only once the row is inserted, so the file name is set after
            // CreateElement and before the capture. It has to agree with the row's image_path,
            // which is where the result is looked up.
            manager.FilenameCustomValue = created.id.ToString(CultureInfo.InvariantCulture);
            manager.TakeScreenshot(1, false, null);
            host.Step();
            // Also a check that the capture is on disk after the one step above: Length throws
            // FileNotFoundException when the file is missing.
            return new FileInfo(Path.Combine(picturesFolder, created.image_path!)).Length;
        }
    });
}

/// <summary>
/// The colourable editor's reuse check over 5,000 customised elements (each with its configuration row and most
/// without a picture file): the attribute search with its file check, against a bare indexed lookup of the same JSON
/// text. The editor resumes the search once a frame; that wait is not part of the figure.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ColorableReuseBench
{
    private const int Elements = 5_000;

    private EngineLoop loop = null!;
    private string folder = "";
    private SqliteConnection connection = null!;
    private SqliteCommand bareLookup = null!;
    private List<ElementAttribute> searched = [];
    private int expectedId;

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop();
        // No frames run here: nothing the benchmark awaits may wait in the loop's queue.
        SynchronizationContext.SetSynchronizationContext(null);
        folder = Path.Combine(Path.GetTempPath(), "velmora-colourable-reuse", Guid.NewGuid().ToString("N"));
        connection = BenchCatalogue.Open(folder);
        loop.Services.Set(new AppFolderPaths(folder));
        var pictures = Directory.CreateDirectory(Path.Combine(folder, "user-elements", "Sprites", "elements")).FullName;
        // 7919 shares no factor with 0xFFFFFF, so the 5,000 colours are all different. For i =
        // 2500 the shape is 2500 % 40 = 20, the colour is 19,797,500 % 16,777,215 = 3,020,285,
        // written #2E15FD, and the flag is false because 2500 % 7 = 1.
        var texts = Enumerable.Range(0, Elements).Select(Text).ToList();
        // One transaction covers all 10,000 inserts, which would otherwise each commit on their
        // own. The commands are created after it begins because CreateCommand attaches the
        // connection's open transaction.
        using (var transaction = connection.BeginTransaction())
        {
            using var element = connection.CreateCommand();
            element.CommandText = "INSERT INTO elements (group_id, category_id, type, x, y, z, rotation_angle, scale, available, sort_menu, image_path) " +
                "VALUES (120, 1, 1, 0, 0, 0, 0, 2, 1, 0, $p)";
            var picture = element.Parameters.Add("$p", SqliteType.Text);
            using var attribute = connection.CreateCommand();
            attribute.CommandText = "INSERT INTO element_attributes (type, value, element_id) VALUES (1, $v, $e)";
            var value = attribute.Parameters.Add("$v", SqliteType.Text);
            var owner = attribute.Parameters.Add("$e", SqliteType.Integer);
            for (var i = 0; i < Elements; i++)
            {
                // Row i is taken to receive id i + 1, so the elements table must start empty. The
                // first row gets 1.png here and owner 1 below.
                picture.Value = (i + 1).ToString(CultureInfo.InvariantCulture) + ".png";
                element.ExecuteNonQuery();
                value.Value = texts[i];
                owner.Value = i + 1;
                attribute.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        var middle = Elements / 2;
        // Index 2500 has id 2501. It is the only element given a picture file, so the search's
        // file check can pass for no other row.
        expectedId = middle + 1;
        File.WriteAllBytes(Path.Combine(pictures, expectedId.ToString(CultureInfo.InvariantCulture) + ".png"), new Picture(4, 4).EncodePng());
        // Added after the bulk insert, so the inserts do not have to maintain it. It covers both
        // columns that the bare lookup filters on.
        BenchCatalogue.Execute(connection, "CREATE INDEX bench_value ON element_attributes (value, type)");
        bareLookup = connection.CreateCommand();
        bareLookup.CommandText = "SELECT element_id FROM element_attributes WHERE value = $v AND type = 1 LIMIT 1";
        bareLookup.Parameters.AddWithValue("$v", texts[middle]);
        bareLookup.Prepare();
        // Made without an insert, so the search criterion does not become a stored attribute that
        // could match itself.
        searched = [ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.COLORABLE_JSON_ATTRIBUTES, texts[middle])];
        using (SharedConnection.Use(connection))
        {
            AttributeCandidates.EnsureIndexes(connection);
            // Both paths must return 2501 before timing starts; a search that finds nothing
            // returns 0 and stops the run here.
            if (Search().GetAwaiter().GetResult() != expectedId || BareIndexedLookup() != expectedId)
            {
                throw new InvalidOperationException("The customised elements do not answer as the benchmark expects.");
            }
        }
    }

    // Configurations as the editor writes them: a few shapes, many colours.
    private static string Text(int i) => AttributeJson.ToJson(ColorableAttributesUtils.CreateColorableConfig(
        (i % 40).ToString(CultureInfo.InvariantCulture), "#" + (i * 7919 % 0xFFFFFF).ToString("X6", CultureInfo.InvariantCulture), i % 7 == 0));

    [GlobalCleanup]
    public void Cleanup()
    {
        bareLookup.Dispose();
        connection.Dispose();
        Directory.Delete(folder, recursive: true);
        loop.Dispose();
    }

    /// <summary>
    /// ExecuteScalar gives null when no row matches and Convert turns that into 0, the same value
    /// Search uses for no match.
    /// </summary>
    [Benchmark(Baseline = true)]
    public long BareIndexedLookup() => Convert.ToInt64(bareLookup.ExecuteScalar(), CultureInfo.InvariantCulture);

    [Benchmark(Description = "colourable save, reuse check")]
    public async Task<int> Search()
    {
        using (SharedConnection.Use(connection))
        {
            var found = await Tools.SearchForMatchingElementWithAttributes(Group.MY_CUSTOMIZED_ELEMENTS_GROUP, searched, true);
            return found?.id ?? 0;
        }
    }
}
