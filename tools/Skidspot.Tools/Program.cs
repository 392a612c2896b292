namespace Skidspot.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == Synth.SynthCommand.Name) return Synth.SynthCommand.Run(args[1..]);
        Console.WriteLine("usage: Skidspot.Tools <command>");
        return 0;
    }
}
