/*
 * Sets up the scene the garland tests share: a headless host, a configured BalloonSpawner and
 * short helpers for writing configurations and stages. The constructor loads the scene before it
 * creates the builder, and Build then drives the spawner's routine and steps the host, so results
 * can be read as soon as it returns. Each world owns its host and must be disposed; only the
 * sphere mesh is shared between worlds.
 */
using System.Numerics;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.LoadGarland;

namespace Velmora.Tests.LoadGarland;

/// <summary>
/// A garland builder on a headless host with a sphere balloon template of radius 0.5, so a balloon's
/// drawn box is its centre ± half its scale whatever its rotation, and three named looks.
/// </summary>
public sealed class GarlandTestWorld : IDisposable
{
    public const float SphereRadius = 0.5f;

    public GarlandTestWorld(int looks = 3)
    {
        Host = new HeadlessHost();
        Host.WithScene(0, "Garland", _ => { });
        Host.LoadFirstScene();
        // A block's material number is an index into this list, so the default of 3 serves the
        // numbers 0 to 2.
        Materials = [.. Enumerable.Range(0, looks).Select(i => new Material(ShaderCatalog.LitOutlined, "look" + i))];
        Highlight = new Material(ShaderCatalog.LitOutlined, "highlight");
        Spawner = new SceneObject("Builder").AddComponent<BalloonSpawner>(s =>
        {
            s.balloonTemplate = SphereBalloon;
            s.materials = Materials;
            s.selectedBlockMaterial = Highlight;
            s.jsonConfig = BalloonSpawnerFactory.EmptyGarlandJson;
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public BalloonSpawner Spawner { get; }

    public List<Material> Materials { get; }

    public Material Highlight { get; }

    /// <summary>
    /// One mesh serves all worlds, so a test must not change its geometry.
    /// </summary>
    public static Mesh Sphere { get; } = BuildSphere(48, 24);

    /// <summary>Builds the configuration through the step routine, as the preview does, and steps past it.</summary>
    public void Build(GarlandConfig config)
    {
        Spawner.StartRoutine(Spawner.SpawnGarlandCorutine(config));
        Host.Step(2);
    }

    /// <summary>An editor stage holding one stage object at depth <paramref name="z"/>.</summary>
    public DecoEditionStage StageWithLowest(float z)
    {
        var stage = new SceneObject("Stage").AddComponent<DecoEditionStage>();
        Host.Step();
        var element = new SceneObject("Element").AddComponent<ElementInStageComponent>();
        element.Transform.Position = new Vector3(1f, 2f, z);
        stage.elementInStageComponentsList.Add(element);
        // A second object 3 deeper comes last in the list, so a builder that took the last entry
        // instead of the smallest z would fail: for -5 the depths are -5 and -2.
        stage.elementInStageComponentsList.Add(new SceneObject("Deeper").AddComponent<ElementInStageComponent>());
        stage.elementInStageComponentsList[^1].Transform.Position = new Vector3(0f, 0f, z + 3f);
        return stage;
    }

    /// <summary>
    /// Cast throws if the root holds a sub-element that is not a garland block, so a wrong child
    /// fails the test at once.
    /// </summary>
    public static List<GarlandBlockComponent> Blocks(ElementInStageComponent root) =>
        [.. root.subElementInStageComponents.Cast<GarlandBlockComponent>()];

    public static BlockData Block(string? color, int material, params (Vector3 Position, Vector3 Rotation, Vector3 Scale)[] balloons) => new()
    {
        color = color,
        material = material,
        balloons = [.. balloons.Select(b => new BalloonData { position = b.Position, rotation = b.Rotation, scale = b.Scale })],
    };

    /// <summary>
    /// One number turns all three axes by different amounts, so a mistaken turn order shows: 40
    /// gives (40, 80, 120). Larger values pass a full turn, as 200 gives (200, 400, 600).
    /// </summary>
    public static (Vector3, Vector3, Vector3) Balloon(float x, float y, float z, float scale = 0.1f, float turn = 0f) =>
        (new Vector3(x, y, z), new Vector3(turn, 2f * turn, 3f * turn), new Vector3(scale));

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Handed to the spawner as a delegate; each call makes a new object and material around the
    /// shared mesh.
    /// </summary>
    private static SceneObject SphereBalloon()
    {
        var balloon = new SceneObject("Sphere");
        balloon.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Sphere;
            r.SetSharedMaterials([new Material(ShaderCatalog.LitOutlined, "template")]);
        });
        return balloon;
    }

    /// <summary>
    /// Builds rings from the top pole to the bottom one, (24 + 1) × 48 = 1200 points. Keep segments
    /// a multiple of 4 and rings even: only then do points fall on the x, y and z axes and the
    /// mesh's box reach the full radius that the expected sizes count on.
    /// </summary>
    private static Mesh BuildSphere(int segments, int rings)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (var ring = 0; ring <= rings; ring++)
        {
            var phi = MathF.PI * ring / rings;
            for (var s = 0; s < segments; s++)
            {
                var a = 2f * MathF.PI * s / segments;
                positions.Add(SphereRadius * new Vector3(MathF.Sin(phi) * MathF.Cos(a), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(a)));
            }
        }
        for (var ring = 0; ring < rings; ring++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (ring * segments) + s;
                // The modulo closes each ring, joining point 47 back to point 0.
                var b = (ring * segments) + ((s + 1) % segments);
                indices.AddRange([a, b, a + segments, b, b + segments, a + segments]);
            }
        }
        var mesh = new Mesh("Sphere");
        mesh.SetGeometry([.. positions], [.. indices]);
        return mesh;
    }
}

/// <summary>What a log recorded, by level.</summary>
public static class LogCaptureExtensions
{
    /// <summary>
    /// Returns a new list in the order of the entries, so later logging does not change it.
    /// </summary>
    public static List<string> Of(this LogCapture log, LogLevel level) =>
        [.. log.Entries.Where(e => e.Level == level).Select(e => e.Message)];
}
