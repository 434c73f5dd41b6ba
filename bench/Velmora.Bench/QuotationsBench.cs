using System.Globalization;
using BenchmarkDotNet.Attributes;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Quotations;
using Velmora.Scenes;

namespace Velmora.Bench;

/// <summary>
/// The quotations tab at scale: opening a list of 1,000 quotations (the rebuild and the first frame that
/// lays it out and draws it through the Raylib backend) against setting the same labels on 1,000 ready
/// rows with one layout pass; and one keystroke of the client suggestions over 5,000 names against a
/// plain ordinal search of them. The opening's frame ends when the GL has finished its pixels (a software GL draws
/// them after the calls return, and nothing reads this target); its baseline draws nothing. Needs a display
/// (xvfb-run); the window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class QuotationsBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Quotations = 1_000;
    private const int Customers = 5_000;

    private DrawnBenchHost drawn = null!;
    private QuotationsListComponent list = null!;
    private List<Quotation> quotations = null!;
    private List<QuotationInListComponent> readyRows = null!;
    private RectTransform readyParent = null!;
    private CustomerAutocomplete autocomplete = null!;
    private List<string> names = null!;
    private int keystroke;

    [GlobalSetup]
    public void Setup()
    {
        drawn = new DrawnBenchHost(Width, Height);
        var kit = new ScreenKit(Theme.Default);
        HomeSceneBuilder.HomeTabs? home = null;
        drawn.Host.WithScene(0, "Home", _ => home = HomeSceneBuilder.BuildTabs(kit));
        drawn.Host.LoadFirstScene();
        home!.Canvas.TargetTexture = drawn.Target;
        drawn.Host.Step(10);
        var binder = home.Quotations;
        list = binder.quotationsListComponent!;
        quotations = [.. Enumerable.Range(0, Quotations).Select(i => QuotationSeed.CreateQuotation(
            "q" + i, "Client " + i, -(i % 40), "ORD-" + i, i % 2 == 0 ? "https://example.com/quotations/q" + i + ".pdf" : null, null))];
        list.quotationSource = () => quotations;
        // Once, so the pools have grown to the list's size: what is measured is an opening, not the pool's growth.
        list.Refresh();
        drawn.Host.Step();

        // The baseline's rows: the same row component and labels, ready under one column of a second canvas.
        var canvas = kit.Canvas("Ready rows");
        canvas.TargetTexture = drawn.Target;
        readyParent = kit.ScrollList(kit.Page(canvas.Transform).Transform, "Rows").Content!;
        var template = list.activeRows[0].SceneObject;
        readyRows = [.. Enumerable.Range(0, Quotations).Select(_ =>
        {
            var copy = SceneObject.Instantiate(template, readyParent.Transform);
            copy.SetActive(true);
            return copy.GetComponent<QuotationInListComponent>()!;
        })];
        canvas.SceneObject.SetActive(false);

        binder.StartNewQuotation();
        drawn.Host.Step();
        autocomplete = binder.quotationEditorComponent!.clientNameInputField!.GetComponent<CustomerAutocomplete>()!;
        var first = new[] { "Mar", "Ana", "Luc", "Jos", "Sof", "Dan", "Val", "Car", "Emi", "Gab" };
        var ends = new[] { "ía", "io", "ela", "ina", "és", "ón", "o", "a", "e", "us" };
        names = [.. Enumerable.Range(0, Customers).Select(i => $"{first[i % 10]}{ends[i / 10 % 10]} Apellido{i / 100:00}")];
        autocomplete.SetCustomers(names);
        // The suggestions answer a focused field, as when the user types.
        autocomplete.inputField!.ActivateInputField();
        drawn.Host.Step();
        autocomplete.inputField.SetTextWithoutNotify("mar");
        autocomplete.RefreshNow();
        Console.WriteLine($"// suggestions shown for \"mar\": {autocomplete.visibleItems.Count}");
        Console.WriteLine($"// rows after an opening: {list.activeRows.Count}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        drawn.Dispose();
    }

    [BenchmarkCategory("List")]
    [Benchmark(Baseline = true, Description = "labels set on 1,000 ready rows + one layout pass")]
    public void ReadyRows()
    {
        for (var i = 0; i < readyRows.Count; i++)
        {
            var q = quotations[i];
            var row = readyRows[i];
            row.clientNameText!.Text = q.ClientName;
            row.createdDateText!.Text = q.CreatedAt.ToString("MMM d, yyyy", CultureInfo.CurrentCulture);
            row.orderIdText!.Text = q.OrderId;
            row.totalAmountText!.Text = QuotationInListComponent.FormatCurrency(q.TotalAmount);
            row.noAttachmentClientInitialsText!.Text = QuotationSeed.GetClientInitials(q.ClientName);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(readyParent);
    }

    [BenchmarkCategory("List")]
    [Benchmark(Description = "the list of 1,000 quotations opens: Refresh + first frame")]
    public void OpenList()
    {
        list.Refresh();
        drawn.StepFrame();
    }

    [BenchmarkCategory("Suggestions")]
    [Benchmark(Baseline = true, Description = "plain ordinal search of 5,000 names")]
    public int PlainSearch()
    {
        var query = Query();
        var found = 0;
        foreach (var name in names)
        {
            if (name.Contains(query, StringComparison.Ordinal))
            {
                found++;
            }
        }
        return found;
    }

    [BenchmarkCategory("Suggestions")]
    [Benchmark(Description = "one suggestions keystroke over 5,000 names (RefreshNow)")]
    public void Keystroke()
    {
        autocomplete.inputField!.SetTextWithoutNotify(Query());
        autocomplete.RefreshNow();
    }

    // A one-letter change each time: the last letter alternates, so every refresh filters anew.
    private string Query() => ++keystroke % 2 == 0 ? "mar" : "mat";
}
