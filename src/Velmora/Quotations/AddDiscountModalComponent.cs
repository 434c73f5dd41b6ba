using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Quotations;

/// <summary>A discount modal's controls; no operation of the editor uses them yet, so the screen does not show it.</summary>
public sealed class AddDiscountModalComponent : Component
{
    public InputField? discountInputField;
    public Button? applyDiscountButton;
    public Button? cancelButton;
    public Button? closeButton;
    public Button? removeDiscountButton;
    public List<DiscountButton> discountButtons = [];
}
