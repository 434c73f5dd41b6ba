using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Common.ScreenKit;

/// <summary>
/// Builds the app's screens from a <see cref="Theme"/>: every piece is placed by the engine's layout
/// groups and size fitters (sizes are preferred sizes, gaps are spacings), so a screen is a short
/// composition that fits any window and the longest language. Pieces the app already has a component
/// for (tap feedback, panel animation, modal presenter, notices, loading icon, shimmer, the layouts)
/// are built around that component.
/// </summary>
public sealed partial class ScreenKit
{
    /// <summary>A kit on a theme; icons come from the given source (name, pixel size), or a plain dot until one is given.</summary>
    public ScreenKit(Theme theme, Func<string, int, Sprite?>? icons = null)
    {
        ArgumentNullException.ThrowIfNull(theme);
        Theme = theme;
        this.icons = icons;
    }

    /// <summary>A kit on a theme whose icons come from an icon set.</summary>
    public ScreenKit(Theme theme, Icons icons)
        : this(theme, (icons ?? throw new ArgumentNullException(nameof(icons))).GetSprite)
    {
    }

    private readonly Func<string, int, Sprite?>? icons;

    /// <summary>
    /// The app's kit: the default theme with the icon set the composition root registered on the running
    /// loop (one set, so an icon is drawn once for every scene), or plain dots where none is registered.
    /// </summary>
    public static ScreenKit OfApp() =>
        EngineLoop.Ambient?.Services.Find<Icons>() is { } set ? new ScreenKit(Theme.Default, set) : new ScreenKit(Theme.Default);

    public Theme Theme { get; }

    private ThemeColors Colors => Theme.Colors;

    private ThemeSpacing Space => Theme.Spacing;

    private ThemeSizes Sizes => Theme.Sizes;

    /// <summary>
    /// A root canvas laid out for the theme's reference screen, scaled by the window's width. On a window
    /// whose shape is far from a phone's (a landscape desktop window, a square one) the letterbox lays it
    /// out in a phone-shaped area in the middle and fills the rest with the page's colours, refitting as
    /// the window changes.
    /// </summary>
    public Canvas Canvas(string name, int sortingOrder = 0)
    {
        var canvas = UiFactory.CreateCanvas(name, Sizes.ReferenceResolution, matchWidthOrHeight: 0f);
        canvas.SortingOrder = sortingOrder;
        var frame = UiFactory.Child(canvas.Transform, "Letterbox");
        frame.Stretch();
        var top = LetterboxBar(frame, "Top bar", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0f), Colors.PageTop);
        var bottom = LetterboxBar(frame, "Bottom bar", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f), Colors.PageBottom);
        var left = LetterboxBar(frame, "Left bar", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 0.5f), null);
        var right = LetterboxBar(frame, "Right bar", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0.5f), null);
        frame.SceneObject.AddComponent<LetterBoxUI>(l =>
        {
            l.canvas = canvas;
            l.fitCanvas = true;
            (l.topBar, l.bottomBar, l.leftBar, l.rightBar) = (top, bottom, left, right);
        });
        return canvas;
    }

    // A bar just outside one edge of the canvas; side bars carry the page's gradient, as tall as the page beside them.
    private Image LetterboxBar(RectTransform frame, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Color? color)
    {
        var rt = UiFactory.Child(frame.Transform, name);
        rt.SetAnchorsAndPivot(anchorMin, anchorMax, pivot);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        return rt.SceneObject.AddComponent<Image>(i =>
        {
            if (color is { } plain)
            {
                i.Color = plain;
            }
            else
            {
                i.Sprite = KitShapes.Gradient(Colors.PageTop, Colors.PageBottom);
            }
        });
    }

    /// <summary>
    /// The page over a whole canvas: the theme's gradient behind a column of top bar, body and tab bar.
    /// Returns the column; what is put in it stacks from the top, and a child marked to fill takes the rest.
    /// The page is opaque, so it also takes every tap that none of its own controls takes: a screen it
    /// covers is not shown and never receives one.
    /// </summary>
    public RectTransform Page(Transform canvas, string name = "Page")
    {
        var page = UiFactory.Child(canvas, name);
        page.Stretch();
        page.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = KitShapes.Gradient(Colors.PageTop, Colors.PageBottom);
            i.RaycastTarget = true;
        });
        page.SceneObject.AddComponent<VerticalLayoutGroup>(g => Column(g, 0f));
        return page;
    }

    /// <summary>A column of children with a gap between them, each across the whole width.</summary>
    public RectTransform Stack(Transform parent, string name, float? spacing = null, RectOffset? padding = null)
    {
        var rt = UiFactory.Child(parent, name);
        rt.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            Column(g, spacing ?? Space.Medium);
            g.Padding = padding ?? new RectOffset();
        });
        return rt;
    }

    /// <summary>
    /// An area as tall as the column it holds, which hangs from the area's top and may be slid up and
    /// down in it; what slides out over the area's top is clipped, so a block can hide behind the piece
    /// above it. Returns the area; the column comes out as <paramref name="block"/>.
    /// </summary>
    public RectTransform SlideArea(Transform parent, string name, out RectTransform block, float? spacing = null, RectOffset? padding = null)
    {
        var area = UiFactory.Child(parent, name);
        area.SceneObject.AddComponent<KitSlideArea>();
        area.SceneObject.AddComponent<RectMask>();
        block = Stack(area.Transform, name + " block", spacing, padding);
        block.SetAnchorsAndPivot(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        block.AnchoredPosition = Vector2.Zero;
        return area;
    }

    /// <summary>A row of children centred across its height; children marked to fill share the spare width.</summary>
    public RectTransform Row(Transform parent, string name, float? spacing = null, RectOffset? padding = null)
    {
        var rt = UiFactory.Child(parent, name);
        rt.SceneObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = spacing ?? Space.Medium;
            g.Padding = padding ?? new RectOffset();
            g.ChildAlignment = TextAnchor.MiddleLeft;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        return rt;
    }

    /// <summary>A row whose children share its width equally.</summary>
    public RectTransform EvenRow(Transform parent, string name, float? spacing = null)
    {
        var rt = Row(parent, name, spacing);
        var g = rt.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        g.ChildForceExpandWidth = true;
        return rt;
    }

    /// <summary>Empty room that takes what its row (or, when asked, its column) leaves over.</summary>
    public RectTransform Spacer(Transform parent, bool inColumn = false)
    {
        var rt = UiFactory.Child(parent, "Spacer");
        // Only along its own line: a spacer that also asked for height would make its row grow in a column.
        Fill(rt, width: !inColumn, height: inColumn);
        return rt;
    }

    /// <summary>A white rounded card: a column with the theme's edge padding.</summary>
    public RectTransform Card(Transform parent, string name, float? spacing = null)
    {
        var rt = Stack(parent, name, spacing, Inset(Space.Edge));
        Surface(rt, Colors.Surface, Theme.Radii.Card);
        return rt;
    }

    /// <summary>Paints a rectangle with a rounded plain colour.</summary>
    public Image Surface(RectTransform rt, Color color, float radius)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            KitShapes.Round(i, radius);
        });
    }

    /// <summary>A label of an interface text that follows language changes, wrapping inside its width.</summary>
    public TextLabel Text(Transform parent, string name, int textId, TypeStep step, Color color, TextAlignment alignment = TextAlignment.Left, Func<string, string>? format = null)
    {
        var label = Literal(parent, name, "", step, color, alignment);
        Translate(label, textId, format);
        return label;
    }

    /// <summary>A label of a text that is not an interface text (a name, a count).</summary>
    public TextLabel Literal(Transform parent, string name, string text, TypeStep step, Color color, TextAlignment alignment = TextAlignment.Left)
    {
        var label = UiFactory.CreateLabel(parent, name, text, step.Size, color, alignment);
        Style(label, step);
        return label;
    }

    /// <summary>Gives a label a type step's face, size and weight.</summary>
    public void Style(TextLabel label, TypeStep step)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Font = Theme.Face(step);
        label.FontSize = step.Size;
        label.Style = step.Bold ? FontStyles.Bold : FontStyles.Normal;
    }

    /// <summary>Writes a label's interface text now and keeps it translated.</summary>
    public static void Translate(TextLabel label, int textId, Func<string, string>? format = null)
    {
        ArgumentNullException.ThrowIfNull(label);
        var shape = format ?? (static t => t);
        label.Text = shape(MultilanguageManager.instance?.GetUiName(textId) ?? "");
        label.SceneObject.AddComponent<MultilanguageText>(m =>
        {
            m.nameID = textId;
            m.Label = text => label.Text = shape(text);
        });
    }

    /// <summary>An icon by name, tinted; a square of the given side in canvas units.</summary>
    public Image Icon(Transform parent, string name, Color tint, float? size = null)
    {
        var side = size ?? Sizes.Icon;
        var rt = UiFactory.Child(parent, "Icon " + name);
        rt.SizeDelta = new Vector2(side);
        Fixed(rt, side, side);
        return rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = tint;
            i.RaycastTarget = false;
            i.PreserveAspect = true;
            if (icons?.Invoke(name, (int)MathF.Ceiling(side)) is { } sprite)
            {
                i.Sprite = sprite;
            }
            else
            {
                // Without an icon set a soft dot holds the icon's place.
                i.Sprite = KitShapes.Rounded;
                i.Color = tint with { A = tint.A * 0.35f };
            }
        });
    }

    /// <summary>Gives a rectangle a fixed preferred size in its layout (a negative value leaves that axis free).</summary>
    public static LayoutElement Fixed(RectTransform rt, float width = -1f, float height = -1f)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var e = rt.SceneObject.GetComponent<LayoutElement>() ?? rt.SceneObject.AddComponent<LayoutElement>();
        // A fixed axis takes no spare room either, whatever its own children would like.
        if (width >= 0f)
        {
            e.MinWidth = width;
            e.PreferredWidth = width;
            e.FlexibleWidth = 0f;
        }
        if (height >= 0f)
        {
            e.MinHeight = height;
            e.PreferredHeight = height;
            e.FlexibleHeight = 0f;
        }
        return e;
    }

    /// <summary>Keeps a rectangle at least this tall in its layout; what it holds may make it taller (a text that wraps to more lines).</summary>
    public static LayoutElement AtLeast(RectTransform rt, float height)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var e = rt.SceneObject.GetComponent<LayoutElement>() ?? rt.SceneObject.AddComponent<LayoutElement>();
        e.MinHeight = height;
        return e;
    }

    /// <summary>Lets a rectangle take the spare room of its row or column.</summary>
    public static LayoutElement Fill(RectTransform rt, bool width = true, bool height = true)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var e = rt.SceneObject.GetComponent<LayoutElement>() ?? rt.SceneObject.AddComponent<LayoutElement>();
        if (width)
        {
            e.FlexibleWidth = 1f;
            e.MinWidth = Math.Max(e.MinWidth, 0f);
        }
        if (height)
        {
            e.FlexibleHeight = 1f;
        }
        return e;
    }

    /// <summary>Takes a rectangle out of its parent's layout and spreads it over the parent.</summary>
    public static RectTransform Overlay(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var e = rt.SceneObject.GetComponent<LayoutElement>() ?? rt.SceneObject.AddComponent<LayoutElement>();
        e.IgnoreLayout = true;
        rt.Stretch();
        return rt;
    }

    /// <summary>Padding of the same amount on every side.</summary>
    public static RectOffset Inset(float all) => Inset(all, all);

    public static RectOffset Inset(float horizontal, float vertical)
    {
        var h = (int)MathF.Round(horizontal);
        var v = (int)MathF.Round(vertical);
        return new RectOffset(h, h, v, v);
    }

    /// <summary>Makes a rectangle's height follow what its layout prefers.</summary>
    public static ContentSizeFitter FitHeight(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return rt.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
    }

    private static void Column(VerticalLayoutGroup g, float spacing)
    {
        g.Spacing = spacing;
        g.ChildAlignment = TextAnchor.UpperCenter;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
    }
}
