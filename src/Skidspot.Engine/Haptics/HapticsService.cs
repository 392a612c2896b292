using Skidspot.Engine.Core;

namespace Skidspot.Engine.Haptics;

/// <summary>One haptic asked for: its kind (or the default vibration) and the game time it was asked at.</summary>
public readonly record struct HapticRequest(HapticKind Kind, bool IsDefaultVibration, double Time)
{
    /// <summary>Report text: "Haptic:LightImpact", "Haptic:Default".</summary>
    public string Text => HapticsService.TextOf(this);
}

/// <summary>
/// The runtime's haptics service: plays short patterns by kind on whatever device the back end
/// drives, and records every request whether or not anything vibrated. Whether haptics are wanted
/// at all is the game's decision, made before it calls.
/// </summary>
public sealed class HapticsService
{
    /// <summary>Recorded requests kept before the oldest are dropped.</summary>
    public const int MaxRecorded = 4096;

    private static readonly string[] KindTexts = BuildTexts();
    private const string DefaultText = "Haptic:Default";

    private readonly List<HapticRequest> _recorded = new();

    public HapticsService(IHapticsBackend? backend = null) => Backend = backend ?? new NoHapticsBackend();

    public IHapticsBackend Backend { get; set; }

    /// <summary>Requests not yet drained, oldest first.</summary>
    public IReadOnlyList<HapticRequest> Recorded => _recorded;

    /// <summary>Total requests since the service was made (drains do not reset it).</summary>
    public int RequestCount { get; private set; }

    public event Action<HapticRequest>? Requested;

    /// <summary>Plays one haptic of <paramref name="kind"/>; <see cref="HapticKind.None"/> is recorded and plays nothing.</summary>
    public void Play(HapticKind kind)
    {
        Record(new HapticRequest(kind, false, Now()));
        if (kind != HapticKind.None) Backend.Play(kind);
    }

    /// <summary>Plays the device's plain default vibration.</summary>
    public void PlayDefault()
    {
        Record(new HapticRequest(HapticKind.None, true, Now()));
        Backend.PlayDefault();
    }

    public int DrainRecorded(List<HapticRequest> into)
    {
        int n = _recorded.Count;
        into.AddRange(_recorded);
        _recorded.Clear();
        return n;
    }

    public void ClearRecorded() => _recorded.Clear();

    internal static string TextOf(in HapticRequest r)
    {
        if (r.IsDefaultVibration) return DefaultText;
        int i = (int)r.Kind;
        return (uint)i < (uint)KindTexts.Length ? KindTexts[i] : "Haptic:" + r.Kind;
    }

    private void Record(HapticRequest r)
    {
        RequestCount++;
        if (_recorded.Count >= MaxRecorded) _recorded.RemoveRange(0, _recorded.Count - MaxRecorded + 1);
        _recorded.Add(r);
        Requested?.Invoke(r);
    }

    private static double Now() => GameRuntime.HasCurrent ? GameRuntime.Current.Clock.Elapsed : 0.0;

    private static string[] BuildTexts()
    {
        var kinds = Enum.GetValues<HapticKind>();
        var texts = new string[kinds.Length];
        foreach (var k in kinds) texts[(int)k] = "Haptic:" + k;
        return texts;
    }
}
