/*
 * Dispatches the command line to one of the tools listed in a table and returns that tool's exit
 * code. The same table feeds the usage text, so a new entry becomes runnable and documented at
 * once.
 */
namespace Skidspot.Tools;

/// <summary>
/// Content and test tools, one subcommand each: <c>Skidspot.Tools &lt;command&gt; [arguments]</c>.
/// To add one, write a class with a static <c>Run(string[] args)</c> returning the exit code and list it in
/// <see cref="Commands"/>.
/// </summary>
public static class Program
{
    /// <summary>
    /// Entries are tried in this order and printed in it. The method groups are stored without
    /// being called, so listing a tool does not run it.
    /// </summary>
    private static readonly (string Name, string Summary, Func<string[], int> Run)[] Commands =
    [
        (PrefsBurstCommand.Name, PrefsBurstCommand.Summary, PrefsBurstCommand.Run),
        (Synth.SynthCommand.Name, Synth.SynthCommand.Summary, Synth.SynthCommand.Run),
        (LevelCheck.LevelCheckCommand.Name, LevelCheck.LevelCheckCommand.Summary, LevelCheck.LevelCheckCommand.Run),
        (Icons.IconsCommand.Name, Icons.IconsCommand.Summary, Icons.IconsCommand.Run),
        (AppIcon.AppIconCommand.Name, AppIcon.AppIconCommand.Summary, AppIcon.AppIconCommand.Run),
        (LevelParts.LevelPartsCommand.Name, LevelParts.LevelPartsCommand.Summary, LevelParts.LevelPartsCommand.Run),
        (LevelParts.LevelFlattenCommand.Name, LevelParts.LevelFlattenCommand.Summary, LevelParts.LevelFlattenCommand.Run),
        (Compare.ImageDiffCommand.Name, Compare.ImageDiffCommand.Summary, Compare.ImageDiffCommand.Run),
        (LevelCheck.LevelCurveCommand.Name, LevelCheck.LevelCurveCommand.Summary, LevelCheck.LevelCurveCommand.Run),
    ];

    public static int Main(string[] args)
    {
        // The length test comes first so that args[0] is not read from an empty array. Asking for
        // help succeeds with 0, while giving no command prints the same text but returns 2.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            PrintUsage(Console.Out);
            return args.Length == 0 ? 2 : 0;
        }
        foreach (var command in Commands)
        {
            // The match is exact and case-sensitive, and the tool receives the arguments without
            // its own name.
            if (command.Name == args[0])
                return command.Run(args[1..]);
        }
        Console.Error.WriteLine($"Skidspot.Tools: unknown command '{args[0]}'.");
        PrintUsage(Console.Error);
        return 2;
    }

    /// <summary>
    /// The caller picks the writer: requested help goes to standard output, and the text after an
    /// unknown command to standard error.
    /// </summary>
    private static void PrintUsage(TextWriter to)
    {
        to.WriteLine("usage: Skidspot.Tools <command> [arguments]");
        to.WriteLine();
        to.WriteLine("commands:");
        // A first pass finds the longest name so that the summaries line up in one column.
        int width = 0;
        foreach (var command in Commands)
            width = Math.Max(width, command.Name.Length);
        foreach (var command in Commands)
            to.WriteLine($"  {command.Name.PadRight(width)}  {command.Summary}");
    }
}
