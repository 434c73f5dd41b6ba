using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>Sends events to the components of objects: to one object, or to the first object up the hierarchy that handles them.</summary>
public static class UiEvents
{
    /// <summary>Calls the handler on every enabled component of the object that has it; true when one did.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(call);
        if (target is null || !target.IsAlive || !target.ActiveInHierarchy)
        {
            return false;
        }
        var handled = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is T handler && c.IsAlive && c.IsActiveAndEnabled)
            {
                handled = true;
                target.Loop.Guard(c, typeof(T).Name, () => call(handler));
            }
        }
        return handled;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of the kind, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start)
        where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.ComponentList)
            {
                if (c is T && c.IsAlive && c.IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }

    /// <summary>Sends the event to the first object upwards that handles it; returns that object or null.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call)
        where T : class
    {
        var target = GetEventHandler<T>(start);
        return target is not null && Execute(target, call) ? target : null;
    }

    /// <summary>Sends the event to every ancestor of the object (not the object itself), nearest first, on every component that handles it.</summary>
    public static bool ExecuteOnAncestors<T>(SceneObject start, Action<T> call)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(start);
        var handled = false;
        for (var t = start.Transform.Parent; t is not null; t = t.Parent)
        {
            handled |= Execute(t.SceneObject, call);
        }
        return handled;
    }
}
