using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Common.ScreenKit;

public sealed partial class ScreenKit
{
    /// <summary>A small red dot on a control's top-right corner, out of its layout and its taps; built hidden.</summary>
    public Image AttentionDot(RectTransform control, string name = "RedDot")
    {
        ArgumentNullException.ThrowIfNull(control);
        var rt = UiFactory.Child(control.Transform, name);
        (rt.SceneObject.GetComponent<LayoutElement>() ?? rt.SceneObject.AddComponent<LayoutElement>()).IgnoreLayout = true;
        rt.SetAnchorsAndPivot(Vector2.One, Vector2.One, Vector2.One);
        rt.SizeDelta = new Vector2(Space.Medium);
        rt.AnchoredPosition = Vector2.Zero;
        var dot = rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Colors.Danger;
            i.RaycastTarget = false;
        });
        KitShapes.Round(dot, Space.Medium / 2f);
        rt.SceneObject.SetActive(false);
        return dot;
    }

    /// <summary>A scrim over its parent with a card in the middle holding a spinner over a line of text, for work the screen waits on; built hidden.</summary>
    public RectTransform BusyOverlay(Transform parent, string name, int textId) => BusyOverlay(parent, name, textId, out _);

    /// <summary>The busy overlay of <see cref="BusyOverlay(Transform, string, int)"/>, with its line of text for a caller that changes it.</summary>
    public RectTransform BusyOverlay(Transform parent, string name, int textId, out TextLabel label) => BusyOverlay(parent, name, textId, out label, out _);

    /// <summary>The busy overlay with its line of text and its card (spinner and text), for a caller that fades the card.</summary>
    public RectTransform BusyOverlay(Transform parent, string name, int textId, out TextLabel label, out RectTransform card)
    {
        var busy = Overlay(UiFactory.Child(parent, name));
        busy.SceneObject.AddComponent<Image>(i => i.Color = Colors.Scrim with { A = Theme.Motion.ScrimAlpha });
        var pill = Card(busy.Transform, "Notice", Space.Medium);
        pill.SetAnchorsAndPivot(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f));
        pill.OffsetMin = new Vector2(Space.Edge, 0f);
        pill.OffsetMax = new Vector2(-Space.Edge, 0f);
        FitHeight(pill);
        pill.SceneObject.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        // A row of its own keeps the spinner square: the card stretches its direct children across.
        var spinnerRow = Row(pill.Transform, "SpinnerRow", 0f);
        spinnerRow.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        Spinner(spinnerRow.Transform);
        label = Text(pill.Transform, "Text", textId, Theme.Type.Body, Colors.Ink, TextAlignment.Center);
        card = pill;
        busy.SceneObject.SetActive(false);
        return busy;
    }
}
