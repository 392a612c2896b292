using Skidspot.Engine.Core;

namespace Skidspot.Engine.Audio;

/// <summary>
/// A tree of gain stages in decibels. Sources output to one of its groups; a group's gain applies
/// to everything routed through it and its children. Parameters are named handles on group gains
/// that the game sets at run time ("MasterVolume").
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Gains at or below this are silence.</summary>
    public const float SilenceDb = -80f;

    /// <summary>Loudest gain a group accepts.</summary>
    public const float MaxDb = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    public string Name { get; }

    /// <summary>The root group; every other group feeds into it.</summary>
    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, float volumeDb = 0f)
    {
        if (parent is not null && parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? Master) { VolumeDb = volumeDb };
        _groups.Add(group);
        return group;
    }

    /// <summary>The group named <paramref name="name"/>, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
            if (g.Name == name) return g;
        return null;
    }

    /// <summary>Makes the gain of <paramref name="group"/> settable under <paramref name="parameter"/>.</summary>
    public void ExposeParameter(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        _parameters[parameter] = group;
    }

    public bool HasParameter(string parameter) => _parameters.ContainsKey(parameter);

    /// <summary>Sets an exposed gain in dB; false (and no change) when no such parameter is exposed.</summary>
    public bool SetFloat(string parameter, float valueDb)
    {
        if (!_parameters.TryGetValue(parameter, out var group)) return false;
        group.VolumeDb = valueDb;
        return true;
    }

    /// <summary>Reads an exposed gain in dB; false when no such parameter is exposed.</summary>
    public bool GetFloat(string parameter, out float valueDb)
    {
        if (_parameters.TryGetValue(parameter, out var group))
        {
            valueDb = group.VolumeDb;
            return true;
        }
        valueDb = 0f;
        return false;
    }

    /// <summary>Decibels to a linear factor; <see cref="SilenceDb"/> and below give exactly 0.</summary>
    public static float DbToLinear(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>A linear factor to decibels; 0 gives <see cref="SilenceDb"/>.</summary>
    public static float LinearToDb(float linear) => linear <= 0.0001f ? SilenceDb : Math.Max(SilenceDb, 20f * MathF.Log10(linear));

    internal static void OnGainChanged()
    {
        if (GameRuntime.HasCurrent) GameRuntime.Current.Audio?.RefreshVolumes();
    }
}

/// <summary>One gain stage of an <see cref="AudioMixer"/>.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Gain of this group in dB, clamped to -80 (silence) to +20.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0f : value, AudioMixer.SilenceDb, AudioMixer.MaxDb);
            if (v == _volumeDb) return;
            _volumeDb = v;
            AudioMixer.OnGainChanged();
        }
    }

    /// <summary>The linear gain of this group times that of every group above it.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null; g = g.Parent) gain *= AudioMixer.DbToLinear(g._volumeDb);
            return gain;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name} ({_volumeDb:0.#} dB)";
}
