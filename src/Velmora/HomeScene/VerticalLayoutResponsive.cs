/*
 * Sets a vertical layout group's spacing from the height its children leave free. UpdateSpacing
 * sums the active children's heights and passes the total to SpacingFor, on Awake and again when
 * the rectangle's dimensions change. Nothing here reacts to a child being shown or hidden, so call
 * UpdateSpacing after that.
 */
using Velmora.Engine.Ui;

namespace Velmora.HomeScene;

/// <summary>Spreads a vertical list's free height evenly between its entries, within fixed bounds.</summary>
public sealed class VerticalLayoutResponsive : UiBehaviour
{
    public float minSpacing = 40f;

    public float maxSpacing = 92f;

    public VerticalLayoutGroup? layoutGroup;

    public RectTransform? rectTransform;

    /// <summary>The spacing for a height, the active children's heights and the number of children (active or not).</summary>
    public static float SpacingFor(float height, float activeChildrenHeight, int childCount, float min, float max)
    {
        // Three children totalling 600 in a height of 800 give 200 / 2 = 100, which the default
        // bounds cut to 92. Overfull lists give a negative value, raised to min.
        var spacing = childCount <= 1 ? 0f : (height - activeChildrenHeight) / (childCount - 1);
        return Math.Clamp(spacing, min, max);
    }

    public void UpdateSpacing()
    {
        if (layoutGroup is not { IsAlive: true } group || rectTransform is not { } rt || rt.Transform.ChildCount == 0)
        {
            return;
        }
        var sum = 0f;
        for (var i = 0; i < rt.Transform.ChildCount; i++)
        {
            var child = rt.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } childRect)
            {
                sum += childRect.Rect.Height;
            }
        }
        group.Spacing = SpacingFor(rt.Rect.Height, sum, rt.Transform.ChildCount, minSpacing, maxSpacing);
    }

    protected override void Awake()
    {
        base.Awake();
        rectTransform ??= GetComponent<RectTransform>();
        layoutGroup ??= GetComponent<VerticalLayoutGroup>();
        UpdateSpacing();
    }

    protected override void OnRectTransformDimensionsChange() => UpdateSpacing();
}
