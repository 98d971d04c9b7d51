namespace Marquee.Services.Screengram;

/// <summary>Cinema time zones: a cinema's zone by its id, UTC when the machine does not know it. Pure.</summary>
public static class ShowTimes
{
    public static TimeZoneInfo Zone(string id)
    {
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(id);
        }
        catch (Exception ex) when (ex is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            return TimeZoneInfo.Utc;
        }
    }

    /// <summary>The show's start in the cinema's local time, as a time without zone.</summary>
    public static DateTime Local(DateTime utc, string zone) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), Zone(zone)), DateTimeKind.Unspecified);
}
