using System.Globalization;

namespace Skidspot.Engine.Tests.Services;

/// <summary>A private folder under the system's temporary folder, removed with the test.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("skidspot-test-").FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>Runs a block under another current culture and UI culture, then restores both.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    public CultureScope(string name)
    {
        var culture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }
}

/// <summary>Paths inside the repository, found from the test's output folder.</summary>
internal static class RepoPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (System.IO.File.Exists(System.IO.Path.Combine(dir.FullName, "Skidspot.slnx")))
                    return dir.FullName;
            }
            throw new InvalidOperationException($"No Skidspot.slnx above {AppContext.BaseDirectory}.");
        }
    }

    /// <summary>The build configuration of this test run (Debug or Release), read from the output folder.</summary>
    public static string Configuration
    {
        get
        {
            // .../bin/<Configuration>/<tfm>/
            var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar));
            return tfm.Parent?.Name ?? "Debug";
        }
    }

    public static string LocalizationFolder => System.IO.Path.Combine(Root, "src", "Skidspot.Game", "Resources", "Localization");
}
