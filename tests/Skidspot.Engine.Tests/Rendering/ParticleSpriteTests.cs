/*
 * Reads the raw pixels of the built-in particle sprites and checks their colour, their opacity at
 * chosen points and that repeated requests give the same object. Of turns a theory name into a
 * sprite, and Alpha picks one pixel's opacity out of the byte array.
 */
using Skidspot.Engine.Content;
using Skidspot.Engine.Rendering;

namespace Skidspot.Engine.Tests.Rendering;

/// <summary>The code-drawn particle pictures: white, premultiplied, opaque where they should be and clear at their edges.</summary>
public sealed class ParticleSpriteTests
{
    public static TheoryData<string> Names => new() { "Soft", "Dot", "Puff", "Glint" };

    /// <summary>
    /// Any name not listed falls through to Glint, so a new entry in Names needs its own arm here
    /// or it would test Glint again.
    /// </summary>
    private static Sprite Of(string _name) => _name switch
    {
        "Soft" => ParticleSprites.Soft,
        "Dot" => ParticleSprites.Dot,
        "Puff" => ParticleSprites.Puff,
        _ => ParticleSprites.Glint,
    };

    /// <summary>
    /// Pixels are stored row by row, four bytes each, with alpha last.
    /// </summary>
    private static int Alpha(Sprite _s, int _x, int _y) => _s.Pixels[(_y * _s.Width + _x) * 4 + 3];

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_picture_is_white_premultiplied_bright_in_the_middle_and_clear_in_the_corners(string _name)
    {
        var s = Of(_name);
        Assert.Equal(s.Width * s.Height * 4, s.Pixels.Length);
        for (int i = 0; i < s.Pixels.Length; i += 4)
        {
            // In premultiplied white each colour byte equals alpha: a pixel with alpha 64 is 64,
            // 64, 64, 64.
            Assert.Equal(s.Pixels[i + 3], s.Pixels[i]);
            Assert.Equal(s.Pixels[i + 3], s.Pixels[i + 1]);
            Assert.Equal(s.Pixels[i + 3], s.Pixels[i + 2]);
        }
        Assert.True(Alpha(s, s.Width / 2, s.Height / 2) > 150, $"{_name} centre");
        Assert.Equal(0, Alpha(s, 0, 0));
        Assert.Equal(0, Alpha(s, s.Width - 1, s.Height - 1));
        Assert.Same(s, Of(_name)); // made once
    }

    [Fact]
    public void The_dot_has_a_crisp_edge_and_the_soft_dot_fades_all_the_way()
    {
        var dot = ParticleSprites.Dot;
        var soft = ParticleSprites.Soft;
        int mid = dot.Height / 2;
        Assert.Equal(255, Alpha(dot, dot.Width / 2 + dot.Width / 4, mid)); // half way out: still full
        Assert.InRange(Alpha(soft, soft.Width / 2 + soft.Width / 4, mid), 40, 90); // (1 − 0.5)² ≈ 64
    }
}
