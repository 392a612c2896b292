namespace Skidspot.Engine.Content;

/// <summary>An image from the resource folder, decoded to premultiplied RGBA bytes, row 0 at the top.</summary>
public sealed class Sprite
{
    public Sprite(string path, int width, int height, byte[] pixels)
    {
        Path = path;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for a plain image.</summary>
    public (int Left, int Bottom, int Right, int Top) Border { get; set; }

    /// <summary>Renderer-owned texture handle; the engine never looks inside it.</summary>
    public object? RendererData { get; set; }

    public override string ToString() => $"Sprite({Path}, {Width}x{Height})";
}
