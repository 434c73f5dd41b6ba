using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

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

    /// <summary>
    /// A horizontal strip inside a vertical page, <paramref name="height"/> tall: its content is a row as wide as
    /// what it holds. Drags mostly along the page go to the page (the strip is a nested scroll view).
    /// </summary>
    public ScrollRectNested ScrollRow(Transform parent, string name, float height, float? spacing = null)
    {
        var rt = UiFactory.Child(parent, name);
        Fixed(rt, height: height);
        var viewport = UiFactory.Child(rt.Transform, "Viewport");
        viewport.Stretch();
        viewport.SceneObject.AddComponent<RectMask>();
        viewport.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var content = UiFactory.Child(viewport.Transform, "Content");
        content.SetAnchorsAndPivot(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f));
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        content.SceneObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = spacing ?? Space.Medium;
            g.Padding = Inset(Space.Edge, 0f);
            g.ChildAlignment = TextAnchor.MiddleLeft;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = true;
        });
        content.SceneObject.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);
        return rt.SceneObject.AddComponent<ScrollRectNested>(s =>
        {
            s.Viewport = viewport;
            s.Content = content;
            s.Horizontal = true;
            s.Vertical = false;
        });
    }

    /// <summary>A grid of tiles inside a column: its height follows its rows.</summary>
    public RectTransform TileGrid(Transform parent, string name) => TileGrid(parent, name, new Vector2(Sizes.Tile, Sizes.Tile));

    /// <summary>A grid of <paramref name="cell"/>-sized tiles with the tile grid's gaps, centred, so its columns line up with the tile grid's.</summary>
    public RectTransform TileGrid(Transform parent, string name, Vector2 cell)
    {
        var grid = UiFactory.Child(parent, name);
        TileLayout(grid, cell);
        return grid;
    }

    private void TileLayout(RectTransform rt) => TileLayout(rt, new Vector2(Sizes.Tile, Sizes.Tile));

    private void TileLayout(RectTransform rt, Vector2 cell)
    {
        rt.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = cell;
            g.Spacing = new Vector2(Space.Medium, Space.Medium);
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.Padding = Inset(0f, Space.Tight);
            g.Constraint = GridConstraint.Flexible;
            // A short first row starts in the first column, under the columns a full page shows.
            g.AlignsWholeLines = true;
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
