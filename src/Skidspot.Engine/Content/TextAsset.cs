namespace Skidspot.Engine.Content;

/// <summary>A text file of the resource folder.</summary>
public sealed class TextAsset(string path, string text)
{
    public string Path { get; } = path;
    public string Text { get; } = text;
}
