using System.Globalization;
using Skidspot.Engine.Core;
using Skidspot.Game.Automation;
using Skidspot.Game.Scenes;

namespace Skidspot.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Temporary start-up until the full command line lands: --scene Showcase [--window WxH]
        // [--screenshot FILE] [--script FILE] opens the rendering showcase; --measure SECONDS times it
        // (and, with --empty-loop, a bare MonoGame loop of the same size).
        var options = new LaunchOptions();
        double measure = 0;
        bool emptyLoop = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--scene": options.Scene = Next(); break;
                case "--screenshot": options.ScreenshotPath = Next(); break;
                case "--script": options.ScriptPath = Next(); break;
                case "--measure": measure = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--empty-loop": emptyLoop = true; break;
                case "--window":
                    var size = Next().Split('x', 'X');
                    options.WindowWidth = int.Parse(size[0], CultureInfo.InvariantCulture);
                    options.WindowHeight = int.Parse(size[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }

        if (emptyLoop)
        {
            EmptyLoopGame.Measure(options.WindowWidth, options.WindowHeight, measure > 0 ? measure : 5);
            return 0;
        }

        using var runtime = new GameRuntime();
        ShowcaseScene.Register(runtime.Scenes);
        runtime.Scenes.LoadNow(options.Scene ?? ShowcaseScene.Name);
        IDesktopFrameHook? hook = null;
        if (options.ScriptPath is { } script)
        {
            var lines = script == "-" ? Console.In.ReadToEnd().Split('\n') : File.ReadAllLines(script);
            hook = new DevScriptHook(lines, options.ScreenshotPath);
        }
        return DesktopHost.Run(runtime, options, hook, overlayFactory: null, measureSeconds: measure);
    }
}
