using Skidspot.Engine.Core;
using Skidspot.Game.Automation;

namespace Skidspot.Desktop;

/// <summary>
/// Lets an automation script drive the window: it runs before each frame's input is read, can feed
/// <see cref="GameRuntime.Input"/> itself and ask for screenshots through the <see cref="IScriptHost"/>.
/// </summary>
public interface IDesktopFrameHook
{
    /// <summary>Called once per frame, before input is read and the frame is run.</summary>
    void BeforeFrame(IScriptHost host, GameRuntime runtime, float deltaSeconds);

    /// <summary>While true, the real mouse, touches and keyboard are ignored: the script owns the input.</summary>
    bool ControlsInput { get; }

    /// <summary>True once the hook has nothing more to do; the window then closes.</summary>
    bool Finished { get; }

    /// <summary>The process exit code once finished (0 for success).</summary>
    int ExitCode { get; }
}
