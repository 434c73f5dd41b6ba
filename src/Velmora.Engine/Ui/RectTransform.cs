using System.Numerics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// The rectangle of an interface object, placed in its parent's rectangle: the anchors (fractions of the
/// parent's rectangle that the corners follow), the pivot (the fraction of the own rectangle that the
/// anchored position places), the anchored position (from the anchors' reference point to the pivot) and
/// the size delta (the size beyond the distance between the anchors). The object's transform keeps its
/// local x and y in step; units are canvas units, y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f);
    private UiRect rect = new(-50f, -50f, 100f, 100f);
    private bool valid;
    private Transform? parentTransform;
    private RectTransform? parentRect;
    private Vector2? rootSize;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (anchorMin != value)
            {
                anchorMin = value;
                Recalculate();
            }
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (anchorMax != value)
            {
                anchorMax = value;
                Recalculate();
            }
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot != value)
            {
                pivot = value;
                Recalculate();
            }
        }
    }

    /// <summary>The pivot's place relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (anchoredPosition != value)
            {
                anchoredPosition = value;
                Recalculate();
            }
        }
    }

    /// <summary>The size beyond the distance between the anchors (the size itself when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta != value)
            {
                sizeDelta = value;
                Recalculate();
            }
        }
    }

    /// <summary>The lower-left corner's distance from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Recalculate();
        }
    }

    /// <summary>The upper-right corner's distance from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Recalculate();
        }
    }

    /// <summary>The rectangle in the object's own space (the pivot at the origin).</summary>
    public UiRect Rect
    {
        get
        {
            EnsureValid();
            return rect;
        }
    }

    /// <summary>The rectangle containing this one, or null at the top of an interface.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            if (p != parentTransform)
            {
                parentTransform = p;
                parentRect = p?.SceneObject.GetComponent<RectTransform>();
            }
            else if (parentRect is not null && !parentRect.IsAlive)
            {
                parentRect = p?.SceneObject.GetComponent<RectTransform>();
            }
            return parentRect;
        }
    }

    /// <summary>The world position of the pivot.</summary>
    public Vector3 Position
    {
        get
        {
            SyncChain();
            return Transform.Position;
        }
    }

    /// <summary>Raised after the rectangle changed size (layouts and fitters listen).</summary>
    public event Action<RectTransform>? DimensionsChanged;

    /// <summary>Sets both anchors and the pivot in one step.</summary>
    public void SetAnchorsAndPivot(Vector2 min, Vector2 max, Vector2 newPivot)
    {
        anchorMin = min;
        anchorMax = max;
        pivot = newPivot;
        Recalculate();
    }

    /// <summary>Fills the parent: anchors at its corners and no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        Recalculate();
    }

    /// <summary>Gives the rectangle a size along an axis, keeping its anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentSize();
        var spread = (anchorMax[i] - anchorMin[i]) * parentSize[i];
        var d = sizeDelta;
        d[i] = size - spread;
        SizeDelta = d;
    }

    /// <summary>Places the rectangle at a distance from an edge of the parent with a size, anchoring it to that edge.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var end = edge is RectEdge.Top or RectEdge.Right;
        var a = end ? 1f : 0f;
        var min = anchorMin;
        var max = anchorMax;
        min[axis] = a;
        max[axis] = a;
        var d = sizeDelta;
        d[axis] = size;
        var p = anchoredPosition;
        p[axis] = end ? -inset - (size * (1f - pivot[axis])) : inset + (size * pivot[axis]);
        if (min == anchorMin && max == anchorMax && d == sizeDelta && p == anchoredPosition && valid)
        {
            // Layouts set every child on every pass; an unchanged child costs nothing more.
            return;
        }
        anchorMin = min;
        anchorMax = max;
        sizeDelta = d;
        anchoredPosition = p;
        Recalculate();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        SyncChain();
        var r = rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>The four world corners as an array (see <see cref="GetWorldCorners(Span{Vector3})"/>).</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The box around the world corners, in world x and y.</summary>
    public UiRect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>Recomputes the rectangle (and the children's) from the anchors and the parent now.</summary>
    public void ForceUpdateRectTransforms() => Recalculate();

    /// <summary>Used by a canvas: the top rectangle takes this size instead of following a parent.</summary>
    internal void SetRootSize(Vector2 size)
    {
        if (rootSize != size)
        {
            rootSize = size;
            Recalculate();
        }
    }

    internal bool IsRoot => rootSize is not null;

    /// <summary>Brings the transforms of the chain above up to date, top first (cheap when nothing changed).</summary>
    internal void SyncChain()
    {
        var p = ParentRect;
        if (p is not null && !rootSize.HasValue)
        {
            p.SyncChain();
        }
        EnsureValid();
    }

    internal void EnsureValid()
    {
        if (!valid)
        {
            Recalculate();
        }
    }

    internal void Invalidate() => valid = false;

    private Vector2 ParentSize()
    {
        if (rootSize is { } s)
        {
            return s;
        }
        var p = ParentRect;
        return p is null ? Vector2.Zero : p.Rect.Size;
    }

    private void Recalculate()
    {
        var old = rect;
        Vector2 size;
        Vector2 localXy;
        if (rootSize is { } s)
        {
            size = s;
            localXy = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        }
        else if (ParentRect is { } p)
        {
            var pr = p.Rect;
            var ps = pr.Size;
            size = ((anchorMax - anchorMin) * ps) + sizeDelta;
            var reference = pr.Position + (ps * (anchorMin + ((anchorMax - anchorMin) * pivot)));
            localXy = reference + anchoredPosition;
        }
        else
        {
            size = sizeDelta;
            localXy = anchoredPosition;
        }
        rect = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        valid = true;
        var lp = Transform.LocalPosition;
        if (lp.X != localXy.X || lp.Y != localXy.Y)
        {
            Transform.LocalPosition = new Vector3(localXy, lp.Z);
        }
        if (old != rect)
        {
            // Children follow this rectangle's size and origin.
            foreach (var child in Transform.ChildList)
            {
                child.SceneObject.GetComponent<RectTransform>()?.Recalculate();
            }
            if (old.Size != rect.Size)
            {
                NotifyDimensionsChanged();
            }
        }
    }

    private void NotifyDimensionsChanged()
    {
        DimensionsChanged?.Invoke(this);
        // By index: a handler may add components to the object.
        var components = SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is UiBehaviour ui && c.IsAlive && ui.IsActiveAndEnabled)
            {
                SceneObject.Loop.Guard(c, "OnRectTransformDimensionsChange", ui.RunOnRectTransformDimensionsChange);
            }
        }
    }

    protected override void Awake() => Recalculate();

    protected override void OnTransformChildrenChanged()
    {
        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.GetComponent<RectTransform>()?.Recalculate();
        }
    }

    public override string ToString() => $"{Name} {Rect}";
}
