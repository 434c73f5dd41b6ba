namespace Velmora.Engine.Runtime;

/// <summary>
/// An asynchronous scene load. Progress rises over a few frames and holds at 0.9 until
/// <see cref="AllowSceneActivation"/> is true; then the old scene is unloaded, the new one is built,
/// progress becomes 1 and <see cref="IsDone"/> true. A routine may yield it to wait for the end.
/// </summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    /// <summary>The progress at which a load waits for activation.</summary>
    public const float ActivationProgress = 0.9f;

    internal SceneLoadOperation(SceneDefinition scene, int loadFrames)
    {
        Scene = scene;
        LoadFrames = Math.Max(0, loadFrames);
    }

    /// <summary>The scene being loaded.</summary>
    public SceneDefinition Scene { get; }

    /// <summary>0 to 0.9 while loading, held at 0.9 until activation is allowed, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene is active.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Whether the load may finish as soon as it reaches 0.9 (true by default).</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once, when the scene has been activated.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int LoadFrames { get; }

    internal int FramesLoaded { get; set; }

    bool IWaitCondition.KeepWaiting => !IsDone;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
