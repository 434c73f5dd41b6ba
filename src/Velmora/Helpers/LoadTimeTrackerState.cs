using System.Diagnostics;
using System.Globalization;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Helpers;

/// <summary>
/// The state of <see cref="LoadTimeTracker"/> on one engine loop: the load being timed, the tracked and
/// ready objects and the subscribers. Used on the loop's main thread only.
/// </summary>
public sealed class LoadTimeTrackerState
{
    private const string Prefix = "[LoadTimeTracker] ";

    private readonly Stopwatch _sw = new();
    private readonly HashSet<EngineObject> _tracked = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EngineObject> _ready = new(ReferenceEqualityComparer.Instance);
    private string? _currentLabel;
    private TimeSpan _lastElapsed = TimeSpan.Zero;
    private bool _sealed;
    private int _expectedTotal = -1;
    private bool _verbose;

    /// <summary>Raised by <see cref="BeginLoad"/> with the label.</summary>
    public event Action<string?>? OnStarted;

    /// <summary>Raised after every change of the tracked or ready objects or of the seal, with (ready, target).</summary>
    public event Action<int, int>? OnReadyProgress;

    /// <summary>Raised by <see cref="Stop"/> while running, with the label and the measured time.</summary>
    public event Action<string?, TimeSpan>? OnStopped;

    /// <summary>Raised once the sealed load is complete, just before the automatic stop.</summary>
    public event Action<string?>? OnAllReady;

    /// <summary>The sealed total when sealed above 0, else the number of tracked objects.</summary>
    public int CurrentTarget => _sealed && _expectedTotal > 0 ? _expectedTotal : _tracked.Count;

    /// <summary>True when sealed, with a target above 0 that the ready objects reach.</summary>
    public bool AllReady => _sealed && CurrentTarget > 0 && _ready.Count >= CurrentTarget;

    public bool IsRunning => _sw.IsRunning;

    public string? CurrentLabel => _currentLabel;

    public TimeSpan Elapsed => _sw.Elapsed;

    public TimeSpan LastElapsed => _lastElapsed;

    public int TrackedCount => _tracked.Count;

    public int ReadyCount => _ready.Count;

    /// <summary>Back to idle: stopwatch stopped at zero, no label, nothing tracked, unsealed. Subscribers and verbosity stay.</summary>
    public void ResetAll()
    {
        _sw.Reset();
        _currentLabel = null;
        _lastElapsed = TimeSpan.Zero;
        _tracked.Clear();
        _ready.Clear();
        _sealed = false;
        _expectedTotal = -1;
        FireProgress();
    }

    /// <summary>Starts timing a load; ignored while a load is running.</summary>
    public void BeginLoad(string? label)
    {
        if (_sw.IsRunning)
        {
            return;
        }
        _currentLabel = label;
        _lastElapsed = TimeSpan.Zero;
        _sw.Restart();
        OnStarted?.Invoke(_currentLabel);
        Log.Info(string.Format(CultureInfo.InvariantCulture, Prefix + "Started{0}. Tracking {1} objects.", LabelPart(_currentLabel), _tracked.Count));
    }

    /// <summary>Ends timing; returns the last measured time whether or not a load was running.</summary>
    public TimeSpan Stop()
    {
        if (_sw.IsRunning)
        {
            _sw.Stop();
            _lastElapsed = _sw.Elapsed;
            OnStopped?.Invoke(_currentLabel, _lastElapsed);
            Log.Info(string.Format(CultureInfo.InvariantCulture, Prefix + "Stopped{0}: {1:F3}s.", LabelPart(_currentLabel), _lastElapsed.TotalSeconds));
        }
        return _lastElapsed;
    }

    /// <summary>Tracks an object (not ready); false for a missing or already tracked object.</summary>
    public bool AddTrackable(EngineObject? obj)
    {
        if (IsNull(obj) || _tracked.Contains(obj!))
        {
            return false;
        }
        _tracked.Add(obj!);
        _ready.Remove(obj!);
        Verbose(string.Format(CultureInfo.InvariantCulture, "AddTrackable -> {0} (tracked:{1})", obj!.Name, _tracked.Count));
        FireProgress();
        MaybeAutoComplete();
        return true;
    }

    /// <summary>Stops tracking an object; true when it was tracked.</summary>
    public bool RemoveTrackable(EngineObject? obj)
    {
        if (IsNull(obj))
        {
            return false;
        }
        _ready.Remove(obj!);
        if (!_tracked.Remove(obj!))
        {
            return false;
        }
        FireProgress();
        MaybeAutoComplete();
        return true;
    }

    /// <summary>Forgets every tracked object; the seal stays.</summary>
    public void ClearTrackables()
    {
        _tracked.Clear();
        _ready.Clear();
        FireProgress();
        MaybeAutoComplete();
    }

    /// <summary>Reports one tracked object ready.</summary>
    public void MarkReady(EngineObject? obj)
    {
        if (IsNull(obj))
        {
            Log.Warning(Prefix + "MarkReady llamado con objeto null.");
            return;
        }
        if (!_tracked.Contains(obj!))
        {
            Log.Warning(Prefix + "⚠️ MarkReady llamado para un objeto que NO está en _tracked: " + obj!.Name);
            return;
        }
        Log.Info(Prefix + "MarkReady llamado para objeto que SÍ está trackeado: " + obj!.Name);
        if (_ready.Add(obj))
        {
            Verbose(string.Format(CultureInfo.InvariantCulture, "MarkReady -> {0} (ready:{1}/{2})", obj.Name, _ready.Count, _tracked.Count));
            FireProgress();
            MaybeAutoComplete();
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, Prefix + "Objeto {0} ya estaba marcado como listo. (ready:{1}/{2})", obj.Name, _ready.Count, _tracked.Count));
    }

    /// <summary>Reports several tracked objects ready at once, without log lines; untracked ones are skipped.</summary>
    public void MarkReady(IEnumerable<EngineObject?> objs)
    {
        ArgumentNullException.ThrowIfNull(objs);
        var changed = false;
        foreach (var obj in objs)
        {
            if (!IsNull(obj) && _tracked.Contains(obj!) && _ready.Add(obj!))
            {
                changed = true;
            }
        }
        if (changed)
        {
            FireProgress();
            MaybeAutoComplete();
        }
    }

    /// <summary>Fixes the target at the number of objects tracked now.</summary>
    public void SealExpectedTotal()
    {
        _sealed = true;
        _expectedTotal = Math.Max(0, _tracked.Count);
        Log.Info(string.Format(CultureInfo.InvariantCulture, Prefix + "Sealed total = {0}.", _expectedTotal));
        FireProgress();
        MaybeAutoComplete();
    }

    /// <summary>Fixes the target at a number, raised to 0 and never below the tracked count.</summary>
    public void SealExpectedTotal(int expected)
    {
        _sealed = true;
        _expectedTotal = Math.Max(Math.Max(0, expected), _tracked.Count);
        Log.Info(string.Format(CultureInfo.InvariantCulture, Prefix + "Sealed total = {0} (from input).", _expectedTotal));
        FireProgress();
        MaybeAutoComplete();
    }

    public void SetVerbose(bool enabled) => _verbose = enabled;

    /// <summary>Logs the tracked objects that are not ready yet.</summary>
    public void DumpPending()
    {
        var target = CurrentTarget;
        if (target == 0 || _ready.Count >= target)
        {
            Log.Info(Prefix + "No hay pendientes.");
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, Prefix + "Pendientes ({0} de {1}):", target - _ready.Count, target));
        foreach (var obj in _tracked)
        {
            if (_ready.Contains(obj))
            {
                continue;
            }
            var alive = !IsNull(obj);
            Log.Info(string.Format(CultureInfo.InvariantCulture, " - {0} (InstanceID:{1})", alive ? obj.Name : "", alive ? obj.InstanceId.ToString(CultureInfo.InvariantCulture) : ""));
        }
    }

    private void FireProgress() => OnReadyProgress?.Invoke(_ready.Count, CurrentTarget);

    private void MaybeAutoComplete()
    {
        if (!_sw.IsRunning || !_sealed || CurrentTarget <= 0 || _ready.Count < CurrentTarget)
        {
            return;
        }
        OnAllReady?.Invoke(_currentLabel);
        Stop();
    }

    private void Verbose(string message)
    {
        if (_verbose)
        {
            Log.Info(Prefix.TrimEnd() + "[VERBOSE] " + message);
        }
    }

    private static string LabelPart(string? label) => string.IsNullOrEmpty(label) ? "" : " \"" + label + "\"";

    private static bool IsNull(EngineObject? obj) => EngineObject.IsNullOrDestroyed(obj);
}
