using Velmora.Engine.Runtime;

namespace Velmora.Quotations;

/// <summary>
/// Ten demonstration quotations dated relative to today in the quotation time zone. They are built on
/// first use and then kept for the life of the running app (its loop), so their days stay those of the
/// first use; each app has its own.
/// </summary>
public static class QuotationSeed
{
    public const string TIMEZONE_ID = "America/Tijuana";

    public const string TimeZoneNotFoundWarning = "QuotationSeed: Time zone 'America/Tijuana' not found. Falling back to local time zone for seed data generation.";

    public const string TimeZoneInvalidWarning = "QuotationSeed: Time zone 'America/Tijuana' is invalid. Falling back to local time zone for seed data generation.";

    /// <summary>Where the sample documents live: a host reserved for documentation.</summary>
    public const string AttachmentBaseUrl = "https://example.com/quotations/";

    /// <summary>The resolved zone the seed was dated in.</summary>
    public static TimeZoneInfo seedTimeZone => Data.Zone;

    /// <summary>The ten quotations in seed order (read-only).</summary>
    public static IReadOnlyList<Quotation> quotations => Data.Quotations;

    /// <summary>A new list of the ten quotations in seed order; the caller may sort or change it.</summary>
    public static List<Quotation> GetAll() => [.. Data.Quotations];

    /// <summary>The initials shown for a client without attachment: one letter for one word, else the first letters of the first two words.</summary>
    public static string GetClientInitials(string? clientName)
    {
        if (string.IsNullOrWhiteSpace(clientName))
        {
            return "";
        }
        var words = clientName.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var first = char.ToUpperInvariant(words[0][0]).ToString();
        return words.Length == 1 ? first : first + char.ToUpperInvariant(words[1][0]);
    }

    /// <summary>One quotation created at 09:00 zone time on today plus <paramref name="daysFromToday"/>.</summary>
    public static Quotation CreateQuotation(string id, string clientName, int daysFromToday, string orderId, string? attachmentUrl, IEnumerable<Concept?>? concepts) =>
        CreateQuotation(id, clientName, daysFromToday, orderId, attachmentUrl, concepts, seedTimeZone);

    /// <summary>The quotation time zone for the seed, with the seed's warnings.</summary>
    public static TimeZoneInfo ResolveSeedTimeZone() => QuotationTime.Resolve(TIMEZONE_ID, TimeZoneNotFoundWarning, TimeZoneInvalidWarning);

    private static Quotation CreateQuotation(string id, string clientName, int daysFromToday, string orderId, string? attachmentUrl, IEnumerable<Concept?>? concepts, TimeZoneInfo zone)
    {
        var zoneNow = QuotationTime.ToZoneTime(QuotationTime.UtcNow, zone);
        var created = DateTime.SpecifyKind(zoneNow.Date.AddDays(daysFromToday).AddHours(9), DateTimeKind.Unspecified);
        return new Quotation(id, clientName, created, orderId, attachmentUrl, concepts);
    }

    // Built once per running app; outside a loop (a bare benchmark) each use builds it afresh.
    private static SeedData Data => EngineLoop.Ambient?.Services.GetOrAdd(Build) ?? Build();

    private static SeedData Build()
    {
        var zone = ResolveSeedTimeZone();
        var list = new List<Quotation>(Rows.Length);
        foreach (var row in Rows)
        {
            list.Add(CreateQuotation(row.Id, row.Client, row.Days, row.OrderId, row.Attachment ? AttachmentBaseUrl + row.Id + ".pdf" : null, row.Lines, zone));
        }
        return new SeedData(zone, list.AsReadOnly());
    }

    private sealed record SeedData(TimeZoneInfo Zone, IReadOnlyList<Quotation> Quotations);

    private sealed record SeedRow(string Id, string OrderId, int Days, bool Attachment, string Client, Concept[] Lines);

    private static readonly SeedRow[] Rows =
    [
        new("quotation-001", "ORD-1024", 0, true, "Valeria Mendoza",
        [
            new("concept-101", "Balloon Garland Deluxe", 350f, "20 ft garland with premium colors."),
            new("concept-102", "Backdrop Rental", 150f, "8x8 shimmer wall with neon sign."),
            new("concept-103", "Delivery & Teardown", 85f, ""),
        ]),
        new("quotation-002", "ORD-1025", 0, false, "Daniel Ortiz",
        [
            new("concept-104", "Organic Garland Install", 240f, "Entryway install with pastel palette."),
            new("concept-105", "Travel Surcharge", 45f, ""),
        ]),
        new("quotation-003", "ORD-1026", -1, true, "Sunset Events Co.",
        [
            new("concept-106", "Ceiling Install", 520f, "Ceiling balloons with garland drops."),
            new("concept-107", "Backdrop Upgrade", 210f, ""),
            new("concept-108", "Strike Crew", 120f, ""),
        ]),
        new("quotation-004", "ORD-1027", -2, false, "Petal Boutique",
        [
            new("concept-109", "Balloon Columns (x2)", 180f, "Two 7 ft columns with custom toppers."),
            new("concept-110", "Custom Vinyl", 55f, ""),
        ]),
        new("quotation-005", "ORD-1028", -3, true, "Camila Reyes",
        [
            new("concept-111", "Photo Booth Backdrop", 260f, ""),
            new("concept-112", "LED Number Rental", 90f, ""),
        ]),
        new("quotation-006", "ORD-1029", -6, false, "Evermore Weddings",
        [
            new("concept-113", "Sweetheart Table Garland", 310f, "Custom ombre palette."),
            new("concept-114", "Latex Upgrade", 65f, ""),
        ]),
        new("quotation-007", "ORD-1030", -8, true, "Confetti Crew",
        [
            new("concept-115", "Corporate Install", 480f, "Lobby install with brand colors."),
            new("concept-116", "Vinyl Logo", 95f, ""),
            new("concept-117", "On-Site Crew", 140f, ""),
        ]),
        new("quotation-008", "ORD-1031", -12, false, "The Navarro Family",
        [
            new("concept-118", "Poolside Garland", 275f, ""),
            new("concept-119", "Accent Helium Bouquets", 120f, ""),
        ]),
        new("quotation-009", "ORD-1032", -18, true, "Sofía Herrera",
        [
            new("concept-120", "Baby Shower Package", 390f, "Includes garland, welcome sign, and favors."),
            new("concept-121", "Custom Name Sign", 110f, ""),
        ]),
        new("quotation-010", "ORD-1033", -26, false, "Mateo J. Castillo",
        [
            new("concept-122", "Archway Install", 330f, "Entrance arch at venue."),
            new("concept-123", "Lighting Package", 140f, ""),
        ]),
    ];
}
