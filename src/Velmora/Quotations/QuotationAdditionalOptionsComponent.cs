using Velmora.Engine.Runtime;

namespace Velmora.Quotations;

/// <summary>The note and discount controls of the editor; no operation handles them yet, so they are not shown.</summary>
public sealed class QuotationAdditionalOptionsComponent : Component
{
    public SceneObject? addNoteButtonGO;
    public SceneObject? addDiscountButtonGO;
}
