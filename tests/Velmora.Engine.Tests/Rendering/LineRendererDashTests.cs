using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>A line renderer draws solid or, when its material asks, as a repeating dash.</summary>
public sealed class LineRendererDashTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingRenderBackend backend = new();

    public LineRendererDashTests()
    {
        RenderWorld.Of(host.Loop).Attach(backend);
        var camera = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(c => c.OrthographicSize = 10f);
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_dash_pattern_splits_the_line_into_dashes_that_run_on_around_the_corner()
    {
        // An L of 3.5 + 2 units with dashes of 1 and gaps of 0.5: the dash begun at 3 goes on round the corner.
        var material = new Material(ShaderCatalog.Sprite, "Dotted");
        material.SetFloat(LineRenderer.DashLengthProperty, 1f);
        material.SetFloat(LineRenderer.GapLengthProperty, 0.5f);
        Line(material, new Vector3(0f, 0f, 0f), new Vector3(3.5f, 0f, 0f), new Vector3(3.5f, 2f, 0f));

        host.Step();

        Assert.Equal(
            [(0f, 0f, 1f, 0f), (1.5f, 0f, 2.5f, 0f), (3f, 0f, 3.5f, 0f), (3.5f, 0f, 3.5f, 0.5f), (3.5f, 1f, 3.5f, 2f)],
            Pieces());
    }

    [Fact]
    public void Without_a_dash_pattern_each_segment_is_one_piece_run_on_by_half_a_width()
    {
        Line(new Material(ShaderCatalog.Sprite, "Solid"), new Vector3(0f, 0f, 0f), new Vector3(3.5f, 0f, 0f), new Vector3(3.5f, 2f, 0f));

        host.Step();

        Assert.Equal([(-0.05f, 0f, 3.55f, 0f), (3.5f, -0.05f, 3.5f, 2.05f)], Pieces());
    }

    private static float R(float v) => MathF.Round(v, 3);

    private void Line(Material? material, params Vector3[] points) =>
        new SceneObject("Line").AddComponent<LineRenderer>(l =>
        {
            l.SharedMaterial = material;
            l.StartWidth = l.EndWidth = 0.1f;
            l.SetPositions(points);
        });

    /// <summary>Each drawn quad as the centre line it covers: the midpoints of its two short ends.</summary>
    private (float, float, float, float)[] Pieces() =>
        backend.PassesOf("Main").Last().Items
            .Select(i => (A: Mid(i.P0, i.P3), B: Mid(i.P1, i.P2)))
            .Select(p => (R(p.A.X), R(p.A.Y), R(p.B.X), R(p.B.Y)))
            .ToArray();

    private static Vector2 Mid(Vector3 p, Vector3 q) => new((p.X + q.X) / 2f, (p.Y + q.Y) / 2f);
}
