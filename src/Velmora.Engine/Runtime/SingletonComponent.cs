namespace Velmora.Engine.Runtime;

/// <summary>
/// A component of which one instance lives at a time. With <see cref="SurvivesSceneChanges"/> (the
/// default) the first instance is kept through scene changes and any later one destroys its own
/// object when it wakes; otherwise each new instance replaces the previous one (a per-scene singleton).
/// Subclasses that override <see cref="Awake"/> call the base first and return when it reports a duplicate.
/// </summary>
public abstract class SingletonComponent<T> : Component
    where T : SingletonComponent<T>
{
    /// <summary>The live instance on the running engine loop, or null.</summary>
    public static T? Instance => (EngineLoop.Ambient?.GetSingleton(typeof(T)) as T).OrNull();

    /// <summary>True when the instance is kept through scene changes and later instances destroy themselves.</summary>
    protected virtual bool SurvivesSceneChanges => true;

    /// <summary>True when this instance found another one alive and is destroying itself.</summary>
    protected bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        var loop = SceneObject.Loop;
        var existing = loop.GetSingleton(typeof(T)) as T;
        if (SurvivesSceneChanges && existing is not null && existing.IsAlive && existing != this)
        {
            IsDuplicate = true;
            Destroy(SceneObject);
            return;
        }
        loop.SetSingleton(typeof(T), this);
        if (SurvivesSceneChanges)
        {
            SceneObject.DontDestroyOnLoad(SceneObject);
        }
    }

    protected override void OnDestroy()
    {
        var loop = SceneObject.Loop;
        if (loop.GetSingleton(typeof(T)) == this)
        {
            loop.SetSingleton(typeof(T), null);
        }
    }
}
