/*
 * Checks tweens that rewrite a label's text or colour, and the label's own handling of text. Each
 * test sets the label, starts a tween, steps time and compares the text with the number of
 * characters reached by then. The scramble tests expect random digits in the part not yet reached,
 * and the last two tests watch allocations and the text version that changes with the content.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;

namespace Skidspot.Engine.Tests.Tweening;

public sealed class TextTweenTests : TweenFixture
{
    private readonly Label _label;

    public TextTweenTests() => _label = new Entity("coins").AddComponent<Label>();

    [Fact]
    public void Scramble_reveals_from_the_left_with_digits_in_the_unreached_part()
    {
        _label.Text = "120";
        _label.ScrambleTo("+1,250 coins", 1f).SetEase(Ease.Linear);
        // Twelve characters over twelve equal frames means one more final character per frame. The
        // text has its full length from the first frame, although the label began with three
        // characters.
        const string end = "+1,250 coins";
        for (int frame = 1; frame <= 12; frame++)
        {
            Step(1f / 12f);
            string text = _label.Text;
            int reached = frame * end.Length / 12;
            Assert.Equal(end.Length, text.Length);
            Assert.Equal(end[..reached], text[..reached]);
            Assert.All(text[reached..].ToCharArray(), c => Assert.True(char.IsAsciiDigit(c), $"'{c}' in \"{text}\""));
        }
        Assert.Equal(end, _label.Text);
    }

    [Fact]
    public void Scramble_with_rich_text_keeps_tags_whole()
    {
        // Only the three characters between the tags count towards progress. Halfway, 1.5 rounds
        // down to one, giving "<b>+", two digits and "</b>": 10 characters.
        _label.ScrambleTo("<b>+90</b>", 1f, richText: true).SetEase(Ease.Linear);
        Step(0.5f); // one of three characters reached
        string text = _label.Text;
        Assert.StartsWith("<b>+", text);
        Assert.EndsWith("</b>", text);
        Assert.Equal(10, text.Length);
        Assert.True(char.IsAsciiDigit(text[4]) && char.IsAsciiDigit(text[5]));
        Step(0.5f);
        Assert.Equal("<b>+90</b>", _label.Text);
    }

    [Fact]
    public void Scramble_is_the_same_for_the_same_seed()
    {
        string Run()
        {
            // Stops the previous run's scramble, which is unfinished after 0.2 s and would
            // otherwise keep writing to the same label. The seed is set before the tween starts,
            // and the clock differs between runs, so the digits must not depend on it.
            Tweens.KillAll();
            Tweens.Seed = 42;
            _label.Text = "";
            _label.ScrambleTo("123456", 1f);
            Step(0.2f);
            return _label.Text;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Plain_text_tween_types_over_the_old_text()
    {
        // At half time the length lies between six and three, at 4.5, so the check covers only the
        // first four characters, which hold however that rounds.
        _label.Text = "abcdef";
        _label.TextTo("XYZ", 1f).SetEase(Ease.Linear);
        Step(0.5f);
        // One character of three reached; the old text shrinks from six characters towards three.
        Assert.Equal("Xbcd", _label.Text[..4]);
        Step(0.5f);
        Assert.Equal("XYZ", _label.Text);

        _label.Text = "";
        _label.TextTo("Hello", 1f).SetEase(Ease.Linear);
        // 0.6 of five characters is three; with no old text, nothing follows them.
        Step(0.6f);
        Assert.Equal("Hel", _label.Text);
    }

    [Fact]
    public void Label_colour_and_alpha_tweens()
    {
        _label.Color = new Skidspot.Engine.Mathematics.Color(1, 0, 0, 1);
        _label.FadeTo(0f, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(new Skidspot.Engine.Mathematics.Color(1, 0, 0, 0.5f), _label.Color);
        Step(0.5f);
        // The fade left alpha at 0, so this tween runs from (1, 0, 0, 0) to (0, 0, 1, 1), and
        // halfway each changing channel is 0.5.
        _label.ColorTo(new Skidspot.Engine.Mathematics.Color(0, 0, 1, 1), 1f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(new Skidspot.Engine.Mathematics.Color(0.5f, 0, 0.5f, 0.5f), _label.Color);
    }
    [Theory]
    [InlineData(true, false)]  // a scramble writes new characters every frame
    [InlineData(false, false)] // a plain rewrite over the old text
    [InlineData(true, true)]   // with tags copied whole
    public void Rewriting_a_label_allocates_nothing_per_frame_and_its_text_is_made_only_when_read(bool scramble, bool rich)
    {
        string end = rich ? "<b>+1,250</b> coins" : "+1,250 coins";
        void Start()
        {
            _label.Text = "120";
            if (scramble) _label.ScrambleTo(end, 1f, richText: rich).SetEase(Ease.Linear);
            else _label.TextTo(end, 1f, richText: rich).SetEase(Ease.Linear);
        }
        // The first pass runs to its end so that one-time allocations are over before counting.
        // The second start also lies outside the measured span.
        Start();
        for (int i = 0; i < 60; i++) Step(1f / 60f);
        Start();
        int version = _label.TextVersion;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 50 of 60 frames keep the tween running throughout the measurement. The version check
        // below shows that the label really was rewritten, so zero bytes does not come from idle
        // frames.
        for (int i = 0; i < 50; i++) Step(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEqual(version, _label.TextVersion);
        // Read mid-way, the text is the characters written, and stays the same string until they change.
        string mid = _label.Text;
        Assert.Equal(mid, _label.TextSpan.ToString());
        Assert.Same(mid, _label.Text);
        for (int i = 0; i < 10; i++) Step(1f / 60f);
        Assert.Equal(end, _label.Text);
    }

    [Fact]
    public void A_label_set_from_characters_changes_only_when_they_differ()
    {
        _label.Text = "12";
        int version = _label.TextVersion;
        _label.SetText("12".AsSpan());
        // Builds an equal string as a separate object, so the version stays put only if characters
        // are compared, not references.
        _label.Text = new string('1', 1) + "2";
        Assert.Equal(version, _label.TextVersion);
        Span<char> buffer = stackalloc char[3];
        "345".AsSpan().CopyTo(buffer);
        _label.SetText(buffer);
        buffer[0] = '9'; // the label keeps its own copy
        Assert.Equal("345", _label.Text);
        Assert.NotEqual(version, _label.TextVersion);
        _label.Text = "6";
        Assert.Equal("6", _label.TextSpan.ToString());
        _label.SetText(ReadOnlySpan<char>.Empty);
        Assert.Equal("", _label.Text);
    }
}
