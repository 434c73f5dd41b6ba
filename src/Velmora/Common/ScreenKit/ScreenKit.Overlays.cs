using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Common.ScreenKit;

/// <summary>A built modal: its presenter, its card and the pieces in the card, top to bottom.</summary>
public sealed record KitModal(ModalPresenter Presenter, RectTransform Card, TextLabel Title, TextLabel Body, RectTransform Buttons, KitButton Cancel, KitButton Confirm);

public sealed partial class ScreenKit
{
    /// <summary>
    /// A modal over its parent: a scrim that closes it when tapped and a card in the middle with a title,
    /// a line of text and a choice of two buttons, run by the modal presenter. It starts hidden; the card
    /// rises from the bottom as the scrim fades in.
    /// </summary>
    public ModalPresenter Modal(Transform parent, string name, int titleTextId, int bodyTextId, int confirmTextId, int cancelTextId, Action? onConfirm = null) =>
        ModalParts(parent, name, titleTextId, bodyTextId, confirmTextId, cancelTextId, onConfirm).Presenter;

    /// <summary>The modal of <see cref="Modal"/>, with the pieces a screen fills or hides in it.</summary>
    public KitModal ModalParts(Transform parent, string name, int titleTextId, int bodyTextId, int confirmTextId, int cancelTextId, Action? onConfirm = null)
    {
        var (root, card, presenter) = ModalFrame(parent, name);
        var title = Text(card.Transform, "Title", titleTextId, Theme.Type.Heading, Colors.Ink, TextAlignment.Center);
        var body = Text(card.Transform, "Body", bodyTextId, Theme.Type.Body, Colors.Body, TextAlignment.Center);
        var buttons = EvenRow(card.Transform, "Buttons", Space.Medium);
        var cancel = SecondaryButton(buttons.Transform, "Cancel", cancelTextId, presenter.Hide);
        var confirm = PrimaryButton(buttons.Transform, "Confirm", confirmTextId, () =>
        {
            onConfirm?.Invoke();
            presenter.Hide();
        });
        root.SceneObject.SetActive(false);
        return new KitModal(presenter, card, title, body, buttons, cancel, confirm);
    }

    /// <summary>
    /// The frame every modal shares: a scrim over its parent and a card across the middle, fitted to its
    /// content, run by the modal presenter (the card rises from the bottom as the scrim fades in). The
    /// caller fills the card and hides the root once it is built.
    /// </summary>
    public (RectTransform Root, RectTransform Card, ModalPresenter Presenter) ModalFrame(Transform parent, string name, float? padding = null, float? sideInset = null)
    {
        var root = Overlay(UiFactory.Child(parent, name));
        var backdrop = Overlay(UiFactory.Child(root.Transform, "Backdrop")).SceneObject.AddComponent<Image>(i => i.Color = Colors.Scrim);
        var card = Card(root.Transform, "Content", padding ?? Space.Large);
        var inset = sideInset ?? Space.Edge;
        card.SetAnchorsAndPivot(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f));
        card.OffsetMin = new Vector2(inset, 0f);
        card.OffsetMax = new Vector2(-inset, 0f);
        card.AnchoredPosition = Vector2.Zero;
        FitHeight(card);
        var group = card.SceneObject.AddComponent<CanvasGroup>();
        var presenter = root.SceneObject.AddComponent<ModalPresenter>(m =>
        {
            m.contentRT = card;
            m.backdropImage = backdrop;
            m.contentCanvasGroup = group;
            m.enterFrom = Direction.Bottom;
            m.exitTo = Direction.Bottom;
            m.enterFade = true;
            m.exitFade = true;
            m.enterDuration = Theme.Motion.Slide * 2f;
            m.exitDuration = Theme.Motion.Slide * 2f;
            m.backdropTargetAlpha = Theme.Motion.ScrimAlpha;
        });
        return (root, card, presenter);
    }

    /// <summary>
    /// The screen's notice: a dark pill above the tab bar with one message, shown by the notices component
    /// for its time and hidden again; it fades in as it appears, and a tap runs the callback the screen set.
    /// </summary>
    public AlertsComponent Notice(Transform parent)
    {
        var holder = Overlay(UiFactory.Child(parent, "Notices"));
        var pill = UiFactory.Child(holder.Transform, "Notice");
        pill.SetAnchorsAndPivot(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        pill.OffsetMin = new Vector2(Space.Edge * 2f, 0f);
        pill.OffsetMax = new Vector2(-Space.Edge * 2f, 0f);
        pill.AnchoredPosition = new Vector2(0f, Sizes.TabBar + Space.Large);
        var background = Surface(pill, Colors.Notice, Theme.Radii.Control);
        pill.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            Column(g, 0f);
            g.Padding = Inset(Space.Large, Space.Medium);
        });
        FitHeight(pill);
        var message = Literal(pill.Transform, "Message", "", Theme.Type.Body, Colors.OnNotice, TextAlignment.Center);
        message.RaycastTarget = false;
        var group = pill.SceneObject.AddComponent<CanvasGroup>();
        var animator = pill.SceneObject.AddComponent<StateAnimator>();
        animator.DefineState(AlertsComponent.AppearState, _ =>
        {
            group.Alpha = 0f;
            return group.FadeTo(1f, Theme.Motion.Fade);
        });
        pill.SceneObject.SetActive(false);
        var alerts = holder.SceneObject.AddComponent<AlertsComponent>(a =>
        {
            a.notice = pill.SceneObject;
            a.textMessage = message;
            a.animator = animator;
        });
        pill.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            b.Transition = SelectionTransition.None;
        }).OnClick.AddListener(alerts.OnPressAlert);
        return alerts;
    }

    /// <summary>A spinning ring in the accent colour, turned by the loading icon while it is shown.</summary>
    public LoadingIcon Spinner(Transform parent, string name = "Spinner")
    {
        var rt = UiFactory.Child(parent, name);
        Fixed(rt, Sizes.Spinner, Sizes.Spinner);
        var ring = Overlay(UiFactory.Child(rt.Transform, "Ring"));
        ring.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = KitShapes.Ring;
            i.Color = Colors.Primary;
            i.RaycastTarget = false;
        });
        return rt.SceneObject.AddComponent<LoadingIcon>(l => l.squareRT = ring);
    }

    /// <summary>A thin rounded track with the accent fill at a progress from 0 to 1.</summary>
    public KitProgressBar ProgressBar(Transform parent, float progress = 0f, string name = "Progress bar")
    {
        var track = UiFactory.Child(parent, name);
        Fixed(track, height: Sizes.ProgressBar);
        Surface(track, Colors.Outline, Sizes.ProgressBar / 2f).RaycastTarget = false;
        var fill = UiFactory.Child(track.Transform, "Fill");
        fill.SetAnchorsAndPivot(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f));
        fill.SizeDelta = Vector2.Zero;
        Surface(fill, Colors.Primary, Sizes.ProgressBar / 2f).RaycastTarget = false;
        var bar = track.SceneObject.AddComponent<KitProgressBar>(b => b.fill = fill);
        bar.Progress = progress;
        return bar;
    }

    /// <summary>A placeholder row while content loads, a soft light band sweeping over it in step with every other one.</summary>
    /// <remarks>A placeholder for something taller than a list row (a row of cards) takes that <paramref name="height"/>.</remarks>
    public SkeletonShimmer Skeleton(Transform parent, string name = "Skeleton", float? height = null)
    {
        var side = height ?? Sizes.ListRow;
        var rt = UiFactory.Child(parent, name);
        // The shimmer measures its travel when it is created, before any layout ran: start at the row's height.
        rt.SizeDelta = new Vector2(100f, side);
        Fixed(rt, height: side);
        Surface(rt, Colors.Outline, Theme.Radii.Control).RaycastTarget = false;
        rt.SceneObject.AddComponent<RectMask>();
        var stripe = UiFactory.Child(rt.Transform, "Shimmer");
        stripe.SetAnchorsAndPivot(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f));
        stripe.SizeDelta = new Vector2(0f, Sizes.ListRow * 0.5f);
        stripe.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Colors.Surface with { A = 0.6f };
            i.RaycastTarget = false;
            KitShapes.Round(i, Sizes.ListRow * 0.25f);
        });
        return rt.SceneObject.AddComponent<SkeletonShimmer>(s =>
        {
            s.shimmer = stripe;
            s.container = rt;
        });
    }
}
