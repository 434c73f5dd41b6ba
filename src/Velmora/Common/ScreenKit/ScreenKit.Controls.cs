using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Common.ScreenKit;

public sealed partial class ScreenKit
{
    /// <summary>The filled accent pill: as wide as its label and the edge padding, its label first, its cover second.</summary>
    public KitButton PrimaryButton(Transform parent, string name, int textId, Action? onClick = null) =>
        Pill(parent, name, textId, Colors.Primary, Colors.OnPrimary, onClick);

    /// <summary>The soft pill for the lesser choice, built like the primary one.</summary>
    public KitButton SecondaryButton(Transform parent, string name, int textId, Action? onClick = null) =>
        Pill(parent, name, textId, Colors.PrimarySoft, Colors.Primary, onClick);

    /// <summary>The filled pill of an action that destroys something (a project, an account), in the danger colour.</summary>
    public KitButton DangerButton(Transform parent, string name, int textId, Action? onClick = null) =>
        Pill(parent, name, textId, Colors.Danger, Colors.OnDanger, onClick);

    private KitButton Pill(Transform parent, string name, int textId, Color fill, Color ink, Action? onClick)
    {
        var rt = UiFactory.Child(parent, name);
        var background = Surface(rt, fill, Sizes.Button / 2f);
        rt.SceneObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Padding = Inset(Space.Edge, 0f);
            g.ChildAlignment = TextAnchor.MiddleCenter;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = true;
        });
        // As wide as its label: the spare room of a row goes to a spacer, not to the button.
        Fixed(rt, height: Sizes.Button).FlexibleWidth = 0f;
        var label = Text(rt.Transform, "Label", textId, Theme.Type.Button, ink, TextAlignment.Center);
        label.RaycastTarget = false;
        var cover = Overlay(UiFactory.Child(rt.Transform, "Cover"));
        var coverImage = Surface(cover, Colors.DisabledCover, Sizes.Button / 2f);
        coverImage.RaycastTarget = false;
        cover.SceneObject.SetActive(false);
        var button = rt.SceneObject.AddComponent<KitButton>(b =>
        {
            b.TargetGraphic = background;
            b.Transition = SelectionTransition.None;
            b.tapColor = Colors.PressedTint;
            b.cover = cover.SceneObject;
            b.label = label;
        });
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }
        return button;
    }

    /// <summary>
    /// A one-line text field on the field colour inside a border that can be seen on any page, with its
    /// hint in the muted colour; the border takes the focus ring's colour while the field has the keyboard.
    /// </summary>
    public InputField TextField(Transform parent, string name, int hintTextId)
    {
        var field = UiFactory.CreateInputField(parent, "", new Vector2(100f, Sizes.Field), name);
        Fixed(field.RectTransform, height: Sizes.Field);
        var border = (Image)field.TargetGraphic!;
        border.Color = Colors.ControlBorder;
        KitShapes.Round(border, Theme.Radii.Control);
        var well = UiFactory.Child(field.Transform, "Fill");
        well.Stretch();
        well.OffsetMin = new Vector2(Sizes.Border);
        well.OffsetMax = new Vector2(-Sizes.Border);
        well.Transform.SetAsFirstSibling();
        var background = Surface(well, Colors.Field, Theme.Radii.Control - Sizes.Border);
        background.RaycastTarget = false;
        field.OnFocusGained.AddListener(_ => border.Color = Colors.FocusRing);
        field.OnFocusLost.AddListener(_ => border.Color = Colors.ControlBorder);
        // The text and its hint share the clipped text area, which holds them inside the border.
        var area = field.TextComponent!.RectTransform.ParentRect!;
        area.OffsetMin = new Vector2(Space.Large - 6f, Space.Tight);
        area.OffsetMax = new Vector2(-(Space.Large - 6f), -Space.Tight);
        var hint = (TextLabel)field.Placeholder!;
        foreach (var label in new[] { hint, field.TextComponent! })
        {
            Style(label, Theme.Type.Body);
            label.Alignment = TextAlignment.Left;
        }
        hint.Color = Colors.Muted;
        Translate(hint, hintTextId);
        field.TextComponent!.Color = Colors.Ink;
        return field;
    }

    /// <summary>A row with a label and an on/off switch at its right end; tapping anywhere on it flips the switch.</summary>
    public Toggle ToggleRow(Transform parent, string name, int textId, bool isOn, Action<bool>? changed = null)
    {
        var row = Row(parent, name, Space.Medium, Inset(Space.Large, 0f));
        Fixed(row, height: Sizes.ListRow);
        Surface(row, Colors.SurfaceVariant, Theme.Radii.Control);
        var label = Text(row.Transform, "Label", textId, Theme.Type.Body, Colors.Ink);
        label.RaycastTarget = false;
        Fill(label.RectTransform, height: false);

        var track = UiFactory.Child(row.Transform, "Switch");
        var switchWidth = Sizes.Button * 1.1f;
        var switchHeight = Sizes.Button * 0.62f;
        Fixed(track, switchWidth, switchHeight);
        var trackImage = Surface(track, isOn ? Colors.Primary : Colors.ControlBorder, switchHeight / 2f);
        trackImage.RaycastTarget = false;
        var knobSide = switchHeight - (2f * Space.Tight * 0.75f);
        // The knob's two places are anchors at the track's ends, so the switch needs no arithmetic of its parent.
        var off = SwitchEnd(track.Transform, "Off", 0f, knobSide);
        var on = SwitchEnd(track.Transform, "On", 1f, knobSide);
        var knob = UiFactory.Child(track.Transform, "Knob");
        knob.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        knob.SizeDelta = new Vector2(knobSide);
        knob.AnchoredPosition = (isOn ? on : off).AnchoredPosition;
        var knobImage = knob.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = KitShapes.Rounded;
            i.Color = Colors.Surface;
            i.RaycastTarget = false;
        });

        row.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var toggle = row.SceneObject.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = knobImage;
            t.Transition = SelectionTransition.None;
            t.SetIsOnWithoutNotify(isOn);
        });
        var look = row.SceneObject.AddComponent<ToggleSwitchComponent>(s =>
        {
            s.backgroundToggleImage = trackImage;
            s.circleToggleRT = knob;
            s.onPosRT = on;
            s.offPosRT = off;
            s.onColor = Colors.Primary;
            s.offColor = Colors.ControlBorder;
        });
        toggle.OnValueChanged.AddListener(value =>
        {
            look.ToggleSettingWithAnimation();
            changed?.Invoke(value);
        });
        return toggle;
    }

    private RectTransform SwitchEnd(Transform track, string name, float side, float knobSide)
    {
        var end = UiFactory.Child(track, name);
        end.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        end.SizeDelta = new Vector2(knobSide);
        var reach = (Sizes.Button * 1.1f / 2f) - (knobSide / 2f) - (Space.Tight * 0.75f);
        end.AnchoredPosition = new Vector2(side > 0.5f ? reach : -reach, 0f);
        return end;
    }

    /// <summary>
    /// A tappable list row: an icon, the text filling the row and a chevron, on the control colour. The
    /// text is an interface text, optionally shaped (a number after it). A row that destroys something
    /// (delete a project, the account) has its icon and text in the danger colour.
    /// </summary>
    public KitButton ListRow(Transform parent, string name, string icon, int textId, Func<string, string>? format = null, Action? onClick = null, bool danger = false) =>
        ListRow(parent, name, icon, textId, out _, format, onClick, danger);

    /// <summary>The row of the other form, handing out its leading icon for a screen that draws its own picture there.</summary>
    public KitButton ListRow(Transform parent, string name, string icon, int textId, out Image leadingIcon, Func<string, string>? format = null, Action? onClick = null, bool danger = false)
    {
        var row = Row(parent, name, Space.Medium, Inset(Space.Large - 6f, 0f));
        Fixed(row, height: Sizes.ListRow);
        var background = Surface(row, Colors.SurfaceVariant, Theme.Radii.Control);
        var lead = Icon(row.Transform, icon, danger ? Colors.Danger : Colors.Primary);
        leadingIcon = lead;
        var label = Text(row.Transform, "Label", textId, Theme.Type.Body, danger ? Colors.Danger : Colors.Ink, TextAlignment.Left, format);
        label.RaycastTarget = false;
        Fill(label.RectTransform, height: false);
        Icon(row.Transform, "chevron-right", Colors.Muted, Sizes.Icon * 0.7f);
        var button = row.SceneObject.AddComponent<KitButton>(b =>
        {
            b.TargetGraphic = background;
            b.Transition = SelectionTransition.None;
            b.tapColor = Colors.PressedTint;
            b.label = label;
            b.icon = lead;
        });
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }
        return button;
    }

    /// <summary>
    /// A tile for grids: a picture well with an icon over a one-line caption. The grid sizes the tile;
    /// inside it the well and the caption hang from its edges by the theme's insets, so a screen of
    /// thousands of tiles has one layout to run. It darkens under the finger with the tap feedback's
    /// overlay and reports taps through its button.
    /// </summary>
    public Button Tile(Transform parent, string name, string icon, int textId, Func<string, string>? format = null) =>
        Tile(parent, name, icon, textId, out _, format);

    /// <summary>The tile of the other form, handing out its picture well for a screen that shows a picture in it.</summary>
    public Button Tile(Transform parent, string name, string icon, int textId, out RectTransform pictureWell, Func<string, string>? format = null) =>
        Tile(parent, name, icon, textId, out pictureWell, out _, out _, format);

    /// <summary>The tile handing out its picture well, its placeholder glyph and its caption, for a screen that fills them itself.</summary>
    public Button Tile(Transform parent, string name, string icon, int textId, out RectTransform pictureWell, out Image placeholderGlyph, out TextLabel captionLabel, Func<string, string>? format = null)
    {
        var tile = UiFactory.Child(parent, name);
        var background = Surface(tile, Colors.Surface, Theme.Radii.Control);
        var inset = Space.Small;
        var captionHeight = Theme.Type.Caption.LineHeight;
        var well = UiFactory.Child(tile.Transform, "Picture");
        pictureWell = well;
        well.Stretch();
        well.OffsetMin = new Vector2(inset, inset + captionHeight + Space.Tight);
        well.OffsetMax = new Vector2(-inset, -inset);
        var wellImage = Surface(well, Colors.Picture, Theme.Radii.Control * 0.7f);
        wellImage.RaycastTarget = false;
        var glyph = Icon(well.Transform, icon, Colors.Primary, Sizes.Icon * 1.3f);
        glyph.RectTransform.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        glyph.RectTransform.AnchoredPosition = Vector2.Zero;
        placeholderGlyph = glyph;
        var caption = Text(tile.Transform, "Caption", textId, Theme.Type.Caption, Colors.Ink, TextAlignment.Center, format);
        caption.RectTransform.SetAnchorsAndPivot(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        caption.RectTransform.SizeDelta = new Vector2(-2f * inset, captionHeight);
        caption.RectTransform.AnchoredPosition = new Vector2(0f, inset);
        caption.RaycastTarget = false;
        caption.WordWrap = false;
        captionLabel = caption;
        var feedback = tile.SceneObject.AddComponent<TapFeedback>(f =>
        {
            f.useOverlayImage = true;
            f.tapColor = Colors.PressedOverlay;
        });
        if (feedback.overlayImage is { } overlay)
        {
            KitShapes.Round(overlay, Theme.Radii.Control);
        }
        return tile.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            b.Transition = SelectionTransition.None;
        });
    }
}
