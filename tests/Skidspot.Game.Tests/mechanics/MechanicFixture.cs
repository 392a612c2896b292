using System.Numerics;
using Skidspot.Game.Car;
using Skidspot.Game.Level;
using Skidspot.Game.Parking;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Mechanics;

/// <summary>The game scene playing one mechanic's test sub-level instead of a level of the list.</summary>
public class MechanicFixture : PlayFixture
{
    public LevelsController StartMechanic(string _name)
    {
        LevelsController.TestLevelTemplate = MechanicLevels.PathOf(_name) ?? throw new ArgumentException(_name);
        return StartLevel(1);
    }

    /// <summary>Waits <paramref name="_wait"/>, launches at <paramref name="_aim"/> and says how the attempt ended.</summary>
    public bool? Try(float _wait, float _aim, float _maxSeconds = 6f)
    {
        if (_wait > 0f) Run(_wait);
        Launch(_aim);
        return RunUntilLevelEnd(_maxSeconds);
    }

    public PlayerController Car => LevelsController.Instance.GetCurrentPlayer!.GetComponent<PlayerController>()!;

    /// <summary>The floating texts on screen now.</summary>
    public static List<string> FloatingTexts()
    {
        var teaps = new List<TextTeap>();
        TextTeapsController.Instance.GetComponentsInChildren(teaps);
        return teaps.Select(t => t.GetText?.Text ?? "").ToList();
    }

    /// <summary>The yaw of <paramref name="_a"/> relative to <paramref name="_b"/> in degrees, from −180 to 180.</summary>
    public static float RelativeYaw(Quaternion _a, Quaternion _b)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(_b) * _a);
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }

    public override void Dispose()
    {
        LevelsController.TestLevelTemplate = null;
        base.Dispose();
    }
}
