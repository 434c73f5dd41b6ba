using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Device;
using Velmora.Helpers;
using Velmora.Scenes;

namespace Velmora.Bench;

/// <summary>
/// The export snapshot of a composed project of 500 placed elements in the editor as the app builds it at 1080x1920:
/// the capture of the visible area into its picture and the read-back of its pixels, against a bare Raylib loop
/// drawing the same pictures (textures, places, sizes, turns, mirroring) into a render texture of the snapshot's size
/// and reading it back, in the same run. Needs a display (xvfb-run); the window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SnapshotBench
{
    private const int Width = 1080;
    private const int Height = 1920;
    private const int Placed = 500;

    private readonly List<BareSprite> sprites = [];
    private RaylibRenderBareLoop bare = null!;
    private DrawnBenchHost drawn = null!;
    private EditorBenchProject fixture = null!;
    private DecoEditionModule module = null!;

    [GlobalSetup]
    public void Setup()
    {
        drawn = new DrawnBenchHost(Width, Height, attached: false, withTarget: false, title: "Velmora snapshot bench");
        Log.SetConsoleEnabled(false);
        // Pictures only: the bare loop draws textured rectangles, so the stage's garlands (built in 3D) are taken
        // out of the composed project and it is cut to the 500 placed elements.
        fixture = new EditorBenchProject(drawn.Host.Loop, Placed * 2, 0);
        using (var command = fixture.Db.CreateCommand())
        {
            command.CommandText = "DELETE FROM project_elements WHERE project_id = $p AND element_id IN (SELECT id FROM elements WHERE group_id IN ($g, $u))";
            command.Parameters.AddWithValue("$p", fixture.Project.id);
            command.Parameters.AddWithValue("$g", Velmora.DB.Models.Group.GARLANDS_GROUP);
            command.Parameters.AddWithValue("$u", Velmora.DB.Models.Group.MY_GARLANDS_GROUP);
            command.ExecuteNonQuery();
            command.Parameters.Clear();
            command.CommandText = "DELETE FROM project_elements WHERE project_id = $p AND id NOT IN (SELECT id FROM project_elements WHERE project_id = $p ORDER BY id LIMIT $n)";
            command.Parameters.AddWithValue("$p", fixture.Project.id);
            command.Parameters.AddWithValue("$n", Placed);
            command.ExecuteNonQuery();
        }
        drawn.Host.WithScene(0, "Editor", scene =>
        {
            new SceneObject("Main").AddComponent<MainController>(m => m.inEditionProject = fixture.Project);
            DecoEditionSceneBuilder.Build(scene, new SolidPictures());
        });
        drawn.Host.Loop.LoadSceneAsync(0);
        drawn.Host.StepUntil(() => drawn.Host.Loop.Services.Find<AppState>()?.DecoProjectLoaded == true, 200_000);
        RenderWorld.Of(drawn.Host.Loop).Attach(new OffScreenBackend(drawn.Backend));
        drawn.Host.Step(3);
        Log.SetConsoleEnabled(true);
        module = DecoEditionModule.instance ?? throw new InvalidOperationException("The editor has no export module.");
        Snapshot();
        var snapshot = module.ss ?? throw new InvalidOperationException("No snapshot was taken.");

        // The bare list: every picture of the stage, back to front, where the snapshot's frame shows it.
        var camera = Camera.Main!;
        var corners = DecoEditionController.instance!.visibleAreaRT!.GetWorldCorners();
        var pixelsPerUnit = Height / (2f * camera.OrthographicSize);
        var textures = new List<Texture>();
        foreach (var element in DecoEditionController.instance.decoEditionStage!.elementInStageComponentsList
                     .Where(e => e.elementSpriteRenderer?.Sprite is not null).OrderBy(e => e.elementSpriteRenderer!.SortingOrder))
        {
            var sprite = element.elementSpriteRenderer!.Sprite!;
            var index = textures.IndexOf(sprite.Texture);
            if (index < 0)
            {
                textures.Add(sprite.Texture);
                index = textures.Count - 1;
            }
            var scale = element.Transform.LossyScale;
            var screen = camera.WorldToScreenPoint(element.Transform.Position);
            sprites.Add(new BareSprite(index, screen.X - corners[0].X, corners[2].Y - screen.Y, sprite.Bounds.Size.X * MathF.Abs(scale.X) * pixelsPerUnit,
                sprite.Bounds.Size.Y * scale.Y * pixelsPerUnit, element.Transform.LocalEulerAngles.Z, scale.X < 0f));
        }
        bare = new RaylibRenderBareLoop([.. textures.Select(t => (t.Width, t.Height, t.Pixels!))], null, 0, snapshot.Width, snapshot.Height);
        Console.WriteLine($"// snapshot {snapshot.Width}x{snapshot.Height} of {sprites.Count} stage pictures from {textures.Count} textures, {DecoEditionController.instance.projectElementsList.Count} placed elements");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        drawn.Dispose();
        fixture.Dispose();
    }

    private void Snapshot()
    {
        module.animation = false;
        var routine = module.TakeSnapShotAndSave();
        while (routine.MoveNext())
        {
        }
    }

    [Benchmark(Baseline = true, Description = "bare Raylib: the same pictures into a render texture, read back")]
    public int BareDrawAndRead()
    {
        bare.DrawSpritesInRuns(sprites);
        return bare.ReadPixels().Length;
    }

    [Benchmark(Description = "the export snapshot of 500 placed elements at 1080x1920, read back")]
    public int OurSnapshot()
    {
        Snapshot();
        return module.ReadSnapshot()!.Width;
    }
}
