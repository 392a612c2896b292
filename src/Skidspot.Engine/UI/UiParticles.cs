using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;

namespace Skidspot.Engine.UI;

/// <summary>
/// Sprites flying over the interface: a burst (and optionally a stream) thrown out from the element's
/// pivot, slowed by drag, pulled down by gravity, spinning, fading and shrinking over the last part of
/// their lives. Particles live in screen space, so moving the element leaves them where they are; with
/// <see cref="HomeAfter"/> set they then fly to wherever the element is and vanish there, the way coins
/// fly into a counter. Sizes and speeds are reference units of the canvas. Nothing is allocated per frame.
/// </summary>
public sealed class UiParticles : MeshGraphic
{
    private struct Bit
    {
        public Vector2 Position; // screen pixels
        public Vector2 Velocity; // screen pixels per second
        public float Age, Lifetime, Size, Angle, Spin;
        public Color Tint;
    }

    private Bit[] _bits = new Bit[48];
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _playing;
    private bool _burstDone;
    private uint _rng = 0x9E3779B9u;

    public UiParticles() => RaycastTarget = false;

    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles
    {
        get => _bits.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == _bits.Length) return;
            Array.Resize(ref _bits, n);
            _count = Math.Min(_count, n);
        }
    }

    /// <summary>Particles thrown out at once when the effect starts.</summary>
    public int BurstCount { get; set; } = 24;

    /// <summary>Particles per second while the effect runs (after the burst), for <see cref="Duration"/> seconds.</summary>
    public float EmissionRate { get; set; }

    public float Duration { get; set; } = 0.5f;
    public bool PlayOnStart { get; set; } = true;
    public FloatRange Lifetime { get; set; } = new(1.2f, 1.6f);
    public FloatRange Speed { get; set; } = new(300f, 700f);
    public FloatRange Size { get; set; } = new(36f, 52f);

    /// <summary>Spin in degrees per second.</summary>
    public FloatRange Spin { get; set; } = new(-240f, 240f);

    /// <summary>Direction of the throw in the element's plane (y up), and the spread around it in degrees (360: every way).</summary>
    public Vector2 Direction { get; set; } = new(0f, 1f);
    public float Spread { get; set; } = 360f;

    /// <summary>Downward pull in reference units per second squared.</summary>
    public float Gravity { get; set; } = 900f;

    /// <summary>Share of the velocity lost per second.</summary>
    public float Drag { get; set; } = 2f;

    /// <summary>Seconds after the start when particles begin flying to the element; negative: never.</summary>
    public float HomeAfter { get; set; } = -1f;

    /// <summary>Top speed of a homing particle in reference units per second.</summary>
    public float HomeSpeed { get; set; } = 2400f;

    /// <summary>Share of a life, at its end, over which a particle fades and shrinks away.</summary>
    public float FadeOut { get; set; } = 0.25f;

    /// <summary>Particles take a random tint between <see cref="Graphic.Color"/> and this (none: all the same).</summary>
    public Color? ColorB { get; set; }

    public bool IsPlaying => _playing;
    public int AliveCount => _count;

    /// <summary>Whether the effect still shows or will emit: playing, or particles left.</summary>
    public bool IsShowing => _playing || _count > 0;

    public void SetSeed(uint seed) => _rng = seed == 0 ? 1u : seed;

    public void Play()
    {
        _playing = true;
        _time = 0f;
        _emitDebt = 0f;
        _burstDone = false;
    }

    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _count = 0;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart && !_playing) Play();
    }

    protected internal override void OnUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (!_playing && _count == 0) return;
        var rt = Entity.GetComponent<RectTransform>();
        if (rt is null) return;
        var m = rt.LocalToScreen();
        var origin = new Vector2(m.M31, m.M32);
        float scale = new Vector2(m.M11, m.M12).Length();
        var down = Vector2.Normalize(Vector2.TransformNormal(new Vector2(0f, -1f), m)) * scale;

        if (_playing)
        {
            if (!_burstDone)
            {
                _burstDone = true;
                for (int i = 0; i < BurstCount; i++) Spawn(origin, m, scale);
            }
            if (EmissionRate > 0f && _time < Duration)
            {
                _emitDebt += EmissionRate * dt;
                while (_emitDebt >= 1f)
                {
                    _emitDebt -= 1f;
                    Spawn(origin, m, scale);
                }
            }
            _time += dt;
            if (_time >= Duration) _playing = false;
        }
        else
        {
            _time += dt;
        }

        bool homing = HomeAfter >= 0f && _time >= HomeAfter;
        float keep = Math.Clamp(1f - Drag * dt, 0f, 1f);
        float homeSpeed = HomeSpeed * scale;
        for (int i = 0; i < _count; i++)
        {
            ref var b = ref _bits[i];
            b.Age += dt;
            if (homing)
            {
                // Steer straight at the element, ever faster; a particle that arrives is gone.
                var to = origin - b.Position;
                float dist = to.Length();
                float speed = MathF.Min(homeSpeed, b.Velocity.Length() + homeSpeed * 3f * dt);
                if (dist <= speed * dt + 1f)
                {
                    b.Age = b.Lifetime;
                }
                else
                {
                    b.Velocity = to / dist * speed;
                    // Arriving coins never fade before they get there.
                    b.Age = MathF.Min(b.Age, b.Lifetime * (1f - FadeOut));
                }
            }
            else
            {
                b.Velocity = b.Velocity * keep + down * (Gravity * dt);
            }
            b.Position += b.Velocity * dt;
            b.Angle += b.Spin * dt;
            if (b.Age >= b.Lifetime)
            {
                _bits[i] = _bits[--_count];
                i--;
            }
        }
    }

    private void Spawn(Vector2 origin, Matrix3x2 m, float scale)
    {
        if (_count >= _bits.Length) return;
        float baseAngle = MathF.Atan2(Direction.Y, Direction.X);
        float a = baseAngle + (Next01() - 0.5f) * Spread * MathF.PI / 180f;
        var localDir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var dir = Vector2.TransformNormal(localDir, m);
        float len = dir.Length();
        if (len > 0f) dir /= len;
        ref var b = ref _bits[_count++];
        b.Position = origin;
        b.Velocity = dir * (Range(Speed) * scale);
        b.Age = 0f;
        b.Lifetime = MathF.Max(0.01f, Range(Lifetime));
        b.Size = Range(Size) * scale;
        b.Angle = Next01() * 360f;
        b.Spin = Range(Spin);
        b.Tint = ColorB is { } c ? Color.LerpUnclamped(Color.White, Divide(c, Color), Next01()) : Color.White;
    }

    // The tint is relative to the graphic's own colour, which the renderer multiplies in.
    private static Color Divide(Color a, Color b) =>
        new(b.R > 0f ? a.R / b.R : 1f, b.G > 0f ? a.G / b.G : 1f, b.B > 0f ? a.B / b.B : 1f, b.A > 0f ? a.A / b.A : 1f);

    public override void PopulateMesh(UiMesh mesh, Color color)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var b = ref _bits[i];
            float life = b.Age / b.Lifetime;
            float fadeStart = 1f - FadeOut;
            float k = FadeOut > 0f && life > fadeStart ? Math.Clamp((1f - life) / FadeOut, 0f, 1f) : 1f;
            // A quick pop in over the first tenth of a second.
            float pop = MathF.Min(1f, b.Age / 0.1f);
            float half = b.Size * 0.5f * (0.4f + 0.6f * k) * (0.5f + 0.5f * pop);
            var c = color * b.Tint;
            c = c with { A = c.A * k };
            float rad = b.Angle * MathF.PI / 180f;
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * half;
            var ay = new Vector2(-ax.Y, ax.X);
            int v0 = mesh.AddVertex(b.Position - ax - ay, new Vector2(0f, 1f), c);
            int v1 = mesh.AddVertex(b.Position + ax - ay, new Vector2(1f, 1f), c);
            int v2 = mesh.AddVertex(b.Position + ax + ay, new Vector2(1f, 0f), c);
            int v3 = mesh.AddVertex(b.Position - ax + ay, new Vector2(0f, 0f), c);
            mesh.AddQuad(v0, v1, v2, v3);
        }
    }

    private float Range(FloatRange r) => r.Min + (r.Max - r.Min) * Next01();

    private float Next01()
    {
        // xorshift32: cheap, allocation-free, and repeatable from a seed.
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    // Particles are never hit by the pointer.
    public override bool HitTest(Vector2 screenPoint) => false;
}
