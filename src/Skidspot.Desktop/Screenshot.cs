using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Skidspot.Desktop;

/// <summary>Writes the back buffer as PNG; call inside Draw, after drawing and before the frame is shown.</summary>
internal static class Screenshot
{
    public static void Save(GraphicsDevice device, string path)
    {
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var pixels = new XColor[w * h];
        device.GetBackBufferData(pixels);
        // Blending leaves odd alpha in the back buffer; the picture on screen is opaque.
        for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        using var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + ".tmp";
        using (var file = File.Create(temp))
        {
            texture.SaveAsPng(file, w, h);
        }
        File.Move(temp, full, overwrite: true);
        Console.Error.WriteLine($"screenshot: {full}");
    }
}
