namespace Skidspot.Engine.UI;

/// <summary>
/// A text label. With <see cref="RichText"/> on, <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and
/// <c>&lt;size=N&gt;</c> tags are read as markup; off, every character is shown as written.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private char[] _chars = [];
    private int _length;
    private bool _stringStale;

    /// <summary>
    /// The text as a string. After <see cref="SetText"/> the string is made on first read and kept until the
    /// text changes again, so a label written from a buffer every frame costs nothing unless someone reads it.
    /// </summary>
    public string Text
    {
        get
        {
            if (_stringStale)
            {
                _text = new string(_chars, 0, _length);
                _stringStale = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (!_stringStale && string.Equals(value, _text, StringComparison.Ordinal)) return;
            _text = value;
            _stringStale = false;
            _textVersion++;
        }
    }

    /// <summary>The text's characters, without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => _stringStale ? _chars.AsSpan(0, _length) : _text.AsSpan();

    /// <summary>Grows by one whenever the text may have changed; whoever caches a layout compares it.</summary>
    public int TextVersion => _textVersion;

    [NonSerialized] private int _textVersion;

    /// <summary>Makes room for <paramref name="length"/> characters, so that a later <see cref="SetText"/> of up to that many allocates nothing.</summary>
    public void ReserveText(int length)
    {
        if (_chars.Length >= length) return;
        var grown = new char[Math.Max(length, 16)];
        _chars.AsSpan(0, _length).CopyTo(grown);
        _chars = grown;
    }

    /// <summary>Sets the text from characters (a formatter's buffer, a tween's), copying them; an equal text changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextSpan)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, Math.Max(16, _chars.Length * 2))];
        text.CopyTo(_chars);
        _length = text.Length;
        _stringStale = true;
        _textVersion++;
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
