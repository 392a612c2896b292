using System.Numerics;
using Skidspot.Engine.UI;

namespace Skidspot.Tests;

/// <summary>
/// Comparisons within a tolerance, for every test project (each links this file and imports it with
/// <c>using static</c>): a failure names what was expected and what came.
/// </summary>
public static class Approx
{
    /// <summary>Within <paramref name="_tolerance"/> of <paramref name="_expected"/>, in world units.</summary>
    public static void Near(Vector3 _expected, Vector3 _actual, float _tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(_expected, _actual) < _tolerance, $"expected {_expected}, got {_actual} (tolerance {_tolerance})");

    /// <summary>Within <paramref name="_tolerance"/> of <paramref name="_expected"/>; <paramref name="_what"/> names it in the failure.</summary>
    public static void Near(float _expected, float _actual, float _tolerance = 0.01f, string _what = "") =>
        Assert.True(MathF.Abs(_expected - _actual) <= _tolerance, $"{_what} expected {_expected}, got {_actual} (tolerance {_tolerance})".TrimStart());

    /// <summary>Every edge of the rectangle within <paramref name="_tolerance"/> pixels of <paramref name="_expected"/>'s.</summary>
    public static void Near(UiRect _expected, UiRect _actual, float _tolerance = 0.01f) =>
        Assert.True(MathF.Abs(_expected.X - _actual.X) <= _tolerance && MathF.Abs(_expected.Y - _actual.Y) <= _tolerance
            && MathF.Abs(_expected.Width - _actual.Width) <= _tolerance && MathF.Abs(_expected.Height - _actual.Height) <= _tolerance,
            $"expected {_expected}, got {_actual} (tolerance {_tolerance})");
}
