using Velmora.Engine.Device;
using Velmora.Engine.Tweens;

namespace Velmora.Engine.Ui;

/// <summary>
/// Plays named states of an object (for example "EnterAnimation" and "ExitAnimation"): each state is
/// defined in code as a function that builds a tween or sequence over the object's properties. Playing a
/// state stops the one running (without completing it); when a state ends, <see cref="OnStateEnded"/>
/// is raised with its name.
/// </summary>
public sealed class StateAnimator : UiBehaviour
{
    private readonly Dictionary<string, Func<StateAnimator, Tween>> states = new(StringComparer.Ordinal);
    private Tween? running;

    /// <summary>The state playing now, or null.</summary>
    public string? CurrentState { get; private set; }

    public bool IsPlaying => running is { IsActive: true };

    /// <summary>Raised with a state's name when it ends by itself.</summary>
    public UiEvent<string> OnStateEnded { get; } = new();

    /// <summary>The names of the defined states.</summary>
    public IReadOnlyCollection<string> StateNames => states.Keys;

    /// <summary>Defines (or replaces) a state.</summary>
    public StateAnimator DefineState(string name, Func<StateAnimator, Tween> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        states[name] = build;
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Plays a state from its start; an unknown name is logged and changes nothing.</summary>
    public void Play(string name)
    {
        if (!states.TryGetValue(name, out var build))
        {
            Log.Warning($"[StateAnimator] {Name} has no state \"{name}\".");
            return;
        }
        running?.Kill();
        CurrentState = name;
        var tween = build(this);
        running = tween;
        tween.OnComplete(() =>
        {
            if (running == tween)
            {
                running = null;
                CurrentState = null;
            }
            OnStateEnded.Invoke(name);
        });
    }

    /// <summary>Stops the state playing, leaving the properties where they are.</summary>
    public void Stop()
    {
        running?.Kill();
        running = null;
        CurrentState = null;
    }

    protected override void OnDestroy() => Stop();
}
