namespace Skidspot.Engine.UI;

/// <summary>
/// A text label. With <see cref="RichText"/> on, <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and
/// <c>&lt;size=N&gt;</c> tags are read as markup; off, every character is shown as written.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Size in reference pixels (the height of a line of text).</summary>
    public float FontSize { get; set; } = 36f;

    public bool RichText { get; set; } = true;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at spaces to stay inside the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the size (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 10f;

    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing { get; set; } = 1f;
}
