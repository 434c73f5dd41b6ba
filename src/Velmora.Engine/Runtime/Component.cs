using System.Collections;

namespace Velmora.Engine.Runtime;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls the life events in this order:
/// <see cref="Awake"/> when the component is added to an active object (or when its object first
/// becomes active), <see cref="OnEnable"/> right after and on every re-enable, <see cref="Start"/>
/// once before its first frame, then <see cref="Update"/> (unless turned off, <see cref="UpdatesEachFrame"/>)
/// and <see cref="LateUpdate"/> every frame while enabled and active, <see cref="OnDisable"/> when
/// disabled or deactivated, and <see cref="OnDestroy"/> when destroyed. Events are called on the main thread only.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private bool updatesEachFrame = true;
    private List<Routine>? routines;
    private CancellationTokenSource? destroyCancellation;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    /// <summary>The transform of the object.</summary>
    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => SceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    /// <summary>The object's tag.</summary>
    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>
    /// Whether the component runs. Disabling calls <see cref="OnDisable"/> and stops its per-frame
    /// events, but not its step routines (deactivating the object stops those).
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            // Before its first wake the flag is only recorded; waking honours it.
            if (!IsAlive || SceneObject is null || !Awoken || !SceneObject.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                SceneObject.Loop.Enable(this);
            }
            else
            {
                SceneObject.Loop.Disable(this);
            }
        }
    }

    /// <summary>
    /// Whether <see cref="Update"/> is called every frame while the component runs (true unless it says otherwise).
    /// A component whose Update has nothing to do for a while turns it off, so that thousands of idle ones cost
    /// nothing per frame; turned on again, it runs from the next frame, after the components that kept running.
    /// Enabling, disabling and copying keep the choice; the other life events are not affected.
    /// </summary>
    protected bool UpdatesEachFrame
    {
        get => updatesEachFrame;
        set
        {
            if (updatesEachFrame == value)
            {
                return;
            }
            updatesEachFrame = value;
            // Before its start the choice is only recorded; starting honours it.
            if (IsAlive && SceneObject is not null && Started && IsEnabledState)
            {
                SceneObject.Loop.SetUpdating(this, value);
            }
        }
    }

    internal bool WantsUpdate => updatesEachFrame;

    /// <summary>
    /// A token cancelled when this component is destroyed, for asynchronous work that must not
    /// outlive it (an awaited backend call, a download).
    /// </summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (!IsAlive)
            {
                return new CancellationToken(canceled: true);
            }
            destroyCancellation ??= new CancellationTokenSource();
            return destroyCancellation.Token;
        }
    }

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledState;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool IsEnabledState { get; set; }

    internal bool InStartQueue { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    internal void Bind(SceneObject owner) => SceneObject = owner;

    /// <summary>Turns a member-wise copy into a fresh, unattached component of a new owner.</summary>
    internal Component CloneFor(SceneObject owner)
    {
        var copy = (Component)MemberwiseClone();
        copy.RenewIdentity();
        copy.SceneObject = owner;
        copy.Awoken = false;
        copy.Started = false;
        copy.IsEnabledState = false;
        copy.InStartQueue = false;
        copy.UpdateSlot = -1;
        copy.LateUpdateSlot = -1;
        copy.routines = null;
        copy.destroyCancellation = null;
        return copy;
    }

    /// <summary>Called on a copy made by <see cref="SceneObject.Instantiate"/> once its references point into the copied tree, before it wakes: state it must not share with the original is renewed here.</summary>
    protected virtual void OnCopied()
    {
    }

    internal void RaiseCopied() => OnCopied();

    /// <summary>Called once, when the component is first active (before any other event).</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called each time the component becomes enabled and active.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called once before the component's first <see cref="Update"/>.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Called every frame while enabled and active.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Called every frame after every <see cref="Update"/> and the step routines.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Called when the component is disabled, its object deactivated, or before it is destroyed.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Called once when the component (or its object) is destroyed, if it ever woke.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called when the app goes to the background (true) or comes back (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Called when the app's window gains (true) or loses (false) the focus.</summary>
    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>Called once before the app quits.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Called when children were added to, removed from or reordered under this object.</summary>
    protected virtual void OnTransformChildrenChanged()
    {
    }

    /// <summary>Called when this object, or one of its ancestors, moved to another parent.</summary>
    protected virtual void OnTransformParentChanged()
    {
    }

    /// <summary>The first component of the type on the same object.</summary>
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>All components of the type on the same object.</summary>
    public List<T> GetComponents<T>()
        where T : class => SceneObject.GetComponents<T>();

    /// <summary>The first component of the type on the object or below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>All components of the type on the object and below it.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first component of the type on the object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Starts a step routine owned by this component. Its first step runs now, up to its first wait.
    /// It stops when stopped, when the object is deactivated or destroyed, or when it ends; stopping
    /// runs its <c>finally</c> blocks. Starting on an inactive object logs an error and does nothing.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new Routine(this, routine);
        if (!IsAlive || !SceneObject.ActiveInHierarchy)
        {
            Device.Log.Error($"Routine {routine.GetType().Name} could not start: {Name} is inactive.");
            handle.Finish(runFinally: true);
            return handle;
        }
        (routines ??= []).Add(handle);
        SceneObject.Loop.Routines.Start(handle);
        return handle;
    }

    /// <summary>Stops one routine of this component (running its <c>finally</c> blocks).</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines()
    {
        if (routines is null)
        {
            return;
        }
        foreach (var r in routines.ToArray())
        {
            r.Stop();
        }
        routines.Clear();
    }

    /// <summary>
    /// Calls an action after the given seconds (scaled time, or real time when <paramref name="unscaled"/>);
    /// the handle cancels it. The call is dropped when this component is destroyed first.
    /// </summary>
    public DelayedCall InvokeAfter(float seconds, Action action, bool unscaled = false) =>
        SceneObject.Loop.Delayed.Add(seconds, unscaled, this, action);

    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

    internal void RunOnApplicationQuit() => OnApplicationQuit();

    internal void RunOnTransformChildrenChanged() => OnTransformChildrenChanged();

    internal void RunOnTransformParentChanged() => OnTransformParentChanged();

    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void RunOnApplicationFocus(bool focused) => OnApplicationFocus(focused);

    internal void RoutineEnded(Routine routine) => routines?.Remove(routine);

    internal void CancelDestroyToken()
    {
        if (destroyCancellation is null)
        {
            return;
        }
        try
        {
            destroyCancellation.Cancel();
        }
        catch (AggregateException e)
        {
            Device.Log.Error($"A cancellation callback of {Name} failed: {e.InnerException?.Message}");
        }
        destroyCancellation.Dispose();
        destroyCancellation = null;
    }

    internal override void DestroyNow() => SceneObject.Loop.DestroyComponentNow(this);
}
