using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// Runs layouts: marked rectangles are laid out in the frame's layout phase (after the tweens, before
/// drawing), or at once on request. A layout runs from the topmost layout group above the marked
/// rectangle, in four passes: measure widths (children first), set widths (parents first; size fitters
/// before layout groups on the same object), measure heights, set heights.
/// </summary>
public static class LayoutRebuilder
{
    [ThreadStatic]
    private static int rebuilding;

    /// <summary>True while a layout runs (size changes it makes do not mark again).</summary>
    public static bool IsRebuilding => rebuilding > 0;

    /// <summary>Marks the layout that owns a rectangle for this frame's layout phase.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (IsRebuilding || !rect.IsAlive)
        {
            return;
        }
        var root = LayoutRoot(rect);
        if (root is not null)
        {
            UiSystem.Of(rect.SceneObject.Loop).QueueLayout(root);
        }
    }

    /// <summary>Lays out a rectangle and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Rebuild(rect);
    }

    internal static void Rebuild(RectTransform root)
    {
        if (!root.IsAlive || !root.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        rebuilding++;
        try
        {
            Calculate(root, static e => e.CalculateLayoutInputHorizontal());
            Control(root, static c => c.SetLayoutHorizontal());
            Calculate(root, static e => e.CalculateLayoutInputVertical());
            Control(root, static c => c.SetLayoutVertical());
        }
        finally
        {
            rebuilding--;
        }
    }

    // The topmost rectangle of an unbroken chain of layout groups above (and including) the rectangle's
    // own controllers; null when nothing lays it out.
    private static RectTransform? LayoutRoot(RectTransform rect)
    {
        RectTransform? root = HasController(rect.SceneObject) ? rect : null;
        for (var p = rect.ParentRect; p is not null; p = p.ParentRect)
        {
            if (!HasGroup(p.SceneObject))
            {
                break;
            }
            root = p;
        }
        return root;
    }

    private static bool HasController(SceneObject so)
    {
        foreach (var c in so.ComponentList)
        {
            if (c is ILayoutController && c.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    private static bool HasGroup(SceneObject so)
    {
        foreach (var c in so.ComponentList)
        {
            if (c is ILayoutGroup && c.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    // One failing element is reported and the layout goes on with the others.
    private static void Run<T>(Component c, T target, Action<T> pass, string what)
    {
        try
        {
            pass(target);
        }
        catch (Exception e)
        {
            c.SceneObject.Loop.ReportError(c, what, e);
        }
    }

    private static void Calculate(RectTransform rect, Action<ILayoutElement> pass)
    {
        var so = rect.SceneObject;
        if (!so.ActiveInHierarchy)
        {
            return;
        }
        if (HasGroup(so))
        {
            foreach (var child in rect.Transform.ChildList)
            {
                if (child.SceneObject.GetComponent<RectTransform>() is { } rt)
                {
                    Calculate(rt, pass);
                }
            }
        }
        var components = so.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement e && components[i].IsActiveAndEnabled)
            {
                Run(components[i], e, pass, "layout measuring");
            }
        }
    }

    private static void Control(RectTransform rect, Action<ILayoutController> pass)
    {
        var so = rect.SceneObject;
        if (!so.ActiveInHierarchy || !HasController(so))
        {
            return;
        }
        var components = so.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutSelfController s && components[i].IsActiveAndEnabled)
            {
                Run(components[i], s, pass, "layout placing");
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutController l and not ILayoutSelfController && components[i].IsActiveAndEnabled)
            {
                Run(components[i], l, pass, "layout placing");
            }
        }
        foreach (var child in rect.Transform.ChildList)
        {
            if (child.SceneObject.GetComponent<RectTransform>() is { } rt)
            {
                Control(rt, pass);
            }
        }
    }
}
