using Skidspot.Engine.Core;
using Skidspot.Game.Boot;

namespace Skidspot.Game.Automation;

/// <summary>Runs the game without a window: the same frame loop at a fixed frame time, driven by a script.</summary>
public sealed class HeadlessHost : IScriptHost
{
    public bool IsWindowed => false;

    public void RequestScreenshot(string path) { }

    /// <summary>Runs a whole scripted session; returns the process exit code.</summary>
    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        ScriptRunner script;
        try
        {
            script = options.LiveScript ? new ScriptRunner(Console.In, output) : ScriptRunner.FromFile(options.ScriptPath!, output);
        }
        catch (ScriptException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot read the script: {e.Message}");
            return 2;
        }

        var runtime = GameLauncher.CreateRuntime(options, out var clock);
        try
        {
            script.Clock = clock;
            // A phone-shaped screen, so coordinates in scripts mean the same as in the default window.
            runtime.Input.ScreenSize = new System.Numerics.Vector2(options.WindowWidth, options.WindowHeight);
            GameLauncher.LoadFirstScene(runtime, options);
            var host = new HeadlessHost();
            while (script.BeforeFrame(runtime, host))
            {
                runtime.Input.BeginFrame();
                runtime.RunFrame(options.FrameTime);
            }
            return 0;
        }
        catch (ScriptException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }
        finally
        {
            runtime.Dispose();
        }
    }
}
