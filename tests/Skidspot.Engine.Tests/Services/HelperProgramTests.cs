using Skidspot.Engine.Services;

namespace Skidspot.Engine.Tests.Services;

/// <summary>Helper programs come from the PATH's absolute folders only, never from the working folder.</summary>
public sealed class HelperProgramTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Plant(string _dir, string _name)
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, _name);
        File.WriteAllText(path, "#!/bin/sh\nexit 0\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void The_working_folder_relative_entries_and_non_executables_are_never_used()
    {
        string cwd = _folder.File("cwd");
        string bin = _folder.File("bin");
        Plant(cwd, "fc-match");
        string real = Plant(bin, "fc-match");
        File.WriteAllText(Path.Combine(cwd, "xdg-open"), "not executable");
        // A relative entry that leads to the planted file from where the tests run: a lookup that honoured
        // relative entries (or ".", or an empty one, which mean the working folder to a shell) would find it.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, cwd);
        Assert.Equal(real, ExecutableLookup.Find("fc-match", $":.:{relative}:{bin}"));
        Assert.Null(ExecutableLookup.Find("fc-match", $"::.:{relative}"));
        Assert.Null(ExecutableLookup.Find("xdg-open", cwd));
        Assert.Throws<ArgumentException>(() => ExecutableLookup.Find("./fc-match"));
        Assert.Throws<ArgumentException>(() => ExecutableLookup.Find(Path.Combine(cwd, "fc-match")));
    }
}
