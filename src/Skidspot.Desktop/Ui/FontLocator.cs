using System.Diagnostics;

namespace Skidspot.Desktop.Ui;

/// <summary>No usable TrueType font was found.</summary>
public sealed class FontNotFoundException(string message) : Exception(message);

/// <summary>
/// Finds the TrueType font the interface draws with: one with Latin and Cyrillic glyphs. Fonts are never
/// shipped with the game; the machine's own are used: a <c>--font FILE</c> override, then fontconfig's
/// choice for bold sans with Russian, then the usual Windows, macOS and Linux locations.
/// </summary>
public static class FontLocator
{
    private static readonly string[] KnownLocations =
    [
        // Windows
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        // macOS
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        // Linux, when fontconfig is missing
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    /// <summary>The font file to use; throws <see cref="FontNotFoundException"/> with what to do when there is none.</summary>
    public static string Locate(string? overridePath)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            if (!File.Exists(overridePath))
                throw new FontNotFoundException($"Font file \"{overridePath}\" (given with --font) does not exist.");
            return Path.GetFullPath(overridePath);
        }
        var fromFontconfig = AskFontconfig();
        if (fromFontconfig is not null) return fromFontconfig;
        foreach (var path in KnownLocations)
            if (File.Exists(path)) return path;
        throw new FontNotFoundException(
            "No TrueType font with Cyrillic glyphs was found. Install one (on Debian or Ubuntu: apt-get install fonts-dejavu-core fontconfig) " +
            "or pass --font FILE with the path of a .ttf or .otf file.");
    }

    private static string? AskFontconfig()
    {
        // By absolute path from the PATH only: a file called fc-match in the working folder never runs.
        var fcMatch = Engine.Services.ExecutableLookup.Find("fc-match");
        if (fcMatch is null) return null; // no fontconfig on this machine
        try
        {
            var psi = new ProcessStartInfo(fcMatch)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans:lang=ru:weight=bold");
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 && IsTrueType(output) && File.Exists(output) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this machine
        }
    }

    // Bitmap fonts (.pcf and the like) cannot be rasterised at any size.
    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
        || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);
}
