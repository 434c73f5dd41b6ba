namespace Velmora.Engine.Ui;

/// <summary>
/// Something that tells the layout how large it wants to be: a minimum, a preferred and a flexible size
/// per axis (a negative value means "no opinion"). The layout asks it to measure the horizontal axis
/// first, then the vertical one (a height may depend on the width just set).
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }
}
