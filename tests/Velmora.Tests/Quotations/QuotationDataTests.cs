/*
 * Checks the data behind the quotations: the records and what they normalise, the concept
 * catalogue, clients' initials, the seeded quotations and the conversion of times into the
 * quotation zone. The seed and the zone conversion depend on the running app, so those tests start
 * a HeadlessHost with a fixed UTC time and set its clock or services before the first call. The
 * order matters because the seed is built and dated at the first GetAll of an app and kept from
 * then on.
 */
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Quotations;

namespace Velmora.Tests.Quotations;

public sealed class QuotationDataTests
{
    // Tijuana keeps UTC-8 in January: 15:00 UTC is 07:00 there.
    private static readonly DateTime WednesdayEarly = new(2026, 1, 7, 15, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Records_keep_their_own_copy_and_total_every_concept_once()
    {
        // A null line and one priced 0 are both allowed: they count among the three concepts but
        // add nothing to the total of 350.
        var lines = new List<Concept?> { new("a", "A", 350f, null), null, new("b", "B", 0f, "  ") };
        var quotation = new Quotation("q", null, DateTime.MinValue, null, "   ", lines);
        // Added to the caller's list after construction. The total stays 350 and the count 3 only
        // because the record took its own copy.
        lines.Add(new Concept("c", "C", 100f, "x"));
        Assert.Equal(350f, quotation.TotalAmount);
        Assert.Equal(3, quotation.Concepts.Count);
        Assert.Null(quotation.AttachmentUrl);
        Assert.Equal("", quotation.ClientName);
        Assert.Equal("", quotation.OrderId);
        Assert.Equal(0f, new Quotation("e", "E", DateTime.MinValue, "", null, null).TotalAmount);

        var catalogue = ConceptSeed.GetSeedConcepts();
        Assert.False(catalogue.Single(c => c.Name == "Travel Surcharge").HasUnitPrice);
        Assert.False(catalogue.Single(c => c.Name == "Rush Fee").HasDescription);
        // Empties the caller's list only; the next call must still return all five concepts.
        catalogue.Clear();
        Assert.Equal(5, ConceptSeed.GetSeedConcepts().Count);
    }

    /// <summary>
    /// Words are split on runs of spaces, so padding gives no empty initial, and letters come out
    /// in upper case. Later words are ignored and articles are not skipped: "The Navarro Family"
    /// gives TN.
    /// </summary>
    [Theory]
    [InlineData("Daniel Ortiz", "DO")]
    [InlineData("petal boutique", "PB")]
    [InlineData("Madonna", "M")]
    [InlineData("  Ana   Sofía  Castro ", "AS")]
    [InlineData("The Navarro Family", "TN")]
    [InlineData("    ", "")]
    [InlineData(null, "")]
    public void Initials_take_the_first_letters_of_the_first_two_words(string? name, string initials) =>
        Assert.Equal(initials, QuotationSeed.GetClientInitials(name));

    [Fact]
    public void The_seed_is_dated_once_per_app_at_nine_in_the_zone_and_copied_for_each_caller()
    {
        using var host = new HeadlessHost(utcStart: WednesdayEarly);
        var first = QuotationSeed.GetAll();
        Assert.Equal(10, first.Count);
        var q1 = first[0];
        // Kind is compared by itself because DateTime equality looks only at the ticks.
        // Unspecified marks a wall time in the quotation zone.
        Assert.Equal(("quotation-001", 585f, DateTimeKind.Unspecified), (q1.Id, q1.TotalAmount, q1.CreatedAt.Kind));
        // Before nine in the morning the day's quotations are created later the same day.
        Assert.Equal(new DateTime(2026, 1, 7, 9, 0, 0), q1.CreatedAt);
        Assert.Equal(new DateTime(2025, 12, 12, 9, 0, 0), first[9].CreatedAt);
        Assert.Equal("https://example.com/quotations/quotation-001.pdf", q1.AttachmentUrl);
        Assert.Null(first[1].AttachmentUrl);

        // Reversing the returned list and moving the clock on a day must both leave the seed
        // alone: same first quotation, same date.
        first.Reverse();
        host.Clock.SetUtcNow(WednesdayEarly.AddDays(1));
        var later = QuotationSeed.GetAll();
        Assert.Equal("quotation-001", later[0].Id);
        Assert.Equal(new DateTime(2026, 1, 7, 9, 0, 0), later[0].CreatedAt);

        // Another app has its own seed, dated on its own day.
        using var other = new HeadlessHost(utcStart: WednesdayEarly.AddDays(3));
        Assert.Equal(new DateTime(2026, 1, 10, 9, 0, 0), QuotationSeed.GetAll()[0].CreatedAt);
    }

    [Theory]
    [InlineData(false, QuotationSeed.TimeZoneNotFoundWarning)]
    [InlineData(true, QuotationSeed.TimeZoneInvalidWarning)]
    public void A_missing_or_damaged_zone_warns_and_dates_in_the_device_zone(bool damaged, string warning)
    {
        using var host = new HeadlessHost(utcStart: WednesdayEarly);
        var device = TimeZoneInfo.CreateCustomTimeZone("Device+14", TimeSpan.FromHours(14), "Device", "Device");
        host.Clock.LocalZone = device;
        // The lookup has to be replaced before the first GetAll, since the zone is resolved when
        // the seed is built.
        host.Loop.Services.Set(new QuotationZoneLookup(_ => damaged ? throw new InvalidTimeZoneException() : throw new TimeZoneNotFoundException()));
        using var log = new LogCapture();
        var seed = QuotationSeed.GetAll();
        Assert.Contains(new LogEntry(LogLevel.Warning, warning), log.Entries);
        Assert.Same(device, QuotationSeed.seedTimeZone);
        // 15:00 UTC is already the next day at UTC+14.
        Assert.Equal(new DateTime(2026, 1, 8, 9, 0, 0), seed[0].CreatedAt);
    }

    [Fact]
    public void Utc_and_local_times_are_converted_into_the_zone_and_zone_times_are_kept()
    {
        using var host = new HeadlessHost(utcStart: WednesdayEarly);
        // A device zone that differs from the quotation zone makes the Local case distinct: 10:00
        // at UTC+2 is 08:00 UTC, which is midnight at UTC-8. The UTC case gives 02:00, and the
        // unspecified time is returned as it is.
        host.Clock.LocalZone = TimeZoneInfo.CreateCustomTimeZone("Device+2", TimeSpan.FromHours(2), "Device", "Device");
        var zone = TimeZoneInfo.FindSystemTimeZoneById(QuotationSeed.TIMEZONE_ID);
        var wall = new DateTime(2026, 1, 7, 10, 0, 0, DateTimeKind.Unspecified);
        Assert.Equal(wall, QuotationTime.ToZoneTime(wall, zone));
        Assert.Equal(new DateTime(2026, 1, 7, 2, 0, 0), QuotationTime.ToZoneTime(new DateTime(2026, 1, 7, 10, 0, 0, DateTimeKind.Utc), zone));
        Assert.Equal(new DateTime(2026, 1, 7, 0, 0, 0), QuotationTime.ToZoneTime(new DateTime(2026, 1, 7, 10, 0, 0, DateTimeKind.Local), zone));
    }
}
