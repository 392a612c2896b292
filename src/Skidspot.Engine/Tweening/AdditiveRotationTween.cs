using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Tweening;

/// <summary>
/// Turns a transform by Euler angles on top of its rotation, however it is rotated meanwhile. Each frame adds
/// the part of the turn made since the last one, so 720 degrees spin twice and other tweens can turn it too.
/// </summary>
internal sealed class AdditiveRotationTween : TweenerCore
{
    internal Transform Transform = null!;
    internal Vector3 Angles;
    internal bool LocalAxes;
    // What has been applied so far, whole runs apart from the fraction so that endless loops keep their precision.
    private int _appliedRuns;
    private float _appliedFraction;

    protected override float ChangeMagnitude => Angles.Length();

    protected override void ReadStart()
    {
        _appliedRuns = 0;
        _appliedFraction = 0f;
    }

    protected override void Apply(float eased, int increments)
    {
        float step = (increments - _appliedRuns) + (eased - _appliedFraction);
        _appliedRuns = increments;
        _appliedFraction = eased;
        if (step == 0f) return;
        var q = MathUtil.Euler(Angles * step);
        if (LocalAxes) Transform.LocalRotation = Transform.LocalRotation * q;
        else Transform.Rotation = q * Transform.Rotation;
    }

    internal override void ResetCore()
    {
        base.ResetCore();
        Transform = null!;
        Angles = default;
        LocalAxes = false;
        _appliedRuns = 0;
        _appliedFraction = 0f;
    }

    internal override void ReturnToPool() => CorePool<AdditiveRotationTween>.Return(this);
}
