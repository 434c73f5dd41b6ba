using System.Collections;
using Velmora.Common.CommonModules;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Functions.Tests;

/// <summary>A component that runs the routines a test hands it, as the component of a screen would.</summary>
public sealed class CallRunner : Component
{
    public Routine Begin(IEnumerator routine) => StartRoutine(routine);

    public void End(Routine routine) => StopRoutine(routine);
}

/// <summary>An engine loop stepped in real time while requests run, with one routine runner.</summary>
public sealed class ClientHarness : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly HttpService http = new();

    public ClientHarness()
    {
        host.WithScene(0, "Calls", _ => Runner = new SceneObject("Runner").AddComponent<CallRunner>());
        host.LoadFirstScene();
        host.Step();
    }

    public CallRunner Runner { get; private set; } = null!;

    public HttpService Http => http;

    /// <summary>The services of the loop the calls run on (the app's static entry points read them).</summary>
    public LoopServices Services => host.Loop.Services;

    /// <summary>Runs <paramref name="call"/> to its end, stepping frames.</summary>
    public CloudFunctionCall Run(CloudFunctionCall call)
    {
        Runner.Begin(call.Run());
        StepUntil(() => call.IsDone);
        return call;
    }

    /// <summary>Steps frames (with a little real time between them) until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 30) => host.StepUntilDone(condition, seconds);

    /// <summary>Runs an asynchronous call of the app to its end, stepping frames.</summary>
    public T Await<T>(Task<T> task)
    {
        StepUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        host.Dispose();
        http.Dispose();
    }
}
