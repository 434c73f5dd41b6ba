/*
 * Holds integer keys as compile-time constants, whose values are built into the code that uses
 * them, so a changed id needs its users rebuilt.
 */
namespace Velmora.Quotations;

/// <summary>The interface text ids the quotations tab shows.</summary>
public static class QuotationTextIds
{
    public const int QuotationsTitleTextId = 2600;
    public const int NewQuotationTextId = 2601;
    public const int EmptyTitleTextId = 2602;
    public const int EmptyBodyTextId = 2603;
    public const int EditorTitleTextId = 2604;
    public const int ClientHintTextId = 2605;
    public const int ConceptsTitleTextId = 2606;
    public const int AddConceptTextId = 2607;
    public const int NoConceptsTextId = 2608;
    public const int SubtotalTextId = 2609;
    public const int DiscountTextId = 2610;
    public const int TotalTextId = 2611;
    public const int CatalogueTitleTextId = 2612;
    public const int ClientTextId = 2613;
    /// <summary>
    /// Lies outside the run from 2600 to 2613 that the other ids form.
    /// </summary>
    public const int CloseTextId = 615;
}
