namespace Skidspot.Game.Objects.Surfaces;

/// <summary>What a stretch of ground is made of, and so how the car slides over it.</summary>
public enum SurfaceKind
{
    /// <summary>Little drag and a weak pull: the slide runs long and curls late.</summary>
    Ice,
    /// <summary>Heavy drag: the slide dies quickly.</summary>
    DeepSnow,
    /// <summary>Drag and a little extra pull: a short slide that curls early.</summary>
    Sand,
}
