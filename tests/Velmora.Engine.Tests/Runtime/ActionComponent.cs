using System.Collections;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Runtime;

/// <summary>A component whose Update and Awake run whatever the test sets.</summary>
public class ActionComponent : Component
{
    public Action? OnAwake { get; set; }

    public Action? OnUpdate { get; set; }

    protected override void Awake() => OnAwake?.Invoke();

    protected override void Update() => OnUpdate?.Invoke();

    public Routine Run(IEnumerator routine) => StartRoutine(routine);
}
