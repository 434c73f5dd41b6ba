using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Common.ScreenKit;

/// <summary>One tab of a tab bar: its icon and its interface text.</summary>
public readonly record struct KitTab(string Icon, int TextId);

/// <summary>The pieces of one built tab that a screen's own selection model tints and listens to.</summary>
public sealed record KitTabParts(SceneObject Tab, KitButton Button, Image Icon, TextLabel Caption);

/// <summary>A built tab bar: the bar and its tabs in bar order.</summary>
public sealed record KitTabBar(RectTransform Bar, IReadOnlyList<KitTabParts> Tabs);

/// <summary>A top bar and the parts a screen may need later: its title and the buttons at its ends (null for an empty end).</summary>
public sealed record KitTopBar(RectTransform Bar, TextLabel Title, KitButton? Leading, KitButton? Trailing);

public sealed partial class ScreenKit
{
    /// <summary>
    /// The bar across a screen's top: an optional icon button at each end and the title between them,
    /// centred on the bar (an empty end keeps the room of a button so the title stays centred).
    /// </summary>
    public RectTransform TopBar(Transform parent, int titleTextId, string? leadingIcon = null, string? trailingIcon = null, Action? onLeading = null, Action? onTrailing = null) =>
        TopBar(parent, titleTextId, out _, leadingIcon, trailingIcon, onLeading, onTrailing);

    /// <summary>The bar of the other form, handing out its title for a screen that sets the title's text itself.</summary>
    public RectTransform TopBar(Transform parent, int titleTextId, out TextLabel titleLabel, string? leadingIcon = null, string? trailingIcon = null, Action? onLeading = null, Action? onTrailing = null)
    {
        var parts = TopBarParts(parent, titleTextId, leadingIcon, trailingIcon, onLeading, onTrailing);
        titleLabel = parts.Title;
        return parts.Bar;
    }

    /// <summary>The bar handing out its title and its end buttons, for a screen that tints or relabels them.</summary>
    public KitTopBar TopBarParts(Transform parent, int titleTextId, string? leadingIcon = null, string? trailingIcon = null, Action? onLeading = null, Action? onTrailing = null)
    {
        var bar = Row(parent, "Top bar", Space.Small, Inset(Space.Large - 12f, 0f));
        Fixed(bar, height: Sizes.TopBar);
        bar.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Colors.Surface;
            i.RaycastTarget = false;
        });
        var leading = BarEnd(bar.Transform, "Leading", leadingIcon, onLeading);
        var title = Text(bar.Transform, "Title", titleTextId, Theme.Type.Heading, Colors.Ink, TextAlignment.Center);
        title.RaycastTarget = false;
        Fill(title.RectTransform, height: false);
        var trailing = BarEnd(bar.Transform, "Trailing", trailingIcon, onTrailing);
        return new KitTopBar(bar, title, leading, trailing);
    }

    /// <summary>
    /// One more icon button at the top bar's trailing end, with a matching empty room beside the leading
    /// button, shown while the button is, so the title stays centred on the bar however many buttons the
    /// trailing end shows.
    /// </summary>
    public KitButton TopBarButton(RectTransform bar, string name, string icon, Action? onClick = null)
    {
        ArgumentNullException.ThrowIfNull(bar);
        var balance = UiFactory.Child(bar.Transform, name + " balance");
        Fixed(balance, Sizes.Button, Sizes.Button);
        // Just after the leading button, which stays at the bar's edge.
        balance.Transform.SiblingIndex = 1;
        var button = IconButton(bar.Transform, name, icon, onClick);
        (bar.SceneObject.GetComponent<KitBarBalance>() ?? bar.SceneObject.AddComponent<KitBarBalance>()).Add(button.SceneObject, balance.SceneObject);
        return button;
    }

    private KitButton? BarEnd(Transform bar, string name, string? icon, Action? onClick)
    {
        if (icon is null)
        {
            Fixed(UiFactory.Child(bar, name), Sizes.Button, Sizes.Button);
            return null;
        }
        return IconButton(bar, name, icon, onClick);
    }

    /// <summary>A round button showing an icon only.</summary>
    public KitButton IconButton(Transform parent, string name, string icon, Action? onClick = null)
    {
        var rt = UiFactory.Child(parent, name);
        Fixed(rt, Sizes.Button, Sizes.Button);
        var background = Surface(rt, Colors.SurfaceVariant, Sizes.Button / 2f);
        var glyph = Icon(rt.Transform, icon, Colors.Ink);
        glyph.RectTransform.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        glyph.RectTransform.AnchoredPosition = Vector2.Zero;
        var button = rt.SceneObject.AddComponent<KitButton>(b =>
        {
            b.TargetGraphic = background;
            b.Transition = SelectionTransition.None;
            b.tapColor = Colors.PressedTint;
            b.icon = glyph;
        });
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }
        return button;
    }

    /// <summary>
    /// The bar across a screen's bottom: tabs sharing its width, each an icon over its caption; the chosen
    /// one in the accent colour. Tapping a tab chooses it and reports its index. With no <paramref name="selected"/>
    /// the screen's own selection model tints the tabs (home's navigation bar), and the kit only builds them.
    /// </summary>
    public KitTabBar TabBar(Transform parent, IReadOnlyList<KitTab> tabs, int? selected, Action<int>? onSelect = null)
    {
        ArgumentNullException.ThrowIfNull(tabs);
        var bar = EvenRow(parent, "Tab bar", 0f);
        bar.SceneObject.GetComponent<HorizontalLayoutGroup>()!.Padding = Inset(Space.Small, Space.Tight);
        bar.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = true;
        Fixed(bar, height: Sizes.TabBar);
        bar.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Colors.Surface;
            i.RaycastTarget = false;
        });
        var looks = new List<KitTabParts>();
        void Choose(int index)
        {
            for (var i = 0; i < looks.Count; i++)
            {
                var color = i == index ? Colors.TabSelected : Colors.TabUnselected;
                looks[i].Icon.Color = color;
                looks[i].Caption.Color = color;
            }
        }
        for (var i = 0; i < tabs.Count; i++)
        {
            var tab = UiFactory.Child(bar.Transform, "Tab " + i);
            tab.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
            {
                g.Spacing = Space.Tight / 2f;
                g.ChildAlignment = TextAnchor.MiddleCenter;
                g.ChildControlWidth = true;
                g.ChildControlHeight = true;
                g.ChildForceExpandWidth = false;
                g.ChildForceExpandHeight = false;
            });
            var hit = tab.SceneObject.AddComponent<Image>(img => img.Color = Color.Clear);
            var icon = Icon(tab.Transform, tabs[i].Icon, Colors.TabUnselected);
            var caption = Text(tab.Transform, "Caption", tabs[i].TextId, Theme.Type.Caption, Colors.TabUnselected, TextAlignment.Center);
            caption.RaycastTarget = false;
            caption.WordWrap = false;
            var index = i;
            var button = tab.SceneObject.AddComponent<KitButton>(b =>
            {
                b.TargetGraphic = hit;
                b.Transition = SelectionTransition.None;
                b.tapColor = Colors.PressedTint;
            });
            looks.Add(new KitTabParts(tab.SceneObject, button, icon, caption));
            button.OnClick.AddListener(() =>
            {
                if (selected is not null)
                {
                    Choose(index);
                }
                onSelect?.Invoke(index);
            });
        }
        if (selected is { } chosen)
        {
            Choose(chosen);
        }
        return new KitTabBar(bar, looks);
    }

    /// <summary>
    /// A sheet resting at the bottom of the screen inside the screen margin, as tall as its content: a white column that slides in from the bottom edge and out to it with
    /// the panel animator. Returns the sheet; its content goes in it, top to bottom.
    /// </summary>
    public RectTransform BottomSheet(Transform parent, string name, float? spacing = null)
    {
        var sheet = Card(parent, name, spacing);
        Overlay(sheet);
        sheet.SetAnchorsAndPivot(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        sheet.OffsetMin = new Vector2(Space.Screen, 0f);
        sheet.OffsetMax = new Vector2(-Space.Screen, 0f);
        // The animator takes its home from where the sheet is when it wakes, so place it first.
        sheet.AnchoredPosition = new Vector2(0f, Space.Screen);
        FitHeight(sheet);
        var obj = sheet.SceneObject;
        obj.AddComponent<CanvasGroup>();
        obj.AddComponent<UIAnimator>(a =>
        {
            a.enterFrom = Direction.Bottom;
            a.exitTo = Direction.Bottom;
            a.enterDuration = Theme.Motion.Slide;
            a.exitDuration = Theme.Motion.Slide;
        });
        return sheet;
    }
}
