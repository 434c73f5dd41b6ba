using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// Settings for a whole branch of an interface: its opacity (multiplied with the groups above), whether
/// its widgets respond, and whether it catches pointers at all. Groups above count too, up to a group
/// that ignores its parents. A change that turns interaction on or off is pushed to the widgets below,
/// so they show their state without checking every frame.
/// </summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float alpha = 1f;
    private bool interactable = true;
    private bool ignoreParentGroups;

    /// <summary>Opacity of the branch, 0 to 1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, widgets below do not respond (they show as disabled).</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable != value)
            {
                interactable = value;
                TellSelectables();
            }
        }
    }

    /// <summary>When false, pointers pass through the branch to what lies behind it.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above this one do not count for this branch.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            if (ignoreParentGroups != value)
            {
                ignoreParentGroups = value;
                TellSelectables();
            }
        }
    }

    /// <summary>The opacity the groups give an object: the product of every enabled group above it.</summary>
    public static float AlphaOf(Transform transform)
    {
        var a = 1f;
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                a *= g.alpha;
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return a;
    }

    /// <summary>True when no enabled group above the object turns interaction off.</summary>
    public static bool AllowsInteraction(Transform transform) => Walk(transform, static g => g.Interactable);

    /// <summary>True when no enabled group above the object lets pointers through.</summary>
    public static bool AllowsRaycasts(Transform transform) => Walk(transform, static g => g.BlocksRaycasts);

    // A group that starts or stops counting changes what the widgets below allow as much as its switch does.
    protected override void OnEnable() => TellSelectables();

    protected override void OnDisable() => TellSelectables();

    // Every widget below re-evaluates, nested groups included: a change above one that ignores its parents
    // finds nothing to change there, which is cheaper than deciding where to stop. Inactive branches are
    // left out, since a widget shows its state again when it is enabled.
    private void TellSelectables()
    {
        if (!IsAlive || SceneObject is null)
        {
            return;
        }
        Tell(Transform);
    }

    private static void Tell(Transform t)
    {
        var so = t.SceneObject;
        if (!so.IsAlive || !so.ActiveSelf)
        {
            return;
        }
        var components = so.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable s)
            {
                s.OnCanvasGroupChanged();
            }
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Tell(children[i]);
        }
    }

    private static bool Walk(Transform transform, Func<CanvasGroup, bool> allows)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                if (!allows(g))
                {
                    return false;
                }
                if (g.IgnoreParentGroups)
                {
                    return true;
                }
            }
        }
        return true;
    }
}
