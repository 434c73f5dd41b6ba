using System.Buffers;
using Velmora.Engine.Device;
using Velmora.Engine.Input;

namespace Velmora.Engine.Runtime;

/// <summary>
/// One running engine: its scenes and objects, time, input, step routines, main-thread queue and the
/// per-frame phases other parts register into. A host creates it on the main thread (which becomes
/// its <see cref="Current"/>) and calls <see cref="Step"/> once per frame. Everything in it is used on
/// that thread only, except <see cref="MainThread"/> posting.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    [ThreadStatic]
    private static EngineLoop? current;

    // The one flowing reference of the program: work a loop's thread starts (tasks, threads, awaits)
    // carries its loop along, so that it posts back there and reads that loop's services even when
    // several loops run in one process (parallel tests, two composed apps).
    private static readonly AsyncLocal<EngineLoop?> Flowing = new();
    private static EngineLoop? primary;

    private readonly SortedDictionary<FramePhase, PhaseList> phases = [];
    private readonly BehaviourList updates = new(late: false);
    private readonly BehaviourList lateUpdates = new(late: true);
    private readonly List<Component> startQueue = [];
    private readonly List<EngineObject> destroyQueue = [];
    private readonly Dictionary<SceneDefinitionKey, SceneDefinition> definitionsByIndex = [];
    private readonly List<SceneLoadOperation> loads = [];
    private readonly SynchronizationContext? previousContext;
    private readonly EngineLoop? loopBefore;
    private readonly EngineLoop? flowingBefore;
    private readonly Dictionary<Type, object> singletons = [];
    private int phaseOrderCounter;
    private bool firstSceneLoaded;
    private bool disposed;

    /// <summary>Creates an engine on the calling thread, which becomes its main thread.</summary>
    public EngineLoop(IClock? clock = null, IInputSource? input = null, int screenWidth = 540, int screenHeight = 960)
    {
        FrameTime = new FrameTime(clock ?? new SystemClock());
        InputSource = input;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Routines = new RoutineScheduler(this);
        Delayed = new DelayedCalls(this);
        MainThread = new MainThreadContext(this, Environment.CurrentManagedThreadId);
        PersistentScene = new Scene(-1, Scene.PersistentSceneName, persistent: true);
        ActiveScene = new Scene(-1, "Untitled");
        SceneForNewObjects = ActiveScene;
        Services = new LoopServices(this);
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        loopBefore = current;
        flowingBefore = Flowing.Value;
        current = this;
        // Work the main thread starts (tasks, threads) carries this engine along, so that it posts
        // back here even when several engines run in one process (parallel tests).
        Flowing.Value = this;
        primary = this;
    }

    /// <summary>The engine of this thread; throws when none runs here.</summary>
    public static EngineLoop Current => current ?? throw new InvalidOperationException("No engine loop runs on this thread.");

    /// <summary>The engine of this thread, or null.</summary>
    public static EngineLoop? CurrentOrNull => current;

    /// <summary>
    /// The loop whose services the calling code uses: the one stepping a frame on this thread, else the
    /// one the calling flow of work was started from; null when none lives. A thread's last loop is not
    /// enough: a pool thread may still name a loop some other work left behind.
    /// </summary>
    public static EngineLoop? Ambient
    {
        get
        {
            var here = current;
            if (here is { InFrame: true, disposed: false })
            {
                return here;
            }
            var flowing = Flowing.Value;
            return flowing is { disposed: false } ? flowing : null;
        }
    }

    /// <summary>The services registered on this loop (its composition).</summary>
    public LoopServices Services { get; }

    /// <summary>
    /// The engine other threads post main-thread work to: the one whose main thread started the
    /// calling work, else the one started last in the process.
    /// </summary>
    internal static EngineLoop? ForPosting
    {
        get
        {
            var flowing = Flowing.Value;
            return flowing is { disposed: false } ? flowing : Volatile.Read(ref primary);
        }
    }

    internal FrameTime FrameTime { get; }

    internal RoutineScheduler Routines { get; }

    internal DelayedCalls Delayed { get; }

    /// <summary>A task that completes on the main thread once the given seconds of real (unscaled) engine time have
    /// passed, so tests that step a manual clock step through the wait instead of sleeping.</summary>
    public Task Delay(float seconds)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (CurrentOrNull == this)
        {
            Delayed.Add(seconds, unscaled: true, owner: null, () => done.TrySetResult());
        }
        else
        {
            MainThread.Post(_ => Delayed.Add(seconds, unscaled: true, owner: null, () => done.TrySetResult()), null);
        }
        return done.Task;
    }

    /// <summary>The main thread's queue and synchronisation context.</summary>
    public MainThreadContext MainThread { get; }

    /// <summary>The clock the engine reads.</summary>
    public IClock Clock => FrameTime.Clock;

    /// <summary>This frame's input.</summary>
    public InputState Input { get; } = new();

    /// <summary>The app's version text (see <see cref="Application.Version"/>).</summary>
    public string AppVersion { get; set; } = DefaultVersion();

    /// <summary>The device kind (see <see cref="Application.Platform"/>).</summary>
    public AppPlatform Platform { get; set; } = AppPlatform.Desktop;

    /// <summary>The random source of <see cref="RandomRange"/>; tests set a seeded one.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Where input comes from (null: none).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>The window (or virtual screen) width in pixels.</summary>
    public int ScreenWidth { get; private set; }

    /// <summary>The window (or virtual screen) height in pixels.</summary>
    public int ScreenHeight { get; private set; }

    /// <summary>Frames an asynchronous load takes to reach 0.9 (loads are simulated: scenes are built in code).</summary>
    public int SceneLoadFrames { get; set; } = 3;

    /// <summary>The scene new objects go to and whose name the app asks for.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of the objects kept through scene changes.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The active scene and the survivors' scene.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    /// <summary>Raised after a scene was built and made active (after its objects woke, before they start).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised for every exception a component, routine or callback threw; the engine logs it and goes on.</summary>
    public event Action<Exception>? ErrorRaised;

    /// <summary>True once something asked the app to quit; the host stops after the frame.</summary>
    public bool QuitRequested => Volatile.Read(ref quitRequested);

    // Written by the stop signals' thread too.
    private bool quitRequested;

    /// <summary>True while the app is paused (in the background).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True while the app's window has the focus.</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>True while a frame is being stepped.</summary>
    public bool InFrame { get; private set; }

    internal Scene SceneForNewObjects { get; private set; }

    /// <summary>Started, enabled components with a per-frame Update (for diagnostics and benchmarks).</summary>
    public int UpdatingCount => updates.LiveCount;

    /// <summary>Routines running now.</summary>
    public int RoutineCount => Routines.Count;

    /// <summary>
    /// Registers a callback for a point of the frame; callbacks of one phase run by ascending
    /// <paramref name="order"/>, then in registration order. Dispose the handle to remove it.
    /// </summary>
    public IDisposable AddPhase(FramePhase phase, Action callback, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!phases.TryGetValue(phase, out var list))
        {
            list = new PhaseList();
            phases[phase] = list;
        }
        var entry = new PhaseEntry(callback, order, phaseOrderCounter++);
        list.Add(entry);
        return new PhaseHandle(list, entry);
    }

    /// <summary>Registers a scene under its build index and name.</summary>
    public void RegisterScene(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        definitionsByIndex[new SceneDefinitionKey(buildIndex)] = new SceneDefinition(buildIndex, name, build);
    }

    /// <summary>The registered scene with the index, or null.</summary>
    public SceneDefinition? FindScene(int buildIndex) => definitionsByIndex.GetValueOrDefault(new SceneDefinitionKey(buildIndex));

    /// <summary>The registered scene with the name, or null.</summary>
    public SceneDefinition? FindScene(string name) => definitionsByIndex.Values.FirstOrDefault(d => d.Name == name);

    /// <summary>The registered scenes by index.</summary>
    public IReadOnlyList<SceneDefinition> RegisteredScenes => definitionsByIndex.Values.OrderBy(d => d.BuildIndex).ToArray();

    /// <summary>Builds a registered scene at once and makes it active (the host's first scene, before the first frame).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        var definition = FindScene(buildIndex) ?? throw new ArgumentException($"No scene is registered under index {buildIndex}.", nameof(buildIndex));
        Activate(definition);
    }

    /// <summary>Raised once, just before the first scene is built (start-up stopwatches hook in here).</summary>
    public event Action? BeforeFirstSceneLoad;

    /// <summary>Starts an asynchronous load of a registered scene; it replaces the active scene when done.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex, int? loadFrames = null)
    {
        var definition = FindScene(buildIndex) ?? throw new ArgumentException($"No scene is registered under index {buildIndex}.", nameof(buildIndex));
        var op = new SceneLoadOperation(definition, loadFrames ?? SceneLoadFrames);
        loads.Add(op);
        return op;
    }

    /// <summary>Sets the screen size (the desktop host calls it when the window is resized).</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Asks the host to quit after this frame; any thread may ask.</summary>
    public void RequestQuit() => Volatile.Write(ref quitRequested, true);

    /// <summary>Steps one frame.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var previous = current;
        var previousFlowing = Flowing.Value;
        // Frame code always awaits on this loop's context, even when the thread's owner (a test
        // runner) has put a wrapper of its own on top of it since the loop was made: work started
        // in a frame must resume in a frame, never wait on a context nobody drains.
        var contextBefore = SynchronizationContext.Current;
        if (contextBefore != MainThread)
        {
            SynchronizationContext.SetSynchronizationContext(MainThread);
        }
        current = this;
        Flowing.Value = this;
        InFrame = true;
        try
        {
            FrameTime.BeginFrame();
            ProcessLoads();
            Input.BeginFrame(InputSource);
            RunPhase(FramePhase.Input);
            RunStarts();
            updates.Run(this);
            MainThread.Drain();
            Delayed.Run();
            Routines.StepFrame();
            lateUpdates.Run(this);
            RunPhase(FramePhase.AfterLateUpdate);
            RunPhase(FramePhase.UiLayout);
            RunPhase(FramePhase.Render);
            Routines.StepEndOfFrame();
            RunPhase(FramePhase.EndOfFrame);
            ProcessDestroyQueue();
        }
        finally
        {
            InFrame = false;
            current = previous ?? this;
            Flowing.Value = previousFlowing is { disposed: false } ? previousFlowing : this;
            if (contextBefore != MainThread)
            {
                SynchronizationContext.SetSynchronizationContext(contextBefore);
            }
        }
    }

    /// <summary>Tells every component the app was paused (true) or resumed (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }
        IsPaused = paused;
        Broadcast("OnApplicationPause", c => c.RunOnApplicationPause(paused));
    }

    /// <summary>Tells every component the window gained (true) or lost (false) the focus.</summary>
    public void SetFocused(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }
        IsFocused = focused;
        Broadcast("OnApplicationFocus", c => c.RunOnApplicationFocus(focused));
    }

    /// <summary>Tells every component the app quits, then destroys every object.</summary>
    public void Shutdown()
    {
        if (disposed)
        {
            return;
        }
        var previous = current;
        var previousFlowing = Flowing.Value;
        current = this;
        Flowing.Value = this;
        try
        {
            Broadcast("OnApplicationQuit", c => c.RunOnApplicationQuit());
            UnloadScene(ActiveScene);
            UnloadScene(PersistentScene);
            ProcessDestroyQueue();
        }
        finally
        {
            current = previous;
            Flowing.Value = previousFlowing;
        }
    }

    /// <summary>Shuts the engine down and gives the thread its previous synchronisation context back.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        Shutdown();
        disposed = true;
        if (SynchronizationContext.Current == MainThread)
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
        // A loop made inside another's lifetime (a test's second host) hands the thread back to it.
        if (current == this)
        {
            current = loopBefore is { disposed: false } ? loopBefore : null;
        }
        if (Flowing.Value == this)
        {
            Flowing.Value = flowingBefore is { disposed: false } ? flowingBefore : null;
        }
        Interlocked.CompareExchange(ref primary, null, this);
    }

    private static string DefaultVersion()
    {
        var v = (System.Reflection.Assembly.GetEntryAssembly() ?? typeof(EngineLoop).Assembly).GetName().Version;
        return v is null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }

    // ---- Life events ----

    internal void Activate(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", static c => c.RunAwake());
            if (!c.IsAlive || !c.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }
        if (c.Enabled)
        {
            Enable(c);
        }
    }

    internal void Enable(Component c)
    {
        if (c.IsEnabledState || !c.IsAlive)
        {
            return;
        }
        c.IsEnabledState = true;
        if (c.Started)
        {
            Register(c);
        }
        else if (!c.InStartQueue)
        {
            c.InStartQueue = true;
            startQueue.Add(c);
        }
        Guard(c, "OnEnable", static c => c.RunOnEnable());
    }

    internal void SetUpdating(Component c, bool on)
    {
        if (!on)
        {
            updates.Remove(c);
        }
        else if (BehaviourKinds.Of(c.GetType()).HasUpdate)
        {
            updates.Add(c);
        }
    }

    internal void Disable(Component c)
    {
        if (!c.IsEnabledState)
        {
            return;
        }
        c.IsEnabledState = false;
        updates.Remove(c);
        lateUpdates.Remove(c);
        Guard(c, "OnDisable", static c => c.RunOnDisable());
    }

    internal void ActivateTree(SceneObject obj)
    {
        if (!obj.IsAlive || !obj.ActiveSelf)
        {
            return;
        }
        // The lists are copied first (callbacks may add or remove), into pooled arrays: showing and hiding
        // pooled tiles happens every frame while a list fills.
        var components = Snapshot(obj.ComponentList, out var componentCount);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                var c = components[i];
                if (obj.ActiveInHierarchy && c.SceneObject == obj)
                {
                    Activate(c);
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        var children = Snapshot(obj.Transform.ChildList, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                if (obj.ActiveInHierarchy)
                {
                    ActivateTree(children[i].SceneObject);
                }
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    private static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(Math.Max(count, 1));
        list.CopyTo(copy);
        return copy;
    }

    internal void DeactivateTree(SceneObject obj)
    {
        var components = Snapshot(obj.ComponentList, out var componentCount);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                // Deactivation stops the routines of the object, even of components that are disabled.
                components[i].StopAllRoutines();
                Disable(components[i]);
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        var children = Snapshot(obj.Transform.ChildList, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                if (children[i].SceneObject.ActiveSelf)
                {
                    DeactivateTree(children[i].SceneObject);
                }
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    private void RunStarts()
    {
        // Start may add more components; they start in this same pass, before any Update.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.InStartQueue = false;
            if (!c.IsAlive || c.Started || !c.IsEnabledState || c.IsPendingDestroy || c.SceneObject.IsPendingDestroy)
            {
                continue;
            }
            c.Started = true;
            Guard(c, "Start", c.RunStart);
            // Per-frame events begin once started (and only if Start left the component enabled).
            if (c.IsEnabledState && c.IsAlive)
            {
                Register(c);
            }
        }
        startQueue.Clear();
    }

    private void Register(Component c)
    {
        var kind = BehaviourKinds.Of(c.GetType());
        if (kind.HasUpdate && c.WantsUpdate)
        {
            updates.Add(c);
        }
        if (kind.HasLateUpdate)
        {
            lateUpdates.Add(c);
        }
    }

    private void RunPhase(FramePhase phase)
    {
        if (!phases.TryGetValue(phase, out var list))
        {
            return;
        }
        foreach (var entry in list.Snapshot())
        {
            if (entry.Removed)
            {
                continue;
            }
            try
            {
                entry.Callback();
            }
            catch (Exception e)
            {
                ReportError(null, $"the {phase} phase", e);
            }
        }
    }

    private void Broadcast(string name, Action<Component> call)
    {
        foreach (var scene in LoadedScenes.ToArray())
        {
            foreach (var root in scene.RootList.ToArray())
            {
                BroadcastTree(root.SceneObject, name, call);
            }
        }
    }

    private void BroadcastTree(SceneObject obj, string name, Action<Component> call)
    {
        if (!obj.IsAlive || !obj.ActiveSelf)
        {
            return;
        }
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (c.IsAlive && c.Awoken)
            {
                Guard(c, name, () => call(c));
            }
        }
        foreach (var child in obj.Transform.ChildList.ToArray())
        {
            BroadcastTree(child.SceneObject, name, call);
        }
    }

    // The component is handed to a static callback, so the frequent events make no delegate per call.
    internal void Guard(Component c, string what, Action<Component> action)
    {
        try
        {
            action(c);
        }
        catch (Exception e)
        {
            ReportError(c, what, e);
        }
    }

    internal void Guard(Component? c, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ReportError(c, what, e);
        }
    }

    internal void ReportError(Component? c, string what, Exception e)
    {
        var where = c is null ? what : $"{c.GetType().Name}.{what} on {c.Name}";
        Log.Error($"Exception in {where}: {e}");
        ErrorRaised?.Invoke(e);
    }

    // ---- Scenes ----

    private void ProcessLoads()
    {
        if (loads.Count == 0)
        {
            return;
        }
        // Loads finish in the order they were started; a held load holds the ones behind it.
        var op = loads[0];
        op.FramesLoaded++;
        op.Progress = op.LoadFrames == 0
            ? SceneLoadOperation.ActivationProgress
            : Math.Min(SceneLoadOperation.ActivationProgress, SceneLoadOperation.ActivationProgress * op.FramesLoaded / op.LoadFrames);
        if (op.FramesLoaded < op.LoadFrames || !op.AllowSceneActivation)
        {
            return;
        }
        loads.RemoveAt(0);
        Activate(op.Scene);
        op.Complete();
    }

    private void Activate(SceneDefinition definition)
    {
        if (!firstSceneLoaded)
        {
            firstSceneLoaded = true;
            try
            {
                BeforeFirstSceneLoad?.Invoke();
            }
            catch (Exception e)
            {
                ReportError(null, "a before-first-scene hook", e);
            }
        }
        var old = ActiveScene;
        // Objects made while the old scene goes (by its destroy events) go with it.
        for (var pass = 0; pass < 8 && old.RootList.Count > 0; pass++)
        {
            UnloadScene(old);
        }
        var scene = new Scene(definition.BuildIndex, definition.Name);
        ActiveScene = scene;
        SceneForNewObjects = scene;
        try
        {
            definition.Build(scene);
        }
        catch (Exception e)
        {
            ReportError(null, $"building scene {definition.Name}", e);
        }
        Log.Info($"[Engine] Scene loaded: {definition.Name} ({definition.BuildIndex})");
        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            ReportError(null, "a scene-loaded handler", e);
        }
    }

    private void UnloadScene(Scene scene)
    {
        foreach (var root in scene.RootList.ToArray())
        {
            DestroyObjectNow(root.SceneObject);
        }
        scene.RootList.Clear();
        scene.IsLoaded = scene.IsPersistent;
    }

    internal void MoveToPersistent(SceneObject root)
    {
        var scene = root.Scene;
        if (scene is null || scene.IsPersistent)
        {
            return;
        }
        scene.RootList.Remove(root.Transform);
        root.SetRootScene(PersistentScene);
        PersistentScene.RootList.Add(root.Transform);
    }

    // ---- Destruction ----

    internal void QueueDestroy(EngineObject obj) => destroyQueue.Add(obj);

    private void ProcessDestroyQueue()
    {
        // Destroying may queue more (OnDestroy destroying others); those go in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            destroyQueue[i].DestroyNow();
        }
        destroyQueue.Clear();
        updates.Compact();
        lateUpdates.Compact();
    }

    internal void DestroyObjectNow(SceneObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }
        obj.IsPendingDestroy = true;
        if (obj.ActiveInHierarchy)
        {
            DeactivateTree(obj);
        }
        else
        {
            StopRoutinesTree(obj);
        }
        CallOnDestroyTree(obj);
        var parent = obj.Transform.Parent;
        if (parent is not null)
        {
            parent.ChildList.Remove(obj.Transform);
            obj.NotifyHierarchyChanged(parent);
        }
        else
        {
            obj.Scene?.RootList.Remove(obj.Transform);
        }
        MarkDeadTree(obj);
    }

    private static void StopRoutinesTree(SceneObject obj)
    {
        foreach (var c in obj.ComponentList.ToArray())
        {
            c.StopAllRoutines();
        }
        foreach (var child in obj.Transform.ChildList.ToArray())
        {
            StopRoutinesTree(child.SceneObject);
        }
    }

    private void CallOnDestroyTree(SceneObject obj)
    {
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (c.IsAlive && c.Awoken)
            {
                Guard(c, "OnDestroy", c.RunOnDestroy);
            }
        }
        foreach (var child in obj.Transform.ChildList.ToArray())
        {
            CallOnDestroyTree(child.SceneObject);
        }
    }

    private void MarkDeadTree(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
        {
            c.IsAlive = false;
            updates.Remove(c);
            lateUpdates.Remove(c);
            c.CancelDestroyToken();
        }
        obj.IsAlive = false;
        obj.Transform.IsAlive = false;
        foreach (var child in obj.Transform.ChildList)
        {
            MarkDeadTree(child.SceneObject);
        }
    }

    internal void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }
        c.IsPendingDestroy = true;
        c.StopAllRoutines();
        Disable(c);
        if (c.Awoken)
        {
            Guard(c, "OnDestroy", c.RunOnDestroy);
        }
        c.IsAlive = false;
        c.SceneObject.ComponentList.Remove(c);
        c.CancelDestroyToken();
    }

    // ---- Singletons ----

    // Locked: the services on this table are also read by work running off the main thread.
    internal object? GetSingleton(Type type)
    {
        lock (singletons)
        {
            return singletons.GetValueOrDefault(type);
        }
    }

    internal void SetSingleton(Type type, object? instance) => ExchangeSingleton(type, instance);

    internal object? ExchangeSingleton(Type type, object? instance)
    {
        lock (singletons)
        {
            var previous = singletons.GetValueOrDefault(type);
            if (instance is null)
            {
                singletons.Remove(type);
            }
            else
            {
                singletons[type] = instance;
            }
            return previous;
        }
    }

    /// <summary>Puts <paramref name="previous"/> back when <paramref name="expected"/> is still registered (a scope ending).</summary>
    internal void CompareExchangeSingleton(Type type, object? previous, object expected)
    {
        lock (singletons)
        {
            if (singletons.GetValueOrDefault(type) == expected)
            {
                ExchangeSingleton(type, previous);
            }
        }
    }

    internal object GetOrAddSingleton(Type type, Func<object> create)
    {
        lock (singletons)
        {
            if (!singletons.TryGetValue(type, out var existing))
            {
                existing = create();
                singletons[type] = existing;
            }
            return existing;
        }
    }

    private readonly record struct SceneDefinitionKey(int Index);

    private sealed class PhaseEntry(Action callback, int order, int sequence)
    {
        public Action Callback { get; } = callback;

        public int Order { get; } = order;

        public int Sequence { get; } = sequence;

        public bool Removed { get; set; }
    }

    // The callbacks of one phase in running order, with a copy that is rebuilt only after a change,
    // so that a frame allocates nothing and a callback may add or remove others while the phase runs.
    private sealed class PhaseList
    {
        private readonly List<PhaseEntry> entries = [];
        private PhaseEntry[]? snapshot;

        public void Add(PhaseEntry entry)
        {
            entries.Add(entry);
            entries.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
            snapshot = null;
        }

        public void Remove(PhaseEntry entry)
        {
            entry.Removed = true;
            entries.Remove(entry);
            snapshot = null;
        }

        public PhaseEntry[] Snapshot() => snapshot ??= [.. entries];
    }

    private sealed class PhaseHandle(PhaseList list, PhaseEntry entry) : IDisposable
    {
        public void Dispose() => list.Remove(entry);
    }
}
