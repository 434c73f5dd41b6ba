using System.Collections;
using Velmora.Engine.Runtime;
using Velmora.Quotations;

namespace Velmora.Scenes;

/// <summary>Opens the editor on one demonstration quotation once the quotations tab has built its list (for the command line).</summary>
public sealed class QuotationEditorOpener : Component
{
    public QuotationsNavigationBinder? binder;

    public string quotationId = "quotation-001";

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        yield return new WaitUntil(() => binder.OrNull() is { hasInitialized: true });
        binder!.OpenQuotationEditorWith(QuotationSeed.GetAll().Find(q => q.Id == quotationId));
    }
}
