using System.Globalization;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Quotations;

/// <summary>One concept line of the editor: name, description, quantity stepper and cost.</summary>
public sealed class QuotationConceptInEditorComponent : Component
{
    public QuantitySelectorComponent? quantitySelectorComponent;
    public TextLabel? conceptNameText;
    public TextLabel? conceptDescriptionText;
    public TextLabel? costAmountText;

    /// <summary>A control no operation handles; the line keeps it hidden.</summary>
    public Button? editButton;

    public Concept? concept;
    public Action<QuotationConceptInEditorComponent>? onQuantityChanged;

    public Concept? ConceptData => concept;

    /// <summary>The unit price times the quantity; 0 for a concept without price.</summary>
    public float TotalCost => concept is { UnitPrice: > 0f } c ? c.UnitPrice * quantitySelectorComponent!.CurrentQuantity : 0f;

    public void Initialize(Concept conceptData, Action<QuotationConceptInEditorComponent>? quantityChangedCallback)
    {
        ArgumentNullException.ThrowIfNull(conceptData);
        concept = conceptData;
        onQuantityChanged = quantityChangedCallback;
        conceptNameText!.Text = conceptData.Name;
        if (conceptDescriptionText.OrNull() is { } description)
        {
            description.Text = conceptData.HasDescription ? conceptData.Description : "";
            description.SceneObject.SetActive(conceptData.HasDescription);
        }
        // Every line starts at quantity 1, also for a loaded quotation.
        quantitySelectorComponent.OrNull()?.SetQuantity(1, false);
        UpdateCostDisplay();
    }

    /// <summary>The line's cost under the app's current culture, or "--" without a price.</summary>
    public void UpdateCostDisplay()
    {
        if (costAmountText.OrNull() is not { } label)
        {
            return;
        }
        var quantity = quantitySelectorComponent.OrNull()?.CurrentQuantity ?? 0;
        label.Text = concept is { UnitPrice: > 0f } c ? string.Format(CultureInfo.CurrentCulture, "${0:0.00}", c.UnitPrice * quantity) : "--";
    }

    public void HandleQuantityChanged(int newQuantity) => OnChangeQuantity();

    public void OnChangeQuantity()
    {
        UpdateCostDisplay();
        onQuantityChanged?.Invoke(this);
    }

    protected override void OnEnable()
    {
        if (quantitySelectorComponent.OrNull() is { } stepper)
        {
            stepper.OnQuantityChanged += HandleQuantityChanged;
        }
    }

    protected override void OnDisable()
    {
        if (quantitySelectorComponent.OrNull() is { } stepper)
        {
            stepper.OnQuantityChanged -= HandleQuantityChanged;
        }
    }
}
