using System.Text.Json;

namespace Skidspot.Desktop;

/// <summary>
/// The window as the player left it: windowed size and position, and whether it was full screen.
/// Kept in <c>window.json</c> beside the preference file; read at start when the command line names no
/// size or full screen, written at exit. A missing, damaged or out-of-range file is ignored.
/// </summary>
public sealed record WindowState(int Width, int Height, int X, int Y, bool FullScreen)
{
    public const string FileName = "window.json";
    public const int MinSize = 120;
    public const int MaxSize = 8192;

    /// <summary><see cref="FileName"/> in the folder of <paramref name="_prefsPath"/>.</summary>
    public static string PathBeside(string _prefsPath) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_prefsPath)) ?? ".", FileName);

    public static WindowState? Load(string _path)
    {
        try
        {
            if (!File.Exists(_path)) return null;
            var state = JsonSerializer.Deserialize<WindowState>(File.ReadAllText(_path));
            if (state is null) return null;
            if (state.Width < MinSize || state.Height < MinSize || state.Width > MaxSize || state.Height > MaxSize) return null;
            if (Math.Abs(state.X) > 100_000 || Math.Abs(state.Y) > 100_000) return null;
            return state;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes the state through a temporary file, so a crash mid-write leaves the old one.</summary>
    public void Save(string _path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            string temp = _path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this));
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the window's size and place were not kept: {e.Message}");
        }
    }
}
