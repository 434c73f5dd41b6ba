/*
 * Shows one quotation in a reusable row and reports when it is picked. Setup stores the quotation
 * and the callback and fills the labels; a click runs HandleSelectClicked, which hands the stored
 * quotation to that callback. Release clears both, so the row can be set up again for another
 * quotation. The click listener is attached once in Awake and outlasts this reuse, so the two
 * stored fields alone decide whether a click has an effect.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Quotations;

/// <summary>One row of the quotation list: client, date, order id, total, and an attachment icon or the client's initials.</summary>
public sealed class QuotationInListComponent : Component
{
    public const string NoButtonWarning = "QuotationInListComponent: No Button component assigned for selection.";

    public SceneObject? noAttachmentImageGO;
    public SceneObject? attachmentImageGO;
    public Image? attachmentImage;
    public TextLabel? noAttachmentClientInitialsText;
    public TextLabel? clientNameText;
    public TextLabel? createdDateText;
    public TextLabel? orderIdText;
    public TextLabel? totalAmountText;
    public Button? selectButton;
    public Action<Quotation>? onSelected;
    public Quotation? currentQuotation;

    /// <summary>The list's money form: culture-independent, so a total reads the same in every language.</summary>
    public static string FormatCurrency(float value) => string.Format(CultureInfo.InvariantCulture, "${0:0.00}", value);

    /// <summary>Fills the row with a quotation, its date label and the pick callback.</summary>
    public void Setup(Quotation? quotation, string? createdDateLabel, Action<Quotation>? onSelectAction)
    {
        currentQuotation = quotation;
        onSelected = onSelectAction;
        // Keeps x and y but resets depth and scale, so values from an earlier placement do not
        // carry over.
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        Transform.LocalScale = Vector3.One;
        SetText(clientNameText, quotation?.ClientName ?? "");
        SetText(createdDateText, createdDateLabel ?? "");
        SetText(orderIdText, quotation?.OrderId ?? "");
        // A missing quotation or a total that is not above 0 reads "$0.00"; concepts of 350, 150
        // and 85 read "$585.00".
        SetText(totalAmountText, quotation is { TotalAmount: > 0f } q ? FormatCurrency(q.TotalAmount) : "$0.00");
        // Decides between the icon and the initials; the two are never switched on together.
        var hasAttachment = quotation is not null && !string.IsNullOrWhiteSpace(quotation.AttachmentUrl);
        attachmentImageGO.OrNull()?.SetActive(hasAttachment);
        if (attachmentImage.OrNull() is { } icon)
        {
            icon.Enabled = hasAttachment;
        }
        noAttachmentImageGO.OrNull()?.SetActive(!hasAttachment);
        // "Daniel Ortiz" without an attachment shows "DO"; with an attachment the label is
        // emptied.
        SetText(noAttachmentClientInitialsText, hasAttachment || quotation is null ? "" : QuotationSeed.GetClientInitials(quotation.ClientName));
    }

    /// <summary>Empties the row and gives it back to its pool.</summary>
    public void Release()
    {
        currentQuotation = null;
        onSelected = null;
        SetText(noAttachmentClientInitialsText, "");
        if (attachmentImage.OrNull() is { } icon)
        {
            // Undoes the disabling Setup does for a quotation without attachment.
            icon.Enabled = true;
        }
        SceneObject.SetActive(false);
    }

    public void HandleSelectClicked()
    {
        // Does nothing before Setup, after Release, or when Setup was given no quotation or no
        // callback.
        if (currentQuotation is not null && onSelected is not null)
        {
            onSelected(currentQuotation);
        }
    }

    protected override void Awake()
    {
        // A button assigned beforehand wins; the row's own is looked up only when none is set.
        selectButton ??= GetComponent<Button>();
        if (selectButton is null)
        {
            Log.Warning(NoButtonWarning);
            return;
        }
        selectButton.OnClick.AddListener(HandleSelectClicked);
    }

    protected override void OnDestroy() => selectButton.OrNull()?.OnClick.RemoveListener(HandleSelectClicked);

    private static void SetText(TextLabel? label, string text)
    {
        if (label.OrNull() is { } l)
        {
            l.Text = text;
        }
    }
}
