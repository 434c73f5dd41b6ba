namespace Velmora.Engine.Ui;

/// <summary>Something that sets rectangles during the placing passes: widths first, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
