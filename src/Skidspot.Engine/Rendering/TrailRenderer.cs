using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Rendering;

public enum TrailAlignment
{
    /// <summary>The ribbon turns to face the camera (streaks in the air).</summary>
    View,
    /// <summary>The ribbon lies flat across the entity's up direction (skid marks on the road).</summary>
    Flat,
}

/// <summary>A point of a trail, in world coordinates.</summary>
public struct TrailPoint
{
    public Vector3 Position;
    /// <summary>The entity's up direction when the point was laid (for flat ribbons).</summary>
    public Vector3 Up;
    /// <summary>Game time the point was laid.</summary>
    public double Time;
}

/// <summary>
/// A ribbon that follows its entity through the world: a new point every <see cref="MinVertexDistance"/>,
/// each living <see cref="Time"/> seconds, with width and colour over that life. Points live in a fixed
/// ring, so laying a trail allocates nothing.
/// </summary>
public sealed class TrailRenderer : Component
{
    private RenderWorld? _world;
    private TrailPoint[] _points = new TrailPoint[128];
    private int _start;
    private int _count;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 1f;

    /// <summary>Full width at the newest point, before <see cref="WidthOverLifetime"/>.</summary>
    public float Width { get; set; } = 0.3f;

    /// <summary>Multiplier of <see cref="Width"/> from a point's birth (0) to its end (1); null keeps the width.</summary>
    public LifeCurve? WidthOverLifetime { get; set; }

    /// <summary>Colour from a point's birth (0) to its end (1); null is plain white.</summary>
    public LifeGradient? ColorOverLifetime { get; set; }

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Lays new points while set; existing points age out either way.</summary>
    public bool Emitting { get; set; } = true;

    public TrailAlignment Alignment { get; set; } = TrailAlignment.View;

    /// <summary>Added (glows) rather than alpha blended.</summary>
    public bool Additive { get; set; }

    /// <summary>Most points kept; the oldest go first when it is reached.</summary>
    public int MaxPoints
    {
        get => _points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            var copy = new TrailPoint[value];
            int keep = Math.Min(_count, value);
            for (int i = 0; i < keep; i++) copy[i] = GetPoint(_count - keep + i);
            _points = copy;
            _start = 0;
            _count = keep;
        }
    }

    public int PointCount => _count;

    /// <summary>Point <paramref name="index"/>, oldest first.</summary>
    public TrailPoint GetPoint(int index) => _points[(_start + index) % _points.Length];

    public float WidthAt(float life) => Width * (WidthOverLifetime?.Evaluate(life) ?? 1f);

    public Color ColorAt(float life) => ColorOverLifetime?.Evaluate(life) ?? Color.White;

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    /// <summary>Ages the trail and follows the entity to the current game time (the frame loop calls it).</summary>
    public void Advance(double now)
    {
        while (_count > 0 && now - _points[_start].Time >= Time)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;

        var pos = Transform.Position;
        var up = Transform.Up;
        if (_count >= 2)
        {
            // The newest point rides on the entity until it is far enough from the one before.
            ref var head = ref _points[(_start + _count - 1) % _points.Length];
            var before = _points[(_start + _count - 2) % _points.Length];
            if (Vector3.DistanceSquared(before.Position, head.Position) < MinVertexDistance * MinVertexDistance)
            {
                head.Position = pos;
                head.Up = up;
                head.Time = now;
                return;
            }
        }
        if (_count > 0)
        {
            var last = _points[(_start + _count - 1) % _points.Length];
            if (Vector3.DistanceSquared(last.Position, pos) < 1e-10f)
            {
                _points[(_start + _count - 1) % _points.Length].Time = now;
                return;
            }
        }
        Push(new TrailPoint { Position = pos, Up = up, Time = now });
    }

    protected internal override void OnEnable() => (_world = RenderWorld.Current).Add(this);

    protected internal override void OnDisable()
    {
        // The world it joined: a runtime being disposed need not be the current one.
        _world?.Remove(this);
        _world = null;
    }

    protected internal override void OnLateUpdate() => Advance(Skidspot.Engine.Core.Time.TimeSinceStart);

    private void Push(TrailPoint p)
    {
        if (_count == _points.Length)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        _points[(_start + _count) % _points.Length] = p;
        _count++;
    }
}
