using System.Globalization;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Quotations;

/// <summary>
/// Fills the editor screen for a new quotation or a picked one: client name, creation date in zone time
/// and the concept lines. It works on a private view: nothing goes back into the quotation.
/// </summary>
public sealed class QuotationEditorComponent : Component
{
    public const string TIMEZONE_ID = "America/Tijuana";
    public const string TimeZoneNotFoundWarning = "QuotationEditorComponent: Time zone 'America/Tijuana' not found. Falling back to local time zone.";
    public const string TimeZoneInvalidWarning = "QuotationEditorComponent: Time zone 'America/Tijuana' is invalid. Falling back to local time zone.";
    public const string NullQuotationWarning = "QuotationEditorComponent: Received null quotation. Defaulting to new quotation state.";

    public TextLabel? createdDateText;
    public InputField? clientNameInputField;
    public BusinessInfoBoxComponent? businessInfoBoxComponent;
    public QuotationConceptsEditorComponent? quotationConceptsEditorComponent;
    public ConceptsManagerComponent? conceptsManagerComponent;
    public QuotationSummaryComponent? quotationSummaryComponent;
    public QuotationAdditionalOptionsComponent? quotationAdditionalOptionsComponent;
    public ConceptsSuggestionsComponent? conceptsSuggestionsComponent;

    /// <summary>An exit-confirmation panel that no operation shows.</summary>
    public SceneObject? confirmExitModalGO;

    public Quotation? currentQuotation;
    public TimeZoneInfo? targetTimeZone;

    public void InitializeForNewQuotation()
    {
        currentQuotation = null;
        clientNameInputField.OrNull()?.Text = "";
        ApplyCreatedDate(ConvertToTargetTimeZone(QuotationTime.UtcNow));
        quotationConceptsEditorComponent.OrNull()?.SetConcepts(null);
    }

    public void LoadQuotation(Quotation? quotation)
    {
        if (quotation is null)
        {
            Log.Warning(NullQuotationWarning);
            InitializeForNewQuotation();
            // Nothing further reads the missing quotation: the editor stays empty.
            return;
        }
        currentQuotation = quotation;
        // An ordinary change of the field: its listeners hear it as if typed.
        clientNameInputField.OrNull()?.Text = quotation.ClientName;
        ApplyCreatedDate(ConvertToTargetTimeZone(quotation.CreatedAt));
        quotationConceptsEditorComponent.OrNull()?.SetConcepts(quotation.Concepts);
    }

    public void ApplyCreatedDate(DateTime value) => createdDateText.OrNull()?.Text = value.ToString("MMM d, yyyy", CultureInfo.CurrentCulture);

    public DateTime ConvertToTargetTimeZone(DateTime value)
    {
        targetTimeZone ??= QuotationTime.Resolve(TIMEZONE_ID, TimeZoneNotFoundWarning, TimeZoneInvalidWarning);
        return QuotationTime.ToZoneTime(value, targetTimeZone);
    }

    protected override void Awake() => targetTimeZone ??= QuotationTime.Resolve(TIMEZONE_ID, TimeZoneNotFoundWarning, TimeZoneInvalidWarning);
}
