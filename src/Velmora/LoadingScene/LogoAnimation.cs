using System.Collections;
using System.Numerics;
using Velmora.Engine.Runtime;
using RuntimeTime = Velmora.Engine.Runtime.Time;

namespace Velmora.LoadingScene;

/// <summary>
/// The launch splash: lets the bouquet of balloons sway gently and, 2 seconds after the splash starts,
/// hands over to the app controller's sign-in transition.
/// </summary>
public sealed class LogoAnimation : Component
{
    /// <summary>Seconds the splash shows before the sign-in transition starts.</summary>
    public const float SplashSeconds = 2f;

    private readonly List<(Transform Balloon, Vector3 Home, float Phase)> balloons = [];
    private float elapsed;

    /// <summary>Wires the balloons that sway.</summary>
    public void Init(IEnumerable<Transform> swaying)
    {
        balloons.Clear();
        var phase = 0f;
        foreach (var b in swaying)
        {
            balloons.Add((b, b.LocalPosition, phase));
            phase += 1.7f;
        }
    }

    protected override void Start() => StartRoutine(HandOver());

    protected override void Update()
    {
        elapsed += RuntimeTime.DeltaTime;
        foreach (var (balloon, home, phase) in balloons)
        {
            var sway = MathF.Sin((elapsed * 0.9f) + phase);
            balloon.LocalPosition = home + new Vector3(sway * 0.03f, MathF.Cos((elapsed * 0.7f) + phase) * 0.04f, 0f);
            balloon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sway * 0.05f);
        }
    }

    private static IEnumerator HandOver()
    {
        yield return new WaitForSeconds(SplashSeconds);
        MainController.instance?.GoToAuthScene();
    }
}
