using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Common.Balloons;

/// <summary>
/// Builds the balloon mesh: a latex balloon's egg shape (fuller above the middle, drawn out to the
/// neck below) turned around the y axis, with the small tied knot under the neck. One unit wide,
/// centred on the body; the knot hangs below.
/// </summary>
public static class BalloonMeshFactory
{
    /// <summary>Half the body's width in the mesh's units.</summary>
    public const float Radius = 0.5f;

    /// <summary>Where the knot's lowest point is (the string starts here).</summary>
    public static Vector3 KnotBottom => new(0f, -1.43f * Radius, 0f);

    /// <summary>A balloon mesh; <paramref name="segments"/> around, <paramref name="rings"/> from top to neck.</summary>
    public static Mesh Create(int segments = 48, int rings = 40)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 8);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 8);
        var profile = new List<Vector2>();
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            var c = MathF.Cos(phi);
            // Fuller at the top, stretched and pinched toward the neck below.
            var r = Radius * MathF.Sin(phi) * (0.86f + (0.14f * c));
            var y = Radius * c * (c > 0f ? 1.02f : 1.22f);
            var neck = MathF.Max(0f, (phi - (MathF.PI * 0.86f)) / (MathF.PI * 0.14f));
            r = float.Lerp(r, Radius * 0.06f, neck * neck);
            profile.Add(new Vector2(r, y));
        }
        // The knot: a short collar that flares and closes under the neck.
        var knot = new[]
        {
            new Vector2(0.07f, -1.23f), new Vector2(0.10f, -1.27f), new Vector2(0.14f, -1.33f),
            new Vector2(0.15f, -1.38f), new Vector2(0.11f, -1.42f), new Vector2(0f, -1.43f),
        };
        profile.AddRange(knot.Select(k => k * Radius));

        var positions = new List<Vector3>();
        var indices = new List<int>();
        positions.Add(new Vector3(0f, profile[0].Y, 0f));
        var ringStart = new List<int>();
        for (var p = 1; p < profile.Count - 1; p++)
        {
            ringStart.Add(positions.Count);
            for (var s = 0; s < segments; s++)
            {
                var a = 2f * MathF.PI * s / segments;
                positions.Add(new Vector3(profile[p].X * MathF.Cos(a), profile[p].Y, profile[p].X * MathF.Sin(a)));
            }
        }
        var bottom = positions.Count;
        positions.Add(new Vector3(0f, profile[^1].Y, 0f));
        for (var s = 0; s < segments; s++)
        {
            indices.AddRange([0, ringStart[0] + ((s + 1) % segments), ringStart[0] + s]);
        }
        for (var ring = 0; ring < ringStart.Count - 1; ring++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = ringStart[ring] + s;
                var b = ringStart[ring] + ((s + 1) % segments);
                var c = ringStart[ring + 1] + s;
                var d = ringStart[ring + 1] + ((s + 1) % segments);
                indices.AddRange([a, b, c, b, d, c]);
            }
        }
        var last = ringStart[^1];
        for (var s = 0; s < segments; s++)
        {
            indices.AddRange([bottom, last + s, last + ((s + 1) % segments)]);
        }
        var mesh = new Mesh("Balloon");
        mesh.SetGeometry([.. positions], [.. indices]);
        // The winding decides where computed normals point; make sure they point out of the body.
        var equator = ringStart[rings / 2];
        if (Vector3.Dot(mesh.Normals[equator], positions[equator] with { Y = 0f }) < 0f)
        {
            mesh.SetGeometry([.. positions], [.. indices], [.. mesh.Normals.Select(n => -n)]);
        }
        return mesh;
    }
}
