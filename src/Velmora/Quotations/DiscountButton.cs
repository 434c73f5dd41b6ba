using Velmora.Engine.Ui;

namespace Velmora.Quotations;

/// <summary>One quick-discount control of the discount modal and its percentage.</summary>
public sealed class DiscountButton
{
    public Button? discountButton;
    public int discountPercentage;
}
