/*
 * Assembles the quotations tab as an object tree and returns the binder that joins its list and
 * editor sides. Build makes the list first, then the binder, then the editor, because the editor's
 * back control and the back-key component take the binder, while the binder receives its editor
 * component only afterwards. The row, header and line methods are not called during the build:
 * they are registered as templates in the given pool, and share one inactive holder as parent. The
 * customer suggestions hang from the canvas instead of the tab, so they are not part of the tab's
 * subtree. The tab comes back inactive, and the caller must activate it to show it.
 */
using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.HomeScene;
using Velmora.Quotations;
using static Velmora.Quotations.QuotationTextIds;

namespace Velmora.Scenes;

/// <summary>
/// The quotations tab on the screen kit: the list screen (period headers and rows, the empty state, the
/// new-quotation control) and the editor screen (client field with its suggestions, date, concept lines,
/// add-concept control, summary, concept catalogue modal), wired to their components. Its pooled rows,
/// headers and lines are templates added to the scene's pool.
/// </summary>
public static class QuotationsTabBuilder
{
    /// <summary>Builds the tab under <paramref name="body"/> (the tab screens' area) of <paramref name="canvas"/>; returns its binder.</summary>
    public static QuotationsNavigationBinder Build(ScreenKit kit, Canvas canvas, RectTransform body, ObjectPooling pooling)
    {
        // The checks run before the first object is created, so a null argument leaves no
        // half-built tab in the scene and no entries in the pool.
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(pooling);
        var t = kit.Theme;
        var tab = ScreenKit.Overlay(UiFactory.Child(body.Transform, "Quotations tab"));
        // The navigation controller, editor screen, binder and back-key component all sit on the
        // tab's root object, which stays apart from the list and editor roots that are shown and
        // hidden beneath it.
        var nav = tab.SceneObject.AddComponent<NavigationScreenController>();

        var listRoot = ScreenKit.Overlay(kit.Stack(tab.Transform, "Quotations list", 0f));
        var list = listRoot.SceneObject.AddComponent<QuotationsListScreen>();
        // One hidden holder keeps every free pooled row of the tab, out of sight until it is spawned.
        var holder = PoolHolder(pooling);
        // The list is built before the binder exists, so nothing inside BuildList may need the
        // binder at build time; its button looks the binder up when clicked.
        var listComponent = BuildList(kit, listRoot, list, pooling, holder);

        var editorRoot = ScreenKit.Overlay(kit.Stack(tab.Transform, "Quotation editor", 0f));
        // The screen component sits on the tab and only points at the editor root, so deactivating
        // that root does not deactivate the component.
        var editorScreen = tab.SceneObject.AddComponent<QuotationEditorScreen>(s => s.root = editorRoot.SceneObject);
        // The binder must exist before BuildEditor, which captures it in the back button's
        // callback. Its quotationEditorComponent is still unset here, so nothing may open the
        // editor until the assignment after BuildEditor.
        var binder = tab.SceneObject.AddComponent<QuotationsNavigationBinder>(b =>
        {
            b.navigationScreen = nav;
            b.quotationsScreen = list;
            b.quotationsListComponent = listComponent;
            b.quotationEditorScreen = editorScreen;
        });
        var (editor, autocomplete) = BuildEditor(kit, canvas, editorRoot, binder, pooling, holder);
        // Closes the circle between the two sides: the editor needed the binder to be built, and
        // the binder needs the finished editor.
        binder.quotationEditorComponent = editor;
        tab.SceneObject.AddComponent<QuotationEditorBackKey>(k =>
        {
            k.binder = binder;
            k.editorScreen = editorScreen;
            k.autocomplete = autocomplete;
        });

        // Created after the list and editor roots, so it follows both among the tab's children;
        // moving it earlier would change its place in the drawing order.
        var overlay = ScreenKit.Overlay(UiFactory.Child(tab.Transform, "Loading"));
        overlay.SceneObject.AddComponent<Image>(i => i.Color = t.Colors.PageTop);
        var spinner = kit.Spinner(overlay.Transform);
        // Both anchors and the pivot at 0.5 tie the spinner's own centre to the overlay's centre,
        // whatever size the overlay has.
        spinner.GetComponent<RectTransform>()!.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        overlay.SceneObject.SetActive(false);
        // The overlay is handed over already inactive, and nothing in this class turns it on; from
        // here on its visibility belongs to the navigation controller.
        nav.loadingOverlay = overlay.SceneObject;
        // These lines only subscribe. The controller and the binder share one scene object, so the
        // handlers and the events they serve belong to the same owner.
        nav.onEnter += binder.HandleEnter;
        nav.onExit += binder.HandleExit;
        nav.onRefreshRequested += binder.HandleRefresh;

        // The editor root is switched off while the list root stays on, so activating the tab
        // shows the list first. Both calls come last, once everything has been created and wired.
        editorRoot.SceneObject.SetActive(false);
        tab.SceneObject.SetActive(false);
        return binder;
    }

    /// <summary>
    /// Fills the list root from top to bottom in creation order: title bar, scroll list, empty
    /// state, action row. Reordering the calls reorders the screen. It then wires the list
    /// component and registers the three templates the list draws from.
    /// </summary>
    private static QuotationsListComponent BuildList(ScreenKit kit, RectTransform root, QuotationsListScreen screen, ObjectPooling pooling, Transform holder)
    {
        var t = kit.Theme;
        kit.TopBar(root.Transform, QuotationsTitleTextId);
        var scroll = kit.ScrollList(root.Transform, "Quotations", t.Spacing.Small);

        var empty = kit.Stack(root.Transform, "Empty state", t.Spacing.Medium, ScreenKit.Inset(t.Spacing.Edge * 1.5f, t.Spacing.Edge));
        ScreenKit.Fill(empty);
        empty.SceneObject.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        // Children are stretched to the panel's width, so the centred texts are centred on the
        // panel and not just inside their own narrow boxes.
        empty.SceneObject.GetComponent<VerticalLayoutGroup>()!.ChildForceExpandWidth = true;
        var emptyIcon = kit.Icon(empty.Transform, "file-invoice", t.Colors.Primary, t.Sizes.Icon * 2f);
        emptyIcon.RectTransform.GetComponent<LayoutElement>()!.FlexibleWidth = 0f;
        kit.Text(empty.Transform, "Title", EmptyTitleTextId, t.Type.Heading, t.Colors.Ink, TextAlignment.Center);
        kit.Text(empty.Transform, "Body", EmptyBodyTextId, t.Type.Body, t.Colors.Body, TextAlignment.Center);
        // The empty state starts hidden and the scroll list starts visible, so until a component
        // switches them the user sees a blank list, not the empty message.
        empty.SceneObject.SetActive(false);

        var actions = kit.Row(root.Transform, "Actions", t.Spacing.Medium, ScreenKit.Inset(t.Spacing.Edge, t.Spacing.Medium));
        actions.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        var newButton = kit.PrimaryButton(actions.Transform, "New quotation", NewQuotationTextId);

        // The same two panels go to both the screen and the list component. Replacing either panel
        // means updating both sets of fields, or the two would switch different objects.
        screen.noQuotationsPanelGO = empty.SceneObject;
        screen.quotationsPanelGO = scroll.SceneObject;
        var component = root.SceneObject.AddComponent<QuotationsListComponent>(c =>
        {
            c.quotationsListParentRT = scroll.Content;
            c.emptyStatePanelGO = empty.SceneObject;
            c.populatedStatePanelGO = scroll.SceneObject;
            c.quotationsListScreen = screen;
            c.scenePooling = pooling;
        });
        // The binder is searched for at click time because it is added to the tab after this
        // method returns. The search goes up from the list screen, also through inactive parents,
        // and a click does nothing if no binder is found.
        newButton.OnClick.AddListener(() => screen.GetComponentInParent<QuotationsNavigationBinder>(includeInactive: true)?.StartNewQuotation());

        // Each tag comes from a constant of the component that uses the pool, so both sides agree
        // on the key. The template is a delegate: no header, container or row is built until the
        // pool calls it, and each call builds a fresh one under the holder.
        pooling.pools.Add(new Pool { tag = QuotationsListComponent.DEFAULT_PERIOD_TEXT_POOL_TAG, size = 3, parent = holder, Template = () => PeriodHeader(kit, holder) });
        pooling.pools.Add(new Pool { tag = QuotationsListComponent.DEFAULT_PERIOD_PARENT_POOL_TAG, size = 3, parent = holder, Template = () => PeriodContainer(kit, holder) });
        pooling.pools.Add(new Pool { tag = QuotationsListComponent.DEFAULT_ROW_POOL_TAG, size = 12, parent = holder, Template = () => ListRow(kit, holder) });
        return component;
    }

    /// <summary>
    /// Builds the parts in dependency order: the summary and catalogue come before the concepts
    /// editor that refers to them, and the editor component comes last because it gathers them all.
    /// The autocomplete is returned as well, since the caller passes it to the back-key component.
    /// </summary>
    private static (QuotationEditorComponent Editor, CustomerAutocomplete Autocomplete) BuildEditor(ScreenKit kit, Canvas canvas, RectTransform root, QuotationsNavigationBinder binder, ObjectPooling pooling, Transform holder)
    {
        var t = kit.Theme;
        // The callback uses the binder only when tapped, so it does not matter that the binder has
        // no editor component at this point.
        kit.TopBar(root.Transform, EditorTitleTextId, "arrow-left", onLeading: () => binder.ShowQuotationList(false));
        // Cards go into the scroll content while the title bar stays on the root, so the bar keeps
        // its place as the cards scroll.
        var body = kit.ScrollList(root.Transform, "Editor", t.Spacing.Medium).Content!;

        var clientCard = kit.Card(body.Transform, "Client", t.Spacing.Small);
        kit.Text(clientCard.Transform, "Label", ClientTextId, t.Type.Caption, t.Colors.Muted);
        var field = kit.TextField(clientCard.Transform, "Client name", ClientHintTextId);
        var date = kit.Literal(clientCard.Transform, "Date", "", t.Type.Caption, t.Colors.Muted);

        var conceptsCard = kit.Card(body.Transform, "Concepts", t.Spacing.Medium);
        kit.Text(conceptsCard.Transform, "Title", ConceptsTitleTextId, t.Type.Heading, t.Colors.Ink);
        // This text starts visible, which matches the empty stack of lines created next; the
        // concepts editor receives both and has to keep them in step.
        var noConcepts = kit.Text(conceptsCard.Transform, "No concepts", NoConceptsTextId, t.Type.Body, t.Colors.Muted);
        var lines = kit.Stack(conceptsCard.Transform, "Lines", t.Spacing.Small);
        var addRow = kit.Row(conceptsCard.Transform, "Add", t.Spacing.Medium);
        var addButton = kit.SecondaryButton(addRow.Transform, "Add concept", AddConceptTextId);

        var summaryCard = kit.Card(body.Transform, "Summary", t.Spacing.Small);
        var (subtotalRow, subtotalAmount) = SummaryRow(kit, summaryCard, SubtotalTextId, t.Type.Body);
        var (discountRow, discountAmount) = SummaryRow(kit, summaryCard, DiscountTextId, t.Type.Body);
        var (totalRow, totalAmount) = SummaryRow(kit, summaryCard, TotalTextId, t.Type.Heading);
        // Each figure is passed as its whole row, its amount object and its amount label, so the
        // summary can hide a complete row, hide only the number, or change the text.
        var summary = summaryCard.SceneObject.AddComponent<QuotationSummaryComponent>(s =>
        {
            s.subtotalPanelGO = subtotalRow.SceneObject;
            s.subtotalAmountPanelGO = subtotalAmount.SceneObject;
            s.subtotalAmountText = subtotalAmount;
            s.discountPanelGO = discountRow.SceneObject;
            s.discountAmountPanelGO = discountAmount.SceneObject;
            s.discountAmountText = discountAmount;
            s.totalPanelGO = totalRow.SceneObject;
            s.totalAmountGO = totalAmount.SceneObject;
            s.totalAmountText = totalAmount;
        });

        // The modal is parented to the editor root and not to the scroll content, so it does not
        // move with the cards. The concepts editor and the quotation editor must share this one
        // manager.
        var manager = BuildCatalogueModal(kit, root, pooling, holder);
        var conceptsEditor = conceptsCard.SceneObject.AddComponent<QuotationConceptsEditorComponent>(c =>
        {
            c.noConceptsPanelGO = noConcepts.SceneObject;
            c.conceptsListParent = lines;
            c.conceptsManagerComponent = manager;
            c.quotationSummaryComponent = summary;
            c.scenePooling = pooling;
        });
        addButton.OnClick.AddListener(conceptsEditor.OpenConceptsManager);

        var autocomplete = BuildSuggestions(kit, canvas, field);

        // The screen's controls that no operation handles yet are kept, unseen.
        var unused = UiFactory.Child(root.Transform, "Unused controls");
        ScreenKit.Overlay(unused);
        // Switched off before the components below are added, so they are created on an object
        // that is already inactive. The editor still gets real references to the business box, the
        // options and the suggestions.
        unused.SceneObject.SetActive(false);
        var business = unused.SceneObject.AddComponent<BusinessInfoBoxComponent>();
        var options = unused.SceneObject.AddComponent<QuotationAdditionalOptionsComponent>();
        unused.SceneObject.AddComponent<AddDiscountModalComponent>();
        unused.SceneObject.AddComponent<EditConceptPriceInQuotationModalComponent>();
        unused.SceneObject.AddComponent<EditConceptModalComponent>();
        var suggestions = unused.SceneObject.AddComponent<ConceptsSuggestionsComponent>();
        var confirmExit = UiFactory.Child(unused.Transform, "Confirm exit").SceneObject;

        // The catalogue manager and summary given here are the same instances the concepts editor
        // holds, so both components act on one catalogue and one set of totals.
        var editor = root.SceneObject.AddComponent<QuotationEditorComponent>(e =>
        {
            e.createdDateText = date;
            e.clientNameInputField = field;
            e.businessInfoBoxComponent = business;
            e.quotationConceptsEditorComponent = conceptsEditor;
            e.conceptsManagerComponent = manager;
            e.quotationSummaryComponent = summary;
            e.quotationAdditionalOptionsComponent = options;
            e.conceptsSuggestionsComponent = suggestions;
            e.confirmExitModalGO = confirmExit;
        });

        pooling.pools.Add(new Pool { tag = QuotationConceptsEditorComponent.DEFAULT_POOL_TAG, size = 6, parent = holder, Template = () => ConceptLine(kit, holder) });
        return (editor, autocomplete);
    }

    /// <summary>
    /// Builds one label and amount pair. The text id is part of the row's name, which keeps the
    /// subtotal, discount and total rows apart in the object tree.
    /// </summary>
    private static (RectTransform Row, TextLabel Amount) SummaryRow(ScreenKit kit, RectTransform card, int textId, TypeStep step)
    {
        var t = kit.Theme;
        var row = kit.Row(card.Transform, "Summary row " + textId, t.Spacing.Medium);
        var label = kit.Text(row.Transform, "Label", textId, step, t.Colors.Ink);
        // The label takes the spare width, which pushes the amount to the right end, so the
        // amounts of all the rows line up.
        ScreenKit.Fill(label.RectTransform, height: false);
        // The with expression makes a bold copy of the step, so the label beside it and the
        // theme's own step keep their weight.
        var amount = kit.Literal(row.Transform, "Amount", "", step with { Bold = true }, t.Colors.Ink, TextAlignment.Right);
        amount.WordWrap = false;
        return (row, amount);
    }

    /// <summary>
    /// Builds the catalogue inside a modal frame and returns its manager, which sits on the frame's
    /// root. The rows are not created here: they come from the pool, and the manager gets the stack
    /// that is to hold them.
    /// </summary>
    private static ConceptsManagerComponent BuildCatalogueModal(ScreenKit kit, RectTransform editorRoot, ObjectPooling pooling, Transform holder)
    {
        var t = kit.Theme;
        var (root, card, presenter) = kit.ModalFrame(editorRoot.Transform, "Concept catalogue", t.Spacing.Medium, t.Spacing.Screen);
        kit.Text(card.Transform, "Title", CatalogueTitleTextId, t.Type.Heading, t.Colors.Ink, TextAlignment.Center);
        var rows = kit.Stack(card.Transform, "Concepts", t.Spacing.Small);
        var buttons = kit.Row(card.Transform, "Buttons", t.Spacing.Medium);
        buttons.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        var close = kit.SecondaryButton(buttons.Transform, "Close", CloseTextId);
        var manager = root.SceneObject.AddComponent<ConceptsManagerComponent>(c =>
        {
            c.modalPresenter = presenter;
            c.conceptsContentParent = rows;
            c.scenePooling = pooling;
        });
        close.OnClick.AddListener(manager.Close);
        // Hidden only after the manager and the close button are wired, so the modal starts closed
        // when the editor is first shown.
        root.SceneObject.SetActive(false);

        pooling.pools.Add(new Pool { tag = ConceptsManagerComponent.DEFAULT_POOL_TAG, size = 5, parent = holder, Template = () => CatalogueRow(kit, holder) });
        return manager;
    }

    // The suggestions lie on a layer over the whole canvas, so the panel's parent has the canvas's frame.
    private static CustomerAutocomplete BuildSuggestions(ScreenKit kit, Canvas canvas, InputField field)
    {
        var t = kit.Theme;
        var layer = ScreenKit.Overlay(UiFactory.Child(canvas.Transform, "Customer suggestions"));
        // Anchors from zero to one tie the layer to the canvas's edges, and the middle pivot puts
        // its origin at the canvas's centre, the same point the panel's anchors use below.
        layer.SetAnchorsAndPivot(Vector2.Zero, Vector2.One, new Vector2(0.5f));
        // The catcher is created before the panel, so it lies behind it: taps on the panel reach
        // the panel, and taps elsewhere on the layer reach the catcher. Its clear image draws
        // nothing but gives the button a graphic.
        var catcher = ScreenKit.Overlay(UiFactory.Child(layer.Transform, "Tap catcher"));
        var catcherImage = catcher.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        catcher.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = catcherImage;
            b.Transition = SelectionTransition.None;
        });
        var scroll = kit.ScrollList(layer.Transform, "Suggestions", 0f, ScreenKit.Inset(t.Spacing.Tight));
        var panel = scroll.GetComponent<RectTransform>()!;
        // Keeps layout groups from placing the panel, so the anchors and size set next stay in
        // force.
        panel.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        // The anchors sit at the layer's centre and the pivot is the panel's top left corner, so
        // the anchored position is the offset of that corner from the centre. At (-100, 0) the
        // corner lies 100 units left of the centre, and the panel extends right and down from it.
        panel.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 1f));
        // Because both anchors are the same point, this is the panel's actual size and not a
        // difference from its parent. A tile size of 100 would give a panel 200 wide and 360 high.
        panel.SizeDelta = new Vector2(t.Sizes.Tile * 2f, 360f);
        kit.Surface(panel, t.Colors.Surface, t.Radii.Control);
        // Clips the rows to the panel's rectangle, so a list longer than the panel does not draw
        // outside it while scrolling.
        panel.SceneObject.AddComponent<RectMask>();

        var templateHolder = UiFactory.Child(layer.Transform, "Row template");
        // The holder is switched off, not the row. The row keeps its own active flag, so a copy
        // placed under an active parent would show without being activated first.
        templateHolder.SceneObject.SetActive(false);
        var row = kit.Row(templateHolder.Transform, "Suggestion", t.Spacing.Small, ScreenKit.Inset(t.Spacing.Large - 6f, 0f));
        ScreenKit.Fixed(row, height: t.Sizes.ListRow * 0.8f);
        // The highlight has the primary colour with zero alpha: the surface exists and can be the
        // button's target, but is invisible until its alpha is raised. Only the copy changes, not
        // the theme's colour.
        var highlight = kit.Surface(row, t.Colors.Primary with { A = 0f }, t.Radii.Control * 0.6f);
        var label = kit.Literal(row.Transform, "Name", "", t.Type.Body, t.Colors.Ink);
        label.WordWrap = false;
        label.RaycastTarget = false;
        ScreenKit.Fill(label.RectTransform, height: false);
        var button = row.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = highlight;
            // With no transition the button leaves the highlight's colour alone, so the suggestion
            // item, which holds the same graphic, can set it without the two competing.
            b.Transition = SelectionTransition.None;
        });
        var template = row.SceneObject.AddComponent<SuggestionItem>(s =>
        {
            s.button = button;
            s.label = label;
            s.highlightBg = highlight;
        });

        // The component sits on the client field, inside the editor's tree, while the panel and
        // catcher it controls hang from the canvas. Hiding the editor therefore does not by itself
        // hide them.
        return field.SceneObject.AddComponent<CustomerAutocomplete>(a =>
        {
            a.inputField = field;
            a.suggestionsPanel = panel;
            a.scrollRect = scroll;
            a.contentRoot = scroll.Content;
            a.rowTemplate = template;
            a.tapCatcherOverlay = catcher;
        });
    }

    private static Transform PoolHolder(ObjectPooling pooling)
    {
        // The holder is a child of the pool, not of the tab. Being inactive, it hides whatever is
        // parented to it without touching the object's own active flag, so a spawned object must
        // be moved out from under it to be seen.
        var holder = UiFactory.Child(pooling.Transform, "Free");
        holder.SceneObject.SetActive(false);
        return holder.Transform;
    }

    /// <summary>
    /// Template for a period's title line. No binding component is attached here, unlike the
    /// quotation and concept rows, so code that fills in the title has to reach the label through
    /// the object tree.
    /// </summary>
    private static SceneObject PeriodHeader(ScreenKit kit, Transform holder)
    {
        var t = kit.Theme;
        var header = kit.Row(holder, "Period header", 0f, ScreenKit.Inset(t.Spacing.Tight, 0f));
        // The height follows the text style: a line height of 24 and a medium spacing of 12 would
        // give 36.
        ScreenKit.Fixed(header, height: t.Type.Subtitle.LineHeight + t.Spacing.Medium);
        var label = kit.Literal(header.Transform, "Title", "", t.Type.Subtitle with { Bold = true }, t.Colors.Muted);
        label.WordWrap = false;
        ScreenKit.Fill(label.RectTransform, height: false);
        return header.SceneObject;
    }

    private static SceneObject PeriodContainer(ScreenKit kit, Transform holder) => kit.Stack(holder, "Period", kit.Theme.Spacing.Small).SceneObject;

    /// <summary>
    /// Template for one quotation: a round picture slot, the client above date and order, and the
    /// total at the right. The whole row is one button, and QuotationInListComponent receives every
    /// part that changes from one quotation to the next.
    /// </summary>
    private static SceneObject ListRow(ScreenKit kit, Transform holder)
    {
        var t = kit.Theme;
        var row = kit.Row(holder, "Quotation", t.Spacing.Medium, ScreenKit.Inset(t.Spacing.Large - 6f, t.Spacing.Small));
        ScreenKit.Fixed(row, height: t.Sizes.ListRow * 1.2f);
        var background = kit.Surface(row, t.Colors.Surface, t.Radii.Control);
        // One side serves both discs, and half of it as the corner radius turns the square into a
        // circle. A button size of 40 gives a side of 34 and a radius of 17.
        var side = t.Sizes.Button * 0.85f;
        var badge = UiFactory.Child(row.Transform, "Initials");
        ScreenKit.Fixed(badge, side, side);
        kit.Surface(badge, t.Colors.PrimarySoft, side / 2f).RaycastTarget = false;
        var initials = kit.Literal(badge.Transform, "Letters", "", t.Type.Subtitle with { Bold = true }, t.Colors.Primary, TextAlignment.Center);
        initials.RectTransform.Stretch();
        initials.WordWrap = false;
        initials.RaycastTarget = false;
        // The attachment disc is a second child of the row with the same size as the initials, and
        // both start active. The row component gets both objects and must show just one, or each
        // takes its own slot.
        var attachment = UiFactory.Child(row.Transform, "Attachment");
        ScreenKit.Fixed(attachment, side, side);
        kit.Surface(attachment, t.Colors.Picture, side / 2f).RaycastTarget = false;
        var clip = kit.Icon(attachment.Transform, "paperclip", t.Colors.Primary);
        clip.RectTransform.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        clip.RectTransform.AnchoredPosition = Vector2.Zero;

        var texts = kit.Stack(row.Transform, "Texts", 2f);
        texts.SceneObject.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleLeft;
        // The text column takes the spare width, so the total stays at the right edge however
        // short the client's name is.
        ScreenKit.Fill(texts, height: false);
        var client = kit.Literal(texts.Transform, "Client", "", t.Type.Body with { Bold = true }, t.Colors.Ink);
        client.WordWrap = false;
        var meta = kit.Row(texts.Transform, "Meta", t.Spacing.Small);
        var date = kit.Literal(meta.Transform, "Date", "", t.Type.Caption, t.Colors.Muted);
        var order = kit.Literal(meta.Transform, "Order", "", t.Type.Caption, t.Colors.Muted);
        date.WordWrap = false;
        order.WordWrap = false;
        var total = kit.Literal(row.Transform, "Total", "", t.Type.Body with { Bold = true }, t.Colors.Ink, TextAlignment.Right);
        total.WordWrap = false;
        // Labels give up taps so that a press anywhere on the text reaches the background, which
        // is the button's target graphic.
        foreach (var label in new[] { client, date, order, total })
        {
            label.RaycastTarget = false;
        }
        var button = row.SceneObject.AddComponent<KitButton>(b =>
        {
            b.TargetGraphic = background;
            b.Transition = SelectionTransition.None;
            b.tapColor = t.Colors.PressedTint;
        });
        row.SceneObject.AddComponent<QuotationInListComponent>(c =>
        {
            c.noAttachmentImageGO = badge.SceneObject;
            c.attachmentImageGO = attachment.SceneObject;
            c.attachmentImage = clip;
            c.noAttachmentClientInitialsText = initials;
            c.clientNameText = client;
            c.createdDateText = date;
            c.orderIdText = order;
            c.totalAmountText = total;
            c.selectButton = button;
        });
        return row.SceneObject;
    }

    /// <summary>
    /// Template for one concept in the editor: texts and cost above, the quantity controls below.
    /// It sets no fixed height, unlike the list and catalogue rows, and leaves the wrapping of name
    /// and description as the kit makes it.
    /// </summary>
    private static SceneObject ConceptLine(ScreenKit kit, Transform holder)
    {
        var t = kit.Theme;
        var line = kit.Stack(holder, "Concept line", t.Spacing.Tight, ScreenKit.Inset(t.Spacing.Large - 6f, t.Spacing.Medium));
        // The line itself is not a button, so its background takes no taps; only the icon buttons
        // on it respond.
        kit.Surface(line, t.Colors.SurfaceVariant, t.Radii.Control).RaycastTarget = false;
        var top = kit.Row(line.Transform, "Top", t.Spacing.Medium);
        var texts = kit.Stack(top.Transform, "Texts", 2f);
        ScreenKit.Fill(texts, height: false);
        var name = kit.Literal(texts.Transform, "Name", "", t.Type.Body with { Bold = true }, t.Colors.Ink);
        var description = kit.Literal(texts.Transform, "Description", "", t.Type.Caption, t.Colors.Body);
        var cost = kit.Literal(top.Transform, "Cost", "", t.Type.Body with { Bold = true }, t.Colors.Ink, TextAlignment.Right);
        cost.WordWrap = false;
        var edit = kit.IconButton(top.Transform, "Edit", "pencil");
        // The edit button is hidden but still created, so the line component's editButton refers
        // to a real button.
        edit.SceneObject.SetActive(false);

        var stepperRow = kit.Row(line.Transform, "Stepper", t.Spacing.Small);
        var delete = kit.IconButton(stepperRow.Transform, "Delete", "trash");
        var decrease = kit.IconButton(stepperRow.Transform, "Decrease", "minus");
        var quantity = kit.Literal(stepperRow.Transform, "Quantity", "1", t.Type.Body with { Bold = true }, t.Colors.Ink, TextAlignment.Center);
        quantity.WordWrap = false;
        // A fixed width keeps the plus button in place when the number gains a digit, for example
        // from 9 to 10.
        ScreenKit.Fixed(quantity.RectTransform, width: t.Sizes.Button);
        var add = kit.IconButton(stepperRow.Transform, "Add", "plus");
        // The selector gets delete and decrease both as buttons and as scene objects, so it can
        // listen to them and also show or hide each. Both start visible, so it has to settle which
        // one applies to the quantity.
        var stepper = stepperRow.SceneObject.AddComponent<QuantitySelectorComponent>(s =>
        {
            s.quantityText = quantity;
            s.deleteButtonGO = delete.SceneObject;
            s.decreaseButtonGO = decrease.SceneObject;
            s.addButton = add;
            s.decreaseButton = decrease;
            s.deleteButton = delete;
        });
        line.SceneObject.AddComponent<QuotationConceptInEditorComponent>(c =>
        {
            c.quantitySelectorComponent = stepper;
            c.conceptNameText = name;
            c.conceptDescriptionText = description;
            c.costAmountText = cost;
            c.editButton = edit;
        });
        return line.SceneObject;
    }

    /// <summary>
    /// Template for one concept in the catalogue modal. The whole row is a single button, and the
    /// row component receives its labels, its icon and the two cost colours.
    /// </summary>
    private static SceneObject CatalogueRow(ScreenKit kit, Transform holder)
    {
        var t = kit.Theme;
        var row = kit.Row(holder, "Catalogue concept", t.Spacing.Medium, ScreenKit.Inset(t.Spacing.Large - 6f, t.Spacing.Small));
        ScreenKit.Fixed(row, height: t.Sizes.ListRow * 1.1f);
        var background = kit.Surface(row, t.Colors.SurfaceVariant, t.Radii.Control);
        var icon = kit.Icon(row.Transform, "tag", t.Colors.Primary);
        var texts = kit.Stack(row.Transform, "Texts", 2f);
        texts.SceneObject.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleLeft;
        ScreenKit.Fill(texts, height: false);
        var name = kit.Literal(texts.Transform, "Name", "", t.Type.Body with { Bold = true }, t.Colors.Ink);
        // The description has a stack of its own inside the text column, but the row component is
        // given only the label within it.
        var descriptionBox = kit.Stack(texts.Transform, "Description", 0f);
        var description = kit.Literal(descriptionBox.Transform, "Text", "", t.Type.Caption, t.Colors.Body);
        var cost = kit.Literal(row.Transform, "Cost", "", t.Type.Body with { Bold = true }, t.Colors.Ink, TextAlignment.Right);
        cost.WordWrap = false;
        foreach (var label in new[] { name, description, cost })
        {
            label.RaycastTarget = false;
        }
        var button = row.SceneObject.AddComponent<KitButton>(b =>
        {
            b.TargetGraphic = background;
            b.Transition = SelectionTransition.None;
            b.tapColor = t.Colors.PressedTint;
        });
        row.SceneObject.AddComponent<ConceptInConceptsManagerComponent>(c =>
        {
            c.conceptIconImage = icon;
            c.conceptNameText = name;
            c.conceptDescriptionText = description;
            c.costAmountText = cost;
            // Both colours are taken from the theme when the template is built, so a row keeps
            // them afterwards; a later theme change would not reach rows that already exist.
            c.hasCostColor = t.Colors.Primary;
            c.noCostColor = t.Colors.Muted;
            c.selectButton = button;
        });
        return row.SceneObject;
    }
}
