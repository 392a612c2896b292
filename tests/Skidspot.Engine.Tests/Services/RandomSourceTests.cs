/*
 * Pins the random generator to known sequences and checks the ranges, spread and allocation of its
 * draws. The two algorithm tests compare raw outputs with published numbers, and the seed test
 * then fixes what seed 42 yields, so a change to seeding or stepping shows up at once. The
 * remaining tests draw many values from fixed seeds; their tolerances therefore pass or fail the
 * same way on each run and are not flaky.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.Services;

namespace Skidspot.Engine.Tests.Services;

public sealed class RandomSourceTests : IDisposable
{
    private readonly GameRuntime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void Seeding_follows_the_published_splitmix64_sequence()
    {
        ulong state = 1234567;
        ulong[] expected = [6457827717110365317, 3203168211198807973, 9817491932198370423, 4593380528125082431, 16408922859458223821];
        // SplitMix64 advances the state through the ref argument, so the single variable carries
        // the chain from one expected value to the next.
        foreach (ulong value in expected)
            Assert.Equal(value, RandomSource.SplitMix64(ref state));
    }

    [Fact]
    public void The_generator_follows_the_published_xoshiro128_starstar_sequence()
    {
        // The four words are used as the state directly, without seeding. The first output can be
        // checked by hand: 2 · 5 = 10, rotated left by 7 gives 1280, and times 9 gives 11520.
        var random = new RandomSource(1, 2, 3, 4);
        uint[] expected = [11520, 0, 5927040, 70819200, 2031721883, 1637235492, 1287239034, 3734860849, 3729100597, 4258142804];
        foreach (uint value in expected)
            Assert.Equal(value, random.NextUInt());
    }

    [Fact]
    public void A_seed_gives_the_same_sequence_in_every_process()
    {
        // Pinned values: a change here changes every seeded run of the game.
        var a = new RandomSource(42);
        uint[] first = [a.NextUInt(), a.NextUInt(), a.NextUInt(), a.NextUInt()];
        Assert.Equal(Pinned42, first);

        var b = new RandomSource(42);
        // Skips the four draws already taken from a, so that both generators stand at the same
        // position before they are compared.
        for (int i = 0; i < 4; i++)
            b.NextUInt();
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Value, b.Value);
        }

        var x = new RandomSource(42);
        var y = new RandomSource(43);
        int same = 0;
        for (int i = 0; i < 1000; i++)
        {
            if (x.NextUInt() == y.NextUInt())
                same++;
        }
        // Neighbouring seeds must give unrelated sequences: not one of 1000 draws may agree at the
        // same position.
        Assert.Equal(0, same);
        Assert.Equal(42, a.Seed);
    }

    private static readonly uint[] Pinned42 = [1776835114, 4165204688, 17111135, 2317295270];

    [Fact]
    public void Integer_ranges_cover_every_value_evenly_and_never_leave_the_range()
    {
        var random = new RandomSource(7);
        var counts = new int[6];
        for (int i = 0; i < 60000; i++)
        {
            int v = random.RangeInclusive(5, 10);
            Assert.InRange(v, 5, 10);
            counts[v - 5]++;
        }
        // An even spread puts 60000 / 6 = 10000 draws on each value, and 600 either way is more
        // than six standard deviations.
        foreach (int count in counts)
            Assert.InRange(count, 9400, 10600);

        var exclusive = new int[3];
        // Adding 1 maps the results -1, 0 and 1 to indexes 0 to 2. If the excluded bound 2 ever
        // came out, index 3 would throw.
        for (int i = 0; i < 3000; i++)
            exclusive[random.Range(-1, 2) + 1]++;
        Assert.All(exclusive, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void Empty_and_extreme_ranges_behave()
    {
        var random = new RandomSource(1);
        // An empty or reversed integer range returns its first argument and does not throw.
        Assert.Equal(4, random.Range(4, 4));
        Assert.Equal(4, random.Range(4, 2));
        Assert.Equal(4, random.RangeInclusive(4, 4));
        Assert.Equal(4, random.RangeInclusive(4, 3));
        bool negative = false, positive = false;
        for (int i = 0; i < 200; i++)
        {
            int wide = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, wide);
            // This range holds 2^32 values, one more than a 32-bit count can express, so a width
            // computed in 32 bits would wrap to 0. Seeing both signs shows that the draw still
            // spans the range.
            int full = random.RangeInclusive(int.MinValue, int.MaxValue);
            negative |= full < 0;
            positive |= full > 0;
        }
        Assert.True(negative && positive);
    }

    [Fact]
    public void Float_draws_stay_inside_inclusive_bounds_and_reach_both_halves()
    {
        var random = new RandomSource(99);
        double sum = 0;
        for (int i = 0; i < 20000; i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
            Assert.InRange(random.Range(-2.5f, 7.5f), -2.5f, 7.5f);
            // Bounds given in reverse order must still produce a value between them.
            Assert.InRange(random.Range(3f, 1f), 1f, 3f);
        }
        Assert.InRange(sum / 20000, 0.49, 0.51);
        Assert.Equal(1.5f, random.Range(1.5f, 1.5f));
    }

    [Fact]
    public void Draws_allocate_nothing()
    {
        var random = new RandomSource(5);
        // Calls each range method once before measuring, so that one-time costs of a first call
        // are not counted as allocations of the draws.
        random.Range(0, 10);
        random.RangeInclusive(0, 10);
        random.Range(0f, 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        float acc = 0;
        for (int i = 0; i < 10000; i++)
            acc += random.Value + random.Range(0, 10) + random.RangeInclusive(0, 10) + random.Range(0f, 1f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(acc > 0);
    }
}
