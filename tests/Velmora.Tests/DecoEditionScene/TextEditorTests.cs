/*
 * Drives the text editor through TextsWorld, whose host is stepped by hand, and checks what
 * results in the database rows, the picture files, the stage and the undo history. A typical test
 * opens the editor, types, presses the check button and lets the host step until the outcome
 * shows. Two of the classes pass open: false and call World.Open themselves, because a failing
 * backend or a stored project has to be in place before the stage loads. Expected rows are (type,
 * value) pairs in writing order: 1 is style, 2 colour, 3 alignment, 4 the words, 5 the font index
 * and 6 neon.
 */
using System.Numerics;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.DeveloperTools;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>The text editor as a decorator uses it: writing, styling and saving texts, reopening them, and the load's rebuild.</summary>
public sealed class TextEditorTests : IDisposable
{
    /// <summary>
    /// Long enough to wrap in the preview, so the styled test can show that the line breaks of the
    /// wrap do not reach the stored words. Its accented letters make the same round trip.
    /// </summary>
    private const string Long = "Feliz cumpleaños querida Lucía te queremos mucho";

    private readonly TextsWorld texts;

    public TextEditorTests() => texts = new TextsWorld();

    public void Dispose() => texts.Dispose();

    /// <summary>
    /// Takes the end of the project's list, so it gives the newest placement only once a save has
    /// appended one. On an empty list the index throws.
    /// </summary>
    private ProjectElements LastPlaced => texts.World.List[^1];

    /// <summary>
    /// The stage object may appear some steps after the placement is listed, so the host is stepped
    /// up to 120 times. The lookup uses the placement's id, not the element's, since two placements
    /// can share one element.
    /// </summary>
    private ElementInStageComponent StageObject(ProjectElements placed)
    {
        texts.Host.StepUntil(() => texts.World.Stage.GetElementInStage(placed.id) is not null, 120);
        return texts.World.Stage.GetElementInStage(placed.id)!;
    }

    /// <summary>
    /// Blank words place nothing, so callers must pass real text, or this would return the element
    /// of an earlier placement.
    /// </summary>
    private Element SaveNew(string typed)
    {
        texts.Open();
        texts.Type(typed);
        texts.Check();
        return LastPlaced.element!;
    }

    [Fact]
    public void A_styled_neon_text_is_stored_in_writing_order_as_typed_with_the_chosen_colour_and_read_back()
    {
        texts.Open();
        texts.Type(Long);
        texts.Editor.boldButton!.OnClick.Invoke();
        texts.Editor.underlineButton!.OnClick.Invoke();
        texts.Editor.centerAlignButton!.OnClick.Invoke();
        texts.Editor.ToggleFont(2);
        texts.Texts.colorSelectorManager!.UpdateElementColor(new Color(1f, 0f, 0f, 1f));
        texts.Editor.OnPressToggleNeonEffect();
        // A precondition for the row check below: without a wrap in the preview, finding the words
        // unbroken in the database would prove nothing.
        Assert.Contains('\n', texts.Preview.previewText!.Text);

        texts.Check();

        var element = LastPlaced.element!;
        Assert.Equal(Group.MY_TEXTS_GROUP, element.group_id);
        // Bold and underline each give a row of type 1. Neon is marked by a type 6 row with the
        // value "0": a plain text has no such row, and a "1" there does not switch neon on.
        Assert.Equal(
            [(1, "Bold"), (1, "Underline"), (3, "Center"), (5, "2"), (4, Long), (2, "#FF0000"), (6, "0")],
            TextsWorld.Rows(element.id));
        Assert.True(File.Exists(Path.Combine(texts.PicturesFolder, element.id + ".png")));
        Assert.Equal(TextsExtensionComponent.AddedSource, Velmora.DecoEditionScene.DecoEditionController.elementAddedSource);

        // Reopening from the stage object fills the editor from the stored rows, so the checks
        // below cover reading as well as writing.
        texts.Open(StageObject(LastPlaced));

        var capture = texts.Preview.previewText!;
        Assert.Equal(FontStyles.Bold | FontStyles.Underline, capture.FontStyle);
        Assert.Equal(TextAlignment.Center, capture.Alignment);
        Assert.Equal(2, texts.Preview.currentFont);
        Assert.True(texts.Preview.isNeonEffect);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), texts.Preview.GetCurrentColor());
        Assert.Equal(Long, texts.Editor.inputField!.Text);
        // Child 0 of the style buttons follows Bold and child 1 must stay off, which shows that
        // the buttons are lit one by one. Child 1 of the alignment buttons is Center.
        Assert.True(TextEditorComponent.IsSelected(texts.Editor.styleButtonsParentTransform!.GetChild(0)));
        Assert.False(TextEditorComponent.IsSelected(texts.Editor.styleButtonsParentTransform.GetChild(1)));
        Assert.True(TextEditorComponent.IsSelected(texts.Editor.aligmentButtonsParentTransform!.GetChild(1)));
        Assert.True(TextEditorComponent.IsSelected(texts.Editor.neonEffectButtonTransform!));
    }

    [Fact]
    public void The_panel_slides_up_from_wholly_below_the_bar_and_back_down_before_it_hides()
    {
        var panel = texts.Texts.rectTransform!;
        var bar = texts.Texts.bottomMenuComponent!.SceneObject.GetComponent<Velmora.Engine.Ui.RectTransform>()!;
        texts.Texts.OpenTextsExtension(null);
        var height = panel.Rect.Height;
        // HiddenY is negative. Only when the panel is taller than that least offset can the later
        // check for -height tell a slide by the panel's own height from a slide by the constant.
        Assert.True(height > -TextsExtensionComponent.HiddenY, "the panel is taller than the least offset: " + height);
        // Hidden, its top is at or under the bar's top edge, where the slot clips it away.
        Assert.True(panel.WorldRect.Max.Y <= bar.WorldRect.Max.Y + 0.5f, $"{panel.WorldRect.Max.Y} over {bar.WorldRect.Max.Y}");
        texts.Host.Step(30);
        Assert.Equal(0f, panel.AnchoredPosition.Y, 3);

        // Empty words leave nothing to save, so the press leads straight to closing. Two steps
        // later the slide must be under way with the panel still active, because hiding it at once
        // would cut the movement off.
        texts.Type("");
        texts.Texts.PressCheckButton();
        texts.Host.Step(2);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.True(panel.AnchoredPosition.Y < 0f);
        texts.Host.StepUntil(() => !texts.Texts.isOpen, 120);
        Assert.Equal(-height, panel.AnchoredPosition.Y, 1);
        Assert.False(panel.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_plain_text_has_no_style_row_and_no_neon_row()
    {
        var element = SaveNew("Hola");

        // Alignment, font, words and colour are written even at their defaults, here Left, 0 and
        // #FFFFFF, while style and neon get a row only when they are used.
        Assert.Equal([(3, "Left"), (5, "0"), (4, "Hola"), (2, "#FFFFFF")], TextsWorld.Rows(element.id));
    }

    /// <summary>
    /// Three spaces are treated like no text at all: neither an element nor a placement may be left
    /// behind.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_new_text_left_empty_creates_nothing_and_closes(string typed)
    {
        texts.Open();
        texts.Type(typed);
        texts.Check();

        Assert.Equal(0, texts.TextElements);
        Assert.Empty(texts.PlacedTexts);
        Assert.False(texts.Texts.SceneObject.ActiveSelf);
        Assert.False(texts.Texts.uiGO!.ActiveSelf);
    }

    [Fact]
    public void Emptying_a_placed_text_gives_it_back_untouched_with_the_undo_buttons_as_they_were()
    {
        var element = SaveNew("Hola");
        var placed = LastPlaced;
        var stageObject = StageObject(placed);
        var history = texts.World.History;
        // Kept to compare after the edit. One flag has to be true, or the later equality would
        // also pass if the editor left both undo directions switched off.
        var before = (history.canGoBackward, history.canGoForward);
        // The text's own placement can be undone.
        Assert.True(before.canGoBackward);

        texts.Open(stageObject);
        // During the edit the stage object is hidden and both undo directions are off, so leaving
        // the editor has to restore the two, even when nothing was saved.
        Assert.False(stageObject.SceneObject.ActiveSelf);
        Assert.False(history.canGoBackward || history.canGoForward);
        texts.Type("");
        texts.Check();

        // The same reference is expected, not just an equal id: emptied words neither swap nor
        // delete the placement's element.
        Assert.Same(element, placed.element);
        Assert.True(stageObject.SceneObject.ActiveSelf);
        Assert.Equal(before, (history.canGoBackward, history.canGoForward));
        Assert.Equal(1, texts.TextElements);
    }

    [Fact]
    public void An_identical_text_reuses_its_element_while_a_hash_makes_another_text()
    {
        var first = SaveNew("1");
        var files = Directory.GetFiles(texts.PicturesFolder).Length;

        // The same words with the same look find the stored element again. The element count and
        // the number of picture files stay put, and only a second placement is added.
        var again = SaveNew("1");
        Assert.Equal(first.id, again.id);
        Assert.Equal(1, texts.TextElements);
        Assert.Equal(files, Directory.GetFiles(texts.PicturesFolder).Length);
        Assert.Equal(2, texts.PlacedTexts.Count);

        // Words are compared and stored as typed, so "#1" gets its own element and its type 4 row
        // keeps the hash.
        var hashed = SaveNew("#1");
        Assert.NotEqual(first.id, hashed.id);
        Assert.Equal([(3, "Left"), (5, "0"), (4, "#1"), (2, "#FFFFFF")], TextsWorld.Rows(hashed.id));
    }

    [Fact]
    public void Saving_a_changed_placed_text_swaps_its_element_as_one_undo_step_and_copies_its_product()
    {
        var original = SaveNew("Hola");
        var product = Product.CreateProduct("Cartel", 10f, 0, 1);
        original.product_id = product.id;
        // The product link has to be written to the database as well as set on the object, so that
        // the edit starts from an element that has a product.
        Element.UpdateElement(original);
        var placed = LastPlaced;
        // The history list may still be null here, which counts as zero steps.
        var steps = texts.World.History.projectElementsHistoryList?.Count ?? 0;
        var products = texts.World.Db.Count("SELECT COUNT(*) FROM products");

        texts.Open(StageObject(placed));
        texts.Type("Adiós");
        texts.Check();

        var changed = placed.element!;
        Assert.NotEqual(original.id, changed.id);
        // A null product id is read as 0, so this line rules out a lost link and the next one
        // rules out a link shared with the old element. The product count then grows by exactly
        // one copy.
        Assert.NotEqual(0, changed.product_id ?? 0);
        Assert.NotEqual(product.id, changed.product_id);
        Assert.Equal(products + 1, texts.World.Db.Count("SELECT COUNT(*) FROM products"));
        Assert.Equal(steps + 1, texts.World.History.projectElementsHistoryList!.Count);
        Assert.True(texts.World.History.canGoBackward);
        Assert.Single(texts.PlacedTexts);

        // Undo and redo are checked through the placed list instead of the local variable, so the
        // test holds whether the history changes that object or puts another in its place.
        texts.World.History.GoToBackwardHistory();
        texts.Host.Step(5);
        Assert.Equal(original.id, texts.PlacedTexts[0].element!.id);
        texts.World.History.GoToForwardHistory();
        texts.Host.Step(5);
        Assert.Equal(changed.id, texts.PlacedTexts[0].element!.id);
    }

    [Fact]
    public void While_the_custom_colour_picker_is_open_the_check_button_only_closes_it()
    {
        texts.Open();
        texts.Type("Hola");
        texts.Texts.ChangeTab(TextsExtensionComponent.TAB_COLOR);
        texts.Texts.colorSelectorManager!.ShowColorPicker();

        // The first press is used up by the open picker. The ten steps give a wrongly started save
        // time to show as a closed editor or a stored element; the second press then saves.
        texts.Texts.PressCheckButton();
        texts.Host.Step(10);
        Assert.True(texts.Texts.isOpen);
        Assert.Equal(0, texts.TextElements);

        texts.Check();
        Assert.Equal(1, texts.TextElements);
    }

    /// <summary>
    /// The cases are an index past the last face, a value that is not a number, and no font row at
    /// all. Each must fall back to index 0.
    /// </summary>
    [Theory]
    [InlineData("9")]
    [InlineData("uno")]
    [InlineData(null)]
    public void A_stored_font_outside_the_faces_or_none_shows_the_first_face_and_saves_it_as_zero(string? font)
    {
        var element = Element.CreateElement(Group.MY_TEXTS_GROUP, 1f, Category.PRODUCTS_CATEGORY, Element.TYPE_BOX_COLLIDER, 0, 1, null, "", 0);
        ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.TEXT_ALIGNMENT_ATTRIBUTE, "Right");
        if (font is not null)
        {
            ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.TEXT_FONT_ATTRIBUTE, font);
        }
        ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.TEXT_CONTENT_ATTRIBUTE, "Hola");
        // An unreadable colour falls back to white, while the valid "Right" above must still be
        // applied, so one bad row does not stop the others from being read.
        ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.TEXT_COLOR_ATTRIBUTE, "#nothex");

        texts.Preview.SceneObject.SetActive(true);
        texts.Preview.Init(element);

        Assert.Equal(0, texts.Preview.currentFont);
        Assert.Equal(TextAlignment.Right, texts.Preview.previewText!.Alignment);
        Assert.Equal(Color.White, texts.Preview.GetCurrentColor());
        // The fallback is also what a save would write: the attributes hold "0", not the stored
        // "9" or "uno".
        Assert.Contains((5, "0"), texts.Texts.CurrentAttributes("Hola").Select(a => (a.type, a.value)));
    }

    [Fact]
    public void Styles_and_alignments_that_do_not_parse_and_other_effects_are_skipped()
    {
        var element = Element.CreateElement(Group.MY_TEXTS_GROUP, 1f, Category.PRODUCTS_CATEGORY, Element.TYPE_BOX_COLLIDER, 0, 1, null, "", 0);
        // Style names are read without regard to case, so "italic" counts while "Shadow" is
        // dropped. "Unknown" leaves the alignment at Left, font "1" is in range and kept, effect
        // "1" is not neon, and type 9 is passed over.
        foreach (var (type, value) in new[] { (1, "italic"), (1, "Shadow"), (3, "Unknown"), (5, "1"), (4, "Hola"), (6, "1"), (9, "x") })
        {
            ElementAttribute.CreateElementAttribute(element.id, type, value);
        }

        texts.Preview.SceneObject.SetActive(true);
        texts.Preview.Init(element);

        Assert.Equal(FontStyles.Italic, texts.Preview.previewText!.FontStyle);
        Assert.Equal(TextAlignment.Left, texts.Preview.previewText.Alignment);
        Assert.Equal(1, texts.Preview.currentFont);
        Assert.False(texts.Preview.isNeonEffect);
    }
}

/// <summary>Saves and rebuilds whose capture or storing fails part-way: nothing half-made, the editor still usable.</summary>
public sealed class TextFailureTests : IDisposable
{
    private readonly TextsWorld texts = new(open: false);
    private readonly FailingReadsBackend backend = new();

    public TextFailureTests()
    {
        // Attached before any test opens the stage, so that the pictures read during a load go
        // through the failing backend too.
        RenderWorld.Of(texts.Host.Loop).Attach(backend);
        // The failures are the point here: the step goes on and the log says what happened.
        texts.Host.ThrowOnError = false;
    }

    public void Dispose() => texts.Dispose();

    private string Picture(int elementId) => Path.Combine(texts.PicturesFolder, elementId + ".png");

    [Fact]
    public void A_neon_text_whose_capture_throws_is_placed_without_a_picture_and_the_editor_works_again()
    {
        using var log = new LogCapture();
        texts.World.Open(null);
        // Set after the stage has opened, so the next read is the one that throws. The count is
        // then back at 0 and the second save in this test reads normally.
        backend.FailingReads = 1;
        texts.Open();
        texts.Type("Feliz\ndía");
        texts.Editor.OnPressToggleNeonEffect();

        texts.Check();

        var placed = Assert.Single(texts.PlacedTexts);
        var element = placed.element!;
        // The break typed by the user is part of the words and must be stored, unlike the breaks
        // added by wrapping.
        Assert.Equal("Feliz\ndía", TextsWorld.Rows(element.id).Single(r => r.Type == 4).Value);
        Assert.False(File.Exists(Picture(element.id)));
        // A failed capture must not leave a temporary file. The folder itself may not exist yet,
        // which counts as empty.
        Assert.Empty(Directory.Exists(texts.PicturesFolder) ? Directory.GetFiles(texts.PicturesFolder, "*.tmp") : []);
        Assert.Contains(log.Messages, m => m.StartsWith(TextsExtensionComponent.CaptureFailedLog + element.id, StringComparison.Ordinal));
        Assert.False(texts.Texts.isOpen);
        // The capture text and the camera's bloom are switched on for the picture, so they have to
        // be switched off on the failing path as well, or they would stay visible on the stage.
        Assert.False(texts.Preview.previewText!.SceneObject.ActiveSelf);
        Assert.False(Camera.Main!.Bloom.Enabled);
        Assert.True(texts.World.History.canGoBackward);

        // The next save captures as usual.
        texts.Open();
        texts.Type("Otra vez");
        texts.Check();
        Assert.True(File.Exists(Picture(texts.World.List[^1].element!.id)));
    }

    [Fact]
    public void A_text_whose_rows_cannot_all_be_stored_leaves_no_element_and_the_open_editor_saves_once_the_fault_is_gone()
    {
        texts.World.Open(null);
        // For a plain text the colour row comes last, after alignment, font and words. The trigger
        // therefore fails the save when three rows are already written, and ABORT undoes only its
        // own statement, so the save itself has to remove the rest.
        Exec("CREATE TRIGGER refuse_colour BEFORE INSERT ON element_attributes WHEN NEW.type = 2 BEGIN SELECT RAISE(ABORT, 'disk full'); END;");
        texts.Open();
        texts.Type("Hola");

        texts.Texts.PressCheckButton();
        texts.Host.Step(30);

        Assert.Equal(0, texts.TextElements);
        Assert.Equal(0, texts.World.Db.Count("SELECT COUNT(*) FROM element_attributes"));
        Assert.Empty(texts.PlacedTexts);
        // The editor stays open with the words still in it, which is what lets the second press
        // below save without typing again.
        Assert.True(texts.Texts.isOpen);
        Assert.False(texts.Preview.previewText!.SceneObject.ActiveSelf);

        Exec("DROP TRIGGER refuse_colour;");
        texts.Check();
        var element = Assert.Single(texts.PlacedTexts).element!;
        Assert.Equal([(3, "Left"), (5, "0"), (4, "Hola"), (2, "#FFFFFF")], TextsWorld.Rows(element.id));
        Assert.True(File.Exists(Picture(element.id)));
    }

    [Fact]
    public void At_the_load_a_text_whose_capture_throws_still_shows_and_the_next_text_is_rebuilt()
    {
        var first = StoredText("Uno");
        var second = StoredText("Dos");
        var project = texts.World.StoredProject((first, 0f, 5f, 1f, 0, 0), (second, 0f, -5f, 1f, 0, 0));
        // Set before the load because the rebuild runs as part of it. The first text uses up the
        // one failure, so the second gets its picture only if the rebuild carries on after an
        // exception.
        backend.FailingReads = 1;

        texts.World.Open(project);
        texts.Host.StepUntil(() => File.Exists(Picture(second.id)), 600);
        // The second picture exists by now; the extra steps let the rebuild finish, hide the
        // editor and show the texts again.
        texts.Host.Step(30);

        Assert.False(File.Exists(Picture(first.id)));
        Assert.True(File.Exists(Picture(second.id)));
        Assert.All(texts.PlacedTexts, p => Assert.True(texts.World.Stage.GetElementInStage(p.id)!.SceneObject.ActiveSelf));
        Assert.False(texts.Texts.SceneObject.ActiveSelf);
        Assert.False(texts.Texts.isOpen);
    }

    /// <summary>
    /// Writes the element and its rows directly, without the editor, so no picture file exists and
    /// the load has to rebuild it.
    /// </summary>
    private static Element StoredText(string words)
    {
        var element = Element.CreateElement(Group.MY_TEXTS_GROUP, 1f, Category.PRODUCTS_CATEGORY, Element.TYPE_BOX_COLLIDER, 0, 1, null, "", 0);
        foreach (var row in TextAttributes.Rows(FontStyles.Normal, TextAlignment.Left, 0, words, Color.White, neon: false))
        {
            ElementAttribute.CreateElementAttributeFromAttribute(element.id, row);
        }
        return element;
    }

    private void Exec(string sql)
    {
        using var command = texts.World.Db.Db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>A recording backend whose next reads of a picture fail, as a lost drawing context would.</summary>
    private sealed class FailingReadsBackend : IRenderBackend
    {
        private readonly RecordingRenderBackend inner = new();

        /// <summary>
        /// How many of the coming reads throw. At 0 the backend passes every read on.
        /// </summary>
        public int FailingReads { get; set; }

        public int DrawCalls => inner.DrawCalls;

        public void Execute(RenderPass pass) => inner.Execute(pass);

        public void Blit(Texture source, RenderTarget destination) => inner.Blit(source, destination);

        public PixelBuffer ReadPixels(RenderTarget target)
        {
            if (FailingReads > 0)
            {
                // Counted down before the throw, so a failure is spent even though the call never
                // returns: 1 gives one exception and then normal reads.
                FailingReads--;
                throw new InvalidOperationException("The drawing context was lost.");
            }
            return inner.ReadPixels(target);
        }

        /// <summary>
        /// Requested readbacks are passed on and do not use up the failures; only direct reads do.
        /// </summary>
        public ReadbackRequest RequestReadback(RenderTarget target) => inner.RequestReadback(target);

        public void EndFrame() => inner.EndFrame();

        public void ResetStats() => inner.ResetStats();
    }
}

/// <summary>The load's rebuild of a stored text whose picture file is missing.</summary>
public sealed class TextRebuildTests : IDisposable
{
    private readonly TextsWorld texts = new(open: false);

    public void Dispose() => texts.Dispose();

    [Fact]
    public void A_text_without_its_picture_gets_only_its_picture_written_at_the_load_and_stays_shown()
    {
        var element = Element.CreateElement(Group.MY_TEXTS_GROUP, 1f, Category.PRODUCTS_CATEGORY, Element.TYPE_BOX_COLLIDER, 0, 1, null, "", 0);
        foreach (var row in TextAttributes.Rows(FontStyles.Bold, TextAlignment.Center, 1, "Bienvenidos", new Color(0.2f, 0.5f, 1f, 1f), neon: true))
        {
            ElementAttribute.CreateElementAttributeFromAttribute(element.id, row);
        }
        var project = texts.World.StoredProject((element, 0f, 0f, 1f, 0, 0));
        // Counted before the load, so the later comparison shows that the rebuild adds and removes
        // no attribute rows.
        var rows = texts.World.Db.Count("SELECT COUNT(*) FROM element_attributes");

        texts.World.Open(project);
        texts.Host.StepUntil(() => File.Exists(Path.Combine(texts.PicturesFolder, element.id + ".png")), 600);
        texts.Host.Step(10);

        Assert.True(File.Exists(Path.Combine(texts.PicturesFolder, element.id + ".png")));
        Assert.Equal(1, texts.TextElements);
        Assert.Equal(rows, texts.World.Db.Count("SELECT COUNT(*) FROM element_attributes"));
        var stageObject = texts.World.Stage.GetElementInStage(texts.PlacedTexts[0].id)!;
        Assert.True(stageObject.SceneObject.ActiveSelf);
        Assert.False(texts.Texts.SceneObject.ActiveSelf);
        // The neon text's bloom is the stage camera's: it goes off with the rebuild.
        Assert.False(Velmora.Engine.Rendering.Camera.Main!.Bloom.Enabled);
    }

    [Fact]
    public void Every_text_of_a_composed_project_is_rebuilt_and_drawn_whole_on_its_own_row_in_the_middle_of_the_view()
    {
        var project = new ProjectComposer(seed: 11).Compose(20, 5, texts.World.DataFolder, 6);
        // The cast needs the host's default recording backend, whose recorded passes are inspected
        // below.
        var backend = (RecordingRenderBackend)RenderWorld.Of(texts.Host.Loop).Backend!;

        texts.World.Open(project);
        // The ids are taken right after opening, and the wait then runs until the last of their
        // pictures exists, up to 3000 steps.
        var ids = texts.PlacedTexts.Select(p => p.element!.id).ToList();
        texts.Host.StepUntil(() => ids.All(id => File.Exists(Path.Combine(texts.PicturesFolder, id + ".png"))), 3000);
        texts.Host.Step(10);
        // Clearing and then stepping once leaves the passes of a single frame, which Single below
        // relies on.
        backend.Clear();
        texts.Host.Step();

        Assert.Equal(6, ids.Count);
        var drawn = backend.PassesOf("Main Camera").Single().Items.Where(i => i.Source is SpriteRenderer).ToList();
        var camera = Camera.Main!;
        var rows = new List<float>();
        foreach (var placed in texts.PlacedTexts)
        {
            Assert.True(File.Exists(Path.Combine(texts.PicturesFolder, placed.element!.id + ".png")), "picture of " + placed.element.id);
            var renderer = texts.World.Stage.GetElementInStage(placed.id)!.elementSpriteRenderer!;
            var item = Assert.Single(drawn, i => i.Source == renderer);
            // The drawn corners are turned into viewport coordinates, where 0 to 1 spans the view
            // on both axes, so the checks do not depend on the camera's size or position.
            var corners = new[] { item.P0, item.P1, item.P2, item.P3 }.Select(c => camera.WorldToViewportPoint(new Vector3(c.X, c.Y, 0f))).ToList();
            // Whole inside the view, and with its centre away from the edges where the editor's cards lie.
            Assert.All(corners, c => Assert.InRange(c.X, 0f, 1f));
            Assert.All(corners, c => Assert.InRange(c.Y, 0f, 1f));
            var centre = corners.Average(c => c.Y);
            Assert.InRange(centre, 0.2f, 0.8f);
            rows.Add(centre);
        }
        // A row each: no two texts share their height on the stage.
        var sorted = rows.Order().ToList();
        // With the heights sorted, comparing neighbours is enough to cover all pairs. The gap must
        // be more than 4% of the view's height.
        Assert.All(sorted.Zip(sorted.Skip(1)), pair => Assert.True(pair.Second - pair.First > 0.04f, "rows " + string.Join(", ", sorted)));
    }
}
