using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Scenes.Surveys;

/// <summary>
/// The pieces both survey panels are made of, each laid out from the top of its parent in canvas units
/// and styled by <see cref="SurveyLook"/>: the card, translated labels, the option row, the comment
/// field with its counter, the skip and send footer and the thank-you page.
/// </summary>
internal static class SurveyPanelParts
{
    /// <summary>
    /// The panel's own rectangle: a card centred at the bottom of the screen that slides in from and out
    /// to the bottom edge, with the group opacity its animator needs. It starts hidden.
    /// </summary>
    public static SurveyComponent Card(Transform canvas, string name, SurveyComponent.SurveyType kind, float height)
    {
        var rt = UiFactory.Child(canvas, name);
        rt.SetAnchorsAndPivot(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        rt.SizeDelta = new Vector2(SurveyLook.CardWidth, height);
        // The animator takes its home from where the rectangle is when it wakes, so place it first.
        rt.AnchoredPosition = new Vector2(0f, SurveyLook.CardBottomMargin);
        var obj = rt.SceneObject;
        obj.AddComponent<CanvasGroup>();
        obj.AddComponent<UIAnimator>(a =>
        {
            a.enterFrom = Direction.Bottom;
            a.exitTo = Direction.Bottom;
        });
        return obj.AddComponent<SurveyComponent>(p => p.surveyType = kind);
    }

    /// <summary>A rectangle across its parent (inside the side padding) at a distance from the parent's top.</summary>
    public static RectTransform Row(Transform parent, string name, float top, float height, float inset = SurveyLook.Padding)
    {
        var rt = UiFactory.Child(parent, name);
        PlaceRow(rt, top, height, inset);
        return rt;
    }

    public static void PlaceRow(RectTransform rt, float top, float height, float inset = SurveyLook.Padding)
    {
        rt.SetAnchorsAndPivot(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        rt.SizeDelta = new Vector2(-2f * inset, height);
        rt.AnchoredPosition = new Vector2(0f, -top);
    }

    /// <summary>A rounded plain colour across its parent from a distance below its top.</summary>
    public static Image Surface(Transform parent, string name, float top, float height, Color color, float radius = SurveyLook.CardRadius, float inset = 0f)
    {
        var rt = Row(parent, name, top, height, inset);
        return rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            SurveyLook.Round(i, radius);
        });
    }

    /// <summary>A label that shows an interface text and follows language changes.</summary>
    public static TextLabel Text(Transform parent, string name, int textId, float size, Color color, TextAlignment alignment, bool bold = false, FontAsset? face = null)
    {
        var label = UiFactory.CreateLabel(parent, name, "", size, color, alignment);
        label.Font = face ?? SurveyLook.Face;
        label.Style = bold ? FontStyles.Bold : FontStyles.Normal;
        Translate(label, textId);
        return label;
    }

    /// <summary>Writes a label's interface text now and keeps it translated.</summary>
    public static void Translate(TextLabel label, int textId)
    {
        label.Text = MultilanguageManager.instance?.GetUiName(textId) ?? "";
        label.SceneObject.AddComponent<MultilanguageText>(m =>
        {
            m.nameID = textId;
            m.Label = text => label.Text = text;
        });
    }

    /// <summary>The question and the line under it.</summary>
    public static void Header(Transform page, int questionTextId)
    {
        var title = Text(page, "Question", questionTextId, SurveyLook.TitleSize, SurveyLook.Title, TextAlignment.Center, bold: true);
        PlaceRow(title.RectTransform, SurveyLook.Padding, SurveyLook.TitleHeight);
        var subtitle = Text(page, "Subtitle", SurveyTextIds.SubtitleTextId, SurveyLook.SubtitleSize, SurveyLook.Body, TextAlignment.Center);
        PlaceRow(subtitle.RectTransform, SurveyLook.Padding + SurveyLook.TitleHeight + 8f, SurveyLook.SubtitleHeight);
    }

    /// <summary>The distance from the page's top to the block under the header.</summary>
    public static float BelowHeader => SurveyLook.Padding + SurveyLook.TitleHeight + 8f + SurveyLook.SubtitleHeight + SurveyLook.BlockGap;

    /// <summary>
    /// The row of three option buttons; each has its unselected look as child 0 and its selected look as
    /// child 1, and picks its option on the panel when clicked.
    /// </summary>
    public static RectTransform Options(Transform page, float top, SurveyComponent panel, IReadOnlyList<int> textIds)
    {
        var block = Row(page, "Options", top, SurveyLook.OptionHeight);
        var width = (SurveyLook.CardWidth - (2f * SurveyLook.Padding) - ((textIds.Count - 1) * SurveyLook.OptionSpacing)) / textIds.Count;
        for (var i = 0; i < textIds.Count; i++)
        {
            var option = UiFactory.Child(block.Transform, "Option " + i);
            option.SetAnchorsAndPivot(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
            option.SizeDelta = new Vector2(width, SurveyLook.OptionHeight);
            option.AnchoredPosition = new Vector2(i * (width + SurveyLook.OptionSpacing), 0f);
            OptionLook(option.Transform, "Unselected", SurveyLook.OptionFill, SurveyLook.Title, textIds[i], bold: false);
            OptionLook(option.Transform, "Selected", SurveyLook.Accent, Color.White, textIds[i], bold: true).SceneObject.SetActive(false);
            var hit = option.SceneObject.AddComponent<Image>(img => img.Color = Color.Clear);
            var number = i;
            option.SceneObject.AddComponent<Button>(b => b.TargetGraphic = hit).OnClick.AddListener(() => panel.SelectOption(number));
            panel.optionsRTs.Add(option);
        }
        return block;
    }

    private static Image OptionLook(Transform option, string name, Color fill, Color ink, int textId, bool bold)
    {
        var look = UiFactory.Child(option, name);
        look.Stretch();
        var image = look.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = fill;
            i.RaycastTarget = false;
            SurveyLook.Round(i, SurveyLook.OptionRadius);
        });
        var label = Text(look.Transform, "Label", textId, SurveyLook.OptionTextSize, ink, TextAlignment.Center, bold);
        label.RectTransform.Stretch();
        label.RectTransform.OffsetMin = new Vector2(14f, 0f);
        label.RectTransform.OffsetMax = new Vector2(-14f, 0f);
        return image;
    }

    /// <summary>The comment field with its grey hint, and the counter label under its right end.</summary>
    public static void Comment(Transform parent, float top, SurveyComponent panel, int hintTextId)
    {
        var field = UiFactory.CreateInputField(parent, "", new Vector2(100f, SurveyLook.FieldHeight), "Comment");
        PlaceRow(field.RectTransform, top, SurveyLook.FieldHeight);
        var background = (Image)field.TargetGraphic!;
        background.Color = SurveyLook.FieldFill;
        SurveyLook.Round(background, SurveyLook.OptionRadius);
        var area = field.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!;
        area.OffsetMin = new Vector2(30f, 10f);
        area.OffsetMax = new Vector2(-30f, -10f);
        foreach (var label in new[] { (TextLabel)field.Placeholder!, field.TextComponent! })
        {
            label.Font = SurveyLook.Face;
            label.FontSize = SurveyLook.FieldTextSize;
            label.Alignment = TextAlignment.Left;
        }
        var hint = (TextLabel)field.Placeholder!;
        hint.Color = SurveyLook.Muted;
        hint.Style = FontStyles.Normal;
        Translate(hint, hintTextId);
        field.TextComponent!.Color = SurveyLook.Title;
        panel.commentInput = field;

        var counter = UiFactory.CreateLabel(parent, "Counter", "", SurveyLook.CounterSize, SurveyLook.Muted, TextAlignment.Right);
        counter.Font = SurveyLook.Face;
        PlaceRow(counter.RectTransform, top + SurveyLook.FieldHeight + 8f, SurveyLook.CounterHeight, SurveyLook.Padding + 12f);
        panel.commentLimitText = counter;
    }

    /// <summary>"Not now" on the left skips the survey; the send pill on the right carries its cover as second child.</summary>
    public static void Footer(Transform parent, float top, SurveyComponent panel)
    {
        var row = Row(parent, "Footer", top, SurveyLook.ButtonHeight);

        var skipRect = UiFactory.Child(row.Transform, "Skip");
        skipRect.SetAnchorsAndPivot(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        skipRect.SizeDelta = new Vector2(SurveyLook.SkipWidth, SurveyLook.ButtonHeight);
        skipRect.AnchoredPosition = Vector2.Zero;
        var skipHit = skipRect.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var skipLabel = Text(skipRect.Transform, "Label", SurveyTextIds.SkipTextId, SurveyLook.ButtonTextSize, SurveyLook.Muted, TextAlignment.Left);
        skipLabel.RectTransform.Stretch();
        skipLabel.WordWrap = false;
        skipRect.SceneObject.AddComponent<Button>(b => b.TargetGraphic = skipHit).OnClick.AddListener(panel.OnPressSkipButton);

        var send = Pill(row.Transform, "Send", SurveyTextIds.SendTextId, SurveyLook.SendWidth, panel.OnPressSendButton);
        send.RectTransform.SetAnchorsAndPivot(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f));
        send.RectTransform.AnchoredPosition = Vector2.Zero;
        var cover = UiFactory.Child(send.Transform, "Cover");
        cover.Stretch();
        cover.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = SurveyLook.SendCover;
            i.RaycastTarget = false;
            SurveyLook.Round(i, SurveyLook.ButtonHeight / 2f);
        });
        panel.sendButtonRT = send.RectTransform;
    }

    /// <summary>An accent pill button with a white label (its first child).</summary>
    public static Button Pill(Transform parent, string name, int textId, float width, Action onClick)
    {
        var rt = UiFactory.Child(parent, name);
        rt.SizeDelta = new Vector2(width, SurveyLook.ButtonHeight);
        var background = rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = SurveyLook.Accent;
            SurveyLook.Round(i, SurveyLook.ButtonHeight / 2f);
        });
        var label = Text(rt.Transform, "Label", textId, SurveyLook.ButtonTextSize, Color.White, TextAlignment.Center, bold: true);
        label.RectTransform.Stretch();
        label.WordWrap = false;
        var button = rt.SceneObject.AddComponent<Button>(b => b.TargetGraphic = background);
        button.OnClick.AddListener(onClick);
        return button;
    }

    // A tick drawn as two rounded strokes meeting at its lowest point, so it needs no symbol glyph.
    private static void Tick(Transform disc)
    {
        var vertex = new Vector2(-12f, -26f);
        Stroke(disc, "Tick short", vertex, new Vector2(-30f, 30f));
        Stroke(disc, "Tick long", vertex, new Vector2(50f, 54f));
    }

    private static void Stroke(Transform disc, string name, Vector2 from, Vector2 along)
    {
        const float thickness = 18f;
        var length = along.Length() + (thickness / 2f);
        var rt = UiFactory.Child(disc, name);
        rt.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(thickness / 2f / length, 0.5f));
        rt.SizeDelta = new Vector2(length, thickness);
        rt.AnchoredPosition = from;
        rt.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(along.Y, along.X));
        rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = SurveyLook.Accent;
            i.RaycastTarget = false;
            SurveyLook.Round(i, thickness / 2f);
        });
    }

    /// <summary>The thank-you page over the whole card: a tick in a soft disc, the thanks, a line and the close pill.</summary>
    public static void ThankYou(SurveyComponent panel)
    {
        var page = UiFactory.Child(panel.Transform, "Thank you");
        page.Stretch();
        page.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = SurveyLook.Card;
            SurveyLook.Round(i, SurveyLook.CardRadius);
        });
        var disc = Row(page.Transform, "Tick disc", SurveyLook.Padding + 12f, 150f, (SurveyLook.CardWidth - 150f) / 2f).SceneObject.AddComponent<Image>(i =>
        {
            i.Color = SurveyLook.ThankYouDisc;
            SurveyLook.Round(i, 75f);
        });
        Tick(disc.Transform);
        var title = Text(page.Transform, "Thanks", SurveyTextIds.ThankYouTitleTextId, 76f, SurveyLook.Title, TextAlignment.Center, face: SurveyLook.DisplayFace);
        PlaceRow(title.RectTransform, 240f, 110f);
        var body = Text(page.Transform, "Body", SurveyTextIds.ThankYouBodyTextId, SurveyLook.SubtitleSize + 2f, SurveyLook.Body, TextAlignment.Center);
        PlaceRow(body.RectTransform, 360f, 100f, SurveyLook.Padding + 40f);
        var close = Pill(page.Transform, "Close", SurveyTextIds.CloseTextId, SurveyLook.SendWidth, panel.CloseSurvey);
        close.RectTransform.SetAnchorsAndPivot(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        close.RectTransform.AnchoredPosition = new Vector2(0f, SurveyLook.Padding);
        panel.surveySendPanelCanvasGroup = page.SceneObject.AddComponent<CanvasGroup>();
        page.SceneObject.SetActive(false);
    }
}
