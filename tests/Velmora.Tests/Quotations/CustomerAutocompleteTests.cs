/*
 * Checks the customer suggestions of the quotation editor: which names match and in what order,
 * how the match is marked, how typing, keys and taps drive the list, and where its panel goes. The
 * tests take the autocomplete out of a QuotationScene; some call its methods directly, others go
 * through the input field and step the host until the typing pause is over. In those, a change of
 * the field's text leads to a delayed search, then to visible rows, and a pick raises
 * OnCustomerSelected and fills the field. The geometry is in canvas units with the origin at the
 * centre and Y upwards.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;
using Velmora.Quotations;

namespace Velmora.Tests.Quotations;

public sealed class CustomerAutocompleteTests
{
    private static readonly DateTime Wednesday = new(2026, 1, 7, 20, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Nine entries, of which the blank one and the null are dropped, leaving the seven counted
    /// below. Case, accents and order are mixed on purpose, so that a plain ordinal sort or
    /// comparison would fail.
    /// </summary>
    private static readonly string[] Names = ["Zoe Emerson", "emma stone", "Gemma Arterton", "Émile Zola", "Ema Lee", "Emily Blunt", "Amelia Earhart", "  ", null!];

    /// <summary>
    /// For "em" the four names that begin with it come first, sorted without regard to case or
    /// accents, then those that hold it further in. "Zoe Emerson" belongs to the second group: only
    /// the start of the whole name counts as a prefix, not the start of a later word. One character
    /// is too short to search, so "e" gives nothing although the names are full of it.
    /// </summary>
    [Theory]
    [InlineData("em", new[] { "Ema Lee", "Émile Zola", "Emily Blunt", "emma stone", "Gemma Arterton", "Zoe Emerson" })]
    [InlineData("EMI", new[] { "Émile Zola", "Emily Blunt" })]
    [InlineData("ma ", new[] { "Ema Lee", "emma stone", "Gemma Arterton" })]
    [InlineData("e", new string[0])]
    [InlineData("  ", new string[0])]
    public void Names_that_start_with_the_text_come_before_those_that_contain_it(string query, string[] expected)
    {
        using var scene = new QuotationScene(Wednesday);
        var autocomplete = scene.Autocomplete;
        autocomplete.SetCustomers(Names);
        Assert.Equal(7, autocomplete.allCustomers.Count);
        Assert.Equal(expected, autocomplete.GetFilteredResults(query));
    }

    [Fact]
    public void The_walk_stops_at_the_limit_and_can_miss_a_later_prefix_match()
    {
        using var scene = new QuotationScene(Wednesday);
        var autocomplete = scene.Autocomplete;
        // The fourteen "Azz" names all contain "zz" and sort before "Zzz Last". The walk has its
        // 12 results at "Azz 12" and ends, so the only name that starts with "zz" is not reached.
        autocomplete.SetCustomers([.. Enumerable.Range(1, 14).Select(i => $"Azz {i:00}"), "Zzz Last"]);
        var results = autocomplete.GetFilteredResults("zz");
        Assert.Equal(12, results.Count);
        Assert.DoesNotContain("Zzz Last", results);
    }

    [Fact]
    public void The_bold_span_covers_the_match_as_written_stays_in_the_name_and_outside_markup_is_escaped()
    {
        using var scene = new QuotationScene(Wednesday);
        var row = scene.Autocomplete.rowTemplate!;
        // The query has no accent, yet the bold span must cover the name as written: nine
        // characters, with the é kept.
        row.SetTextWithHighlight("José Martínez", "jose mart", ignoreDiacritics: true);
        Assert.Equal("<b>José Mart</b>ínez", row.label!.Text);

        // Decomposed accents make the compared text shorter than the name: the span still ends inside it.
        const string decomposed = "Jose\u0301 Marti\u0301nez";
        row.SetTextWithHighlight(decomposed, "nez", ignoreDiacritics: true);
        // Taking the markup away must give back the exact name, so no character was lost, doubled
        // or recomposed.
        Assert.Equal(decomposed, TextMarkup.Strip(row.label.Text));
        // TrimEnd removes letters of the name's tail that may follow the closing tag. The check
        // therefore accepts a span that ends a few characters early, but not one that was left
        // open.
        Assert.EndsWith("</b>", row.label.Text.TrimEnd('z', 'e', 'n', '\u0301', 'i', 't'), StringComparison.Ordinal);

        // The name itself holds tags. After parsing they must still come out as visible
        // characters, which shows they were escaped and only the added span works as markup.
        row.SetTextWithHighlight("<b>Bold</b> & Co", "bold", ignoreDiacritics: true);
        Assert.Equal("<b>Bold</b> & Co", new string([.. TextMarkup.Parse(row.label.Text, FontStyles.Normal, true).Select(c => c.Character)]));
    }

    [Fact]
    public void Opening_a_quotation_lists_the_suggestions_for_its_clients_name()
    {
        using var scene = new QuotationScene(Wednesday);
        // Loading the quotation fills the client field, and that change alone starts the search;
        // nothing is typed here.
        scene.Binder.OpenQuotationEditorWith(QuotationSeed.GetAll().Find(q => q.Id == "quotation-001"));
        scene.Host.StepSeconds(0.1f);
        Assert.True(scene.Autocomplete.IsShowing);
        Assert.Equal("Valeria Mendoza", scene.Autocomplete.visibleItems[0].RawText);
    }

    [Fact]
    public void Typing_waits_for_the_pause_then_keys_move_and_pick_and_escape_only_hides()
    {
        using var scene = new QuotationScene(Wednesday);
        scene.Binder.StartNewQuotation();
        scene.Host.Step();
        var autocomplete = scene.Autocomplete;
        var field = autocomplete.inputField!;
        var picked = new List<string>();
        autocomplete.OnCustomerSelected += picked.Add;
        field.ActivateInputField();
        scene.Host.Input.TypeText("ma");
        // Two frames are shorter than the pause, so the list is still closed. The next 0.06
        // seconds carry it past the pause.
        scene.Host.Step(2);
        Assert.False(autocomplete.IsShowing);
        scene.Host.StepSeconds(0.06f);
        Assert.True(autocomplete.IsShowing);
        Assert.Equal(12, autocomplete.visibleItems.Count);
        Assert.Equal(0, autocomplete.highlightedIndex);

        // Up on the first row stays there: the highlight does not wrap round to the last one. The
        // enum is written in full because the helper method Key hides its name in this class.
        Key(scene, Velmora.Engine.Input.Key.Up);
        Assert.Equal(0, autocomplete.highlightedIndex);
        Key(scene, Velmora.Engine.Input.Key.Down);
        Key(scene, Velmora.Engine.Input.Key.Down);
        Assert.Equal(2, autocomplete.highlightedIndex);
        var third = autocomplete.visibleItems[2].RawText;
        Key(scene, Velmora.Engine.Input.Key.Tab);
        Assert.Equal([third], picked);
        Assert.Equal((third, third.Length, false), (field.Text, field.CaretPosition, autocomplete.IsShowing));
        // The pick has just changed the field's text. Waiting longer than the pause shows that
        // this change does not open the list again.
        scene.Host.StepSeconds(0.2f);
        Assert.False(autocomplete.IsShowing);

        // A tap on a row picks it; Escape while the list shows only hides it, the next one goes back.
        field.Text = "Lu";
        scene.Host.StepSeconds(0.1f);
        var row = autocomplete.visibleItems[1];
        row.button!.Invoke();
        Assert.Equal(row.RawText, picked[^1]);
        field.Text = "Ma";
        scene.Host.StepSeconds(0.1f);
        Assert.True(autocomplete.IsShowing);
        Key(scene, Velmora.Engine.Input.Key.Escape);
        Assert.False(autocomplete.IsShowing);
        Assert.True(scene.Binder.quotationEditorScreen!.root!.ActiveSelf);
        Key(scene, Velmora.Engine.Input.Key.Escape);
        Assert.False(scene.Binder.quotationEditorScreen.root.ActiveSelf);
        Assert.True(scene.Binder.quotationsScreen!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A gap of 6 is taken off the room on either side. In the first row 160 units lie below, so
    /// 154, and 1660 above; the panel goes up and is cut to 360. In the third, 144 above beats 104
    /// below. The fourth has 300 on both sides, and a tie goes below. Down keeps the panel below
    /// whatever the room: 154 is used as it is, but 54 in the last row is raised to the minimum of
    /// 120.
    /// </summary>
    [Theory]
    // field bottom, field top, usable bottom, usable top, mode → below, height
    [InlineData(-800f, -700f, -960f, 960f, OpenMode.Auto, false, 360f)]
    [InlineData(700f, 800f, -960f, 960f, OpenMode.Auto, true, 360f)]
    [InlineData(-850f, -750f, -960f, -600f, OpenMode.Auto, false, 144f)]
    [InlineData(-100f, 100f, -406f, 406f, OpenMode.Auto, true, 300f)]
    [InlineData(-800f, -700f, -960f, 960f, OpenMode.Down, true, 154f)]
    [InlineData(-900f, -800f, -960f, 960f, OpenMode.Down, true, 120f)]
    public void The_panel_opens_where_the_room_is(float bottom, float top, float usableBottom, float usableTop, OpenMode mode, bool below, float height)
    {
        using var scene = new QuotationScene(Wednesday);
        var autocomplete = scene.Autocomplete;
        autocomplete.openMode = mode;
        var usable = new UiRect(-540f, usableBottom, 1080f, usableTop - usableBottom);
        var placed = autocomplete.PlacePanel(new FieldEdges(-400f, 400f, bottom, top), usable, new Vector2(-400f, bottom), new Vector2(-400f, top), 10f);
        Assert.Equal((below, height, 800f), (placed.Below, placed.Height, placed.Width));
        Assert.Equal(below ? new Vector2(-400f, bottom - 6f) : new Vector2(-400f, top + 6f), placed.Position);
        // The pivot is on the edge next to the field, top left when below and bottom left when
        // above, so the panel grows away from the field.
        Assert.Equal(below ? new Vector2(0f, 1f) : Vector2.Zero, placed.Pivot);
    }

    /// <summary>
    /// The pivot decides which edge is tested: with pivot 1 a panel at Y -900 reaches down to -1000
    /// and is lifted to -860. The last panel is wider than the area; the right edge then wins, 540
    /// - 2000 = -1460, and the left side sticks out.
    /// </summary>
    [Theory]
    [InlineData(-600f, 0f, 200f, 100f, 1f, -540f, 0f)]
    [InlineData(400f, 0f, 200f, 100f, 1f, 340f, 0f)]
    [InlineData(0f, -900f, 200f, 100f, 1f, 0f, -860f)]
    [InlineData(0f, 900f, 200f, 100f, 0f, 0f, 860f)]
    [InlineData(-600f, 0f, 2000f, 100f, 1f, -1460f, 0f)]
    public void The_panel_is_kept_inside_the_usable_area(float x, float y, float width, float height, float pivotY, float endX, float endY)
    {
        var usable = new UiRect(-540f, -960f, 1080f, 1920f);
        Assert.Equal(new Vector2(endX, endY), CustomerAutocomplete.ClampPanelInsideUsableArea(new Vector2(x, y), new Vector2(width, height), new Vector2(0f, pivotY), usable));
    }

    [Fact]
    public void The_on_screen_keyboard_takes_its_height_off_the_top_of_the_usable_area()
    {
        using var scene = new QuotationScene(Wednesday);
        var canvas = scene.Home.Canvas.RectTransform;
        var screen = UiScreen.Of(scene.Host.Loop);
        Assert.Equal(new UiRect(-540f, -960f, 1080f, 1920f), scene.Autocomplete.GetUsableCanvasRect(canvas));
        screen.KeyboardVisible = true;
        screen.KeyboardArea = new UiRect(0f, 0f, 540f, 300f);
        // 300 pixels are 600 canvas units on a 540-pixel-wide window.
        Assert.Equal(new UiRect(-540f, -960f, 1080f, 1320f), scene.Autocomplete.GetUsableCanvasRect(canvas));
    }

    /// <summary>
    /// Presses and releases with a frame after each. Without the release and its frame, a second
    /// call with the same key would not be a new press.
    /// </summary>
    private static void Key(QuotationScene scene, Key key)
    {
        scene.Host.Input.PressKey(key);
        scene.Host.Step();
        scene.Host.Input.ReleaseKey(key);
        scene.Host.Step();
    }
}
