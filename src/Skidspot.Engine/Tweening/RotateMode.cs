namespace Skidspot.Engine.Tweening;

/// <summary>How a rotation tween given in Euler angles reaches its end.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation (never more than 180 degrees on an axis).</summary>
    Fast,
    /// <summary>The Euler angles themselves are interpolated from the current ones, so (0, 1800, 0) makes five full turns.</summary>
    FastBeyond360,
    /// <summary>The angles are added about the world axes, beyond 360 degrees too.</summary>
    WorldAxisAdd,
    /// <summary>The angles are added about the entity's own axes, beyond 360 degrees too.</summary>
    LocalAxisAdd,
}
