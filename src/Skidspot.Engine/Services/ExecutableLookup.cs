namespace Skidspot.Engine.Services;

/// <summary>
/// Finds a helper program (the browser opener, fontconfig) by name on the PATH, and only there: the
/// working folder and the game's own folder are never searched, and neither is a relative PATH entry, so a
/// file planted beside the game or in the folder it was started from never runs.
/// </summary>
public static class ExecutableLookup
{
    /// <summary>The absolute path of <paramref name="name"/> on <paramref name="searchPath"/> (the PATH when null), or null.</summary>
    public static string? Find(string name, string? searchPath = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Contains('/') || name.Contains('\\'))
            throw new ArgumentException("a bare program name is looked up, not a path", nameof(name));
        searchPath ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        string[] suffixes = OperatingSystem.IsWindows() ? [".exe", ".cmd", ".bat", ""] : [""];
        foreach (string entry in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // An empty or relative entry means the working folder to a shell; it is skipped here.
            if (!Path.IsPathFullyQualified(entry))
                continue;
            foreach (string suffix in suffixes)
            {
                string candidate = Path.Combine(entry, name + suffix);
                if (IsRunnableFile(candidate))
                    return candidate;
            }
        }
        return null;
    }

    private static bool IsRunnableFile(string path)
    {
        if (!File.Exists(path))
            return false;
        if (OperatingSystem.IsWindows())
            return true;
        try
        {
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (File.GetUnixFileMode(path) & anyExecute) != 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
