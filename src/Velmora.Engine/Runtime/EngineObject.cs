namespace Velmora.Engine.Runtime;

/// <summary>
/// What scene objects and components share: an instance id, a name, and a life that ends when the
/// object is destroyed. Destruction is deferred to the end of the frame; from then on the object reads
/// as gone (<see cref="IsAlive"/> false, <see cref="IsNullOrDestroyed"/> true), so a stale reference
/// behaves like a null one.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>A number unique to this object in the process.</summary>
    public int InstanceId { get; private set; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True from the call to <see cref="Destroy"/> until the end-of-frame destruction.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>The object's name; a component reports its scene object's name.</summary>
    public abstract string Name { get; set; }

    /// <summary>True when the reference is null or points to a destroyed object.</summary>
    public static bool IsNullOrDestroyed(EngineObject? obj) => obj is null || !obj.IsAlive;

    /// <summary>Destroys a scene object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (IsNullOrDestroyed(obj) || obj!.IsPendingDestroy)
        {
            return;
        }
        obj.IsPendingDestroy = true;
        EngineLoop.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys the object after the given seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (IsNullOrDestroyed(obj))
        {
            return;
        }
        if (delaySeconds <= 0f)
        {
            Destroy(obj);
            return;
        }
        EngineLoop.Current.Delayed.Add(delaySeconds, unscaled: false, owner: null, () => Destroy(obj));
    }

    /// <summary>Destroys the object now, running its disable and destroy events at once.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (IsNullOrDestroyed(obj))
        {
            return;
        }
        obj!.IsPendingDestroy = true;
        obj.DestroyNow();
    }

    internal abstract void DestroyNow();

    /// <summary>Gives a member-wise copy its own identity and life.</summary>
    internal void RenewIdentity()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
        IsAlive = true;
        IsPendingDestroy = false;
    }

    public override string ToString() => IsAlive ? $"{Name} ({GetType().Name})" : $"destroyed {GetType().Name}";
}
