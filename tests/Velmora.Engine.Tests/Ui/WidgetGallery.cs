/*
 * Builds one fixed interface scene, drawn into a render target, so that its picture can be
 * compared with a reference. Build makes the canvas, binds it to the target and then adds the
 * sections from top to bottom under the canvas root. The sections place their parts through CardAt
 * and TopLeft, in units counted right and down from the parent's top-left corner. These positions
 * are plain numbers with no layout linking the sections, so when one grows, those below it must be
 * moved by hand.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Tests.Ui;

/// <summary>
/// The scene a reviewer looks at to judge the interface toolkit: a form with inputs, buttons in each of
/// their states, a slider, toggles, a colour picker and a scrolled grid of tiles clipped by its viewport.
/// Built in code on the calling engine, on a canvas that draws into the given target.
/// </summary>
internal static class WidgetGallery
{
    /// <summary>
    /// The fixed positions below rely on this size: the cards run from 20 to 580 across, and the
    /// tile view ends at 655 + 230 = 885, 15 above the bottom edge.
    /// </summary>
    public const int Width = 600;
    public const int Height = 900;

    private static readonly Color Page = new(0.96f, 0.95f, 0.98f);
    private static readonly Color Card = Color.White;

    public static Canvas Build(RenderTarget target)
    {
        var canvas = UiFactory.CreateCanvas("Widget gallery");
        // The target is bound before the refresh, and the refresh comes before the children, so
        // the sections are placed under a canvas that already has its target.
        canvas.TargetTexture = target;
        canvas.BackgroundColor = Page;
        canvas.Refresh();
        var root = canvas.Transform;

        var title = UiFactory.CreateLabel(root, "Title", "Widgets", 40f, UiFactory.Ink, TextAlignment.Left);
        TopLeft(title.RectTransform, 30f, 24f, 540f, 50f);
        title.Style = FontStyles.Bold;

        Form(root);
        Buttons(root);
        Controls(root);
        Tiles(root);
        return canvas;
    }

    /// <summary>
    /// Three rows stand 70 apart; the last field ends at 160 + 6 + 48 = 214, inside the card's
    /// height of 230.
    /// </summary>
    private static void Form(Transform root)
    {
        var card = CardAt(root, "Form", 20f, 90f, 560f, 230f);
        var name = Field(card, "Name", 20f, "Your name", "Crème brûlée");
        // Focus and caret are part of the picture: position 6 lies after "Crème ", just before the
        // b.
        name.ActivateInputField();
        name.CaretPosition = 6;
        var secret = Field(card, "Password", 90f, "Password", "ñandú ß");
        secret.ContentType = InputContentType.Password;
        Field(card, "E-mail", 160f, "name@example.com", "");
    }

    /// <summary>
    /// Adds one row of a form, a caption and its input, with top measured inside the card. The
    /// caption is 30 high at top + 16 and the field 48 high at top + 6, so their middles lie one
    /// unit apart. The field is returned so that Form can still change its focus or content type.
    /// </summary>
    private static InputField Field(Transform card, string label, float top, string placeholder, string text)
    {
        var caption = UiFactory.CreateLabel(card, label + " label", label, 20f, UiFactory.Ink with { A = 0.8f }, TextAlignment.Left);
        TopLeft(caption.RectTransform, 20f, top + 16f, 130f, 30f);
        var field = UiFactory.CreateInputField(card, placeholder, new Vector2(370f, 48f), label);
        TopLeft(field.RectTransform, 165f, top + 6f, 375f, 48f);
        field.TargetGraphic!.Color = UiFactory.Surface;
        field.Text = text;
        return field;
    }

    private static void Buttons(Transform root)
    {
        var card = CardAt(root, "Buttons", 20f, 335f, 560f, 90f);
        var states = new[] { SelectionState.Normal, SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Selected, SelectionState.Disabled };
        for (var i = 0; i < states.Length; i++)
        {
            // A step of 108 leaves a gap of 8 between buttons: the fifth runs from 14 + 4 * 108 =
            // 446 to 546, which keeps the left margin of 14 on the right as well.
            var button = UiFactory.CreateButton(card, states[i].ToString(), new Vector2(100f, 50f), states[i] + " button");
            TopLeft(button.RectTransform, 14f + (i * 108f), 20f, 100f, 50f);
            button.GetComponentInChildren<TextLabel>()!.FontSize = 16f;
            // Disabled is also set as a real property; the other looks come from the tint alone,
            // which is written after it.
            if (states[i] == SelectionState.Disabled)
            {
                button.Interactable = false;
            }
            // A gallery shows every look at once; in use the pointer brings them.
            button.TargetGraphic!.Tint = button.Colors.For(states[i]);
        }
    }

    private static void Controls(Transform root)
    {
        var card = CardAt(root, "Controls", 20f, 440f, 300f, 200f);
        var caption = UiFactory.CreateLabel(card, "Volume", "Helium  60 %", 20f, UiFactory.Ink, TextAlignment.Left);
        TopLeft(caption.RectTransform, 20f, 14f, 260f, 30f);
        var slider = UiFactory.CreateSlider(card, new Vector2(260f, 24f));
        TopLeft(slider.RectTransform, 20f, 48f, 260f, 24f);
        // The "60 %" in the caption is plain text, not bound to the slider, so the two have to be
        // changed together.
        slider.Value = 0.6f;
        var group = card.SceneObject.AddComponent<ToggleGroup>();
        var labels = new[] { "Matte", "Chrome" };
        for (var i = 0; i < labels.Length; i++)
        {
            var toggle = UiFactory.CreateToggle(card, labels[i], new Vector2(260f, 30f), labels[i]);
            TopLeft(toggle.RectTransform, 20f, 94f + (i * 44f), 260f, 30f);
            // The group is joined before IsOn is set, so the choice of "Chrome" is made inside the
            // group.
            toggle.Group = group;
            toggle.IsOn = i == 1;
        }

        var pickerCard = CardAt(root, "Picker card", 335f, 440f, 245f, 200f);
        var picker = ColorPicker.Create(pickerCard, new Vector2(205f, 160f));
        TopLeft(picker.RectTransform, 20f, 20f, 205f, 160f);
        picker.SetColor(new Color(0.95f, 0.42f, 0.6f));
    }

    private static void Tiles(Transform root)
    {
        var view = UiFactory.CreateScrollView(root, new Vector2(560f, 230f), horizontal: false, vertical: true, "Tiles");
        TopLeft(view.RectTransform, 20f, 655f, 560f, 230f);
        view.TargetGraphic().Color = Card;
        var content = view.Content!;
        content.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(126f, 90f);
            g.Spacing = new Vector2(12f, 12f);
            g.Padding = new RectOffset(12, 12, 12, 12);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 4;
        });
        // Sixteen tiles in four columns make four rows, so the fitted height is 4 * 90 + 3 * 12 +
        // 2 * 12 = 420; the zero height set next is only a start value.
        content.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        content.SizeDelta = new Vector2(560f, 0f);
        var hues = new[] { 0.95f, 0.08f, 0.14f, 0.36f, 0.55f, 0.66f, 0.78f, 0.86f };
        for (var i = 0; i < 16; i++)
        {
            // The eight hues repeat through the modulo, so tile 9 has the colour of tile 1.
            var tile = UiFactory.CreateImage(content.Transform, "Tile " + (i + 1), new HsvColor(hues[i % hues.Length], 0.45f, 0.97f).ToColor(), new Vector2(126f, 90f), roundedCorners: true);
            var label = UiFactory.CreateLabel(tile.Transform, "Name", "Tile " + (i + 1), 18f, UiFactory.Ink, TextAlignment.Center);
            label.RectTransform.Stretch();
        }
        // Lays the grid out at once, so the content has its full height before it is scrolled.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        // Scrolled part-way, so the viewport cuts the rows at its top and bottom edges.
        content.AnchoredPosition = new Vector2(0f, 60f);
    }

    /// <summary>
    /// Returns the card's transform, so a section's parts are placed relative to the card and move
    /// with it.
    /// </summary>
    private static Transform CardAt(Transform root, string name, float left, float top, float width, float height)
    {
        var card = UiFactory.CreateImage(root, name, Card, new Vector2(width, height), roundedCorners: true);
        TopLeft(card.RectTransform, left, top, width, height);
        return card.Transform;
    }

    /// <summary>
    /// Reads the Image on the scroll view's own object; without one the result is null despite the
    /// return type.
    /// </summary>
    private static Graphic TargetGraphic(this ScrollRect view) => view.SceneObject.GetComponent<Image>()!;

    // Places a rectangle by its top-left corner, measured from the parent's top-left corner downwards.
    private static void TopLeft(RectTransform rt, float left, float top, float width, float height)
    {
        // With both anchors on one point, SizeDelta is the size itself. The y axis points up, so a
        // top of 90 becomes an anchored y of -90.
        rt.SetAnchorsAndPivot(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(left, -top);
    }
}
