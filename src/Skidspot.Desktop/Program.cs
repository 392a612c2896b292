/*
 * Turns the command line into one kind of run and its result into the process exit code. Main
 * parses and checks the options, then picks help, a headless run, the empty-loop measurement or
 * the game window. RunWindow loads the script, builds the runtime and first scene, and hands them
 * to the desktop host. Usage errors and unreadable or invalid scripts go to standard error and
 * give exit code 2.
 */
using Skidspot.Desktop.Audio;
using Skidspot.Desktop.Ui;
using Skidspot.Game.Automation;
using Skidspot.Game.Boot;

namespace Skidspot.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
            // Help skips the file checks, so a bad path cannot hide the help text.
            if (!options.Help) LaunchChecks.CheckFiles(options);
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
            // Headless is tested first and so wins when the empty loop is also requested.
            if (options.Headless) return HeadlessHost.Run(options, Console.Out, Console.Error);
            if (options.EmptyLoop)
            {
                // A measuring time of zero or less becomes 5 seconds.
                EmptyLoopGame.Measure(options.WindowWidth, options.WindowHeight, options.MeasureSeconds > 0 ? options.MeasureSeconds : 5);
                return 0;
            }
            return RunWindow(options);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    private static int RunWindow(LaunchOptions options)
    {
        // The script is loaded before audio, runtime or window exist, so a bad one returns with
        // nothing to tear down.
        ScriptRunner? script = null;
        if (options.ScriptPath is { } path)
        {
            try
            {
                script = ScriptRunner.FromFile(path, Console.Out);
                script.DefaultScreenshotPath = options.ScreenshotPath;
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot read the script: {e.Message}");
                return 2;
            }
        }

        // Screen pictures are painted on worker threads while the scene is built and the window opens.
        Game.Ui.ScreenArt.PaintInBackground = true;
        var audio = DesktopAudioBackend.CreateOrSilent(out var silentReason);
        if (silentReason is not null) Console.Error.WriteLine($"sound is off: {silentReason}");
        using var runtime = GameLauncher.CreateRuntime(options, out var clock, audio, new GamepadHaptics());
        // --offline holds in the window too: only without it does the real network state count.
        if (!options.Offline) runtime.Device.IsNetworkReachable = Engine.Services.DeviceServices.ReadSystemNetwork();
        // The clock comes out of CreateRuntime, so the script can only receive it now, before the
        // host starts calling the hook.
        if (script is not null) script.Clock = clock;
        GameLauncher.LoadFirstScene(runtime, options);
        var hook = script is null ? null : new ScriptFrameHook(script);
        try
        {
            // Created out here because the renderer factory fills it in and the finally block
            // below still needs it after the host returns.
            var report = options.TextReportPath is null ? null : new TextReport();
            try
            {
                return DesktopHost.Run(runtime, options, hook, device => new UiRenderer(device, options.FontPath, options.DrawUnbatched) { TextReport = report }, options.MeasureSeconds);
            }
            finally
            {
                // Runs even when the host throws, so the text gathered up to then is still
                // written.
                report?.Write(options.TextReportPath!);
            }
        }
        finally
        {
            // Audio is disposed before the runtime, whose using declaration only ends when the
            // method is left.
            runtime.Audio.Dispose();
        }
    }
}
