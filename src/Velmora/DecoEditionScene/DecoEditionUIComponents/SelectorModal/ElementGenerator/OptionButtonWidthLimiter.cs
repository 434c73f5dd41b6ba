using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;

/// <summary>Caps a choice button's width at half its parent's, so two choices share a line and a long one wraps.</summary>
public class OptionButtonWidthLimiter : Component
{
    public LayoutElement? layoutElement;

    /// <summary>The parent's rectangle whose half is the cap.</summary>
    public RectTransform? parentRect;

    /// <summary>The label whose one-line width the button wants; defaults to the first label among the children.</summary>
    public TextLabel? referenceText;

    /// <summary>The room around the label inside the button, added to the label's width.</summary>
    public float horizontalPadding;

    /// <summary>The gap between two choices on a line, shared by their halves.</summary>
    public float lineGap;

    private float measuredParentWidth = -1f;

    private float measuredLabelWidth = -1f;

    protected override void Awake()
    {
        layoutElement ??= GetComponent<LayoutElement>();
        referenceText ??= SceneObject.GetComponentInChildren<TextLabel>(true);
        SetWidth();
    }

    // The parent is sized by the layout after the limiter is made, and again when the screen changes; the label's
    // width changes with its text and once its face has loaded.
    protected override void LateUpdate()
    {
        if ((parentRect is { } parent && parent.Rect.Width != measuredParentWidth)
            || (referenceText is { } label && label.PreferredWidth != measuredLabelWidth))
        {
            SetWidth();
        }
    }

    /// <summary>The preferred width becomes the smaller of the label's one-line width and half the parent's width.</summary>
    public void SetWidth()
    {
        if (parentRect is not { } parent || referenceText is not { } label || layoutElement is not { } element)
        {
            return;
        }
        measuredParentWidth = parent.Rect.Width;
        if (measuredParentWidth <= 0f)
        {
            return;
        }
        measuredLabelWidth = label.PreferredWidth;
        element.PreferredWidth = Math.Min(measuredLabelWidth + horizontalPadding, (measuredParentWidth - lineGap) / 2f);
        // A layout element's size is read when the layout runs, so the line is laid out again with it.
        LayoutRebuilder.MarkLayoutForRebuild(parent);
    }
}
