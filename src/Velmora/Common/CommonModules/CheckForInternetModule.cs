using System.Collections;
using System.Runtime.CompilerServices;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Common.CommonModules;

/// <summary>
/// Whether the backend answers, with a blocking no-connection modal whose button checks again after a
/// short pause. Start-up waits until a check finds a connection. The embedded backend always answers,
/// so a decorator without a network still signs in and works; without a backend probe the device's
/// network report is used.
/// </summary>
public sealed class CheckForInternetModule : Component
{
    /// <summary>Seconds between closing the modal and checking again.</summary>
    public const float RetryDelaySeconds = 0.2f;

    private static readonly ConditionalWeakTable<EngineLoop, CheckForInternetModule> Instances = [];

    /// <summary>The module of the scene running on this thread, or none.</summary>
    public static CheckForInternetModule? instance =>
        EngineLoop.CurrentOrNull is { } loop && Instances.TryGetValue(loop, out var module) && module.IsAlive ? module : null;

    /// <summary>The blocking no-connection modal.</summary>
    public SceneObject? noInternetModalGO { get; set; }

    /// <summary>Whether the backend answers now; set by the scene's builder (a test's stand-in may refuse).</summary>
    public Func<bool>? backendAnswers { get; set; }

    /// <summary>The result of the last check; false until the first.</summary>
    public bool isConnectedToInternet { get; private set; }

    /// <summary>Checks the device's reachability, shows the modal when there is none, and remembers the result.</summary>
    public bool CheckForInternetConnection()
    {
        var connected = backendAnswers?.Invoke() ?? NetworkReachability.Current != NetworkReachabilityKind.NotReachable;
        if (!connected)
        {
            noInternetModalGO?.SetActive(true);
        }
        isConnectedToInternet = connected;
        return connected;
    }

    /// <summary>The modal's button: hides it and checks again after the pause.</summary>
    public void OnPressCloseModalButton()
    {
        noInternetModalGO?.SetActive(false);
        StartRoutine(RetryAfterPause());
    }

    protected override void Awake()
    {
        var loop = EngineLoop.Current;
        if (Instances.TryGetValue(loop, out var existing) && existing.IsAlive && existing != this)
        {
            Destroy(this);
            return;
        }
        Instances.AddOrUpdate(loop, this);
    }

    protected override void Start() => CheckForInternetConnection();

    protected override void OnDestroy()
    {
        if (EngineLoop.CurrentOrNull is { } loop && Instances.TryGetValue(loop, out var existing) && existing == this)
        {
            Instances.Remove(loop);
        }
    }

    private IEnumerator RetryAfterPause()
    {
        yield return new WaitForSeconds(RetryDelaySeconds);
        CheckForInternetConnection();
    }
}
