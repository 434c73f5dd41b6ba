namespace Velmora.Engine.Runtime;

/// <summary>
/// A thing in a scene: a name, a tag, a render layer, an active flag, a <see cref="Transform"/> and
/// components. A new object goes into the scene being built or the active scene, as a root, unless a
/// parent is given. Objects are used on the main thread only.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string DefaultTag = "Untagged";

    private readonly List<Component> components = [];
    private string name;
    private int layer;
    private Scene? rootScene;

    /// <summary>Creates an active object with the given name, under a parent or as a root of the current scene.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
    {
        this.name = name;
        Loop = EngineLoop.Current;
        Transform = new Transform(this);
        if (parent is null)
        {
            rootScene = Loop.SceneForNewObjects;
            rootScene.RootList.Add(Transform);
        }
        else
        {
            // Joining a parent goes through SetParent so that an inactive parent is honoured.
            rootScene = Loop.SceneForNewObjects;
            rootScene.RootList.Add(Transform);
            Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    /// <summary>Creates an object under a parent object.</summary>
    public SceneObject(string name, SceneObject parent)
        : this(name, parent.Transform)
    {
    }

    internal EngineLoop Loop { get; }

    public override string Name
    {
        get => name;
        set => name = value;
    }

    /// <summary>A free label used to find objects ("Untagged" by default).</summary>
    public string Tag { get; set; } = DefaultTag;

    /// <summary>The render layer, 0 to 31; cameras choose layers by mask.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is between 0 and 31.");
            }
            layer = value;
        }
    }

    /// <summary>Sets the layer of this object and of everything below it.</summary>
    public void SetLayerRecursively(int value)
    {
        Layer = value;
        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.SetLayerRecursively(value);
        }
    }

    /// <summary>The object's place in the world and in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.ActiveSelf)
                {
                    return false;
                }
            }
            return IsAlive;
        }
    }

    /// <summary>True once <see cref="DontDestroyOnLoad"/> moved this object's hierarchy out of scene changes.</summary>
    public bool SurvivesSceneChanges => Scene?.IsPersistent ?? false;

    /// <summary>The scene this object's hierarchy belongs to.</summary>
    public Scene? Scene => Transform.Root.SceneObject.rootScene;

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Switches the object on or off. Turning it off disables its components and those below it and
    /// stops their step routines; turning it on wakes and enables them.
    /// </summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value || !IsAlive)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        ActiveSelf = value;
        ApplyActiveChange(wasActive);
    }

    /// <summary>Adds a component; it wakes and is enabled at once when the object is active.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent<T>(configure: null);

    /// <summary>
    /// Adds a component and sets it up before its first event (<c>Awake</c>): builders wire their
    /// references here so that the component sees them from its very first event.
    /// </summary>
    public T AddComponent<T>(Action<T>? configure)
        where T : Component, new()
    {
        var component = new T();
        Attach(component, c => configure?.Invoke((T)c));
        return component;
    }

    /// <summary>Adds a component created by the caller (for types without a parameterless constructor).</summary>
    public T AddComponentInstance<T>(T component)
        where T : Component
    {
        Attach(component, null);
        return component;
    }

    private void Attach(Component component, Action<Component>? configure)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to the destroyed object {name}.");
        }
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to {component.SceneObject.Name}.");
        }
        component.Bind(this);
        components.Add(component);
        configure?.Invoke(component);
        if (ActiveInHierarchy)
        {
            Loop.Activate(component);
        }
    }

    /// <summary>The first live component of the type (or implementing the interface), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The first live component of the given type, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (c.IsAlive && type.IsInstanceOfType(c))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>True with the component when the object has one of the type.</summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>All live components of the type on this object.</summary>
    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>The first component of the type on this object or below it (depth first); inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(SceneObject obj, bool includeInactive)
        where T : class
    {
        var found = obj.GetComponent<T>();
        if (found is not null)
        {
            return found;
        }
        foreach (var child in obj.Transform.ChildList)
        {
            var o = child.SceneObject;
            if (!includeInactive && !o.ActiveSelf)
            {
                continue;
            }
            found = FindInChildren<T>(o, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>All components of the type on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy)
        {
            CollectInChildren(this, includeInactive, list);
        }
        return list;
    }

    private static void CollectInChildren<T>(SceneObject obj, bool includeInactive, List<T> list)
        where T : class
    {
        foreach (var c in obj.components)
        {
            if (c is T t && c.IsAlive)
            {
                list.Add(t);
            }
        }
        foreach (var child in obj.Transform.ChildList)
        {
            if (includeInactive || child.SceneObject.ActiveSelf)
            {
                CollectInChildren(child.SceneObject, includeInactive, list);
            }
        }
    }

    /// <summary>The first component of the type on this object or an ancestor; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy)
            {
                continue;
            }
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>All components of the type on this object and its ancestors, nearest first.</summary>
    public List<T> GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject.ActiveInHierarchy)
            {
                list.AddRange(t.SceneObject.GetComponents<T>());
            }
        }
        return list;
    }

    /// <summary>True when the object's tag equals the given one.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Keeps this object's whole hierarchy through scene changes.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        obj.Loop.MoveToPersistent(root);
    }

    /// <summary>Every live component of the type in the loaded scenes (the active one and the survivors), in hierarchy order.</summary>
    public static List<T> FindObjectsByType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in EngineLoop.Current.LoadedScenes)
        {
            foreach (var root in scene.RootList.ToArray())
            {
                if (includeInactive || root.SceneObject.ActiveSelf)
                {
                    CollectInChildren(root.SceneObject, includeInactive, list);
                }
            }
        }
        return list;
    }

    /// <summary>The first live component of the type in the loaded scenes, or null.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var scene in EngineLoop.Current.LoadedScenes)
        {
            foreach (var root in scene.RootList)
            {
                if (includeInactive || root.SceneObject.ActiveSelf)
                {
                    var found = FindInChildren<T>(root.SceneObject, includeInactive);
                    if (found is not null)
                    {
                        return found;
                    }
                }
            }
        }
        return null;
    }

    /// <summary>The first active object with the name in the loaded scenes, or null.</summary>
    public static SceneObject? Find(string name) => FindWhere(o => o.name == name);

    /// <summary>The first active object with the tag in the loaded scenes, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => FindWhere(o => o.Tag == tag);

    /// <summary>Every active object with the tag in the loaded scenes.</summary>
    public static List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var scene in EngineLoop.Current.LoadedScenes)
        {
            foreach (var root in scene.RootList)
            {
                Walk(root.SceneObject, o =>
                {
                    if (o.Tag == tag)
                    {
                        list.Add(o);
                    }
                    return false;
                });
            }
        }
        return list;
    }

    private static SceneObject? FindWhere(Func<SceneObject, bool> match)
    {
        SceneObject? result = null;
        foreach (var scene in EngineLoop.Current.LoadedScenes)
        {
            foreach (var root in scene.RootList)
            {
                if (Walk(root.SceneObject, o =>
                {
                    if (match(o))
                    {
                        result = o;
                        return true;
                    }
                    return false;
                }))
                {
                    return result;
                }
            }
        }
        return null;
    }

    // Visits active objects depth first; stops when the visitor returns true.
    private static bool Walk(SceneObject obj, Func<SceneObject, bool> visit)
    {
        if (!obj.ActiveSelf)
        {
            return false;
        }
        if (visit(obj))
        {
            return true;
        }
        foreach (var child in obj.Transform.ChildList)
        {
            if (Walk(child.SceneObject, visit))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A copy of an object tree: new objects with the same names, tags, layers, flags and poses, and a
    /// member-wise copy of every component whose fields that point inside the original tree are turned
    /// to the copy. Components of the copy receive their events as if freshly added.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        SceneObjectCloner.Clone(original, parent, worldPositionStays);

    internal void SetRootScene(Scene? scene) => rootScene = scene;

    internal void SetActiveSelfRaw(bool value) => ActiveSelf = value;

    internal List<Component> ComponentList => components;

    internal void AttachCopy(Component component) => components.Add(component);

    internal void ApplyActiveChange(bool wasActive)
    {
        var nowActive = ActiveInHierarchy;
        if (wasActive == nowActive)
        {
            return;
        }
        if (nowActive)
        {
            Loop.ActivateTree(this);
        }
        else
        {
            Loop.DeactivateTree(this);
        }
    }

    internal void NotifyHierarchyChanged(Transform? parent)
    {
        if (parent is null || !parent.IsAlive)
        {
            return;
        }
        foreach (var c in parent.SceneObject.components.ToArray())
        {
            if (c.IsAlive)
            {
                Loop.Guard(c, "OnTransformChildrenChanged", c.RunOnTransformChildrenChanged);
            }
        }
    }

    internal void NotifyParentChanged()
    {
        foreach (var c in components.ToArray())
        {
            if (c.IsAlive)
            {
                Loop.Guard(c, "OnTransformParentChanged", c.RunOnTransformParentChanged);
            }
        }
        foreach (var child in Transform.ChildList.ToArray())
        {
            child.SceneObject.NotifyParentChanged();
        }
    }

    internal override void DestroyNow() => Loop.DestroyObjectNow(this);
}
