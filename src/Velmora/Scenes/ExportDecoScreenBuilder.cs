/*
 * Assembles the export page's object tree once and connects it to the components that run it.
 * Build lays out the page from top to bottom, gets the render carousel, the administrators' row
 * and the alerts from private helpers that return their pieces as records, then adds the download,
 * share and upload modules and the screen component to the page's root object. The screen
 * component comes late because it needs nearly all the other pieces, so controls made before it
 * reach it through closures over a local variable, and the remaining listeners are attached once
 * it exists. ExportRedDot stands apart: it decorates the button outside this page that leads to an
 * export.
 */
using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers;
using Velmora.HomeScene;

namespace Velmora.Scenes;

/// <summary>
/// The editor's export screen: a page over the editor with a close button, the stage snapshot framed whole, and
/// the share and save-to-gallery buttons (the save turning into a done mark, the share showing a spinner while busy).
/// Built hidden; an export brings it up.
/// </summary>
public static class ExportDecoScreenBuilder
{
    public const int TitleTextId = 4060, SaveTextId = 4061, ShareTextId = 4062, SavedTextId = 4066;
    public const int RealismTextId = 4305, BackTextId = 4306, RealismIssueTitleTextId = 4311;
    /// <summary>
    /// The first entry is the id the top bar is built with, so the heading shown before the screen
    /// chooses another one already belongs to this set.
    /// </summary>
    public static readonly int[] TitleTextIds = [TitleTextId, 4303, 4304];
    /// <summary>
    /// The first entry is the loader's starting text; the screen component gets the whole array to
    /// choose from while a render is made.
    /// </summary>
    public static readonly int[] LoadingTextIds = [4316, 4317, 4318];
    public const int RealismTooltipHeaderTextId = 4430, RealismTooltipBodyTextId = 4431, RealismTooltipTryTextId = 4432, RealismTooltipLearnTextId = 4433;
    public const int AlternateTooltipHeaderTextId = 4438, AlternateTooltipBodyTextId = 4439;
    public const int UploadCreationTextId = 4280, CopyIdTextId = 4281, UploadingTextId = 4282, OkTextId = 4283, CreationIdTextId = 4284;

    /// <summary>
    /// Builds the page under the given canvas and returns its screen component with the page
    /// switched off. The steps depend on each other: the modules need the buttons, the screen needs
    /// the modules, and the last listeners need the screen. A new control that calls the screen
    /// must either be wired after the screen is assigned or go through a closure that reads the
    /// variable when pressed.
    /// </summary>
    public static ExportDecoScreenComponent Build(ScreenKit kit, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var page = kit.Page(canvas, "ExportDecoScreen");
        // Declared empty so that the close button and the alerts can capture the variable itself.
        // They read it when pressed, by which time it is assigned; until then the null-conditional
        // call does nothing.
        ExportDecoScreenComponent? screen = null;
        kit.TopBar(page.Transform, TitleTextId, out var title, "x", onLeading: () => screen?.Exit());

        var body = kit.Stack(page.Transform, "Body", theme.Spacing.Large, ScreenKit.Inset(theme.Spacing.Large));
        ScreenKit.Fill(body);
        // The frame is shared by the plain snapshot panel, the render carousel and both tooltips,
        // so all of them are placed against the same area. The panel is a child of its own so that
        // the screen can switch the snapshot off without touching the others.
        var previewFrame = UiFactory.Child(body.Transform, "Preview");
        ScreenKit.Fill(previewFrame);
        var previewPanel = UiFactory.Child(previewFrame.Transform, "SnapshotPanel");
        previewPanel.Stretch();
        var previewRect = UiFactory.Child(previewPanel.Transform, "Snapshot");
        previewRect.Stretch();
        var preview = previewRect.SceneObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            // The picture is only for looking at; left as a raycast target it would catch presses
            // meant for what shares its area.
            i.RaycastTarget = false;
        });

        var view = BuildRenderView(kit, previewFrame.Transform);
        var realism = kit.PrimaryButton(body.Transform, "Realism", RealismTextId);
        realism.SceneObject.SetActive(false);
        var back = kit.SecondaryButton(body.Transform, "BackFromRealism", BackTextId);
        back.SceneObject.SetActive(false);

        var buttons = kit.EvenRow(body.Transform, "Buttons", theme.Spacing.Medium);
        // One group over the whole row lets the screen treat share and save together instead of
        // button by button.
        var buttonsGroup = buttons.SceneObject.AddComponent<CanvasGroup>();
        // The button and its spinner share one cell of the even row, so showing the spinner takes
        // width from the share button and leaves the save cell as it was.
        var shareHolder = kit.Row(buttons.Transform, "ShareHolder", theme.Spacing.Small);
        var share = kit.SecondaryButton(shareHolder.Transform, "Share", ShareTextId);
        ScreenKit.Fill(share.RectTransform, height: false);
        var spinner = kit.Spinner(shareHolder.Transform, "ShareBusy");
        spinner.SceneObject.SetActive(false);
        // The save button and the done mark live in the same cell, and each fills its width. The
        // download module receives both objects so that one can take the other's place; the
        // spacing is 0 because they are meant to alternate, not to stand side by side.
        var saveHolder = kit.Row(buttons.Transform, "SaveHolder", 0f);
        var save = kit.PrimaryButton(saveHolder.Transform, "SaveToGallery", SaveTextId);
        ScreenKit.Fill(save.RectTransform, height: false);
        var saved = kit.Row(saveHolder.Transform, "Saved", theme.Spacing.Small);
        ScreenKit.Fill(saved, height: false);
        kit.Icon(saved.Transform, "circle-check", theme.Colors.Primary);
        kit.Text(saved.Transform, "SavedLabel", SavedTextId, theme.Type.Body, theme.Colors.Ink);
        saved.SceneObject.SetActive(false);

        // The row goes into the body's column, while its busy overlay and status modal go on the
        // page so that they cover everything and not just the column.
        var admin = BuildAdminRow(kit, body.Transform, page.Transform);
        // The three modules and the screen component all sit on the page's own object, so they are
        // switched on and off together with it.
        var root = page.SceneObject;
        var download = root.AddComponent<DownloadDecorationModule>(d =>
        {
            d.downloadButtonGO = save.SceneObject;
            d.downloadedGO = saved.SceneObject;
        });
        var sharing = root.AddComponent<ShareDecorationModule>(s =>
        {
            s.shareButton = share;
            s.loadButtonGO = spinner.SceneObject;
        });
        var upload = root.AddComponent<UploadDecorationModule>(u =>
        {
            u.creationServices = AppCreationServices.ForApp;
            u.adminRowGO = admin.Row;
            u.uploadDecoButtonGO = admin.Upload.SceneObject;
            u.uploadDecoChangesPanelGO = admin.Changes;
            u.decoIdText = admin.Id;
            u.uploadingPanelGO = admin.Busy;
            u.uploadStatusAlertModalGO = admin.Status;
            u.uploadStatusText = admin.StatusText;
        });
        // These listeners are bound to the upload module's instance, which is created from the
        // row's own pieces. The row therefore has to be built first and its buttons connected
        // afterwards.
        admin.Upload.OnClick.AddListener(upload.UploadProject);
        admin.Copy.OnClick.AddListener(upload.CopyDecoIdText);
        admin.Ok.OnClick.AddListener(upload.CloseStatus);
        // The alerts receive a function and not the screen, because the variable is still null
        // here and passing its value would fix that null in their handlers.
        var alerts = BuildAlerts(kit, page.Transform, () => screen);
        var realismTooltip = DecoEditionGesturesBuilder.Tooltip(kit, previewFrame, "RealismTooltip", RealismTooltipHeaderTextId, RealismTooltipBodyTextId,
            atBottom: true, bottomRoom: 0f, withAction: true);
        // Set from here because the reveal was created inside the render view, before this tooltip
        // existed. The room asked for at the bottom is a button's height plus the large spacing,
        // which matches the alternate-design button standing in that corner of the picture.
        view.Reveal.alternateDesignTooltipComponent = DecoEditionGesturesBuilder.Tooltip(kit, previewFrame, "AlternateDesignTooltip",
            AlternateTooltipHeaderTextId, AlternateTooltipBodyTextId, atBottom: true, bottomRoom: theme.Sizes.Button + theme.Spacing.Large);
        var introduction = RealismIntroductionBuilder.Build(kit, page.Transform);
        // Assigning the result to the captured variable is what brings the earlier closures to
        // life. Everything handed over below must already be built at this point.
        screen = root.AddComponent<ExportDecoScreenComponent>(e =>
        {
            e.screenGO = root;
            e.previewImage = preview;
            e.previewPanelGO = previewPanel.SceneObject;
            e.realismButtonGO = realism.SceneObject;
            e.backButtonGO = back.SceneObject;
            e.buttonsPanelGO = buttons.SceneObject;
            e.buttonsCG = buttonsGroup;
            e.topMainText = title;
            e.multilanguageTopMainTextIds = TitleTextIds;
            e.multilanguageLoadingRealismTextIds = LoadingTextIds;
            e.imagesCarouselComponent = view.Carousel;
            e.defaultToTransformPreviewImage = view.Snapshot;
            e.realismDecoImage = view.Render;
            e.realismAIAnimation = view.Reveal;
            e.loadingRealismBlurImage = view.Blur;
            e.blurredSnapshotImage = view.Blurred;
            e.loaderRealismGO = view.Loader;
            e.loaderRealismCG = view.LoaderCard;
            e.loadingRealismText = view.LoadingText;
            e.realismAIFeatureIntroductionComponent = introduction;
            e.realismAIFeatureTooltipComponent = realismTooltip;
            // The position in this array is the alert's content id, so reordering it changes which
            // alert the screen opens.
            e.alertsRealismContentsGOs = alerts.Alerts;
            e.issueBodyLabel = alerts.IssueBody;
            e.downloadDecorationModule = download;
            e.shareDecorationModule = sharing;
            e.uploadDecorationModule = upload;
        });
        // Upload module and screen refer to each other. The module had to exist first to be handed
        // to the screen, so its reference back is filled in here.
        upload.exportScreen = screen;
        introduction.setOnCallRealismCallback(screen.OnTryRealism);
        // The tooltip's actions are added in the order try, then learn more. Trying runs the same
        // screen method as the introduction's callback, so both ways into a render behave alike.
        realismTooltip.tooltipActions.Add(new TooltipAction { multilanguageTextId = RealismTooltipTryTextId, onClickEvent = screen.OnTryRealism });
        realismTooltip.tooltipActions.Add(new TooltipAction { multilanguageTextId = RealismTooltipLearnTextId, onClickEvent = screen.OpenRealismAIFeatureIntroduction });
        view.Alternate.OnClick.AddListener(screen.OnPressAlternateDesign);
        view.Carousel.onCallChangeImage = screen.OnChangeImageOfCarousel;
        // The carousel reports to the screen through two plain callbacks: one when the picture
        // changes, one when the arrows are pressed. These are assignments, so a second assignment
        // elsewhere would replace the screen's handler, unlike the button listeners below, which
        // add up.
        view.Carousel.onCallPressArrows = screen.ToggleButtonsInteractable;
        save.OnClick.AddListener(screen.OnPressDownloadDeco);
        share.OnClick.AddListener(screen.OnPressShareDeco);
        realism.OnClick.AddListener(screen.OnPressRealismAIButton);
        back.OnClick.AddListener(screen.OnPressBackFromRealismButton);
        // Switched off last, when every reference and listener is in place, so the page is
        // complete the first time it is shown.
        root.SetActive(false);
        return screen;
    }

    /// <summary>The seen flag's key of the export button's red dot.</summary>
    public const string ExportRedDotKey = "ExportButton";

    /// <summary>The export button's red dot: shown by the editor once the design holds two elements, gone for good once the button is pressed.</summary>
    public static RedDotCTA ExportRedDot(ScreenKit kit, KitButton exportButton)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(exportButton);
        var dot = kit.AttentionDot(exportButton.RectTransform);
        // The component sits on the button itself while the dot is a separate object it controls,
        // so hiding the dot leaves the button usable.
        var cta = exportButton.SceneObject.AddComponent<RedDotCTA>(r =>
        {
            r.playerPrefsKey = ExportRedDotKey;
            r.redDotVisual = dot.SceneObject;
        });
        // Added beside the button's other listeners: one press both does the button's own work and
        // marks the dot as seen.
        exportButton.OnClick.AddListener(cta.OnRedDotClicked);
        return cta;
    }

    /// <summary>
    /// Carries the pieces of the render view that Build passes to the screen or wires to it. Four
    /// members are of type Image, so the compiler will not notice if two of them trade places.
    /// </summary>
    private sealed record RenderView(ImagesCarouselComponent Carousel, Image Snapshot, Image Blurred, Image Render, RealismAIAnimation Reveal, Image Blur,
        SceneObject Loader, CanvasGroup LoaderCard, TextLabel LoadingText, KitButton Alternate);

    /// <summary>Width of the reveal's line and of its glow, in canvas units.</summary>
    private const float RevealLineWidth = 4f, RevealGlowWidth = 18f;

    /// <summary>
    /// The renders carousel over the snapshot's frame: two sliding slots and, as its first picture, the reveal frame
    /// (the render under the snapshot, whose mask opens behind a travelling line, then a circle and particles; the
    /// loading card over it while a render is made; the alternate-design button in its corner), with the arrows and
    /// the "1/3" progress under them.
    /// </summary>
    private static RenderView BuildRenderView(ScreenKit kit, Transform frame)
    {
        var theme = kit.Theme;
        var carousel = kit.Stack(frame, "RendersCarousel", theme.Spacing.Medium);
        carousel.Stretch();
        var viewport = UiFactory.Child(carousel.Transform, "Viewport");
        ScreenKit.Fill(viewport);
        // Clips the slots to the viewport, so a picture sliding in or out is cut at its edge
        // instead of crossing the rest of the page.
        viewport.SceneObject.AddComponent<RectMask>();
        // Makes one sliding slot and returns the inner picture, not its holder. It is the holder
        // that starts switched off, so activating the picture's own object is not enough to show
        // it.
        Image Slot(string name)
        {
            var holder = UiFactory.Child(viewport.Transform, name);
            holder.Stretch();
            var picture = UiFactory.Child(holder.Transform, "Picture");
            picture.Stretch();
            holder.SceneObject.SetActive(false);
            return picture.SceneObject.AddComponent<Image>(i =>
            {
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            });
        }
        var slots = new[] { Slot("Slot0"), Slot("Slot1") };

        // The reveal frame takes the snapshot's aspect, centred in the viewport; it is the carousel's picture of index 0.
        var revealFrame = UiFactory.Child(viewport.Transform, "RevealFrame");
        // The anchors meet at x = 0.5 but span y from 0 to 1. With a zero SizeDelta the frame is
        // as high as the viewport and 0 wide, so it has no area until its width is set: a viewport
        // 600 high and a 3:2 snapshot call for a width of 900.
        revealFrame.SetAnchorsAndPivot(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f));
        revealFrame.SizeDelta = Vector2.Zero;
        // Adds a child picture stretched over its parent. It makes a new object, unlike
        // ScreenKit.Fill, which works on a rectangle that already exists.
        Image Fill(Transform parent, string name, bool preserveAspect)
        {
            var rect = UiFactory.Child(parent, name);
            rect.Stretch();
            return rect.SceneObject.AddComponent<Image>(i =>
            {
                i.PreserveAspect = preserveAspect;
                i.RaycastTarget = false;
            });
        }
        // The render sits beside the mask and not inside it, so narrowing the mask uncovers it. It
        // keeps its own aspect, so a render of other proportions than the frame is fitted and not
        // distorted.
        var render = Fill(revealFrame.Transform, "Render", preserveAspect: true);
        var maskRect = UiFactory.Child(revealFrame.Transform, "SnapshotMask");
        maskRect.Stretch();
        var mask = maskRect.SceneObject.AddComponent<RectMask>();
        var framePicture = maskRect.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = false;
        });
        // No aspect is kept here because the frame itself takes the snapshot's proportions, so
        // stretching to the frame does not deform it.
        var snapshot = Fill(maskRect.Transform, "Snapshot", preserveAspect: false);
        // A blurred copy over the snapshot while the render is made; the reveal's mask clips it with the snapshot.
        var blurred = Fill(maskRect.Transform, "SnapshotBlur", preserveAspect: false);
        blurred.SceneObject.SetActive(false);
        revealFrame.SceneObject.AddComponent<AdjustMaskToImageOnSpriteChange>(a => a.childImage = snapshot);

        // Makes a sizeless point at half the frame's height, anchored to a fraction of its width.
        // Being anchored, it follows the frame as it is resized: in a frame 900 wide, fractions 0
        // and 1 lie 450 to the left and right of the centre. They are the ends of the line's
        // travel.
        RectTransform Mark(string name, float anchorX)
        {
            var mark = UiFactory.Child(revealFrame.Transform, name);
            mark.SetAnchorsAndPivot(new Vector2(anchorX, 0.5f), new Vector2(anchorX, 0.5f), new Vector2(0.5f));
            mark.SizeDelta = Vector2.Zero;
            return mark;
        }
        var origin = Mark("LineStart", 0f);
        var destination = Mark("LineEnd", 1f);
        var line = UiFactory.Child(revealFrame.Transform, "Line");
        line.SetAnchorsAndPivot(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f));
        // With y anchors from 0 to 1, a height of 0 means exactly the frame's height, while the
        // width is taken as it stands.
        line.SizeDelta = new Vector2(RevealLineWidth, 0f);
        kit.Surface(line, Color.White, 0f).RaycastTarget = false;
        // A child of the line, so it travels with it. At 18 against 4 units it reaches 7 beyond
        // the line on each side, and a corner radius of half its width, 9, rounds its ends.
        var glow = UiFactory.Child(line.Transform, "Shimmer");
        glow.SetAnchorsAndPivot(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f));
        glow.SizeDelta = new Vector2(RevealGlowWidth, 0f);
        kit.Surface(glow, Color.White with { A = 0.35f }, RevealGlowWidth / 2f).RaycastTarget = false;
        glow.SceneObject.SetActive(false);

        var circleRect = UiFactory.Child(revealFrame.Transform, "Circle");
        circleRect.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        // The single-value vector makes the box square, two icon sizes on each side, so the circle
        // is not drawn as an oval.
        circleRect.SizeDelta = new Vector2(theme.Sizes.Icon * 2f);
        var circle = circleRect.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = KitShapes.Rounded;
            i.Color = Color.White with { A = 0.6f };
            i.RaycastTarget = false;
        });
        circleRect.SceneObject.SetActive(false);
        var particlesRect = UiFactory.Child(revealFrame.Transform, "Particles");
        particlesRect.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        var particles = particlesRect.SceneObject.AddComponent<UiParticleEmitter>(p =>
        {
            p.sprite = KitShapes.Rounded;
            p.color = theme.Colors.PrimarySoft;
        });

        // A tap on the picture shows the snapshot or the render.
        var tap = UiFactory.Child(revealFrame.Transform, "Tap");
        tap.Stretch();
        // The button needs a graphic to receive presses, which is why a fully transparent image is
        // added to it; its RaycastTarget is left alone, while the decorative pieces turn theirs
        // off. The loader and the alternate-design button are created after it, so they lie above
        // it and get their presses first.
        var tapButton = tap.SceneObject.AddComponent<Button>();
        tap.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);

        // The busy overlay's scrim dims the snapshot while the render is made; its card carries the spinner and the text.
        var busy = kit.BusyOverlay(revealFrame.Transform, "Loader", LoadingTextIds[0], out var text, out var card);
        var blur = busy.SceneObject.GetComponent<Image>()!;
        // The group is on the card alone, so the spinner and text can fade without changing the
        // scrim behind them.
        var loaderCard = card.SceneObject.AddComponent<CanvasGroup>();

        var alternateHolder = UiFactory.Child(revealFrame.Transform, "AlternateDesign");
        // Anchors and pivot are all the bottom right corner, so the offset below reads as a
        // margin: negative x moves the button in from the right edge, positive y lifts it from the
        // bottom.
        alternateHolder.SetAnchorsAndPivot(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f));
        alternateHolder.AnchoredPosition = new Vector2(-theme.Spacing.Medium, theme.Spacing.Medium);
        alternateHolder.SizeDelta = new Vector2(theme.Sizes.Button);
        var alternate = kit.IconButton(alternateHolder.Transform, "AlternateDesignButton", "refresh");
        // Added once all its parts exist, and on the frame itself, so it is active only while the
        // frame is. Its alternate-design tooltip is still missing here; Build sets it after this
        // view is returned.
        var reveal = revealFrame.SceneObject.AddComponent<RealismAIAnimation>(r =>
        {
            r.playLoopAnimation = false;
            r.decoImage = snapshot;
            r.realismRectMask2D = mask;
            r.realismLineRT = line;
            r.originRealismLineRT = origin;
            r.destRealismLineRT = destination;
            r.shimmerLineGO = glow.SceneObject;
            r.circleShimmerImage = circle;
            r.shineParticles = particles;
            r.alternateDesignButtonImage = alternate.SceneObject.GetComponent<Image>();
        });
        tapButton.OnClick.AddListener(reveal.OnPressImage);
        // The frame starts off like the slots, so turning on the carousel alone shows no picture.
        revealFrame.SceneObject.SetActive(false);

        // Three even cells keep the progress centred while an arrow is hidden.
        var controls = kit.EvenRow(carousel.Transform, "CarouselUI", theme.Spacing.Medium);
        // Makes one cell of the controls and returns its transform for the control to go into.
        // Cells take their place in the order of these calls, so the statements below must stay in
        // the order previous, progress, next.
        Transform Cell(string name)
        {
            var cell = kit.Row(controls.Transform, name, 0f);
            cell.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
            // No width of its own: the row shares its whole width evenly, whatever the cell holds.
            ScreenKit.Fixed(cell, width: 0f).FlexibleWidth = 1f;
            return cell.Transform;
        }
        var left = kit.IconButton(Cell("PreviousCell"), "Previous", "chevron-left");
        // Starts empty and is not tied to a translated text, because the carousel writes the count
        // itself.
        var progress = kit.Literal(Cell("ProgressCell"), "Progress", "", theme.Type.Body, theme.Colors.Ink, TextAlignment.Center);
        var right = kit.IconButton(Cell("NextCell"), "Next", "chevron-right");
        var component = carousel.SceneObject.AddComponent<ImagesCarouselComponent>(c =>
        {
            c.carouselImages = slots;
            c.leftArrowButton = left;
            c.rightArrowButton = right;
            c.progressText = progress;
            c.caruouselUIGO = controls.SceneObject;
        });
        carousel.SceneObject.SetActive(false);
        // The arguments are positional and several share a type: the scrim's image must stay after
        // the reveal, and the blurred copy between the snapshot and the render.
        return new RenderView(component, snapshot, blurred, render, reveal, blur, busy.SceneObject, loaderCard, text, alternate);
    }

    /// <summary>
    /// The alerts in content id order, with the issue alert's body label, which the screen needs
    /// because it writes that text itself.
    /// </summary>
    private sealed record RealismAlerts(ModalPresenter?[] Alerts, TextLabel IssueBody);

    /// <summary>The realism alerts, by content id: leaving while a render is made, a failed render, and a changed design's choice.</summary>
    private static RealismAlerts BuildAlerts(ScreenKit kit, Transform page, Func<ExportDecoScreenComponent?> screen)
    {
        var exit = kit.ModalParts(page, "ConfirmExitAlert", 4307, 4308, 4309, 4310, () => screen()?.OnPressConfirmExit());
        // Given no confirm action, since there is nothing to decide. Hiding the cancel button on
        // the next line leaves a single OK to close it.
        var issue = kit.ModalParts(page, "RealismIssueAlert", RealismIssueTitleTextId, RealismRender.IssueTextId, OkTextId, OkTextId);
        issue.Cancel.SceneObject.SetActive(false);
        // The body says what the failed render's reply said (text 364 only when it said nothing): it is not bound to one text.
        if (issue.Body.SceneObject.GetComponent<Velmora.Helpers.Multilanguage.MultilanguageText>() is { } binding)
        {
            // Removed at once, so that the binding cannot put its fixed text back over what the
            // screen writes into the label.
            EngineObject.DestroyImmediate(binding);
        }
        var choice = kit.ModalParts(page, "SeePreviousOrGenerateAlert", 4312, 4313, 4315, 4314,
            () => screen()?.ApplyRealismOrSeePreviuosGeneratedRealismImages(true));
        // Here cancel is a real answer: both buttons call the same screen method, confirm with
        // true and cancel with false. The exit alert differs, as its cancel gets no action from
        // this code.
        choice.Cancel.OnClick.AddListener(() => screen()?.ApplyRealismOrSeePreviuosGeneratedRealismImages(false));
        // Index 0 holds null because no alert has that content id; 1 is leaving, 2 the failed
        // render, 3 the choice. Code that walks the array has to expect the null.
        return new RealismAlerts([null, exit.Presenter, issue.Presenter, choice.Presenter], issue.Body);
    }

    /// <summary>
    /// Hands the row's pieces to Build for the upload module. Four members are plain scene objects,
    /// so their order has to be kept by hand.
    /// </summary>
    private sealed record AdminRow(SceneObject Row, KitButton Upload, SceneObject Changes, TextLabel Id, KitButton Copy, SceneObject Busy,
        SceneObject Status, TextLabel StatusText, KitButton Ok);

    /// <summary>
    /// The administrators' row under the buttons: the upload button, or once the design has a creation its id with
    /// a copy button; and over the page the busy overlay and the status modal of their upload. All built hidden.
    /// </summary>
    private static AdminRow BuildAdminRow(ScreenKit kit, Transform body, Transform page)
    {
        var theme = kit.Theme;
        var row = kit.Row(body, "AdminRow", theme.Spacing.Medium);
        var upload = kit.SecondaryButton(row.Transform, "UploadCreation", UploadCreationTextId);
        // The upload button and the creation id both fill the row's width, so whichever one is
        // showing takes all of it.
        ScreenKit.Fill(upload.RectTransform, height: false);
        var changes = kit.Row(row.Transform, "CreationId", theme.Spacing.Small);
        ScreenKit.Fill(changes, height: false);
        kit.Text(changes.Transform, "CreationIdLabel", CreationIdTextId, theme.Type.Caption, theme.Colors.Muted);
        // A literal and not a translated text: the upload module fills in the design's own id.
        var id = kit.Literal(changes.Transform, "CreationIdValue", "", theme.Type.Body, theme.Colors.Ink);
        ScreenKit.Fill(id.GetComponent<RectTransform>()!, height: false);
        var copy = kit.SecondaryButton(changes.Transform, "CopyId", CopyIdTextId);
        changes.SceneObject.SetActive(false);
        // The row is off as a whole and the id part is off within it, while the upload button
        // stays on inside. Turning on the row alone therefore shows the upload button, and the id
        // needs both switched on.
        row.SceneObject.SetActive(false);

        var busy = kit.BusyOverlay(page, "Uploading", UploadingTextId);

        // Built from the bare frame because this modal has one button and a message known only
        // when an upload ends, whereas the alerts above are made from fixed text ids.
        var (statusRoot, statusCard, statusPresenter) = kit.ModalFrame(page, "UploadStatus");
        var statusText = kit.Literal(statusCard.Transform, "Status", "", theme.Type.Body, theme.Colors.Ink, TextAlignment.Center);
        var buttons = kit.Row(statusCard.Transform, "Buttons", theme.Spacing.Medium);
        buttons.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        var ok = kit.PrimaryButton(buttons.Transform, "OK", OkTextId);
        statusRoot.SceneObject.AddComponent<ModalEntrance>(m => m.presenter = statusPresenter);
        statusRoot.SceneObject.SetActive(false);
        return new AdminRow(row.SceneObject, upload, changes.SceneObject, id, copy, busy.SceneObject, statusRoot.SceneObject, statusText, ok);
    }
}
