using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Common.Balloons;
using Velmora.DB.Models;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.LoadGarland;

namespace Velmora.Bench;

/// <summary>
/// Building a 200-balloon garland against making 200 bare objects with a mesh renderer each, both on a
/// headless loop (no display needed).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GarlandBuildBench
{
    private HeadlessHost host = null!;
    private BalloonSpawner spawner = null!;
    private GarlandConfig config = null!;
    private Mesh mesh = null!;
    private Material look = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.WithScene(0, "Bench", _ => { });
        host.LoadFirstScene();
        spawner = BalloonSpawnerFactory.Create();
        host.Step();
        config = GarlandBenchData.Garland(200);
        mesh = BalloonResources.TemplateMesh(32, 24);
        look = BalloonLooks.Create(BalloonLooks.Latex, Color.White);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "200 bare objects with a mesh renderer")]
    public void BareObjects()
    {
        var root = new SceneObject("Bare");
        for (var i = 0; i < 200; i++)
        {
            var o = new SceneObject("Balloon", root.Transform);
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.SetMaterials([new Material(look)]);
            });
        }
        EngineObject.DestroyImmediate(root);
    }

    [Benchmark(Description = "build a 200-balloon garland (both copies)")]
    public void BuildGarland()
    {
        spawner.SpawnGarlandCorutine(config).MoveNext();
        EngineObject.DestroyImmediate(spawner.currentGarland!.SceneObject);
        EngineObject.DestroyImmediate(spawner.currentGarlandAlt!.SceneObject);
    }
}

/// <summary>
/// A frame of 20 garlands of 200 balloons framed to fill 540x960, and of one garland filling the view, drawn
/// by our layer into an offscreen target, against a bare Raylib loop drawing the same simplified meshes with
/// one instanced draw per mesh, look and colour in the same run. Both frames end when the GL has finished their
/// pixels (a software GL draws them after the calls return, and nothing reads this target). Needs a display (xvfb-run).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GarlandFrameBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Garlands = 20;
    private const int Columns = 4;

    private DrawnBenchHost drawn = null!;
    private RaylibRenderBareLoop bare = null!;
    private readonly List<BareMeshDraw> bareDraws = [];
    private Matrix4x4 bareView;
    private Matrix4x4 bareProjection;
    private Vector3 bareDirection;
    private Camera camera = null!;
    private readonly List<SceneObject> shown = [];

    [Params(Garlands, 1)]
    public int Shown { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        drawn = new DrawnBenchHost(Width, Height);
        var host = drawn.Host;
        host.WithScene(0, "Bench", _ => { });
        host.LoadFirstScene();
        camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.TargetTexture = drawn.Target;
        camera.BackgroundColor = Color.White;
        var spawner = BalloonSpawnerFactory.Create();
        host.Step();
        var config = GarlandBenchData.Garland(200);
        for (var g = 0; g < Shown; g++)
        {
            spawner.SpawnGarlandCorutine(config).MoveNext();
            var display = spawner.currentGarlandAlt!.SceneObject;
            display.Transform.SetParent(null);
            display.Transform.Position = GarlandBenchData.Unit * new Vector3((g % Columns) * 26f, -(g / Columns) * 8f, 0f);
            display.SetActive(true);
            shown.Add(display);
        }
        var allBounds = shown.Select(s => BalloonSpawner.CalculateBounds(s)).Aggregate((a, b) => a.Encapsulate(b));
        GarlandScreenComponent.AdjustCameraToBounds(camera, allBounds);
        host.Step(2);

        var view = camera.BuildView(Width, Height);
        bareView = view.ViewMatrix;
        bareProjection = view.ProjectionMatrix;
        bareDirection = view.Forward;
        bare = new RaylibRenderBareLoop(Width, Height);
        var meshNumbers = new Dictionary<Mesh, int>();
        var groups = new Dictionary<(int, float, float, float, Color), List<Matrix4x4>>();
        foreach (var renderer in shown.SelectMany(s => s.GetComponentsInChildren<MeshRenderer>()))
        {
            var drawn = renderer.DetailFor(renderer.Mesh!, renderer.Bounds, view);
            if (!meshNumbers.TryGetValue(drawn, out var number))
            {
                number = bare.AddMesh(drawn);
                meshNumbers[drawn] = number;
            }
            var m = renderer.SharedMaterials[0];
            var key = (number, m.GetFloat(ShaderCatalog.GlossinessProperty), m.GetFloat(ShaderCatalog.MetallicProperty), m.GetFloat(ShaderCatalog.SpecularProperty), m.Color);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
            }
            list.Add(Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix));
        }
        foreach (var ((number, gloss, metal, spec, c), list) in groups)
        {
            bareDraws.Add(new BareMeshDraw(number, gloss, metal, spec, ColorBytes.ToByte(c.R), ColorBytes.ToByte(c.G), ColorBytes.ToByte(c.B), [.. list]));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        drawn.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare Raylib: instanced draws per mesh, look and colour")]
    public void BareRaylib()
    {
        bare.DrawMeshes(bareDraws, bareView, bareProjection, bareDirection);
        drawn.FinishFrame();
    }

    [Benchmark(Description = "our frame of the garlands")]
    public void OurFrame() => drawn.StepFrame();
}

/// <summary>The benchmarks' garland: balloons wound around a gently curved line, four blocks of the three looks.</summary>
internal static class GarlandBenchData
{
    /// <summary>The line is drawn for bodies 7 units across; it grows with the template so the balloons touch as much.</summary>
    public const float Unit = BalloonResources.TemplateSize / 7f;

    public static GarlandConfig Garland(int balloons)
    {
        var config = new GarlandConfig();
        string[] colours = ["#E86A92", "#F7E9A0", "#8FD6C2", "#B99CF0"];
        int[] materials = [1, 2, 0, 1];
        for (var b = 0; b < 4; b++)
        {
            config.blocks.Add(new BlockData { color = colours[b], material = materials[b] });
        }
        for (var i = 0; i < balloons; i++)
        {
            var t = i / (float)balloons;
            var turn = i * 2.4f;
            var scale = 0.09f + (0.04f * MathF.Sin(i * 1.7f));
            config.blocks[i * 4 / balloons].balloons.Add(new BalloonData
            {
                position = Unit * new Vector3((t - 0.5f) * 22f, 1.5f * MathF.Sin(t * MathF.PI * 2f) + (0.9f * MathF.Cos(turn)), 0.9f * MathF.Sin(turn)),
                rotation = new Vector3(i * 37 % 360, i * 53 % 360, i * 71 % 360),
                scale = new Vector3(scale),
            });
        }
        return config;
    }
}
