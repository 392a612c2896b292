using System.Text;
using FontStashSharp;
using Skidspot.Engine.UI;
using EColor = Skidspot.Engine.Mathematics.Color;
using Matrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Skidspot.Desktop.Ui;

/// <summary>
/// Lays labels out (rich text, wrapping, best fit, alignment) and draws them through the batcher.
/// Glyphs are rasterised at the size they take on screen, so text is sharp at any window size; the
/// layout is cached on the label and rebuilt only when its text, size or rectangle changes.
/// </summary>
internal sealed class TextDrawer
{
    private readonly FontSystem _fonts;
    private readonly StringBuilder _plain = new();
    private readonly List<EColor> _parsedColors = new();
    private readonly StringBuilder _line = new();

    public TextDrawer(FontSystem fonts) => _fonts = fonts;

    /// <summary>When set, told of every label drawn: the size it was drawn at and whether it fit its box.</summary>
    public TextReport? Report { get; set; }

    private sealed class Layout
    {
        public Label? Owner;
        public string Text = "";
        public bool Rich;
        public float FontSize;
        public int PixelSize;
        public float Width, Height;
        public bool Wrap, BestFit;
        public float MinSize, LineSpacing;
        public TextAnchor Alignment;

        // Results.
        public float UsedSize;
        public int UsedPixels;
        public readonly List<string> Lines = new();
        public readonly List<float> LineWidths = new();
        public readonly List<XColor[]?> LineColors = new();
        public readonly List<EColor[]?> LineSourceColors = new();
        public float LineHeight;
    }

    public void Draw(UiBatcher batcher, Label label, RectTransform rt)
    {
        if (label.Text.Length == 0) return;
        var drawColor = label.DrawColor;
        if (drawColor.A <= 0.001f) return;
        var m = label.ScreenMatrix;
        float pixelScale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        if (pixelScale <= 1e-4f) return;
        var rect = rt.Rect;

        var layout = label.RendererData as Layout;
        if (layout is null || layout.Owner != label)
        {
            // A label cloned field by field would share its original's cache; each gets its own.
            layout = new Layout { Owner = label };
            label.RendererData = layout;
            layout.PixelSize = -1;
        }
        int pixels = Math.Max(1, (int)MathF.Round(label.FontSize * pixelScale));
        if (layout.PixelSize != pixels || !ReferenceEquals(layout.Text, label.Text) && layout.Text != label.Text || layout.Rich != label.RichText
            || layout.FontSize != label.FontSize || layout.Width != rect.Width || layout.Height != rect.Height || layout.Wrap != label.Wrap
            || layout.BestFit != label.BestFit || layout.MinSize != label.MinFontSize || layout.LineSpacing != label.LineSpacing)
        {
            layout.Text = label.Text;
            layout.Rich = label.RichText;
            layout.FontSize = label.FontSize;
            layout.PixelSize = pixels;
            layout.Width = rect.Width;
            layout.Height = rect.Height;
            layout.Wrap = label.Wrap;
            layout.BestFit = label.BestFit;
            layout.MinSize = label.MinFontSize;
            layout.LineSpacing = label.LineSpacing;
            Build(layout, pixelScale);
        }
        layout.Alignment = label.Alignment;
        if (Report is { } report)
        {
            float k0 = layout.UsedSize / layout.UsedPixels;
            report.Record(label, layout.UsedSize * pixelScale, Fits(layout, layout.UsedSize, layout.UsedPixels),
                layout.Lines.Count * layout.LineHeight * k0 * pixelScale, rect.Height * pixelScale);
        }

        var font = _fonts.GetFont(layout.UsedPixels);
        float k = layout.UsedSize / layout.UsedPixels; // local units per font pixel
        float boxW = rect.Width / k, boxH = rect.Height / k;
        float totalH = layout.Lines.Count * layout.LineHeight;
        float top = (boxH - totalH) * label.Alignment.FromTop();

        // Text space: font pixels from the rectangle's top-left corner, y down.
        var toLocal = new Matrix3x2(k, 0, 0, -k, rect.XMin, rect.YMax);
        var baseMatrix = toLocal * m;
        bool snap = MathF.Abs(baseMatrix.M12) < 1e-4f && MathF.Abs(baseMatrix.M21) < 1e-4f && MathF.Abs(baseMatrix.M11 - 1f) < 0.02f;

        var outline = label.Entity.GetComponent<Outline>();
        var shadow = label.Entity.GetComponent<Shadow>();
        if (shadow is { Enabled: true })
            DrawPass(batcher, layout, font, baseMatrix, snap, top, boxW, shadow.EffectDistance / k, Tint(shadow.EffectColor, drawColor.A), null);
        if (outline is { Enabled: true })
        {
            var d = outline.EffectDistance / k;
            var color = Tint(outline.EffectColor, drawColor.A);
            float dx = MathF.Abs(d.X), dy = MathF.Abs(d.Y);
            // Eight copies read as a round outline; four suffice when it is thin.
            bool eight = dx * k * pixelScale > 1.5f || dy * k * pixelScale > 1.5f;
            DrawPass(batcher, layout, font, baseMatrix, snap, top, boxW, new NVector2(dx, dy), color, null);
            DrawPass(batcher, layout, font, baseMatrix, snap, top, boxW, new NVector2(-dx, dy), color, null);
            DrawPass(batcher, layout, font, baseMatrix, snap, top, boxW, new NVector2(dx, -dy), color, null);
            DrawPass(batcher, layout, font, baseMatrix, snap, top, boxW, new NVector2(-dx, -dy), color, null);
            if (eight)
            {
                float r = MathF.Max(dx, dy) * 1.0f;
                DrawPass(batcher, layout, font, baseMatrix, snap, top, boxW, new NVector2(r, 0), color, null);
                DrawPass(batcher, layout, font, baseMatrix, snap, top, boxW, new NVector2(-r, 0), color, null);
                DrawPass(batcher, layout, font, baseMatrix, snap, top, boxW, new NVector2(0, r), color, null);
                DrawPass(batcher, layout, font, baseMatrix, snap, top, boxW, new NVector2(0, -r), color, null);
            }
        }
        DrawPass(batcher, layout, font, baseMatrix, snap, top, boxW, NVector2.Zero, UiBatcher.Premultiply(drawColor), drawColor);
    }

    private static XColor Tint(EColor effect, float alpha) => UiBatcher.Premultiply(effect with { A = effect.A * alpha });

    /// <summary>Draws every line once, offset by <paramref name="offset"/> (local units turned to font pixels, y up).</summary>
    private static void DrawPass(UiBatcher batcher, Layout layout, DynamicSpriteFont font, Matrix3x2 baseMatrix, bool snap, float top, float boxW,
        NVector2 offset, XColor color, EColor? richBase)
    {
        var mtx = baseMatrix;
        if (offset != NVector2.Zero) mtx = Matrix3x2.CreateTranslation(offset.X, -offset.Y) * mtx;
        if (snap)
        {
            mtx.M31 = MathF.Round(mtx.M31);
            mtx.M32 = MathF.Round(mtx.M32);
        }
        batcher.TextMatrix = mtx;
        float align = layout.Alignment.Horizontal();
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (line.Length == 0) continue;
            float x = (boxW - layout.LineWidths[i]) * align;
            float y = top + i * layout.LineHeight;
            if (snap)
            {
                x = MathF.Round(x);
                y = MathF.Round(y);
            }
            var colors = layout.LineColors[i];
            if (richBase is { } baseColor && colors is not null)
            {
                var src = layout.LineSourceColors[i]!;
                for (int c = 0; c < colors.Length; c++)
                {
                    var s = src[c];
                    // White marks characters outside colour tags: they take the label's colour.
                    colors[c] = s == EColor.White ? color : UiBatcher.Premultiply(s with { A = s.A * baseColor.A });
                }
                font.DrawText(batcher, line, new XVector2(x, y), colors);
            }
            else
            {
                font.DrawText(batcher, line, new XVector2(x, y), color);
            }
        }
    }

    private void Build(Layout layout, float pixelScale)
    {
        string text = layout.Text;
        bool hasColors = false;
        if (layout.Rich && text.Contains('<'))
        {
            RichText.Parse(text, EColor.White, _plain, _parsedColors);
            text = _plain.ToString();
            foreach (var c in _parsedColors)
                if (c != EColor.White) { hasColors = true; break; }
        }

        float size = layout.FontSize;
        while (true)
        {
            int pixels = Math.Max(1, (int)MathF.Round(size * pixelScale));
            LayoutLines(layout, text, size, pixels);
            if (!layout.BestFit || size <= layout.MinSize || Fits(layout, size, pixels)) break;
            size = MathF.Max(layout.MinSize, size - MathF.Max(1f, size * 0.06f));
        }

        layout.LineColors.Clear();
        layout.LineSourceColors.Clear();
        int index = 0;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (!hasColors)
            {
                layout.LineColors.Add(null);
                layout.LineSourceColors.Add(null);
                continue;
            }
            // Lines are consecutive pieces of the plain text (breaks drop one space or newline each).
            int start = text.IndexOf(line, index, StringComparison.Ordinal);
            if (start < 0) start = index;
            var src = new EColor[line.Length];
            for (int c = 0; c < line.Length; c++) src[c] = start + c < _parsedColors.Count ? _parsedColors[start + c] : EColor.White;
            layout.LineColors.Add(new XColor[line.Length]);
            layout.LineSourceColors.Add(src);
            index = start + line.Length;
        }
    }

    private static bool Fits(Layout layout, float size, int pixels)
    {
        float k = size / pixels;
        float h = layout.Lines.Count * layout.LineHeight * k;
        if (h > layout.Height + 0.5f) return false;
        foreach (var w in layout.LineWidths)
            if (w * k > layout.Width + 0.5f) return false;
        return true;
    }

    private void LayoutLines(Layout layout, string text, float size, int pixels)
    {
        var font = _fonts.GetFont(pixels);
        layout.UsedSize = size;
        layout.UsedPixels = pixels;
        layout.LineHeight = font.LineHeight * layout.LineSpacing;
        layout.Lines.Clear();
        layout.LineWidths.Clear();
        float maxW = layout.Width * pixels / size;

        int start = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            var paragraph = text.Substring(start, end - start).TrimEnd('\r');
            if (!layout.Wrap || paragraph.Length == 0) AddLine(layout, font, paragraph);
            else WrapParagraph(layout, font, paragraph, maxW);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private static void AddLine(Layout layout, DynamicSpriteFont font, string line)
    {
        layout.Lines.Add(line);
        layout.LineWidths.Add(line.Length == 0 ? 0 : font.MeasureString(line).X);
    }

    private void WrapParagraph(Layout layout, DynamicSpriteFont font, string paragraph, float maxW)
    {
        _line.Clear();
        int i = 0;
        while (i < paragraph.Length)
        {
            int space = paragraph.IndexOf(' ', i);
            int wordEnd = space < 0 ? paragraph.Length : space;
            var word = paragraph.AsSpan(i, wordEnd - i);
            int before = _line.Length;
            if (before > 0) _line.Append(' ');
            _line.Append(word);
            if (before > 0 && font.MeasureString(_line.ToString()).X > maxW)
            {
                // The word does not fit: close the line before it.
                _line.Length = before;
                AddLine(layout, font, _line.ToString());
                _line.Clear();
                _line.Append(word);
            }
            i = wordEnd + 1;
        }
        AddLine(layout, font, _line.ToString());
    }
}
