/*
 * Checks the device-facing services: storing dates as text, the replaceable clock, naming the
 * system language and opening web addresses. Most tests make their own DeviceServices and compare
 * results directly, using CultureScope where the current culture could matter. The browser test
 * goes further and starts a real child process, found through a temporary PATH entry, which
 * reports its arguments through a file in _folder.
 */
using System.Globalization;
using Skidspot.Engine.Core;
using Skidspot.Engine.Services;

namespace Skidspot.Engine.Tests.Services;

public sealed class DeviceServicesTests : IDisposable
{
    private readonly GameRuntime _runtime = new();
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _runtime.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Edge cases for the format: a leap day, the turn of a year, the first and last years DateTime
    /// can hold, and 02:30:15 on 29 March 2026, a time that clocks in many European zones skip.
    /// </summary>
    private static readonly DateTime[] Moments =
    [
        new(2026, 12, 23, 20, 0, 0),
        new(2024, 2, 29, 23, 59, 59),
        new(2027, 1, 1, 0, 0, 0),
        new(2026, 3, 29, 2, 30, 15),
        new(1, 1, 1, 0, 0, 0),
        new(9999, 12, 31, 23, 59, 59),
    ];

    /// <summary>
    /// Several of these cultures use another calendar by default. Under th-TH, for example, 2026
    /// would be written as 2569 if the format followed the culture.
    /// </summary>
    [Theory]
    [InlineData("ru-RU")]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("th-TH")]
    [InlineData("fa-IR")]
    [InlineData("ja-JP")]
    [InlineData("")]
    public void Stored_dates_read_back_to_the_second_and_read_the_same_in_every_culture(string culture)
    {
        var device = new DeviceServices();
        string[] written;
        using (new CultureScope(culture))
        {
            written = Moments.Select(device.FormatDate).ToArray();
            foreach (var (moment, text) in Moments.Zip(written))
            {
                var back = device.ParseDate(text);
                Assert.Equal(moment, back);
                // DateTime equality ignores Kind, so it needs a check of its own.
                Assert.Equal(DateTimeKind.Local, back.Kind);
            }
            // Fractions of a second are dropped, not rounded up to the next second.
            var precise = new DateTime(2026, 12, 23, 20, 0, 5).AddMilliseconds(999);
            Assert.Equal(new DateTime(2026, 12, 23, 20, 0, 5), device.ParseDate(device.FormatDate(precise)));
        }
        // Text written under one culture reads back under any other: the form never depends on it.
        using (new CultureScope("th-TH"))
            Assert.Equal(Moments, written.Select(device.ParseDate));
        Assert.Equal("2026-12-23T20:00:00", written[0]);
    }

    /// <summary>
    /// Failure is reported by value and not by an exception. DateTime.MinValue is also a date that
    /// can be stored, as Moments shows, so a caller cannot tell the two apart from the result
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not a date")]
    [InlineData("2026-13-01T00:00:00")]
    [InlineData("2026-02-30T10:00:00")]
    [InlineData("23.12.2026 20:00:00")]
    [InlineData("2026-12-23T20:00")]
    [InlineData("2026-12-23T20:00:00Z junk")]
    public void Text_that_does_not_parse_gives_the_minimum_date(string? text)
    {
        Assert.Equal(DateTime.MinValue, new DeviceServices().ParseDate(text!));
    }

    [Fact]
    public void A_utc_moment_is_stored_as_its_local_time()
    {
        var device = new DeviceServices();
        var utc = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        // The stored text carries no offset, so the conversion to local time has to happen before
        // writing. Computing the expected value with ToLocalTime keeps the test valid in any time
        // zone.
        Assert.Equal(utc.ToLocalTime(), device.ParseDate(device.FormatDate(utc)));
    }

    [Fact]
    public void Manual_clock_is_set_and_advanced_and_the_device_follows_it()
    {
        var clock = new ManualClock(new DateTime(2026, 12, 23, 19, 59, 0));
        var device = new DeviceServices { Clock = clock };
        // A plain number is taken as seconds: 19:59:00 plus 60 is 20:00:00.
        clock.Advance(60);
        Assert.Equal(new DateTime(2026, 12, 23, 20, 0, 0), device.Now);
        clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(new DateTime(2026, 12, 24, 20, 0, 0), device.Now);
        clock.Now = new DateTime(2020, 1, 1);
        Assert.Equal(new DateTime(2020, 1, 1), device.Now);
        Assert.IsType<SystemClock>(new DeviceServices().Clock);
    }

    [Theory]
    [InlineData("ru-RU", "Russian")]
    [InlineData("ru", "Russian")]
    [InlineData("en-GB", "English")]
    [InlineData("de-DE", "German")]
    [InlineData("uk-UA", "Ukrainian")]
    [InlineData("zh-Hant-TW", "Chinese")]
    [InlineData("", "Unknown")]
    public void System_language_is_the_english_name_of_the_neutral_language(string culture, string expected)
    {
        // The region and script are dropped by going up to the neutral culture: zh-Hant-TW passes
        // through zh-Hant to zh, which gives Chinese.
        Assert.Equal(expected, DeviceServices.LanguageName(CultureInfo.GetCultureInfo(culture)));
        using (new CultureScope(culture))
            Assert.Equal(expected, DeviceServices.FromSystem().SystemLanguage);
    }

    /// <summary>
    /// An address needs an http or https scheme, in any letter case, followed by // and a host.
    /// Anything else, null included, returns false without throwing and leaves OpenedUrls empty.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/terms?lang=ru#top", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("http:example.com", false)]
    [InlineData("https://", false)]
    [InlineData("-https://example.com", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_addresses_are_opened_and_recorded(string? url, bool accepted)
    {
        // With launching off, the address is still judged and recorded, but no browser opens
        // during the test.
        var device = new DeviceServices { LaunchBrowser = false };
        Assert.Equal(accepted, device.OpenUrl(url!));
        Assert.Equal(accepted ? [url!] : Array.Empty<string>(), device.OpenedUrls);
    }

    [Fact]
    public void The_browser_gets_the_address_as_one_argument_without_a_shell()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // A stand-in for xdg-open that writes down the arguments it was given.
        string bin = Path.Combine(_folder.Path, "bin");
        Directory.CreateDirectory(bin);
        string log = _folder.File("args.txt");
        string marker = _folder.File("pwned");
        string opener = Path.Combine(bin, "xdg-open");
        // The script prints the argument count, then each argument on its own line. It writes to a
        // .part file and renames it, so the log only appears under its final name once it is
        // complete.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{log}.part' && mv '{log}.part' '{log}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // If a shell evaluated this address, the substitutions or the pipe would create the marker
        // file. The space would also split it into two arguments if it were not quoted.
        string url = $"https://example.com/a b?q=$(touch {marker});x=`touch {marker}`&y=1|touch {marker}";

        string? savedPath = Environment.GetEnvironmentVariable("PATH");
        bool opened;
        try
        {
            Environment.SetEnvironmentVariable("PATH", bin + Path.PathSeparator + savedPath);
            opened = new DeviceServices().OpenUrl(url);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", savedPath);
        }

        Assert.True(opened);
        // OpenUrl returns without waiting for the program it started, so the log is polled for up
        // to 10 seconds. If it never appears, ReadAllLines throws and the test fails.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(log) && DateTime.UtcNow < deadline)
            Thread.Sleep(20);
        string[] lines = File.ReadAllLines(log);
        Assert.Equal("1", lines[0]);
        // The address arrives in its escaped form, with the space as %20.
        Assert.Equal(new Uri(url).AbsoluteUri, lines[1]);
        Assert.DoesNotContain(" ", lines[1]);
        Assert.False(File.Exists(marker));
    }
}
