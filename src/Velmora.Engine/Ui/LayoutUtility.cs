/*
 * Resolves one size at a time from the enabled layout elements on a rectangle's object, keeping no
 * state between calls. The axis methods choose a width or height method, and each of those ends in
 * Get, which scans the object's components anew for every value. A LayoutGroup answers with totals
 * stored by its last measuring pass, so read an axis only after it has been measured.
 */
namespace Velmora.Engine.Ui;

/// <summary>
/// What the layout elements of an object want together: per value, the answer of the highest-priority
/// element that has an opinion (for equal priorities the largest). Minimum 0 without any; preferred at
/// least the minimum; flexible 0 without any.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, static e => e.MinWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => Get(rect, static e => e.MinHeight, 0f);

    /// <summary>
    /// Two separate scans, so different elements can supply the two values: minimum 80 and
    /// preferred 50 give 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => Math.Max(GetMinWidth(rect), Get(rect, static e => e.PreferredWidth, 0f));

    public static float GetPreferredHeight(RectTransform rect) => Math.Max(GetMinHeight(rect), Get(rect, static e => e.PreferredHeight, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, static e => e.FlexibleWidth, 0f);

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, static e => e.FlexibleHeight, 0f);

    private static float Get(RectTransform rect, Func<ILayoutElement, float> value, float fallback)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var best = fallback;
        var bestPriority = int.MinValue;
        foreach (var c in rect.SceneObject.ComponentList)
        {
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled)
            {
                continue;
            }
            var v = value(e);
            // Negative means no opinion, so LayoutElement's default of −1 leaves the value to
            // other elements, while 0 is a real answer.
            if (v < 0f)
            {
                continue;
            }
            // Priority beats size in either component order: 100 at priority 0 and 40 at priority
            // 1 give 40.
            if (e.LayoutPriority > bestPriority)
            {
                best = v;
                bestPriority = e.LayoutPriority;
            }
            else if (e.LayoutPriority == bestPriority && v > best)
            {
                best = v;
            }
        }
        return best;
    }
}
