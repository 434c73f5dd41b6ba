/*
 * Fits a panel's width around its active children and lines them up about its centre. RebuildNow
 * does this in one pass: it measures the children, sizes the panel, then places them from left to
 * right. Awake has to run first, because it stores the panel that RebuildNow needs. OnEnable and
 * Start delay the pass by a frame, Update can repeat it, and the Set methods run it at once,
 * whereas assigning a property only stores the value.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>
/// A single centred row whose panel takes the width of its content plus padding (between a minimum and a
/// maximum when set); the height is left as it is.
/// </summary>
public sealed class FlexibleCenteredLayout : UiBehaviour
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private RectTransform? _panelRT;

    public float padding { get; set; } = 16f;

    public float spacing { get; set; } = 8f;

    /// <summary>Smallest panel width; 0 or less for none.</summary>
    public float minWidth { get; set; }

    /// <summary>Largest panel width; 0 or less for none. It wins over the minimum.</summary>
    public float maxWidth { get; set; }

    public bool rebuildOnStart { get; set; } = true;

    public bool rebuildOnEnable { get; set; } = true;

    public bool rebuildEveryFrame { get; set; }

    /// <summary>Lays the row out now.</summary>
    public void RebuildNow()
    {
        var panel = _panelRT;
        if (panel is null || !panel.IsAlive)
        {
            return;
        }
        var children = new List<(RectTransform Rect, float Width)>();
        foreach (var child in Transform.Children)
        {
            if (!child.SceneObject.ActiveInHierarchy || child.SceneObject.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }
            // With centred anchors and pivot, AnchoredPosition is the offset of the child's centre
            // from the panel's centre, which the placement below relies on.
            SetCenterAnchors(rt);
            // A label counts with the width its text asks for, not that of its rect; only its
            // position is set later.
            var width = child.SceneObject.GetComponent<TextLabel>() is { } label ? label.GetPreferredWidth(label.Text) : rt.Rect.Width;
            // Children without width are left out entirely, so they add no spacing either.
            if (width > 0f)
            {
                children.Add((rt, width));
            }
        }
        if (children.Count == 0)
        {
            // An empty row leaves the panel at its last width.
            return;
        }
        // Widths 40 and 60 with spacing 8 total 108, and padding 16 makes the panel 140. The row
        // starts at -54, which puts the centres at -34 and 24.
        var total = children.Sum(c => c.Width) + (spacing * (children.Count - 1));
        var panelWidth = (2f * padding) + total;
        if (minWidth > 0f)
        {
            panelWidth = MathF.Max(panelWidth, minWidth);
        }
        if (maxWidth > 0f)
        {
            // Applied after the minimum, so the maximum wins. The limits change only the panel;
            // the children are still placed by the unlimited total.
            panelWidth = MathF.Min(panelWidth, maxWidth);
        }
        panel.SetSizeWithCurrentAnchors(RectAxis.Horizontal, panelWidth);
        var x = -total / 2f;
        foreach (var (rect, width) in children)
        {
            rect.AnchoredPosition = new Vector2(x + (width / 2f), 0f);
            x += width + spacing;
        }
    }

    public void MarkDirty() => RebuildNow();

    public void SetPadding(float value)
    {
        padding = value;
        RebuildNow();
    }

    public void SetSpacing(float value)
    {
        spacing = value;
        RebuildNow();
    }

    public void SetMinMaxWidth(float min, float max)
    {
        minWidth = min;
        maxWidth = max;
        RebuildNow();
    }

    /// <summary>Both anchors and the pivot to the centre.</summary>
    public static void SetCenterAnchors(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SetAnchorsAndPivot(Centre, Centre, Centre);
    }

    protected override void Awake()
    {
        _panelRT = RectTransform;
        SetCenterAnchors(_panelRT);
    }

    protected override void OnEnable()
    {
        if (rebuildOnEnable)
        {
            StartRoutine(RebuildNextFrame());
        }
    }

    protected override void Start()
    {
        if (rebuildOnStart)
        {
            StartRoutine(RebuildNextFrame());
        }
    }

    protected override void Update()
    {
        if (rebuildEveryFrame)
        {
            RebuildNow();
        }
    }

    private IEnumerator RebuildNextFrame()
    {
        // Waiting a frame lets the pass pick up children and texts set in the same frame as the
        // enabling.
        yield return null;
        RebuildNow();
    }
}
