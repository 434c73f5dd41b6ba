using System.Numerics;
using System.Text.Json.Nodes;
using Velmora.DB.Migrations;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.LoadGarland;

namespace Velmora.Tests.LoadGarland;

/// <summary>
/// Every garland the app ships (the catalogue shapes and the backend seed's garlands, with their copies in
/// the garland tree) is built with the real balloon template, and its balloons must form one touching
/// garland: each balloon's body meets a neighbour, the contacts join every balloon, and no two bodies sit
/// nearly on top of each other.
/// </summary>
public class GarlandTouchTests
{
    // Balloons count as touching up to a gap of 5 % of their two radii.
    private const float Touching = 1.05f;

    // Closer than half the two radii, one balloon hides inside the other.
    private const float Inside = 0.5f;

    private static readonly Lazy<Dictionary<string, GarlandConfig>> Shipped = new(ShippedGarlands);

    public static TheoryData<string> Names() => [.. Shipped.Value.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryShippedGarlandIsOneGarlandOfTouchingBalloons(string name)
    {
        using var host = new HeadlessHost();
        host.WithScene(0, "Garland", _ => { });
        host.LoadFirstScene();
        var spawner = BalloonSpawnerFactory.Create();
        host.Step();
        spawner.StartRoutine(spawner.SpawnGarlandCorutine(Shipped.Value[name]));
        host.Step(2);

        var bodies = spawner.currentGarlandAlt!.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Select(r => (Centre: r.Transform.Position, Radius: 0.5f * r.Mesh!.Bounds.Size.X * SmallestAxis(r.Transform.LossyScale)))
            .ToList();
        Assert.True(bodies.Count > 1);

        var contacts = new List<int>[bodies.Count];
        for (var i = 0; i < bodies.Count; i++)
        {
            contacts[i] = [];
            var nearest = float.MaxValue;
            for (var j = 0; j < bodies.Count; j++)
            {
                if (i == j)
                {
                    continue;
                }
                var ratio = Vector3.Distance(bodies[i].Centre, bodies[j].Centre) / (bodies[i].Radius + bodies[j].Radius);
                Assert.True(ratio >= Inside, $"{name}: balloons {i} and {j} sit inside each other ({ratio:0.00} of their radii apart)");
                nearest = MathF.Min(nearest, ratio);
                if (ratio <= Touching)
                {
                    contacts[i].Add(j);
                }
            }
            Assert.True(nearest <= Touching, $"{name}: balloon {i} touches no neighbour (nearest {nearest:0.00} of their radii apart)");
        }
        Assert.Equal(bodies.Count, Reached(contacts));
    }

    private static float SmallestAxis(Vector3 scale) => MathF.Min(MathF.Abs(scale.X), MathF.Min(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));

    /// <summary>How many balloons the contacts reach from the first one.</summary>
    private static int Reached(List<int>[] contacts)
    {
        var seen = new HashSet<int> { 0 };
        var open = new Stack<int>([0]);
        while (open.TryPop(out var i))
        {
            foreach (var j in contacts[i].Where(seen.Add))
            {
                open.Push(j);
            }
        }
        return seen.Count;
    }

    private static Dictionary<string, GarlandConfig> ShippedGarlands()
    {
        var all = GarlandShapeTemplates.All.ToDictionary(r => "shape " + r.Key, r => JsonMapper.FromJson<GarlandConfig>(r.TemplateJson)!);
        var seed = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Seed", "seed.json")))!;
        foreach (var (place, garland) in SeededGarlands(seed, "seed"))
        {
            all[place + " " + garland["id"]] = JsonMapper.FromJson<GarlandConfig>(garland["attributes"]!.ToJsonString())!;
        }
        return all;
    }

    /// <summary>Every garland record of the seed with where it was found, so the tree's copies are checked too.</summary>
    private static IEnumerable<(string Place, JsonObject Garland)> SeededGarlands(JsonNode? node, string place)
    {
        switch (node)
        {
            case JsonObject o when o["type"] is JsonValue type && type.TryGetValue<string>(out var t) && t == "garland" && o["attributes"] is JsonObject:
                yield return (place, o);
                break;
            case JsonObject o:
                foreach (var (key, child) in o)
                {
                    foreach (var found in SeededGarlands(child, key.StartsWith("all", StringComparison.Ordinal) ? key : place))
                    {
                        yield return found;
                    }
                }
                break;
            case JsonArray a:
                foreach (var found in a.SelectMany(child => SeededGarlands(child, place)))
                {
                    yield return found;
                }
                break;
        }
    }
}
