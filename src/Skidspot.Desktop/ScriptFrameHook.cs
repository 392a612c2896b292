using Skidspot.Engine.Core;
using Skidspot.Game.Automation;

namespace Skidspot.Desktop;

/// <summary>Drives the window from an automation script: the same runner as headless runs, in real time.</summary>
public sealed class ScriptFrameHook(ScriptRunner script) : IDesktopFrameHook
{
    public bool ControlsInput => script.DrivesInput;
    public bool Finished { get; private set; }
    public int ExitCode { get; private set; }

    public void BeforeFrame(IScriptHost host, GameRuntime runtime, float deltaSeconds)
    {
        if (Finished) return;
        try
        {
            if (!script.BeforeFrame(runtime, host)) Finished = true;
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine(e.Message);
            ExitCode = 2;
            Finished = true;
        }
    }
}
