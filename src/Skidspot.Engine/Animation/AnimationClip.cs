using System.Numerics;

namespace Skidspot.Engine.Animation;

/// <summary>What a track animates on its target entity.</summary>
public enum TrackProperty
{
    /// <summary>Local position.</summary>
    Position,

    /// <summary>Local rotation, keyed as Euler angles in degrees (so a key may spin past 360).</summary>
    Rotation,

    /// <summary>Local scale.</summary>
    Scale,

    /// <summary>The entity's own active flag; always stepped.</summary>
    Active,

    /// <summary>The alpha of the entity's <c>CanvasGroup</c>, or else of its first <c>Graphic</c>.</summary>
    Alpha,
}

/// <summary>How a key moves to the next one.</summary>
public enum KeyInterpolation
{
    Linear,

    /// <summary>Eases out of this key and into the next (smoothstep).</summary>
    Smooth,

    /// <summary>Holds this key's value until the next key.</summary>
    Step,
}

/// <summary>One key of a track. Scalar tracks (active, alpha) keep their value in X.</summary>
public readonly record struct AnimationKey(float Time, Vector3 Value, KeyInterpolation Interpolation = KeyInterpolation.Linear);

/// <summary>A method called by name on the animator entity's components when the clip reaches <see cref="Time"/>.</summary>
public readonly record struct AnimationEvent(float Time, string Function, string? Argument = null);

/// <summary>Keys for one property of one entity, addressed by a path relative to the animator's entity ("." is the entity itself).</summary>
public sealed class AnimationTrack
{
    private readonly AnimationKey[] _keys;

    public AnimationTrack(string path, TrackProperty property, params AnimationKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].Time < keys[i - 1].Time) throw new ArgumentException("Track keys must be in time order.", nameof(keys));
        Path = path;
        Property = property;
        _keys = (AnimationKey[])keys.Clone();
    }

    public string Path { get; }
    public TrackProperty Property { get; }
    public ReadOnlySpan<AnimationKey> Keys => _keys;

    /// <summary>The value at <paramref name="time"/>; before the first key the first value, after the last the last.</summary>
    public Vector3 Evaluate(float time)
    {
        int hint = 0;
        return Evaluate(time, ref hint);
    }

    /// <summary>As <see cref="Evaluate(float)"/>, starting the key search at <paramref name="hint"/> (time mostly moves forward).</summary>
    internal Vector3 Evaluate(float time, ref int hint)
    {
        var keys = _keys;
        if (time <= keys[0].Time) { hint = 0; return keys[0].Value; }
        int last = keys.Length - 1;
        if (time >= keys[last].Time) { hint = last; return keys[last].Value; }
        int i = Math.Clamp(hint, 0, last - 1);
        if (keys[i].Time > time) i = 0;
        while (keys[i + 1].Time <= time) i++;
        hint = i;
        var a = keys[i];
        var b = keys[i + 1];
        if (a.Interpolation == KeyInterpolation.Step || Property == TrackProperty.Active) return a.Value;
        float u = (time - a.Time) / (b.Time - a.Time);
        if (a.Interpolation == KeyInterpolation.Smooth) u = u * u * (3f - 2f * u);
        return Vector3.Lerp(a.Value, b.Value, u);
    }
}

/// <summary>An animation: keyed tracks and timed events over <see cref="Length"/> seconds, authored as JSON under the resource folder.</summary>
public sealed class AnimationClip
{
    private readonly AnimationTrack[] _tracks;
    private readonly AnimationEvent[] _events;

    public AnimationClip(string path, float length, bool loop, IEnumerable<AnimationTrack> tracks, IEnumerable<AnimationEvent>? events = null)
    {
        if (!(length >= 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), "A clip's length is a finite number of seconds, 0 or more.");
        Path = path;
        Length = length;
        Loop = loop;
        _tracks = tracks.ToArray();
        // Stable sort by time: events at the same time fire in authored order.
        _events = (events ?? []).Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e).ToArray();
    }

    public string Path { get; }
    public float Length { get; }

    /// <summary>Whether the clip starts over at its end; otherwise it holds its last pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal AnimationTrack[] TrackArray => _tracks;
    internal AnimationEvent[] EventArray => _events;

    public override string ToString() => $"AnimationClip({Path}, {Length:0.##}s{(Loop ? ", loop" : "")})";
}
