using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Common.ScreenKit;

public sealed partial class ScreenKit
{
    /// <summary>
    /// A vertical scroll view that takes the spare height of its column; its content is a column as wide
    /// as the view and as tall as what it holds.
    /// </summary>
    public ScrollRect ScrollList(Transform parent, string name, float? spacing = null, RectOffset? padding = null)
    {
        var view = ScrollView(parent, name);
        var content = view.Content!;
        content.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            Column(g, spacing ?? Space.Medium);
            g.Padding = padding ?? Inset(Space.Edge, Space.Large);
        });
        FitHeight(content);
        return view;
    }

    /// <summary>
    /// A vertical scroll view of tiles in a grid: as many columns of the theme's tile size as the width
    /// holds, centred, and the content as tall as its rows.
    /// </summary>
    public ScrollRect ScrollGrid(Transform parent, string name)
    {
        var view = ScrollView(parent, name);
        var content = view.Content!;
        TileLayout(content);
        FitHeight(content);
        return view;
    }

    /// <summary>A grid of tiles inside a column: its height follows its rows.</summary>
    public RectTransform TileGrid(Transform parent, string name)
    {
        var grid = UiFactory.Child(parent, name);
        TileLayout(grid);
        return grid;
    }

    private void TileLayout(RectTransform rt)
    {
        rt.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(Sizes.Tile, Sizes.Tile);
            g.Spacing = new Vector2(Space.Medium, Space.Medium);
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.Padding = Inset(0f, Space.Tight);
            g.Constraint = GridConstraint.Flexible;
        });
    }

    private ScrollRect ScrollView(Transform parent, string name)
    {
        var view = UiFactory.CreateScrollView(parent, new Vector2(100f, 100f), horizontal: false, vertical: true, name);
        var background = view.GetComponent<Image>()!;
        background.Color = Color.Clear;
        background.Sprite = null;
        Fill(view.GetComponent<RectTransform>()!);
        var content = view.Content!;
        content.SetAnchorsAndPivot(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        return view;
    }
}
