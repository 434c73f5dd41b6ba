using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Quotations;

/// <summary>A concept edit modal's controls; no operation uses them yet, so the screen does not show it.</summary>
public sealed class EditConceptModalComponent : Component
{
    public InputField? nameInputField;
    public InputField? descriptionInputField;
    public InputField? priceInputField;
    public Button? saveButton;
    public Button? closeButton;
    public Button? deleteButton;
}
