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
    private char[] _plainChars = new char[64];
    private char[] _lineChars = new char[64];
    private readonly List<EColor> _parsedColors = new();
    private readonly StringBuilder _line = new();

    public TextDrawer(FontSystem fonts) => _fonts = fonts;

    // Each character (and pair of characters) at each pixel size, as the font system meets it: once, on first use.
    private static readonly HashSet<long> s_Glyphs = new();

    /// <summary>
    /// Labels laid out for the first time, and characters met at a pixel size for the first time (the font
    /// system rasterises and stores them then): each allocates once, so a frame that raised this count had
    /// a one-off event, as a texture upload is one.
    /// </summary>
    public static int FirstUses { get; private set; }

    /// <summary>When set, told of every label drawn: the size it was drawn at and whether it fit its box.</summary>
    public TextReport? Report { get; set; }

    private sealed class Layout
    {
        public Label? Owner;
        public int TextVersion = -1;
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
        // Line builders are kept and refilled, so that a text changing every frame (a scramble, a
        // counter) lays itself out again without making strings.
        public readonly List<StringBuilder> Lines = new();
        public int LineCount;
        public readonly List<float> LineWidths = new();
        public readonly List<XColor[]?> LineColors = new();
        public readonly List<EColor[]?> LineSourceColors = new();
        public float LineHeight;
    }

    /// <summary>Draws a label of the latest interface pass (its outline and shadow are the pass's).</summary>
    public void Draw(UiBatcher batcher, Label label, RectTransform rt)
    {
        if (label.TextSpan.Length == 0) return;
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
            FirstUses++;
            label.RendererData = layout;
            layout.PixelSize = -1;
        }
        int pixels = Math.Max(1, (int)MathF.Round(label.FontSize * pixelScale));
        if (layout.PixelSize != pixels || layout.TextVersion != label.TextVersion || layout.Rich != label.RichText
            || layout.FontSize != label.FontSize || layout.Width != rect.Width || layout.Height != rect.Height || layout.Wrap != label.Wrap
            || layout.BestFit != label.BestFit || layout.MinSize != label.MinFontSize || layout.LineSpacing != label.LineSpacing)
        {
            layout.TextVersion = label.TextVersion;
            layout.Rich = label.RichText;
            layout.FontSize = label.FontSize;
            layout.PixelSize = pixels;
            layout.Width = rect.Width;
            layout.Height = rect.Height;
            layout.Wrap = label.Wrap;
            layout.BestFit = label.BestFit;
            layout.MinSize = label.MinFontSize;
            layout.LineSpacing = label.LineSpacing;
            Build(layout, label.TextSpan, pixelScale);
        }
        layout.Alignment = label.Alignment;
        if (Report is { } report)
        {
            float k0 = layout.UsedSize / layout.UsedPixels;
            report.Record(label, layout.UsedSize * pixelScale, Fits(layout, layout.UsedSize, layout.UsedPixels),
                layout.LineCount * layout.LineHeight * k0 * pixelScale, rect.Height * pixelScale);
        }

        var font = _fonts.GetFont(layout.UsedPixels);
        float k = layout.UsedSize / layout.UsedPixels; // local units per font pixel
        float boxW = rect.Width / k, boxH = rect.Height / k;
        float totalH = layout.LineCount * layout.LineHeight;
        float top = (boxH - totalH) * label.Alignment.FromTop();

        // Text space: font pixels from the rectangle's top-left corner, y down.
        var toLocal = new Matrix3x2(k, 0, 0, -k, rect.XMin, rect.YMax);
        var baseMatrix = toLocal * m;
        bool snap = MathF.Abs(baseMatrix.M12) < 1e-4f && MathF.Abs(baseMatrix.M21) < 1e-4f && MathF.Abs(baseMatrix.M11 - 1f) < 0.02f;

        var outline = label.PassOutline;
        var shadow = label.PassShadow;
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
        for (int i = 0; i < layout.LineCount; i++)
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

    private void Build(Layout layout, ReadOnlySpan<char> source, float pixelScale)
    {
        bool hasColors = false;
        int length;
        if (layout.Rich && source.Contains('<'))
        {
            RichText.Parse(source, EColor.White, _plain, _parsedColors);
            length = _plain.Length;
            Reserve(ref _plainChars, length);
            _plain.CopyTo(0, _plainChars, 0, length);
            foreach (var c in _parsedColors)
                if (c != EColor.White) { hasColors = true; break; }
        }
        else
        {
            length = source.Length;
            Reserve(ref _plainChars, length);
            source.CopyTo(_plainChars);
        }
        ReadOnlySpan<char> text = _plainChars.AsSpan(0, length);

        float size = layout.FontSize;
        while (true)
        {
            int pixels = Math.Max(1, (int)MathF.Round(size * pixelScale));
            LayoutLines(layout, text, size, pixels);
            if (!layout.BestFit || size <= layout.MinSize || Fits(layout, size, pixels)) break;
            size = MathF.Max(layout.MinSize, size - MathF.Max(1f, size * 0.06f));
        }

        int index = 0;
        for (int i = 0; i < layout.LineCount; i++)
        {
            if (layout.LineColors.Count == i)
            {
                layout.LineColors.Add(null);
                layout.LineSourceColors.Add(null);
            }
            var line = layout.Lines[i];
            if (!hasColors)
            {
                layout.LineColors[i] = null;
                layout.LineSourceColors[i] = null;
                continue;
            }
            // Lines are consecutive pieces of the plain text (breaks drop one space or newline each).
            Reserve(ref _lineChars, line.Length);
            line.CopyTo(0, _lineChars, 0, line.Length);
            int found = text[index..].IndexOf(_lineChars.AsSpan(0, line.Length));
            int start = found < 0 ? index : index + found;
            // The arrays are kept while the line keeps its length, as a scramble's lines do.
            var src = layout.LineSourceColors[i] is { } oldSrc && oldSrc.Length == line.Length ? oldSrc : new EColor[line.Length];
            for (int c = 0; c < line.Length; c++) src[c] = start + c < _parsedColors.Count ? _parsedColors[start + c] : EColor.White;
            layout.LineSourceColors[i] = src;
            if (layout.LineColors[i] is not { } oldColors || oldColors.Length != line.Length) layout.LineColors[i] = new XColor[line.Length];
            index = start + line.Length;
        }
    }

    private static void Reserve(ref char[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new char[Math.Max(length, buffer.Length * 2)];
    }

    private static bool Fits(Layout layout, float size, int pixels)
    {
        float k = size / pixels;
        float h = layout.LineCount * layout.LineHeight * k;
        if (h > layout.Height + 0.5f) return false;
        for (int i = 0; i < layout.LineCount; i++)
            if (layout.LineWidths[i] * k > layout.Width + 0.5f) return false;
        return true;
    }

    private void LayoutLines(Layout layout, ReadOnlySpan<char> text, float size, int pixels)
    {
        var font = _fonts.GetFont(pixels);
        layout.UsedSize = size;
        layout.UsedPixels = pixels;
        layout.LineHeight = font.LineHeight * layout.LineSpacing;
        layout.LineCount = 0;
        layout.LineWidths.Clear();
        float maxW = layout.Width * pixels / size;
        // Each character and each pair of neighbours (the font system keeps the spacing of every pair it meets).
        for (int i = 0; i < text.Length; i++)
        {
            if (s_Glyphs.Add((long)pixels << 32 | text[i])) FirstUses++;
            if (i > 0 && s_Glyphs.Add((long)pixels << 32 | (long)text[i - 1] << 16 | text[i])) FirstUses++;
        }

        int start = 0;
        while (start <= text.Length)
        {
            int nl = text[start..].IndexOf('\n');
            int end = nl < 0 ? text.Length : start + nl;
            var paragraph = text[start..end].TrimEnd('\r');
            if (!layout.Wrap || paragraph.Length == 0) AddLine(layout, font, paragraph);
            else WrapParagraph(layout, font, paragraph, maxW);
            if (nl < 0) break;
            start = end + 1;
        }
    }

    private static void AddLine(Layout layout, DynamicSpriteFont font, ReadOnlySpan<char> line)
    {
        var sb = NextLine(layout);
        sb.Append(line);
        layout.LineWidths.Add(line.Length == 0 ? 0 : font.MeasureString(sb).X);
    }

    private static void AddLine(Layout layout, DynamicSpriteFont font, StringBuilder line)
    {
        var sb = NextLine(layout);
        for (int i = 0; i < line.Length; i++) sb.Append(line[i]);
        layout.LineWidths.Add(line.Length == 0 ? 0 : font.MeasureString(sb).X);
    }

    private static StringBuilder NextLine(Layout layout)
    {
        if (layout.Lines.Count == layout.LineCount) layout.Lines.Add(new StringBuilder());
        var sb = layout.Lines[layout.LineCount++];
        sb.Clear();
        return sb;
    }

    private void WrapParagraph(Layout layout, DynamicSpriteFont font, ReadOnlySpan<char> paragraph, float maxW)
    {
        _line.Clear();
        int i = 0;
        while (i < paragraph.Length)
        {
            int space = paragraph[i..].IndexOf(' ');
            int wordEnd = space < 0 ? paragraph.Length : i + space;
            var word = paragraph[i..wordEnd];
            int before = _line.Length;
            if (before > 0) _line.Append(' ');
            _line.Append(word);
            if (before > 0 && font.MeasureString(_line).X > maxW)
            {
                // The word does not fit: close the line before it.
                _line.Length = before;
                AddLine(layout, font, _line);
                _line.Clear();
                _line.Append(word);
            }
            i = wordEnd + 1;
        }
        AddLine(layout, font, _line);
    }
}
