namespace Skidspot.Engine.Content;

/// <summary>A resource file that exists but cannot be read: the message names the file and the problem.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string problem, Exception? inner = null)
        : base($"{file}: {problem}", inner)
    {
        File = file;
        Problem = problem;
    }

    /// <summary>The file, relative to the resource folder, with its extension.</summary>
    public string File { get; }

    /// <summary>What is wrong, without the file name.</summary>
    public string Problem { get; }
}
