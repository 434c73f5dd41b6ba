using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Scenes.Surveys;

/// <summary>
/// The pieces both survey panels are made of, built on the screen kit: the card, the question header,
/// the option row, the comment field with its counter, the skip and send footer and the thank-you page.
/// Each piece lays itself out in the column it is put in; a piece the panel needs later is handed to it.
/// </summary>
internal static class SurveyPanelParts
{
    /// <summary>
    /// The panel's own rectangle: a column as tall as what it shows, centred at the bottom of the screen
    /// inside the screen margin, that slides in from and out to the bottom edge, with the group opacity its
    /// animator needs. It starts hidden.
    /// </summary>
    public static SurveyComponent Card(ScreenKit kit, Transform canvas, string name, SurveyComponent.SurveyType kind)
    {
        var t = kit.Theme;
        var rt = UiFactory.Child(canvas, name);
        rt.SetAnchorsAndPivot(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        rt.SizeDelta = new Vector2(t.Sizes.MaxCardWidth, 0f);
        // The animator takes its home from where the rectangle is when it wakes, so place it first.
        rt.AnchoredPosition = new Vector2(0f, t.Spacing.Screen);
        var obj = rt.SceneObject;
        obj.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
        });
        ScreenKit.FitHeight(rt);
        obj.AddComponent<CanvasGroup>();
        obj.AddComponent<UIAnimator>(a =>
        {
            a.enterFrom = Direction.Bottom;
            a.exitTo = Direction.Bottom;
        });
        return obj.AddComponent<SurveyComponent>(p => p.surveyType = kind);
    }

    /// <summary>The question and the line under it, in a column of its own.</summary>
    public static RectTransform Header(ScreenKit kit, Transform page, int questionTextId)
    {
        var t = kit.Theme;
        var header = kit.Stack(page, "Header", t.Spacing.Tight);
        var title = kit.Text(header.Transform, "Question", questionTextId, t.Type.Title, t.Colors.Ink, TextAlignment.Center);
        ScreenKit.AtLeast(title.RectTransform, SurveyLook.TitleHeight);
        var subtitle = kit.Text(header.Transform, "Subtitle", SurveyTextIds.SubtitleTextId, t.Type.Subtitle, t.Colors.Body, TextAlignment.Center);
        ScreenKit.AtLeast(subtitle.RectTransform, SurveyLook.SubtitleHeight);
        return header;
    }

    /// <summary>
    /// The row of options sharing its width: each an unselected look (child 0) and a selected look
    /// (child 1), handed to the panel, and picks its option on the panel when clicked.
    /// </summary>
    public static RectTransform Options(ScreenKit kit, Transform page, SurveyComponent panel, IReadOnlyList<int> textIds)
    {
        var t = kit.Theme;
        var block = kit.EvenRow(page, "Options", t.Spacing.Medium);
        ScreenKit.Fixed(block, height: t.Sizes.Option);
        // The looks lie over their option, so an option has no height of its own: it takes the row's.
        block.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = true;
        for (var i = 0; i < textIds.Count; i++)
        {
            var option = UiFactory.Child(block.Transform, "Option " + i);
            var unselected = OptionLook(kit, option.Transform, "Unselected", t.Colors.SurfaceVariant, t.Colors.Ink, textIds[i], t.Type.Body);
            var selected = OptionLook(kit, option.Transform, "Selected", t.Colors.Primary, t.Colors.OnPrimary, textIds[i], t.Type.Body with { Bold = true });
            selected.SceneObject.SetActive(false);
            panel.optionLooks.Add(new OptionLooks(unselected.SceneObject, selected.SceneObject));
            var hit = option.SceneObject.AddComponent<Image>(img => img.Color = Color.Clear);
            var number = i;
            option.SceneObject.AddComponent<TapButton>(b =>
            {
                b.TargetGraphic = hit;
                b.Transition = SelectionTransition.None;
                b.tapColor = t.Colors.PressedTint;
            }).OnClick.AddListener(() => panel.SelectOption(number));
            panel.optionsRTs.Add(option);
        }
        return block;
    }

    private static Image OptionLook(ScreenKit kit, Transform option, string name, Color fill, Color ink, int textId, TypeStep step)
    {
        var look = ScreenKit.Overlay(UiFactory.Child(option, name));
        var image = kit.Surface(look, fill, kit.Theme.Radii.Control);
        image.RaycastTarget = false;
        look.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = ScreenKit.Inset(kit.Theme.Spacing.Small, 0f);
            g.ChildAlignment = TextAnchor.MiddleCenter;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = true;
        });
        var label = kit.Text(look.Transform, "Label", textId, step, ink, TextAlignment.Center);
        label.RaycastTarget = false;
        return image;
    }

    /// <summary>The comment field with its hint, and the counter under its right end, in a column of their own.</summary>
    public static RectTransform Comment(ScreenKit kit, Transform parent, SurveyComponent panel, int hintTextId)
    {
        var t = kit.Theme;
        var block = kit.Stack(parent, "Comment block", t.Spacing.Tight);
        panel.commentInput = kit.TextField(block.Transform, "Comment", hintTextId);
        var counter = kit.Literal(block.Transform, "Counter", "", t.Type.Caption, t.Colors.Muted, TextAlignment.Right);
        ScreenKit.Fixed(counter.RectTransform, height: SurveyLook.CounterHeight);
        panel.commentLimitText = counter;
        return block;
    }

    /// <summary>"Not now" at the left skips the survey; the send pill at the right carries its cover as second child.</summary>
    public static RectTransform Footer(ScreenKit kit, Transform parent, SurveyComponent panel)
    {
        var row = kit.Row(parent, "Footer");
        ScreenKit.Fixed(row, height: kit.Theme.Sizes.Button);
        kit.SecondaryButton(row.Transform, "Skip", SurveyTextIds.SkipTextId, panel.OnPressSkipButton);
        kit.Spacer(row.Transform);
        var send = kit.PrimaryButton(row.Transform, "Send", SurveyTextIds.SendTextId, panel.OnPressSendButton);
        panel.sendButtonRT = send.RectTransform;
        panel.sendCoverGO = send.cover;
        return row;
    }

    // A tick drawn as two rounded strokes meeting at its lowest point, so it needs no symbol glyph.
    private static void Tick(ScreenKit kit, Transform disc)
    {
        var vertex = new Vector2(-12f, -26f);
        Stroke(kit, disc, "Tick short", vertex, new Vector2(-30f, 30f));
        Stroke(kit, disc, "Tick long", vertex, new Vector2(50f, 54f));
    }

    private static void Stroke(ScreenKit kit, Transform disc, string name, Vector2 from, Vector2 along)
    {
        const float thickness = 18f;
        var length = along.Length() + (thickness / 2f);
        var rt = UiFactory.Child(disc, name);
        rt.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(thickness / 2f / length, 0.5f));
        rt.SizeDelta = new Vector2(length, thickness);
        rt.AnchoredPosition = from;
        rt.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(along.Y, along.X));
        kit.Surface(rt, kit.Theme.Colors.Primary, thickness / 2f).RaycastTarget = false;
    }

    /// <summary>
    /// The thank-you page: a tick in a soft disc, the thanks, a line and the close pill, in one centred
    /// column, the card's page while it shows.
    /// </summary>
    public static void ThankYou(ScreenKit kit, SurveyComponent panel)
    {
        var t = kit.Theme;
        var page = UiFactory.Child(panel.Transform, "Thank you");
        kit.Surface(page, t.Colors.Surface, t.Radii.Card);
        page.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = ScreenKit.Inset(t.Spacing.Edge + t.Spacing.Large, t.Spacing.Edge);
            g.Spacing = t.Spacing.Large;
            g.ChildAlignment = TextAnchor.MiddleCenter;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
        });
        var discRow = Centred(kit, page.Transform, "Tick row");
        var disc = UiFactory.Child(discRow.Transform, "Tick disc");
        ScreenKit.Fixed(disc, SurveyLook.ThankYouDisc, SurveyLook.ThankYouDisc);
        kit.Surface(disc, t.Colors.PrimarySoft, SurveyLook.ThankYouDisc / 2f);
        Tick(kit, disc.Transform);
        kit.Text(page.Transform, "Thanks", SurveyTextIds.ThankYouTitleTextId, t.Type.Display, t.Colors.Ink, TextAlignment.Center);
        kit.Text(page.Transform, "Body", SurveyTextIds.ThankYouBodyTextId, t.Type.Subtitle with { Size = t.Type.Subtitle.Size + 2f }, t.Colors.Body, TextAlignment.Center);
        var closeRow = Centred(kit, page.Transform, "Close row");
        kit.PrimaryButton(closeRow.Transform, "Close", SurveyTextIds.CloseTextId, panel.CloseSurvey);
        panel.surveySendPanelCanvasGroup = page.SceneObject.AddComponent<CanvasGroup>();
        page.SceneObject.SetActive(false);
    }

    private static RectTransform Centred(ScreenKit kit, Transform parent, string name)
    {
        var row = kit.Row(parent, name);
        row.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        return row;
    }
}
