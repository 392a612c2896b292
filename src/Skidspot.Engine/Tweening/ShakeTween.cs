using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Tweening;

/// <summary>
/// Shakes a transform's local position or local rotation around where it was, through a row of random offsets
/// (each roughly opposite the last), and comes back exactly to the start at the end.
/// </summary>
internal sealed class ShakeTween : TweenerCore
{
    internal Transform Transform = null!;
    internal bool Rotation;
    internal Vector3 Strength;
    internal int Vibrato = 10;
    internal float Randomness = 90f;
    internal bool FadeOut = true;
    private readonly List<Vector3> _offsets = new();
    private Vector3 _startPosition;
    private Quaternion _startRotation;

    protected override void ReadStart()
    {
        _startPosition = Transform.LocalPosition;
        _startRotation = Transform.LocalRotation;
        BuildOffsets(Engine.Random);
    }

    private void BuildOffsets(TweenRandom random)
    {
        _offsets.Clear();
        // Vibrato is shakes per second; at least one offset and the way back.
        int segments = Math.Max(2, (int)MathF.Round(Vibrato * Duration));
        var mask = new Vector3(Strength.X != 0f ? 1f : 0f, Strength.Y != 0f ? 1f : 0f, Strength.Z != 0f ? 1f : 0f);
        float maxAngle = Math.Clamp(Randomness, 0f, 180f) * MathUtil.Deg2Rad;
        var dir = RandomDirection(random, mask);
        _offsets.Add(Vector3.Zero);
        for (int i = 1; i < segments; i++)
        {
            float amplitude = FadeOut ? 1f - (float)i / segments : 1f;
            float scale = 1f;
            if (i > 1) dir = Deviate(random, -dir, mask, maxAngle, out scale);
            var offset = dir * Strength * (amplitude * scale);
            if (Snapping && !Rotation) offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
            _offsets.Add(offset);
        }
        _offsets.Add(Vector3.Zero);
    }

    private static Vector3 RandomDirection(TweenRandom random, Vector3 mask)
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) * mask;
            if (v.LengthSquared() > 1e-4f) return Vector3.Normalize(v);
        }
        return mask.X != 0f ? Vector3.UnitX : mask.Y != 0f ? Vector3.UnitY : mask.Z != 0f ? Vector3.UnitZ : Vector3.Zero;
    }

    /// <summary>Turns <paramref name="v"/> by a random angle up to <paramref name="maxAngle"/> within the shaken axes.</summary>
    private static Vector3 Deviate(TweenRandom random, Vector3 v, Vector3 mask, float maxAngle, out float scale)
    {
        scale = 1f;
        if (v == Vector3.Zero) return v;
        float angle = random.Range(-maxAngle, maxAngle);
        var r = RandomDirection(random, mask);
        var w = r - Vector3.Dot(r, v) * v;
        if (w.LengthSquared() < 1e-6f)
        {
            // One shaken axis: no room to turn, so the angle weakens the swing instead.
            float c = MathF.Cos(angle);
            scale = MathF.Abs(c);
            return c >= 0f ? v : -v;
        }
        w = Vector3.Normalize(w);
        return Vector3.Normalize(v * MathF.Cos(angle) + w * MathF.Sin(angle));
    }

    protected override void Apply(float eased, int increments)
    {
        int segments = _offsets.Count - 1;
        float s = Math.Clamp(eased, 0f, 1f) * segments;
        int i = Math.Min((int)s, segments - 1);
        var offset = Vector3.Lerp(_offsets[i], _offsets[i + 1], s - i);
        if (Rotation) Transform.LocalRotation = _startRotation * MathUtil.Euler(offset);
        else Transform.LocalPosition = _startPosition + offset;
    }

    internal override void ResetCore()
    {
        base.ResetCore();
        Transform = null!;
        Rotation = false;
        Strength = default;
        Vibrato = 10;
        Randomness = 90f;
        FadeOut = true;
        _offsets.Clear();
    }

    internal override void ReturnToPool() => CorePool<ShakeTween>.Return(this);
}
