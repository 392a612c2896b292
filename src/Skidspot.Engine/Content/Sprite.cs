namespace Skidspot.Engine.Content;

/// <summary>An image from the resource folder, decoded to premultiplied RGBA bytes, row 0 at the top.</summary>
public sealed class Sprite
{
    private readonly byte[]? _pixels;
    private readonly Lazy<byte[]>? _painter;

    public Sprite(string path, int width, int height, byte[] pixels)
    {
        Path = path;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    /// <summary>
    /// A picture whose pixels are made when first needed (by a renderer drawing it, or by
    /// <see cref="PaintInBackground"/>): building a screen then costs nothing for its pictures, and a run
    /// without a window never makes them. <paramref name="paint"/> runs once, on whichever thread asks first.
    /// </summary>
    public Sprite(string path, int width, int height, Func<byte[]> paint)
    {
        Path = path;
        Width = width;
        Height = height;
        _painter = new Lazy<byte[]>(() =>
        {
            Core.EngineEvents.OnPainted();
            return paint();
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied RGBA, row 0 at the top; a deferred picture is made on first access (and waited for if it is being made).</summary>
    public byte[] Pixels => _pixels ?? _painter!.Value;

    /// <summary>Whether the pixels exist already (always for a decoded image).</summary>
    public bool IsPainted => _pixels is not null || _painter!.IsValueCreated;

    /// <summary>Starts making a deferred picture on a worker thread, so that its first draw need not wait; nothing for a ready one.</summary>
    public void PaintInBackground()
    {
        if (IsPainted) return;
        ThreadPool.QueueUserWorkItem(static s => _ = s.Pixels, this, preferLocal: false);
    }

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for a plain image.</summary>
    public (int Left, int Bottom, int Right, int Top) Border { get; set; }

    /// <summary>Renderer-owned texture handle; the engine never looks inside it.</summary>
    public object? RendererData { get; set; }

    public override string ToString() => $"Sprite({Path}, {Width}x{Height})";
}
