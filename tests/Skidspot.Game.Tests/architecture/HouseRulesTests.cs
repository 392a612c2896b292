using System.Text.RegularExpressions;

namespace Skidspot.Game.Tests.Architecture;

/// <summary>Rules of the source tree that keep it a house a newcomer can find their way in.</summary>
public sealed partial class HouseRulesTests
{
    private static string GameSource()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Skidspot.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("no Skidspot.slnx above the tests"), "src", "Skidspot.Game");
    }

    // A colour field made from a literal: a palette of its own.
    [GeneratedRegex(@"static\s+readonly\s+Color(\[\])?\s+\w+\s*=.*(Color\.FromHex\(|new\s+Color\()")]
    private static partial Regex PaletteField();

    /// <summary>The interface's folders: their screens colour themselves from the theme.</summary>
    private static readonly string[] InterfaceFolders = ["screens", "shop", "ads", "boot", "settings", "audio", "core", "ui"];

    [Fact]
    public void No_interface_file_but_the_theme_declares_a_palette_of_its_own()
    {
        var root = GameSource();
        var offenders = InterfaceFolders
            .Select(f => Path.Combine(root, f))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories))
            .Where(f => Path.GetFileName(f) != "Theme.cs")
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, line, i)))
            .Where(x => PaletteField().IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(root, x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(offenders.Count == 0, "name these colours in ui/Theme.cs:\n" + string.Join("\n", offenders));
    }
}
