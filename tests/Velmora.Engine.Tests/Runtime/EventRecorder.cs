/*
 * Turns the engine's life events into strings in Log, so that a test can compare their exact order
 * with an expected list. A test hands over its own list in the configuration callback of
 * AddComponent, which runs before Awake; set later, that list would miss Awake and OnEnable.
 * Several components may write to one list to show their order relative to each other.
 */
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Runtime;

/// <summary>A component that writes every life event it receives into a shared list, as "name.Event".</summary>
public class EventRecorder : Component
{
    public List<string> Log { get; set; } = [];

    public string Label { get; set; } = "";

    /// <summary>
    /// Worked out again at each event, so a changed Label or Name shows from the next entry on. An
    /// empty Label falls back to the object's name.
    /// </summary>
    private string Who => Label.Length > 0 ? Label : Name;

    protected override void Awake() => Log.Add($"{Who}.Awake");

    protected override void OnEnable() => Log.Add($"{Who}.OnEnable");

    protected override void Start() => Log.Add($"{Who}.Start");

    protected override void Update() => Log.Add($"{Who}.Update");

    protected override void LateUpdate() => Log.Add($"{Who}.LateUpdate");

    protected override void OnDisable() => Log.Add($"{Who}.OnDisable");

    protected override void OnDestroy() => Log.Add($"{Who}.OnDestroy");

    protected override void OnApplicationPause(bool paused) => Log.Add($"{Who}.Pause({paused})");

    protected override void OnApplicationFocus(bool focused) => Log.Add($"{Who}.Focus({focused})");

    protected override void OnApplicationQuit() => Log.Add($"{Who}.Quit");
}
