using Velmora.Engine.Runtime;

namespace Velmora.Quotations;

/// <summary>The list screen of the quotations tab: shows and hides itself and its empty or populated panel.</summary>
public sealed class QuotationsListScreen : Component
{
    /// <summary>Shown when there is no quotation.</summary>
    public SceneObject? noQuotationsPanelGO;

    /// <summary>Shown when there is at least one.</summary>
    public SceneObject? quotationsPanelGO;

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void SetEmptyState(bool hasQuotations)
    {
        noQuotationsPanelGO.OrNull()?.SetActive(!hasQuotations);
        quotationsPanelGO.OrNull()?.SetActive(hasQuotations);
    }
}
