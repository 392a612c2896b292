using System.Numerics;
using Skidspot.Game.Parking;

namespace Skidspot.Game.Tests.Level;

/// <summary>The geometry that keeps a park between the painted lines, on bays at any yaw.</summary>
public sealed class BayFootprintTests
{
    private static readonly Vector2 Car = new(1.8f, 3.6f);
    private static readonly Vector2 Bay = new(6f, 4.2f);

    [Theory]
    [InlineData(0f, 0.9f, 1.8f)]
    [InlineData(90f, 1.8f, 0.9f)]
    [InlineData(270f, 1.8f, 0.9f)]
    [InlineData(45f, 1.909f, 1.909f)]
    public void Half_extents_follow_the_car_turned_against_the_bay(float relativeYaw, float x, float z)
    {
        var half = BayFootprint.HalfExtents(Car, relativeYaw);
        Assert.Equal(x, half.X, 2);
        Assert.Equal(z, half.Y, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(137f)]
    [InlineData(300f)]
    public void Bay_coordinates_turn_with_the_bay_and_come_back(float bayYaw)
    {
        var centre = new Vector3(-6f, 0f, 25f);
        var world = new Vector3(-4.5f, 0.3f, 26.2f);
        var local = BayFootprint.ToBay(world, centre, bayYaw);
        var back = BayFootprint.FromBay(local, centre, bayYaw, world.Y);
        Assert.True(Vector3.Distance(world, back) < 1e-4f);
        // A bay turned 90° has its own x along the world's -z (positive yaw turns +z towards +x).
        if (bayYaw == 90f)
        {
            Assert.Equal(-1.2f, local.X, 3);
            Assert.Equal(1.5f, local.Y, 3);
        }
    }

    [Theory]
    // centre (x, z) in the bay, car yaw against the bay, expected overshoot beyond the lines
    [InlineData(0f, 0f, 90f, 0f)]      // square in the middle
    [InlineData(1.2f, 0f, 90f, 0f)]    // touching the side line exactly
    [InlineData(2.0f, 0f, 90f, 0.8f)]  // nose 0.8 past the side line
    [InlineData(0f, -1.7f, 90f, 0.5f)] // flank 0.5 past the near line
    [InlineData(0f, 0f, 0f, 0f)]       // lengthwise: 3.6 in a 4.2 deep bay
    [InlineData(0f, 0.5f, 0f, 0.2f)]
    public void A_car_is_outside_by_its_largest_overshoot(float x, float z, float relativeYaw, float expected)
    {
        var bay = new Vector3(3f, 0f, 40f);
        const float bayYaw = 30f;
        var centre = BayFootprint.FromBay(new Vector2(x, z), bay, bayYaw, 0.5f);
        Assert.Equal(expected, BayFootprint.OutsideBy(centre, bayYaw + relativeYaw, Car, bay, bayYaw, Bay), 3);
    }

    [Fact]
    public void Clamping_brings_the_footprint_inside_with_the_margin_and_centres_where_it_cannot_fit()
    {
        var half = BayFootprint.HalfExtents(Car, 90f);
        var inside = BayFootprint.ClampInside(new Vector2(2.5f, -3f), half, Bay, 0.15f);
        Assert.Equal(3f - 1.8f - 0.15f, inside.X, 3);
        Assert.Equal(-(2.1f - 0.9f - 0.15f), inside.Y, 3);
        // Already inside: left where it is.
        Assert.Equal(new Vector2(0.3f, 0.2f), BayFootprint.ClampInside(new Vector2(0.3f, 0.2f), half, Bay, 0.15f));
        // A bay too small for the car: the middle.
        Assert.Equal(Vector2.Zero, BayFootprint.ClampInside(new Vector2(1f, 1f), half, new Vector2(3f, 1f), 0.15f));
    }
}
