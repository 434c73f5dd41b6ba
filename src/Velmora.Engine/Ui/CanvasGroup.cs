using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// Settings for a whole branch of an interface: its opacity (multiplied with the groups above), whether
/// its widgets respond, and whether it catches pointers at all. Groups above count too, up to a group
/// that ignores its parents.
/// </summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float alpha = 1f;

    /// <summary>Opacity of the branch, 0 to 1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, widgets below do not respond (they show as disabled).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, pointers pass through the branch to what lies behind it.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above this one do not count for this branch.</summary>
    public bool IgnoreParentGroups { get; set; }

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
