using System.Numerics;
using Velmora.Engine.Runtime;
using RuntimeTime = Velmora.Engine.Runtime.Time;

namespace Velmora.LoadingScene;

/// <summary>
/// The launch splash: fills the progress bar over the first moments of the launch and lets the
/// bouquet of balloons sway gently. The scene builder hands it the bar and the balloons.
/// </summary>
public sealed class SplashScreenComponent : Component
{
    /// <summary>Seconds the bar takes to fill.</summary>
    public const float FillSeconds = 1.5f;

    private readonly List<(Transform Balloon, Vector3 Home, float Phase)> balloons = [];
    private Transform? fill;
    private float fillWidth;
    private float elapsed;

    /// <summary>How far the bar has filled, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>Wires the bar's fill (scaled in x from its left end, full at <paramref name="width"/>) and the balloons that sway.</summary>
    public void Init(Transform barFill, float width, IEnumerable<Transform> swaying)
    {
        fill = barFill;
        fillWidth = width;
        balloons.Clear();
        var phase = 0f;
        foreach (var b in swaying)
        {
            balloons.Add((b, b.LocalPosition, phase));
            phase += 1.7f;
        }
        Apply();
    }

    protected override void Update()
    {
        elapsed += RuntimeTime.DeltaTime;
        var t = Math.Clamp(elapsed / FillSeconds, 0f, 1f);
        // Ease out, so the bar starts briskly and settles at the end.
        Progress = 1f - ((1f - t) * (1f - t));
        Apply();
    }

    private void Apply()
    {
        if (fill is not null)
        {
            var s = fill.LocalScale;
            fill.LocalScale = s with { X = Math.Max(0.0001f, fillWidth * Progress) };
        }
        foreach (var (balloon, home, phase) in balloons)
        {
            var sway = MathF.Sin((elapsed * 0.9f) + phase);
            balloon.LocalPosition = home + new Vector3(sway * 0.03f, MathF.Cos((elapsed * 0.7f) + phase) * 0.04f, 0f);
            balloon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sway * 0.05f);
        }
    }
}
