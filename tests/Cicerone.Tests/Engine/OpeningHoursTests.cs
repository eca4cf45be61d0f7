using System.Globalization;
using Xunit;

namespace Cicerone.Tests.Engine;

/// <summary>Opening hours: what the subset reads, what it refuses, and when it is open.</summary>
public sealed class OpeningHoursTests
{
    // 2026-01-05 is a Monday.
    static DateTime At(string dayAndTime)
    {
        var parts = dayAndTime.Split(' ');
        int day = Array.IndexOf(new[] { "Mo", "Tu", "We", "Th", "Fr", "Sa", "Su" }, parts[0]);
        var time = TimeSpan.ParseExact(parts[1], "hh\\:mm", CultureInfo.InvariantCulture);
        return new DateTime(2026, 1, 5 + day, 0, 0, 0, DateTimeKind.Unspecified) + time;
    }

    /// <summary>Hours, then times that are open (+) and closed (-).</summary>
    [Theory]
    [InlineData("Mo-Fr 09:00-18:00; Sa 10:00-16:00", "+Mo 09:00 +Fr 17:59 -Fr 18:00 -Mo 08:59 +Sa 10:00 -Sa 16:00 -Su 12:00")]
    [InlineData("Mo-Sa 09:00-18:00; Sa 10:00-14:00", "+Mo 09:00 -Sa 09:30 +Sa 13:59 -Sa 14:00")]      // a later rule replaces the day
    [InlineData("Mo-Fr 09:00-12:00, 13:00-17:30", "+Tu 11:59 -Tu 12:30 +Tu 13:00 -Tu 17:30")]
    [InlineData("Fr-Sa 20:00-02:00", "-Fr 19:59 +Fr 23:59 +Sa 00:00 +Sa 01:59 -Sa 02:00 +Sa 20:00 +Su 01:00 -Su 02:00 -Th 23:00 -Fr 01:00")]
    [InlineData("Su 18:00-01:00", "+Su 23:30 +Mo 00:30 -Mo 01:00")]                                  // past midnight into the next week
    [InlineData("Mo-Su 00:00-24:00; We off", "+Mo 00:00 +Tu 23:59 -We 12:00 +Th 00:00")]
    [InlineData("24/7", "+Mo 00:00 +Su 23:59")]
    [InlineData("10:00-16:00", "+Mo 10:00 +Su 15:59 -Su 16:00")]                                    // no weekdays: every day
    [InlineData("Mo,We,Fr-Su 09:00-10:00", "+Mo 09:00 -Tu 09:00 +We 09:00 -Th 09:00 +Sa 09:30 +Su 09:30")]
    [InlineData("Mo-Fr 09:00-18:00;", "+Mo 09:00")]
    public void Reads_the_subset_and_knows_when_it_is_open(string text, string checks)
    {
        var (hours, error) = OpeningHours.Parse(text);
        Assert.True(hours != null, error);
        foreach (var check in checks.Split(' ').Chunk(2).Select(p => p[0] + " " + p[1]))
            Assert.True(hours.IsOpenAt(At(check[1..])) == (check[0] == '+'), $"{text}: {check}");
    }

    [Theory]
    [InlineData("Mo-Fr 24:61-18:00", "no such time")]
    [InlineData("Mo-Fr 09:00-24:30", "no such time")]
    [InlineData("Mo-Fr 25:00-26:00", "no such time")]
    [InlineData("Mo-Fr 09:60-18:00", "no such time")]
    [InlineData("Fr-Mo 09:00-18:00", "runs backwards")]
    [InlineData("Mo-Fr 10:00-10:00", "ends when it starts")]
    [InlineData("Mo-Fr 9:00-18:00", "not a time span")]
    [InlineData("Mo-Fr", "not a time span")]
    [InlineData("Mon-Fri 09:00-18:00", "not a weekday")]
    [InlineData("Mo-Tu-We 09:00-18:00", "not a weekday or a range")]
    [InlineData("PH off", "not a time span")]
    [InlineData("Mo-Fr sunrise-sunset", "not a time span")]
    [InlineData("Jan-Mar Mo 09:00-12:00", "not a time span")]
    [InlineData("Mo-Fr 18:00+", "not a time span")]
    [InlineData("garbage", "not a time span")]
    [InlineData(";;;", "")]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    public void Refuses_what_is_not_in_the_subset_with_a_reason(string text, string reason)
    {
        var (hours, error) = OpeningHours.Parse(text);
        if (text == ";;;") { Assert.NotNull(hours); Assert.False(hours.IsOpenAt(At("Mo 12:00"))); return; } // no rule: never open
        Assert.Null(hours);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_long_string_is_refused_before_it_is_read()
    {
        var text = string.Concat(Enumerable.Repeat("Mo 09:00-10:00; ", 700)); // about 10 kB
        var (hours, error) = OpeningHours.Parse(text);
        Assert.Null(hours);
        Assert.Contains("longer than", error);
        Assert.DoesNotContain("Mo 09:00-10:00; Mo", error);
    }

    static TimeZoneInfo Berlin => TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");

    /// <summary>Instants in UTC and whether these hours are open there in Berlin, across both changes of 2026.</summary>
    [Theory]
    [InlineData("2026-03-28T08:30Z", true)]   // winter time: 09:30 local
    [InlineData("2026-03-29T07:30Z", true)]   // summer time the next day: 09:30 local (08:30 in winter time would be closed)
    [InlineData("2026-03-29T06:30Z", false)]  // 08:30 local
    [InlineData("2026-03-29T00:30Z", true)]   // 01:30 local, Saturday night's span
    [InlineData("2026-03-29T01:30Z", false)]  // 03:30 local: the span ended at 03:00, which the clock skipped
    [InlineData("2026-10-24T23:30Z", true)]   // 01:30 summer time, Saturday night
    [InlineData("2026-10-25T00:30Z", true)]   // 02:30 summer time
    [InlineData("2026-10-25T01:30Z", true)]   // 02:30 winter time, the hour that comes twice
    [InlineData("2026-10-25T02:00Z", false)]  // 03:00 winter time
    [InlineData("2026-10-25T15:59Z", true)]   // 16:59 winter time, Sunday
    [InlineData("2026-10-25T16:00Z", false)]  // 17:00 winter time: Sunday closes early
    public void Open_follows_the_local_clock_across_daylight_saving(string utc, bool open)
    {
        var (hours, _) = OpeningHours.Parse("Mo-Su 09:00-18:00; Sa 09:00-18:00,22:00-03:00; Su 09:00-17:00");
        var t = DateTime.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        Assert.Equal(open, hours.IsOpenAt(t, Berlin));
    }

    /// <summary>From an instant (UTC), the next change in Berlin (UTC), or none.</summary>
    [Theory]
    [InlineData("Mo-Su 09:00-18:00", "2026-03-28T17:00Z", "2026-03-29T07:00Z")] // closes 18:00 CET, opens 09:00 CEST: 14 hours
    [InlineData("Mo-Su 09:00-18:00", "2026-10-24T16:00Z", "2026-10-25T08:00Z")] // closes 18:00 CEST, opens 09:00 CET: 16 hours
    [InlineData("Mo-Su 09:00-18:00", "2026-03-29T07:00Z", "2026-03-29T16:00Z")]
    [InlineData("Sa 22:00-02:30", "2026-03-28T21:00Z", "2026-03-29T01:00Z")]     // 02:30 does not exist that night: it ends when the clock jumps to 03:00
    [InlineData("Fr 09:00-10:00", "2026-01-05T12:00Z", "2026-01-09T08:00Z")]     // days ahead
    [InlineData("24/7", "2026-01-05T12:00Z", null)]
    [InlineData(";", "2026-01-05T12:00Z", null)]
    public void The_next_change_is_a_real_instant(string text, string from, string expected)
    {
        var (hours, _) = OpeningHours.Parse(text);
        var t = DateTime.Parse(from, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        var next = hours.NextChange(t, Berlin);
        Assert.Equal(expected == null ? null : DateTime.Parse(expected, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal), next);
    }
}
