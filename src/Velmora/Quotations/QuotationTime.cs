using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Quotations;

/// <summary>
/// The quotations' time: "now" from the running loop's clock, the device zone of that clock, the
/// quotation time zone looked up with its users' own warnings, and the conversion into zone time.
/// </summary>
public static class QuotationTime
{
    /// <summary>The current UTC time of the app's clock (the system's outside a loop).</summary>
    public static DateTime UtcNow => DateTime.SpecifyKind(EngineLoop.Ambient?.Clock.UtcNow ?? DateTime.UtcNow, DateTimeKind.Utc);

    /// <summary>The device's local zone as the app's clock sees it.</summary>
    public static TimeZoneInfo LocalZone => EngineLoop.Ambient?.Clock.LocalZone ?? TimeZoneInfo.Local;

    /// <summary>
    /// Looks the zone up; a zone that is not found or whose data is invalid logs the caller's own warning
    /// and gives the device's local zone.
    /// </summary>
    public static TimeZoneInfo Resolve(string id, string notFoundWarning, string invalidWarning)
    {
        var lookup = EngineLoop.Ambient?.Services.Find<QuotationZoneLookup>() ?? QuotationZoneLookup.System;
        try
        {
            return lookup.Find(id);
        }
        catch (TimeZoneNotFoundException)
        {
            Log.Warning(notFoundWarning);
        }
        catch (InvalidTimeZoneException)
        {
            Log.Warning(invalidWarning);
        }
        return LocalZone;
    }

    /// <summary>
    /// A UTC or device-local value as wall-clock time of the zone (marked unspecified); an unspecified
    /// value is already zone time and comes back unchanged.
    /// </summary>
    public static DateTime ToZoneTime(DateTime value, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        return value.Kind switch
        {
            DateTimeKind.Utc => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(value, zone), DateTimeKind.Unspecified),
            DateTimeKind.Local => DateTime.SpecifyKind(TimeZoneInfo.ConvertTime(DateTime.SpecifyKind(value, DateTimeKind.Unspecified), LocalZone, zone), DateTimeKind.Unspecified),
            _ => value,
        };
    }
}
