namespace Velmora.Engine.Ui;

/// <summary>
/// The record of which child rectangles a layout controller drives: the controller clears it at the start
/// of each placing pass and adds each child it sets, so a reader can tell which values are the layout's.
/// </summary>
public sealed class DrivenRectTracker
{
    private readonly List<RectTransform> driven = [];

    // A grid drives thousands of cells; a set keeps each addition constant time.
    private readonly HashSet<RectTransform> known = [];

    /// <summary>The rectangles driven since the last <see cref="Clear"/>.</summary>
    public IReadOnlyList<RectTransform> Driven => driven;

    public void Add(RectTransform rect)
    {
        if (known.Add(rect))
        {
            driven.Add(rect);
        }
    }

    public void Clear()
    {
        driven.Clear();
        known.Clear();
    }
}
