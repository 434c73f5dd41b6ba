namespace Velmora.Quotations;

/// <summary>
/// Where the quotation components look a time zone up by its IANA name: the system's zone data unless a
/// test registers another lookup on the loop (to try a missing or a damaged zone).
/// </summary>
public sealed class QuotationZoneLookup
{
    private readonly Func<string, TimeZoneInfo> find;

    public QuotationZoneLookup(Func<string, TimeZoneInfo> find)
    {
        this.find = find ?? throw new ArgumentNullException(nameof(find));
    }

    /// <summary>The system's zone data.</summary>
    public static QuotationZoneLookup System { get; } = new(TimeZoneInfo.FindSystemTimeZoneById);

    /// <summary>The zone of the id; throws <see cref="TimeZoneNotFoundException"/> or <see cref="InvalidTimeZoneException"/> as the system does.</summary>
    public TimeZoneInfo Find(string id) => find(id);
}
