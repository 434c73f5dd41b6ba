using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Bench;

/// <summary>
/// The garland editor's save of a new 200-balloon garland on its customise screen, through the check button's
/// path: the picked colour becomes the selected block's balloon, the reuse search finds nothing, the rows go in,
/// the capture copy is photographed in the studio pose and the new garland joins the project. Against the same
/// run's bare work: the capture copy photographed in the same pose by the capture manager (one frame for its file)
/// and the same rows (the picked balloon with its two attributes, the garland with its configuration) inserted in
/// one bare SQLite transaction. Each save picks a colour no earlier save used, so every one is a new garland; the
/// editor is opened before each save, outside the timed part. Needs a display (xvfb-run); the window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
// Fifteen samples in place of the short job's three: both sides draw on software GL, and on a busy machine
// three samples leave the median to chance.
[IterationCount(15)]
public class GarlandSaveBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int WarmUpSaves = 25;

    private DrawnBenchHost drawn = null!;
    private EditorBenchProject fixture = null!;
    private Element garland = null!;
    private GarlandsExtensionComponent editor = null!;
    private string pictures = "";
    private int picked;

    [GlobalSetup]
    public void Setup()
    {
        drawn = new DrawnBenchHost(Width, Height, attached: false, withTarget: false);
        (fixture, garland, editor) = GarlandEditorScene.Open(drawn.Host, GarlandBenchData.Garland(200), new OffScreenBackend(drawn.Backend));
        pictures = Path.Combine(fixture.Folder, "user-elements", "Sprites", "elements");
        // Both sides run until tiered compilation has settled, so the figures compare compiled code.
        for (var i = 0; i < WarmUpSaves; i++)
        {
            OpenAndPick();
            BareCaptureAndRows();
            OpenAndPick();
            SaveNewGarland();
            ClearStage();
        }
        var stored = Directory.GetFiles(pictures).Select(f => new FileInfo(f).Length).ToList();
        Console.WriteLine($"// saved garland pictures: {stored.Count}, {stored.Average() / 1024:F0} KiB on average");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        drawn.Dispose();
        fixture.Dispose();
        Log.SetConsoleEnabled(true);
    }

    /// <summary>Opens the editor on the garland and picks a colour no save has used yet for its selected block.</summary>
    [IterationSetup]
    public void OpenAndPick()
    {
        editor.OpenGarlandsExtension(null, null, garland, null);
        var strip = editor.garlandBlocksSelectorComponent!;
        drawn.Host.StepUntil(() => editor.checkAction is not null && strip.currentBlockId >= 0 && strip.garlandBlockInSelectorComponents.Count > 0, 10_000);
        picked++;
        editor.garlandBlockEditorComponent!.SelectColor(new Color((picked % 200) / 255f, (picked / 200 % 200) / 255f, 0.5f));
        drawn.Host.Step();
    }

    /// <summary>The saved garlands placed on the stage go again, so every save meets the same stage.</summary>
    [IterationCleanup]
    public void ClearStage()
    {
        if (editor.isOpen)
        {
            editor.CloseGarlandsExtension();
        }
        var controller = DecoEditionController.instance!;
        foreach (var placed in controller.projectElementsList.ToList())
        {
            controller.DeleteElementFromProject(placed.id, false);
        }
        drawn.Host.Step(3);
    }

    [Benchmark(Baseline = true, Description = "bare: the capture manager photographs the copy, the same rows in one SQLite transaction")]
    public long BareCaptureAndRows()
    {
        var preview = editor.garlandPreviewComponent!;
        var capture = preview.garlandElementInStageComponent!;
        var manager = editor.captureManager!;
        var t = capture.Transform;
        var (scale, position, rotation) = (t.LocalScale, t.Position, t.LocalEulerAngles);
        capture.SceneObject.SetActive(true);
        t.LocalScale = editor.originScalePreview * GarlandsExtensionComponent.StudioScale;
        t.Position = new Vector3(editor.originPosPreview.X, editor.originPosPreview.Y, position.Z);
        t.LocalEulerAngles = rotation with { Z = 0f };
        manager.ObjectToCapture = capture.SceneObject;
        manager.SetElementsFolder();
        manager.FilenameCustomToggle = true;
        manager.FilenameCustomValue = "bare";
        manager.TakeScreenshot(1, false, Group.MY_GARLANDS_GROUP);
        drawn.Host.StepUntil(() => !manager.IsBusy, 1_000);
        capture.SceneObject.SetActive(false);
        t.LocalScale = scale;
        t.Position = position;
        t.LocalEulerAngles = rotation;

        var block = editor.garlandBlockEditorComponent!;
        var config = JsonMapper.ToJson(editor.balloonSpawner!.garlandConfig);
        var db = fixture.Db;
        using var transaction = db.BeginTransaction();
        var balloon = InsertElement(db, Group.MY_LATEX_GROUP, 1, 1f, "");
        InsertAttribute(db, balloon, ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE, Tools.ColorToHex(block.selectedColor));
        InsertAttribute(db, balloon, ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE, block.selectedMaterial.ToString(CultureInfo.InvariantCulture));
        var saved = InsertElement(db, Group.MY_GARLANDS_GROUP, Category.PRODUCTS_CATEGORY, GarlandsExtensionComponent.ConfigurationSaveScale, GarlandsExtensionComponent.GarlandRemoteType);
        InsertAttribute(db, saved, ElementAttribute.GARLAND_JSON_ATTRIBUTES, config);
        transaction.Commit();
        return new FileInfo(Path.Combine(pictures, "bare.png")).Length + saved;
    }

    [Benchmark(Description = "the editor saves the new garland (check button) until it is placed and the editor closed")]
    public long SaveNewGarland()
    {
        editor.SaveGarland();
        drawn.Host.StepUntil(() => !editor.isSaving && !editor.isOpen, 1_000);
        var placed = DecoEditionController.instance!.projectElementsList[^1];
        return new FileInfo(Path.Combine(pictures, placed.element_id + ".png")).Length;
    }

    private static long InsertElement(SqliteConnection db, int group, int category, float scale, string remoteType)
    {
        using var insert = db.CreateCommand();
        insert.CommandText = "INSERT INTO elements (group_id, category_id, type, x, y, z, rotation_angle, scale, available, product_id, remote_type, preset_palette_id) "
            + "VALUES ($g, $c, $t, 0, 0, 0, 0, $s, 1, 0, $r, 0) RETURNING id";
        insert.Parameters.AddWithValue("$g", group);
        insert.Parameters.AddWithValue("$c", category);
        insert.Parameters.AddWithValue("$t", Element.TYPE_POLYGON_COLLIDER);
        insert.Parameters.AddWithValue("$s", (double)scale);
        insert.Parameters.AddWithValue("$r", remoteType);
        return (long)insert.ExecuteScalar()!;
    }

    private static void InsertAttribute(SqliteConnection db, long element, int type, string value)
    {
        using var insert = db.CreateCommand();
        insert.CommandText = "INSERT INTO element_attributes (type, value, element_id) VALUES ($t, $v, $e)";
        insert.Parameters.AddWithValue("$t", type);
        insert.Parameters.AddWithValue("$v", value);
        insert.Parameters.AddWithValue("$e", element);
        insert.ExecuteNonQuery();
    }
}
