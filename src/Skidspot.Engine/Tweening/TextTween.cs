using Skidspot.Engine.UI;

namespace Skidspot.Engine.Tweening;

/// <summary>
/// Rewrites a label from left to right. Plain: the reached characters of the new text, then what is left of the
/// old one. Scramble: the reached characters, then one random character (digits unless told otherwise) for each
/// character not yet reached. With rich text, tags are copied whole and never counted or scrambled.
/// </summary>
internal sealed class TextTween : TweenerCore
{
    internal const string Digits = "0123456789";

    internal Label Label = null!;
    internal string EndText = "";
    internal bool RichText;
    internal bool Scramble;
    internal string ScrambleChars = Digits;
    // The start text without its tags, copied so that reading it makes no string.
    private char[] _startPlain = new char[32];
    private int _startLength;
    private int _endVisible;
    private char[] _buffer = new char[32];
    private int _lastReached = -1;
    private int _lastTail = -1;

    protected override float ChangeMagnitude => Math.Max(_endVisible, _startLength);

    protected override void ReadStart()
    {
        CopyStart(Label.TextSpan);
        _endVisible = CountVisible(EndText);
        _lastReached = -1;
        _lastTail = -1;
    }

    protected override void Apply(float eased, int increments)
    {
        float e = Math.Clamp(eased, 0f, 1f);
        // A hair of tolerance, so that summed frame times reach a character on the frame they should.
        int reached = e >= 1f ? _endVisible : Math.Min(_endVisible, (int)(_endVisible * e + 1e-4f));
        int tail = Scramble
            ? _endVisible - reached
            : Math.Clamp((int)MathF.Round(_startLength + (_endVisible - _startLength) * e) - reached, 0, Math.Max(0, _startLength - reached));
        // A plain rewrite only changes when a character does; a scramble changes every frame.
        if (!Scramble && reached == _lastReached && tail == _lastTail) return;
        _lastReached = reached;
        _lastTail = tail;
        if (reached == _endVisible && tail == 0)
        {
            Label.Text = EndText;
            return;
        }
        int length = 0;
        int index = 0;
        int shown = 0;
        // The reached characters, with the tags between them.
        while (index < EndText.Length)
        {
            int tagEnd = TagEnd(EndText, index);
            if (tagEnd >= 0)
            {
                Append(EndText.AsSpan(index, tagEnd - index + 1), ref length);
                index = tagEnd + 1;
                continue;
            }
            if (shown == reached) break;
            AppendChar(EndText[index++], ref length);
            shown++;
        }
        for (int i = 0; i < tail; i++)
        {
            char c = Scramble ? ScrambleChars[Engine.Random.Next(ScrambleChars.Length)] : _startPlain[reached + i];
            AppendChar(c, ref length);
        }
        // The tags still ahead, so that what was opened is closed.
        while (RichText && index < EndText.Length)
        {
            int tagEnd = TagEnd(EndText, index);
            if (tagEnd >= 0)
            {
                Append(EndText.AsSpan(index, tagEnd - index + 1), ref length);
                index = tagEnd + 1;
            }
            else index++;
        }
        Label.SetText(_buffer.AsSpan(0, length));
    }

    private int TagEnd(ReadOnlySpan<char> s, int index)
    {
        if (!RichText || s[index] != '<') return -1;
        int close = s[(index + 1)..].IndexOf('>');
        return close < 0 ? -1 : index + 1 + close;
    }

    private int CountVisible(string s)
    {
        int count = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int tagEnd = TagEnd(s, i);
            if (tagEnd >= 0) i = tagEnd;
            else count++;
        }
        return count;
    }

    private void CopyStart(ReadOnlySpan<char> s)
    {
        if (_startPlain.Length < s.Length) _startPlain = new char[Math.Max(s.Length, _startPlain.Length * 2)];
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int tagEnd = TagEnd(s, i);
            if (tagEnd >= 0) i = tagEnd;
            else _startPlain[n++] = s[i];
        }
        _startLength = n;
    }

    private void AppendChar(char c, ref int length)
    {
        if (length == _buffer.Length) Array.Resize(ref _buffer, _buffer.Length * 2);
        _buffer[length++] = c;
    }

    private void Append(ReadOnlySpan<char> s, ref int length)
    {
        while (length + s.Length > _buffer.Length) Array.Resize(ref _buffer, _buffer.Length * 2);
        s.CopyTo(_buffer.AsSpan(length));
        length += s.Length;
    }

    internal override void ResetCore()
    {
        base.ResetCore();
        Label = null!;
        EndText = "";
        RichText = false;
        Scramble = false;
        ScrambleChars = Digits;
        _startLength = 0;
        _endVisible = 0;
        _lastReached = -1;
        _lastTail = -1;
    }

    internal override void ReturnToPool() => CorePool<TextTween>.Return(this);
}
