using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Tweening;

/// <summary>Moves a transform to a point in a number of hops of a given height, straight in plan.</summary>
internal sealed class JumpTween : TweenerCore
{
    internal Transform Transform = null!;
    internal bool Local;
    internal Vector3 EndValue;
    internal float Power;
    internal int Jumps = 1;
    private Vector3 _start;
    private Vector3 _end;

    protected override float ChangeMagnitude => Vector3.Distance(_start, _end);

    protected override void ReadStart()
    {
        _start = Local ? Transform.LocalPosition : Transform.Position;
        _end = Relative ? _start + EndValue : EndValue;
    }

    protected override void Apply(float eased, int increments)
    {
        var p = _start + (_end - _start) * eased;
        // Each hop is a parabola over its share of the way: 0 at its ends, Power at its middle.
        float f = eased * Jumps;
        float frac = f - MathF.Floor(f);
        p.Y += Power * 4f * frac * (1f - frac);
        if (Snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        if (Local) Transform.LocalPosition = p;
        else Transform.Position = p;
    }

    internal override void ResetCore()
    {
        base.ResetCore();
        Transform = null!;
        Local = false;
        EndValue = default;
        Power = 0f;
        Jumps = 1;
        _start = default;
        _end = default;
    }

    internal override void ReturnToPool() => CorePool<JumpTween>.Return(this);
}
