using BenchmarkDotNet.Running;

namespace Skidspot.Benchmarks;

public static class Program
{
    /// <summary>`play [ATTEMPTS]` runs the play bench; `window [--rounds N] [--only NAME] [--game EXE] [--vs EXE]` the window bench; anything else goes to BenchmarkDotNet (`--filter '*'`).</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "play") return PlayBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "window") return WindowBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
