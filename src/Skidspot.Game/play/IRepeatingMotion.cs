namespace Skidspot.Game.Play;

/// <summary>
/// Anything in a sub-level whose motion repeats and so changes what a release meets: obstacles on a beat,
/// bays on a moving deck or a turning disc, a row of bays whose live one changes. The level checker
/// releases the car at moments spread over the slowest cycle of a sub-level, so such a sub-level is judged
/// over every phase, not at the prompt release alone.
/// </summary>
public interface IRepeatingMotion
{
    /// <summary>Seconds after which the motion repeats (0 for one that stands still).</summary>
    float GetCycleSeconds { get; }
}
