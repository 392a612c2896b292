namespace Skidspot.Game.Automation;

/// <summary>What a script needs from the host that runs it (headless or windowed).</summary>
public interface IScriptHost
{
    bool IsWindowed { get; }

    /// <summary>Saves the next drawn frame as PNG to <paramref name="path"/> (windowed hosts only).</summary>
    void RequestScreenshot(string path);
}
