/*
 * Checks the quotation editor: its cost lines with their quantity steppers, the summary with
 * discount and total, the catalogue modal, and the empty state. Each test opens a seeded quotation
 * through the scene's binder, works the components' buttons or methods, and reads the shown texts
 * back. A change of quantity or a picked concept runs on into the line's cost and then into the
 * total without a step of the host. The editor writes money in the current culture, so tests that
 * compare amounts with decimals set that culture first and restore it in a finally block.
 */
using System.Globalization;
using Velmora.Engine.Device;
using Velmora.Quotations;

namespace Velmora.Tests.Quotations;

public sealed class QuotationEditorTests
{
    private static readonly DateTime Wednesday = new(2026, 1, 7, 20, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Reads the lines as they stand at the moment of the call, in display order, so it has to be
    /// called again after each change.
    /// </summary>
    private static string[] Costs(QuotationScene scene) => [.. scene.Lines.activeConceptItems.Select(l => l.costAmountText!.Text)];

    private static string Total(QuotationScene scene) => scene.Editor.quotationSummaryComponent!.totalAmountText!.Text;

    /// <summary>
    /// The discount is held between 0 and the subtotal: 900 against 585 is cut to 585 and the total
    /// stops at $0.00. With 0 or less the four extra panels are hidden, but their texts are still
    /// written, and the discount then has no minus sign.
    /// </summary>
    [Theory]
    [InlineData(100f, true, "$585.00", "-$100.00", "$485.00")]
    [InlineData(585f, true, "$585.00", "-$585.00", "$0.00")]
    [InlineData(900f, true, "$585.00", "-$585.00", "$0.00")]
    [InlineData(0f, false, "$585.00", "$0.00", "$585.00")]
    [InlineData(-20f, false, "$585.00", "$0.00", "$585.00")]
    public void A_discount_shows_its_rows_and_is_never_more_than_the_subtotal(float discount, bool shown, string subtotal, string shownDiscount, string total)
    {
        var culture = CultureInfo.CurrentCulture;
        // Fixes the decimal point in the expected texts. The finally block puts the old culture
        // back even when an assertion fails, as later tests on the thread would otherwise inherit
        // this one.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var scene = new QuotationScene(Wednesday);
            scene.Binder.OpenQuotationEditorWith(scene.Seeded("quotation-001"));
            var summary = scene.Editor.quotationSummaryComponent!;

            summary.SetDiscountAmount(discount);

            Assert.Equal((shown, shown, shown, shown), (summary.subtotalPanelGO!.ActiveSelf, summary.subtotalAmountPanelGO!.ActiveSelf,
                summary.discountPanelGO!.ActiveSelf, summary.discountAmountPanelGO!.ActiveSelf));
            Assert.Equal((subtotal, shownDiscount, total), (summary.subtotalAmountText!.Text, summary.discountAmountText!.Text, Total(scene)));
            Assert.True(summary.totalPanelGO!.ActiveSelf);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Under_a_comma_culture_the_editor_counts_quantities_and_nothing_is_written_back()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var scene = new QuotationScene(Wednesday);
            scene.Binder.OpenQuotationEditorWith(scene.Seeded("quotation-001"));
            Assert.Equal(["$350,00", "$150,00", "$85,00"], Costs(scene));
            Assert.Equal("$585,00", Total(scene));
            Assert.False(scene.Editor.quotationSummaryComponent!.subtotalPanelGO!.ActiveSelf);
            Assert.Equal("Valeria Mendoza", scene.Editor.clientNameInputField!.Text);

            var first = scene.Lines.activeConceptItems[0].quantitySelectorComponent!;
            // Two presses take the quantity from 1 to 3: the line becomes 3 * 350 = 1050 and the
            // total 585 + 700 = 1285. Amounts are written without a thousands separator.
            first.addButton!.Invoke();
            first.addButton.Invoke();
            Assert.Equal(("3", "$1050,00", "$1285,00"), (first.quantityText!.Text, Costs(scene)[0], Total(scene)));

            // The catalogue modal: prices in the current culture, a concept without price in its own colour.
            scene.Lines.OpenConceptsManager();
            // The rows answer once the modal has risen.
            scene.Host.Step(30);
            var rows = scene.Editor.conceptsManagerComponent!.activeConceptItems;
            Assert.Equal(["$320,00", "$180,00", "$75,00", "--", "$95,00"], rows.Select(r => r.costAmountText!.Text));
            Assert.Equal(rows[3].noCostColor, rows[3].costAmountText!.Color);
            Assert.Equal(rows[0].hasCostColor, rows[0].costAmountText!.Color);
            rows[0].selectButton!.Invoke();
            // The variable refers to the modal's own list of active rows, so finding it empty
            // shows that the pick released them. The picked concept, at 320, becomes the fourth
            // line and makes the total 1605.
            Assert.Empty(rows);
            Assert.Equal(4, scene.Lines.activeConceptItems.Count);
            Assert.Equal("$1605,00", Total(scene));

            // A price with cents times a quantity.
            scene.Lines.HandleConceptSelected(new Concept("c", "Helium refill", 12.5f, null));
            // 3 * 12.5 = 37.5, and 1605 + 37.5 = 1642.5: the cents must survive both the
            // multiplication and the sum.
            scene.Lines.activeConceptItems[^1].quantitySelectorComponent!.SetQuantity(3, true);
            Assert.Equal("$37,50", Costs(scene)[^1]);
            Assert.Equal("$1642,50", Total(scene));

            scene.Binder.ShowQuotationList(false);
            // The list writes amounts free of culture, so the same sum has a point here and a
            // comma in the editor.
            Assert.Equal("$585.00", scene.List.activeRows.Single(r => r.currentQuotation!.Id == "quotation-001").totalAmountText!.Text);
            scene.Binder.OpenQuotationEditorWith(scene.Seeded("quotation-001"));
            // Opening the quotation again starts from its stored concepts: the two added lines are
            // gone and the quantities are back at 1.
            Assert.Equal(["$350,00", "$150,00", "$85,00"], Costs(scene));
            Assert.All(scene.Lines.activeConceptItems, l => Assert.Equal(1, l.quantitySelectorComponent!.CurrentQuantity));
            Assert.Equal(585f, scene.Seeded("quotation-001").TotalAmount);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void At_the_minimum_delete_replaces_decrease_and_only_logs()
    {
        using var scene = new QuotationScene(Wednesday);
        scene.Binder.OpenQuotationEditorWith(scene.Seeded("quotation-002"));
        // The line opens at quantity 1, the minimum, where the delete button stands in the
        // decrease button's place.
        var stepper = scene.Lines.activeConceptItems[0].quantitySelectorComponent!;
        Assert.True(stepper.deleteButtonGO!.ActiveSelf);
        Assert.False(stepper.decreaseButtonGO!.ActiveSelf);
        var changes = 0;
        stepper.OnQuantityChanged += _ => changes++;
        using var log = new LogCapture();
        stepper.deleteButton!.Invoke();
        // The handler is called directly because its button is hidden. At the minimum it must
        // neither lower the quantity nor raise OnQuantityChanged, and the delete press before it
        // leaves both lines in place.
        stepper.OnDecreaseClicked();
        Assert.Contains(new LogEntry(LogLevel.Info, QuantitySelectorComponent.DeletedLog), log.Entries);
        Assert.Equal((1, 0, 2), (stepper.CurrentQuantity, changes, scene.Lines.activeConceptItems.Count));
        // At quantity 2 there is something to take off again, so the two buttons change places.
        stepper.OnAddClicked();
        Assert.True(stepper.decreaseButtonGO.ActiveSelf);
        Assert.False(stepper.deleteButtonGO.ActiveSelf);
    }

    [Fact]
    public void A_null_quotation_and_a_new_one_open_the_editor_empty_and_dated_today()
    {
        using var scene = new QuotationScene(Wednesday);
        // A filled editor comes first; otherwise the checks for empty fields after the null load
        // would pass without anything having been cleared.
        scene.Binder.OpenQuotationEditorWith(scene.Seeded("quotation-003"));
        using var log = new LogCapture();
        scene.Editor.LoadQuotation(null);
        Assert.Contains(new LogEntry(LogLevel.Warning, QuotationEditorComponent.NullQuotationWarning), log.Entries);
        Assert.Null(scene.Editor.currentQuotation);
        Assert.Equal("", scene.Editor.clientNameInputField!.Text);
        Assert.Empty(scene.Lines.activeConceptItems);
        Assert.True(scene.Lines.noConceptsPanelGO!.ActiveSelf);
        Assert.Equal("$0.00", Total(scene));

        scene.Binder.ShowQuotationList(false);
        scene.Binder.StartNewQuotation();
        // 20:00 UTC is noon of the same day in the quotation zone. The expected text is formatted
        // in the current culture, as the editor does, so the test does not depend on the machine's
        // language.
        Assert.Equal(new DateTime(2026, 1, 7).ToString("MMM d, yyyy", CultureInfo.CurrentCulture), scene.Editor.createdDateText!.Text);
        Assert.Empty(scene.Lines.activeConceptItems);
    }
}
