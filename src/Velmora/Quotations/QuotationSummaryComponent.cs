/*
 * Works out the editor's subtotal, discount and total and writes them to the labels. RefreshUI
 * redraws everything from currentSubtotal and discountAmount, so whoever changes one of these
 * fields directly has to call it afterwards, as the concepts editor does.
 */
using System.Globalization;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Quotations;

/// <summary>The editor's summary: subtotal and discount rows (shown only once a discount is set) and the total.</summary>
public sealed class QuotationSummaryComponent : Component
{
    public SceneObject? subtotalPanelGO;
    public SceneObject? subtotalAmountPanelGO;
    public TextLabel? subtotalAmountText;
    public SceneObject? discountPanelGO;
    public SceneObject? discountAmountPanelGO;
    public TextLabel? discountAmountText;
    public SceneObject? totalPanelGO;
    public SceneObject? totalAmountGO;
    public TextLabel? totalAmountText;
    public float discountAmount;
    public float currentSubtotal;

    private bool shownOnce;

    public void UpdateTotals(float subtotal)
    {
        currentSubtotal = subtotal > 0f ? subtotal : 0f;
        RefreshUI();
    }

    public void SetDiscountAmount(float newDiscountAmount)
    {
        // Negative values and NaN fail the comparison and are stored as 0.
        discountAmount = newDiscountAmount > 0f ? newDiscountAmount : 0f;
        RefreshUI();
    }

    public void RefreshUI()
    {
        // The discount never exceeds the subtotal: 130 off 100 shows 100 and a total of 0. The
        // stored amount stays 130, so a subtotal of 200 later gives 70. The inner Max keeps the
        // upper bound from falling below 0, where Clamp would throw.
        var discount = Math.Clamp(discountAmount, 0f, Math.Max(0f, currentSubtotal));
        var shown = discount > 0f;
        subtotalPanelGO.OrNull()?.SetActive(shown);
        subtotalAmountPanelGO.OrNull()?.SetActive(shown);
        SetText(subtotalAmountText, Money(currentSubtotal));
        discountPanelGO.OrNull()?.SetActive(shown);
        discountAmountPanelGO.OrNull()?.SetActive(shown);
        SetText(discountAmountText, shown ? string.Format(CultureInfo.CurrentCulture, "-${0:0.00}", discount) : "$0.00");
        totalPanelGO.OrNull()?.SetActive(true);
        totalAmountGO.OrNull()?.SetActive(true);
        var total = currentSubtotal - discount;
        SetText(totalAmountText, Money(total > 0f ? total : 0f));
    }

    protected override void OnEnable()
    {
        // Draws the initial figures once; later changes redraw through RefreshUI.
        if (!shownOnce)
        {
            shownOnce = true;
            RefreshUI();
        }
    }

    private static string Money(float value) => string.Format(CultureInfo.CurrentCulture, "${0:0.00}", value);

    private static void SetText(TextLabel? label, string text)
    {
        if (label.OrNull() is { } l)
        {
            l.Text = text;
        }
    }
}
