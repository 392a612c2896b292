using Skidspot.Engine.Core;

namespace Skidspot.Game.Car;

/// <summary>Where the hint trajectory's content lives, and the call the game scene makes to add it.</summary>
public static class HintTrajectory
{
    /// <summary>The player car, whose model settings and curves the hint copies.</summary>
    public const string CarPath = "Cars/PlayerCar";

    /// <summary>One hint dot.</summary>
    public const string DotPath = "Cars/HintDot";

    /// <summary>Adds the hint trajectory under <paramref name="_parent"/> (see <see cref="PromtTrajectoryScript.Create"/>).</summary>
    public static PromtTrajectoryScript Create(Transform? _parent) => PromtTrajectoryScript.Create(_parent);
}
