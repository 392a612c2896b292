using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace Skidspot.Engine.Services;

/// <summary>
/// What the game asks of the device: local date and time (and their stored text form), network
/// reachability, system language, and opening a web page in the browser.
/// </summary>
public sealed class DeviceServices
{
    /// <summary>The stored form of dates: ISO 8601 local time to the second, the same in every culture.</summary>
    public const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss";

    // Fractions are accepted on reading so that a hand-written or more precise stamp still parses.
    private static readonly string[] ParseFormats = [DateFormat, "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF"];

    private readonly List<string> _openedUrls = new();

    /// <summary>The clock behind <see cref="Now"/>; the system clock unless replaced.</summary>
    public IClock Clock { get; set; } = SystemClock.Instance;

    public DateTime Now => Clock.Now;

    /// <summary>Whether any network is reachable; no request is made. Hosts set it from the OS (<see cref="ReadSystemNetwork"/>).</summary>
    public bool IsNetworkReachable { get; set; }

    /// <summary>The system language as an English name: "Russian", "English", "German", ...</summary>
    public string SystemLanguage { get; set; } = "English";

    /// <summary>Whether <see cref="OpenUrl"/> starts the browser; off for tests and headless runs, which only record.</summary>
    public bool LaunchBrowser { get; set; } = true;

    /// <summary>Addresses opened so far, in order (automation and tests read them).</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>A device as the OS reports it: system clock, current network state and the UI culture's language.</summary>
    public static DeviceServices FromSystem() => new()
    {
        Clock = SystemClock.Instance,
        IsNetworkReachable = ReadSystemNetwork(),
        SystemLanguage = LanguageName(CultureInfo.CurrentUICulture),
    };

    /// <summary>Whether the OS reports any network interface up (loopback and tunnels aside).</summary>
    public static bool ReadSystemNetwork()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    /// <summary>
    /// The English name of a culture's language without region or script: "Russian" for ru-RU or ru,
    /// "English" for en-GB, "Chinese" for zh-Hant-TW; "Unknown" for the invariant culture.
    /// </summary>
    public static string LanguageName(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        string code = culture.TwoLetterISOLanguageName;
        if (string.IsNullOrEmpty(code) || code == "iv")
            return "Unknown";
        try
        {
            return CultureInfo.GetCultureInfo(code).EnglishName;
        }
        catch (CultureNotFoundException)
        {
            return culture.EnglishName;
        }
    }

    /// <summary>
    /// Opens an absolute http or https address in the browser without a shell; anything else is refused
    /// (false) and nothing is started. Accepted addresses are recorded in <see cref="OpenedUrls"/>. False also
    /// when the browser could not be started.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!TryParseWebAddress(url, out var uri))
            return false;
        _openedUrls.Add(url);
        if (!LaunchBrowser)
            return true;
        return StartBrowser(uri);
    }

    /// <summary>
    /// <paramref name="at"/> plus <paramref name="by"/>, held at the calendar's last (or first) moment rather than
    /// failing: a player's clock can stand at 9999-12-31, and a day after that is still the last day.
    /// </summary>
    public static DateTime AddClamped(DateTime at, TimeSpan by)
    {
        long room = by.Ticks >= 0 ? DateTime.MaxValue.Ticks - at.Ticks : DateTime.MinValue.Ticks - at.Ticks;
        long ticks = by.Ticks >= 0 ? Math.Min(by.Ticks, room) : Math.Max(by.Ticks, room);
        return new DateTime(at.Ticks + ticks, at.Kind);
    }

    /// <summary>A local date and time as stored text; it reads back to the same second in every culture.</summary>
    public string FormatDate(DateTime local)
    {
        if (local.Kind == DateTimeKind.Utc)
            local = local.ToLocalTime();
        return local.ToString(DateFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>Stored date text back to a local date and time; text that does not parse gives <see cref="DateTime.MinValue"/>.</summary>
    public DateTime ParseDate(string text)
    {
        if (text is not null
            && DateTime.TryParseExact(text.Trim(), ParseFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var value))
            return DateTime.SpecifyKind(value, DateTimeKind.Local);
        return DateTime.MinValue;
    }

    internal static bool TryParseWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url))
            return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }

    private static bool StartBrowser(Uri uri)
    {
        string name = OperatingSystem.IsWindows() ? "explorer"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";
        // Found on the PATH only, by absolute path: a program of that name in the working folder never runs.
        string? opener = OperatingSystem.IsWindows()
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "explorer.exe")
            : ExecutableLookup.Find(name);
        if (opener is null || !File.Exists(opener))
            return false;
        // The escaped absolute form, as one argument and with no shell: nothing in the address can become a
        // command or an option.
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
