using Skidspot.Engine.Content;

namespace Skidspot.Engine.Audio;

/// <summary>
/// The runtime's audio service. Audio sources talk to it; it owns their voices on the back end,
/// applies mixer gains and records every play and stop (and the game's own notes), so a headless
/// run can report what a player would have heard.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Recorded events kept before the oldest are dropped (nobody draining them, a long session).</summary>
    public const int MaxRecorded = 4096;

    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioEvent> _recorded = new();

    /// <summary>An audio system on <paramref name="backend"/>; silent when none is given.</summary>
    public AudioSystem(IAudioBackend? backend = null) => Backend = backend ?? new SilentAudioBackend();

    public IAudioBackend Backend { get; }

    public bool IsSilent => Backend.IsSilent;

    /// <summary>Sources now enabled, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>What was played, stopped or noted and not yet drained, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Recorded => _recorded;

    /// <summary>Raised for each event as it is recorded.</summary>
    public event Action<AudioEvent>? EventRecorded;

    /// <summary>Moves every recorded event into <paramref name="into"/> and forgets them; returns how many.</summary>
    public int DrainRecorded(List<AudioEvent> into)
    {
        int n = _recorded.Count;
        into.AddRange(_recorded);
        _recorded.Clear();
        return n;
    }

    public void ClearRecorded() => _recorded.Clear();

    /// <summary>Records a text of the game's own (for instance "Music:1").</summary>
    public void Note(string label) => Record(new AudioEvent(AudioEventKind.Note, label, null, null, CurrentTime(), 0f));

    /// <summary>Number of enabled sources whose clip is playing now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var s in _sources)
                if (s.IsPlaying) n++;
            return n;
        }
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal IAudioVoice CreateVoice(AudioClip clip) => Backend.CreateVoice(clip);

    internal void RecordPlay(AudioSource source) =>
        Record(new AudioEvent(AudioEventKind.Play, source.Label, source.Clip, source.Name, CurrentTime(), source.EffectiveVolume));

    internal void RecordStop(AudioSource source) =>
        Record(new AudioEvent(AudioEventKind.Stop, source.Label, source.Clip, source.Name, CurrentTime(), source.EffectiveVolume));

    /// <summary>Re-applies every source's effective volume (a mixer gain changed).</summary>
    internal void RefreshVolumes()
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].ApplyVolume();
    }

    private void Record(AudioEvent e)
    {
        if (_recorded.Count >= MaxRecorded) _recorded.RemoveRange(0, _recorded.Count - MaxRecorded + 1);
        _recorded.Add(e);
        EventRecorded?.Invoke(e);
    }

    private static double CurrentTime() => Core.GameRuntime.HasCurrent ? Core.GameRuntime.Current.Clock.Elapsed : 0.0;

    public void Dispose()
    {
        foreach (var s in _sources.ToArray()) s.ReleaseVoice();
        _sources.Clear();
        Backend.Dispose();
    }
}
