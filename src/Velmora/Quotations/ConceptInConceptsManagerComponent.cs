using System.Globalization;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Quotations;

/// <summary>One row of the concept catalogue modal: name, description and price of a concept, picked by its button.</summary>
public sealed class ConceptInConceptsManagerComponent : Component
{
    /// <summary>Part of the row's look; the code never touches it.</summary>
    public Image? conceptIconImage;
    public TextLabel? conceptNameText;
    public TextLabel? conceptDescriptionText;
    public TextLabel? costAmountText;
    public Color hasCostColor;
    public Color noCostColor;
    public Button? selectButton;
    public Concept? concept;
    public Action<Concept>? onSelectConcept;

    public void Setup(Concept conceptData, Action<Concept>? onSelect)
    {
        ArgumentNullException.ThrowIfNull(conceptData);
        concept = conceptData;
        onSelectConcept = onSelect;
        if (conceptNameText.OrNull() is { } name)
        {
            name.Text = conceptData.Name;
        }
        if (conceptDescriptionText.OrNull() is { } description)
        {
            description.Text = conceptData.HasDescription ? conceptData.Description : "";
            description.Transform.Parent?.SceneObject.SetActive(conceptData.HasDescription);
        }
        if (costAmountText.OrNull() is { } cost)
        {
            cost.Text = conceptData.HasUnitPrice ? string.Format(CultureInfo.CurrentCulture, "${0:0.00}", conceptData.UnitPrice) : "--";
            cost.Color = conceptData.HasUnitPrice ? hasCostColor : noCostColor;
        }
    }

    public void HandleSelectConcept()
    {
        if (concept is not null && onSelectConcept is not null)
        {
            onSelectConcept(concept);
        }
    }

    protected override void Awake() => selectButton ??= GetComponent<Button>();

    // Added on every activation and removed on every deactivation, so a reused row answers a tap once.
    protected override void OnEnable() => selectButton.OrNull()?.OnClick.AddListener(HandleSelectConcept);

    protected override void OnDisable() => selectButton.OrNull()?.OnClick.RemoveListener(HandleSelectConcept);
}
