namespace Skidspot.Engine.Services;

/// <summary>
/// What the game asks of the device: local date and time (and their stored text form), network
/// reachability, system language, and opening a web page in the browser.
/// </summary>
public sealed class DeviceServices
{
    /// <summary>The clock behind <see cref="Now"/>; the system clock unless replaced.</summary>
    public IClock Clock { get; set; } = null!;

    public DateTime Now => Clock.Now;

    /// <summary>Device services read from this machine.</summary>
    public static DeviceServices FromSystem() => throw new NotImplementedException();

    /// <summary>Whether <see cref="OpenUrl"/> starts a browser or only records the address.</summary>
    public bool LaunchBrowser { get; set; } = true;

    /// <summary>Whether any network is reachable; no request is made.</summary>
    public bool IsNetworkReachable { get; set; }

    /// <summary>The system language as an English name: "Russian", "English", "German", ...</summary>
    public string SystemLanguage { get; set; } = "English";

    /// <summary>Opens an http or https address in the browser without a shell; anything else is refused (false).</summary>
    public bool OpenUrl(string url) => throw new NotImplementedException();

    /// <summary>Addresses opened so far, in order (automation and tests read them).</summary>
    public IReadOnlyList<string> OpenedUrls => throw new NotImplementedException();

    /// <summary>A local date and time as stored text; it reads back to the same second in every culture.</summary>
    public string FormatDate(DateTime local) => throw new NotImplementedException();

    /// <summary>Stored date text back to a local date and time; text that does not parse gives <see cref="DateTime.MinValue"/>.</summary>
    public DateTime ParseDate(string text) => throw new NotImplementedException();
}
