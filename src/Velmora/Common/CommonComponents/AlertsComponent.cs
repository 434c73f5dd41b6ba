using System.Runtime.CompilerServices;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Common.CommonComponents;

/// <summary>
/// The scene's short notice (toast): one line of text that hides itself 2.5 s after it appears. The
/// first notice of a scene is the scene's; a later one destroys itself. A tap on the notice runs the
/// callback set for it, when there is one, and hides it.
/// </summary>
public sealed class AlertsComponent : Component
{
    /// <summary>Seconds a notice stays up after <see cref="Appear"/>.</summary>
    public const float VisibleSeconds = 2.5f;

    /// <summary>The animator state that plays the notice's entrance.</summary>
    public const string AppearState = "AppearNotification";

    private static readonly ConditionalWeakTable<EngineLoop, AlertsComponent> Instances = [];
    private readonly List<DelayedCall> scheduledHides = [];

    /// <summary>The notice of the scene running on this thread, or none.</summary>
    public static AlertsComponent? instance =>
        EngineLoop.CurrentOrNull is { } loop && Instances.TryGetValue(loop, out var alerts) && alerts.IsAlive ? alerts : null;

    /// <summary>The notice's text.</summary>
    public TextLabel? textMessage { get; set; }

    /// <summary>The notice's own animator, taken when the component is created.</summary>
    public StateAnimator? animator { get; set; }

    /// <summary>The visual that is shown and hidden; the component's own object when none is set.</summary>
    public SceneObject? notice { get; set; }

    /// <summary>Run by a tap on the notice; cleared when it hides.</summary>
    public Action? onPressAlert { get; private set; }

    /// <summary>True while the notice is shown.</summary>
    public bool IsShown => Notice.ActiveSelf;

    private SceneObject Notice => notice ?? SceneObject;

    /// <summary>Shows the notice with the text and hides it 2.5 s later.</summary>
    public void Appear(string message)
    {
        // A capture hides the whole banner; its next notice brings it back.
        SceneObject.SetActive(true);
        Notice.SetActive(true);
        if (textMessage is not null)
        {
            textMessage.Text = message ?? "";
        }
        animator?.Play(AppearState);
        scheduledHides.RemoveAll(c => !c.IsPending);
        scheduledHides.Add(InvokeAfter(VisibleSeconds, Deactive));
    }

    /// <summary>Drops the callback and hides the notice.</summary>
    public void Deactive()
    {
        onPressAlert = null;
        Notice.SetActive(false);
    }

    /// <summary>A tap on the notice: with a callback, cancels the pending hides, runs it and hides; without, nothing.</summary>
    public void OnPressAlert()
    {
        if (onPressAlert is null)
        {
            return;
        }
        foreach (var call in scheduledHides)
        {
            call.Cancel();
        }
        scheduledHides.Clear();
        onPressAlert();
        Deactive();
    }

    public void setOnPressAlertCallback(Action? callback) => onPressAlert = callback;

    protected override void Awake()
    {
        animator ??= GetComponent<StateAnimator>();
        // An app-wide notice (push messages, account notices) lives beside the scenes' own: it neither
        // takes a scene's place as its notice nor gives way to one.
        if (SceneObject.SurvivesSceneChanges)
        {
            return;
        }
        var loop = EngineLoop.Current;
        if (Instances.TryGetValue(loop, out var existing) && existing.IsAlive && existing != this)
        {
            Destroy(this);
            return;
        }
        Instances.AddOrUpdate(loop, this);
    }

    protected override void OnDestroy()
    {
        if (EngineLoop.CurrentOrNull is { } loop && Instances.TryGetValue(loop, out var existing) && existing == this)
        {
            Instances.Remove(loop);
        }
    }
}
