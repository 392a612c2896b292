/*
 * Checks that a sprite built from a paint function runs it once, however many threads ask for the
 * pixels, and that one built from finished pixels counts as painted from the start.
 */
using Skidspot.Engine.Content;

namespace Skidspot.Engine.Tests.Content;

public sealed class DeferredSpriteTests
{
    [Fact]
    public async Task Pixels_are_painted_once_when_first_asked_for_whoever_asks()
    {
        int paints = 0;
        using var gate = new ManualResetEventSlim();
        var sprite = new Sprite("generated/test", 2, 1, () =>
        {
            // Counted atomically, since a sprite that painted twice could do so on two threads at
            // once.
            Interlocked.Increment(ref paints);
            gate.Wait(TimeSpan.FromSeconds(5)); // held, so that the other readers arrive while it paints
            return [1, 2, 3, 4, 5, 6, 7, 8];
        });
        Assert.False(sprite.IsPainted);
        Assert.Equal(0, paints);

        sprite.PaintInBackground();
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => sprite.Pixels)).ToArray();
        gate.Set();
        await Task.WhenAll(readers);

        Assert.Equal(1, paints);
        Assert.True(sprite.IsPainted);
        // The same array instance for each reader: equal bytes alone would also pass if a reader
        // had been handed a copy.
        foreach (var r in readers) Assert.Same(sprite.Pixels, await r);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, sprite.Pixels);
    }

    [Fact]
    public void A_decoded_sprite_is_ready_and_painting_it_again_does_nothing()
    {
        var pixels = new byte[] { 9, 9, 9, 255 };
        var sprite = new Sprite("a.png", 1, 1, pixels);
        Assert.True(sprite.IsPainted);
        sprite.PaintInBackground();
        Assert.Same(pixels, sprite.Pixels);
    }
}
