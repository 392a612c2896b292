using Skidspot.Game.Automation;

namespace Skidspot.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.HelpText);
            return 0;
        }
        try
        {
            if (options.Headless) return HeadlessHost.Run(options, Console.Out, Console.Error);
            Console.Error.WriteLine("The window arrives with the desktop renderer; use --headless --script FILE for now.");
            return 1;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }
}
