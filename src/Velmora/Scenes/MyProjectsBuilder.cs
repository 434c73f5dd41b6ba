/*
 * Builds the object trees for the project list and wires them to the components that run them; it
 * reads no project data itself. Section makes the grid with its loading and empty states, then the
 * all-projects screen, and hands its component a delegate that calls Card for a new card.
 * OptionsSheet makes the sheet, gets its two dialogs from RenameDialog and DeleteDialog, and
 * registers the animations under names that ProjectOptionsModalComponent declares. Order matters
 * throughout: pieces come first, then the component that holds them, then the clicks that call the
 * component, and hidden roots are deactivated last.
 */
using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.HomeScene;
using static Velmora.HomeScene.HomeTextIds;

namespace Velmora.Scenes;

/// <summary>
/// My projects on the screen kit: the section (heading with show-all, the grid of cards, the empty state),
/// the card template, and the options sheet with its rename and delete dialogs.
/// </summary>
public static class MyProjectsBuilder
{
    /// <summary>A card's height over its width: the square picture and two lines under it.</summary>
    public const float CardAspect = 1.3f;

    /// <summary>
    /// Builds the section into <paramref name="column"/>; its cards are made under a grid there. "Show all"
    /// slides in the all-projects screen, built into <paramref name="screens"/> over <paramref name="behind"/>
    /// (the screen it slides away, or null where it covers its tab).
    /// </summary>
    public static MyProjectsSectionComponent Section(ScreenKit kit, RectTransform column, string name, RectTransform screens, ScreenAdapter? behind = null)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(column);
        var t = kit.Theme;
        var section = kit.Stack(column.Transform, name, t.Spacing.Medium);
        var heading = kit.Row(section.Transform, "Heading", t.Spacing.Small);
        var title = kit.Text(heading.Transform, "Title", MyProjectsTitleTextId, t.Type.Heading, t.Colors.Ink);
        // The title takes the row's spare width, which keeps the button at the far end; height:
        // false leaves its height alone.
        ScreenKit.Fill(title.RectTransform, height: false);
        var showAll = kit.SecondaryButton(heading.Transform, "Show all", ShowAllTextId);

        var grid = UiFactory.Child(section.Transform, "Cards");
        grid.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            // The cell fixes the size of a card, and Card's insets are worked out against it: a
            // tile of 300 gives cells of 300 by 390.
            g.CellSize = new Vector2(t.Sizes.Tile, t.Sizes.Tile * CardAspect);
            g.Spacing = new Vector2(t.Spacing.Medium, t.Spacing.Medium);
            g.ChildAlignment = TextAnchor.UpperCenter;
            // No column count is set, so the number of cards in a row follows from the width
            // available.
            g.Constraint = GridConstraint.Flexible;
        });

        var loading = kit.Skeleton(section.Transform, "Loading");
        var empty = kit.Card(section.Transform, "No projects", t.Spacing.Small);
        empty.SceneObject.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        var emptyIcon = kit.Icon(empty.Transform, "folder-open", t.Colors.Primary, t.Sizes.Icon * 1.6f);
        // With no flexible width the icon keeps its own size instead of being widened across the
        // card.
        emptyIcon.RectTransform.GetComponent<LayoutElement>()!.FlexibleWidth = 0f;
        kit.Text(empty.Transform, "Title", NoProjectsTitleTextId, t.Type.Subtitle, t.Colors.Ink, TextAlignment.Center);
        kit.Text(empty.Transform, "Body", NoProjectsBodyTextId, t.Type.Caption, t.Colors.Body, TextAlignment.Center);
        // Only the skeleton is left active, so the section starts in its loading look. The
        // component receives all three objects below and can switch between them.
        empty.SceneObject.SetActive(false);
        showAll.SceneObject.SetActive(false);

        // Measured once, here, and captured by the card delegate; cards made after a window resize
        // still use this count.
        var pixels = ThumbnailPixels(t.Sizes.Tile);
        var component = section.SceneObject.AddComponent<MyProjectsSectionComponent>(c =>
        {
            c.rtProjectSelectComponentsParent = grid;
            c.loadingSkeletonGO = loading.SceneObject;
            c.emptySectionGO = empty.SceneObject;
            c.showAllCreationsButtonGO = showAll.SceneObject;
            c.cardTemplate = parent => Card(kit, parent, pixels);
        });
        // Built after the section's component, because the screen's component keeps a reference to
        // it.
        var all = AllProjectsScreen(kit, component, screens, behind);
        showAll.OnClick.AddListener(all.Open);
        return component;
    }

    // The screen of every card: the section's title and a back arrow in the kit's bar over a scrolling column the cards move into.
    private static AllProjectsScreenComponent AllProjectsScreen(ScreenKit kit, MyProjectsSectionComponent section, RectTransform screens, ScreenAdapter? behind)
    {
        var root = ScreenKit.Overlay(UiFactory.Child(screens.Transform, "All projects"));
        root.SceneObject.AddComponent<CanvasGroup>();
        var adapter = root.SceneObject.AddComponent<ScreenAdapter>();
        var page = kit.Page(root.Transform);
        // Declared before the bar so that the back arrow's lambda can capture the variable. It is
        // assigned further down, and the lambda reads it at the time of the tap, not now.
        AllProjectsScreenComponent? component = null;
        kit.TopBar(page.Transform, MyProjectsTitleTextId, "arrow-left", onLeading: () => component?.Exit());
        var scroll = kit.ScrollList(page.Transform, "Cards", kit.Theme.Spacing.Medium);
        ScreenKit.Fill(scroll.GetComponent<RectTransform>()!);
        // The component sits on the section's object, not on the screen's root. The root is
        // deactivated below, and a component there would be inactive along with it.
        component = section.SceneObject.AddComponent<AllProjectsScreenComponent>(c =>
        {
            c.section = section;
            c.screenAdapter = adapter;
            c.behindAdapter = behind;
            c.cardsContent = scroll.Content;
        });
        root.SceneObject.SetActive(false);
        return component;
    }

    /// <summary>One project card: the thumbnail, the title and the date, and its options button in the corner.</summary>
    public static MyProjectSelectComponent Card(ScreenKit kit, Transform parent, int thumbnailPixels)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var t = kit.Theme;
        var card = UiFactory.Child(parent, "Project card");
        var background = kit.Surface(card, t.Colors.Surface, t.Radii.Control);
        var inset = t.Spacing.Small;
        // Room for the title and the date, one caption line each. With a line height of 40, an
        // inset of 16 and a tight gap of 8, the picture starts 16 + 80 + 8 = 104 above the card's
        // bottom.
        var lines = t.Type.Caption.LineHeight + t.Type.Caption.LineHeight;

        var well = UiFactory.Child(card.Transform, "Picture");
        well.Stretch();
        well.OffsetMin = new Vector2(inset, inset + lines + t.Spacing.Tight);
        well.OffsetMax = new Vector2(-inset, -inset);
        // The well, like the picture and skeleton in it, ignores raycasts so that a tap on it
        // falls through to the card's background, the graphic of the open button.
        kit.Surface(well, t.Colors.Picture, t.Radii.Control * 0.7f).RaycastTarget = false;
        var picture = ScreenKit.Overlay(UiFactory.Child(well.Transform, "Thumbnail")).SceneObject.AddComponent<Image>(i =>
        {
            i.RaycastTarget = false;
            // A picture that is not square is fitted whole into the well instead of being
            // stretched.
            i.PreserveAspect = true;
        });
        // Added after the picture, so it covers the picture while active.
        var skeleton = ScreenKit.Overlay(UiFactory.Child(well.Transform, "Loading"));
        kit.Surface(skeleton, t.Colors.Outline, t.Radii.Control * 0.7f).RaycastTarget = false;
        skeleton.SceneObject.SetActive(false);

        var title = kit.Literal(card.Transform, "Title", "", t.Type.Caption with { Bold = true }, t.Colors.Ink);
        // The title stands one line height above the date: with an inset of 16 and lines of 40,
        // the date's bottom is at 16 and the title's at 56.
        Line(title, inset, inset + t.Type.Caption.LineHeight, t.Type.Caption.LineHeight);
        var date = kit.Literal(card.Transform, "Date", "", t.Type.Caption, t.Colors.Muted);
        Line(date, inset, inset, t.Type.Caption.LineHeight);

        var open = card.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            // The button's own transition is off because TapFeedback below shows the press.
            b.Transition = SelectionTransition.None;
        });
        card.SceneObject.AddComponent<TapFeedback>(f =>
        {
            f.useOverlayImage = true;
            f.tapColor = t.Colors.PressedOverlay;
        });
        // Added last among the card's children, so it lies over the picture and takes the taps in
        // its corner before the card's open button.
        var options = kit.IconButton(card.Transform, "Options", "dots-vertical");
        var optionsRt = options.GetComponent<RectTransform>()!;
        // Anchors and pivot share the top right corner, so the negative position below moves the
        // button inwards, and a change of size grows it away from that corner.
        optionsRt.SetAnchorsAndPivot(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f));
        optionsRt.SizeDelta = new Vector2(t.Sizes.MinTarget);
        optionsRt.AnchoredPosition = new Vector2(-inset * 1.5f, -inset * 1.5f);
        return card.SceneObject.AddComponent<MyProjectSelectComponent>(c =>
        {
            c.thumbnailImage = picture;
            c.titleText = title;
            c.dateText = date;
            c.loadingSkeletonGO = skeleton.SceneObject;
            c.buttonOpenProject = open;
            c.buttonOpenOptionsModal = options;
            c.thumbnailPixels = thumbnailPixels;
            // The same width Line gives the title in a card one tile wide: a tile of 300 with
            // insets of 16 leaves 268. Change both together.
            c.titleWidth = t.Sizes.Tile - (2f * inset);
        });
    }

    /// <summary>The options sheet over <paramref name="parent"/> with its two dialogs; all start hidden.</summary>
    public static ProjectOptionsModalComponent OptionsSheet(ScreenKit kit, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var t = kit.Theme;
        var root = ScreenKit.Overlay(UiFactory.Child(parent, "Project options"));
        // Starts transparent; Slide raises it. It is made before the sheet and so lies behind it.
        var scrim = ScreenKit.Overlay(UiFactory.Child(root.Transform, "Backdrop")).SceneObject.AddComponent<Image>(i => i.Color = t.Colors.Scrim with { A = 0f });
        var sheet = kit.BottomSheet(root.Transform, "Sheet", t.Spacing.Small);
        // The sheet's look is the state animator's; the kit's panel animator stays idle.
        sheet.SceneObject.GetComponent<UIAnimator>()!.Enabled = false;
        // The sheet names the project it acts on.
        var projectTitle = kit.Literal(sheet.Transform, "Project title", "", t.Type.Heading, t.Colors.Ink, TextAlignment.Center);
        projectTitle.RaycastTarget = false;
        var group = sheet.SceneObject.GetComponent<CanvasGroup>()!;
        // The resting position, read before anything moves the sheet. Each slide is computed from
        // it, so repeated opening and closing cannot make the sheet drift.
        var home = sheet.AnchoredPosition;
        var animator = root.SceneObject.AddComponent<StateAnimator>();
        // The dialogs go under the same parent as the sheet's root, not under the root, so hiding
        // the root does not hide them.
        var rename = RenameDialog(kit, parent);
        var delete = DeleteDialog(kit, parent);
        var component = root.SceneObject.AddComponent<ProjectOptionsModalComponent>(c =>
        {
            c.animatorModal = animator;
            c.renameProjectAlertComponent = rename;
            c.confirmDeleteProjectAlertComponent = delete;
            c.projectTitleText = projectTitle;
        });
        var drop = t.Sizes.ListRow * 5f;
        // Puts the sheet and scrim in the starting pose, then runs the fades and the move together
        // over twice the theme's slide time. The start is set outright, so the result does not
        // depend on where an earlier animation stopped, and the sheet is reactivated because
        // ToDialog switches it off.
        Tween Slide(float fromAlpha, float toAlpha, float fromY, float toY)
        {
            sheet.SceneObject.SetActive(true);
            group.Alpha = fromAlpha;
            // The scrim follows the sheet's alpha scaled by its own strength: with a ScrimAlpha of
            // 0.5, entering takes it from 0 to 0.5 while the sheet goes from 0 to 1.
            scrim.Color = scrim.Color with { A = fromAlpha * t.Motion.ScrimAlpha };
            sheet.AnchoredPosition = home with { Y = fromY };
            return TweenManager.Default.Sequence()
                .Join(group.FadeTo(toAlpha, t.Motion.Slide * 2f))
                .Join(scrim.FadeTo(toAlpha * t.Motion.ScrimAlpha, t.Motion.Slide * 2f))
                .Join(sheet.AnchorMoveYTo(toY, t.Motion.Slide * 2f).WithEase(Ease.OutCubic));
        }
        // Makes way for a dialog: the sheet fades where it stands and is switched off once the
        // fade completes, while the scrim clears at once.
        Tween ToDialog()
        {
            var fade = group.FadeTo(0f, t.Motion.Slide);
            fade.OnComplete(() => sheet.SceneObject.SetActive(false));
            scrim.Color = scrim.Color with { A = 0f };
            return fade;
        }
        // Enter and exit are mirror images between the resting height and a point five list rows
        // lower. The lambdas build a new tween on each call, so no finished tween is reused.
        animator.DefineState(ProjectOptionsModalComponent.EnterAnimation, _ => Slide(0f, 1f, home.Y - drop, home.Y));
        animator.DefineState(ProjectOptionsModalComponent.ExitAnimation, _ => Slide(1f, 0f, home.Y, home.Y - drop));
        animator.DefineState(ProjectOptionsModalComponent.OpenRenameAnimation, _ => ToDialog());
        animator.DefineState(ProjectOptionsModalComponent.OpenConfirmDeleteAnimation, _ => ToDialog());

        // The scrim doubles as a button, so a tap beside the sheet closes it. This and the rows
        // below need the component, hence their place after it.
        scrim.SceneObject.AddComponent<Button>(b => b.Transition = SelectionTransition.None).OnClick.AddListener(component.CloseModal);
        kit.ListRow(sheet.Transform, "Open", "pencil", OpenProjectTextId, onClick: component.OpenProject);
        kit.ListRow(sheet.Transform, "Rename", "cursor-text", RenameTextId, onClick: component.OpenRenameProjectModal);
        kit.ListRow(sheet.Transform, "Duplicate", "copy", DuplicateTextId, onClick: component.DuplicateDecoration);
        kit.ListRow(sheet.Transform, "Delete", "trash", DeleteTextId, onClick: component.OpenConfirmDeleteProjectModal, danger: true);
        var cancel = kit.Row(sheet.Transform, "Cancel", t.Spacing.Small);
        cancel.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        kit.SecondaryButton(cancel.Transform, "Cancel", CancelTextId, component.CloseModal);
        root.SceneObject.SetActive(false);
        return component;
    }

    /// <summary>
    /// The component gets the field itself and reads its text from there, which is why the submit
    /// handler ignores its argument and shares one method with the Save button.
    /// </summary>
    private static RenameProjectAlertComponent RenameDialog(ScreenKit kit, Transform parent)
    {
        var t = kit.Theme;
        var (root, card, presenter) = kit.ModalFrame(parent, "Rename project");
        kit.Text(card.Transform, "Title", RenameTitleTextId, t.Type.Heading, t.Colors.Ink, TextAlignment.Center);
        var field = kit.TextField(card.Transform, "Name", NameHintTextId);
        var buttons = kit.EvenRow(card.Transform, "Buttons", t.Spacing.Medium);
        var cancel = kit.SecondaryButton(buttons.Transform, "Cancel", CancelTextId);
        var save = kit.PrimaryButton(buttons.Transform, "Save", SaveTextId);
        var component = root.SceneObject.AddComponent<RenameProjectAlertComponent>(c => c.inputRename = field);
        root.SceneObject.AddComponent<ModalEntrance>(m => m.presenter = presenter);
        // A stray tap beside the card does not close the dialog, so a half-typed name stays.
        presenter.closeOnBackdropClick = false;
        cancel.OnClick.AddListener(component.CloseModal);
        save.OnClick.AddListener(component.RenameProjectSelect);
        field.OnSubmit.AddListener(_ => component.RenameProjectSelect());
        root.SceneObject.SetActive(false);
        return component;
    }

    /// <summary>
    /// Laid out like the rename dialog, with a label in place of the field. The label starts empty
    /// and is handed to the component, so the dialog can name the project about to be deleted.
    /// </summary>
    private static ConfirmDeleteProjectAlertComponent DeleteDialog(ScreenKit kit, Transform parent)
    {
        var t = kit.Theme;
        var (root, card, presenter) = kit.ModalFrame(parent, "Delete project");
        kit.Text(card.Transform, "Title", DeleteTitleTextId, t.Type.Heading, t.Colors.Ink, TextAlignment.Center);
        var projectTitle = kit.Literal(card.Transform, "Project title", "", t.Type.Body with { Bold = true }, t.Colors.Ink, TextAlignment.Center);
        kit.Text(card.Transform, "Body", DeleteBodyTextId, t.Type.Body, t.Colors.Body, TextAlignment.Center);
        var buttons = kit.EvenRow(card.Transform, "Buttons", t.Spacing.Medium);
        var cancel = kit.SecondaryButton(buttons.Transform, "Cancel", CancelTextId);
        var delete = kit.DangerButton(buttons.Transform, "Delete", DeleteTextId);
        var component = root.SceneObject.AddComponent<ConfirmDeleteProjectAlertComponent>(c => c.projectTitleText = projectTitle);
        root.SceneObject.AddComponent<ModalEntrance>(m => m.presenter = presenter);
        presenter.closeOnBackdropClick = false;
        cancel.OnClick.AddListener(component.CloseModal);
        delete.OnClick.AddListener(component.DeleteProjectSelect);
        root.SceneObject.SetActive(false);
        return component;
    }

    // The pixels a card's picture covers on this window: the canvas is laid out for a 1080-unit width.
    private static int ThumbnailPixels(float side)
    {
        // Without a running loop the width falls back to 1080, where one canvas unit is one pixel.
        // A side of 300 gives 400 pixels on a 1440-wide window and 200 on a 720-wide one;
        // fractions round up, and the result is never below 32.
        var width = EngineLoop.CurrentOrNull?.ScreenWidth ?? 1080;
        return Math.Max(32, (int)MathF.Ceiling(side * width / 1080f));
    }

    /// <summary>
    /// Pins a single-line label to the card's bottom edge. The anchors span the card's width, so
    /// the negative width in SizeDelta trims it by one inset on each side, evenly because the pivot
    /// is centred.
    /// </summary>
    private static void Line(TextLabel label, float inset, float bottom, float height)
    {
        label.RaycastTarget = false;
        label.WordWrap = false;
        var rt = label.RectTransform;
        rt.SetAnchorsAndPivot(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        rt.SizeDelta = new Vector2(-2f * inset, height);
        rt.AnchoredPosition = new Vector2(0f, bottom);
    }
}
