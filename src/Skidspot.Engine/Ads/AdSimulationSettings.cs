namespace Skidspot.Engine.Ads;

/// <summary>
/// How the simulated service behaves: its latencies, how long a full-screen ad runs, what it says about
/// consent. Automation changes these between frames; tests set them directly.
/// </summary>
public sealed class AdSimulationSettings
{
    /// <summary>Seconds from <see cref="AdService.Initialize"/> to the initialised report.</summary>
    public float InitializationLatency { get; set; } = 1f;

    /// <summary>Seconds from a load request to its loaded or failed report.</summary>
    public float LoadLatency { get; set; } = 1f;

    /// <summary>Length of a rewarded video's countdown, in seconds.</summary>
    public float RewardedDuration { get; set; } = 5f;

    /// <summary>Length of an interstitial's countdown, in seconds.</summary>
    public float InterstitialDuration { get; set; } = 3f;

    /// <summary>
    /// The consent state reported at initialisation. Without a way to tell where the player is, the simulated
    /// account treats every player as one who must be asked: asking is never wrong.
    /// </summary>
    public ConsentDialogState ConsentDialogState { get; set; } = ConsentDialogState.Applies;

    /// <summary>
    /// Whether a rewarded video that was watched to the end reports its reward before it reports being
    /// hidden (most services do); false sends the hidden report first.
    /// </summary>
    public bool RewardReportedBeforeHidden { get; set; } = true;

    /// <summary>Whether loads find an ad at all; when false every load fails with no fill.</summary>
    public bool HasFill { get; set; } = true;

    /// <summary>How many of the coming loads fail, whatever the unit, before loads succeed again.</summary>
    public int FailingLoads { get; set; }

    /// <summary>How the next full-screen ad ends; used once, then back to watching to the end.</summary>
    public AdEnding NextEnding { get; set; } = AdEnding.Reward;
}
