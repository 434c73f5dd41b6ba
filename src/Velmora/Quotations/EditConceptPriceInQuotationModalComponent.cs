using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Quotations;

/// <summary>A line price modal's controls; no operation uses them yet, so the screen does not show it.</summary>
public sealed class EditConceptPriceInQuotationModalComponent : Component
{
    public InputField? conceptPriceInputField;
    public Button? applyChangesButton;
    public Button? cancelButton;
    public Button? closeButton;
    public Button? editConceptButton;
}
